using Desktop.Rendering;
namespace Desktop.Tests.Rendering;

/// <summary>The painter's code compiled ahead on a worker, while the window opens.</summary>
public sealed class FramePainterTests
{
    [Fact]
    public void CompilingAheadFindsThePaintingMethods()
    {
        // A renamed or moved method would leave the first frame to compile it: this throws instead.
        var fault = Record.Exception(FramePainter.CompileAhead);

        Assert.Null(fault);
    }
}
