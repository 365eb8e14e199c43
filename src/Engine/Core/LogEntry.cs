namespace Engine.Core;

public readonly record struct LogEntry(LogLevel Level, string Message)
{
    /// <summary>What stands before the message on its line: "[info] ", "[warn] " or "[error] ".</summary>
    public string Prefix => Level switch { LogLevel.Info => "[info] ", LogLevel.Warning => "[warn] ", _ => "[error] " };

    public override string ToString() => Prefix + Message;
}
