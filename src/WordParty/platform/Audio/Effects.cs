namespace WordParty.Platform.Audio;

/// <summary>The short clips: taps, answers, the turn clock and the fanfares.</summary>
internal static class Effects
{
    private static double N(string note) => Dsp.MidiToHz(Tunes.ParseNote(note));

    /// <summary>A soft, rounded tap: a small damped knock, no sharp edge.</summary>
    public static float[] Click()
    {
        var bus = new Bus(0.07, loop: false);
        Partial[] modes = [new(1450, 1.0, 0.006), new(720, 0.7, 0.010), new(3100, 0.12, 0.003)];
        Voices.Additive(bus, 0, 1, modes, 1.0, hold: 0.035, attack: 0.0012, release: 0.025);
        return bus.Data;
    }

    /// <summary>A bright rising bell arpeggio: C5, E5, G5 and the octave C6, which rings on.</summary>
    public static float[] Correct()
    {
        var bus = new Bus(0.64, loop: false);
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            Voices.Additive(bus, i * 0.075, N(notes[i]), Voices.Bell, last ? 1.0 : 0.8,
                hold: last ? 0.24 : 0.16, attack: 0.002, release: last ? 0.15 : 0.12);
        }
        // A quiet octave above the last note adds sparkle without a fifth note.
        Voices.Additive(bus, 3 * 0.075 + 0.01, N("C7"), Voices.Bell, 0.18, hold: 0.25, attack: 0.002, release: 0.12);
        Dsp.FadeOutEnd(bus.Data, 0.03);
        return bus.Data;
    }

    /// <summary>A low double buzz: two short, soft-edged square-and-saw notes on A2, low-passed.</summary>
    public static float[] Wrong()
    {
        var bus = new Bus(0.48, loop: false);
        foreach (var (start, hold) in new[] { (0.0, 0.13), (0.2, 0.19) })
        {
            // Two slightly detuned oscillators give the buzz its rasp without any harsh edge.
            foreach (double detune in new[] { 0.997, 1.004 })
                Voices.Harmonic(bus, start, N("A2") * detune, 0.5, hold, odd: 1.0, even: 0.35, cutoff: 650,
                    attack: 0.012, decay: 0.2, sustain: 0.8, release: 0.045);
        }
        Dsp.FadeOutEnd(bus.Data, 0.02);
        return bus.Data;
    }

    /// <summary>A falling slide of two octaves, slowing and wobbling as it sinks: the sound of a team going out.</summary>
    public static float[] Eliminated()
    {
        double length = 0.82;
        var bus = new Bus(length, loop: false);
        double top = N("E5"), bottom = N("E3");
        Voices.Slide(bus, length,
            hzAt: t =>
            {
                // Falls slowly at first and then gives way: a sad trombone more than a siren.
                double glide = Math.Pow(Math.Min(t / 0.72, 1), 1.6);
                double vib = 0.022 * Dsp.SoftRise((t - 0.3) / 0.3) * Math.Sin(2 * Math.PI * 6.0 * t);
                return top * Math.Pow(bottom / top, glide) * (1 + vib);
            },
            envelopeAt: t => Dsp.SoftRise(t / 0.02) * (1 - Dsp.SoftRise((t - 0.55) / (length - 0.55))),
            // A triangle-like odd series with a little saw in it, darkened above 2 kHz.
            harmonicLevel: k => (k % 2 == 1 ? 2.2 / (k * k) : 0) + 0.22 / k,
            harmonics: 12, cutoff: 2000);
        return bus.Data;
    }

    /// <summary>
    /// Two seconds of a clock: tick, tock, tick, tock on every half second, the tock lower like a real escapement.
    /// Loops seamlessly; the second pair is struck a touch softer so the loop does not sound mechanical.
    /// </summary>
    public static float[] TickTock()
    {
        var bus = new Bus(Dsp.Rate * 2, loop: true);
        var noise = new Noise(0x71C7);
        Partial[] tick = [new(2350, 1.0, 0.009), new(5200, 0.28, 0.004), new(1250, 0.35, 0.016)];
        Partial[] tock = [new(1580, 1.0, 0.012), new(3650, 0.28, 0.005), new(830, 0.40, 0.020)];
        double[] level = [1.0, 0.95, 0.96, 0.92];
        for (int beat = 0; beat < 4; beat++)
            Voices.Wood(bus, noise, beat * 0.5, level[beat], beat % 2 == 0 ? tick : tock);
        return bus.Data;
    }

    /// <summary>A bell struck once: inharmonic partials dying away, the upper ones first.</summary>
    public static float[] Ding()
    {
        var bus = new Bus(1.7, loop: false);
        Voices.Additive(bus, 0, N("A5"), Voices.DingBell, 1.0, hold: 1.7, attack: 0.0015, release: 0.1);
        Dsp.FadeOutEnd(bus.Data, 0.35);
        return bus.Data;
    }

    /// <summary>A short brass fanfare for the golden round: three pick-ups, a leap to C and up to a held G over a C chord.</summary>
    public static float[] Golden()
    {
        var bus = new Bus(1.6, loop: false);
        var noise = new Noise(0x601D);
        (string note, double at, double hold)[] lead =
        [
            ("G4", 0.00, 0.08), ("G4", 0.12, 0.08), ("G4", 0.24, 0.08), ("C5", 0.36, 0.28),
            ("E5", 0.68, 0.12), ("G5", 0.84, 0.56),
        ];
        (string note, double at, double hold)[] second =
        [
            ("E4", 0.00, 0.08), ("E4", 0.12, 0.08), ("E4", 0.24, 0.08), ("G4", 0.36, 0.28),
            ("C5", 0.68, 0.12), ("E5", 0.84, 0.56),
        ];
        foreach (var (note, at, hold) in lead) Voices.Brass(bus, at, N(note), 1.0, hold);
        foreach (var (note, at, hold) in second) Voices.Brass(bus, at, N(note), 0.6, hold);
        Voices.Brass(bus, 0.36, N("C3"), 0.55, 0.28);
        Voices.Brass(bus, 0.84, N("C3"), 0.6, 0.56);
        Voices.Brass(bus, 0.84, N("G3"), 0.4, 0.56);
        // The golden shimmer: a quick bell run over the last chord, and a soft cymbal.
        string[] run = ["C6", "E6", "G6", "C7"];
        for (int i = 0; i < run.Length; i++)
            Voices.Additive(bus, 0.86 + i * 0.05, N(run[i]), Voices.Bell, 0.22, hold: 0.25, release: 0.2);
        Voices.NoiseHit(bus, noise, 0.84, 0.16, 0.25, 4000, 12000, attack: 0.004);
        Voices.Kick(bus, 0.84, 0.5);
        Dsp.FadeOutEnd(bus.Data, 0.1);
        return bus.Data;
    }

    /// <summary>The results fanfare: a rising C major call, a IV–V turn and a long, bright tonic chord with sparkle.</summary>
    public static float[] Result()
    {
        var bus = new Bus(2.55, loop: false);
        var noise = new Noise(0x4E5);
        (string note, double at, double hold)[] lead =
        [
            ("C5", 0.00, 0.11), ("E5", 0.14, 0.11), ("G5", 0.28, 0.11), ("C6", 0.42, 0.34),
            ("A5", 0.82, 0.12), ("C6", 0.97, 0.12), ("B5", 1.12, 0.12), ("D6", 1.27, 0.12),
            ("C6", 1.44, 0.9),
        ];
        foreach (var (note, at, hold) in lead) Voices.Brass(bus, at, N(note), 1.0, hold);
        (string[] chord, double at, double hold)[] chords =
        [
            (["E4", "G4", "C5"], 0.42, 0.34), (["F4", "A4", "C5"], 0.82, 0.27), (["G4", "B4", "D5"], 1.12, 0.27),
            (["E4", "G4", "C5", "E5"], 1.44, 0.9),
        ];
        foreach (var (chord, at, hold) in chords)
            foreach (string note in chord) Voices.Brass(bus, at, N(note), 0.38, hold);
        (string note, double at, double hold)[] bass =
            [("C3", 0.42, 0.34), ("F2", 0.82, 0.27), ("G2", 1.12, 0.27), ("C3", 1.44, 0.9)];
        foreach (var (note, at, hold) in bass) Voices.Brass(bus, at, N(note), 0.6, hold);
        foreach (double at in new[] { 0.42, 0.82, 1.12, 1.44 }) Voices.Kick(bus, at, 0.45);
        string[] run = ["C6", "E6", "G6", "C7", "E7", "G7"];
        for (int i = 0; i < run.Length; i++)
            Voices.Additive(bus, 1.46 + i * 0.055, N(run[i]), Voices.Bell, 0.2, hold: 0.3, release: 0.25);
        Voices.NoiseHit(bus, noise, 1.44, 0.18, 0.45, 4500, 13000, attack: 0.005);
        Dsp.FadeOutEnd(bus.Data, 0.15);
        return bus.Data;
    }
}
