/*
 * Tests the log's background writer, which takes lines from the logging threads and passes them to
 * the added writers. StartWriter begins this, Flush waits for queued lines within a time limit,
 * and StopWriter drains the rest, after which callers write for themselves. GatedWriter plays a
 * slow writer that a test can hold and release, and FailingWriter one that throws.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>The log written on its own thread: every line, in order, none waiting for a slow writer.</summary>
public sealed class LogWriterTests
{
    [Fact]
    public void LinesFromSeveralThreadsAllArriveInTheOrderLoggedAndLaterOnesAreWrittenByTheirCaller()
    {
        // The default capacity has to hold all 8,002 lines, four threads times 2,000 plus two,
        // because Entries is compared with the file.
        var log = new Log();
        var file = new StringWriter();
        log.AddWriter(file);
        log.StartWriter();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 2_000; i++)
            {
                log.Info($"thread {t} line {i}");
            }
        })).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        // Logged after the threads are joined, so its place behind their lines is certain.
        log.Warning("last");
        Assert.True(log.StopWriter(TimeSpan.FromSeconds(10)));
        Assert.False(log.WritesInBackground);
        // No flush follows: with the background writer stopped, the line is in the file when Error
        // returns.
        log.Error("after");

        var lines = file.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The file holds exactly what was logged, in the order it was logged.
        Assert.Equal(log.Entries.Select(e => e.ToString()), lines);
        Assert.Equal(8_002, lines.Length);
        Assert.Equal(["[warn] last", "[error] after"], lines[^2..]);
        // Lines of different threads may mix in any order, but those of one thread must keep
        // theirs.
        for (var t = 0; t < 4; t++)
        {
            var mine = lines.Where(l => l.StartsWith($"[info] thread {t} ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(Enumerable.Range(0, 2_000).Select(i => $"[info] thread {t} line {i}"), mine);
        }
    }

    [Fact]
    public void ALineDoesNotWaitForAStuckWriterAndFlushWaitsForIt()
    {
        var log = new Log();
        using var gate = new ManualResetEventSlim();
        var slow = new GatedWriter(gate);
        log.AddWriter(slow);
        log.StartWriter();

        log.Info("first");
        // The writer is stuck on the first line; the caller goes on.
        for (var i = 0; i < 100; i++)
        {
            log.Info($"more {i}");
        }

        // The first line is held at the gate, so Flush runs out of time and reports false.
        Assert.False(log.Flush(TimeSpan.FromMilliseconds(200)));
        gate.Set();
        Assert.True(log.Flush(TimeSpan.FromSeconds(10)));
        // The first line plus the 100 logged while the writer was stuck.
        Assert.Equal(101, slow.Lines.Count);
        Assert.Equal("[info] first", slow.Lines[0]);
        Assert.Equal("[info] more 99", slow.Lines[^1]);
        Assert.True(log.StopWriter(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void AFloodWaitsForAStuckWriterRatherThanQueueWithoutEndAndLosesNothing()
    {
        // Must be more than the log is willing to queue, or the flood would end without having to
        // wait.
        const int Lines = 100_000;
        // The small capacity limits Entries, not what is written: all 100,000 lines must still
        // reach the writer.
        var log = new Log { Capacity = 10 };
        using var gate = new ManualResetEventSlim();
        var slow = new GatedWriter(gate);
        log.AddWriter(slow);
        log.StartWriter();
        var logged = 0;
        var flood = new Thread(() =>
        {
            for (var i = 0; i < Lines; i++)
            {
                log.Info($"line {i}");
                // Published only after Info returns, and volatile because the test thread reads it
                // while the flood is running.
                Volatile.Write(ref logged, i + 1);
            }
        });
        flood.Start();

        // A Join that times out shows the flooding thread is blocked inside Info, held back by the
        // full queue.
        Assert.False(flood.Join(TimeSpan.FromMilliseconds(500)), "the flood queued every line past a stuck writer");
        Assert.True(Volatile.Read(ref logged) < Lines);
        gate.Set();
        Assert.True(flood.Join(TimeSpan.FromSeconds(30)));
        Assert.True(log.StopWriter(TimeSpan.FromSeconds(30)));
        Assert.Equal(Enumerable.Range(0, Lines).Select(i => $"[info] line {i}"), slow.Lines);
    }

    [Fact]
    public void AWriterThatFailsIsSaidOnceThroughTheOthersWhichMissNothing()
    {
        var log = new Log();
        var console = new StringWriter();
        log.AddWriter(console);
        log.AddWriter(new FailingWriter());
        log.StartWriter();

        log.Info("one");
        // Makes sure the failure has already happened on "one", so the two lines after it show
        // that it isn't reported again.
        Assert.True(log.Flush(TimeSpan.FromSeconds(10)));
        log.Info("two");
        log.Info("three");
        Assert.True(log.StopWriter(TimeSpan.FromSeconds(10)));

        var lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The notice may stand anywhere among the lines, so it is filtered out here and checked
        // separately.
        Assert.Equal(["[info] one", "[info] two", "[info] three"], lines.Where(l => l.StartsWith("[info]", StringComparison.Ordinal)));
        var notice = Assert.Single(log.Notices);
        Assert.StartsWith("The log could not be written (the disk is full)", notice, StringComparison.Ordinal);
        Assert.Single(lines, l => l == "[warn] " + notice);
    }

    /// <summary>
    /// Matches how the log hands over a line: the prefix as a string, the text as a span, then an
    /// empty WriteLine. The prefix is dropped and "[info] " put back, so this suits info lines
    /// only. The log's writer thread fills Lines, so tests read it only after Flush or StopWriter
    /// has returned true.
    /// </summary>
    private sealed class GatedWriter(ManualResetEventSlim gate) : StringWriter
    {
        private string _message = "";

        public List<string> Lines { get; } = new();

        public override void Write(string? value)
        {
        }

        public override void Write(ReadOnlySpan<char> buffer) => _message = new string(buffer);

        public override void WriteLine()
        {
            // Blocks at the end of the line, so nothing is listed until the gate opens, which then
            // stays open for later lines.
            gate.Wait();
            Lines.Add("[info] " + _message);
        }
    }

    /// <summary>
    /// Throws from the string overloads. The exception's message is what the notice shows in
    /// brackets.
    /// </summary>
    private sealed class FailingWriter : StringWriter
    {
        public override void Write(string? value) => throw new IOException("the disk is full");

        public override void WriteLine(string? value) => throw new IOException("the disk is full");
    }
}
