using System.Diagnostics;
using System.Globalization;
using Desktop.Audio;
using Engine.Core;

namespace Brindlecove.Benchmarks;

/// <summary>
/// Opens the game's sound device as the window does, with the music at volume 0 (the mixer then hands out
/// exact zeros), and posts one effect every 0.6 s. Each post's time on the system's monotonic clock is
/// printed ("posted SECONDS"), for bench/sound/latency.sh to match against the first sample of each effect
/// seen at the sound server's sink.
/// </summary>
internal static class EffectLatency
{
    public static int Run(int count)
    {
        var log = new Log();
        log.AddWriter(Console.Error);
        using var audio = RaylibAudio.Open(log, EffectSounds.MakeAll());
        if (audio is null)
        {
            Console.Error.WriteLine("no sound device");
            return 1;
        }

        audio.SetVolumes(1f, 0f);
        var waited = Stopwatch.StartNew();
        while (!audio.Playing)
        {
            audio.Update();
            Thread.Sleep(1);
        }

        Console.Error.WriteLine($"stream playing after {waited.Elapsed.TotalSeconds:0.00} s");
        Thread.Sleep(1000);
        for (var i = 0; i < count; i++)
        {
            audio.Update();
            var posted = Stopwatch.GetTimestamp();
            audio.Play(SoundKind.Payment, 1f);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"posted {(double)posted / Stopwatch.Frequency:0.000000}"));
            Thread.Sleep(600);
        }

        Thread.Sleep(500);
        return 0;
    }
}
