/*
 * Runs the launcher's sound export into a temporary folder and decodes the WAV files it wrote, so
 * tests measure what a listener would get. All the work is done once in the constructor, and the
 * results stay in memory for the tests to share. The static helpers measure decoded samples: Peak
 * and Rms give levels relative to full scale, Db turns a level into decibels, and Spectrum windows
 * the samples and passes them to Fft.
 */
using System.Buffers.Binary;
using System.Numerics;
using Desktop.Audio;
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;

namespace Desktop.Tests.Audio;

/// <summary>Every sound as <c>--export-sounds</c> writes it, read back from the files once for a test class.</summary>
public sealed class ExportedSounds : IDisposable
{
    private readonly TempFolder _folder = new();

    public ExportedSounds()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Code = Launcher.Run(["--export-sounds", _folder.Path], new HostHooks(), output, errors);
        Output = output.ToString();
        Errors = errors.ToString();
        // Sorted because the order in which a directory lists its files is not guaranteed.
        Files = Directory.GetFiles(_folder.Path, "*.wav").Select(Path.GetFileName).Order().ToArray()!;
        Effects = EffectSounds.All.ToDictionary(k => k, k => Read(_folder.File(EffectSounds.Name(k) + ".wav")));
        Music = Read(_folder.File(SoundExport.MusicFile));
    }

    public int Code { get; }

    public string Output { get; }

    public string Errors { get; }

    public string[] Files { get; }

    internal IReadOnlyDictionary<SoundKind, (int Rate, short[] Samples)> Effects { get; }

    public (int Rate, short[] Samples) Music { get; }

    public void Dispose() => _folder.Dispose();

    public static double Peak(ReadOnlySpan<short> samples)
    {
        var peak = 0;
        foreach (var s in samples)
        {
            // Widened to int first: Math.Abs on a short of -32768 throws, while here it gives
            // 32768 and a peak of 1.0.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak / 32768.0;
    }

    public static double Rms(ReadOnlySpan<short> samples)
    {
        var power = 0.0;
        foreach (var s in samples)
        {
            power += (s / 32768.0) * (s / 32768.0);
        }

        // No samples count as silence, which avoids dividing zero by zero.
        return samples.Length == 0 ? 0 : Math.Sqrt(power / samples.Length);
    }

    /// <summary>
    /// Takes an amplitude ratio: 1 gives 0 dB, 0.5 about -6 dB, and 0 negative infinity.
    /// </summary>
    public static double Db(double level) => 20 * Math.Log10(level);

    /// <summary>The magnitude spectrum of the whole sound (Hann window, zero-padded to a power of two) and the hertz per bin.</summary>
    public static (double[] Magnitudes, double HertzPerBin) Spectrum(short[] samples, int rate)
    {
        // Fft needs a power of two, so 3 samples become 4; the entries past the sound stay zero.
        var n = (int)BitOperations.RoundUpToPowerOf2((uint)samples.Length);
        var data = new Complex[n];
        for (var i = 0; i < samples.Length; i++)
        {
            var hann = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (samples.Length - 1)));
            data[i] = samples[i] * hann;
        }

        Fft(data);
        // The input is real, so the upper half of the bins mirrors the lower half and is left out.
        return (data.Take(n / 2).Select(c => c.Magnitude).ToArray(), (double)rate / n);
    }

    /// <summary>
    /// Transforms in place by the radix-2 method; the length must be a power of two.
    /// </summary>
    private static void Fft(Complex[] data)
    {
        var n = data.Length;
        // Puts the samples in bit-reversed order, with j as i's bits reversed: for n = 8, index 1
        // swaps with 4 and 3 with 6. Swapping only when i < j keeps a pair from being swapped
        // back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }

        // Joins neighbouring transforms of half the length into one, doubling until the whole
        // array is a single transform.
        for (var length = 2; length <= n; length <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (var start = 0; start < n; start += length)
            {
                var w = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var even = data[start + k];
                    var odd = data[start + k + (length / 2)] * w;
                    data[start + k] = even + odd;
                    data[start + k + (length / 2)] = even - odd;
                    w *= step;
                }
            }
        }
    }

    /// <summary>
    /// Reads fields at fixed offsets, which holds for a plain 44-byte header: channels at 22, rate
    /// at 24, bits per sample at 34, data size at 40. The asserts stop on anything but 16-bit mono
    /// whose data runs to the end of the file.
    /// </summary>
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
}
