using System.Globalization;
using System.Text;
using WordParty.Platform.Host;

namespace WordParty.Desktop.Text;

/// <summary>
/// How one visual-order line turns into glyphs, shared by drawing and measuring so both agree:
/// marks (Mn, Me) sit on the glyph before them and do not advance; format characters (ZWNJ, bidi marks) take no room
/// and are not drawn. A code point the atlas lacks (raylib would draw "?") shows as its compatibility decomposition
/// where the atlas has that (é as e, ﬁ as fi, a full-width letter as the letter), else as a dotted circle; a mark the
/// atlas lacks is left out, its letter shows.
/// </summary>
internal static class TextLayout
{
    public enum Kind { Glyph, Mark, Skip }

    public readonly record struct Item(int CodePoint, Kind Kind);

    /// <summary>Whether the atlas of <paramref name="font"/> holds a glyph for <paramref name="codePoint"/>.</summary>
    public static bool Loaded(int codePoint, TrueTypeInfo font) =>
        codePoint == GlyphSet.MissingIsolatedHehYeh ? font.Has(GlyphSet.HehYehAbove) : GlyphSet.InRanges(codePoint) && font.Has(codePoint);

    private static bool Skipped(UnicodeCategory c) =>
        c is UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static bool IsMark(UnicodeCategory c) => c is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    /// <summary>The line's items in order. Enumerated by a struct: measuring and drawing run every frame.</summary>
    public static Line Items(string line, TrueTypeInfo font) => new(line, font);

    public readonly struct Line(string text, TrueTypeInfo font) : IEnumerable<Item>
    {
        public Enumerator GetEnumerator() => new(text, font);
        IEnumerator<Item> IEnumerable<Item>.GetEnumerator() => GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public struct Enumerator(string text, TrueTypeInfo font) : IEnumerator<Item>
    {
        private int _at;
        // What a character the atlas lacks turned into (its decomposition, or the dotted circle), handed out in turn;
        // rare enough that a list made for it costs nothing on the common path.
        private List<Item>? _pending;
        private int _next;

        public Item Current { get; private set; }
        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_pending is not null && _next < _pending.Count)
            {
                Current = _pending[_next++];
                return true;
            }
            if (_at >= text.Length) return false;
            // As string.EnumerateRunes: a lone surrogate reads as U+FFFD.
            Rune.DecodeFromUtf16(text.AsSpan(_at), out var rune, out var used);
            _at += Math.Max(1, used);
            var cp = rune.Value;
            if (cp == GlyphSet.MissingIsolatedHehYeh) cp = GlyphSet.HehYehAbove;
            if (cp == '\t') cp = ' ';
            var category = Rune.GetUnicodeCategory(new Rune(cp));
            if (Skipped(category))
            {
                Current = new Item(cp, Kind.Skip);
                return true;
            }
            if (Loaded(cp, font))
            {
                Current = new Item(cp, IsMark(category) ? Kind.Mark : Kind.Glyph);
                return true;
            }
            if (IsMark(category))
            {
                Current = new Item(cp, Kind.Skip);
                return true;
            }
            _pending ??= [];
            _pending.Clear();
            _next = 0;
            var drawn = false;
            foreach (var part in rune.ToString().Normalize(NormalizationForm.FormKD).EnumerateRunes())
            {
                var c = Rune.GetUnicodeCategory(part);
                if (part.Value == cp || Skipped(c) || !Loaded(part.Value, font)) continue;
                var mark = IsMark(c);
                if (mark && !drawn) continue; // a mark waits for the letter it sits on
                drawn = true;
                _pending.Add(new Item(part.Value, mark ? Kind.Mark : Kind.Glyph));
            }
            if (!drawn) _pending.Add(new Item(GlyphSet.Fallback, Kind.Glyph));
            Current = _pending[_next++];
            return true;
        }

        public void Reset()
        {
            _at = 0;
            _pending = null;
            _next = 0;
        }

        public readonly void Dispose() { }
    }

    /// <summary>Width in the units of <paramref name="emSize"/>.</summary>
    public static float Width(string line, TrueTypeInfo font, float emSize)
    {
        if (string.IsNullOrEmpty(line) || emSize <= 0) return 0;
        long units = 0;
        foreach (var item in Items(line, font))
            if (item.Kind == Kind.Glyph) units += font.AdvanceUnits(item.CodePoint);
        return units * emSize / font.UnitsPerEm;
    }
}

/// <summary>
/// Metrics for layout, read from the font files themselves so they need no window.
/// A size is the em height in canvas units, as in the house style (body 24, titles 40):
/// raylib's own "size" is ascent minus descent, about 1.6 em for Vazirmatn, and the renderer converts.
/// </summary>
internal sealed class FontMetrics : ITextMeasurer
{
    public FontMetrics(TrueTypeInfo regular, TrueTypeInfo bold)
    {
        Regular = regular; Bold = bold;
    }

    public TrueTypeInfo Regular { get; }
    public TrueTypeInfo Bold { get; }

    public TrueTypeInfo For(FontWeight weight) => weight == FontWeight.Bold ? Bold : Regular;

    public float MeasureWidth(string visualLine, float size, FontWeight weight) => TextLayout.Width(visualLine, For(weight), size);

    /// <summary>The line box is raylib's glyph box: ascent to descent, which leaves room for marks above and below.</summary>
    public float LineHeight(float size) => size * Regular.RaylibSizePerEm;

    private readonly Dictionary<int, bool> _drawable = new();

    /// <summary>
    /// True when everything the shaper may write for the code point is in both atlases, or when it is a format
    /// character drawn as nothing; emoji, and letters of scripts the fonts do not cover, are not.
    /// </summary>
    public bool CanDraw(int codePoint)
    {
        if (!Rune.IsValid(codePoint)) return false;
        lock (_drawable)
        {
            if (_drawable.TryGetValue(codePoint, out var known)) return known;
            var category = Rune.GetUnicodeCategory(new Rune(codePoint));
            var can = category is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                || codePoint == '\t'
                || WordParty.Platform.Text.TextShaper.EmittedFor(codePoint).All(c => TextLayout.Loaded(c, Regular) && TextLayout.Loaded(c, Bold));
            _drawable[codePoint] = can;
            return can;
        }
    }
}
