using System.Text;
using Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

public sealed class DrawListTests
{
    [Fact]
    public void StoredTextsKeepTheirBytesWhenTheStoreGrowsUnderThem()
    {
        var list = new DrawList();
        var first = list.Store("×", out var firstBuffer);
        // Enough text to outgrow the store several times over within one frame.
        for (var i = 0; i < 2000; i++)
        {
            list.Store("Merge two of a kind", out _);
        }

        var last = list.Store("$1.2k", out var lastBuffer);

        Assert.Equal("×", Drawn(firstBuffer, first));
        Assert.Equal("$1.2k", Drawn(lastBuffer, last));
    }

    [Fact]
    public void ThePrimerTakesEveryMeshLookAndScreenCallOnceAndDrawsNothingVisible()
    {
        var primer = FramePainter.Primer(default(Font));

        Assert.True(primer.HasCamera);
        // Flat twice: a plain flat mesh and a face dot, which takes the dot batch's path. Lit twice: the cube
        // takes the lighting for flat faces, the dot's sphere the one for normals that vary.
        Assert.All(Enum.GetValues<MeshLook>(), look => Assert.Equal(look is MeshLook.Flat or MeshLook.Lit ? 2 : 1, primer.Count(look)));
        Assert.All([MeshLook.Flat, MeshLook.Lit], look => Assert.Contains(primer.Meshes.ToArray(), d => d.Look == look && d.Mesh == ShapeLibrary.DotMesh));
        Assert.Contains(primer.Meshes.ToArray(), d => d.Look == MeshLook.Lit && d.Mesh == 0);
        Assert.All(Enum.GetValues<ScreenDrawKind>(), kind => Assert.Equal(1, primer.Count(kind)));
        foreach (var draw in primer.Meshes.ToArray())
        {
            Assert.True(draw.Mesh < 0 || (draw.Transform == default && draw.Color.A == 0), $"{draw.Look} would leave pixels");
        }

        Assert.All(primer.Screen.ToArray(), draw => Assert.Equal(0, draw.Color.A));
    }

    private static string Drawn(byte[] buffer, int start)
    {
        var end = Array.IndexOf(buffer, (byte)0, start);
        Assert.True(end >= start, "no NUL after the text");
        return Encoding.UTF8.GetString(buffer, start, end - start);
    }
}
