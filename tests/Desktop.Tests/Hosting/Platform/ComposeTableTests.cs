using Desktop.Hosting.Platform;
namespace Desktop.Tests.Hosting.Platform;

/// <summary>The compose table Xlib reads as the window opens: empty, unless the player chose one.</summary>
public sealed class ComposeTableTests
{
    [Theory]
    // Nothing chosen: the empty table spares the window's start the locale's table.
    [InlineData(true, null, ComposeTable.Empty)]
    [InlineData(true, "", ComposeTable.Empty)]
    // A player's own table stands.
    [InlineData(true, "/home/player/.XCompose", null)]
    // No Xlib (Windows, macOS): nothing to set.
    [InlineData(false, null, null)]
    public void SetsTheEmptyTableOnlyWhereXlibReadsOneAndThePlayerChoseNone(bool x11, string? current, string? expected)
    {
        Assert.Equal(expected, ComposeTable.Choice(x11, current));
    }

    [Fact]
    public void TheEmptyTableReadsAsNothing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.Empty(File.ReadAllBytes(ComposeTable.Empty));
    }
}
