using System.Collections.Frozen;
using System.Text;

namespace WordParty.Platform.Text;

/// <summary>
/// Persian right-to-left text for a renderer that only draws left to right, glyph after glyph: letters become their
/// contextual presentation forms and each line is put into visual order. Stored texts stay logical; only what is
/// drawn goes through here.
/// </summary>
public static class TextShaper
{
    /// <summary>
    /// Shapes every line (split at '\n') and puts it into visual order. Letters of U+0600-U+06FF and presentation
    /// forms of Forms-A and Forms-B become the form their context calls for (lam followed by an alef becomes one
    /// ligature); ZWNJ and ZWJ steer the joining and are left out. Every other character is kept, brackets in
    /// right-to-left runs mirrored. A combining mark follows the glyph it sits on. Never throws.
    /// </summary>
    public static string Shape(string text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        if (RememberLogical)
        {
            var shown = ShapeUnremembered(text);
            Remember(shown, text);
            return shown;
        }
        return ShapeUnremembered(text);
    }

    private static string ShapeUnremembered(string text)
    {
        var sb = new StringBuilder(text.Length);
        int lineStart = 0;
        while (true)
        {
            int lineEnd = text.IndexOf('\n', lineStart);
            int end = lineEnd < 0 ? text.Length : lineEnd;
            // A CR of a CRLF ending stays at the end of its line instead of being carried to the far side.
            bool cr = end > lineStart && text[end - 1] == '\r';
            ShapeLine(text.AsSpan(lineStart, end - lineStart - (cr ? 1 : 0)), sb);
            if (cr) sb.Append('\r');
            if (lineEnd < 0) break;
            sb.Append('\n');
            lineStart = lineEnd + 1;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Lays out an already shaped text in lines of about <paramref name="width"/> characters. The words (split at
    /// spaces and tabs) are taken from the last to the first, which for shaped text is the reading order; after a
    /// word, once the text so far (all characters counted, line feeds included) is longer than k × width while line
    /// k is being filled, a new line starts. Each line then shows its words in visual order, so the first words read
    /// on the first line, right to left. A line of the input ('\n') is laid out on its own.
    /// </summary>
    public static string Paragraph(string shaped, int width)
    {
        if (string.IsNullOrEmpty(shaped)) return string.Empty;
        if (RememberLogical)
        {
            var laidOut = ParagraphUnremembered(shaped, width);
            if (LogicalOf(shaped) is { } logical) Remember(laidOut, logical);
            return laidOut;
        }
        return ParagraphUnremembered(shaped, width);
    }

    private static string ParagraphUnremembered(string shaped, int width)
    {
        var result = new StringBuilder(shaped.Length + 8);
        var inputLines = shaped.Split('\n');
        for (int l = 0; l < inputLines.Length; l++)
        {
            if (l > 0) result.Append('\n');
            AppendParagraph(inputLines[l].TrimEnd('\r'), width, result);
        }
        return result.ToString();
    }

    // ---- the logical text behind a shown one, for the automation of the desktop host ----

    private const int RememberedMost = 8192;
    private static readonly Dictionary<string, string> Remembered = new(StringComparer.Ordinal);
    private static readonly object RememberedLock = new();

    /// <summary>
    /// While true, every shaped text remembers the logical text it came from (the newest 8192), so
    /// <see cref="LogicalOf"/> can tell what a label shows in reading order. Off unless a tool asks for it.
    /// </summary>
    public static bool RememberLogical { get; set; }

    /// <summary>The logical text a shown (shaped, or shaped and laid out) text came from, while <see cref="RememberLogical"/> is on; else null.</summary>
    public static string? LogicalOf(string shown)
    {
        lock (RememberedLock) return Remembered.GetValueOrDefault(shown);
    }

    private static void Remember(string shown, string logical)
    {
        lock (RememberedLock)
        {
            if (Remembered.Count >= RememberedMost) Remembered.Clear();
            Remembered[shown] = logical;
        }
    }

    /// <summary>Shape, then Paragraph.</summary>
    public static string ShapeParagraph(string text, int width) => Paragraph(Shape(text), width);

    /// <summary>True when the text holds a right-to-left letter, so that a line of it reads right to left.</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (UnicodeTables.IsRightToLeft(rune.Value)) return true;
        return false;
    }

    /// <summary>
    /// Every code point that Shape can emit for a character of U+0600-U+06FF, Forms-B (U+FE70-U+FEFF) or a letter form
    /// of Forms-A: the glyphs a font must provide to draw shaped Persian. Never contains U+FBA4 (see JoiningTable).
    /// </summary>
    public static IReadOnlySet<int> ProducibleCodePoints => Producible.Set;

    // Built on first use, and held apart from the shaper's own statics: shaping the first text loads no frozen
    // collections (an assembly of their own) for a set that only the font checks ask for.
    private static class Producible
    {
        public static readonly FrozenSet<int> Set = BuildProducible();
    }

    /// <summary>
    /// Every code point <see cref="Shape"/> may write for <paramref name="codePoint"/> wherever it stands in a line: what
    /// shaping makes of it alone, after, before and between joining neighbours (tatweels, which join on both sides), and
    /// its mirror in a right-to-left run. A host checks these against its fonts to tell whether a character draws.
    /// </summary>
    public static IEnumerable<int> EmittedFor(int codePoint)
    {
        const int tatweel = 0x0640;
        var seen = new HashSet<int>();
        foreach (var context in new List<int>[] { [codePoint], [tatweel, codePoint], [codePoint, tatweel], [tatweel, codePoint, tatweel] })
            foreach (var cp in ArabicJoining.Shape(context))
                if (cp != tatweel || codePoint == tatweel) seen.Add(cp);
        foreach (var cp in seen.ToArray())
            if (UnicodeTables.Mirror.TryGetValue(cp, out var mirrored)) seen.Add(mirrored);
        return seen;
    }

    private static void ShapeLine(ReadOnlySpan<char> line, StringBuilder sb)
    {
        if (line.IsEmpty) return;
        var codePoints = new List<int>(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (char.IsHighSurrogate(c) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
            {
                codePoints.Add(char.ConvertToUtf32(c, line[i + 1]));
                i++;
            }
            else codePoints.Add(c); // an unpaired surrogate passes through as it is
        }

        foreach (int cp in VisualOrder.Reorder(ArabicJoining.Shape(codePoints)))
        {
            if (cp > 0xFFFF) sb.Append(char.ConvertFromUtf32(cp));
            else sb.Append((char)cp);
        }
    }

    private static void AppendParagraph(string line, int width, StringBuilder result)
    {
        var words = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        var lines = new List<List<string>>();
        var current = new List<string>();
        long written = 0;
        int k = 1;
        for (int i = words.Length - 1; i >= 0; i--)
        {
            current.Add(words[i]);
            written += words[i].Length + 1;
            if (written > (long)k * width)
            {
                lines.Add(current);
                current = [];
                written++; // the line feed
                k++;
            }
        }
        // A break after the last word would only leave an empty line at the bottom.
        if (current.Count > 0) lines.Add(current);

        for (int l = 0; l < lines.Count; l++)
        {
            if (l > 0) result.Append('\n');
            var lineWords = lines[l];
            for (int w = lineWords.Count - 1; w >= 0; w--)
            {
                result.Append(lineWords[w]);
                if (w > 0) result.Append(' ');
            }
        }
    }

    private static FrozenSet<int> BuildProducible()
    {
        var set = new HashSet<int>();
        foreach (var (_, forms) in UnicodeTables.Forms.Entries())
        {
            foreach (int f in (int[])[forms.Isolated, forms.Final, forms.Initial, forms.Medial])
                if (f != 0) set.Add(f);
        }
        foreach (var (_, ligature) in UnicodeTables.LamAlef.Entries())
        {
            set.Add(ligature.Isolated);
            set.Add(ligature.Final);
        }
        for (int cp = 0x0600; cp <= 0xFEFF; cp++)
        {
            if (!UnicodeTables.InArabicAssigned(cp)) continue;
            if (UnicodeTables.Forms.ContainsKey(cp) || UnicodeTables.PresentationToBase.ContainsKey(cp)
                || UnicodeTables.LigatureToAlef.ContainsKey(cp)) continue;
            set.Add(cp);
            if (UnicodeTables.Mirror.TryGetValue(cp, out int mirrored)) set.Add(mirrored);
        }
        return set.ToFrozenSet();
    }
}
