namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var hooks = new HostHooks
        {
            // The game's save flush goes here once its save manager exists.
            OnQuit = static scene => scene.Log.Info("Quit"),
        };
        return Launcher.Run(args, hooks, Console.Out, Console.Error);
    }
}
