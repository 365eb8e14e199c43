using System.Diagnostics;
using Engine.Core;

namespace Desktop.Hosting.Launch;

/// <summary>
/// A diagnostic, on when <see cref="Variable"/> is "1": the start-up in named steps, the main thread's and a
/// few of the workers' (and the
/// window's closing), each with the wall time since the process started and the whole process's CPU time
/// then, logged in one line when the window has closed. Off, every mark is a field test.
/// </summary>
internal static class StartupTimes
{
    public const string Variable = "BRINDLECOVE_STARTUP_TIMES";

    private const int MaxMarks = 32;

    private static readonly (string Step, long At, TimeSpan Cpu)[] Marks = new (string, long, TimeSpan)[MaxMarks];
    private static int _count;
    private static long _processStart;
    private static bool _on;
    private static bool _reported;

    /// <summary>Turns the diagnostic on when the environment asks; the clock counts from the process's start.</summary>
    public static void StartFromEnvironment()
    {
        _on = Environment.GetEnvironmentVariable(Variable) == "1";
        if (!_on)
        {
            return;
        }

        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        _processStart = Stopwatch.GetTimestamp() - (long)(sinceStart.TotalSeconds * Stopwatch.Frequency);
        Mark("main");
    }

    /// <summary>Notes that <paramref name="step"/> has just finished.</summary>
    public static void Mark(string step)
    {
        if (!_on)
        {
            return;
        }

        // Workers mark their steps too (the scene's load).
        var at = Interlocked.Increment(ref _count) - 1;
        if (at < MaxMarks)
        {
            Marks[at] = (step, Stopwatch.GetTimestamp(), Environment.CpuUsage.TotalTime);
        }
    }

    /// <summary>The line, once: each step as its end in ms after the process started, with the CPU used by then.</summary>
    public static void Report(Log log)
    {
        if (!_on || _reported)
        {
            return;
        }

        _reported = true;
        var count = Math.Min(_count, MaxMarks);
        // In the order the steps ended: a worker's mark may take its place a moment after a later one's.
        var marks = Marks[..count];
        Array.Sort(marks, static (a, b) => a.At.CompareTo(b.At));
        var parts = new string[count];
        for (var i = 0; i < count; i++)
        {
            var (step, at, cpu) = marks[i];
            parts[i] = $"{step} {Stopwatch.GetElapsedTime(_processStart, at).TotalMilliseconds:0} ({cpu.TotalMilliseconds:0})";
        }

        log.Info($"Start-up, ms since the process started (CPU ms): {string.Join(", ", parts)}");
    }
}
