using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class FrameClearTests
{
    /// <summary>Without GL's own clear the window falls back to raylib's, which on a software rasteriser costs a tenth of a frame.</summary>
    [Fact]
    public void OnLinuxTheFrameIsClearedStencilIncluded()
    {
        // The window needs Linux's GL library anyway (libgl1), so it is there wherever these tests run on Linux.
        Assert.True(!OperatingSystem.IsLinux() || FrameClear.ClearsStencil);
    }
}
