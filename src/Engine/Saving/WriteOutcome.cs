namespace Engine.Saving;

/// <summary>How one background write of a file ended: <see cref="Error"/> is null when it reached the disk.</summary>
public readonly record struct WriteOutcome(string FileName, long Ticket, string? Error);
