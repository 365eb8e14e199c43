using Engine.Saving;
using Microsoft.Win32.SafeHandles;

namespace Game.Tests.Reliability;

/// <summary>A disk that fills up after <c>room</c> bytes of a temporary file: the rest of the write fails as a
/// full disk does, leaving what fitted. Given <c>only</c>, just that file's writes find the disk full.</summary>
internal sealed class FullDisk(int room, string? only = null) : DiskSteps
{
    private bool _full;

    public override SafeFileHandle CreateTemp(string path)
    {
        // Writes come one at a time (one writer thread, or the game's): the file being written is this one.
        _full = only is null || Path.GetFileName(path).StartsWith(only + ".", StringComparison.Ordinal);
        return base.CreateTemp(path);
    }

    public override void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes)
    {
        var fits = _full ? Math.Min(room, bytes.Length) : bytes.Length;
        base.Write(file, bytes[..fits]);
        if (fits < bytes.Length)
        {
            throw new IOException("No space left on device");
        }
    }
}
