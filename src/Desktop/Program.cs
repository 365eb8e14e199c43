using Game.Common.Data.Saving;

namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var hooks = new HostHooks
        {
            // Whatever changed since the last flush (a level bought, the first-run keys) reaches the disk.
            OnQuit = static scene =>
            {
                SaveManager.SaveData();
                scene.Log.Info("Quit");
            },
        };
        return Launcher.Run(args, hooks, Console.Out, Console.Error);
    }
}
