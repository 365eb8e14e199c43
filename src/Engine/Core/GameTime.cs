namespace Engine.Core;

/// <summary>The scene's clock, stepped by the frame; game code never reads the wall clock.</summary>
public sealed class GameTime
{
    /// <summary>A frame longer than this (a stall, a breakpoint) counts as this long.</summary>
    public const float MaxDeltaTime = 0.25f;

    private float _frameDeltaTime;

    /// <summary>Seconds of the current frame, clamped to [0, <see cref="MaxDeltaTime"/>]; inside a physics
    /// step, the fixed step (so per-step code may count time down with it too).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDeltaTime;

    /// <summary>True while the physics-step hooks and trigger callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Seconds of one physics step: 50 steps per second.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>While true, frames take no time: nothing counts down, moves or falls, though input still arrives
    /// (a panel over the game waits for its tap).</summary>
    public bool Held { get; set; }

    /// <summary>Simulated seconds since the scene began, at the start of this frame.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Frames completed so far; the first frame is frame 0.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0)
        {
            seconds = 0;
        }

        _frameDeltaTime = Held ? 0 : Math.Min(seconds, MaxDeltaTime);
    }

    internal void EndFrame()
    {
        TimeSinceStart += _frameDeltaTime;
        FrameCount++;
    }
}
