/*
 * Builds the whole file in memory, a 44-byte header and then the samples, all little-endian, and
 * writes it out in one call.
 */
using System.Buffers.Binary;

namespace Desktop.Audio;

/// <summary>Writes 16-bit mono PCM samples as a RIFF WAVE file.</summary>
internal static class WavFile
{
    public static void Write(string path, ReadOnlySpan<short> samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size excludes the eight bytes ending with this field: three samples give data
        // 6, a 50-byte file and 42 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, tied to the one channel and 16 bits declared around it.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (2 * i))..], samples[i]);
        }

        // Replaces an existing file; SoundExport.Run turns an IOException into its result 1.
        File.WriteAllBytes(path, bytes);
    }
}
