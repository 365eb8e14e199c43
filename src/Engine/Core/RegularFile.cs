using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>
/// Reads files that are plain files on disk. A path that is a FIFO would block the reader until someone
/// writes to it, and a device (a link to /dev/zero) never ends; neither is read, and no file is read past
/// its limit whatever length it reports.
/// </summary>
public static class RegularFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;

    private static bool _statxMissing;

    /// <summary>What <paramref name="path"/> is when it is there but not a regular file (after following
    /// links): "a FIFO", "a character device", "a block device", "a socket" or "a directory"; otherwise null.</summary>
    public static string? WhatElse(string path)
    {
        if (Directory.Exists(path))
        {
            return "a directory";
        }

        var mode = FileType(path);
        return mode switch
        {
            null or 0x8000 => null,
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a directory",
            _ => "not a regular file",
        };
    }

    /// <summary>The bytes of <paramref name="path"/>, at most <paramref name="limit"/> + 1 of them (so a caller
    /// sees that it is too long without reading all of it). Throws <see cref="IOException"/> for a path that is
    /// not a regular file, and what opening the file throws.</summary>
    public static byte[] Read(string path, long limit)
    {
        if (WhatElse(path) is { } what)
        {
            throw new IOException($"{path} is {what}, not a regular file");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var cap = (int)Math.Min(limit + 1, Array.MaxLength);
        var buffer = new byte[(int)Math.Min(cap, 64 * 1024)];
        var count = 0;
        while (count < cap)
        {
            if (count == buffer.Length)
            {
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, cap));
            }

            var read = stream.Read(buffer, count, buffer.Length - count);
            if (read == 0)
            {
                break;
            }

            count += read;
        }

        Array.Resize(ref buffer, count);
        return buffer;
    }

    /// <summary>The file-type bits of the path's mode (links followed), or null when they cannot be learned
    /// (another system, or the path is not there).</summary>
    private static int? FileType(string path)
    {
        if (!OperatingSystem.IsLinux() || _statxMissing)
        {
            return null;
        }

        // statx's buffer has one layout on every Linux architecture, unlike stat's.
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
            {
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _statxMissing = true;
            return null;
        }

        return BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
    }

    [DllImport("libc.so.6", EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
