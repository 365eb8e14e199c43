using Raylib_cs;

namespace Desktop.Hosting.Loops;

/// <summary>
/// raylib takes a picture of its own on a held F12 ("screenshot000.png", counting up from 0 in each run,
/// into the working folder, which is the save folder). The game writes its own, named by the time, so
/// raylib's copy is removed once it appears: one F12, one picture. Left Ctrl+F12 is raylib's GIF
/// recording (kept, in the save folder); starting one moves raylib's count on too.
/// </summary>
internal sealed class StrayScreenshot
{
    private readonly string _folder;
    private int _taken;
    private string? _pending;
    private bool _recording;

    public StrayScreenshot(string folder)
    {
        _folder = folder;
    }

    /// <summary>Call once a frame after polling: raylib sees the key in the same state.</summary>
    public void Notice()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            return;
        }

        if (IsRecordingKey())
        {
            _taken += _recording ? 0 : 1;
            _recording = !_recording;
            return;
        }

        _pending = Path.Combine(_folder, $"screenshot{_taken++:000}.png");
    }

    /// <summary>F12 now starts or stops raylib's recording instead of taking a picture.</summary>
    public static bool IsRecordingKey() => Raylib.IsKeyDown(KeyboardKey.LeftControl);

    /// <summary>Call after the frame has ended: removes raylib's picture once it is there.</summary>
    public void Remove(Engine.Core.Log log)
    {
        if (_pending is null || !File.Exists(_pending))
        {
            return;
        }

        try
        {
            File.Delete(_pending);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"raylib's own screenshot {_pending} could not be removed: {ex.Message}");
        }

        _pending = null;
    }
}
