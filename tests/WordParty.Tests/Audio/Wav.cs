/*
 * Turns the bytes of a WAV file into floats and measures how loud or how high they are. Wav.Parse
 * walks the chunks in file order and asserts on each header field as it goes, so a malformed file
 * fails the calling test instead of yielding odd samples. The methods of Levels keep no state and
 * take plain sample arrays, such as Samples or Mono; they index single values, so interleaved
 * channels would be measured as one stream.
 */
using System.Buffers.Binary;
using System.Text;

namespace WordParty.Tests.Audio;

/// <summary>A strict reader of the PCM WAV files the clip bank produces: every size in the header is checked.</summary>
internal sealed record Wav(int Channels, int Rate, int Bits, float[] Samples)
{
    public int Frames => Samples.Length / Channels;

    public double Seconds => Frames / (double)Rate;

    /// <summary>The first channel, as full-scale floats.</summary>
    public float[] Mono => Channels == 1 ? Samples : Enumerable.Range(0, Frames).Select(i => Samples[i * Channels]).ToArray();

    public static Wav Parse(byte[] file)
    {
        ReadOnlySpan<byte> b = file;
        Assert.True(file.Length >= 44, "shorter than a WAV header");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b[..4]));
        // The RIFF size leaves out its own four bytes and the four of the tag before it, hence the
        // 8.
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b[8..12]));
        int pos = 12;
        int channels = 0, rate = 0, bits = 0;
        float[]? samples = null;
        while (pos + 8 <= file.Length)
        {
            string id = Encoding.ASCII.GetString(b.Slice(pos, 4));
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            Assert.True(size >= 0 && pos + 8 + size <= file.Length, $"chunk \"{id}\" runs past the end of the file");
            var body = b.Slice(pos + 8, size);
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body)); // PCM
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                int byteRate = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
                int blockAlign = BinaryPrimitives.ReadInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                // A frame holds one sample per channel: 2 channels of 16 bits give 4 bytes, and at
                // 44100 frames a second 176400 bytes.
                Assert.Equal(channels * bits / 8, blockAlign);
                Assert.Equal(rate * blockAlign, byteRate);
            }
            else if (id == "data")
            {
                // The frame size below comes from the fmt chunk, so fmt has to be read first; zero
                // channels would also divide by zero.
                Assert.True(channels > 0, "data before fmt");
                Assert.Equal(0, size % (channels * bits / 8));
                samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768f;
            }
            // Chunks start on even offsets: an odd size is followed by a pad byte that the size
            // does not count.
            pos += 8 + size + (size & 1);
        }
        // Fails on stray trailing bytes too short for a chunk header, and on a missing final pad
        // byte.
        Assert.Equal(file.Length, pos);
        Assert.NotNull(samples);
        return new Wav(channels, rate, bits, samples!);
    }
}

/// <summary>Level measures, computed here independently of the synthesiser's own.</summary>
internal static class Levels
{
    public static double Peak(float[] s) => s.Max(v => Math.Abs(v));

    /// <summary>RMS of the loudest 50 ms; a loop is also measured across its seam.</summary>
    public static double LoudestRms(float[] s, int rate, bool loop)
    {
        int w = Math.Min(rate / 20, s.Length);
        // A loop may start a window at any sample, as the index wraps; otherwise the last start is
        // where a whole window still fits.
        int starts = loop ? s.Length : s.Length - w + 1;
        double best = 0;
        for (int start = 0; start < starts; start += w / 4)
        {
            // Quarter-window hops, each window summed afresh: no running sum to drift.
            double sum = 0;
            for (int i = 0; i < w; i++)
            {
                double v = s[(start + i) % s.Length];
                sum += v * v;
            }
            best = Math.Max(best, sum);
        }
        return Math.Sqrt(best / w);
    }

    public static double Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count);
    }

    /// <summary>Zero crossings per second over a stretch: a rough pitch for a single tone.</summary>
    public static double CrossingRate(float[] s, int from, int count, int rate)
    {
        int crossings = 0;
        for (int i = from + 1; i < from + count; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        // A pure tone crosses zero twice a cycle, so 440 Hz reads as about 880.
        return crossings * (double)rate / count;
    }
}
