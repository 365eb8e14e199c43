namespace Engine.Core;

/// <summary>One line held for the log: its level, and its message either as a string the caller gave or as
/// <see cref="Length"/> characters from <see cref="Start"/> in the holder's character buffer.</summary>
internal readonly record struct LogLine(LogLevel Level, string? Message, long Start, int Length);
