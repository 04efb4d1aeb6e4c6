namespace WordParty.Platform.Audio;

/// <summary>
/// Arranges the two tunes for their bands and renders them as seamless loops: every bus wraps, so the tails of the
/// last bar's notes and echoes sound over the first bar exactly as on a second time through.
/// </summary>
internal static class Music
{
    /// <summary>Mallet melody with a dotted-eighth echo, electric piano chords, a walking pluck bass and brushed percussion.</summary>
    public static float[] Menu()
    {
        var tune = Tunes.Menu;
        int spb = tune.SamplesPerBeat;
        double beat = 60.0 / tune.Bpm;
        double T(double beats) => beats * beat;
        var chords = Tunes.ParseChords(tune);

        float[] Lead()
        {
            var melody = new Bus(tune.LengthSamples, loop: true);
            foreach (var note in Tunes.ParseMelody(tune))
            {
                if (note.Midi is not int midi) continue;
                double accent = note.Beat % 1 == 0 ? 1.0 : 0.85;
                Voices.Additive(melody, T(note.Beat), Dsp.MidiToHz(midi), Voices.Mallet, accent,
                    hold: T(note.Beats) * 0.9, attack: 0.002, release: 0.18);
            }
            return Dsp.EchoLoop(melody.Data, spb * 3 / 4, feedback: 0.3, wet: 0.32);
        }

        float[] Keys()
        {
            var keys = new Bus(tune.LengthSamples, loop: true);
            foreach (var chord in chords)
            {
                // Chords on the one and pushed on the and-of-two.
                (double at, double len, double vel)[] hits = chord.Beats >= 4
                    ? [(0, 1.4, 1.0), (1.5, 1.0, 0.7), (2.5, 1.4, 0.8)]
                    : [(0, 0.9, 0.9), (1, 0.9, 0.7)];
                foreach (var (at, len, vel) in hits)
                    foreach (int midi in Tunes.Voicing(chord, 55))
                        Voices.Additive(keys, T(chord.Beat + at), Dsp.MidiToHz(midi), Voices.ElectricPiano, vel,
                            hold: T(len), attack: 0.004, release: 0.12);
            }
            return keys.Data;
        }

        float[] Bass()
        {
            var bass = new Bus(tune.LengthSamples, loop: true);
            foreach (var chord in chords)
            {
                // Root, a pushed root, the fifth and the octave: walks the chord without crowding the keys.
                int root = Tunes.BassRoot(chord);
                (double at, double len, int step)[] line = chord.Beats >= 4
                    ? [(0, 1.3, 0), (1.5, 0.4, 0), (2, 0.9, 7), (3, 0.9, 12)]
                    : [(0, 0.9, 0), (1, 0.9, 7)];
                foreach (var (at, len, step) in line)
                    Voices.Additive(bass, T(chord.Beat + at), Dsp.MidiToHz(root + step), Voices.Bass, 1.0,
                        hold: T(len), attack: 0.006, release: 0.06);
            }
            return bass.Data;
        }

        float[] Drums()
        {
            var drums = new Bus(tune.LengthSamples, loop: true);
            var noise = new Noise(0x3E40);
            for (int b = 0; b < tune.Bars * Tune.BeatsPerBar; b++)
            {
                if (b % 2 == 0) Voices.Kick(drums, T(b), 0.8);
                // A soft snap on two and four, a shaker on every eighth leaning on the off-beats.
                else Voices.NoiseHit(drums, noise, T(b), 0.28, 0.03, 1200, 5000, body: 0.2, bodyHz: 320);
                Voices.NoiseHit(drums, noise, T(b), 0.07, 0.018, 5000, 12000, attack: 0.004);
                Voices.NoiseHit(drums, noise, T(b + 0.5), 0.11, 0.022, 5000, 12000, attack: 0.006);
            }
            return drums.Data;
        }

        return Mixdown(tune, (Lead, 0.30), (Keys, 0.085), (Bass, 0.14), (Drums, 0.5));
    }

    /// <summary>Square-wave lead with a short echo, off-beat piano stabs over a pad, an octave-bouncing bass and a four-on-the-floor kit.</summary>
    public static float[] Match()
    {
        var tune = Tunes.Match;
        int spb = tune.SamplesPerBeat;
        double beat = 60.0 / tune.Bpm;
        double T(double beats) => beats * beat;
        var chords = Tunes.ParseChords(tune);

        float[] Lead()
        {
            var melody = new Bus(tune.LengthSamples, loop: true);
            foreach (var note in Tunes.ParseMelody(tune))
            {
                if (note.Midi is not int midi) continue;
                double accent = note.Beat % 1 == 0 ? 1.0 : 0.82;
                Voices.Harmonic(melody, T(note.Beat), Dsp.MidiToHz(midi), accent, T(note.Beats) * 0.8,
                    odd: 1.0, even: 0.25, cutoff: 2600, attack: 0.006, decay: 0.12, sustain: 0.55, release: 0.07,
                    vibratoDepth: 0.004);
            }
            return Dsp.EchoLoop(melody.Data, spb * 3 / 4, feedback: 0.25, wet: 0.25);
        }

        float[] Keys()
        {
            var keys = new Bus(tune.LengthSamples, loop: true);
            foreach (var chord in chords)
            {
                int[] voicing = Tunes.Voicing(chord, 57);
                for (double at = 0.5; at < chord.Beats; at += 1)
                    foreach (int midi in voicing)
                        Voices.Additive(keys, T(chord.Beat + at), Dsp.MidiToHz(midi), Voices.ElectricPiano, 1.0,
                            hold: T(0.3), attack: 0.003, release: 0.07);
            }
            return keys.Data;
        }

        float[] Pad()
        {
            var pad = new Bus(tune.LengthSamples, loop: true);
            foreach (var chord in chords)
            {
                foreach (int midi in Tunes.Voicing(chord, 52))
                    Voices.Additive(pad, T(chord.Beat), Dsp.MidiToHz(midi), Voices.Pad, 1.0,
                        hold: T(chord.Beats) - 0.08, attack: 0.08, release: 0.12);
            }
            return pad.Data;
        }

        float[] Bass()
        {
            var bass = new Bus(tune.LengthSamples, loop: true);
            foreach (var chord in chords)
            {
                int root = Tunes.BassRoot(chord);
                for (double at = 0; at < chord.Beats; at += 0.5)
                {
                    bool up = (at * 2) % 2 == 1;
                    Voices.Additive(bass, T(chord.Beat + at), Dsp.MidiToHz(root + (up ? 12 : 0)), Voices.Bass, up ? 0.75 : 1.0,
                        hold: T(0.32), attack: 0.005, release: 0.05);
                }
            }
            return bass.Data;
        }

        float[] Drums()
        {
            var drums = new Bus(tune.LengthSamples, loop: true);
            var noise = new Noise(0x3A7C);
            int beats = tune.Bars * Tune.BeatsPerBar;
            for (int b = 0; b < beats; b++)
            {
                Voices.Kick(drums, T(b), 0.85);
                if (b % 2 == 1) Voices.Clap(drums, noise, T(b), 0.5);
                Voices.NoiseHit(drums, noise, T(b + 0.5), 0.16, 0.035, 6000, 14000, attack: 0.002);
                for (int s = 0; s < 4; s++)
                    if (s != 2) Voices.NoiseHit(drums, noise, T(b + s * 0.25), s == 0 ? 0.06 : 0.045, 0.012, 6000, 13000, attack: 0.003);
            }
            // A clap pick-up at the end of the last bar signals the return to the top.
            Voices.Clap(drums, noise, T(beats - 0.5), 0.35);
            Voices.Clap(drums, noise, T(beats - 0.25), 0.42);
            return drums.Data;
        }

        return Mixdown(tune, (Lead, 0.3), (Keys, 0.07), (Pad, 0.035), (Bass, 0.15), (Drums, 0.5));
    }

    /// <summary>
    /// Renders the stems side by side (each owns its buses and its noise, so the result does not depend on
    /// scheduling) and sums them; a gentle low-pass over the loop takes the edge off the top.
    /// </summary>
    private static float[] Mixdown(Tune tune, params (Func<float[]> Render, double Gain)[] stems)
    {
        var rendered = new float[stems.Length][];
        Parallel.For(0, stems.Length, i => rendered[i] = stems[i].Render());
        var mix = new float[tune.LengthSamples];
        for (int s = 0; s < stems.Length; s++)
        {
            float gain = (float)stems[s].Gain;
            float[] stem = rendered[s];
            for (int i = 0; i < mix.Length; i++) mix[i] += stem[i] * gain;
        }
        Dsp.LowPassLoop(mix, 9000);
        return mix;
    }
}
