using System.Collections.Frozen;

namespace WordParty.Platform.Text;

/// <summary>Bidi classes in the order the generated table numbers them.</summary>
internal enum BidiClass : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON, LRE, LRO, RLE, RLO, PDF, LRI, RLI, FSI, PDI,
}

/// <summary>Joining behaviour as the shaper can draw it.</summary>
internal enum Joining : byte
{
    /// <summary>Joins neither side.</summary>
    None,
    /// <summary>Joins only the character before it.</summary>
    Right,
    /// <summary>Joins both sides and has all four forms.</summary>
    Dual,
    /// <summary>Tatweel and ZWJ: joins both sides, drawn as itself (or not at all).</summary>
    Causing,
    /// <summary>Marks and format characters: invisible to joining.</summary>
    Transparent,
}

internal readonly record struct LetterForms(Joining Joining, int Isolated, int Final, int Initial, int Medial);

/// <summary>Fast lookups built once from the generated Unicode tables.</summary>
internal static class UnicodeTables
{
    public const int Lam = 0x0644;
    public const int Zwnj = 0x200C;
    public const int Zwj = 0x200D;

    private static readonly byte[] BidiBmp = BuildBidi();
    private static readonly byte[] JoiningBmp = BuildJoining();

    public static readonly FrozenDictionary<int, LetterForms> Forms = BuildForms();
    public static readonly FrozenDictionary<int, int> PresentationToBase = BuildPairs(JoiningTable.PresentationToBase);
    public static readonly FrozenDictionary<int, int> Mirror = BuildPairs(JoiningTable.Mirror);

    /// <summary>An opening paired bracket → its closing bracket (BidiBrackets.txt).</summary>
    public static readonly FrozenDictionary<int, int> BracketClose = BuildPairs(JoiningTable.Brackets);

    /// <summary>A closing paired bracket → its opening bracket.</summary>
    public static readonly FrozenDictionary<int, int> BracketOpen = BracketClose.ToFrozenDictionary(p => p.Value, p => p.Key);

    /// <summary>
    /// A bracket as the pairing compares it: the angle brackets U+2329/U+232A are canonically the same as U+3008/U+3009.
    /// </summary>
    public static int CanonicalBracket(int cp) => cp switch { 0x2329 => 0x3008, 0x232A => 0x3009, _ => cp };

    /// <summary>Alef of a mandatory lam-alef ligature → (isolated, final) ligature.</summary>
    public static readonly FrozenDictionary<int, (int Isolated, int Final)> LamAlef = BuildLamAlef();

    /// <summary>A lam-alef ligature → its alef.</summary>
    public static readonly FrozenDictionary<int, int> LigatureToAlef =
        LamAlef.SelectMany(p => new[] { (Lig: p.Value.Isolated, Alef: p.Key), (Lig: p.Value.Final, Alef: p.Key) })
               .ToFrozenDictionary(p => p.Lig, p => p.Alef);

    /// <summary>True for a strong right-to-left character (Hebrew or Arabic-script letter), the kind that makes a line read right to left.</summary>
    public static bool IsRightToLeft(int cp) => Bidi(cp) is BidiClass.R or BidiClass.AL;

    public static BidiClass Bidi(int cp)
    {
        if (cp <= 0xFFFF) return (BidiClass)BidiBmp[cp];
        // Supplementary planes are not in the table: their right-to-left blocks and the emoji are enough here.
        if (cp is >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF) return BidiClass.R;
        if (cp is >= 0x1F000 and <= 0x1FAFF) return BidiClass.ON;
        return BidiClass.L;
    }

    public static Joining JoiningOf(int cp) => cp <= 0xFFFF ? (Joining)JoiningBmp[cp] : Joining.None;

    public static bool InArabicAssigned(int cp) => InRanges(JoiningTable.ArabicAssigned, cp);

    private static bool InRanges(ReadOnlySpan<ushort> ranges, int cp)
    {
        for (int i = 0; i < ranges.Length; i += 2)
        {
            if (cp < ranges[i]) return false;
            if (cp <= ranges[i + 1]) return true;
        }
        return false;
    }

    private static byte[] BuildBidi()
    {
        var table = new byte[0x10000];
        var starts = JoiningTable.BidiStarts;
        var classes = JoiningTable.BidiClasses;
        for (int r = 0; r < starts.Length; r++)
        {
            int end = r + 1 < starts.Length ? starts[r + 1] : 0x10000;
            table.AsSpan(starts[r], end - starts[r]).Fill(classes[r]);
        }
        // An unpaired surrogate stands for nothing: let it be neutral rather than pull the line left to right.
        table.AsSpan(0xD800, 0x800).Fill((byte)BidiClass.ON);
        return table;
    }

    private static byte[] BuildJoining()
    {
        var table = new byte[0x10000];
        Mark(table, JoiningTable.Transparent, Joining.Transparent);
        Mark(table, JoiningTable.JoinCausing, Joining.Causing);
        var forms = JoiningTable.Forms;
        for (int i = 0; i < forms.Length; i += 6) table[forms[i]] = (byte)ToJoining((char)forms[i + 1]);
        return table;

        static void Mark(byte[] table, ReadOnlySpan<ushort> ranges, Joining value)
        {
            for (int i = 0; i < ranges.Length; i += 2)
                table.AsSpan(ranges[i], ranges[i + 1] - ranges[i] + 1).Fill((byte)value);
        }
    }

    private static Joining ToJoining(char c) => c switch { 'D' => Joining.Dual, 'R' => Joining.Right, _ => Joining.None };

    private static FrozenDictionary<int, LetterForms> BuildForms()
    {
        var d = new Dictionary<int, LetterForms>();
        var f = JoiningTable.Forms;
        for (int i = 0; i < f.Length; i += 6)
            d[f[i]] = new LetterForms(ToJoining((char)f[i + 1]), f[i + 2], f[i + 3], f[i + 4], f[i + 5]);
        return d.ToFrozenDictionary();
    }

    private static FrozenDictionary<int, int> BuildPairs(ReadOnlySpan<ushort> pairs)
    {
        var d = new Dictionary<int, int>();
        for (int i = 0; i < pairs.Length; i += 2) d[pairs[i]] = pairs[i + 1];
        return d.ToFrozenDictionary();
    }

    private static FrozenDictionary<int, (int, int)> BuildLamAlef()
    {
        var d = new Dictionary<int, (int, int)>();
        var t = JoiningTable.LamAlef;
        for (int i = 0; i < t.Length; i += 3) d[t[i]] = (t[i + 1], t[i + 2]);
        return d.ToFrozenDictionary();
    }
}
