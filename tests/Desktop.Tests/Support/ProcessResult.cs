/*
 * Holds a process's exit code and captured streams, printable in full.
 */
namespace Desktop.Tests.Support;

internal sealed record ProcessResult(int ExitCode, string Output, string Errors)
{
    /// <summary>
    /// Trimming also removes the '\r' of Windows line endings.
    /// </summary>
    public string[] ErrorLines => Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}
