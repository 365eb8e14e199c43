using Desktop.Audio;

namespace Desktop.Tests.Audio;

/// <summary>
/// The mixer as the device drives it: a simulated device plays its buffer at the sample rate on a simulated
/// clock and, each period, asks the mixer for more while its buffer has room, whatever the game loop does.
/// </summary>
public sealed class AudioMixerTests
{
    private static readonly short[][] Effects = EffectSounds.MakeAll();
    private static readonly short[] Music = MusicLoop.MakeOnePass();

    [Theory]
    // A period of 10 ms with two in the buffer, as a sound server's stream asks; a shorter one with three.
    [InlineData(441, 2)]
    [InlineData(314, 3)]
    public void AStallOfTheGameLoopNeitherStarvesTheMusicNorHoldsBackAnEffectPostedBeforeIt(int period, int periods)
    {
        // The music alone: every frame played is the pass's next, straight through the stall.
        var (music, _, musicMixer) = Simulate(period, periods, effects: 0f, music: 1f);
        Assert.Equal(0, music.DryFrames);
        Assert.True(music.Played.Count >= 1.99 * Synth.SampleRate, $"{music.Played.Count} frames played");
        Assert.Equal(Enumerable.Range(0, music.Played.Count).Select(i => Music[i % Music.Length]), music.Played);
        Assert.Equal(0, musicMixer.Dropped);

        // The effects alone: each starts within 30 ms of its post, the one posted just before the stall too.
        var (effects, posted, _) = Simulate(period, periods, effects: 1f, music: 0f);
        Assert.Equal(0, effects.DryFrames);
        var heard = Starts(effects.Played);
        Assert.Equal(posted.Count, heard.Count);
        for (var i = 0; i < posted.Count; i++)
        {
            var lateMs = (((double)heard[i] / Synth.SampleRate) - posted[i]) * 1000;
            Assert.InRange(lateMs, 0, 30);
        }

        Assert.Contains(posted, t => t < StallFrom && t + (1 / 60.0) >= StallFrom);
    }

    [Fact]
    public void VolumesGlideOverABlockAndAFullQueueDropsTheNewestEffect()
    {
        var mixer = new AudioMixer(Effects);
        var constant = Enumerable.Repeat((short)10_000, 4096).ToArray();
        mixer.SetMusic(constant);
        var output = new short[2048];
        // Set before the first samples, volumes hold at once; changed later, they glide.
        mixer.SetVolumes(0f, 0f);
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0, s));
        mixer.SetVolumes(0f, 1f);
        mixer.Mix(output);
        // From silence to full over the first block, no jump of more than a step.
        Assert.Equal(0, output[0]);
        Assert.Equal(10_000, output[^1]);
        Assert.All(output.Zip(output.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0, 20));

        for (var i = 0; i < 100; i++)
        {
            mixer.Play(SoundKind.Spawn, 1f);
        }

        Assert.Equal(100 - 64, mixer.Dropped);
        mixer.SetVolumes(1f, 0f);
        mixer.Mix(output);
        mixer.Mix(output);
        // The queued spawns all start at once and sound together, loud but clipped, never wrapped round.
        Assert.Contains(output, s => s == short.MaxValue || s == short.MinValue);
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(2f, 1)]
    [InlineData(0.5f, 2)]
    public void APitchPlaysTheSoundFasterOrSlower(float pitch, int _)
    {
        var mixer = new AudioMixer(Effects);
        mixer.SetVolumes(1f, 0f);
        mixer.Play(SoundKind.Merge, pitch);
        var output = new short[Effects[(int)SoundKind.Merge].Length * 3];
        mixer.Mix(output);

        var sounding = Array.FindLastIndex(output, s => s != 0) + 1;
        var expected = Effects[(int)SoundKind.Merge].Length / pitch;
        Assert.InRange(sounding, expected * 0.95, expected * 1.01);
    }

    private const double StallFrom = 1.0;
    private const double StallTo = 1.3;

    // Two simulated seconds: a 60 fps game loop posts a payment every 20th frame and one in its last frame
    // before it stalls for 300 ms; the device plays and asks at its own rate throughout.
    private static (Device Device, List<double> Posted, AudioMixer Mixer) Simulate(int period, int periods, float effects, float music)
    {
        var mixer = new AudioMixer(Effects);
        mixer.SetMusic(Music);
        mixer.SetVolumes(effects, music);
        var device = new Device(mixer, period, periods);
        var posted = new List<double>();
        var nextFrame = 0.0;
        var frame = 0;
        // The device plays on 100 ms past the last frame, so the last effect is heard.
        for (var ms = 0; ms < 2100; ms++)
        {
            var now = ms / 1000.0;
            if (now >= nextFrame && now < 2.0 && (now < StallFrom || now >= StallTo))
            {
                var lastBeforeStall = now < StallFrom && now + (1 / 60.0) >= StallFrom;
                if (frame % 20 == 0 || lastBeforeStall)
                {
                    mixer.Play(SoundKind.Payment, 1f);
                    posted.Add(now);
                }

                frame++;
                nextFrame = now + (1 / 60.0);
            }

            device.Run(now);
        }

        return (device, posted, mixer);
    }

    // The first frame of each effect played: a sound after at least 5 ms of silence.
    private static List<int> Starts(List<short> played)
    {
        var starts = new List<int>();
        var silent = Synth.SampleRate;
        for (var i = 0; i < played.Count; i++)
        {
            if (played[i] == 0)
            {
                silent++;
                continue;
            }

            if (silent >= Synth.SampleRate / 200)
            {
                starts.Add(i);
            }

            silent = 0;
        }

        return starts;
    }

    private sealed class Device(AudioMixer mixer, int period, int periods)
    {
        private readonly Queue<short> _buffer = new();
        private readonly short[] _chunk = new short[period];
        private double _nextAsk;
        private double _playedUntil;

        public List<short> Played { get; } = new();

        public long DryFrames { get; private set; }

        /// <summary>One simulated millisecond: the device's thread tops up its buffer each period, and the frames due are played.</summary>
        public void Run(double now)
        {
            if (now >= _nextAsk)
            {
                while (_buffer.Count + period <= period * periods)
                {
                    mixer.Mix(_chunk);
                    foreach (var s in _chunk)
                    {
                        _buffer.Enqueue(s);
                    }
                }

                _nextAsk += (double)period / Synth.SampleRate;
            }

            var due = (long)((now + 0.001) * Synth.SampleRate) - (long)(_playedUntil * Synth.SampleRate);
            for (var i = 0; i < due; i++)
            {
                if (_buffer.TryDequeue(out var s))
                {
                    Played.Add(s);
                }
                else
                {
                    DryFrames++;
                }
            }

            _playedUntil = now + 0.001;
        }
    }
}
