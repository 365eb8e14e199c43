using Desktop.Audio;
using Game;

namespace Desktop.Feedback;

/// <summary>
/// The sounds of the moments, on top of the effects the sound board plays for the game's own happenings:
/// a reached goal rings its bells, a new board (not the start's) its swelling chord.
/// </summary>
internal sealed class MomentSounds
{
    /// <summary>A board in use this soon after listening is the start's.</summary>
    private const double StartSeconds = 1;

    private readonly SoundBoard _board;
    private readonly Func<double> _clock;
    private readonly double _since;

    private MomentSounds(SoundBoard board, Func<double> clock)
    {
        _board = board;
        _clock = clock;
        _since = clock();
    }

    public static void Listen(GameEvents events, SoundBoard board, Func<double> clock)
    {
        var sounds = new MomentSounds(board, clock);
        events.GoalCompleted += (_, reward) => sounds.Goal(reward);
        events.BoardInUse += _ => sounds.Board();
    }

    private void Goal(float reward)
    {
        if (reward > 0)
        {
            _board.Play(SoundKind.Goal);
        }
    }

    private void Board()
    {
        if (_clock() - _since > StartSeconds)
        {
            _board.Play(SoundKind.NewBoard);
        }
    }
}
