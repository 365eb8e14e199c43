/*
 * Draws the icon in memory and checks sample pixels, then runs the launcher's icon export into a
 * temporary folder and reads the files back byte by byte. Pixel and PngSize turn raw bytes into
 * colours and sizes, so the tests can speak in shares of the picture and in widths. The export
 * test goes in order: the PNG files fill a dictionary by size, and the ICO entries are then
 * compared with that dictionary. The ICNS file is checked only for its header, its chunk types and
 * the first byte of the data in them.
 */
using System.Buffers.Binary;
using Desktop.Hosting.Launch;
using Desktop.Identity;
using Desktop.Tests.Support;

namespace Desktop.Tests.Identity;

/// <summary>The icon reads as the game's burger at every size, and its files are what Windows and macOS expect.</summary>
public sealed class IconTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void TheIconIsARoundTileWithAToastyBunAboveADarkPatty(int size)
    {
        var pixels = IconPicture.Draw(size);

        // Four bytes a pixel, rows without padding: size 16 gives 16 * 16 * 4 = 1024 bytes. Pixel
        // relies on this layout.
        Assert.Equal(size * size * 4, pixels.Length);
        // Outside the round tile it is see-through; its middle is solid.
        Assert.Equal(0, Pixel(pixels, size, 0.02, 0.02).A);
        Assert.Equal(0, Pixel(pixels, size, 0.98, 0.98).A);
        Assert.Equal(255, Pixel(pixels, size, 0.5, 0.5).A);
        // Top bun: warm (red over blue); patty: dark; the tile near its rim: the trim's green-blue.
        var bun = Pixel(pixels, size, 0.55, 0.38);
        // The colours are tested as ranges, since the same relative point falls on a different
        // part of the drawing at 16 and at 256 pixels.
        Assert.True(bun.R > 180 && bun.R > bun.B + 60, $"bun {bun}");
        var patty = Pixel(pixels, size, 0.5, 0.59);
        Assert.True(patty.R + patty.G + patty.B < 300, $"patty {patty}");
        var tile = Pixel(pixels, size, 0.5, 0.12);
        Assert.True(tile.G > tile.R && tile.A == 255, $"tile {tile}");
    }

    [Fact]
    public void SoftEdgesLeavePartlySeeThroughPixelsOnTheTilesRim()
    {
        var pixels = IconPicture.Draw(64);

        // The alpha is the fourth byte of a pixel, hence the + 3. All 4096 pixels are counted, not
        // just those near the rim, so the range below is wide.
        var partial = Enumerable.Range(0, 64 * 64).Count(i => pixels[(i * 4) + 3] is > 0 and < 255);

        Assert.InRange(partial, 60, 600);
    }

    [Fact]
    public void ExportWritesAPngPerSizeAnIcoAndAnIcnsThatHoldThem()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = Launcher.Run(["--export-icons", _folder.Path], new HostHooks(), output, errors);

        // The launcher's error text is the failure message, so a failed export tells its own
        // reason.
        Assert.True(code == 0, errors.ToString());
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in IconPicture.Sizes)
        {
            var png = File.ReadAllBytes(_folder.File($"brindlecove-{size}.png"));
            Assert.Equal((size, size), PngSize(png));
            pngs[size] = png;
        }

        Assert.Contains(16, pngs.Keys);
        Assert.Contains(256, pngs.Keys);

        var ico = File.ReadAllBytes(_folder.File("brindlecove.ico"));
        // An ICO starts with two reserved bytes, then the type at 2 (1 means icon) and the number
        // of entries at 4, all little-endian.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(pngs.Count, count);
        for (var i = 0; i < count; i++)
        {
            // The entries follow the 6-byte header, 16 bytes apiece: entry 2 starts at 6 + 32 =
            // 38.
            var entry = ico.AsSpan(6 + (16 * i));
            // The width is a single byte, which cannot hold 256, so the format writes 0 for it.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(pngs[size], ico.AsSpan(offset, length).ToArray());
        }

        var icns = File.ReadAllBytes(_folder.File("brindlecove.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // A chunk is a 4-byte type, a 4-byte big-endian length and the data. The length includes
        // those 8 bytes, so adding it lands on the next type; the first chunk follows the file's
        // own 8-byte header.
        for (var at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
        {
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal((byte)0x89, icns[at + 8]);
        }

        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08"], types);
    }

    private static (byte R, byte G, byte B, byte A) Pixel(byte[] pixels, int size, double x, double y)
    {
        // Shares of the picture are cut down to whole pixels. At size 16, (0.55, 0.38) is column
        // 8, row 6, so the byte index is (6 * 16 + 8) * 4 = 416. Both shares must stay below 1 to
        // remain inside the picture.
        var at = (((int)(y * size) * size) + (int)(x * size)) * 4;
        return (pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]);
    }

    private static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // After the 8-byte signature come the IHDR chunk's length and name, 4 bytes each, so the
        // width stands at 16 and the height at 20, big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
