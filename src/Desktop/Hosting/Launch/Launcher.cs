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

        return new GameHost(options, hooks, output, errors).Run();
    }
}
