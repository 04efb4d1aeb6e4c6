/*
 * Feeds random and hand-picked text to TextShaper and checks properties instead of exact output.
 * The main test reduces input and output to the letters they stand for and compares the counts,
 * since shaping changes both the form and the order of characters. A second test checks that
 * Arabic-script text yields only code points listed in ProducibleCodePoints. The rest cover odd,
 * very long and null input. The random generators have fixed seeds, so a failing round comes back
 * on the next run.
 */
using System.Text;
using WordParty.Platform.Text;

namespace WordParty.Tests.Text;

/// <summary>Shaping must take any text without throwing and draw every character it was given.</summary>
public class ShapingPropertyTests
{
    /// <summary>
    /// Mixes letters with marks, joiners, ready-made presentation forms, digits, brackets, line
    /// ends, control characters and unpaired surrogate halves, so random neighbours reach
    /// combinations ordinary text rarely has.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "ب", "پ", "چ", "ژ", "ک", "گ", "ی", "ل", "ا", "آ", "أ", "إ", "ه", "ۀ", "و", "د", "م", "ن", "ع", "ء", "ى", "ة",
        "\u064E", "\u0650", "\u0651", "\u0670", "\u0640", "\u200C", "\u200D", "\u200F", "\u202B", "\uFEFF",
        "\uFE8F", "\uFEFB", "\uFBFC", "\uFBA4", "\uFE70", "۱", "۲", "٣", "\u066B", "\u066C", "٪", "،", "؟",
        " ", "  ", "\t", "\n", "\r\n", "\r", "\0", "\u0007", "\u001B", "\u0085", "\u2029",
        "a", "Z", "WordParty", "0", "9", ".", ",", "-", "+", "%", "$", "!", "(", ")", "[", "]", "«", "»", "<", ">",
        "\uD83D\uDE00", "\uD800", "\uDC00", "\u0301", "\uFFFF", "\u05D0",
    ];

    /// <summary>
    /// The pieces argument counts draws, not characters: one draw may add a whole word or a
    /// surrogate pair. The upper bounds are exclusive, so the ranges end at U+06FF and U+FEFF.
    /// </summary>
    private static string RandomText(Random random, int pieces)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < pieces; i++)
        {
            // Half from the list above, half any Arabic-block or Forms-B character.
            if (random.Next(2) == 0) sb.Append(Pieces[random.Next(Pieces.Length)]);
            else sb.Append((char)(random.Next(2) == 0 ? random.Next(0x0600, 0x0700) : random.Next(0xFE70, 0xFF00)));
        }
        return sb.ToString();
    }

    /// <summary>What a drawn character stands for: its letter (lam and alef for a ligature), one side of a
    /// mirrored pair.</summary>
    private static IEnumerable<int> Meaning(int cp)
    {
        // A ligature counts as two letters: U+FEFB gives lam and alef, the same as the two typed
        // separately.
        if (UnicodeTables.LigatureToAlef.TryGetValue(cp, out int alef)) return [UnicodeTables.Lam, alef];
        if (UnicodeTables.PresentationToBase.TryGetValue(cp, out int letter)) return [letter];
        if (cp == 0x06C0) return [0x06C0];
        // Both sides of a pair reduce to the lower code point, so "(" and ")" each become 0x28 and
        // a swapped bracket still matches.
        if (UnicodeTables.Mirror.TryGetValue(cp, out int m)) return [Math.Min(cp, m)];
        return [cp];
    }

    /// <summary>Code points, with a surrogate pair split into its halves: a reversed line may put two unpaired
    /// halves next to each other, and that is still the same units.</summary>
    private static IEnumerable<int> Units(string s) => s.Select(c => (int)c);

    /// <summary>
    /// True when each surrogate half belongs to a high-low pair. The extra i++ steps over the low
    /// half, which would otherwise be taken for a stray one.
    /// </summary>
    private static bool WellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Counts how often each value occurs and drops the order, which shaping is free to change.
    /// </summary>
    private static Dictionary<int, int> Census(IEnumerable<int> cps)
    {
        var d = new Dictionary<int, int>();
        foreach (int cp in cps) d[cp] = d.GetValueOrDefault(cp) + 1;
        return d;
    }

    [Fact]
    public void Every_character_is_drawn_as_itself_or_its_form()
    {
        var random = new Random(20240601);
        for (int round = 0; round < 3000; round++)
        {
            string input = RandomText(random, random.Next(0, 40));
            string output = TextShaper.Shape(input);

            // The two joiners, U+200C and U+200D, steer letter forms but are not drawn, so they
            // are left out of the expected side only.
            var given = Units(input).Where(cp => cp is not (0x200C or 0x200D)).SelectMany(Meaning);
            var drawn = Units(output).SelectMany(Meaning);
            Assert.True(Census(given).OrderBy(p => p.Key).SequenceEqual(Census(drawn).OrderBy(p => p.Key)),
                $"input {ShapingTests.Hex(input)}\noutput {ShapingTests.Hex(output)}");

            // Lines stay lines, and surrogate pairs stay whole.
            Assert.Equal(input.Count(c => c == '\n'), output.Count(c => c == '\n'));
            // Checked for well-formed input alone, because text that already holds a stray half
            // cannot come out well formed.
            if (WellFormed(input)) Assert.True(WellFormed(output), ShapingTests.Hex(output));
        }
    }

    [Fact]
    public void Arabic_script_input_only_needs_the_producible_glyphs()
    {
        var random = new Random(7);
        var producible = TextShaper.ProducibleCodePoints;
        for (int round = 0; round < 2000; round++)
        {
            var sb = new StringBuilder();
            int length = random.Next(1, 30);
            for (int i = 0; i < length; i++)
            {
                // A third each from the Arabic block, from Forms-B up to U+FEFC, and from twelve
                // common letters that make joins and ligatures likely.
                int cp = random.Next(3) switch
                {
                    0 => random.Next(0x0600, 0x0700),
                    1 => random.Next(0xFE70, 0xFEFD),
                    _ => "بپچژکگیلاآهۀ"[random.Next(12)],
                };
                if (cp == 0xFE75) continue; // unassigned
                sb.Append((char)cp);
            }
            // The set must cover whatever Shape emits for such text; a character outside it fails
            // with its code and the input.
            foreach (char c in TextShaper.Shape(sb.ToString()))
                Assert.True(producible.Contains(c), $"U+{(int)c:X4} from {ShapingTests.Hex(sb.ToString())}");
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("\u064E")]
    [InlineData("\u064E\u0651\u0670")]
    [InlineData("\uD800")]
    [InlineData("\uDC00ب\uD800")]
    [InlineData("\0\u0001\u001F\u007F")]
    [InlineData("\n\n\r")]
    [InlineData("\u200C\u200D")]
    [InlineData("ل")]
    [InlineData("ل\u064E")]
    public void Odd_inputs_do_not_throw(string input)
    {
        // Only the absence of an exception and of a null result is checked here, for single lines
        // and paragraphs alike.
        var output = TextShaper.Shape(input);
        Assert.NotNull(output);
        Assert.NotNull(TextShaper.ShapeParagraph(input, 27));
    }

    [Fact]
    public void A_very_long_text_is_shaped_whole()
    {
        string input = string.Concat(Enumerable.Repeat("سوالات 5ثانیه ای (تیم Red) ", 20000));
        string output = TextShaper.Shape(input);
        // Each repeat loses one character to the lam-alef ligature.
        Assert.Equal(input.Length - 20000, output.Length);
        // The text passed on is already shaped, so Paragraph is tried on presentation forms at
        // full length.
        Assert.NotEmpty(TextShaper.Paragraph(output, 27));
    }

    [Fact]
    public void Null_reads_as_empty()
    {
        // The ! only silences the compiler; a real null reaches the method at run time.
        Assert.Equal("", TextShaper.Shape(null!));
        Assert.Equal("", TextShaper.Paragraph(null!, 27));
    }
}
