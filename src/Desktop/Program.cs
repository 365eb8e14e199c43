namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = HostOptions.Parse(args);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"Brindlecove: {parsed.Error}");
            return OptionsResult.UsageExitCode;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        var hooks = new HostHooks
        {
            // The game's save flush goes here once the save manager exists.
            OnQuit = static scene => scene.Log.Info("Quit"),
        };
        return new GameHost(options, hooks, Console.Out, Console.Error).Run();
    }
}
