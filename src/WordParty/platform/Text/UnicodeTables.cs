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

/// <summary>The isolated and final lam-alef ligature of one alef.</summary>
internal readonly record struct LamAlefForms(int Isolated, int Final);

/// <summary>Fast lookups built once from the generated Unicode tables.</summary>
internal static class UnicodeTables
{
    public const int Lam = 0x0644;
    public const int Zwnj = 0x200C;
    public const int Zwj = 0x200D;

    private static readonly byte[] BidiBmp = BuildBidi();
    private static readonly byte[] JoiningBmp = BuildJoining();

    // The generated tables are sorted by their first column, so they are looked up where they lie: nothing is built
    // for them at start-up, where frozen dictionaries cost the first shaped text several milliseconds.
    public static readonly CodePointTable<LetterForms> Forms = new(JoiningTable.Forms, 6,
        (t, i) => new LetterForms(ToJoining((char)t[i + 1]), t[i + 2], t[i + 3], t[i + 4], t[i + 5]));
    public static readonly CodePointTable<int> PresentationToBase = new(JoiningTable.PresentationToBase, 2, (t, i) => t[i + 1]);
    public static readonly CodePointTable<int> Mirror = new(JoiningTable.Mirror, 2, (t, i) => t[i + 1]);

    /// <summary>An opening paired bracket → its closing bracket (BidiBrackets.txt).</summary>
    public static readonly CodePointTable<int> BracketClose = new(JoiningTable.Brackets, 2, (t, i) => t[i + 1]);

    /// <summary>A closing paired bracket → its opening bracket.</summary>
    public static readonly CodePointTable<int> BracketOpen = new(ClosingFirst(JoiningTable.Brackets), 2, (t, i) => t[i + 1]);

    // The pairs turned round and sorted by the closing bracket, for looking an opening one up from its closing one.
    private static ushort[] ClosingFirst(ReadOnlySpan<ushort> pairs)
    {
        // Each pair packed into one integer, closing bracket in the high half and the sign bit flipped so that the
        // integers sort as the unsigned pairs do: a sort of plain integers, which the framework has compiled ahead of
        // time (a sort of tuples by a comparison is compiled at start-up).
        var rows = new int[pairs.Length / 2];
        for (var i = 0; i < rows.Length; i++) rows[i] = (pairs[2 * i + 1] << 16 | pairs[2 * i]) ^ int.MinValue;
        Array.Sort(rows);
        var flat = new ushort[pairs.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i] ^ int.MinValue;
            (flat[2 * i], flat[2 * i + 1]) = ((ushort)(row >>> 16), (ushort)row);
        }
        return flat;
    }

    /// <summary>
    /// A bracket as the pairing compares it: the angle brackets U+2329/U+232A are canonically the same as U+3008/U+3009.
    /// </summary>
    public static int CanonicalBracket(int cp) => cp switch { 0x2329 => 0x3008, 0x232A => 0x3009, _ => cp };

    /// <summary>Alef of a mandatory lam-alef ligature → (isolated, final) ligature.</summary>
    public static readonly CodePointTable<LamAlefForms> LamAlef = new(JoiningTable.LamAlef, 3, (t, i) => new LamAlefForms(t[i + 1], t[i + 2]));

    /// <summary>A lam-alef ligature → its alef.</summary>
    public static readonly CodePointTable<int> LigatureToAlef = new(LigatureRows(), 2, (t, i) => t[i + 1]);

    private static ushort[] LigatureRows()
    {
        // Ligatures rise with their alef, isolated before final: the rows come out sorted.
        var t = JoiningTable.LamAlef;
        var rows = new ushort[t.Length / 3 * 4];
        for (int i = 0, r = 0; i < t.Length; i += 3)
        {
            rows[r++] = t[i + 1]; rows[r++] = t[i];
            rows[r++] = t[i + 2]; rows[r++] = t[i];
        }
        return rows;
    }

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

}

/// <summary>
/// A read-only map from code points to values over rows of a generated table, sorted by their first column (the code
/// point) and <c>stride</c> entries wide, found by binary search.
/// </summary>
internal sealed class CodePointTable<T>
{
    private readonly ushort[] _rows;
    private readonly int _stride;
    private readonly Func<ushort[], int, T> _read;

    public CodePointTable(ReadOnlySpan<ushort> rows, int stride, Func<ushort[], int, T> read)
    {
        _rows = rows.ToArray();
        _stride = stride;
        _read = read;
    }

    public int Count => _rows.Length / _stride;

    public bool TryGetValue(int codePoint, out T value)
    {
        var row = Find(codePoint);
        value = row >= 0 ? _read(_rows, row) : default!;
        return row >= 0;
    }

    public bool ContainsKey(int codePoint) => Find(codePoint) >= 0;

    /// <summary>Every row as its code point and value, in code point order.</summary>
    public IEnumerable<(int CodePoint, T Value)> Entries()
    {
        for (var i = 0; i < _rows.Length; i += _stride) yield return (_rows[i], _read(_rows, i));
    }

    private int Find(int codePoint)
    {
        if (codePoint is < 0 or > 0xFFFF) return -1;
        int lo = 0, hi = Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var key = _rows[mid * _stride];
            if (key == codePoint) return mid * _stride;
            if (key < codePoint) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }
}
