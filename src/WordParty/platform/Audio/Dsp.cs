using System.Runtime.CompilerServices;

namespace WordParty.Platform.Audio;

/// <summary>Shared constants and small helpers of the clip synthesiser.</summary>
internal static class Dsp
{
    public const int Rate = 44100;

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A half-cosine rise from 0 to 1: no corner at either end, so onsets never click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double SoftRise(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>Brings the last <paramref name="seconds"/> of a one-shot clip smoothly down to exact silence.</summary>
    public static void FadeOutEnd(float[] data, double seconds)
    {
        int n = Math.Min(data.Length, Samples(seconds));
        for (int i = 0; i < n; i++)
            data[data.Length - 1 - i] *= (float)SoftRise(i / (double)n);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Peak(float[] data)
    {
        double peak = 0;
        foreach (float v in data) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>
    /// RMS of the loudest window of the given length; a looping clip is measured round its seam too,
    /// since that is how it is heard.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double LoudestWindowRms(float[] data, double windowSeconds, bool wrap)
    {
        int w = Math.Min(Samples(windowSeconds), data.Length);
        if (w == 0) return 0;
        int starts = wrap ? data.Length : data.Length - w + 1;
        double sum = 0;
        for (int i = 0; i < w; i++) sum += (double)data[i] * data[i];
        double best = sum;
        for (int s = 1; s < starts; s++)
        {
            double outgoing = data[s - 1];
            double incoming = data[(s + w - 1) % data.Length];
            sum += incoming * incoming - outgoing * outgoing;
            best = Math.Max(best, sum);
        }
        return Math.Sqrt(Math.Max(best, 0) / w);
    }

    /// <summary>
    /// A gentle one-pole low-pass over a loop, as its steady state: a first pass warms the filter
    /// on the loop itself, so the start continues the end without a seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPassLoop(float[] data, double cutoffHz)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoffHz / Rate);
        double y = 0;
        foreach (float x in data) y += a * (x - y);
        for (int i = 0; i < data.Length; i++)
        {
            y += a * (data[i] - y);
            data[i] = (float)y;
        }
    }

    /// <summary>
    /// A feedback echo run round a loop until it settles, so the echoes of the last bars sound over the first
    /// exactly as they would on the second time through.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] EchoLoop(float[] dry, int delay, double feedback, double wet)
    {
        int n = dry.Length;
        if (delay <= 0 || delay >= n) throw new ArgumentOutOfRangeException(nameof(delay), delay, "An echo must be shorter than its loop.");
        var line = new float[n];
        // Echo line e[i] = dry[i - d] + fb * e[i - d], taken round the loop; a few passes reach the steady state.
        int passes = 1 + (int)Math.Ceiling(Math.Log(1e-4) / Math.Log(Math.Max(feedback, 1e-3)) * delay / n) + 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < n; i++)
            {
                int j = i - delay;
                if (j < 0) j += n;
                line[i] = (float)(dry[j] + feedback * line[j]);
            }
        var mixed = new float[n];
        for (int i = 0; i < n; i++) mixed[i] = (float)(dry[i] + wet * line[i]);
        return mixed;
    }
}

/// <summary>A mono mix bus. A looping bus wraps what runs past its end round to its start.</summary>
internal sealed class Bus
{
    public Bus(double seconds, bool loop) : this(Dsp.Samples(seconds), loop) { }

    public Bus(int samples, bool loop)
    {
        Data = new float[samples];
        Loop = loop;
    }

    public float[] Data { get; }
    public bool Loop { get; }
    public int Length => Data.Length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int index, double value)
    {
        if ((uint)index < (uint)Data.Length)
            Data[index] += (float)value;
        else if (Loop)
        {
            index %= Data.Length;
            if (index < 0) index += Data.Length;
            Data[index] += (float)value;
        }
    }

    /// <summary>Adds a run of samples starting at <paramref name="index"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int index, ReadOnlySpan<double> values)
    {
        if (index >= 0 && index + values.Length <= Data.Length)
        {
            var target = Data.AsSpan(index, values.Length);
            for (int i = 0; i < values.Length; i++) target[i] += (float)values[i];
        }
        else
            for (int i = 0; i < values.Length; i++) Add(index + i, values[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(Bus other, double gain)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] += (float)(other.Data[i] * gain);
    }
}

/// <summary>A fixed-seed xorshift noise source: the same clip renders the same every time.</summary>
internal sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x / 2147483648.0 - 1.0;
    }
}
