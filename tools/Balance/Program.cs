/*
 * Passes the arguments and console writers to BalanceTool.Run, whose result becomes the exit code.
 */
namespace Balance;

internal static class Program
{
    private static int Main(string[] args) => BalanceTool.Run(args, Console.Out, Console.Error);
}
