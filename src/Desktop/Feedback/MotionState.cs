using System.Numerics;

namespace Desktop.Feedback;

/// <summary>What the host has seen of one animated figure: how fast it goes, how far its feet have got, what it holds, when it last reached.</summary>
internal struct MotionState
{
    public Vector3 LastPosition;

    /// <summary>Ground speed in units a second, smoothed so a walk eases in and out.</summary>
    public float Speed;

    /// <summary>The walk cycle's angle, advanced by the distance walked so steps match the ground.</summary>
    public float Phase;

    public bool Carrying;

    /// <summary>Scene time of the last reach for a food; negative when there was none.</summary>
    public double ReachAt;

    public string LastTrigger;

    public double LastTriggerAt;
}
