using System.Text;
using WordParty.Platform.Text;

namespace WordParty.Platform.Engine;

/// <summary>
/// Where each caret position of a logical line falls in the line as the shaper shows it: the line is joined as the
/// shaper joins it, and the reordering hands back where each glyph went and whether it reads right to left.
/// </summary>
internal sealed class CaretLayout
{
    private readonly double[] _edges;

    private CaretLayout(string shown, double[] edges)
    {
        Shown = shown;
        _edges = edges;
    }

    /// <summary>The line as drawn, left to right.</summary>
    public string Shown { get; }

    /// <summary>
    /// For a char index of the logical text (0..Length), the caret's place in <see cref="Shown"/> as a char offset from
    /// its left end; a fraction lies inside the glyph at the whole part (between the lam and the alef of a ligature).
    /// </summary>
    public double VisualOffset(int logicalIndex) => _edges[Math.Clamp(logicalIndex, 0, _edges.Length - 1)];

    /// <summary>The layout of <paramref name="logical"/> as <see cref="TextShaper.Shape"/> shows it, or null for a text it cannot follow (more than one line).</summary>
    public static CaretLayout? Shaped(string logical)
    {
        if (logical.Length == 0 || logical.Contains('\n') || logical.Contains('\r')) return null;

        // Code points of the logical text and the char index each starts at, split as the shaper splits them.
        var cps = new List<int>(logical.Length);
        var starts = new List<int>(logical.Length);
        for (var i = 0; i < logical.Length; i++)
        {
            starts.Add(i);
            if (char.IsHighSurrogate(logical[i]) && i + 1 < logical.Length && char.IsLowSurrogate(logical[i + 1]))
            {
                cps.Add(char.ConvertToUtf32(logical[i], logical[i + 1]));
                i++;
            }
            else cps.Add(logical[i]);
        }

        // The joining step as the shaper takes it: presentation forms read back as letters (a ligature as two), then
        // ZWNJ and ZWJ draw nothing and a lam takes the alef after it into one glyph.
        var text = new List<int>(cps.Count + 4);
        var source = new List<int>(cps.Count + 4); // index into cps
        for (var c = 0; c < cps.Count; c++)
        {
            if (UnicodeTables.PresentationToBase.TryGetValue(cps[c], out var letter)) { text.Add(letter); source.Add(c); }
            else if (UnicodeTables.LigatureToAlef.TryGetValue(cps[c], out var alef))
            {
                text.Add(UnicodeTables.Lam); source.Add(c);
                text.Add(alef); source.Add(c);
            }
            else { text.Add(cps[c]); source.Add(c); }
        }
        var n = text.Count;
        var glyphOfText = new int[n];
        var halfOfLigature = new bool[n]; // a lam whose alef shares its glyph
        var consumed = new bool[n];
        var glyphCount = 0;
        for (var i = 0; i < n; i++)
        {
            if (consumed[i]) continue;
            if (text[i] is UnicodeTables.Zwnj or UnicodeTables.Zwj) { glyphOfText[i] = -1; continue; }
            glyphOfText[i] = glyphCount;
            if (text[i] == UnicodeTables.Lam)
            {
                var after = i + 1;
                while (after < n && UnicodeTables.JoiningOf(text[after]) == Joining.Transparent) after++;
                if (after < n && UnicodeTables.LamAlef.ContainsKey(text[after]))
                {
                    consumed[after] = true;
                    glyphOfText[after] = glyphCount;
                    halfOfLigature[i] = true;
                }
            }
            glyphCount++;
        }

        var glyphs = ArabicJoining.Shape(cps);
        if (glyphs.Count != glyphCount) return null;
        var visual = VisualOrder.Reorder(glyphs);
        var (order, rightToLeft) = VisualOrder.Layout(glyphs);
        if (order.Count != glyphs.Count) return null;
        var place = new int[glyphs.Count];
        for (var v = 0; v < order.Count; v++) place[order[v]] = v;

        // Built as the shaper builds its line, so it is the label's text.
        var shown = new StringBuilder(visual.Count + 4);
        var charOffset = new int[visual.Count + 1];
        for (var v = 0; v < visual.Count; v++)
        {
            charOffset[v] = shown.Length;
            if (visual[v] > 0xFFFF) shown.Append(char.ConvertFromUtf32(visual[v]));
            else shown.Append((char)visual[v]);
        }
        charOffset[visual.Count] = shown.Length;
        var shownText = shown.ToString();

        // Each glyph's cluster (a letter with the marks after it), its place and its direction.
        var baseOf = new int[glyphs.Count];
        for (var g = 0; g < glyphs.Count; g++)
            baseOf[g] = g > 0 && UnicodeTables.Bidi(glyphs[g]) == BidiClass.NSM ? baseOf[g - 1] : g;
        var clusterEnd = new int[glyphs.Count]; // last glyph of the cluster a base starts
        for (var g = glyphs.Count - 1; g >= 0; g--)
            clusterEnd[g] = g + 1 < glyphs.Count && baseOf[g + 1] == baseOf[g] ? clusterEnd[g + 1] : g;

        // The caret after a glyph stands at its trailing edge (left for right-to-left), before the first one at its
        // leading edge.
        double Trailing(int g)
        {
            var b = baseOf[g];
            return rightToLeft[b] ? place[b] : place[b] + clusterEnd[b] - b + 1;
        }
        double Leading(int g)
        {
            var b = baseOf[g];
            return rightToLeft[b] ? place[b] + clusterEnd[b] - b + 1 : place[b];
        }
        double ToChars(double glyphEdge)
        {
            var whole = (int)Math.Floor(glyphEdge);
            var frac = glyphEdge - whole;
            if (whole >= visual.Count) return charOffset[visual.Count];
            return charOffset[whole] + frac * (charOffset[whole + 1] - charOffset[whole]);
        }

        // The caret after each code point of the logical text.
        var afterCp = new double[cps.Count];
        var firstGlyph = -1;
        for (var i = 0; i < n; i++) if (glyphOfText[i] >= 0) { firstGlyph = glyphOfText[i]; break; }
        var lineStart = firstGlyph < 0 ? 0 : Leading(firstGlyph);
        var previous = lineStart;
        for (int i = 0, c = 0; c < cps.Count; c++)
        {
            var here = previous;
            for (; i < n && source[i] == c; i++)
            {
                var g = glyphOfText[i];
                if (g < 0) continue;
                here = halfOfLigature[i] ? place[baseOf[g]] + 0.5 : Trailing(g);
            }
            afterCp[c] = previous = here;
        }

        var edges = new double[logical.Length + 1];
        edges[0] = ToChars(lineStart);
        for (var c = 0; c < cps.Count; c++)
        {
            var end = c + 1 < cps.Count ? starts[c + 1] : logical.Length;
            var at = ToChars(afterCp[c]);
            for (var k = starts[c] + 1; k <= end; k++) edges[k] = at; // inside a surrogate pair: as after it
        }
        return new CaretLayout(shownText, edges);
    }

    /// <summary>The layout of text shown as it stands, left to right.</summary>
    public static CaretLayout Plain(string logical)
    {
        var edges = new double[logical.Length + 1];
        for (var k = 0; k <= logical.Length; k++)
            edges[k] = k < logical.Length && k > 0 && char.IsLowSurrogate(logical[k]) && char.IsHighSurrogate(logical[k - 1]) ? k + 1 : k;
        return new CaretLayout(logical, edges);
    }
}
