using System.Diagnostics;
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;

namespace Desktop.Tests.Hosting.Loops;

/// <summary>
/// A window that goes other than through its close button (a signal, the window destroyed by another
/// program, the display connection killed) still quits as closing it does: the save holds the newest
/// state, "Quit" is logged and the exit code is 0 (Xlib on its own ends the process with 1).
/// </summary>
public sealed class WindowQuitTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;

    public WindowQuitTests(VirtualDisplay display)
    {
        _display = display;
    }

    [WindowTheory]
    [InlineData("SIGTERM", "Quitting on SIGTERM")]
    [InlineData("windowclose", "Quitting on an X error")]
    [InlineData("windowkill", "Quitting on the display connection was lost")]
    public void AWindowEndedFromOutsideQuitsCleanly(string how, string logged)
    {
        Assert.True(_display.Display is not null, VirtualDisplay.UnavailableReason() ?? "Xvfb was found but did not start");
        using var save = new TempFolder();
        using var game = new RunningGame(["--autoplay", "--seed", "3", "--save-dir", save.Path], new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(game.WaitForLines("[info] Window "), game.Output);
        Assert.True(game.WaitForLines("[Save] economy.cash", 2), game.Output);

        if (how == "SIGTERM")
        {
            game.Signal(15);
        }
        else
        {
            Xdotool(_display.Display, "search", "--sync", "--pid", $"{game.Id}", "--name", "^Brindlecove$", how);
        }

        Assert.True(game.WaitForExit() == 0, game.Output);
        var log = File.ReadAllLines(save.File(GameHost.LogFileName));
        Assert.Contains(log, line => line.StartsWith("[info] " + logged, StringComparison.Ordinal));
        Assert.Contains("[info] Quit", log);
        SavedState.AssertFileHoldsLastLogged(save.Path, log);
    }

    private static void Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var tool = Process.Start(start) ?? throw new InvalidOperationException("xdotool could not be started (apt-get install xdotool)");
        var errors = tool.StandardError.ReadToEndAsync();
        tool.StandardOutput.ReadToEnd();
        Assert.True(tool.WaitForExit(TimeSpan.FromSeconds(30)), "xdotool did not finish");
        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {tool.ExitCode} {errors.Result}");
    }
}
