namespace Desktop.Audio;

/// <summary>--export-sounds DIR: every effect and one pass of the music as WAV files, so a person can listen.</summary>
internal static class SoundExport
{
    public const string MusicFile = "music.wav";

    /// <summary>Writes the files and names each with its length and peak on <paramref name="output"/>; 0, or 1 when the folder cannot be written.</summary>
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var kind in EffectSounds.All)
            {
                Write(Path.Combine(folder, EffectSounds.Name(kind) + ".wav"), EffectSounds.Make(kind), output);
            }

            Write(Path.Combine(folder, MusicFile), MusicLoop.MakeOnePass(), output);
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Brindlecove cannot write the sounds to {folder}: {ex.Message}");
            return 1;
        }
    }

    private static void Write(string path, short[] samples, TextWriter output)
    {
        WavFile.Write(path, samples, Synth.SampleRate);
        var peak = 0;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        var ms = samples.Length * 1000.0 / Synth.SampleRate;
        var db = peak > 0 ? 20 * Math.Log10(peak / 32768.0) : double.NegativeInfinity;
        output.WriteLine($"{Path.GetFileName(path)}: {ms:0} ms, peak {db:0.0} dBFS");
    }
}
