using Desktop.Hosting.Platform;
namespace Desktop.Tests.Hosting.Platform;

/// <summary>The in-process window guard: open at once only when nothing it cannot see decides.</summary>
public sealed class GlCheckTests
{
    [Theory]
    // Everything a Mesa machine needs, nothing overridden: no probe child.
    [InlineData(":0", "", "", GlVerdict.Sure, null)]
    // A vendor's GLX library brings its own driver.
    [InlineData(":0", "nvidia", "", GlVerdict.Sure, null)]
    // The environment picks the driver folder or vendor: only a real try tells.
    [InlineData(":0", "", "LIBGL_DRIVERS_PATH", GlVerdict.Unsure, null)]
    [InlineData(":0", "", "__GLX_VENDOR_LIBRARY_NAME", GlVerdict.Unsure, null)]
    // No driver files where Mesa looks.
    [InlineData(":0", "no-dri", "", GlVerdict.Unsure, null)]
    // A display on another machine is not looked at here.
    [InlineData("otherhost:0", "", "", GlVerdict.Unsure, null)]
    [InlineData(":0", "no-x11", "", GlVerdict.Missing, "libX11.so.6 is missing")]
    [InlineData(":0", "no-server", "", GlVerdict.Missing, "no X server answers at DISPLAY=:0")]
    [InlineData(":0", "no-glx", "", GlVerdict.Missing, "does not offer GLX")]
    [InlineData(":0", "no-gl", "", GlVerdict.Missing, "no OpenGL library")]
    public void DecidesFromTheDisplayTheLibrariesAndTheEnvironment(string display, string machine, string variable, GlVerdict expected, string? why)
    {
        var missing = new HashSet<string>(StringComparer.Ordinal) { "libGLX_nvidia.so.0" };
        switch (machine)
        {
            case "nvidia":
                missing.Clear();
                missing.Add("libGLX_mesa.so.0");
                break;
            case "no-x11":
                missing.Add("libX11.so.6");
                break;
            case "no-gl":
                missing.UnionWith(["libGLX.so.0", "libGL.so.1"]);
                break;
        }

        var probes = new GlProbes(
            name => !missing.Contains(name),
            _ => machine switch { "no-server" => null, "no-glx" => false, _ => true },
            () => machine != "no-dri");

        var verdict = GlCheck.Check(display, name => name == variable ? "/somewhere" : null, probes, out var line);

        Assert.Equal(expected, verdict);
        if (why is null)
        {
            Assert.Null(line);
        }
        else
        {
            Assert.Contains(why, line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ThisMachinesProbesAnswerForItsOwnLibraries()
    {
        // libc is always there; a made-up name never is.
        Assert.True(GlCheck.Machine.CanLoad("libc.so.6"));
        Assert.False(GlCheck.Machine.CanLoad("libbrindlecove-nothing.so.9"));
    }
}
