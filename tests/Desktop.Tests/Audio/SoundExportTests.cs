using System.Buffers.Binary;
using Desktop.Audio;
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;

namespace Desktop.Tests.Audio;

/// <summary>--export-sounds writes what the game plays, so a person can listen to it.</summary>
public sealed class SoundExportTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EveryEffectIsAShortSoundAndTheMusicIsSixteenBarsAllNotSilent()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = Launcher.Run(["--export-sounds", _folder.Path], new HostHooks(), output, errors);

        Assert.Equal(0, code);
        Assert.Equal("", errors.ToString());
        var files = Directory.GetFiles(_folder.Path, "*.wav").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(EffectSounds.All.Select(k => EffectSounds.Name(k) + ".wav").Append(SoundExport.MusicFile).Order(), files);
        foreach (var kind in EffectSounds.All)
        {
            var (rate, samples) = Read(_folder.File(EffectSounds.Name(kind) + ".wav"));
            var ms = samples.Length * 1000.0 / rate;
            Assert.InRange(ms, 40, 400);
            Assert.InRange(Peak(samples), 0.5, 0.99);
            // It fades out: its last tenth is well under its loudest tenth, not a flat tone cut off.
            var tenth = samples.Length / 10;
            var loudest = Enumerable.Range(0, 10).Max(i => Rms(samples[(i * tenth)..((i + 1) * tenth)]));
            Assert.True(Rms(samples[(9 * tenth)..]) < loudest / 2, $"{kind} does not fade out");
        }

        var (musicRate, music) = Read(_folder.File(SoundExport.MusicFile));
        var seconds = (double)music.Length / musicRate;
        Assert.Equal(16 * 4 * 60.0 / MusicLoop.BeatsPerMinute, seconds, 2);
        Assert.InRange(Peak(music), 0.5, 0.99);
        // Every bar is heard: melody, bass or drums sound in each of them.
        var bar = music.Length / 16;
        for (var i = 0; i < 16; i++)
        {
            Assert.True(Rms(music[(i * bar)..((i + 1) * bar)]) > 0.02, $"bar {i + 1} is nearly silent");
        }

        Assert.Contains("music.wav: 38400 ms", output.ToString());
    }

    [Fact]
    public void EachEffectSoundsDifferentFromTheOthers()
    {
        var made = EffectSounds.All.ToDictionary(k => k, k => EffectSounds.Make(k));

        foreach (var a in EffectSounds.All)
        {
            foreach (var b in EffectSounds.All.Where(b => b > a))
            {
                var length = Math.Min(made[a].Length, made[b].Length);
                Assert.False(made[a].AsSpan(0, length).SequenceEqual(made[b].AsSpan(0, length)), $"{a} and {b} are the same sound");
            }
        }
    }

    private static (int Rate, short[] Samples) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, size);
        var samples = new short[size / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)));
        }

        return (rate, samples);
    }

    private static double Peak(short[] samples) => samples.Max(s => Math.Abs((int)s)) / 32768.0;

    private static double Rms(short[] samples) =>
        samples.Length == 0 ? 0 : Math.Sqrt(samples.Average(s => (s / 32768.0) * (s / 32768.0)));
}
