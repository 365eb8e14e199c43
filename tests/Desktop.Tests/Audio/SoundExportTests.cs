using Desktop.Audio;
using static Desktop.Tests.Audio.ExportedSounds;

namespace Desktop.Tests.Audio;

/// <summary>--export-sounds writes what the game plays, so a person can listen to it, and these measure it.</summary>
public sealed class SoundExportTests(ExportedSounds sounds) : IClassFixture<ExportedSounds>
{
    private static readonly SoundKind[] Rewards = [SoundKind.Merge, SoundKind.Payment, SoundKind.Purchase, SoundKind.Goal, SoundKind.NewBoard];
    private static readonly SoundKind[] Failures = [SoundKind.Refused, SoundKind.AngryLeave, SoundKind.Denied];

    [Fact]
    public void EveryEffectIsAShortSoundThatFadesAndTheMusicIsHeardInEveryBar()
    {
        Assert.Equal(0, sounds.Code);
        Assert.Equal("", sounds.Errors);
        Assert.Equal(EffectSounds.All.Select(k => EffectSounds.Name(k) + ".wav").Append(SoundExport.MusicFile).Order(), sounds.Files);
        foreach (var (kind, (rate, samples)) in sounds.Effects)
        {
            var ms = samples.Length * 1000.0 / rate;
            Assert.InRange(ms, 40, 400);
            Assert.InRange(Peak(samples), 0.2, 0.9);
            // It fades out: its last tenth is well under its loudest tenth, not a flat tone cut off.
            var tenth = samples.Length / 10;
            var loudest = Enumerable.Range(0, 10).Max(i => Rms(samples.AsSpan(i * tenth, tenth)));
            Assert.True(Rms(samples.AsSpan(9 * tenth)) < loudest / 2, $"{kind} does not fade out");
        }

        var (musicRate, music) = sounds.Music;
        Assert.Equal(MusicLoop.Seconds, (double)music.Length / musicRate, 2);
        Assert.InRange(Peak(music), 0.5, 0.99);
        var bar = music.Length / MusicLoop.Bars;
        for (var i = 0; i < MusicLoop.Bars; i++)
        {
            Assert.True(Rms(music.AsSpan(i * bar, bar)) > 0.02, $"bar {i + 1} is nearly silent");
        }

        Assert.Contains($"music.wav: {MusicLoop.Seconds * 1000:0} ms", sounds.Output);
    }

    [Fact]
    public void RewardsAreAtLeastAsLoudAsFailuresWhichHoldNoBuzz()
    {
        var quietestReward = Rewards.Min(k => Db(Rms(sounds.Effects[k].Samples)));
        var loudestFailure = Failures.Max(k => Db(Rms(sounds.Effects[k].Samples)));
        Assert.True(quietestReward >= loudestFailure, $"quietest reward {quietestReward:0.0} dB, loudest failure {loudestFailure:0.0} dB");

        // A square or saw wave carries strong harmonics far above its note; a round tone does not.
        foreach (var kind in Failures)
        {
            var (rate, samples) = sounds.Effects[kind];
            var (magnitudes, hertz) = Spectrum(samples, rate);
            var above = magnitudes.Skip((int)(4000 / hertz)).Max();
            var below = Db(above / magnitudes.Max());
            Assert.True(below <= -20, $"{kind}: content above 4 kHz only {-below:0.0} dB under its peak");
        }
    }

    [Fact]
    public void EveryEffectRisesOverAtLeastFiveMilliseconds()
    {
        foreach (var (kind, (rate, samples)) in sounds.Effects)
        {
            var peak = Peak(samples);
            var first = Array.FindIndex(samples, s => s != 0);
            // A linear rise over 5 ms is at a fifth of its level after 1 ms and half after 2.5 ms.
            var oneMs = Peak(samples.AsSpan(first, rate / 1000));
            var twoAndAHalf = Peak(samples.AsSpan(first, rate / 400));
            Assert.True(oneMs <= 0.25 * peak, $"{kind} reaches {oneMs / peak:P0} of its peak in its first millisecond");
            Assert.True(twoAndAHalf <= 0.6 * peak, $"{kind} reaches {twoAndAHalf / peak:P0} of its peak in 2.5 ms");
        }
    }

    [Fact]
    public void TheMusicLastsTwoMinutesWithoutRepeatingAndItsEndLeadsIntoItsStart()
    {
        var (rate, music) = sounds.Music;
        Assert.True(music.Length >= 120 * rate, $"{music.Length / (double)rate:0.0} s");
        // No quarter of the pass is another played again: it does not repeat before its end.
        var quarter = music.Length / 4;
        for (var a = 0; a < 4; a++)
        {
            for (var b = a + 1; b < 4; b++)
            {
                Assert.False(music.AsSpan(a * quarter, quarter).SequenceEqual(music.AsSpan(b * quarter, quarter)), $"quarters {a + 1} and {b + 1} are the same");
            }
        }

        var fifty = rate / 20;
        var start = Db(Rms(music.AsSpan(0, fifty)));
        var end = Db(Rms(music.AsSpan(music.Length - fifty)));
        Assert.True(Math.Abs(start - end) <= 6, $"first 50 ms at {start:0.0} dB, last at {end:0.0} dB");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    [InlineData(0.004f)]
    public void EveryToneTheSynthMakesRisesOverAtLeastFiveMilliseconds(float attack)
    {
        // Every note of the music and of the effects is made here, so none can click at its start.
        var mix = new float[Synth.SampleRate / 10];
        var noise = 1u;
        Synth.Add(mix, new Tone(Waveform.Square, 440, 440, 0, 0.1f, attack, 1f), ref noise);

        var rise = (int)(Synth.MinAttack * Synth.SampleRate);
        for (var i = 0; i < rise; i++)
        {
            Assert.True(MathF.Abs(mix[i]) <= ((float)i / rise) + 1e-4f, $"sample {i} at {mix[i]}");
        }

        Assert.True(mix.Skip(rise).Take(rise).Max(MathF.Abs) > 0.7f);
    }
}
