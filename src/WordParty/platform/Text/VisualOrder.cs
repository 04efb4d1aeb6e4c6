namespace WordParty.Platform.Text;

/// <summary>
/// Puts one shaped line into the order a left-to-right renderer draws it, for a right-to-left paragraph. This is the
/// Unicode bidi algorithm without explicit embeddings: right-to-left runs are reversed, runs of Latin letters and of
/// numbers (Latin, Persian or Arabic-Indic digits) keep their inner order, a pair of brackets takes the direction of
/// what it encloses (the bracket-pair rule N0), other spaces and punctuation resolve by their neighbours, and brackets
/// in reversed runs are mirrored. A combining mark stays right after the letter it sits on, so the renderer can place
/// it over the glyph it has just drawn.
/// </summary>
internal static class VisualOrder
{
    public static List<int> Reorder(List<int> line)
    {
        var (order, rightToLeft) = Layout(line);
        var output = new List<int>(line.Count);
        foreach (var i in order)
        {
            var cp = line[i];
            // A mark keeps the direction of its letter; only a letter (or bracket) of a reversed run is mirrored.
            output.Add(rightToLeft[i] && UnicodeTables.Mirror.TryGetValue(cp, out int m) ? m : cp);
        }
        return output;
    }

    /// <summary>
    /// The visual order of <paramref name="line"/> as indices into it (left to right), and for each character whether
    /// it lies in a right-to-left run (and so is mirrored). A mark follows its letter and shares its direction.
    /// </summary>
    public static (List<int> Order, bool[] RightToLeft) Layout(List<int> line)
    {
        var order = new List<int>(line.Count);
        var rtlOf = new bool[line.Count];
        // Units of reordering: a character with the marks that follow it.
        var starts = new List<int>(line.Count);
        for (int i = 0; i < line.Count; i++)
            if (starts.Count == 0 || UnicodeTables.Bidi(line[i]) != BidiClass.NSM) starts.Add(i);
        int n = starts.Count;
        var types = new BidiClass[n];
        bool anyRightToLeft = false;
        for (int c = 0; c < n; c++)
        {
            var t = UnicodeTables.Bidi(line[starts[c]]);
            types[c] = t switch
            {
                // Explicit embeddings, isolates and boundary neutrals are not honoured; they count as plain neutrals.
                BidiClass.BN or >= BidiClass.LRE => BidiClass.ON,
                _ => t,
            };
            anyRightToLeft |= UnicodeTables.IsRightToLeft(line[starts[c]]);
        }
        // A line without any right-to-left letter (a Latin name, a bare number) reads as it was written.
        if (!anyRightToLeft)
        {
            for (int i = 0; i < line.Count; i++) order.Add(i);
            return (order, rtlOf);
        }

        ResolveWeak(types);
        ResolveBrackets(line, starts, types);
        ResolveNeutral(types);

        var levels = new byte[n];
        for (int c = 0; c < n; c++) levels[c] = types[c] == BidiClass.R ? (byte)1 : (byte)2;
        // Trailing white space belongs to the paragraph level.
        for (int c = n - 1; c >= 0 && IsWhiteSpace(line[starts[c]]); c--) levels[c] = 1;

        // Reverse the level-2 runs, then the whole line: equivalently, walk the line backwards and copy each
        // level-2 run forwards.
        for (int c = n - 1; c >= 0;)
        {
            if (levels[c] == 1)
            {
                AppendCluster(line, starts, c, order, rtlOf, rightToLeft: true);
                c--;
                continue;
            }
            int first = c;
            while (first > 0 && levels[first - 1] == 2) first--;
            for (int k = first; k <= c; k++) AppendCluster(line, starts, k, order, rtlOf, rightToLeft: false);
            c = first - 1;
        }
        return (order, rtlOf);
    }

    private static void AppendCluster(List<int> line, List<int> starts, int c, List<int> order, bool[] rtlOf, bool rightToLeft)
    {
        int end = c + 1 < starts.Count ? starts[c + 1] : line.Count;
        for (int i = starts[c]; i < end; i++)
        {
            order.Add(i);
            rtlOf[i] = rightToLeft;
        }
    }
    private static bool IsWhiteSpace(int cp) => UnicodeTables.Bidi(cp) is BidiClass.WS or BidiClass.S or BidiClass.B;

    /// <summary>Rules W1-W7, with the start of the line counting as right to left.</summary>
    private static void ResolveWeak(BidiClass[] t)
    {
        int n = t.Length;
        // W1: a mark with no letter before it takes the paragraph's direction (marks with a letter are already
        // folded into the letter's unit).
        for (int i = 0; i < n; i++) if (t[i] == BidiClass.NSM) t[i] = i == 0 ? BidiClass.R : t[i - 1];

        // W2: numbers after Arabic letters are Arabic numbers. W3: Arabic letters are right to left.
        var strong = BidiClass.R;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R or BidiClass.AL) strong = t[i];
            else if (t[i] == BidiClass.EN && strong == BidiClass.AL) t[i] = BidiClass.AN;
        }
        for (int i = 0; i < n; i++) if (t[i] == BidiClass.AL) t[i] = BidiClass.R;

        // W4: one separator between two numbers of the same kind joins them ("1,000", "۳٫۵").
        for (int i = 1; i < n - 1; i++)
        {
            if (t[i] == BidiClass.ES && t[i - 1] == BidiClass.EN && t[i + 1] == BidiClass.EN) t[i] = BidiClass.EN;
            else if (t[i] == BidiClass.CS && t[i - 1] == t[i + 1] && t[i - 1] is BidiClass.EN or BidiClass.AN) t[i] = t[i - 1];
        }

        // W5: currency and percent signs next to a European number belong to it.
        for (int i = 0; i < n; i++)
        {
            if (t[i] != BidiClass.ET) continue;
            int end = i;
            while (end < n && t[end] == BidiClass.ET) end++;
            bool touchesNumber = (i > 0 && t[i - 1] == BidiClass.EN) || (end < n && t[end] == BidiClass.EN);
            if (touchesNumber) for (int k = i; k < end; k++) t[k] = BidiClass.EN;
            i = end - 1;
        }

        // W6: what is left of the separators is neutral.
        for (int i = 0; i < n; i++) if (t[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS) t[i] = BidiClass.ON;

        // W7: a European number inside Latin text is Latin.
        strong = BidiClass.R;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R) strong = t[i];
            else if (t[i] == BidiClass.EN && strong == BidiClass.L) t[i] = BidiClass.L;
        }
    }

    /// <summary>
    /// Rule N0 for a right-to-left paragraph: a pair of brackets (BD16: the nearest opening bracket of the same kind,
    /// at most 63 deep) takes the right-to-left direction when it encloses a right-to-left letter or a number; when it
    /// encloses only left-to-right letters it takes the left-to-right direction if the text before it does too, else
    /// the paragraph's. A pair enclosing no strong letter is left to the neutral rules.
    /// </summary>
    private static void ResolveBrackets(List<int> line, List<int> starts, BidiClass[] t)
    {
        const int depth = 63;
        var open = new List<(int Close, int Unit)>();
        var pairs = new List<(int Open, int Close)>();
        for (int c = 0; c < t.Length; c++)
        {
            if (t[c] != BidiClass.ON) continue;
            int cp = line[starts[c]];
            if (UnicodeTables.BracketClose.TryGetValue(cp, out int closing))
            {
                if (open.Count == depth) break;
                open.Add((UnicodeTables.CanonicalBracket(closing), c));
            }
            else if (UnicodeTables.BracketOpen.ContainsKey(cp))
            {
                int want = UnicodeTables.CanonicalBracket(cp);
                for (int k = open.Count - 1; k >= 0; k--)
                {
                    if (open[k].Close != want) continue;
                    pairs.Add((open[k].Unit, c));
                    open.RemoveRange(k, open.Count - k);
                    break;
                }
            }
        }
        // By opening position; a handful of pairs, sorted in place (a list sort by a comparison is compiled at run time).
        for (var i = 1; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            var j = i - 1;
            for (; j >= 0 && pairs[j].Open > pair.Open; j--) pairs[j + 1] = pairs[j];
            pairs[j + 1] = pair;
        }

        foreach (var (o, c) in pairs)
        {
            bool inR = false, inL = false;
            for (int k = o + 1; k < c; k++)
            {
                var d = Strong(t[k]);
                if (d == BidiClass.R) inR = true;
                else if (d == BidiClass.L) inL = true;
            }
            if (!inR && !inL) continue;
            var resolved = BidiClass.R;
            if (!inR)
            {
                // Only left-to-right inside: the pair goes with the text before it (the line's start is right to left).
                var before = BidiClass.R;
                for (int k = o - 1; k >= 0; k--)
                    if (Strong(t[k]) is { } s) { before = s; break; }
                resolved = before;
            }
            t[o] = resolved;
            t[c] = resolved;
        }

        // Numbers count as right to left here, as they do for the neutrals.
        static BidiClass? Strong(BidiClass c) => c switch
        {
            BidiClass.L => BidiClass.L,
            BidiClass.R or BidiClass.EN or BidiClass.AN => BidiClass.R,
            _ => null,
        };
    }

    /// <summary>Rules N1-N2: a run of neutrals between two sides of one direction takes it (numbers count as right to
    /// left), any other run takes the paragraph's right-to-left direction.</summary>
    private static void ResolveNeutral(BidiClass[] t)
    {
        int n = t.Length;
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i])) continue;
            int end = i;
            while (end < n && IsNeutral(t[end])) end++;
            var left = i == 0 ? BidiClass.R : Direction(t[i - 1]);
            var right = end == n ? BidiClass.R : Direction(t[end]);
            var resolved = left == right ? left : BidiClass.R;
            for (int k = i; k < end; k++) t[k] = resolved;
            i = end - 1;
        }

        static bool IsNeutral(BidiClass c) => c is BidiClass.ON or BidiClass.WS or BidiClass.S or BidiClass.B;
        static BidiClass Direction(BidiClass c) => c == BidiClass.L ? BidiClass.L : BidiClass.R;
    }
}
