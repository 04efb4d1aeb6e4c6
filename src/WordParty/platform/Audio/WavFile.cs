/*
 * Builds a complete WAV file in memory: one exactly sized array takes a 44-byte header at fixed
 * offsets, then each sample as a little-endian 16-bit integer.
 */
using System.Runtime.CompilerServices;
using System.Buffers.Binary;

namespace WordParty.Platform.Audio;

/// <summary>Writes mono 16-bit PCM RIFF/WAVE files.</summary>
internal static class WavFile
{
    public const int HeaderBytes = 44;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Mono16(float[] samples, int rate = Dsp.Rate)
    {
        int dataBytes = samples.Length * 2;
        var file = new byte[HeaderBytes + dataBytes];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts what follows this field, so the first 8 of the 44 header bytes are left out.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        // Bytes per second: one channel at two bytes a sample, so rate 8000 gives 16000.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps peaks beyond full scale from wrapping in the short cast; -1
            // becomes -32767, never -32768.
            double v = Math.Clamp(samples[i], -1f, 1f) * 32767.0;
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + 2 * i)..], (short)Math.Round(v));
        }
        return file;
    }
}
