using Desktop.Hosting.Launch;
namespace Desktop;

internal static class Program
{
    private static int Main(string[] args) =>
        Launcher.Run(args, new GameHooks().Create(), Console.Out, Console.Error);
}
