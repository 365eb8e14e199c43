namespace Desktop.Hosting.Launch;

/// <summary>The outcome of reading the command line: options, or a one-line error (exit code 2).</summary>
public sealed record OptionsResult(HostOptions? Options, string? Error)
{
    public const int UsageExitCode = 2;

    public bool IsOk => Options is not null;

    public static OptionsResult Ok(HostOptions options) => new(options, null);

    public static OptionsResult Fail(string error) => new(null, error);
}
