using Engine.Core;

namespace Desktop.Hosting.Loops;

/// <summary>
/// A diagnostic, on when <see cref="Variable"/> is "1": counts what drawing allocates on the game thread
/// after the first <see cref="WarmUpFrames"/> frames and logs it when the window closes. Off, the loop
/// draws without it.
/// </summary>
internal sealed class DrawingMeter
{
    public const string Variable = "BRINDLECOVE_DRAWING_METER";

    /// <summary>Frames in which drawing may still fill its caches (fonts, label bytes, capsule meshes) before allocations are counted.</summary>
    public const int WarmUpFrames = 30;

    private long _frames;
    private long _bytes;
    private long _measuredFrames;
    private long _allocatingFrames;
    private long _largestFrameBytes;

    /// <summary>A meter when the environment asks for one, else null.</summary>
    public static DrawingMeter? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) == "1" ? new DrawingMeter() : null;

    /// <summary><paramref name="draw"/>, measured.</summary>
    public Action<Scene> Around(Action<Scene> draw) => scene =>
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        draw(scene);
        if (_frames++ < WarmUpFrames)
        {
            return;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _bytes += bytes;
        _measuredFrames++;
        if (bytes > 0)
        {
            _allocatingFrames++;
            _largestFrameBytes = Math.Max(_largestFrameBytes, bytes);
        }
    };

    public void Report(Log log)
    {
        log.Info($"Drawing allocated {_bytes} bytes in {_measuredFrames} frames after the first {WarmUpFrames}");
        // Caches fill once per new kind of thing (a new price paid, a text of a new length): those frames
        // are few and small; drawing that allocates every frame shows here as many.
        log.Info($"Drawing allocated in {_allocatingFrames} of {_measuredFrames} frames, at most {_largestFrameBytes} bytes in one");
    }
}
