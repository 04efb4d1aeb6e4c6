using System.Runtime.CompilerServices;

namespace WordParty.Platform.Audio;

/// <summary>One sine partial of an additive voice: frequency ratio, level and exponential decay time (0 holds).</summary>
internal readonly record struct Partial(double Ratio, double Level, double Decay);

/// <summary>The instruments every clip is played on. Each writes one note into a bus.</summary>
internal static class Voices
{
    // Partials above this are left out: they would only add hiss or fold back.
    private const double TopHz = 16000;

    public static readonly Partial[] Bell =
    [
        new(1.0, 1.0, 0.55), new(2.0, 0.42, 0.28), new(3.0, 0.16, 0.14), new(4.17, 0.12, 0.08), new(5.43, 0.05, 0.05),
    ];

    // A small struck bar: the partials of a free bar (1, 2.76, 5.40, 8.93) are far from harmonic, which is what
    // makes it a bell rather than a note; the near-unison pair beats slowly like a real casting.
    public static readonly Partial[] DingBell =
    [
        new(1.0, 1.0, 1.4), new(1.0032, 0.55, 1.2), new(2.756, 0.45, 0.55), new(5.404, 0.22, 0.28), new(8.933, 0.07, 0.14),
    ];

    public static readonly Partial[] Mallet =
    [
        new(1.0, 1.0, 0.75), new(2.0, 0.08, 0.30), new(3.98, 0.26, 0.11), new(9.2, 0.05, 0.025),
    ];

    public static readonly Partial[] ElectricPiano =
    [
        new(1.0, 1.0, 1.5), new(2.0, 0.32, 0.45), new(3.0, 0.11, 0.22), new(4.0, 0.05, 0.12), new(7.1, 0.035, 0.02),
    ];

    public static readonly Partial[] Bass =
    [
        new(1.0, 1.0, 1.1), new(2.0, 0.55, 0.45), new(3.0, 0.30, 0.24), new(4.0, 0.15, 0.15),
    ];

    public static readonly Partial[] Pad =
    [
        new(1.0, 1.0, 0), new(1.004, 0.6, 0), new(2.0, 0.30, 0), new(3.0, 0.12, 0),
    ];

    // Envelopes, pitch and brightness move at a control rate of one value per block, interpolated or held
    // within it; the oscillators themselves run per sample as rotating phasors, so no sine is taken per sample.
    private const int Block = 32;

    /// <summary>
    /// An additive note: partials with their own decays under a soft attack, held for <paramref name="hold"/>
    /// seconds and then faded to exact silence over <paramref name="release"/> seconds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Additive(Bus bus, double start, double hz, ReadOnlySpan<Partial> partials, double level,
        double hold, double attack = 0.003, double release = 0.1)
    {
        // Each partial is a damped two-pole resonator, y[n] = 2r cos w y[n-1] - r^2 y[n-2], which rings out
        // A r^n sin(wn) by itself: one multiply-add chain per partial and sample, four chains run side by side.
        int count = 0;
        int size = partials.Length + 3;
        Span<double> a1 = stackalloc double[size], a2 = stackalloc double[size];
        Span<double> y1 = stackalloc double[size], y2 = stackalloc double[size];
        Span<double> amp = stackalloc double[size], blockFall = stackalloc double[size];
        foreach (var p in partials)
        {
            double f = hz * p.Ratio;
            if (f >= TopHz) continue;
            double w = 2 * Math.PI * f / Dsp.Rate;
            double r = p.Decay > 0 ? Math.Exp(-1.0 / (p.Decay * Dsp.Rate)) : 1;
            double a = p.Level * level;
            a1[count] = 2 * r * Math.Cos(w);
            a2[count] = r * r;
            y1[count] = -a * Math.Sin(w) / r;
            y2[count] = -a * Math.Sin(2 * w) / (r * r);
            amp[count] = a;
            blockFall[count] = Math.Pow(r, Block);
            count++;
        }
        double audible = 1e-5 * level;
        int first = Dsp.Samples(start);
        int holdN = Dsp.Samples(hold), relN = Math.Max(1, Dsp.Samples(release));
        int attackN = Math.Max(1, Dsp.Samples(attack));
        int n = holdN + relN;
        double Envelope(int i)
        {
            double env = Dsp.SoftRise(i / (double)attackN);
            return i >= holdN ? env * (1 - Dsp.SoftRise((i - holdN) / (double)relN)) : env;
        }
        Span<double> block = stackalloc double[Block];
        for (int b0 = 0; b0 < n && count > 0; b0 += Block)
        {
            int b1 = Math.Min(n, b0 + Block), len = b1 - b0;
            var run = block[..len];
            run.Clear();
            int k = 0;
            for (; k + 4 <= count; k += 4)
            {
                double c0 = a1[k], c1 = a1[k + 1], c2 = a1[k + 2], c3 = a1[k + 3];
                double d0 = a2[k], d1 = a2[k + 1], d2 = a2[k + 2], d3 = a2[k + 3];
                double p0 = y1[k], p1 = y1[k + 1], p2 = y1[k + 2], p3 = y1[k + 3];
                double q0 = y2[k], q1 = y2[k + 1], q2 = y2[k + 2], q3 = y2[k + 3];
                for (int i = 0; i < run.Length; i++)
                {
                    double n0 = c0 * p0 - d0 * q0, n1 = c1 * p1 - d1 * q1;
                    double n2 = c2 * p2 - d2 * q2, n3 = c3 * p3 - d3 * q3;
                    q0 = p0; q1 = p1; q2 = p2; q3 = p3;
                    p0 = n0; p1 = n1; p2 = n2; p3 = n3;
                    run[i] += n0 + n1 + n2 + n3;
                }
                y1[k] = p0; y1[k + 1] = p1; y1[k + 2] = p2; y1[k + 3] = p3;
                y2[k] = q0; y2[k + 1] = q1; y2[k + 2] = q2; y2[k + 3] = q3;
            }
            for (; k < count; k++)
            {
                double c = a1[k], d = a2[k], p = y1[k], q = y2[k];
                for (int i = 0; i < run.Length; i++)
                {
                    double next = c * p - d * q;
                    q = p;
                    p = next;
                    run[i] += next;
                }
                y1[k] = p;
                y2[k] = q;
            }
            double env = Envelope(b0), step = (Envelope(b1) - env) / len;
            for (int i = 0; i < run.Length; i++, env += step) run[i] *= env;
            bus.Add(first + b0, run);
            // Partials that have died away stop costing anything; a note whose partials are all gone ends.
            for (int j = count - 1; j >= 0; j--)
            {
                amp[j] *= blockFall[j];
                if (amp[j] >= audible) continue;
                count--;
                a1[j] = a1[count]; a2[j] = a2[count]; y1[j] = y1[count]; y2[j] = y2[count];
                amp[j] = amp[count]; blockFall[j] = blockFall[count];
            }
        }
    }

    /// <summary>A sine phasor whose speed may change at each block: cos and sin of the running phase.</summary>
    private struct Phasor
    {
        public double Re, Im;
        private double _c, _s;

        public static Phasor Start() => new() { Re = 1, Im = 0 };

        public void SetHz(double hz)
        {
            double w = 2 * Math.PI * hz / Dsp.Rate;
            _c = Math.Cos(w);
            _s = Math.Sin(w);
            double norm = 1 / Math.Sqrt(Re * Re + Im * Im);
            Re *= norm;
            Im *= norm;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Step()
        {
            double r = Re * _c - Im * _s;
            Im = Im * _c + Re * _s;
            Re = r;
        }
    }

    /// <summary>Sum of harmonics 1..weights.Length at the phasor's phase, by the Chebyshev recurrence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double HarmonicSum(in Phasor p, ReadOnlySpan<double> weights)
    {
        double c2 = 2 * p.Re, sPrev = 0, sCur = p.Im, sum = 0;
        for (int k = 0; k < weights.Length; k++)
        {
            sum += weights[k] * sCur;
            double sNext = c2 * sCur - sPrev;
            sPrev = sCur;
            sCur = sNext;
        }
        return sum;
    }

    /// <summary>
    /// A brass note: a bright harmonic series whose top opens as the note swells (brightness follows loudness,
    /// as in a real horn), a small upward scoop into pitch and a vibrato that arrives on long notes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Brass(Bus bus, double start, double hz, double level, double hold, double release = 0.09)
    {
        int harmonics = Math.Min(14, (int)(9000 / hz));
        Span<double> shape = stackalloc double[harmonics];
        Span<double> weight = stackalloc double[harmonics];
        for (int k = 0; k < harmonics; k++) shape[k] = Math.Pow(k + 1, -0.75);
        int first = Dsp.Samples(start);
        int holdN = Dsp.Samples(hold), relN = Dsp.Samples(release);
        int n = holdN + relN;
        double Swell(int i)
        {
            double t = i / (double)Dsp.Rate;
            // A quick rise with a small push above the sustained level, then the release.
            double rise = Dsp.SoftRise(t / 0.03);
            double swell = rise * (1 + 0.18 * Math.Exp(-t / 0.07) * rise);
            return i >= holdN ? swell * (1 - Dsp.SoftRise((i - holdN) / (double)relN)) : swell;
        }
        var osc = Phasor.Start();
        Span<double> block = stackalloc double[Block];
        for (int b0 = 0; b0 < n; b0 += Block)
        {
            int b1 = Math.Min(n, b0 + Block);
            double t = (b0 + b1) / 2.0 / Dsp.Rate;
            double vibrato = 0.006 * Dsp.SoftRise((t - 0.22) / 0.25) * Math.Sin(2 * Math.PI * 5.3 * t);
            osc.SetHz(hz * (1 - 0.025 * Math.Exp(-t / 0.02)) * (1 + vibrato));
            double swell = Swell(b0), step = (Swell(b1) - swell) / (b1 - b0);
            double q = Math.Exp(-(1.3 - Math.Min(swell, 1.1))), roll = 1;
            for (int k = 0; k < harmonics; k++, roll *= q) weight[k] = shape[k] * roll;
            for (int i = b0; i < b1; i++, swell += step)
            {
                osc.Step();
                block[i - b0] = level * swell * HarmonicSum(osc, weight) * 0.5;
            }
            bus.Add(first + b0, block[..(b1 - b0)]);
        }
    }

    /// <summary>
    /// A harmonic-series note at a fixed spectrum: odd and even harmonic levels given, rolled off by a one-pole
    /// low-pass response at <paramref name="cutoff"/>; a small delayed vibrato keeps held notes alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Harmonic(Bus bus, double start, double hz, double level, double hold, double odd, double even,
        double cutoff, double attack, double decay, double sustain, double release, double vibratoDepth = 0)
    {
        int harmonics = Math.Max(1, Math.Min(24, (int)(12000 / hz)));
        Span<double> weight = stackalloc double[harmonics];
        for (int k = 1; k <= harmonics; k++)
            weight[k - 1] = (k == 1 ? 1 : (k % 2 == 1 ? odd : even) / k) / Math.Sqrt(1 + Math.Pow(k * hz / cutoff, 2));
        int first = Dsp.Samples(start);
        int holdN = Dsp.Samples(hold), relN = Math.Max(1, Dsp.Samples(release));
        int n = holdN + relN;
        double Envelope(int i)
        {
            double t = i / (double)Dsp.Rate;
            double env = t < attack ? Dsp.SoftRise(t / attack) : sustain + (1 - sustain) * Math.Exp(-(t - attack) / decay);
            return i >= holdN ? env * (1 - Dsp.SoftRise((i - holdN) / (double)relN)) : env;
        }
        var osc = Phasor.Start();
        Span<double> block = stackalloc double[Block];
        for (int b0 = 0; b0 < n; b0 += Block)
        {
            int b1 = Math.Min(n, b0 + Block);
            double t = (b0 + b1) / 2.0 / Dsp.Rate;
            double vib = vibratoDepth * Dsp.SoftRise((t - 0.15) / 0.2) * Math.Sin(2 * Math.PI * 5.5 * t);
            osc.SetHz(hz * (1 + vib));
            double env = Envelope(b0), step = (Envelope(b1) - env) / (b1 - b0);
            for (int i = b0; i < b1; i++, env += step)
            {
                osc.Step();
                block[i - b0] = level * env * HarmonicSum(osc, weight);
            }
            bus.Add(first + b0, block[..(b1 - b0)]);
        }
    }

    /// <summary>
    /// A slide: a harmonic series whose pitch follows <paramref name="hzAt"/> (seconds in, Hz out) under
    /// <paramref name="envelopeAt"/>; harmonics are rolled off above <paramref name="cutoff"/> as the pitch moves.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Slide(Bus bus, double seconds, Func<double, double> hzAt, Func<double, double> envelopeAt,
        Func<int, double> harmonicLevel, int harmonics, double cutoff)
    {
        int n = Dsp.Samples(seconds);
        Span<double> weight = stackalloc double[harmonics];
        var osc = Phasor.Start();
        Span<double> block = stackalloc double[Block];
        for (int b0 = 0; b0 < n; b0 += Block)
        {
            int b1 = Math.Min(n, b0 + Block);
            double t = (b0 + b1) / 2.0 / Dsp.Rate;
            double f = hzAt(t);
            osc.SetHz(f);
            for (int k = 1; k <= harmonics; k++)
                weight[k - 1] = k * f < TopHz ? harmonicLevel(k) / Math.Sqrt(1 + Math.Pow(k * f / cutoff, 2)) : 0;
            double env = envelopeAt(b0 / (double)Dsp.Rate);
            double step = (envelopeAt(b1 / (double)Dsp.Rate) - env) / (b1 - b0);
            for (int i = b0; i < b1; i++, env += step)
            {
                osc.Step();
                block[i - b0] = env * HarmonicSum(osc, weight);
            }
            bus.Add(b0, block[..(b1 - b0)]);
        }
    }

    /// <summary>A soft kick: a sine that drops from a knock to a low thump, no click at its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(Bus bus, double start, double level)
    {
        int first = Dsp.Samples(start), n = Dsp.Samples(0.28);
        double Envelope(int i)
        {
            double t = i / (double)Dsp.Rate;
            return Dsp.SoftRise(t / 0.003) * Math.Exp(-t / 0.075) * (1 - Dsp.SoftRise((t - 0.2) / 0.08));
        }
        var osc = Phasor.Start();
        Span<double> block = stackalloc double[Block];
        for (int b0 = 0; b0 < n; b0 += Block)
        {
            int b1 = Math.Min(n, b0 + Block);
            osc.SetHz(55 + 95 * Math.Exp(-(b0 + b1) / 2.0 / Dsp.Rate / 0.035));
            double env = Envelope(b0), step = (Envelope(b1) - env) / (b1 - b0);
            for (int i = b0; i < b1; i++, env += step)
            {
                osc.Step();
                block[i - b0] = level * env * osc.Im;
            }
            bus.Add(first + b0, block[..(b1 - b0)]);
        }
    }

    /// <summary>Filtered noise with a soft onset and an exponential tail: hats, shakers, claps, cymbal wash.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NoiseHit(Bus bus, Noise noise, double start, double level, double decay, double lowCut, double highCut,
        double attack = 0.0015, double body = 0, double bodyHz = 0)
    {
        int first = Dsp.Samples(start), n = Dsp.Samples(decay * 7 + attack);
        double aHigh = 1 - Math.Exp(-2 * Math.PI * highCut / Dsp.Rate);
        double aLow = 1 - Math.Exp(-2 * Math.PI * lowCut / Dsp.Rate);
        double Envelope(int i)
        {
            double t = i / (double)Dsp.Rate;
            return Dsp.SoftRise(t / attack) * Math.Exp(-t / decay) * (1 - Dsp.SoftRise((i - n * 0.8) / (n * 0.2)));
        }
        double tone = body, toneFall = Math.Exp(-1 / (0.03 * Dsp.Rate));
        var osc = Phasor.Start();
        Span<double> block = stackalloc double[Block];
        if (body > 0) osc.SetHz(bodyHz);
        double lp = 0, lpLow = 0;
        for (int b0 = 0; b0 < n; b0 += Block)
        {
            int b1 = Math.Min(n, b0 + Block);
            double env = Envelope(b0), step = (Envelope(b1) - env) / (b1 - b0);
            for (int i = b0; i < b1; i++, env += step)
            {
                lp += aHigh * (noise.Next() - lp);
                lpLow += aLow * (lp - lpLow);
                double v = lp - lpLow;
                if (body > 0)
                {
                    osc.Step();
                    v += tone * osc.Im;
                    tone *= toneFall;
                }
                block[i - b0] = level * env * v;
            }
            bus.Add(first + b0, block[..(b1 - b0)]);
        }
    }

    /// <summary>A clap: three quick noise bursts and a short tail, like a few hands not quite together.</summary>
    public static void Clap(Bus bus, Noise noise, double start, double level)
    {
        NoiseHit(bus, noise, start, level * 0.6, 0.006, 900, 3500);
        NoiseHit(bus, noise, start + 0.009, level * 0.6, 0.006, 900, 3500);
        NoiseHit(bus, noise, start + 0.018, level, 0.045, 800, 3200, body: 0.25, bodyHz: 210);
    }

    /// <summary>A block of wood struck: a few damped modes (absolute Hz here) and a breath of noise.</summary>
    public static void Wood(Bus bus, Noise noise, double start, double level, ReadOnlySpan<Partial> modes)
    {
        Additive(bus, start, 1, modes, level, hold: 0.09, attack: 0.0006, release: 0.03);
        NoiseHit(bus, noise, start, level * 0.22, 0.002, 1500, 6000, attack: 0.0005);
    }
}
