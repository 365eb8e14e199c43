namespace Desktop.Audio;

/// <summary>
/// The background music: 16 bars in C major at 100 beats a minute (about 38 s), looped. A triangle lead
/// over a soft chord pad, a plucked bass on the chord roots and fifths, and a light kit (kick on one and
/// three, snare on two and four, hats on the eighths). The last bar breathes out, so the loop joins.
/// </summary>
internal static class MusicLoop
{
    public const int BeatsPerMinute = 100;
    public const int Bars = 16;
    public const int BeatsPerBar = 4;

    /// <summary>Peak level of one pass, as a share of full scale; the stream's volume sets how loud it plays.</summary>
    public const float Peak = 0.8f;

    private const float Eighth = 60f / BeatsPerMinute / 2;
    private const int Hold = 0;
    private const int Rest = -1;

    // Chord roots per bar (MIDI, bass octave) and whether the chord is minor: C Am F G ×2, F G Em Am, F G C C.
    private static readonly (int Root, bool Minor)[] Chords =
    [
        (48, false), (45, true), (41, false), (43, false),
        (48, false), (45, true), (41, false), (43, false),
        (41, false), (43, false), (40, true), (45, true),
        (41, false), (43, false), (48, false), (48, false),
    ];

    // The lead, eight eighths a bar: a MIDI note, Hold to keep sounding, Rest for silence.
    private static readonly int[] Melody =
    [
        76, Hold, 79, Hold, 76, 74, 72, Hold,
        72, Hold, 76, Hold, 81, Hold, 79, 76,
        77, Hold, 81, Hold, 84, Hold, 81, 77,
        79, Hold, Hold, Hold, 74, 76, 77, 74,
        76, Hold, 79, Hold, 84, Hold, 79, 76,
        81, Hold, 79, 76, 72, Hold, 76, Hold,
        77, 76, 77, 81, 79, Hold, 77, Hold,
        74, Hold, Hold, Hold, Rest, Rest, 79, Hold,
        81, Hold, 77, Hold, 72, Hold, 77, 81,
        83, Hold, 79, Hold, 74, Hold, 79, 83,
        84, Hold, 83, Hold, 79, Hold, 76, Hold,
        81, Hold, Hold, Hold, 76, 79, 81, Hold,
        77, Hold, 81, Hold, 84, Hold, 81, Hold,
        79, Hold, 83, Hold, 86, Hold, 83, 79,
        84, Hold, 79, Hold, 76, Hold, 79, Hold,
        72, Hold, Hold, Hold, Hold, Hold, Rest, Rest,
    ];

    public static float Seconds => Bars * BeatsPerBar * 60f / BeatsPerMinute;

    /// <summary>One pass of the loop as 16-bit mono samples at <see cref="Synth.SampleRate"/>.</summary>
    public static short[] MakeOnePass()
    {
        var mix = new float[(int)MathF.Round(Seconds * Synth.SampleRate)];
        var noise = 0x2545F491u;
        for (var bar = 0; bar < Bars; bar++)
        {
            var start = bar * BeatsPerBar * 2 * Eighth;
            AddChord(mix, bar, start, ref noise);
            AddBass(mix, Chords[bar].Root, start, ref noise);
            AddDrums(mix, bar, start, ref noise);
        }

        AddMelody(mix, ref noise);
        return Synth.ToSamples(mix, Peak);
    }

    private static void AddMelody(float[] mix, ref uint noise)
    {
        for (var i = 0; i < Melody.Length; i++)
        {
            if (Melody[i] <= 0)
            {
                continue;
            }

            var held = 1;
            while (i + held < Melody.Length && Melody[i + held] == Hold)
            {
                held++;
            }

            var length = held * Eighth;
            var f = Synth.Note(Melody[i]);
            Synth.Add(mix, new Tone(Waveform.Triangle, f, f, i * Eighth, length, 0.01f, 0.35f, 0.34f, Vibrato: 0.004f), ref noise);
            Synth.Add(mix, new Tone(Waveform.Sine, f * 2, f * 2, i * Eighth, length, 0.01f, 0.15f, 0.06f), ref noise);
        }
    }

    private static void AddChord(float[] mix, int bar, float start, ref uint noise)
    {
        var (root, minor) = Chords[bar];
        int[] steps = [0, minor ? 3 : 4, 7];
        foreach (var step in steps)
        {
            var f = Synth.Note(root + 24 + step);
            Synth.Add(mix, new Tone(Waveform.Sine, f, f, start, BeatsPerBar * 2 * Eighth, 0.25f, 2.5f, 0.07f), ref noise);
        }
    }

    private static void AddBass(float[] mix, int root, float start, ref uint noise)
    {
        // Root on one, again on the "and" of two, the fifth on three, the octave on four.
        (int Eighths, int Step)[] pattern = [(0, 0), (3, 0), (4, 7), (6, 12)];
        foreach (var (at, step) in pattern)
        {
            var f = Synth.Note(root + step);
            var t = start + (at * Eighth);
            Synth.Add(mix, new Tone(Waveform.Triangle, f, f, t, Eighth * 1.8f, 0.005f, 0.18f, 0.42f), ref noise);
            Synth.Add(mix, new Tone(Waveform.Square, f, f, t, Eighth, 0.003f, 0.05f, 0.06f), ref noise);
        }
    }

    private static void AddDrums(float[] mix, int bar, float start, ref uint noise)
    {
        for (var eighth = 0; eighth < BeatsPerBar * 2; eighth++)
        {
            var t = start + (eighth * Eighth);
            if (eighth % 4 == 0)
            {
                Synth.Add(mix, new Tone(Waveform.Sine, 120, 45, t, 0.18f, 0.002f, 0.07f, 0.5f), ref noise);
            }

            if (eighth % 4 == 2)
            {
                Synth.Add(mix, new Tone(Waveform.Noise, 1, 1, t, 0.14f, 0.001f, 0.05f, 0.16f), ref noise);
                Synth.Add(mix, new Tone(Waveform.Sine, 200, 160, t, 0.08f, 0.001f, 0.03f, 0.15f), ref noise);
            }

            // The hats rest in the loop's last bar, which breathes out into the next pass.
            if (bar < Bars - 1)
            {
                Synth.Add(mix, new Tone(Waveform.Noise, 1, 1, t, 0.03f, 0.001f, 0.008f, eighth % 2 == 0 ? 0.06f : 0.035f), ref noise);
            }
        }
    }
}
