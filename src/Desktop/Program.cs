namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        System.Console.WriteLine("Brindlecove");
        return 0;
    }
}
