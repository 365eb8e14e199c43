using Raylib_cs;

namespace Desktop.Hosting.Loops;

/// <summary>Writes what has been drawn so far this frame to a PNG. Call between drawing and EndDrawing.</summary>
internal static class Screenshot
{
    public static bool Capture(string path, Engine.Core.Log log)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        // The batch holds the last shapes until it is flushed; the screen copy must include them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok)
        {
            log.Info($"Screenshot written: {path}");
        }
        else
        {
            log.Error($"Screenshot could not be written: {path}");
        }

        return ok;
    }

    /// <summary>A fresh file name in <paramref name="folder"/> for an F12 screenshot.</summary>
    public static string NextPath(string folder) =>
        Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
