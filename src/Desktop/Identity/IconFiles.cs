using System.Buffers.Binary;
using Raylib_cs;

namespace Desktop.Identity;

/// <summary>
/// --export-icons DIR: the icon as PNGs at every size (brindlecove-N.png), a Windows .ico and a macOS .icns,
/// for the packages. Both containers hold PNGs, which every Windows since Vista and every macOS reads.
/// </summary>
public static class IconFiles
{
    public const string Name = "brindlecove";

    /// <summary>Writes the files and names each on <paramref name="output"/>; 0, or 1 when the folder cannot be written.</summary>
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var pngs = new Dictionary<int, byte[]>();
            foreach (var size in IconPicture.Sizes)
            {
                pngs[size] = Png(size);
                Write(Path.Combine(folder, $"{Name}-{size}.png"), pngs[size], output);
            }

            Write(Path.Combine(folder, Name + ".ico"), Ico(pngs), output);
            Write(Path.Combine(folder, Name + ".icns"), Icns(pngs), output);
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Brindlecove cannot write the icons to {folder}: {ex.Message}");
            return 1;
        }
    }

    /// <summary>The icon at <paramref name="size"/> as the bytes of a PNG file.</summary>
    public static unsafe byte[] Png(int size)
    {
        var image = IconImage.Make(size);
        try
        {
            var length = 0;
            fixed (byte* type = ".png\0"u8)
            {
                var data = Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
                if (data == null)
                {
                    throw new IOException("the PNG encoder returned nothing");
                }

                var bytes = new ReadOnlySpan<byte>(data, length).ToArray();
                Raylib.MemFree(data);
                return bytes;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A Windows icon file: a directory of entries, each a whole PNG (256 is written as 0).</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var sizes = pngs.Keys.Order().ToArray();
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Length);
        var offset = 6 + (16 * sizes.Length);
        foreach (var size in sizes)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[size].Length);
            w.Write(offset);
            offset += pngs[size].Length;
        }

        foreach (var size in sizes)
        {
            w.Write(pngs[size]);
        }

        w.Flush();
        return stream.ToArray();
    }

    /// <summary>A macOS icon file: big-endian "icns" chunks, one PNG each, for the sizes it has names for.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var types = new (int Size, string Type)[] { (16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08") };
        var chunks = types.Where(t => pngs.ContainsKey(t.Size)).Select(t => (t.Type, Data: pngs[t.Size])).ToList();
        var total = 8 + chunks.Sum(c => 8 + c.Data.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        var at = 8;
        foreach (var (type, data) in chunks)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(bytes, at + 8);
            at += 8 + data.Length;
        }

        return bytes;
    }

    private static void Write(string path, byte[] bytes, TextWriter output)
    {
        File.WriteAllBytes(path, bytes);
        output.WriteLine($"{Path.GetFileName(path)}: {bytes.Length} bytes");
    }
}
