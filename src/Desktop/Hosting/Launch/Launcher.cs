using Desktop.Audio;
using Desktop.Hosting.Platform;
using Desktop.Identity;
namespace Desktop.Hosting.Launch;

/// <summary>The command line to an exit code: 0 played and quit, 1 could not start, 2 bad options.</summary>
public static class Launcher
{
    public static int Run(IReadOnlyList<string> args, HostHooks hooks, TextWriter output, TextWriter errors)
    {
        if (args is [WindowProbe.Option])
        {
            return WindowProbe.RunChild();
        }

        var parsed = HostOptions.Parse(args);
        if (parsed.Options is not { } options)
        {
            errors.WriteLine($"Brindlecove: {parsed.Error}");
            return OptionsResult.UsageExitCode;
        }

        if (options.ShowHelp)
        {
            output.WriteLine(HostOptions.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            output.WriteLine(GameVersion.NameAndNumber);
            return 0;
        }

        if (options.ExportIconsDir is { } iconFolder)
        {
            return IconFiles.Run(iconFolder, output, errors);
        }

        if (options.ExportSoundsDir is { } soundFolder)
        {
            return SoundExport.Run(soundFolder, output, errors);
        }

        // Said before the game starts: a trace found unwritable only when the first minute ends would go unseen.
        if (options.TracePath is { } trace && TraceProblem(trace) is { } problem)
        {
            errors.WriteLine($"Brindlecove: --trace {trace} cannot be written: {problem}");
            return OptionsResult.UsageExitCode;
        }

        return new GameHost(options, hooks, output, errors).Run();
    }

    /// <summary>Why a trace cannot be written at <paramref name="path"/>, or null when a file can be made there.</summary>
    private static string? TraceProblem(string path)
    {
        if (Directory.Exists(path))
        {
            return "it is a folder";
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
        {
            return $"the folder {folder} does not exist";
        }

        try
        {
            using var _ = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }
}
