using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Common;
using Game.Merging;
using Game.Transporting;

namespace Game.Tests.Reliability;

/// <summary>
/// Bursts of careless fingers beside the autoplayer's: several at once, pressing, dragging and letting go
/// anywhere (off the screen too), on the buttons, the bin, the counter, the board and the foods, sometimes
/// down and up within one frame. Seeded, so a run can be replayed.
/// </summary>
internal sealed class FingerStorm
{
    private static readonly int[] Fingers = [1, 2, 3, 4, 9];

    private readonly Scene _scene;
    private readonly Random _random;
    private readonly bool[] _down = new bool[Fingers.Length];
    private int _stormLeft;

    public FingerStorm(Scene scene, int seed)
    {
        _scene = scene;
        _random = new Random(seed);
    }

    public long Presses { get; private set; }

    public long Storms { get; private set; }

    /// <summary>Feeds this frame's fingers. Call before the frame steps.</summary>
    public void Tick()
    {
        if (_stormLeft == 0)
        {
            // Quiet most of the time, so the autoplayer earns enough to buy things between storms.
            if (_random.Next(900) != 0)
            {
                return;
            }

            _stormLeft = _random.Next(30, 600);
            Storms++;
        }

        _stormLeft--;
        for (var i = 0; i < Fingers.Length; i++)
        {
            Act(i);
        }

        if (_stormLeft == 0)
        {
            for (var i = 0; i < Fingers.Length; i++)
            {
                if (_down[i])
                {
                    _scene.Input.Release(Fingers[i], Target());
                    _down[i] = false;
                }
            }
        }
    }

    private void Act(int i)
    {
        var finger = Fingers[i];
        var roll = _random.Next(100);
        if (!_down[i])
        {
            if (roll < 15)
            {
                _scene.Input.Press(finger, Target());
                Presses++;
                _down[i] = true;
            }
            else if (roll < 20)
            {
                // Down and up before the frame sees either.
                var at = Target();
                _scene.Input.Press(finger, at);
                _scene.Input.Release(finger, at);
                Presses++;
            }

            return;
        }

        if (roll < 20)
        {
            _scene.Input.Release(finger, Target());
            _down[i] = false;
        }
        else if (roll < 70)
        {
            _scene.Input.Move(finger, Target());
        }
        else if (roll < 73)
        {
            // Pressed again while down, as a bouncing contact reports.
            _scene.Input.Press(finger, Target());
        }
    }

    private Vector2 Target()
    {
        var size = _scene.ScreenSize;
        switch (_random.Next(8))
        {
            case 0:
                return new Vector2(Between(-size.X, 2 * size.X), Between(-size.Y, 2 * size.Y)); // off the screen, mostly
            case 1:
                return new Vector2(Between(0, size.X), Between(0, size.Y));
            case 2:
                var buttons = _scene.FindAll<Button>();
                return buttons.Count == 0 ? Vector2.Zero : buttons[_random.Next(buttons.Count)].GetScreenRect(size).Center;
            case 3:
                return OnScreen(_scene.FindFirst<DeleteTrigger>()?.Transform.Position);
            case 4:
                var places = _scene.FindAll<CountertopTrigger>();
                return places.Count == 0 ? Vector2.Zero : OnScreen(places[_random.Next(places.Count)].Transform.Position);
            case 5:
                var slots = _scene.FindAll<Slot>();
                return slots.Count == 0 ? Vector2.Zero : OnScreen(slots[_random.Next(slots.Count)].Transform.Position);
            default:
                var foods = _scene.FindAll<Food>();
                return foods.Count == 0 ? Vector2.Zero : OnScreen(foods[_random.Next(foods.Count)].Transform.Position);
        }
    }

    private Vector2 OnScreen(Vector3? world)
    {
        var jitter = new Vector2(Between(-20, 20), Between(-20, 20));
        return world is { } w && _scene.MainCamera is { } camera && camera.WorldToScreenPoint(w, _scene.ScreenSize, out var screen)
            ? screen + jitter
            : jitter;
    }

    private float Between(float low, float high) => low + (float)_random.NextDouble() * (high - low);
}
