using Desktop.Hosting.Launch;
namespace Desktop.Tests.Hosting.Launch;

/// <summary>The first uses made on a worker while the window opens.</summary>
public sealed class WarmStartTests
{
    [Fact]
    public void RunsThroughOnAWorker()
    {
        // A fault here is lost on the worker in the game (nothing waits for it): it shows here instead.
        var fault = Record.Exception(() => Task.Run(WarmStart.Run).GetAwaiter().GetResult());

        Assert.Null(fault);
    }
}
