using System.Buffers;

namespace Engine.Saving;

/// <summary>One file of a <see cref="SaveWriter"/>: the newest snapshot waiting to be written and the one
/// being written, each in a buffer of its own that is reused from write to write.</summary>
internal sealed class PendingFile(string fileName, int rank)
{
    public string FileName { get; } = fileName;

    /// <summary>Place in the writer's order; lower is written first.</summary>
    public int Rank { get; } = rank;

    public ArrayBufferWriter<byte> Waiting { get; set; } = new(512);

    public ArrayBufferWriter<byte> Writing { get; set; } = new(512);

    public bool IsWaiting { get; set; }

    /// <summary>The oldest ticket the waiting snapshot answers for (it replaced any newer ones' elders).</summary>
    public long FirstWaitingTicket { get; set; }

    /// <summary>The same for the snapshot being written; 0 when none is.</summary>
    public long FirstWritingTicket { get; set; }

    /// <summary>The newest ticket the waiting snapshot holds: it was handed over last.</summary>
    public long LastWaitingTicket { get; set; }

    /// <summary>The same for the snapshot being written.</summary>
    public long LastWritingTicket { get; set; }
}
