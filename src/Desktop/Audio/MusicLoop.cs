namespace Desktop.Audio;

/// <summary>
/// The background music: four sections of 16 bars in C major at 100 beats a minute (about 2.5 minutes
/// before it repeats). The tune, the tune again with a second voice a third below and a busier kit, a
/// middle section of its own over other chords with a half-time kit, and the tune once more, whose last
/// bar turns to G and walks up into the first note. A triangle or sine lead over a soft chord pad, a
/// plucked bass on the chord roots and fifths, a light kit. Notes ringing past the end sound on at the
/// start, so the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    public const int BeatsPerMinute = 100;
    public const int BarsPerSection = 16;
    public const int BeatsPerBar = 4;

    /// <summary>Peak level of one pass, as a share of full scale; the mixer's volume sets how loud it plays.</summary>
    public const float Peak = 0.8f;

    private const float Eighth = 60f / BeatsPerMinute / 2;
    private const float BarSeconds = BeatsPerBar * 2 * Eighth;
    private const int Hold = 0;
    private const int Rest = -1;

    // Chord roots per bar (MIDI, bass octave) and whether the chord is minor.
    private static readonly (int Root, bool Minor)[] Verse =
    [
        (48, false), (45, true), (41, false), (43, false),
        (48, false), (45, true), (41, false), (43, false),
        (41, false), (43, false), (40, true), (45, true),
        (41, false), (43, false), (48, false), (48, false),
    ];

    // The last verse ends on G, which leads back into the C of the first bar.
    private static readonly (int Root, bool Minor)[] LastVerse =
    [
        (48, false), (45, true), (41, false), (43, false),
        (48, false), (45, true), (41, false), (43, false),
        (41, false), (43, false), (40, true), (45, true),
        (41, false), (43, false), (48, false), (43, false),
    ];

    private static readonly (int Root, bool Minor)[] Middle =
    [
        (45, true), (41, false), (48, false), (43, false),
        (45, true), (41, false), (48, false), (43, false),
        (38, true), (40, true), (41, false), (43, false),
        (38, true), (40, true), (41, false), (43, false),
    ];

    // The lead, eight eighths a bar: a MIDI note, Hold to keep sounding, Rest for silence.
    private static readonly int[] Tune =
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

    // The tune's last bar, walking up over G to the first note of the loop.
    private static readonly int[] LastBar = [74, Hold, 71, Hold, 72, Hold, 74, 74];

    private static readonly int[] MiddleTune =
    [
        81, Hold, 84, Hold, 81, 79, 76, Hold,
        77, Hold, 81, Hold, 84, Hold, 81, 77,
        79, Hold, 76, Hold, 72, Hold, 76, 79,
        74, Hold, Hold, Hold, 79, Hold, 77, 76,
        76, Hold, 81, Hold, 84, Hold, 83, 81,
        77, Hold, 84, Hold, 81, Hold, 77, Hold,
        76, 79, 84, Hold, 79, Hold, 76, Hold,
        74, Hold, Hold, Hold, Rest, Rest, 74, 76,
        77, Hold, 74, Hold, 69, Hold, 74, 77,
        79, Hold, 76, Hold, 71, Hold, 76, 79,
        81, Hold, 77, Hold, 72, Hold, 77, 81,
        83, Hold, 79, Hold, 74, Hold, 79, 83,
        86, Hold, 84, Hold, 81, Hold, 77, Hold,
        83, Hold, 79, Hold, 76, Hold, 79, Hold,
        81, Hold, 84, Hold, 81, Hold, 77, Hold,
        79, Hold, Hold, Hold, 74, Hold, 79, Hold,
    ];

    private static readonly Section[] Sections =
    [
        new(Verse, Tune, Waveform.Triangle, Kit.Straight, Harmony: false),
        new(Verse, Tune, Waveform.Triangle, Kit.Busy, Harmony: true),
        new(Middle, MiddleTune, Waveform.Sine, Kit.HalfTime, Harmony: false),
        new(LastVerse, [.. Tune[..^8], .. LastBar], Waveform.Triangle, Kit.Straight, Harmony: false),
    ];

    // The C major scale, for the second voice a third (two scale steps) under the tune.
    private static readonly int[] Scale = [0, 2, 4, 5, 7, 9, 11];

    private enum Kit
    {
        Straight,
        Busy,
        HalfTime,
    }

    public static int Bars => Sections.Length * BarsPerSection;

    /// <summary>How long one pass lasts before the music repeats.</summary>
    public static float Seconds => Bars * BarSeconds;

    /// <summary>One pass of the music as 16-bit mono samples at <see cref="Synth.SampleRate"/>.</summary>
    public static short[] MakeOnePass()
    {
        var mix = new float[(int)MathF.Round(Seconds * Synth.SampleRate)];
        var noise = 0x2545F491u;
        for (var s = 0; s < Sections.Length; s++)
        {
            var section = Sections[s];
            var sectionStart = s * BarsPerSection * BarSeconds;
            for (var bar = 0; bar < BarsPerSection; bar++)
            {
                var start = sectionStart + (bar * BarSeconds);
                var (root, minor) = section.Chords[bar];
                AddChord(mix, root, minor, start, section.Lead == Waveform.Sine ? Waveform.Triangle : Waveform.Sine, ref noise);
                AddBass(mix, root, start, ref noise);
                AddDrums(mix, section.Kit, fill: s == Sections.Length - 1 && bar == BarsPerSection - 1, start, ref noise);
            }

            AddMelody(mix, section.Melody, section.Lead, sectionStart, 0.34f, ref noise);
            if (s == Sections.Length - 1)
            {
                AddSwell(mix, section.Chords[^1].Root, sectionStart + ((BarsPerSection - 1) * BarSeconds), ref noise);
            }

            if (section.Harmony)
            {
                AddMelody(mix, Under(section.Melody), Waveform.Sine, sectionStart, 0.16f, ref noise);
            }
        }

        return Synth.ToSamples(mix, Peak);
    }

    private static void AddMelody(float[] mix, int[] melody, Waveform lead, float sectionStart, float gain, ref uint noise)
    {
        for (var i = 0; i < melody.Length; i++)
        {
            if (melody[i] <= 0)
            {
                continue;
            }

            var held = 1;
            while (i + held < melody.Length && melody[i + held] == Hold)
            {
                held++;
            }

            var length = held * Eighth;
            var f = Synth.Note(melody[i]);
            var at = sectionStart + (i * Eighth);
            Synth.Add(mix, new Tone(lead, f, f, at, length, 0.01f, 0.35f, gain, Vibrato: 0.004f), ref noise, wrap: true);
            Synth.Add(mix, new Tone(Waveform.Sine, f * 2, f * 2, at, length, 0.01f, 0.15f, gain * 0.18f), ref noise, wrap: true);
        }
    }

    // The tune moved two steps down the scale: thirds under it, in the key.
    private static int[] Under(int[] melody)
    {
        var under = new int[melody.Length];
        for (var i = 0; i < melody.Length; i++)
        {
            if (melody[i] <= 0)
            {
                under[i] = melody[i];
                continue;
            }

            var octave = Math.DivRem(melody[i], 12, out var pitch);
            var step = Array.IndexOf(Scale, pitch);
            // A note outside the scale keeps a plain minor third under it.
            under[i] = step < 0 ? melody[i] - 3 : (octave * 12) + Scale[(step + 5) % 7] - (step < 2 ? 12 : 0);
        }

        return under;
    }

    private static void AddChord(float[] mix, int root, bool minor, float start, Waveform wave, ref uint noise)
    {
        int[] steps = [0, minor ? 3 : 4, 7];
        foreach (var step in steps)
        {
            var f = Synth.Note(root + 24 + step);
            // Each chord rings a little into the next bar, and the last one into the first.
            Synth.Add(mix, new Tone(wave, f, f, start, BarSeconds + 0.3f, 0.25f, 2.5f, wave == Waveform.Sine ? 0.07f : 0.05f), ref noise, wrap: true);
        }
    }

    // The last bar's chord grows through the bar and rings into the first beat: the end leads into the start.
    private static void AddSwell(float[] mix, int root, float start, ref uint noise)
    {
        int[] steps = [0, 4, 7];
        foreach (var step in steps)
        {
            var f = Synth.Note(root + 24 + step);
            Synth.Add(mix, new Tone(Waveform.Sine, f, f, start, BarSeconds + 0.25f, BarSeconds - 0.05f, 0.15f, 0.26f), ref noise, wrap: true);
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
            Synth.Add(mix, new Tone(Waveform.Triangle, f, f, t, Eighth * 1.8f, 0.006f, 0.18f, 0.42f), ref noise, wrap: true);
            Synth.Add(mix, new Tone(Waveform.Sine, f * 2, f * 2, t, Eighth, 0.006f, 0.05f, 0.08f), ref noise, wrap: true);
        }
    }

    private static void AddDrums(float[] mix, Kit kit, bool fill, float start, ref uint noise)
    {
        for (var eighth = 0; eighth < BeatsPerBar * 2; eighth++)
        {
            var t = start + (eighth * Eighth);
            var kick = kit == Kit.HalfTime ? eighth == 0 || eighth == 5 : eighth % 4 == 0 || ((kit == Kit.Busy || fill) && eighth == 7);
            var snare = kit == Kit.HalfTime ? eighth == 4 : eighth % 4 == 2 || (fill && eighth >= 5);
            if (kick)
            {
                Synth.Add(mix, new Tone(Waveform.Sine, 120, 45, t, 0.18f, 0.005f, 0.07f, 0.42f), ref noise, wrap: true);
            }

            if (snare)
            {
                var gain = fill && eighth >= 5 ? 0.07f + (0.02f * (eighth - 5)) : 0.13f;
                Synth.Add(mix, new Tone(Waveform.Noise, 1, 1, t, 0.14f, 0.005f, 0.05f, gain), ref noise, wrap: true);
                Synth.Add(mix, new Tone(Waveform.Sine, 200, 160, t, 0.08f, 0.005f, 0.03f, 0.15f), ref noise, wrap: true);
            }

            Synth.Add(mix, new Tone(Waveform.Noise, 1, 1, t, 0.04f, 0.005f, 0.008f, eighth % 2 == 0 ? 0.05f : 0.03f), ref noise, wrap: true);
            if (kit == Kit.Busy)
            {
                // Sixteenths between the eighths.
                Synth.Add(mix, new Tone(Waveform.Noise, 1, 1, t + (Eighth / 2), 0.03f, 0.005f, 0.006f, 0.02f), ref noise, wrap: true);
            }
        }
    }

    private readonly record struct Section((int Root, bool Minor)[] Chords, int[] Melody, Waveform Lead, Kit Kit, bool Harmony);
}
