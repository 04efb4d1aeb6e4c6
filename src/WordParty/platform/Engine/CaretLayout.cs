using System.Text;
using WordParty.Platform.Text;

namespace WordParty.Platform.Engine;

/// <summary>
/// Where each caret position of a logical line falls in the line as the shaper shows it. The shaper only hands back
/// the visual string, so the order it chose is read back from it: the glyphs of the line are swapped for stand-ins of
/// the same bidi class (the order depends on nothing else), one bit of each glyph's index at a time, and each run of
/// the reordering tells one bit of where every glyph went.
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
        var place = VisualPlaces(glyphs);
        if (place is null) return null;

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
        var rightToLeft = Directions(glyphs, baseOf, place);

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

    /// <summary>For each glyph, the index in the visual line where the reordering put it; null if it cannot be read back.</summary>
    private static int[]? VisualPlaces(List<int> glyphs)
    {
        var m = glyphs.Count;
        var place = new int[m];
        var found = new int[m]; // visual index → glyph
        var bits = 0;
        while (1 << bits < m) bits++;
        var standIn = new List<int>(m);
        for (var bit = 0; bit < bits; bit++)
        {
            standIn.Clear();
            for (var g = 0; g < m; g++)
            {
                var pair = StandIns.For(UnicodeTables.Bidi(glyphs[g]));
                if (pair is null) return null;
                standIn.Add((g >> bit & 1) == 0 ? pair.Value.Zero : pair.Value.One);
            }
            var order = VisualOrder.Reorder(standIn);
            if (order.Count != m) return null;
            for (var v = 0; v < m; v++)
            {
                var pair = StandIns.For(UnicodeTables.Bidi(order[v]));
                if (pair is null) return null;
                if (order[v] == pair.Value.One) found[v] |= 1 << bit;
                else if (order[v] != pair.Value.Zero) return null;
            }
        }
        var seen = new bool[m];
        for (var v = 0; v < m; v++)
        {
            var g = found[v];
            if (g >= m || seen[g]) return null;
            seen[g] = true;
            place[g] = v;
        }
        return place;
    }

    /// <summary>
    /// Whether each cluster (by its base glyph) reads right to left. Letters and numbers say so by their class; a
    /// space or a sign went with whichever side it joined, and it joined a left-to-right run exactly when a logical
    /// neighbour sits next to it on the left-to-right side.
    /// </summary>
    private static bool[] Directions(List<int> glyphs, int[] baseOf, int[] place)
    {
        var m = glyphs.Count;
        var rtl = new bool[m];
        var anyRightToLeft = glyphs.Any(UnicodeTables.IsRightToLeft);
        if (!anyRightToLeft) return rtl;

        var bases = new List<int>();
        for (var g = 0; g < m; g++) if (baseOf[g] == g) bases.Add(g);
        var rank = new int[m]; // a base's index in logical order among the bases
        for (var r = 0; r < bases.Count; r++) rank[bases[r]] = r;
        var byPlace = bases.OrderBy(b => place[b]).ToArray(); // bases left to right
        var visualRank = new int[m];
        for (var v = 0; v < byPlace.Length; v++) visualRank[byPlace[v]] = v;

        foreach (var b in bases)
        {
            var cls = UnicodeTables.Bidi(glyphs[b]);
            if (UnicodeTables.IsRightToLeft(glyphs[b])) { rtl[b] = true; continue; }
            if (cls is BidiClass.L or BidiClass.EN or BidiClass.AN) continue;
            var v = visualRank[b];
            var leftIsPrevious = v > 0 && rank[byPlace[v - 1]] == rank[b] - 1;
            var rightIsNext = v + 1 < byPlace.Length && rank[byPlace[v + 1]] == rank[b] + 1;
            rtl[b] = !(leftIsPrevious || rightIsNext);
        }
        return rtl;
    }

    /// <summary>Two code points of each bidi class that the reordering treats alike and never mirrors.</summary>
    private static class StandIns
    {
        private static readonly (int Zero, int One)?[] Pairs = Build();

        public static (int Zero, int One)? For(BidiClass cls)
        {
            // Boundary neutrals and explicit embeddings count as plain neutrals in the reordering.
            if (cls is BidiClass.BN or >= BidiClass.LRE) cls = BidiClass.ON;
            return Pairs[(int)cls];
        }

        private static (int, int)?[] Build()
        {
            var count = Enum.GetValues<BidiClass>().Length;
            var first = new int[count];
            Array.Fill(first, -1);
            var pairs = new (int, int)?[count];
            for (var cp = 0x20; cp <= 0xFFFF; cp++)
            {
                if (cp is >= 0xD800 and <= 0xDFFF || UnicodeTables.Mirror.ContainsKey(cp)) continue;
                var cls = (int)UnicodeTables.Bidi(cp);
                if (pairs[cls] is not null) continue;
                if (first[cls] < 0) first[cls] = cp;
                else pairs[cls] = (first[cls], cp);
            }
            // Separators and tabs live below the space.
            for (var cp = 0; cp < 0x20; cp++)
            {
                var cls = (int)UnicodeTables.Bidi(cp);
                if (pairs[cls] is not null) continue;
                if (first[cls] < 0) first[cls] = cp;
                else pairs[cls] = (first[cls], cp);
            }
            return pairs;
        }
    }
}
