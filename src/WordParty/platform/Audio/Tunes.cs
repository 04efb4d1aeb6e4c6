using System.Globalization;

namespace WordParty.Platform.Audio;

/// <summary>A looping tune in 4/4: its tempo, length in bars, chord chart and melody.</summary>
internal sealed record Tune(string Name, int Bpm, int Bars, string Chords, string Melody)
{
    public const int BeatsPerBar = 4;

    public int SamplesPerBeat => Dsp.Rate * 60 / Bpm;

    public int LengthSamples => SamplesPerBeat * BeatsPerBar * Bars;
}

/// <summary>One chord of a chart: where it starts and how long it lasts, in beats, and its pitch classes from the root.</summary>
internal readonly record struct ChordSpan(double Beat, double Beats, int Root, int[] Intervals);

/// <summary>One melody note in beats; a null pitch is a rest.</summary>
internal readonly record struct MelodyNote(double Beat, double Beats, int? Midi);

/// <summary>The game's two tunes and the little notation they are written in.</summary>
internal static class Tunes
{
    // The menu: light and easy at 105 BPM in C major. Two four-bar phrases on I–vi–IV–V, then a turn through
    // IV–V–iii–vi–ii–V that leads back to the top.
    public static readonly Tune Menu = new(ClipNames.MenuMusic, 105, 12,
        "C | Am | F | G | C | Am | Dm7 | G7 | F | G | Em Am | Dm G7",
        "E5:1 G5:0.5 E5:0.5 C5:1 D5:0.5 E5:0.5 | A4:1 C5:0.5 E5:0.5 A5:1.5 G5:0.5 | " +
        "F5:1 A5:0.5 F5:0.5 C5:1 D5:0.5 F5:0.5 | G5:1.5 F5:0.5 E5:0.5 D5:0.5 B4:1 | " +
        "E5:1 G5:0.5 E5:0.5 C6:1 B5:0.5 A5:0.5 | A5:1 G5:0.5 E5:0.5 C5:1 E5:1 | " +
        "D5:0.5 E5:0.5 F5:0.5 A5:0.5 C6:1 A5:1 | G5:2 F5:0.5 D5:0.5 B4:1 | " +
        "A5:1.5 G5:0.5 F5:1 A5:1 | B5:1.5 A5:0.5 G5:1 D5:1 | " +
        "G5:1 B5:1 A5:1 C6:1 | D6:1 C6:0.5 A5:0.5 B5:1 G5:1");

    // The match: livelier at 126 BPM in G major, running eighth notes over I–V–vi–IV.
    public static readonly Tune Match = new(ClipNames.MatchMusic, 126, 12,
        "G | D | Em | C | G | D | C | D | C | D | Bm Em | Am D7",
        "G5:0.5 B5:0.5 D6:0.5 B5:0.5 G5:1 r:0.5 D5:0.5 | F#5:0.5 A5:0.5 D6:0.5 A5:0.5 F#5:1 r:0.5 A5:0.5 | " +
        "G5:0.5 E5:0.5 G5:0.5 B5:0.5 E6:1 D6:0.5 B5:0.5 | C6:1 B5:0.5 A5:0.5 G5:1 E5:1 | " +
        "D5:0.5 G5:0.5 B5:0.5 D6:0.5 G6:1 D6:0.5 B5:0.5 | A5:0.5 F#5:0.5 A5:0.5 D6:0.5 F#6:1 E6:0.5 D6:0.5 | " +
        "E6:1 C6:0.5 G5:0.5 E5:0.5 G5:0.5 C6:1 | D6:1.5 C6:0.5 B5:0.5 A5:0.5 F#5:1 | " +
        "E5:0.5 G5:0.5 C6:0.5 G5:0.5 E6:1 C6:1 | F#5:0.5 A5:0.5 D6:0.5 A5:0.5 F#6:1 D6:1 | " +
        "D6:0.5 B5:0.5 F#5:1 G5:0.5 B5:0.5 E6:1 | C6:0.5 A5:0.5 E5:1 F#5:0.5 A5:0.5 C6:0.5 B5:0.5");

    private static readonly Dictionary<char, int> Letters = new()
    {
        ['C'] = 0,
        ['D'] = 2,
        ['E'] = 4,
        ['F'] = 5,
        ['G'] = 7,
        ['A'] = 9,
        ['B'] = 11,
    };

    /// <summary>"C4" is MIDI 60; a sharp or flat follows the letter ("F#5", "Bb3").</summary>
    public static int ParseNote(string note)
    {
        int pc = PitchClass(note, out int used);
        if (!int.TryParse(note.AsSpan(used), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"Note \"{note}\" has no octave.");
        return 12 * (octave + 1) + pc;
    }

    private static int PitchClass(string text, out int used)
    {
        if (text.Length == 0 || !Letters.TryGetValue(text[0], out int pc))
            throw new FormatException($"\"{text}\" does not start with a note letter.");
        used = 1;
        if (text.Length > 1 && text[1] == '#') { pc++; used = 2; }
        else if (text.Length > 1 && text[1] == 'b') { pc--; used = 2; }
        return (pc + 12) % 12;
    }

    public static List<ChordSpan> ParseChords(Tune tune)
    {
        string[] bars = tune.Chords.Split('|', StringSplitOptions.TrimEntries);
        if (bars.Length != tune.Bars)
            throw new FormatException($"{tune.Name}: chord chart has {bars.Length} bars, not {tune.Bars}.");
        var spans = new List<ChordSpan>();
        for (int bar = 0; bar < bars.Length; bar++)
        {
            string[] chords = bars[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double each = (double)Tune.BeatsPerBar / chords.Length;
            for (int c = 0; c < chords.Length; c++)
            {
                int root = PitchClass(chords[c], out int used);
                int[] intervals = chords[c][used..] switch
                {
                    "" => [0, 4, 7],
                    "m" => [0, 3, 7],
                    "7" => [0, 4, 7, 10],
                    "m7" => [0, 3, 7, 10],
                    "maj7" => [0, 4, 7, 11],
                    var q => throw new FormatException($"{tune.Name}: unknown chord quality \"{q}\"."),
                };
                spans.Add(new ChordSpan(bar * Tune.BeatsPerBar + c * each, each, root, intervals));
            }
        }
        return spans;
    }

    public static List<MelodyNote> ParseMelody(Tune tune)
    {
        var notes = new List<MelodyNote>();
        double beat = 0;
        int barsSeen = 0;
        foreach (string token in tune.Melody.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                barsSeen++;
                if (Math.Abs(beat - barsSeen * Tune.BeatsPerBar) > 1e-9)
                    throw new FormatException($"{tune.Name}: bar {barsSeen} of the melody holds {beat - (barsSeen - 1) * 4} beats.");
                continue;
            }
            string[] parts = token.Split(':');
            double beats = double.Parse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture);
            notes.Add(new MelodyNote(beat, beats, parts[0] == "r" ? null : ParseNote(parts[0])));
            beat += beats;
        }
        if (Math.Abs(beat - tune.Bars * Tune.BeatsPerBar) > 1e-9)
            throw new FormatException($"{tune.Name}: the melody lasts {beat} beats, not {tune.Bars * Tune.BeatsPerBar}.");
        return notes;
    }

    /// <summary>Chord tones placed closest within one octave from <paramref name="low"/>, so chords move smoothly.</summary>
    public static int[] Voicing(ChordSpan chord, int low)
    {
        var notes = new int[chord.Intervals.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            int pc = (chord.Root + chord.Intervals[i]) % 12;
            notes[i] = low + ((pc - low) % 12 + 12) % 12;
        }
        Array.Sort(notes);
        return notes;
    }

    /// <summary>The chord's root in the bass octave, between G2 and F#3: low, yet still heard on small speakers.</summary>
    public static int BassRoot(ChordSpan chord) => 43 + ((chord.Root - 43) % 12 + 12) % 12;
}
