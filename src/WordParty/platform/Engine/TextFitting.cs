using System.Text;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Platform.Engine;

/// <summary>
/// Breaking and shortening lines by their measured width. With the logical text at hand the words are taken in
/// reading order and every line is shaped anew (a Latin name inside a Persian line stays whole); with only the visual
/// text a right-to-left line is read from its right end.
/// </summary>
internal static class TextFitting
{
    /// <summary>The lines of a text broken to <paramref name="width"/>, and which of them start a paragraph.</summary>
    public static (string[] Lines, bool[] ParagraphStarts) Wrap(string? logical, string visual, float width, float size,
        FontWeight weight, ITextMeasurer m)
    {
        var lines = new List<string>();
        var starts = new List<bool>();
        bool Fits(string shown) => m.MeasureWidth(shown, size, weight) <= width;
        if (logical is not null)
        {
            foreach (var paragraph in logical.Split('\n'))
            {
                var first = true;
                foreach (var line in BreakWords(paragraph.TrimEnd('\r').Split(' ', StringSplitOptions.RemoveEmptyEntries),
                             (a, b) => a + " " + b, s => Fits(TextShaper.Shape(s)), BreakLogicalWord))
                {
                    lines.Add(TextShaper.Shape(line));
                    starts.Add(first);
                    first = false;
                }
            }
        }
        else
        {
            foreach (var line in visual.Split('\n'))
            {
                var rtl = TextShaper.HasRightToLeft(line);
                var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // A right-to-left line reads from its right end: its words in reading order are the visual ones reversed.
                if (rtl) Array.Reverse(words);
                var first = true;
                foreach (var part in BreakWords(words, rtl ? (a, b) => b + " " + a : (a, b) => a + " " + b, Fits,
                             (w, fits) => BreakVisualWord(w, rtl, fits)))
                {
                    lines.Add(part);
                    starts.Add(first);
                    first = false;
                }
            }
        }
        return (lines.ToArray(), starts.ToArray());
    }

    // Greedy filling in reading order; a word that fits no line on its own is broken between its letters.
    private static IEnumerable<string> BreakWords(string[] words, Func<string, string, string> join, Func<string, bool> fits,
        Func<string, Func<string, bool>, IEnumerable<string>> breakWord)
    {
        var line = "";
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : join(line, word);
            if (fits(candidate)) { line = candidate; continue; }
            if (line.Length > 0) yield return line;
            line = "";
            if (fits(word)) { line = word; continue; }
            var pieces = breakWord(word, fits).ToList();
            for (var i = 0; i < pieces.Count - 1; i++) yield return pieces[i];
            line = pieces.Count > 0 ? pieces[^1] : "";
        }
        if (line.Length > 0 || words.Length == 0) yield return line;
    }

    private static IEnumerable<string> BreakLogicalWord(string word, Func<string, bool> fits)
    {
        var rest = word;
        while (rest.Length > 0)
        {
            var take = Longest(rest.Length, k => fits(rest[..k]), rest);
            yield return rest[..take];
            rest = rest[take..];
        }
    }

    private static IEnumerable<string> BreakVisualWord(string word, bool rtl, Func<string, bool> fits)
    {
        var rest = word;
        while (rest.Length > 0)
        {
            if (rtl)
            {
                // Reading starts at the right end: keep the rightmost part that fits.
                var keep = Longest(rest.Length, k => fits(rest[Start(rest, rest.Length - k)..]), rest);
                var from = Start(rest, rest.Length - keep);
                yield return rest[from..];
                rest = rest[..from];
            }
            else
            {
                var take = Longest(rest.Length, k => fits(rest[..k]), rest);
                yield return rest[..take];
                rest = rest[take..];
            }
        }
    }

    /// <summary>
    /// A line cut short to fit <paramref name="width"/>, ending with «…» where it reads last (the left of a
    /// right-to-left line). With the logical text it cuts at a word break when one lies near the end.
    /// </summary>
    public static string Shorten(string? logical, string visual, float width, float size, FontWeight weight, ITextMeasurer m)
    {
        bool Fits(string shown) => m.MeasureWidth(shown, size, weight) <= width;
        if (!Fits(TextLabel.Ellipsis)) return "";
        if (logical is not null)
        {
            string Cut(int k) => TextShaper.Shape(logical[..k].TrimEnd() + TextLabel.Ellipsis);
            var take = Longest(logical.Length, k => Fits(Cut(k)), logical, allowZero: true);
            var space = logical.LastIndexOf(' ', Math.Max(0, take - 1));
            if (take < logical.Length && logical[take] != ' ' && space > 0 && space >= take * 0.6) take = space;
            return Cut(take);
        }
        if (TextShaper.HasRightToLeft(visual))
        {
            var keep = Longest(visual.Length, k => Fits(TextLabel.Ellipsis + visual[Start(visual, visual.Length - k)..]), visual, allowZero: true);
            return TextLabel.Ellipsis + visual[Start(visual, visual.Length - keep)..].TrimStart();
        }
        var n = Longest(visual.Length, k => Fits(visual[..k] + TextLabel.Ellipsis), visual, allowZero: true);
        return visual[..n].TrimEnd() + TextLabel.Ellipsis;
    }

    /// <summary>The largest count of chars (1..max, or 0 with <paramref name="allowZero"/>) that passes, never splitting a surrogate pair; at least 1 when nothing passes and zero is not allowed.</summary>
    private static int Longest(int max, Func<int, bool> passes, string s, bool allowZero = false)
    {
        int lo = allowZero ? 0 : 1, hi = max;
        if (!allowZero && !passes(Snap(s, 1))) return Snap(s, 1);
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (passes(Snap(s, mid))) lo = mid; else hi = mid - 1;
        }
        return Snap(s, lo);
    }

    // A cut at char count k that does not split a surrogate pair (it moves past the pair).
    private static int Snap(string s, int k) =>
        k > 0 && k < s.Length && char.IsLowSurrogate(s[k]) && char.IsHighSurrogate(s[k - 1]) ? k + 1 : Math.Min(k, s.Length);

    // A visual cut that does not start on a combining mark or inside a surrogate pair: it moves left to the mark's letter.
    private static int Start(string s, int from)
    {
        from = Math.Clamp(from, 0, s.Length);
        while (from > 0 && from < s.Length && (char.IsLowSurrogate(s[from]) || IsMark(s[from]))) from--;
        return from;
    }

    private static bool IsMark(char c) =>
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.EnclosingMark;
}
