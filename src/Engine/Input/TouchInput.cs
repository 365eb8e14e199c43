using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Fingers and keys. Sources (the desktop host, autoplay, tests) feed raw presses, moves and lifts
/// at any time; once a frame, after the physics steps, <see cref="Dispatch"/> turns them into
/// finger-down, finger-update (every frame while a finger touches) and finger-up events. A press on a
/// screen button goes to the button instead of the scene.
/// </summary>
public sealed class TouchInput
{
    public const int MaxFingers = 10;

    private readonly Scene _scene;
    private readonly List<Button> _buttons = new();
    private readonly List<Image> _images = new();
    private readonly Finger[] _fingers = new Finger[MaxFingers];
    private readonly bool[] _keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keysPending = new bool[Enum.GetValues<Key>().Length];
    private Button? _hovered;

    internal TouchInput(Scene scene)
    {
        _scene = scene;
        for (var i = 0; i < MaxFingers; i++)
        {
            _fingers[i] = new Finger(i);
        }

        OnFingerDown = new FingerEvent(scene, "FingerDown");
        OnFingerUpdate = new FingerEvent(scene, "FingerUpdate");
        OnFingerUp = new FingerEvent(scene, "FingerUp");
    }

    public FingerEvent OnFingerDown { get; }

    public FingerEvent OnFingerUpdate { get; }

    public FingerEvent OnFingerUp { get; }

    /// <summary>Where the pointer hovers (for button feedback); null when it is outside the window.</summary>
    public Vector2? Pointer { get; set; }

    public Finger GetFinger(int index) => _fingers[index];

    /// <summary>The ray from the main camera through the finger's screen position, or null without a camera.</summary>
    public Ray? GetRay(Finger finger) => _scene.MainCamera?.ScreenPointToRay(finger.ScreenPosition);

    public void Press(int finger, Vector2 screen)
    {
        var f = _fingers[Math.Clamp(finger, 0, MaxFingers - 1)];
        if (f.IsDown && !f.upPending)
        {
            f.ScreenPosition = screen;
            return;
        }

        if (f.upPending && (f.downRaised || f.pressedButton is not null))
        {
            // Listeners (or a button) had this finger go down, so it goes up before it goes down again.
            f.pressAfterUp = true;
            f.pressAfterUpAt = screen;
            return;
        }

        BeginPress(f, screen);
    }

    private static void BeginPress(Finger f, Vector2 screen)
    {
        f.ScreenPosition = screen;
        f.StartScreenPosition = screen;
        f.IsDown = true;
        f.downPending = true;
        f.upPending = false;
        f.downRaised = false;
    }

    public void Move(int finger, Vector2 screen)
    {
        var f = _fingers[Math.Clamp(finger, 0, MaxFingers - 1)];
        if (f.pressAfterUp)
        {
            f.pressAfterUpAt = screen;
        }
        else if (f.IsDown)
        {
            f.ScreenPosition = screen;
        }
    }

    public void Release(int finger, Vector2 screen)
    {
        var f = _fingers[Math.Clamp(finger, 0, MaxFingers - 1)];
        if (f.pressAfterUp)
        {
            // A whole tap between two frames, after a lift: too short to be dispatched on its own.
            f.pressAfterUp = false;
            return;
        }

        if (!f.IsDown)
        {
            return;
        }

        f.ScreenPosition = screen;
        f.upPending = true;
    }

    public void Release(int finger) => Release(finger, _fingers[Math.Clamp(finger, 0, MaxFingers - 1)].ScreenPosition);

    /// <summary>Feeds a key that went down; it reads as down for the next dispatched frame.</summary>
    public void PressKey(Key key) => _keysPending[(int)key] = true;

    /// <summary>Whether <paramref name="key"/> went down in this frame.</summary>
    public bool GetKeyDown(Key key) => _keysDown[(int)key];

    internal void Dispatch()
    {
        for (var k = 0; k < _keysDown.Length; k++)
        {
            _keysDown[k] = _keysPending[k];
            _keysPending[k] = false;
        }

        UpdateHover();

        // Downs, then updates of every touching finger, then ups: a tap within one frame gives all three.
        foreach (var f in _fingers)
        {
            if (!f.downPending)
            {
                continue;
            }

            f.downPending = false;
            // The press belongs where the finger touched, even if it moved or lifted again within this frame.
            var current = f.ScreenPosition;
            f.ScreenPosition = f.StartScreenPosition;
            f.pressedButton = HitButton(f.StartScreenPosition);
            f.TakenByScreen = f.pressedButton is not null || HitsScreenWidget(f.StartScreenPosition);
            if (f.pressedButton is not null)
            {
                f.pressedButton.IsPressed = true;
            }

            if (!f.TakenByScreen)
            {
                f.downRaised = true;
                OnFingerDown.Raise(f);
            }

            f.ScreenPosition = current;
        }

        foreach (var f in _fingers)
        {
            if (f.IsDown && f.downRaised)
            {
                OnFingerUpdate.Raise(f);
            }
        }

        foreach (var f in _fingers)
        {
            if (!f.upPending)
            {
                continue;
            }

            f.upPending = false;
            f.IsDown = false;
            if (f.pressedButton is not null)
            {
                var button = f.pressedButton;
                f.pressedButton = null;
                button.IsPressed = false;
                if (button.IsActiveAndEnabled && button.GetScreenRect(_scene.ScreenSize).Contains(f.ScreenPosition))
                {
                    button.Click();
                }
            }

            if (f.downRaised)
            {
                f.downRaised = false;
                OnFingerUp.Raise(f);
            }

            f.TakenByScreen = false;
            if (f.pressAfterUp)
            {
                f.pressAfterUp = false;
                BeginPress(f, f.pressAfterUpAt);
            }
        }
    }

    /// <summary>The topmost active, interactable button under a screen point.</summary>
    public Button? HitButton(Vector2 screen)
    {
        Button? hit = null;
        _scene.FindAll(_buttons);
        foreach (var button in _buttons)
        {
            if (button.Enabled && button.interactable && IsFirstOnObject(button)
                && button.GetScreenRect(_scene.ScreenSize).Contains(screen))
            {
                // Later objects draw on top.
                hit = button;
            }
        }

        return hit;
    }

    private bool HitsScreenWidget(Vector2 screen)
    {
        _scene.FindAll(_images);
        foreach (var image in _images)
        {
            if (image.raycastTarget && image.Enabled && !image.followWorld
                && ReferenceEquals(image.SceneObject.GetComponent<Image>(), image)
                && image.SceneObject.GetComponent<RectTransform>() is { } rect
                && rect.GetScreenRect(_scene.ScreenSize).Contains(screen))
            {
                return true;
            }
        }

        return false;
    }

    // An object answers through its first button only.
    private static bool IsFirstOnObject(Button button) => ReferenceEquals(button.SceneObject.GetComponent<Button>(), button);

    private void UpdateHover()
    {
        var hovered = Pointer is { } p ? HitButton(p) : null;
        if (hovered is null && _hovered is null)
        {
            return;
        }

        _hovered = hovered;
        _scene.FindAll(_buttons, includeInactive: true);
        foreach (var button in _buttons)
        {
            if (IsFirstOnObject(button))
            {
                button.IsHovered = ReferenceEquals(button, hovered);
            }
        }
    }
}
