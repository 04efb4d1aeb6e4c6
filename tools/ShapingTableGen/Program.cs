// Regenerates src/WordParty/platform/Text/JoiningTable.g.cs from the Unicode Character Database.
//
//   dotnet run --project tools/ShapingTableGen -- [ucd-dir] [output-file]
//
// ucd-dir defaults to /usr/share/unicode (Debian's unicode-data package); output-file defaults to the
// table's place in the source tree, found from the current directory.
using System.Globalization;
using System.Text;

string ucd = args.Length > 0 ? args[0] : "/usr/share/unicode";
string output = args.Length > 1 ? args[1] : Path.Combine("src", "WordParty", "platform", "Text", "JoiningTable.g.cs");

string[] bidiNames = ["L", "R", "AL", "EN", "ES", "ET", "AN", "CS", "NSM", "BN", "B", "S", "WS", "ON",
                      "LRE", "LRO", "RLE", "RLO", "PDF", "LRI", "RLI", "FSI", "PDI"];

// ---- UnicodeData.txt: general category, bidi class, decompositions (BMP only: the shaper works on UTF-16 units
// and treats supplementary characters as opaque).
var category = new string?[0x10000];
var bidi = new byte[0x10000];
var decomposition = new Dictionary<int, string>();
string version = "unknown";
{
    int rangeStart = -1;
    foreach (var line in File.ReadLines(Path.Combine(ucd, "UnicodeData.txt")))
    {
        var f = line.Split(';');
        int cp = int.Parse(f[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (cp > 0xFFFF) break;
        byte bc = (byte)Array.IndexOf(bidiNames, f[4]);
        if (bc == 255) throw new InvalidDataException($"unknown bidi class {f[4]} at {f[0]}");
        if (f[1].EndsWith(", First>", StringComparison.Ordinal)) { rangeStart = cp; continue; }
        int from = f[1].EndsWith(", Last>", StringComparison.Ordinal) ? rangeStart : cp;
        for (int c = from; c <= cp; c++) { category[c] = f[2]; bidi[c] = bc; }
        if (f[5].Length > 0) decomposition[cp] = f[5];
    }
}
foreach (var line in File.ReadLines(Path.Combine(ucd, "ArabicShaping.txt")))
{
    if (line.StartsWith("# ArabicShaping-", StringComparison.Ordinal))
        version = line["# ArabicShaping-".Length..].Replace(".txt", "", StringComparison.Ordinal).Trim();
    break;
}

// ---- ArabicShaping.txt: explicit joining types; unlisted Mn, Me and Cf characters are transparent.
var joining = new char[0x10000];
Array.Fill(joining, 'U');
var listed = new bool[0x10000];
foreach (var raw in File.ReadLines(Path.Combine(ucd, "ArabicShaping.txt")))
{
    var line = raw.Split('#')[0].Trim();
    if (line.Length == 0) continue;
    var f = line.Split(';');
    int cp = int.Parse(f[0].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    if (cp > 0xFFFF) continue;
    joining[cp] = f[2].Trim()[0];
    listed[cp] = true;
}
for (int c = 0; c < 0x10000; c++)
    if (!listed[c] && category[c] is "Mn" or "Me" or "Cf") joining[c] = 'T';

// ---- Presentation forms: single-letter forms of Forms-A (FB50-FDFF) and Forms-B (FE70-FEFF), and the lam-alef ligatures.
var forms = new SortedDictionary<int, int[]>(); // base -> [isolated, final, initial, medial]
var toBase = new SortedDictionary<int, int>();
var lamAlef = new SortedDictionary<int, int[]>(); // alef -> [isolated, final]
string[] formTags = ["<isolated>", "<final>", "<initial>", "<medial>"];
foreach (var (cp, dec) in decomposition.OrderBy(p => p.Key))
{
    if (cp is not (>= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF)) continue;
    var parts = dec.Split(' ');
    int form = Array.IndexOf(formTags, parts[0]);
    if (form < 0) continue;
    var chars = parts.Skip(1).Select(p => int.Parse(p, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();
    if (chars.Length == 1 && chars[0] is >= 0x0600 and <= 0x06FF)
    {
        var slots = forms.TryGetValue(chars[0], out var s) ? s : forms[chars[0]] = new int[4];
        if (slots[form] == 0) slots[form] = cp;
        else Console.Error.WriteLine($"note: U+{cp:X4} repeats form {formTags[form]} of U+{chars[0]:X4}, kept U+{slots[form]:X4}");
        toBase[cp] = chars[0];
    }
    else if (chars.Length == 2 && chars[0] == 0x0644 && form <= 1 && cp >= 0xFE70)
    {
        var slots = lamAlef.TryGetValue(chars[1], out var s) ? s : lamAlef[chars[1]] = new int[2];
        slots[form] = cp;
    }
}

// Vazirmatn, the game's font, has no glyph for U+FBA4 (isolated heh with yeh above); the letter's own code point
// U+06C0 draws the same isolated shape, so the shaper emits that instead.
forms[0x06C0][0] = 0x06C0;

// The joining the shaper can actually draw: a dual-joining letter without initial and medial forms can only join
// the letter before it, and a letter without a final form joins nothing.
static char Effective(char type, int[] f) => type switch
{
    'D' when f[1] != 0 && f[2] != 0 && f[3] != 0 => 'D',
    'D' or 'R' when f[1] != 0 => 'R',
    _ => 'U',
};

// ---- BidiMirroring.txt and BidiBrackets.txt: pairs of code points (a bracket pair by its opening bracket).
var mirror = ReadPairs("BidiMirroring.txt", _ => true);
var brackets = ReadPairs("BidiBrackets.txt", f => f[2].Trim() == "o");

SortedDictionary<int, int> ReadPairs(string file, Func<string[], bool> keep)
{
    var pairs = new SortedDictionary<int, int>();
    foreach (var raw in File.ReadLines(Path.Combine(ucd, file)))
    {
        var line = raw.Split('#')[0].Trim();
        if (line.Length == 0) continue;
        var f = line.Split(';');
        int a = int.Parse(f[0].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        int b = int.Parse(f[1].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (keep(f) && a <= 0xFFFF && b <= 0xFFFF) pairs[a] = b;
    }
    return pairs;
}

// ---- Write the table.
var sb = new StringBuilder();
sb.AppendLine("// <auto-generated>");
sb.AppendLine($"// Generated by tools/ShapingTableGen from the Unicode Character Database {version}");
sb.AppendLine("// (ArabicShaping.txt, UnicodeData.txt, BidiMirroring.txt, BidiBrackets.txt). Do not edit by hand: rerun the generator.");
sb.AppendLine("// </auto-generated>");
sb.AppendLine("namespace WordParty.Platform.Text;");
sb.AppendLine();
sb.AppendLine("internal static class JoiningTable");
sb.AppendLine("{");
sb.AppendLine($"    public const string UnicodeVersion = \"{version}\";");
sb.AppendLine();
sb.AppendLine("    /// <summary>Letters of U+0600-U+06FF with presentation forms, six entries each: letter, drawable joining");
sb.AppendLine("    /// ('U', 'R' or 'D'), isolated, final, initial, medial form (0 where the letter has none).</summary>");
sb.AppendLine("    public static ReadOnlySpan<ushort> Forms =>");
sb.AppendLine("    [");
foreach (var (b, f) in forms)
    sb.AppendLine($"        0x{b:X4}, '{Effective(joining[b], f)}', 0x{f[0]:X4}, 0x{f[1]:X4}, 0x{f[2]:X4}, 0x{f[3]:X4},");
sb.AppendLine("    ];");
sb.AppendLine();
sb.AppendLine("    /// <summary>Pairs of a single-letter presentation form (Forms-A or Forms-B) and its letter.</summary>");
sb.AppendLine("    public static ReadOnlySpan<ushort> PresentationToBase =>");
sb.AppendLine("    [");
foreach (var chunk in toBase.Chunk(6))
    sb.AppendLine("        " + string.Join(" ", chunk.Select(p => $"0x{p.Key:X4}, 0x{p.Value:X4},")));
sb.AppendLine("    ];");
sb.AppendLine();
sb.AppendLine("    /// <summary>The mandatory lam-alef ligatures, three entries each: alef, isolated ligature, final ligature.</summary>");
sb.AppendLine("    public static ReadOnlySpan<ushort> LamAlef =>");
sb.AppendLine("    [");
foreach (var (a, l) in lamAlef)
    sb.AppendLine($"        0x{a:X4}, 0x{l[0]:X4}, 0x{l[1]:X4},");
sb.AppendLine("    ];");
sb.AppendLine();
EmitRanges("Transparent", "Ranges (first, last) of transparent characters: they neither join nor break a join.", c => joining[c] == 'T');
EmitRanges("JoinCausing", "Ranges (first, last) of join-causing characters of the Arabic script and the zero width joiner.",
    c => joining[c] == 'C' && (c is >= 0x0600 and <= 0x08FF || c == 0x200D));
EmitRanges("ArabicAssigned", "Ranges (first, last) of assigned code points of U+0600-U+06FF and Forms-B.",
    c => c is >= 0x0600 and <= 0x06FF or >= 0xFE70 and <= 0xFEFF && category[c] != null);

sb.AppendLine("    /// <summary>Bidi classes: the first code point of each range where the class changes, then the class of each range");
sb.AppendLine($"    /// as an index into {{ {string.Join(", ", bidiNames)} }}. Unassigned code points read as L.</summary>");
var starts = new List<int>();
var classes = new List<byte>();
for (int c = 0; c < 0x10000; c++)
{
    byte bc = category[c] == null ? (byte)0 : bidi[c];
    if (classes.Count == 0 || classes[^1] != bc) { starts.Add(c); classes.Add(bc); }
}
sb.AppendLine("    public static ReadOnlySpan<ushort> BidiStarts =>");
sb.AppendLine("    [");
foreach (var chunk in starts.Chunk(12)) sb.AppendLine("        " + string.Join(" ", chunk.Select(s => $"0x{s:X4},")));
sb.AppendLine("    ];");
sb.AppendLine("    public static ReadOnlySpan<byte> BidiClasses =>");
sb.AppendLine("    [");
foreach (var chunk in classes.Chunk(24)) sb.AppendLine("        " + string.Join(" ", chunk.Select(s => $"{s},")));
sb.AppendLine("    ];");
sb.AppendLine();
sb.AppendLine("    /// <summary>Pairs of a character and its mirror image for right-to-left text, sorted by the first.</summary>");
sb.AppendLine("    public static ReadOnlySpan<ushort> Mirror =>");
sb.AppendLine("    [");
foreach (var chunk in mirror.Chunk(6))
    sb.AppendLine("        " + string.Join(" ", chunk.Select(p => $"0x{p.Key:X4}, 0x{p.Value:X4},")));
sb.AppendLine("    ];");
sb.AppendLine();
sb.AppendLine("    /// <summary>Paired brackets: each opening bracket and its closing one, sorted by the opening one.</summary>");
sb.AppendLine("    public static ReadOnlySpan<ushort> Brackets =>");
sb.AppendLine("    [");
foreach (var chunk in brackets.Chunk(6))
    sb.AppendLine("        " + string.Join(" ", chunk.Select(p => $"0x{p.Key:X4}, 0x{p.Value:X4},")));
sb.AppendLine("    ];");
sb.AppendLine("}");

File.WriteAllText(output, sb.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
Console.WriteLine($"Wrote {output}: {forms.Count} letters, {lamAlef.Count} lam-alef ligatures, {starts.Count} bidi ranges, {mirror.Count} mirror pairs, {brackets.Count} bracket pairs (UCD {version}).");

void EmitRanges(string name, string doc, Func<int, bool> member)
{
    sb.AppendLine($"    /// <summary>{doc}</summary>");
    sb.AppendLine($"    public static ReadOnlySpan<ushort> {name} =>");
    sb.AppendLine("    [");
    var items = new List<string>();
    for (int c = 0; c < 0x10000; c++)
    {
        if (!member(c)) continue;
        int first = c;
        while (c + 1 < 0x10000 && member(c + 1)) c++;
        items.Add($"0x{first:X4}, 0x{c:X4},");
    }
    foreach (var chunk in items.Chunk(6)) sb.AppendLine("        " + string.Join(" ", chunk));
    sb.AppendLine("    ];");
    sb.AppendLine();
}
