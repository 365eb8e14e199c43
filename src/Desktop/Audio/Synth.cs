namespace Desktop.Audio;

/// <summary>
/// Renders tones into 16-bit mono samples. Everything the game hears is made here at start, from code:
/// no sound file is read. Deterministic (the noise has a fixed seed), so a sound is the same every run.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44_100;

    /// <summary>The shortest attack any tone may have: a faster rise is heard as a click.</summary>
    public const float MinAttack = 0.005f;

    /// <summary>The loudest sample any effect may reach, as a share of full scale (about −1 dB).</summary>
    public const float PeakLimit = 0.89f;

    /// <summary>
    /// Adds <paramref name="tone"/> into <paramref name="mix"/>, sample by sample. With <paramref name="wrap"/>,
    /// what rings past the end sounds again from the start, as a loop plays it.
    /// </summary>
    public static void Add(float[] mix, Tone tone, ref uint noise, bool wrap = false)
    {
        var first = (int)(tone.Start * SampleRate);
        var count = (int)(tone.Length * SampleRate);
        var attack = Math.Max(MinAttack, tone.Attack);
        var phase = 0.0;
        var glides = tone.From != tone.To;
        // Exponential glide and decay as running products: equal steps in pitch, not in hertz.
        var glide = glides && count > 1 ? MathF.Pow(tone.To / tone.From, 1f / (count - 1)) : 1f;
        var fallStep = tone.Decay > 0 ? MathF.Exp(-1f / (tone.Decay * SampleRate)) : 1f;
        var attackSamples = (int)(attack * SampleRate);
        var tailSamples = (int)(0.005f * SampleRate);
        var freq = tone.From;
        var fall = 1f;
        for (var i = 0; i < count; i++)
        {
            var at = first + i;
            if (at >= mix.Length)
            {
                if (!wrap)
                {
                    return;
                }

                at %= mix.Length;
            }

            var f = freq;
            if (tone.Vibrato > 0)
            {
                f *= 1f + (tone.Vibrato * MathF.Sin(2 * MathF.PI * 6f * i / SampleRate));
            }

            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            var rise = i < attackSamples ? (float)i / attackSamples : 1f;
            var tail = Math.Min(1f, (float)(count - i) / tailSamples);
            mix[at] += tone.Gain * rise * fall * tail * Oscillate(tone.Wave, (float)phase, ref noise);
            freq *= glide;
            if (i >= attackSamples)
            {
                fall *= fallStep;
            }
        }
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

        return Scaled(mix, loudest > 0 ? peak / loudest : 0f);
    }

    /// <summary>
    /// The mix scaled to a loudness: its RMS over its whole length at <paramref name="rmsDb"/> dB of full
    /// scale, unless that would lift its loudest sample over <see cref="PeakLimit"/>, which then sets the gain.
    /// </summary>
    public static short[] ToSamplesAtLoudness(float[] mix, float rmsDb)
    {
        var loudest = 0f;
        var power = 0.0;
        foreach (var v in mix)
        {
            loudest = Math.Max(loudest, MathF.Abs(v));
            power += v * v;
        }

        if (loudest == 0)
        {
            return new short[mix.Length];
        }

        var rms = Math.Sqrt(power / mix.Length);
        var gain = (float)(Math.Pow(10, rmsDb / 20) / rms);
        return Scaled(mix, Math.Min(gain, PeakLimit / loudest));
    }

    /// <summary>A note's frequency from its MIDI number (69 is A at 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static short[] Scaled(float[] mix, float gain)
    {
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * gain * short.MaxValue), short.MinValue, short.MaxValue);
        }

        return samples;
    }

    private static float NextNoise(ref uint state)
    {
        // xorshift32: cheap, and the same noise every run.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }
}
