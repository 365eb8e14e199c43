namespace Desktop.Audio;

/// <summary>
/// The recipe of every effect: each its own timbre and envelope, all between 40 and 400 ms. Bright and
/// rising for good things (spawn, pick-up, merge, payment, purchase, a goal, a new board), low, round and falling for bad ones
/// (refused merge, angry customer, purchase denied), which are never louder than the rewards.
/// </summary>
internal static class EffectSounds
{
    public static IReadOnlyList<SoundKind> All { get; } = Enum.GetValues<SoundKind>();

    /// <summary>The file name stem of an effect when exported.</summary>
    public static string Name(SoundKind kind) => kind switch
    {
        SoundKind.PickUp => "pick-up",
        SoundKind.AngryLeave => "angry-leave",
        SoundKind.NewBoard => "new-board",
        _ => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>Every effect's samples, indexed by kind: made on a worker while the window opens.</summary>
    public static short[][] MakeAll()
    {
        var all = new short[All.Count][];
        foreach (var kind in All)
        {
            all[(int)kind] = Make(kind);
        }

        return all;
    }

    public static short[] Make(SoundKind kind)
    {
        var tones = Tones(kind);
        var length = 0f;
        foreach (var tone in tones)
        {
            length = Math.Max(length, tone.Start + tone.Length);
        }

        var mix = new float[(int)(length * Synth.SampleRate)];
        var noise = 0x9E3779B9u;
        foreach (var tone in tones)
        {
            Synth.Add(mix, tone, ref noise);
        }

        return Synth.ToSamplesAtLoudness(mix, Loudness(kind));
    }

    /// <summary>
    /// How loud an effect is, as its RMS in dB of full scale: what the player earns rings out, what went
    /// wrong is heard but softer, and the small happenings of every second sit under both.
    /// </summary>
    public static float Loudness(SoundKind kind) => kind switch
    {
        SoundKind.Merge or SoundKind.Payment or SoundKind.Purchase or SoundKind.Goal or SoundKind.NewBoard => -12f,
        SoundKind.Refused or SoundKind.AngryLeave or SoundKind.Denied => -17f,
        _ => -18f,
    };

    // Every attack is 5 ms or more: a faster rise clicks.
    private static Tone[] Tones(SoundKind kind) => kind switch
    {
        // A soft bubble: a sine that swoops up, quick to fade.
        SoundKind.Spawn =>
        [
            new(Waveform.Sine, 380, 820, 0, 0.14f, 0.006f, 0.05f),
            new(Waveform.Sine, 760, 1640, 0, 0.1f, 0.005f, 0.03f, 0.25f),
        ],

        // A short wooden knock, a little upward.
        SoundKind.PickUp =>
        [
            new(Waveform.Triangle, 620, 880, 0, 0.07f, 0.005f, 0.025f),
            new(Waveform.Sine, 1240, 1760, 0, 0.05f, 0.005f, 0.012f, 0.2f),
        ],

        // A soft thud: a low sine falling, with a breath of noise.
        SoundKind.Drop =>
        [
            new(Waveform.Sine, 210, 95, 0, 0.12f, 0.005f, 0.045f),
            new(Waveform.Noise, 1, 1, 0, 0.03f, 0.005f, 0.008f, 0.08f),
        ],

        // A sparkle: three bell notes up a major chord, each ringing over the next.
        SoundKind.Merge =>
        [
            new(Waveform.Triangle, Synth.Note(84), Synth.Note(84), 0, 0.3f, 0.005f, 0.09f),
            new(Waveform.Triangle, Synth.Note(88), Synth.Note(88), 0.06f, 0.26f, 0.005f, 0.09f),
            new(Waveform.Triangle, Synth.Note(91), Synth.Note(91), 0.12f, 0.2f, 0.005f, 0.08f),
            new(Waveform.Sine, Synth.Note(103), Synth.Note(103), 0.12f, 0.18f, 0.005f, 0.04f, 0.3f),
        ],

        // "Uh-uh": two round notes going down, soft at the edges.
        SoundKind.Refused =>
        [
            new(Waveform.Triangle, 233, 220, 0, 0.1f, 0.008f, 0.07f, 0.7f),
            new(Waveform.Sine, 466, 440, 0, 0.1f, 0.008f, 0.05f, 0.2f),
            new(Waveform.Triangle, 185, 165, 0.11f, 0.12f, 0.008f, 0.08f, 0.7f),
            new(Waveform.Sine, 370, 330, 0.11f, 0.12f, 0.008f, 0.05f, 0.2f),
        ],

        // A coin: two bright partials, the second a fourth up, with a long ring.
        SoundKind.Payment =>
        [
            new(Waveform.Sine, Synth.Note(83), Synth.Note(83), 0, 0.08f, 0.005f, 0.05f),
            new(Waveform.Sine, Synth.Note(88), Synth.Note(88), 0.07f, 0.22f, 0.005f, 0.08f),
            new(Waveform.Sine, Synth.Note(88) * 2.76f, Synth.Note(88) * 2.76f, 0.07f, 0.12f, 0.006f, 0.03f, 0.3f),
        ],

        // A grumble walking off: a round tone sliding down with a wobble, over a low hum.
        SoundKind.AngryLeave =>
        [
            new(Waveform.Triangle, 330, 140, 0, 0.38f, 0.02f, 0.22f, 0.6f, Vibrato: 0.04f),
            new(Waveform.Sine, 165, 70, 0, 0.38f, 0.02f, 0.25f, 0.6f),
        ],

        // A little fanfare: four quick notes up to the octave.
        SoundKind.Purchase =>
        [
            new(Waveform.Square, Synth.Note(72), Synth.Note(72), 0, 0.08f, 0.005f, 0.05f, 0.5f),
            new(Waveform.Square, Synth.Note(76), Synth.Note(76), 0.07f, 0.08f, 0.005f, 0.05f, 0.5f),
            new(Waveform.Square, Synth.Note(79), Synth.Note(79), 0.14f, 0.08f, 0.005f, 0.05f, 0.5f),
            new(Waveform.Triangle, Synth.Note(84), Synth.Note(84), 0.21f, 0.17f, 0.005f, 0.08f),
        ],

        // A dull double bump, low and flat.
        SoundKind.Denied =>
        [
            new(Waveform.Sine, 131, 123, 0, 0.07f, 0.008f, 0.04f),
            new(Waveform.Triangle, 262, 246, 0, 0.07f, 0.008f, 0.03f, 0.3f),
            new(Waveform.Sine, 131, 117, 0.09f, 0.08f, 0.008f, 0.04f),
            new(Waveform.Triangle, 262, 234, 0.09f, 0.08f, 0.008f, 0.03f, 0.3f),
        ],

        // A goal reached: bells up the chord to the octave, the top one ringing with a shimmer over it.
        SoundKind.Goal =>
        [
            new(Waveform.Triangle, Synth.Note(84), Synth.Note(84), 0, 0.12f, 0.005f, 0.06f),
            new(Waveform.Triangle, Synth.Note(88), Synth.Note(88), 0.06f, 0.12f, 0.005f, 0.06f),
            new(Waveform.Triangle, Synth.Note(91), Synth.Note(91), 0.12f, 0.12f, 0.005f, 0.06f),
            new(Waveform.Triangle, Synth.Note(96), Synth.Note(96), 0.18f, 0.21f, 0.005f, 0.1f),
            new(Waveform.Sine, Synth.Note(108), Synth.Note(108), 0.18f, 0.16f, 0.01f, 0.05f, 0.2f, Vibrato: 0.01f),
        ],

        // A new board: a warm chord swelling in, answered by a bell an octave up.
        SoundKind.NewBoard =>
        [
            new(Waveform.Sine, Synth.Note(72), Synth.Note(72), 0, 0.38f, 0.08f, 0.2f, 0.6f),
            new(Waveform.Sine, Synth.Note(76), Synth.Note(76), 0, 0.38f, 0.08f, 0.2f, 0.5f),
            new(Waveform.Sine, Synth.Note(79), Synth.Note(79), 0, 0.38f, 0.08f, 0.2f, 0.5f),
            new(Waveform.Triangle, Synth.Note(84), Synth.Note(84), 0.14f, 0.24f, 0.005f, 0.08f, 0.7f),
        ],

        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}
