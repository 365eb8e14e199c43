/*
 * Checks Log from its callers' side: interpolated lines must read as ordinary strings do, the
 * newest lines must survive whole when capacity runs short, and logging from within a line being
 * formed must spoil neither. The theory rows come from FormedLines, which sends each line through
 * Formed, where the text given to a writer is compared with the kept entry as well. The other
 * tests drive a Log directly and read it back through Entries or the Written event.
 */
using System.Globalization;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>The log's lines formed in reused buffers: the same text as a string would give, kept in order.</summary>
public sealed class LogTests
{
    public static TheoryData<string, string> FormedLines()
    {
        var inv = CultureInfo.InvariantCulture;
        float cash = 101.2f;
        double tiny = 1.5e-7;
        string? none = null;
        // The log does its formatting while these rows are built, so the theory itself only
        // compares finished strings. The rows cover culture, alignment (7 in width 5 gets four
        // spaces before it, in width -5 after it), format strings, nulls, which print as nothing,
        // and a text of 700 characters with a number behind it.
        var data = new TheoryData<string, string>
        {
            // Each pair: what the log made of an interpolated line, what a string made of the same would read.
            { Formed(log => log.Info(inv, $"[Save] economy.cash {cash}")), string.Create(inv, $"[Save] economy.cash {cash}") },
            { Formed(log => log.Info(inv, $"[Save] common.game.firstrun {true}")), "[Save] common.game.firstrun True" },
            { Formed(log => log.Info(inv, $"[Save] common.upgrade.waiter {-3}")), "[Save] common.upgrade.waiter -3" },
            { Formed(log => log.Info(inv, $"{float.NaN} {float.PositiveInfinity} {tiny}")), string.Create(inv, $"{float.NaN} {float.PositiveInfinity} {tiny}") },
            { Formed(log => log.Info(inv, $"[{7,5}] [{7,-5}] [{"ab",3}] [{1.5f,-6:0.00}]")), "[    7] [7    ] [ ab] [1.50  ]" },
            { Formed(log => log.Info(inv, $"{2.5:0.0} ms, {0.123456:P1}, {255:X4}")), string.Create(inv, $"{2.5:0.0} ms, {0.123456:P1}, {255:X4}") },
            { Formed(log => log.Info(inv, $"'{none}' '{(object?)null}' {'c'} {DayOfWeek.Friday}")), "'' '' c Friday" },
            { Formed(log => log.Info(inv, $"{new string('x', 700)}|{12345678901234L}")), new string('x', 700) + "|12345678901234" },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(FormedLines))]
    public void AnInterpolatedLineReadsAsTheSameStringWould(string formed, string expected) => Assert.Equal(expected, formed);

    [Fact]
    public void ALineWithoutACultureUsesTheCurrentOneAsAStringWould()
    {
        // The culture belongs to the thread, which other tests may use later, so it is put back
        // even if an assert fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var amount = 1234.5f;
            var log = new Log();
            log.Warning($"{amount} and {amount:N1}");
            Assert.Equal($"{amount} and {amount:N1}", log.Entries[0].Message);
            // The literal shows that German separators were really used. Comparing with the
            // interpolated string alone would also pass if both had ignored the culture.
            Assert.Equal("1234,5 and 1.234,5", log.Entries[0].Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Capacity caps the number of lines, but the test accepts fewer when they are long: with
    /// capacity 8 and texts of up to about 400 characters it asks for at least four.
    /// </summary>
    [Theory]
    [InlineData(1_000, 40, 3_500, 1_000)]
    [InlineData(8, 400, 300, 4)]
    [InlineData(5, 1, 50, 5)]
    [InlineData(64, 4_000, 120, 3)]
    public void TheNewestLinesAreKeptWholeAndInOrderAsOldOnesGiveWay(int capacity, int longest, int lines, int atLeast)
    {
        var log = new Log { Capacity = capacity };
        // Seeded from the row, so the line lengths are the same on each run.
        var random = new Random(capacity + longest);
        var logged = new List<(LogLevel Level, string Text)>();
        for (var i = 0; i < lines; i++)
        {
            var text = $"<{i}>" + new string((char)('a' + (i % 26)), random.Next(0, longest));
            var level = (LogLevel)(i % 3);
            // Every third line as a ready string, the others formed by the log.
            if (i % 3 == 0)
            {
                log.Write(level, text);
            }
            else
            {
                log.Write(level, text.AsSpan());
            }

            logged.Add((level, text));
        }

        var kept = log.Entries.Select(e => (e.Level, e.Message)).ToList();
        Assert.InRange(kept.Count, atLeast, capacity);
        // What is kept must be exactly the tail of what was logged, with no gaps and no changed
        // order.
        Assert.Equal(logged.TakeLast(kept.Count), kept);
        Assert.Equal(kept.Select(k => k.Message), log.Entries.Select(e => new string(e.Text)));
        Assert.True(log.Contains(logged[^1].Text));
        // This is the newest line that gave way: with 3500 lines logged and 1000 kept, number
        // 2499.
        Assert.False(log.Contains($"<{lines - kept.Count - 1}>"), "a line that gave way is still found");
    }

    [Fact]
    public void AKeptEntryWhoseLineGaveWaySaysSoRatherThanShowAnotherLine()
    {
        var log = new Log { Capacity = 4 };
        log.Info($"first {1}");
        // Taken while its line is still kept. Ten more lines in a log of four then push that line
        // out.
        var first = log.Entries[0];
        for (var i = 0; i < 10; i++)
        {
            log.Info($"later {i}");
        }

        // The entry depends on text held by the log, so reading it late throws instead of
        // returning what a newer line put there.
        Assert.Throws<InvalidOperationException>(() => first.Message);
        Assert.Equal("later 9", log.Entries[^1].Message);
    }

    [Fact]
    public void ALineFormedWhileAnotherIsBeingFormedLeavesBothWhole()
    {
        var log = new Log();
        var inner = new LogsWhenWritten(log);
        log.Info($"outer before {inner} after {42}");

        // The inner line comes first because it is complete before the outer one, whose forming
        // set it off.
        Assert.Equal(["inner line 7", "outer before inner after 42"], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void WrittenHandsOverTheLineAsItWasLogged()
    {
        var log = new Log();
        var seen = new List<string>();
        // Text is a span, so the handler copies it into a string of its own before keeping it.
        log.Written += entry => seen.Add($"{entry.Prefix}{new string(entry.Text)}");
        log.Info($"one {1}");
        log.Error("two");
        log.Warning($"three {3.5}");

        Assert.Equal(["[info] one 1", "[error] two", "[warn] three 3.5"], seen);
        Assert.Equal(1, log.ErrorCount);
        Assert.Equal(1, log.WarningCount);
    }

    /// <summary>
    /// Logs one line and returns its text. No background writer is started, so the line has reached
    /// the StringWriter by the time write returns and can be compared right away.
    /// </summary>
    private static string Formed(Action<Log> write)
    {
        var log = new Log();
        var file = new StringWriter();
        log.AddWriter(file);
        write(log);
        var line = Assert.Single(log.Entries);
        // What reaches the writer is the same line.
        Assert.Equal(line.ToString() + Environment.NewLine, file.ToString());
        return line.Message;
    }

    /// <summary>
    /// Logs from its own ToString, which runs while the outer line is half formed.
    /// </summary>
    private sealed class LogsWhenWritten(Log log)
    {
        public override string ToString()
        {
            log.Info($"inner line {7}");
            return "inner";
        }
    }
}
