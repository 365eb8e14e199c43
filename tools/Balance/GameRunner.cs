/*
 * Builds each seed's command line and runs it as a `dotnet` child process, limited by a semaphore
 * to the number of jobs asked for. PlayAll first clears the old games folder, then starts one task
 * per seed. While they run, the calling thread wakes each second to print progress. That progress
 * is read from the trace files on disk, not from the processes, so the runner and the games share
 * nothing but folders. GameKnowsPace is meant to be asked beforehand, as its answer decides
 * whether the pace option may be passed.
 */
using System.Diagnostics;
using System.Globalization;

namespace Balance;

/// <summary>
/// Plays the games: each seed its own process of the real executable, headless with the autoplayer, its
/// own save folder and trace, as many at a time as asked. A progress line shows the games done and the
/// simulated minutes per second (counted from the traces' lines as they are written).
/// </summary>
internal sealed class GameRunner
{
    /// <summary>
    /// 3600 frames make one simulated minute, so a run of 240 minutes asks the game for 864,000
    /// frames.
    /// </summary>
    public const int FramesPerMinute = 60 * 60;

    private readonly BalanceOptions _options;
    private readonly string _game;
    private readonly TextWriter _progress;
    private readonly bool _sameLine;

    public GameRunner(BalanceOptions options, string game, TextWriter progress, bool sameLine)
    {
        _options = options;
        _game = game;
        _progress = progress;
        _sameLine = sameLine;
    }

    /// <summary>The game's own options for one seed.</summary>
    public List<string> Arguments(int seed, bool paceKnown)
    {
        // Absolute, so the paths handed over do not depend on the folder the game resolves them
        // from.
        var folder = Path.GetFullPath(TraceReader.GameFolder(_options.OutDir!, seed));
        var args = new List<string>
        {
            _game, "--headless", "--autoplay",
            "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--save-dir", folder,
            "--trace", Path.Combine(folder, TraceReader.TraceFile),
            "--frames", ((long)_options.Minutes * FramesPerMinute).ToString(CultureInfo.InvariantCulture),
        };
        if (_options.UpgradesPath is { } upgrades)
        {
            args.AddRange(["--upgrades", Path.GetFullPath(upgrades)]);
        }

        if (_options.ScenePath is { } scene)
        {
            args.AddRange(["--scene", Path.GetFullPath(scene)]);
        }

        // Left out when the game's help does not list the option.
        if (paceKnown)
        {
            args.AddRange(["--autoplay-pace", _options.Pace]);
        }

        return args;
    }

    /// <summary>Whether this build of the game takes --autoplay-pace (its --help says so).</summary>
    public bool GameKnowsPace()
    {
        var help = Start([_game, "--help"]);
        // Output is read to its end before the wait: waiting first could hang once the child had
        // filled the pipe.
        var text = help.StandardOutput.ReadToEnd();
        help.WaitForExit();
        return text.Contains("--autoplay-pace", StringComparison.Ordinal);
    }

    /// <summary>Plays every seed; returns the seeds whose game failed, each with the end of its output.</summary>
    public List<string> PlayAll(bool paceKnown)
    {
        // Games left from an earlier run with more seeds would be read back as this run's.
        var games = Path.Combine(_options.OutDir!, TraceReader.GamesFolder);
        if (Directory.Exists(games))
        {
            Directory.Delete(games, recursive: true);
        }

        var failures = new List<string>();
        var done = 0;
        var clock = Stopwatch.StartNew();
        using var gate = new SemaphoreSlim(_options.Jobs);
        // ToArray forces the lazy query, so every seed's task is started here and then queues at
        // the gate.
        var playing = Enumerable.Range(1, _options.Seeds).Select(seed => Task.Run(async () =>
        {
            // Waits outside the try, so the finally releases only a place that was really taken.
            await gate.WaitAsync().ConfigureAwait(false);
            try
            {
                Directory.CreateDirectory(TraceReader.GameFolder(_options.OutDir!, seed));
                var error = await PlayAsync(Arguments(seed, paceKnown)).ConfigureAwait(false);
                if (error is not null)
                {
                    // Tasks finish on several threads and List is not safe for concurrent adds.
                    lock (failures)
                    {
                        failures.Add($"seed {seed}: {error}");
                    }
                }
            }
            finally
            {
                // Counts failed games too: done means finished, not succeeded.
                Interlocked.Increment(ref done);
                gate.Release();
            }
        })).ToArray();

        // WaitAll gives false when the second runs out with games still playing, which makes this
        // loop the progress timer.
        while (!Task.WaitAll(playing, TimeSpan.FromSeconds(1)))
        {
            Report(Volatile.Read(ref done), clock.Elapsed, final: false);
        }

        Report(done, clock.Elapsed, final: true);
        // Ordinal order compares text, not numbers: "seed 10" comes before "seed 2".
        failures.Sort(StringComparer.Ordinal);
        return failures;
    }

    /// <summary>
    /// Recounts each seed's whole trace on every call; one line is one simulated minute.
    /// </summary>
    private void Report(int done, TimeSpan elapsed, bool final)
    {
        var minutes = 0L;
        for (var seed = 1; seed <= _options.Seeds; seed++)
        {
            minutes += CountLines(Path.Combine(TraceReader.GameFolder(_options.OutDir!, seed), TraceReader.TraceFile));
        }

        // The floor keeps the division finite when almost no time has passed.
        var rate = minutes / Math.Max(elapsed.TotalSeconds, 0.001);
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"games {done}/{_options.Seeds} done, {minutes}/{(long)_options.Seeds * _options.Minutes} simulated minutes, {rate:0.0} simulated min/s, {elapsed.TotalSeconds:0} s");
        // On one line, a carriage return overwrites the previous text; otherwise lines are printed
        // only when the elapsed whole seconds divide by ten, and at the end.
        if (_sameLine)
        {
            _progress.Write("\r" + line + (final ? Environment.NewLine : ""));
        }
        else if (final || (int)elapsed.TotalSeconds % 10 == 0)
        {
            _progress.WriteLine(line);
        }

        _progress.Flush();
    }

    private static long CountLines(string file)
    {
        try
        {
            // Sharing read and write lets the game go on writing its trace while it is counted.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var count = 0L;
            int b;
            while ((b = stream.ReadByte()) >= 0)
            {
                if (b == '\n')
                {
                    count++;
                }
            }

            return count;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A seed still queued has no trace yet and counts as zero minutes.
            return 0;
        }
    }

    /// <summary>Null when the game played to the end, else why not.</summary>
    private static async Task<string?> PlayAsync(List<string> args)
    {
        using var process = Start(args);
        var tail = new Queue<string>();
        // Keeps the last five lines of both streams together. The two streams' events can arrive
        // on different threads, hence the lock; a null line marks a stream's end.
        void Keep(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (tail)
            {
                tail.Enqueue(line);
                if (tail.Count > 5)
                {
                    tail.Dequeue();
                }
            }
        }

        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        await process.WaitForExitAsync().ConfigureAwait(false);
        if (process.ExitCode == 0)
        {
            return null;
        }

        lock (tail)
        {
            return $"exit code {process.ExitCode}: {string.Join(" | ", tail)}";
        }
    }

    private static Process Start(List<string> args)
    {
        // ArgumentList quotes each argument itself, so paths with spaces stay whole. Redirecting
        // the streams and changing the environment both need UseShellExecute off.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Headless games need no display; keep them from looking for one.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
    }
}
