namespace Engine.Saving;

/// <summary>
/// Starting and stopping a store's background writer. While one runs, writes are handed to it; once it is
/// stopped, writes are done on the calling thread again, and what its last writes came to can still be
/// taken.
/// </summary>
internal sealed class WriterLife
{
    private SaveWriter? _stopped;

    /// <summary>The writer that takes every file's snapshots, or none.</summary>
    public SaveWriter? Writer { get; private set; }

    /// <summary>Starts the writer once; later calls return the running one.</summary>
    public SaveWriter Start(Func<string, ReadOnlyMemory<byte>, string?> write, IEnumerable<string> writeOrder)
    {
        Writer ??= new SaveWriter(write, writeOrder);
        return Writer;
    }

    /// <summary>Waits until every snapshot handed over is on disk; true at once without a writer.</summary>
    public bool WaitForAll(TimeSpan timeout) => Writer?.WaitForAll(timeout) ?? true;

    public void TakeOutcomes(List<WriteOutcome> into)
    {
        Writer?.TakeOutcomes(into);
        // The last writes before a stop (the quit's) still have something to say.
        _stopped?.TakeOutcomes(into);
    }

    /// <summary>Writes what is waiting (bounded by <paramref name="timeout"/>) and stops; false when something
    /// may not have reached the disk.</summary>
    public bool Stop(TimeSpan timeout)
    {
        if (Writer is not { } writer)
        {
            return true;
        }

        Writer = null;
        _stopped = writer;
        return writer.Stop(timeout);
    }
}
