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

    public static IEnumerable<Item> Items(string line, TrueTypeInfo font)
    {
        foreach (var rune in line.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == GlyphSet.MissingIsolatedHehYeh) cp = GlyphSet.HehYehAbove;
            if (cp == '\t') cp = ' ';
            var category = Rune.GetUnicodeCategory(new Rune(cp));
            if (category is UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                yield return new Item(cp, Kind.Skip);
                continue;
            }
            if (!font.Has(cp)) cp = '?';
            var kind = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark ? Kind.Mark : Kind.Glyph;
            yield return new Item(cp, kind);
        }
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
