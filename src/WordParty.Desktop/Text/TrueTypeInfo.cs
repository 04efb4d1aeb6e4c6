/*
 * Parses the raw bytes of a TrueType file once, up front, so that later width and coverage lookups
 * are plain dictionary and array reads. Callers enter through Parse, which runs the private
 * constructor: it reads the table directory, then the metrics, advances and outline flags per
 * glyph, and last the cmap that ties code points to glyph indexes. Lookups then go from code point
 * to glyph index to the per-glyph arrays. The shown members change nothing after construction.
 */
using System.Buffers.Binary;

namespace WordParty.Desktop.Text;

/// <summary>
/// The few facts of a TrueType file that layout needs without a window: which code points it maps,
/// each glyph's advance, whether a glyph has an outline, and the vertical metrics raylib sizes fonts by.
/// </summary>
internal sealed class TrueTypeInfo
{
    /// <summary>
    /// Holds only code points mapped to a nonzero glyph; ReadCmap skips glyph 0, so Has can test
    /// for the key alone.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOf = new();
    /// <summary>
    /// Indexed by glyph index, not by code point, with one entry for each glyph that maxp counts.
    /// </summary>
    private readonly ushort[] _advances;
    private readonly bool[] _hasOutline;

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    /// <summary>
    /// Kept signed, and normally negative because it lies below the baseline, so Ascent - Descent
    /// adds the two: 1000 and -600 at 1000 units per em give a RaylibSizePerEm of 1.6.
    /// </summary>
    public int Descent { get; }

    /// <summary>raylib sizes a font by ascent minus descent: this is that height per em.</summary>
    public float RaylibSizePerEm => (Ascent - Descent) / (float)UnitsPerEm;

    public IReadOnlyCollection<int> CodePoints => _glyphOf.Keys;

    private TrueTypeInfo(byte[] data)
    {
        var tables = ReadTableDirectory(data);
        var head = Table(tables, "head");
        UnitsPerEm = U16(data, head + 18);
        var indexToLocFormat = I16(data, head + 50);

        var hhea = Table(tables, "hhea");
        Ascent = I16(data, hhea + 4);
        Descent = I16(data, hhea + 6);
        var numberOfHMetrics = U16(data, hhea + 34);

        var maxp = Table(tables, "maxp");
        var numGlyphs = U16(data, maxp + 4);

        var hmtx = Table(tables, "hmtx");
        _advances = new ushort[numGlyphs];
        ushort last = 0;
        // hmtx holds full 4-byte records for the first numberOfHMetrics glyphs only; later glyphs
        // repeat the last advance. With 3 records of 500, 600 and 700 and 5 glyphs, glyphs 3 and 4
        // also get 700.
        for (var g = 0; g < numGlyphs; g++)
        {
            if (g < numberOfHMetrics) last = U16(data, hmtx + 4 * g);
            _advances[g] = last;
        }

        _hasOutline = new bool[numGlyphs];
        if (tables.TryGetValue("loca", out var loca) && tables.ContainsKey("glyf"))
        {
            for (var g = 0; g < numGlyphs; g++)
            {
                long a, b;
                // A glyph's outline runs from its own loca entry to the next one, so equal offsets
                // mean no ink. The short format stores offsets halved: entries 10 and 25 mean
                // bytes 20 to 50. The last glyph's read of g + 1 relies on loca having one entry
                // more than there are glyphs.
                if (indexToLocFormat == 0) { a = U16(data, loca.Offset + 2 * g) * 2L; b = U16(data, loca.Offset + 2 * g + 2) * 2L; }
                else { a = U32(data, loca.Offset + 4 * g); b = U32(data, loca.Offset + 4 * g + 4); }
                _hasOutline[g] = b > a;
            }
        }
        else
        {
            Array.Fill(_hasOutline, true); // CFF outlines: assume every glyph has ink.
        }

        ReadCmap(data, Table(tables, "cmap"));
    }

    /// <summary>
    /// Turns reads past the end of the data into InvalidDataException, the type that a missing
    /// table or cmap already throws, so callers have one exception to handle for these cases.
    /// </summary>
    public static TrueTypeInfo Parse(byte[] data)
    {
        try { return new TrueTypeInfo(data); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or KeyNotFoundException)
        {
            throw new InvalidDataException("Not a readable TrueType font.", e);
        }
    }

    public bool Has(int codePoint) => _glyphOf.ContainsKey(codePoint);

    /// <summary>Glyph index of a code point, or 0 (.notdef) when the font lacks it.</summary>
    public int GlyphOf(int codePoint) => _glyphOf.TryGetValue(codePoint, out var g) ? g : 0;

    /// <summary>Advance of a code point's glyph in font units.</summary>
    public int AdvanceUnits(int codePoint) => _advances[Math.Min(GlyphOf(codePoint), _advances.Length - 1)];

    /// <summary>True when the code point's glyph draws something (a space or a joiner does not).</summary>
    public bool HasInk(int codePoint) => Has(codePoint) && _hasOutline[GlyphOf(codePoint)];

    // A class, not a struct: a dictionary of it then runs the framework's compiled shared code.
    private sealed record TableRef(int Offset, int Length);

    private static Dictionary<string, TableRef> ReadTableDirectory(byte[] data)
    {
        var count = U16(data, 4);
        var tables = new Dictionary<string, TableRef>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 1 starts at byte 28. The
            // offset and length sit 8 and 12 bytes into the record, and a repeated tag keeps its
            // last entry.
            var rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[tag] = new TableRef((int)U32(data, rec + 8), (int)U32(data, rec + 12));
        }
        return tables;
    }

    private static int Table(Dictionary<string, TableRef> tables, string tag) =>
        tables.TryGetValue(tag, out var t) ? t.Offset : throw new InvalidDataException($"The font has no '{tag}' table.");

    private void ReadCmap(byte[] data, int cmap)
    {
        var count = U16(data, cmap + 2);
        int best = -1, bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var platform = U16(data, rec);
            var encoding = U16(data, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var sub = cmap + (int)U32(data, rec + 4);
            var format = U16(data, sub);
            // Prefer the full-repertoire table (format 12) over the BMP one.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) or (0, _, 4) => 2,
                _ => -1,
            };
            // The strict comparison keeps the first of equally ranked subtables, and unsupported
            // ones, at -1, never replace the initial value.
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode cmap.");

        if (U16(data, best) == 12)
        {
            var groups = U32(data, best + 12);
            for (var i = 0; i < groups; i++)
            {
                // Each 12-byte group maps a run of code points to consecutive glyphs: start 0x41
                // with glyph 36 gives 0x43 glyph 38.
                var g = best + 16 + 12 * i;
                var start = (int)U32(data, g);
                var end = (int)U32(data, g + 4);
                var glyph = (int)U32(data, g + 8);
                for (var cp = start; cp <= end; cp++)
                    if (glyph + (cp - start) != 0) _glyphOf[cp] = glyph + (cp - start);
            }
            return;
        }

        // Format 4 stores twice the segment count, which is also the byte length of each parallel
        // array. The extra 2 skips a padding word after the end codes: with segX2 = 8, starts lie
        // at best + 24, deltas at best + 32 and range offsets at best + 40.
        var segX2 = U16(data, best + 6);
        var ends = best + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            var delta = I16(data, deltas + 2 * s);
            var ro = U16(data, rangeOffsets + 2 * s);
            // U+FFFF is left out because it closes the segment list and is no character.
            for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                // The sum wraps at 16 bits: code point 65 with delta -29 gives glyph 36.
                if (ro == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own slot in the array, hence the 2 *
                    // s. For s = 1, ro = 4 and the fourth code point of the segment, the glyph
                    // lies 2 + 4 + 6 = 12 bytes past rangeOffsets.
                    var at = rangeOffsets + 2 * s + ro + 2 * (cp - start);
                    glyph = U16(data, at);
                    // Zero means missing here and must be tested before the delta, which would
                    // otherwise turn it into a real glyph index.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _glyphOf[cp] = glyph;
            }
        }
    }

    /// <summary>
    /// TrueType numbers are big-endian. The span slice throws when it leaves the array, and Parse
    /// relies on that to recognise truncated data.
    /// </summary>
    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static short I16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
