using Desktop.Menu;
using Engine.Core;
using Raylib_cs;

namespace Desktop.Hosting.Loops;

/// <summary>
/// The window's display settings in force: fullscreen (borderless, as F11 has it), the window's size, vsync
/// and quality, read from the settings file when the window opens and written whenever they change.
/// </summary>
internal sealed class WindowDisplay
{
    /// <summary>Sizes the settings page steps through, those that fit the screen; the smallest is the window's least.</summary>
    private static readonly (int Width, int Height)[] Standard =
        [(800, 600), (1024, 640), (1280, 800), (1440, 900), (1600, 1000), (1920, 1200), (2560, 1600)];

    private readonly Log _log;

    private WindowDisplay(Log log, DisplaySettings settings, (int Width, int Height)[] sizes)
    {
        _log = log;
        Settings = settings;
        Sizes = sizes;
    }

    public DisplaySettings Settings { get; private set; }

    public IReadOnlyList<(int Width, int Height)> Sizes { get; }

    /// <summary>
    /// Told when the player picks another quality (and once at the start): the drawing's quality chooser
    /// hangs here.
    /// </summary>
    public Action<QualityChoice>? QualityChanged { get; set; }

    public (int Width, int Height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// The settings file's display settings put on the open window: a kept size unless --window asked for
    /// one (<paramref name="sizeAsked"/>), vsync off when so kept, then fullscreen. The sizes offered are those
    /// that fit <paramref name="screen"/>, the monitor's size as the window found it.
    /// </summary>
    public static WindowDisplay Start(Log log, bool sizeAsked, (int Width, int Height) screen)
    {
        var (screenWidth, screenHeight) = screen;
        var sizes = Standard.Where(s => screenWidth <= 0 || (s.Width <= screenWidth && s.Height <= screenHeight)).ToArray();
        var kept = DisplaySettings.Load(log, WindowLoop.MinWidth, WindowLoop.MinHeight);
        var display = new WindowDisplay(log, kept with { Fullscreen = IsFullscreen }, sizes);
        if (sizeAsked)
        {
            kept = kept with { Width = 0, Height = 0 };
        }

        display.Put(kept, keep: false);
        return display;
    }

    /// <summary>Puts <paramref name="next"/> on the window and writes it to the settings file.</summary>
    public void Apply(DisplaySettings next) => Put(next, keep: true);

    public void ToggleFullscreen() => Apply(Settings with { Fullscreen = !IsFullscreen });

    private void Put(DisplaySettings next, bool keep)
    {
        var before = Settings;
        if (next.Vsync != before.Vsync || !keep)
        {
            if (next.Vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        // A size is put on the window, not on the screen fullscreen fills: it is the size to come back to.
        var resized = (next.Width, next.Height) != (before.Width, before.Height) || !keep;
        if (next.HasSize && resized && !IsFullscreen)
        {
            Raylib.SetWindowSize(next.Width, next.Height);
            var monitor = Raylib.GetCurrentMonitor();
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition(
                (int)origin.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - next.Width) / 2),
                (int)origin.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - next.Height) / 2));
        }

        if (next.Fullscreen != IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            if (!next.Fullscreen && next.HasSize)
            {
                Raylib.SetWindowSize(next.Width, next.Height);
            }
        }

        if (next.Quality != before.Quality || !keep)
        {
            QualityChanged?.Invoke(next.Quality);
        }

        Settings = next;
        if (keep)
        {
            next.Save();
            _log.Info($"Settings: fullscreen {(next.Fullscreen ? "on" : "off")}, window {(next.HasSize ? $"{next.Width}x{next.Height}" : "default")}, vsync {(next.Vsync ? "on" : "off")}, quality {next.Quality}");
        }
    }
}
