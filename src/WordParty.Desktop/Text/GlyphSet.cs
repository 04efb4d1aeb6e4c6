namespace WordParty.Desktop.Text;

/// <summary>The code points the desktop loads into every font atlas.</summary>
internal static class GlyphSet
{
    /// <summary>Ranges the game can draw: Latin text and digits, the Arabic block, and both presentation-form blocks the shaper writes.</summary>
    public static readonly (int First, int Last)[] Ranges =
    {
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x00A0), (0x00AB, 0x00AB), (0x00BB, 0x00BB), (0x00B7, 0x00B7), (0x00D7, 0x00D7), (0x00F7, 0x00F7),
        (0x0600, 0x06FF), // Arabic
        (0x200C, 0x200D), // ZWNJ, ZWJ: zero width, but a stray one must not print "?"
        (0x2013, 0x2014), (0x2018, 0x2019), (0x201C, 0x201D), (0x2022, 0x2022), (0x2026, 0x2026),
        (0x2039, 0x203A),
        (0x25CC, 0x25CC), // the dotted circle: what a character the atlas lacks is drawn as
        (0xFB50, 0xFDFF), // Arabic Presentation Forms-A
        (0xFE70, 0xFEFF), // Arabic Presentation Forms-B
    };

    /// <summary>Vazirmatn has no isolated heh-with-yeh-above; the plain letter looks the same.</summary>
    public const int MissingIsolatedHehYeh = 0xFBA4;
    public const int HehYehAbove = 0x06C0;

    /// <summary>Stands in, drawn, for a code point the atlas lacks and that does not decompose into ones it has.</summary>
    public const int Fallback = 0x25CC;

    /// <summary>Whether <paramref name="codePoint"/> lies in the ranges loaded into the atlas (when the font has it).</summary>
    public static bool InRanges(int codePoint)
    {
        foreach (var (first, last) in Ranges)
            if (codePoint >= first && codePoint <= last) return true;
        return false;
    }

    public static IEnumerable<int> Expected()
    {
        foreach (var (first, last) in Ranges)
            for (var cp = first; cp <= last; cp++)
                if (cp != MissingIsolatedHehYeh) yield return cp;
    }

    /// <summary>The expected code points the font has; the ones it lacks would only become empty glyphs.</summary>
    public static int[] For(TrueTypeInfo font) => Expected().Where(font.Has).ToArray();
}
