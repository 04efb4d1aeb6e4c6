using System.Text;
using WordParty.Desktop.Input;
using WordParty.Desktop.Text;
using WordParty.Platform.Text;

namespace WordParty.Tests.Window;

/// <summary>
/// Texts a party might throw at the game's fields, generated from a seed: quotes, SQL, emoji, mixed directions and
/// bidi controls, zero-width and combining-only text, 10,000 characters, every Persian letter and digit, controls,
/// odd spaces, other scripts and random code points.
/// </summary>
internal static class OddInput
{
    public const string PersianLetters = "ابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهی";
    public const string PersianDigits = "۰۱۲۳۴۵۶۷۸۹";
    private const string ArabicIndicDigits = "٠١٢٣٤٥٦٧٨٩";

    private static readonly string[] Sql =
    [
        "'; DROP TABLE Teams; --", "\" OR 1=1 --", "Robert'); DELETE FROM content;--", "' UNION SELECT * FROM Matchs --",
        "1; UPDATE Matchs SET teamPoint='99,99'", "%_%", "\\'; --", "$word", "@p0", "?1", "''''", "\"\"\"\"", ";",
        "x' AND cat_id='9999", "تیم'; DROP TABLE Sessions;--",
    ];

    private static readonly string[] Emoji =
    [
        "😀", "🎉", "👨‍👩‍👧‍👦", "🇮🇷", "👍🏽", "❤️", "☃️", "🏳️‍🌈", "🦁", "🤷‍♀️", "🔥", "1️⃣", "©️", "🫠",
    ];

    private static readonly string[] Bidi = ["\u200E", "\u200F", "\u202A", "\u202B", "\u202C", "\u202D", "\u202E", "\u2066", "\u2067", "\u2068", "\u2069", "\u061C"];
    private static readonly string[] ZeroWidth = ["\u200C", "\u200D", "\u200B", "\u2060", "\uFEFF", "\u2061", "\u2062", "\u2063", "\u2064", "\u180E", "\u00AD"];
    private static readonly string[] Marks = ["\u0301", "\u0308", "\u0327", "\u20D7", "\u064B", "\u064E", "\u0650", "\u0651", "\u0652", "\u0670", "\u0489"];
    private static readonly string[] Spaces = [" ", "\u00A0", "\u2002", "\u2003", "\u2009", "\u3000", "\u205F", "\u202F"];
    private static readonly string[] Controls = ["\t", "\n", "\r\n", "\u0007", "\u0085", "\u001B", "\0"];
    private static readonly string[] OtherScripts = ["Команда", "队伍", "קבוצה", "टीम", "Ομάδα", "José", "Müller", "ﬁnal", "Ａｂｃ", "ǅ", "ß"];
    private static readonly string[] Latin = ["Team", "A", "b", "Lions", "x", "2024", "#1", "(B)", "[C]", "{D}", "<E>", "50%", "a&b"];
    private static readonly string[] Persian = ["تیم", "شیرها", "عقاب‌ها", "گروه", "ما", "برنده", "کلمه", "لا", "ﻻ", "ي", "ك", "ة", "ۀ", "ؤ", "ئ", "أ", "آ", "(سبز)", "«آبی»", "۳٫۵", "۱۲۳"];

    public const int Categories = 12;

    /// <summary>The <paramref name="i"/>-th text of the run: category i mod 12, its details from <paramref name="rng"/>.</summary>
    public static string Make(int i, Random rng)
    {
        string Pick(string[] a) => a[rng.Next(a.Length)];
        string Some(string[] a, int most) => string.Concat(Enumerable.Range(0, rng.Next(1, most + 1)).Select(_ => Pick(a)));
        var sb = new StringBuilder();
        switch (i % Categories)
        {
            case 0: // quotes
                sb.Append(Some(["'", "\"", "`", "´", "‘", "’", "“", "”", "«", "»", "\\"], 3)).Append(Pick(rng.Next(2) == 0 ? Persian : Latin)).Append(Some(["'", "\"", "`"], 2));
                break;
            case 1: // SQL
                sb.Append(Pick(Sql));
                if (rng.Next(2) == 0) sb.Insert(0, Pick(Persian) + " ");
                break;
            case 2: // emoji, alone or with letters
                sb.Append(Some(Emoji, 3));
                if (rng.Next(3) > 0) sb.Append(' ').Append(Pick(Persian));
                if (rng.Next(2) == 0) sb.Insert(0, Pick(Latin));
                break;
            case 3: // mixed directions and bidi controls
                sb.Append(Pick(Persian)).Append(Pick(Bidi)).Append(' ').Append(Pick(Latin)).Append(Pick(Bidi)).Append(Pick(Persian)).Append(' ').Append(rng.Next(100));
                break;
            case 4: // zero-width only, or around a letter
                sb.Append(Some(ZeroWidth, 5));
                if (rng.Next(3) == 0) sb.Append(Pick(Persian)).Append(Some(ZeroWidth, 2));
                break;
            case 5: // combining marks only, or stacked on one letter
                if (rng.Next(3) == 0) sb.Append(Pick(["ب", "e", "ا"]));
                sb.Append(Some(Marks, 6));
                break;
            case 6: // 10,000 characters
            {
                var pool = new[] { PersianLetters, "abcdefghijklmnopqrstuvwxyz", PersianDigits + " ", "😀🎉" };
                var p = pool[rng.Next(pool.Length)];
                var runes = p.EnumerateRunes().ToArray();
                while (sb.Length < 10_000) sb.Append(runes[rng.Next(runes.Length)].ToString());
                break;
            }
            case 7: // every Persian letter and digit, in chunks a field can hold
            {
                var all = (PersianLetters + PersianDigits + ArabicIndicDigits).ToCharArray();
                var start = rng.Next(all.Length);
                var length = rng.Next(5, 45);
                for (var k = 0; k < length; k++) sb.Append(all[(start + k) % all.Length]);
                if (rng.Next(2) == 0) sb.Insert(rng.Next(sb.Length), "\u200C");
                break;
            }
            case 8: // control characters among letters
                sb.Append(Pick(Persian)).Append(Pick(Controls)).Append(Pick(Latin)).Append(rng.Next(2) == 0 ? Pick(Controls) : "");
                break;
            case 9: // spaces: only spaces, or letters between them
                sb.Append(Some(Spaces, 4));
                if (rng.Next(2) == 0) sb.Append(Pick(Persian)).Append(Some(Spaces, 3));
                break;
            case 10: // other scripts, with or without a Persian word
                sb.Append(Pick(OtherScripts));
                if (rng.Next(2) == 0) sb.Append(' ').Append(Pick(Persian));
                break;
            default: // random code points, anywhere in the planes people type from
                for (var k = rng.Next(1, 12); k > 0; k--)
                {
                    int cp;
                    do cp = rng.Next(2) == 0 ? rng.Next(0x20, 0x3000) : rng.Next(0x1F000, 0x1FB00);
                    while (cp is >= 0xD800 and <= 0xDFFF);
                    sb.Append(char.ConvertFromUtf32(cp));
                }
                break;
        }
        return sb.ToString();
    }

    /// <summary>What a field holding at most <paramref name="limit"/> characters shows after this text is pasted into it empty.</summary>
    public sealed record Pasted(string Text, bool LeftOut);

    /// <summary>
    /// The paste as the game takes it: the clipboard's text ends at a NUL (it crosses as a C string), the host cleans it
    /// (bidi controls, NUL and BOM out, at most 1000 UTF-16 units), the field drops control characters and what the fonts
    /// cannot draw (saying so), and stops at its limit.
    /// </summary>
    public static Pasted Paste(string text, int limit, FontMetrics fonts)
    {
        var nul = text.IndexOf('\0');
        var clean = ClipboardText.Clean(nul >= 0 ? text[..nul] : text);
        if (clean is null) return new Pasted("", false);
        var sb = new StringBuilder();
        var count = 0;
        var left = false;
        foreach (var rune in clean.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (!fonts.CanDraw(rune.Value)) { left = true; continue; }
            if (count >= limit) break;
            sb.Append(rune.ToString());
            count++;
        }
        return new Pasted(sb.ToString(), left);
    }

    /// <summary>The rule both screens store by: not blank, and at least one letter or digit that draws.</summary>
    public static bool Storable(string text) => text.Trim().Length > 0 && VisibleText.HasLetterOrDigit(text);

    public static bool Blank(string text) => text.Trim().Length == 0;

    /// <summary>The desktop's own font metrics, read from the shipped fonts.</summary>
    public static FontMetrics Fonts()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        return new FontMetrics(TrueTypeInfo.Parse(File.ReadAllBytes(Path.Combine(dir, "Vazirmatn-Regular.ttf"))),
            TrueTypeInfo.Parse(File.ReadAllBytes(Path.Combine(dir, "Vazirmatn-Bold.ttf"))));
    }

    /// <summary>
    /// Whether every character of <paramref name="text"/>, shaped, is in both atlases (a format character, drawn as
    /// nothing, aside): nothing of it would show as a fallback or go missing.
    /// </summary>
    public static bool DrawsWhole(string text, FontMetrics fonts)
    {
        foreach (var rune in TextShaper.Shape(text).EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.Format) continue;
            if (!TextLayout.Loaded(rune.Value, fonts.Regular) || !TextLayout.Loaded(rune.Value, fonts.Bold)) return false;
        }
        return true;
    }
}
