using Engine;

namespace Game.Autoplay;

/// <summary>
/// Plays the restaurant through the same finger a person uses: it drags ordered foods onto the counter,
/// drags foods onto each other to merge them, throws food into the bin when the board is jammed and taps
/// the upgrade buttons. It reads the scene to choose what to do and never changes the game's state itself.
/// Three parts do the work: <see cref="RestaurantView"/> looks, <see cref="PlayDecisions"/> chooses and
/// <see cref="Fingers"/> carries the move out. Call <see cref="Tick"/> once per frame, before the scene
/// steps, so the frame dispatches what it fed.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>The finger it plays with unless told otherwise: clear of the mouse's finger 0, so a person can still click alongside.</summary>
    public const int DefaultFinger = 1;

    private readonly PlayDecisions _decisions;
    private readonly Fingers _fingers;

    public Autoplayer(Scene scene, int finger = DefaultFinger)
    {
        _decisions = new PlayDecisions(new RestaurantView(scene));
        _fingers = new Fingers(scene, finger);
    }

    /// <summary>Drags begun toward the counter for a waiting order.</summary>
    public int Deliveries { get; private set; }

    /// <summary>Drags begun onto another food to merge them.</summary>
    public int Merges { get; private set; }

    /// <summary>Drags begun toward the bin.</summary>
    public int Binned { get; private set; }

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
                var move = _decisions.Decide();
                Count(move);
                _fingers.Perform(move);
            }
        }

        _fingers.Step();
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
            case MoveKind.Buy:
                Purchases++;
                break;
        }
    }
}
