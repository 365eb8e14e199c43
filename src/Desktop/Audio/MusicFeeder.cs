namespace Desktop.Audio;

/// <summary>Hands out one pass of the music chunk by chunk, starting over at its end, for as long as it is asked.</summary>
internal sealed class MusicFeeder
{
    private readonly short[] _pass;
    private int _position;

    public MusicFeeder(short[] pass)
    {
        if (pass.Length == 0)
        {
            throw new ArgumentException("the music has no samples", nameof(pass));
        }

        _pass = pass;
    }

    /// <summary>Where the next chunk starts in the pass, in samples.</summary>
    public int Position => _position;

    /// <summary>Fills <paramref name="chunk"/> with the next samples, wrapping round to the start of the pass.</summary>
    public void Fill(Span<short> chunk)
    {
        var written = 0;
        while (written < chunk.Length)
        {
            var take = Math.Min(chunk.Length - written, _pass.Length - _position);
            _pass.AsSpan(_position, take).CopyTo(chunk[written..]);
            written += take;
            _position = (_position + take) % _pass.Length;
        }
    }
}
