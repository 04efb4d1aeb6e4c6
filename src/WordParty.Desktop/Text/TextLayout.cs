using System.Globalization;
using System.Text;
using WordParty.Platform.Host;

namespace WordParty.Desktop.Text;

/// <summary>
/// How one visual-order line turns into glyphs, shared by drawing and measuring so both agree:
/// marks (Mn, Me) sit on the glyph before them and do not advance; format characters (ZWNJ, bidi marks) take no room
/// and are not drawn; a code point the font lacks shows as "?".
/// </summary>
internal static class TextLayout
{
    public enum Kind { Glyph, Mark, Skip }

    public readonly record struct Item(int CodePoint, Kind Kind);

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

        public Item Current { get; private set; }
        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_at >= text.Length) return false;
            // As string.EnumerateRunes: a lone surrogate reads as U+FFFD.
            Rune.DecodeFromUtf16(text.AsSpan(_at), out var rune, out var used);
            _at += Math.Max(1, used);
            var cp = rune.Value;
            if (cp == GlyphSet.MissingIsolatedHehYeh) cp = GlyphSet.HehYehAbove;
            if (cp == '\t') cp = ' ';
            var category = Rune.GetUnicodeCategory(new Rune(cp));
            if (category is UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                Current = new Item(cp, Kind.Skip);
                return true;
            }
            if (!font.Has(cp)) cp = '?';
            Current = new Item(cp, category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark ? Kind.Mark : Kind.Glyph);
            return true;
        }

        public void Reset() => _at = 0;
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
}
