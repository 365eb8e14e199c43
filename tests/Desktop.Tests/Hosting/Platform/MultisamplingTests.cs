using Desktop.Hosting.Platform;

namespace Desktop.Tests.Hosting.Platform;

public sealed class MultisamplingTests
{
    [Theory]
    // A GPU reached through DRI3 or DRI2.
    [InlineData(true, "", true, "DRI3", true)]
    [InlineData(true, "", true, "DRI2", true)]
    // Xvfb or VNC: GLX, no DRI, so Mesa rasterises on the CPU even on a machine with a GPU.
    [InlineData(true, "", true, "", false)]
    // No render node at all.
    [InlineData(true, "", false, "DRI3", false)]
    // NVIDIA's own GLX brings its GPU.
    [InlineData(true, "", false, "NV-GLX", true)]
    // The environment forces the software rasteriser.
    [InlineData(true, "LIBGL_ALWAYS_SOFTWARE=1", true, "DRI3", false)]
    [InlineData(true, "LIBGL_ALWAYS_SOFTWARE=0", true, "DRI3", true)]
    [InlineData(true, "GALLIUM_DRIVER=llvmpipe", true, "DRI3", false)]
    [InlineData(true, "GALLIUM_DRIVER=radeonsi", true, "DRI3", true)]
    [InlineData(true, "MESA_LOADER_DRIVER_OVERRIDE=swrast", true, "DRI3", false)]
    // Off Linux the system's GL is the GPU's.
    [InlineData(false, "LIBGL_ALWAYS_SOFTWARE=1", false, "", true)]
    public void MultisamplingIsAskedForOnlyWhereAGpuDrawsTheWindow(bool linux, string variable, bool renderNode, string extension, bool cheap)
    {
        var pair = variable.Split('=');
        string? Environment(string name) => variable.Length > 0 && pair[0] == name ? pair[1] : null;

        Assert.Equal(cheap, Multisampling.IsCheap(linux, Environment, () => renderNode, e => e == extension));
    }
}
