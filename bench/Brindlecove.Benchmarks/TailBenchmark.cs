using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Saving;
using Engine.SceneFiles;
using Game;
using Game.Autoplay;
using Game.Common.Data.Saving;

namespace Brindlecove.Benchmarks;

/// <summary>
/// The slowest frames, which per-operation means hide: the real restaurant from a fresh save, played by the
/// autoplayer as the headless host plays it (the save and the log on a real disk, files written by the
/// store's background writer, or on the game thread with <c>syncSaves</c>), every frame timed by the wall clock. Each game frame is followed by a control frame that spins for the game's median frame
/// doing no game work (sized again every simulated 100 s from the game's recent median), so the control meets the same machine (other processes, interrupts, the clock)
/// for as long: what the game has over the control is the game's own.
/// </summary>
public static class TailBenchmark
{
    private const int FramesPerSecond = 60;
    // Long enough for the runtime to finish compiling the frame's code at full optimisation.
    private const int WarmUpFrames = FramesPerSecond * 30;
    private const int ResizeEvery = FramesPerSecond * 100;
    /// <summary>
    /// Two milliseconds in clock ticks: 2,000,000 at a frequency of 1,000,000,000.
    /// </summary>
    private static readonly long SlowTicks = Stopwatch.Frequency / 500;
    private static readonly long OneMsTicks = Stopwatch.Frequency / 1000;

    public static int Run(double minutes, string? folderArg, bool syncSaves)
    {
        // Without an argument the save goes to the bench folder beside content. The process id in
        // the name below keeps runs going at the same time apart.
        var root = folderArg ?? Path.Combine(Path.GetDirectoryName(RestaurantFixture.ContentFolder)!, "bench");
        var folder = Path.Combine(Path.GetFullPath(root), $".tail-save-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var fileSystem = FileSystemOf(folder);
        // A file system in memory would hide the disk's cost from the save frames, so the run
        // stops before anything is measured.
        if (fileSystem.Type is "tmpfs" or "ramfs")
        {
            Console.Error.WriteLine($"{folder} is on {fileSystem.Type} (memory): give a folder on a disk");
            Directory.Delete(folder, recursive: true);
            return 2;
        }

        try
        {
            // Minutes become simulated frames, with any fraction cut off: 30 minutes give 108,000
            // frames.
            return Measure((int)(minutes * 60 * FramesPerSecond), folder, fileSystem, syncSaves);
        }
        finally
        {
            // Runs when measuring throws too. Measure has closed its log file by then, so the
            // folder can go with everything in it.
            SceneManager.UnloadAll();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(int frames, string folder, (string Type, string Device, string MountPoint) fileSystem, bool syncSaves)
    {
        using var logFile = new StreamWriter(Path.Combine(folder, "brindlecove.log")) { AutoFlush = true };
        var log = new Log();
        log.AddWriter(logFile);
        var saved = false;
        log.Written += entry => saved |= entry.Text.StartsWith("[Save]", StringComparison.Ordinal);
        // As the host writes it: on the log's own thread.
        log.StartWriter();
        SceneManager.UnloadAll();
        var store = new KeyValueStore(folder);
        if (!syncSaves)
        {
            store.StartWriter(SaveManager.WriteOrder);
        }

        var scene = new Scene("restaurant", 1, log, store);
        new SceneLoader(typeof(GameManager).Assembly).LoadFile(scene, Path.Combine(RestaurantFixture.ContentFolder, "restaurant.scene.json"));
        scene.Begin();
        var player = new Autoplayer(scene);
        var summary = new HeadlessSummary(scene);

        var warm = new long[WarmUpFrames];
        for (var i = 0; i < WarmUpFrames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            player.Tick();
            scene.Step(1f / FramesPerSecond);
            summary.Observe();
            warm[i] = Stopwatch.GetTimestamp() - t0;
        }

        var settled = warm[(WarmUpFrames * 2 / 3)..];
        var spin = Percentile(settled, 0.5);
        long spinTicks = 0;
        var recent = new long[ResizeEvery];
        var game = new long[frames];
        var control = new long[frames];
        var savedFrames = new bool[frames];
        // Methods the runtime compiled on the game thread during each frame: a first call, or code tiered up.
        var compiledFrames = new int[frames];
        var gcFrames = 0;
        var controlGcFrames = 0;
        // The measurement's own arrays are large objects: collect what their allocation set off before measuring.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        var allocated = GC.GetTotalAllocatedBytes();
        var allocatedHere = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            if (i > 0 && i % ResizeEvery == 0)
            {
                // Into a kept buffer: the measurement itself must not allocate and collect.
                game.AsSpan(i - ResizeEvery, ResizeEvery).CopyTo(recent);
                Array.Sort(recent);
                spin = recent[ResizeEvery / 2];
            }

            spinTicks += spin;
            saved = false;
            var pausedBefore = GC.GetTotalPauseDuration();
            var compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var t0 = Stopwatch.GetTimestamp();
            player.Tick();
            scene.Step(1f / FramesPerSecond);
            summary.Observe();
            var t1 = Stopwatch.GetTimestamp();
            game[i] = t1 - t0;
            savedFrames[i] = saved;
            compiledFrames[i] = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore);
            var afterGame = GC.GetTotalPauseDuration();
            gcFrames += afterGame > pausedBefore ? 1 : 0;

            // Spinning on the clock: a pause of the thread inside it lengthens the frame, as in a game frame.
            var c0 = Stopwatch.GetTimestamp();
            long c1;
            do
            {
                c1 = Stopwatch.GetTimestamp();
            }
            while (c1 - c0 < spin);

            control[i] = c1 - c0;
            controlGcFrames += GC.GetTotalPauseDuration() > afterGame ? 1 : 0;
        }

        wall.Stop();
        var collected = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        var pausedMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        var bytesPerFrame = (GC.GetTotalAllocatedBytes() - allocated) / (double)frames;
        var gameBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedHere) / (double)frames;
        var savedTimes = game.Where((_, i) => savedFrames[i]).ToArray();
        var otherTimes = game.Where((_, i) => !savedFrames[i]).ToArray();
        var slowSaved = game.Where((t, i) => t > SlowTicks && savedFrames[i]).Count();
        var over1Saved = game.Where((t, i) => t > OneMsTicks && savedFrames[i]).Count();
        var slowCompiled = game.Where((t, i) => t > SlowTicks && compiledFrames[i] > 0).Count();
        var over1Compiled = game.Where((t, i) => t > OneMsTicks && compiledFrames[i] > 0).Count();
        var compiledAll = compiledFrames.Count(c => c > 0);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"Machine: {Machine()}"));
        Console.WriteLine($"Save folder: {folder} on {fileSystem.Type} ({fileSystem.Device}, mounted at {fileSystem.MountPoint}); files written {(syncSaves ? "on the game thread" : "by the store's background writer")}");
        Console.WriteLine(string.Create(inv, $"{frames} frames measured ({frames / (double)FramesPerSecond / 60:0.#} simulated minutes) after {WarmUpFrames} warm-up frames, {wall.Elapsed.TotalSeconds:0.0} s of wall time; control frames spin {Ms(spinTicks / frames)} ms on average"));
        Console.WriteLine(summary.Line());
        Console.WriteLine();
        Console.WriteLine("| loop | frames | p50 | p99 | p99.9 | max | over 1 ms | over 2 ms | frames with a GC pause |");
        Console.WriteLine("|---|--:|--:|--:|--:|--:|--:|--:|--:|");
        Row("game", game, gcFrames);
        Row("game, frames with a save", savedTimes, null);
        Row("game, other frames", otherTimes, null);
        Row("control (no game work)", control, controlGcFrames);
        Console.WriteLine();
        Console.WriteLine(string.Create(inv, $"Of the game's frames over 1 ms, {over1Saved} had a save and {over1Compiled} compiled code; over 2 ms, {slowSaved} had a save and {slowCompiled} compiled code ({compiledAll} frames compiled code on the game thread, {compiledFrames.Sum()} methods)."));
        Console.WriteLine(string.Create(inv, $"Garbage collections while measuring: gen0 {collected.Item1}, gen1 {collected.Item2}, gen2 {collected.Item3} (an older generation's collection counts in the younger ones too); paused {pausedMs:0.0} ms in all; allocated {gameBytesPerFrame:0.0} B a frame on the game's thread, {bytesPerFrame:0.0} B a frame with the log's and the store's writer threads"));
        var p999 = Percentile(game, 0.999);
        var gameSlow = game.Count(t => t > SlowTicks);
        var controlSlow = control.Count(t => t > SlowTicks);
        Console.WriteLine(string.Create(inv, $"Goal p99.9 under 0.3 ms: {(p999 < Stopwatch.Frequency * 3 / 10_000 ? "met" : "not met")} ({Ms(p999)} ms). Goal no more frames over 2 ms than the control: {(gameSlow <= controlSlow ? "met" : "not met")} ({gameSlow} against {controlSlow})."));
        if (!store.StopWriter(TimeSpan.FromSeconds(5)))
        {
            Console.Error.WriteLine("the last save did not reach the disk within 5 s");
        }

        log.StopWriter(TimeSpan.FromSeconds(5));
        var errors = log.ErrorCount;
        scene.Unload();
        return errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// A null pause count leaves the last cell blank: pauses are counted for whole loops, not for
    /// the save and non-save subsets.
    /// </summary>
    private static void Row(string name, long[] times, int? gcFrames)
    {
        // A run without saves gives an empty set, for which neither a percentile nor a maximum
        // exists.
        if (times.Length == 0)
        {
            Console.WriteLine($"| {name} | 0 | | | | | | | |");
            return;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {times.Length:N0} | {Ms(Percentile(times, 0.5))} ms | {Ms(Percentile(times, 0.99))} ms | {Ms(Percentile(times, 0.999))} ms | {Ms(times.Max())} ms | {times.Count(t => t > OneMsTicks)} | {times.Count(t => t > SlowTicks)} | {gcFrames?.ToString(CultureInfo.InvariantCulture) ?? ""} |"));
    }

    private static string Ms(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency).ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Nearest rank, on a sorted copy so that the caller's frame order survives. For 5 values, p =
    /// 0.5 gives rank 3 and index 2; for 10 values, p = 0.99 gives rank 10, the maximum. The array
    /// must not be empty.
    /// </summary>
    private static long Percentile(long[] values, double p)
    {
        var sorted = (long[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    /// <summary>The mount that holds <paramref name="path"/>: the longest mount point above it in /proc/self/mountinfo.</summary>
    private static (string Type, string Device, string MountPoint) FileSystemOf(string path)
    {
        // Where there is no mount table the type stays unknown, which passes the memory check in
        // Run.
        var best = ("unknown", "unknown", "");
        if (!File.Exists("/proc/self/mountinfo"))
        {
            return best;
        }

        foreach (var line in File.ReadLines("/proc/self/mountinfo"))
        {
            // id parent major:minor root mount-point options [optional...] - type source super-options
            var fields = line.Split(' ');
            // The number of optional fields varies, so type and source are found from the dash and
            // not by fixed position.
            var dash = Array.IndexOf(fields, "-");
            var mount = fields[4].Replace("\\040", " ", StringComparison.Ordinal);
            // The added slash stops /data from matching /database. The root mount trims to nothing
            // and becomes "/" again, so it matches every absolute path.
            var inside = path == mount || path.StartsWith(mount.TrimEnd('/') + "/", StringComparison.Ordinal);
            // On equal length the later line wins, so a repeated mount point reports its last
            // entry.
            if (dash > 0 && inside && mount.Length >= best.Item3.Length)
            {
                best = (fields[dash + 1], fields[dash + 2], mount);
            }
        }

        return best;
    }

    private static string Machine()
    {
        // Splitting into two parts at most keeps any further colon inside the model name; without
        // such a line the result is null and prints as unknown.
        var cpu = File.Exists("/proc/cpuinfo")
            ? File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim()
            : null;
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        return $"{Environment.ProcessorCount} cores, {cpu ?? "unknown CPU"}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}, load average {load} at the end";
    }
}
