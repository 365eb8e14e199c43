namespace Desktop.Audio;

/// <summary>
/// Mixes the music and the effects into the device's buffer. The device's own thread calls <see cref="Mix"/>
/// whenever it wants samples, so nothing the game thread does (a long frame, a stall) can starve it: the
/// game thread only posts effects and volumes, which the next call picks up. Once built, nothing here
/// allocates, locks or waits.
/// </summary>
internal sealed class AudioMixer
{
    /// <summary>Effects sounding at once; the board keeps each kind to a few, so this is never the limit in play.</summary>
    public const int Voices = 32;

    // Frames mixed in one go into the float scratch; a longer request is mixed in blocks.
    private const int Block = 1024;

    // A volume change is spread over one block instead of jumping, which would click.
    private readonly float[] _scratch = new float[Block];
    private readonly short[][] _effects;
    private readonly EffectQueue _queue = new();
    private readonly Voice[] _voices = new Voice[Voices];
    private short[]? _music;
    private int _musicPosition;
    private float _effectsVolume;
    private float _musicVolume;
    private float _effectsGain;
    private float _musicGain;
    private long _framesMixed;
    private long _framesBeforeMusic = -1;
    private long _dropped;

    /// <param name="effects">Every effect's samples, indexed by kind, at the rate the device is opened with.</param>
    public AudioMixer(short[][] effects)
    {
        _effects = effects;
        for (var i = 0; i < _voices.Length; i++)
        {
            _voices[i].Kind = -1;
        }
    }

    /// <summary>Frames handed to the device so far.</summary>
    public long FramesMixed => Volatile.Read(ref _framesMixed);

    /// <summary>Frames handed out before the music was set: silence between effects, which a player hears as a gap.</summary>
    public long FramesBeforeMusic => Volatile.Read(ref _framesBeforeMusic) is var before and >= 0 ? before : FramesMixed;

    /// <summary>Effects dropped because the queue to the mixer was full.</summary>
    public long Dropped => Volatile.Read(ref _dropped);

    /// <summary>Where the music plays in its pass, in frames.</summary>
    public int MusicPosition => Volatile.Read(ref _musicPosition);

    /// <summary>The music to loop, once made (on a worker); until then effects play alone.</summary>
    public void SetMusic(short[] pass)
    {
        if (pass.Length == 0)
        {
            throw new ArgumentException("the music has no samples", nameof(pass));
        }

        Volatile.Write(ref _music, pass);
    }

    /// <summary>From the game thread: the effects' and the music's loudness, each 0 to 1.</summary>
    public void SetVolumes(float effects, float music)
    {
        Volatile.Write(ref _effectsVolume, effects);
        Volatile.Write(ref _musicVolume, music);
    }

    /// <summary>From the game thread: starts <paramref name="kind"/> at <paramref name="pitch"/> with the next samples mixed.</summary>
    public void Play(SoundKind kind, float pitch)
    {
        if (!_queue.TryPost(kind, pitch))
        {
            Interlocked.Increment(ref _dropped);
        }
    }

    /// <summary>From the device's thread: fills <paramref name="output"/> with the next samples.</summary>
    public void Mix(Span<short> output)
    {
        while (_queue.TryTake(out var kind, out var pitch))
        {
            Start((int)kind, pitch);
        }

        if (_framesBeforeMusic < 0 && Volatile.Read(ref _music) is not null)
        {
            Volatile.Write(ref _framesBeforeMusic, _framesMixed);
        }

        for (var done = 0; done < output.Length; done += Block)
        {
            var block = output.Slice(done, Math.Min(Block, output.Length - done));
            MixBlock(block);
            Volatile.Write(ref _framesMixed, _framesMixed + block.Length);
        }
    }

    private void MixBlock(Span<short> output)
    {
        if (_framesMixed == 0)
        {
            // Nothing heard yet: the volumes hold from the first sample, with no glide in from silence.
            _musicGain = Volatile.Read(ref _musicVolume);
            _effectsGain = Volatile.Read(ref _effectsVolume);
        }

        var mix = _scratch.AsSpan(0, output.Length);
        mix.Clear();
        var musicTo = Volatile.Read(ref _musicVolume);
        if (Volatile.Read(ref _music) is { } music)
        {
            AddMusic(mix, music, _musicGain, musicTo);
        }

        _musicGain = musicTo;
        var effectsTo = Volatile.Read(ref _effectsVolume);
        for (var v = 0; v < _voices.Length; v++)
        {
            if (_voices[v].Kind >= 0)
            {
                AddVoice(mix, ref _voices[v], _effectsGain, effectsTo);
            }
        }

        _effectsGain = effectsTo;
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = (short)Math.Clamp(MathF.Round(mix[i]), short.MinValue, short.MaxValue);
        }
    }

    private void AddMusic(Span<float> mix, short[] music, float from, float to)
    {
        var position = _musicPosition % music.Length;
        var step = (to - from) / mix.Length;
        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] += music[position] * (from + (step * i));
            if (++position == music.Length)
            {
                position = 0;
            }
        }

        Volatile.Write(ref _musicPosition, position);
    }

    private void AddVoice(Span<float> mix, ref Voice voice, float from, float to)
    {
        var samples = _effects[voice.Kind];
        var last = samples.Length - 1;
        var step = (to - from) / mix.Length;
        for (var i = 0; i < mix.Length; i++)
        {
            var at = (int)voice.Position;
            if (at >= last)
            {
                voice.Kind = -1;
                return;
            }

            // A pitch other than one reads between samples: the line between the two neighbours.
            var frac = (float)(voice.Position - at);
            var sample = samples[at] + ((samples[at + 1] - samples[at]) * frac);
            mix[i] += sample * (from + (step * i));
            voice.Position += voice.Step;
        }
    }

    private void Start(int kind, float pitch)
    {
        // A free voice, else the one of this kind (or, failing that, any) that has sounded longest.
        var pick = -1;
        var oldest = -1;
        for (var v = 0; v < _voices.Length; v++)
        {
            if (_voices[v].Kind < 0)
            {
                pick = v;
                break;
            }

            if (_voices[v].Kind == kind && (oldest < 0 || _voices[v].Position > _voices[oldest].Position))
            {
                oldest = v;
            }
        }

        pick = pick >= 0 ? pick : oldest >= 0 ? oldest : 0;
        _voices[pick] = new Voice { Kind = kind, Position = 0, Step = pitch > 0 ? pitch : 1f };
    }

    private struct Voice
    {
        /// <summary>The sound kind playing, or −1 for a free voice.</summary>
        public int Kind;
        public double Position;
        public float Step;
    }
}
