namespace Desktop.Identity;

/// <summary>The game's name and version as a player sees them: the version comes from Directory.Build.props.</summary>
public static class GameVersion
{
    public static string Number { get; } = Read();

    /// <summary>"Brindlecove X.Y.Z": what --version prints and the log's first line begins with.</summary>
    public static string NameAndNumber => $"Brindlecove {Number}";

    private static string Read()
    {
        var version = typeof(GameVersion).Assembly.GetName().Version ?? new Version(0, 0, 0);
        return $"{version.Major}.{version.Minor}.{Math.Max(version.Build, 0)}";
    }
}
