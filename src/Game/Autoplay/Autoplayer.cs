using Engine.Core;

namespace Game.Autoplay;

/// <summary>
/// Plays the restaurant as a competent person does, through the same finger: it works toward the orders it
/// sees at the heads of the lines, keeps the counter stocked with what the customers here order, merges up
/// rather than throwing away, and taps the upgrade buttons. It reads only what a player sees and never
/// changes the game's state itself.
/// Three parts do the work: <see cref="RestaurantView"/> looks, <see cref="PlayDecisions"/> chooses and
/// <see cref="Fingers"/> carries the move out at the chosen <see cref="AutoplayPace"/>. A seed and a pace
/// always play the same game. Call <see cref="Tick"/> once per frame, before the scene steps, so the frame
/// dispatches what it fed.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>The finger it plays with unless told otherwise: clear of the mouse's finger 0, so a person can still click alongside.</summary>
    public const int DefaultFinger = 1;

    private readonly PlayDecisions _decisions;
    private readonly Fingers _fingers;
    private readonly Scene _scene;
    private readonly Game.UI.WelcomeBack? _welcome;
    private readonly Game.UI.RestaurantComplete? _complete;

    /// <param name="scene">The restaurant to play.</param>
    /// <param name="finger">The touch finger to play with.</param>
    /// <param name="pace">How fast the hand moves.</param>
    /// <param name="seed">Seed of the hand's own random timings (the game's random numbers are never used).</param>
    public Autoplayer(Scene scene, int finger = DefaultFinger, AutoplayPace pace = AutoplayPace.Fast, int seed = 0)
    {
        Pace = pace;
        _decisions = new PlayDecisions(new RestaurantView(scene), PlayHabits.For(pace));
        _fingers = new Fingers(scene, finger, pace, seed);
        _scene = scene;
        _welcome = scene.FindFirst<Game.UI.WelcomeBack>();
        _complete = scene.FindFirst<Game.UI.RestaurantComplete>();
        // One hand at a time: the guide's would point at things the player does not do.
        scene.FindFirst<Game.Guide.Guide>()?.StandAside();
    }

    public AutoplayPace Pace { get; }

    /// <summary>Where the playing hand is on the screen (in <see cref="Scene.ScreenSize"/> units), touching or not.</summary>
    public System.Numerics.Vector2 HandAt => _fingers.At;

    /// <summary>Whether the hand's finger touches the screen.</summary>
    public bool HandDown => _fingers.IsDown;

    /// <summary>Whether the hand has a place to be drawn: false until its first gesture.</summary>
    public bool HandShown => _fingers.HasMoved;

    /// <summary>Drags begun toward the counter for a waiting order.</summary>
    public int Deliveries { get; private set; }

    /// <summary>Drags begun onto another food to merge them.</summary>
    public int Merges { get; private set; }

    /// <summary>Drags begun toward the bin.</summary>
    public int Binned { get; private set; }

    /// <summary>Drags begun from the counter back onto the board, to make room for an order.</summary>
    public int PutBacks { get; private set; }

    /// <summary>Taps on upgrade buttons.</summary>
    public int Purchases { get; private set; }

    /// <summary>Drags let go at once because the finger did not catch the food it aimed at.</summary>
    public int MissedPicks => _fingers.MissedPicks;

    /// <summary>Feeds this frame's finger action. Call before <see cref="Scene.Step"/>.</summary>
    public void Tick()
    {
        _fingers.CheckPick();
        if (_fingers.IsIdle)
        {
            if (_fingers.ThinksNext)
            {
                _fingers.Think();
            }
            else
            {
                // A person taps a panel away first: it covers everything else.
                var move = _welcome is { IsOpen: true } || _complete is { IsOpen: true } ? Dismiss() : _decisions.Decide();
                if (move is not null && _fingers.MustReact)
                {
                    // Seen, not yet done: a person reacts first and then looks again.
                    _fingers.React();
                }
                else
                {
                    Count(move);
                    _fingers.Perform(move);
                }
            }
        }

        _fingers.Step();
    }

    private Move Dismiss()
    {
        var centre = _scene.ScreenSize / 2;
        return new Move(MoveKind.Dismiss, null, centre, centre);
    }

    private void Count(Move? move)
    {
        switch (move?.Kind)
        {
            case MoveKind.Deliver:
                Deliveries++;
                break;
            case MoveKind.Merge:
                Merges++;
                break;
            case MoveKind.Bin:
                Binned++;
                break;
            case MoveKind.PutBack:
                PutBacks++;
                break;
            case MoveKind.Buy:
                Purchases++;
                break;
        }
    }
}
