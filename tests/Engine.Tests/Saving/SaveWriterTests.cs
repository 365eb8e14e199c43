/*
 * Checks how SaveWriter queues, orders, reports and finishes writes, with the callback Write
 * standing where the disk would be. A test that needs the writer held closes the gate _open,
 * submits a snapshot and waits on _started; from then on the writer is stuck inside Write, and
 * whatever is submitted next has to queue. Opening the gate lets it go on, and Snapshot shows what
 * was written in which order.
 */
using System.Text;
using Engine.Saving;

namespace Engine.Tests.Saving;

public sealed class SaveWriterTests : IDisposable
{
    /// <summary>
    /// An upper limit that turns a hang into a failed test; passing tests do not wait this long.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Filled by Write on the writer's side and read by the test, so it is touched only under its
    /// own lock.
    /// </summary>
    private readonly List<string> _written = new();
    private readonly ManualResetEventSlim _open = new(true);
    /// <summary>
    /// Released once by each Write call before it reaches the gate, so a successful wait proves a
    /// snapshot has been taken from the queue.
    /// </summary>
    private readonly SemaphoreSlim _started = new(0);
    /// <summary>
    /// The error Write returns; null stands for success.
    /// </summary>
    private string? _failWith;

    public SaveWriterTests()
    {
        // The list gives the order inside a batch; names that are not in it are written before
        // those that are.
        Writer = new SaveWriter(Write, ["board.json", "settings.json", "save.json"]);
    }

    private SaveWriter Writer { get; }

    public void Dispose()
    {
        // The gate opens first, because a write still held at it could never finish while Dispose
        // waits for it.
        _open.Set();
        Writer.Dispose();
    }

    [Fact]
    public void OnlyTheNewestWaitingSnapshotOfAFileIsWritten()
    {
        _open.Reset();
        Writer.Submit("save.json", Bytes("1"));
        Assert.True(_started.Wait(Long));
        Writer.Submit("save.json", Bytes("2"));
        // "1" is already being written, so it stays; "2" is still waiting and is replaced by "3".
        var last = Writer.Submit("save.json", Bytes("3"));
        _open.Set();

        Assert.True(Writer.WaitFor(last, Long));
        Assert.Equal(["save.json=1", "save.json=3"], Snapshot());
    }

    [Fact]
    public void ABatchWritesWhatWasUsedUpBeforeTheSaveThatRecordsTheGain()
    {
        _open.Reset();
        // Keeps the writer busy so that the four snapshots below wait together and form one batch.
        Writer.Submit("other.json", Bytes("x"));
        Assert.True(_started.Wait(Long));
        Writer.Submit("save.json", Bytes("cash 10"));
        Writer.Submit("settings.json", Bytes("goal done"));
        Writer.Submit("board.json", Bytes("food served"));
        var last = Writer.Submit("mystery.json", Bytes("?"));
        _open.Set();

        Assert.True(Writer.WaitFor(last, Long));
        // Submitted as save, settings, board, mystery and written as mystery, board, settings,
        // save. If writing stops halfway, the cost may be on disk without the gain, but not the
        // gain without the cost.
        Assert.Equal(["other.json=x", "mystery.json=?", "board.json=food served", "settings.json=goal done", "save.json=cash 10"], Snapshot());
    }

    [Fact]
    public void AFileHandedOverAgainAndAgainDoesNotKeepTheSaveWaiting()
    {
        var save = Writer.Submit("save.json", Bytes("cash"));
        // A zero timeout only asks, so board.json is handed over without pause until the save is
        // out or 2000 rounds have passed.
        for (var i = 0; i < 2000 && !Writer.WaitFor(save, TimeSpan.Zero); i++)
        {
            Writer.Submit("board.json", Bytes(i.ToString()));
        }

        Assert.True(Writer.WaitFor(save, Long));
        Assert.Contains("save.json=cash", Snapshot());
    }

    [Fact]
    public void WaitingTimesOutWhileTheDiskIsStuckAndSucceedsOnceItMoves()
    {
        _open.Reset();
        var ticket = Writer.Submit("save.json", Bytes("1"));
        Assert.True(_started.Wait(Long));

        // A wait that ran out does not use up the ticket: the same one succeeds below.
        Assert.False(Writer.WaitFor(ticket, TimeSpan.FromMilliseconds(50)));
        _open.Set();
        Assert.True(Writer.WaitForAll(Long));
        Assert.True(Writer.WaitFor(ticket, TimeSpan.Zero));
    }

    [Fact]
    public void FailedWritesComeBackAsOutcomesAndTheNextSnapshotIsTriedAgain()
    {
        _failWith = "disk full";
        // True means the write was tried, not that it worked. Waiting here also ensures that Write
        // has read _failWith before it changes.
        Assert.True(Writer.WaitFor(Writer.Submit("save.json", Bytes("1")), Long));
        _failWith = null;
        Assert.True(Writer.WaitFor(Writer.Submit("save.json", Bytes("2")), Long));

        var outcomes = new List<WriteOutcome>();
        Writer.TakeOutcomes(outcomes);
        Assert.Equal([new WriteOutcome("save.json", 1, "disk full"), new WriteOutcome("save.json", 2, null)], outcomes);
        // TakeOutcomes adds to the list and hands each outcome over once, so the second call
        // leaves the count at 2.
        Writer.TakeOutcomes(outcomes);
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void StopWritesWhatWaitsAndRefusesLaterSnapshots()
    {
        _open.Reset();
        Writer.Submit("save.json", Bytes("1"));
        Assert.True(_started.Wait(Long));
        Writer.Submit("save.json", Bytes("2"));
        _open.Set();

        // Stop lets the waiting "2" be written before it returns true.
        Assert.True(Writer.Stop(Long));
        Assert.Equal(["save.json=1", "save.json=2"], Snapshot());
        Assert.Throws<ObjectDisposedException>(() => Writer.Submit("save.json", Bytes("3")));
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private string? Write(string fileName, ReadOnlyMemory<byte> bytes)
    {
        _started.Release();
        _open.Wait();
        lock (_written)
        {
            _written.Add(fileName + "=" + Encoding.UTF8.GetString(bytes.Span));
        }

        return _failWith;
    }

    private List<string> Snapshot()
    {
        // Hands out a copy, so a test can compare it while the writer goes on adding.
        lock (_written)
        {
            return new List<string>(_written);
        }
    }
}
