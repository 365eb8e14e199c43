namespace Engine.Saving;

/// <summary>How one background write of a file ended: <see cref="Error"/> is null when it reached the disk.
/// <see cref="Ticket"/> is the newest ticket the written snapshot holds: every change handed over with that
/// ticket or an earlier one for this file is in it.</summary>
public readonly record struct WriteOutcome(string FileName, long Ticket, string? Error);
