namespace Desktop.Audio;

/// <summary>
/// Renders tones into 16-bit mono samples. Everything the game hears is made here at start, from code:
/// no sound file is read. Deterministic (the noise has a fixed seed), so a sound is the same every run.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44_100;

    /// <summary>Peak level every effect is brought to, as a share of full scale (about −3 dB).</summary>
    public const float EffectPeak = 0.7f;

    /// <summary>Adds <paramref name="tone"/> into <paramref name="mix"/>, sample by sample.</summary>
    public static void Add(float[] mix, Tone tone, ref uint noise)
    {
        var first = (int)(tone.Start * SampleRate);
        var count = (int)(tone.Length * SampleRate);
        var phase = 0.0;
        var glides = tone.From != tone.To;
        for (var i = 0; i < count && first + i < mix.Length; i++)
        {
            var t = (float)i / SampleRate;
            // Exponential glide: equal steps in pitch, not in hertz.
            var freq = glides ? tone.From * MathF.Pow(tone.To / tone.From, count > 1 ? (float)i / (count - 1) : 0f) : tone.From;
            if (tone.Vibrato > 0)
            {
                freq *= 1f + (tone.Vibrato * MathF.Sin(2 * MathF.PI * 6f * t));
            }

            phase += freq / SampleRate;
            phase -= Math.Floor(phase);
            mix[first + i] += tone.Gain * Envelope(t, tone.Length, tone.Attack, tone.Decay) * Oscillate(tone.Wave, (float)phase, ref noise);
        }
    }

    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>, faded to 0 over the last 5 ms.</summary>
    public static float Envelope(float t, float length, float attack, float decay)
    {
        var rise = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        var fall = decay > 0 ? MathF.Exp(-Math.Max(0, t - attack) / decay) : 1f;
        var tail = Math.Clamp((length - t) / 0.005f, 0f, 1f);
        return rise * fall * tail;
    }

    public static float Oscillate(Waveform wave, float phase, ref uint noise) => wave switch
    {
        Waveform.Sine => MathF.Sin(2 * MathF.PI * phase),
        Waveform.Triangle => phase < 0.5f ? (4 * phase) - 1 : 3 - (4 * phase),
        // A softened square: the harsh edges of a pure one buzz on small speakers.
        Waveform.Square => MathF.Tanh(4f * MathF.Sin(2 * MathF.PI * phase)) * 0.8f,
        Waveform.Saw => (2 * phase) - 1,
        Waveform.Noise => NextNoise(ref noise),
        _ => 0f,
    };

    /// <summary>The mix scaled so its loudest sample is <paramref name="peak"/> of full scale, as 16-bit samples.</summary>
    public static short[] ToSamples(float[] mix, float peak)
    {
        var loudest = 0f;
        foreach (var v in mix)
        {
            loudest = Math.Max(loudest, MathF.Abs(v));
        }

        var gain = loudest > 0 ? peak / loudest : 0f;
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * gain * short.MaxValue), short.MinValue, short.MaxValue);
        }

        return samples;
    }

    /// <summary>A note's frequency from its MIDI number (69 is A at 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float NextNoise(ref uint state)
    {
        // xorshift32: cheap, and the same noise every run.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }
}
