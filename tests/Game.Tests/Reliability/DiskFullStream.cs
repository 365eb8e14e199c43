/*
 * Wraps a real file and lets only the first <c>room</c> bytes through. The remaining count lives
 * in one field that each write lowers, so the limit holds over the stream's whole life, not per
 * call.
 */
namespace Game.Tests.Reliability;

/// <summary>A file stream on a disk that fills up after <c>room</c> bytes: the next write fails as a full disk does.</summary>
internal sealed class DiskFullStream(string path, int room) : Stream
{
    /// <summary>
    /// FileMode.Create empties a file already at the path as soon as the stream is constructed.
    /// </summary>
    private readonly FileStream _file = new(path, FileMode.Create, FileAccess.Write);
    private int _room = room;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _file.Length;

    public override long Position
    {
        get => _file.Position;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // With room 10, a write of 8 leaves 2; a following write of 5 stores 2 bytes and then
        // throws. An exact fit does not throw.
        var fits = Math.Min(_room, buffer.Length);
        _file.Write(buffer[..fits]);
        _room -= fits;
        if (fits < buffer.Length)
        {
            throw new IOException("No space left on device");
        }
    }

    public override void Flush() => _file.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _file.Dispose();
        }

        base.Dispose(disposing);
    }
}
