using WordParty.Platform.Text;

namespace WordParty.Tests.Text;

/// <summary>
/// Expected outputs are written out from the Unicode tables (Forms-B keeps each letter's isolated, final, initial and
/// medial forms in that order; the Persian letters sit in Forms-A) and read left to right as a renderer draws them.
/// </summary>
public class ShapingTests
{
    internal static string Hex(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

    private static void AssertShaped(string expected, string input) => Assert.Equal(Hex(expected), Hex(TextShaper.Shape(input)));

    [Theory]
    // ت initial, ی medial, م final; ا و ل each isolated, since alef and waw never join the letter after them.
    [InlineData("تیم اول", "\uFEDD\uFEED\uFE8D \uFEE2\uFBFF\uFE97")]
    // سوالات: the lam-alef after an alef is the isolated ligature; the 5 keeps its place between the words.
    [InlineData("سوالات 5ثانیه ای", "\uFBFC\uFE8D \uFEEA\uFBFF\uFEE7\uFE8E\uFE9B5 \uFE95\uFEFB\uFE8D\uFEEE\uFEB3")]
    // The spaces on both sides stay on both sides.
    [InlineData(" 45 ثانیه ", " \uFEEA\uFBFF\uFEE7\uFE8E\uFE9B 45 ")]
    [InlineData(" 3تا میوه با حرف ب را نام ببرید ",
        " \uFEAA\uFBFE\uFEAE\uFE92\uFE91 \uFEE1\uFE8E\uFEE7 \uFE8D\uFEAD \uFE8F \uFED1\uFEAE\uFEA3 \uFE8E\uFE91 \uFEE9\uFEEE\uFBFF\uFEE3 \uFE8E\uFE973 ")]
    // طلایی: after ط the ligature is the final one.
    [InlineData("موضوع طلایی", "\uFBFD\uFBFE\uFEFC\uFEC3 \uFEC9\uFEEE\uFEBF\uFEEE\uFEE3")]
    // ب after an alef starts afresh: initial, not medial.
    [InlineData("مسابقه", "\uFEEA\uFED8\uFE91\uFE8E\uFEB4\uFEE3")]
    public void Game_texts(string input, string expected) => AssertShaped(expected, input);

    [Theory]
    // ZWNJ ends the join and is not drawn: ی is final, ر starts afresh.
    [InlineData("می\u200Cروم", "\uFEE1\uFEED\uFEAD\uFBFD\uFEE3")]
    // کتاب‌ها: keheh initial (Forms-A), ب isolated before the ZWNJ, ه initial after it.
    [InlineData("کتاب\u200Cها", "\uFE8E\uFEEB\uFE8F\uFE8E\uFE98\uFB90")]
    // ZWJ joins and is not drawn either.
    [InlineData("ه\u200D", "\uFEEB")]
    // Tatweel joins on both sides and is drawn as itself.
    [InlineData("بـ", "\u0640\uFE91")]
    [InlineData("ـه", "\uFEEA\u0640")]
    public void Joiners_and_non_joiners(string input, string expected) => AssertShaped(expected, input);

    [Theory]
    [InlineData("لا", "\uFEFB")]
    [InlineData("بلا", "\uFEFC\uFE91")]
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    // The four alefs: آ أ إ ا.
    [InlineData("لآ لأ لإ", "\uFEF9 \uFEF7 \uFEF5")]
    [InlineData("بلآ بلأ بلإ", "\uFEFA\uFE91 \uFEF8\uFE91 \uFEF6\uFE91")]
    // الآن: the lam follows an alef, so the ligature is isolated, and ن after آ is isolated.
    [InlineData("الآن", "\uFEE5\uFEF5\uFE8D")]
    // A fatha between lam and alef does not stop the ligature and stays right after it.
    [InlineData("لَا", "\uFEFB\u064E")]
    public void Lam_alef_ligatures(string input, string expected) => AssertShaped(expected, input);

    [Theory]
    // مُحَمَّد: the marks neither join nor break; each follows the letter it sits on.
    [InlineData("مُحَمَّد", "\uFEAA\uFEE4\u064E\u0651\uFEA4\u064E\uFEE3\u064F")]
    [InlineData("کِتاب", "\uFE8F\uFE8E\uFE98\uFB90\u0650")]
    // A superscript alef is transparent too; ذ never joins forward, so the last alef is isolated.
    [InlineData("هٰذا", "\uFE8D\uFEAC\uFEEB\u0670")]
    public void Harakat(string input, string expected) => AssertShaped(expected, input);

    [Theory]
    // Persian (EN) and Arabic-Indic (AN) numbers keep their digit order; the spaces stay around them.
    [InlineData("دور ۱۲ از ۳۰", "\u06F3\u06F0 \uFEAF\uFE8D \u06F1\u06F2 \uFEAD\uFEED\uFEA9")]
    [InlineData("دور 2 از 3", "3 \uFEAF\uFE8D 2 \uFEAD\uFEED\uFEA9")]
    [InlineData("٣٫٥ کیلو", "\uFEEE\uFEE0\uFBFF\uFB90 \u0663\u066B\u0665")]
    [InlineData("۱٬۲۵۰ امتیاز", "\uFEAF\uFE8E\uFBFF\uFE98\uFEE3\uFE8D \u06F1\u066C\u06F2\u06F5\u06F0")]
    [InlineData("قیمت 1,000", "1,000 \uFE96\uFEE4\uFBFF\uFED7")]
    [InlineData("۱۲", "\u06F1\u06F2")]
    public void Numbers_keep_their_digit_order(string input, string expected) => AssertShaped(expected, input);

    [Theory]
    // Brackets in reversed text are mirrored so they still open towards the words they enclose.
    [InlineData("تیم (الف)", "(\uFED2\uFEDF\uFE8D) \uFEE2\uFBFF\uFE97")]
    [InlineData("«بازی»", "\u00AB\uFBFC\uFEAF\uFE8E\uFE91\u00BB")]
    [InlineData("[ب]", "[\uFE8F]")]
    // Brackets around a Latin word sit at the right-to-left level too, and are mirrored the same way.
    [InlineData("تیم (Red)", "(Red) \uFEE2\uFBFF\uFE97")]
    public void Brackets_are_mirrored(string input, string expected) => AssertShaped(expected, input);

    public static TheoryData<string, string> BracketPairs => new()
    {
        // Latin inside the brackets and Latin before them: the pair goes with the Latin run, around "Blue".
        { "تیم Team (Blue) برنده شد", S("شد") + " " + S("برنده") + " Team (Blue) " + S("تیم") },
        // A Persian word inside: the pair is right to left, so it encloses "3 امتیاز", not "Blue (3".
        { "برنده: Blue (3 امتیاز)", "(" + S("امتیاز") + " 3) Blue :" + S("برنده") },
        // Latin inside, Persian before: the pair takes the line's right-to-left direction and is mirrored.
        { "تیم (Blue) برد", S("برد") + " (Blue) " + S("تیم") },
        // Nested pairs, each resolved from the outside in.
        { "امتیاز [Red (2)] شد", S("شد") + " [Red (2)] " + S("امتیاز") },
        // A bracket without its partner is an ordinary neutral.
        { "تیم (Blue", "Blue) " + S("تیم") },
    };

    private static string S(string word) => TextShaper.Shape(word);

    [Theory]
    [MemberData(nameof(BracketPairs))]
    public void Bracket_pairs_take_the_direction_of_what_they_enclose(string input, string expected) => AssertShaped(expected, input);

    [Theory]
    [InlineData("بازی WordParty جدید", "\uFEAA\uFBFE\uFEAA\uFE9F WordParty \uFBFC\uFEAF\uFE8E\uFE91")]
    // A run of Latin words keeps its inner order, the space inside it included.
    [InlineData("تیم Red Lions برنده شد", "\uFEAA\uFEB7 \uFEE9\uFEAA\uFEE7\uFEAE\uFE91 Red Lions \uFEE2\uFBFF\uFE97")]
    // Punctuation between a Latin word and a Persian one takes the right-to-left side.
    [InlineData("hello, دنیا", "\uFE8E\uFBFF\uFEE7\uFEA9 ,hello")]
    [InlineData("تیم Team 2", "Team 2 \uFEE2\uFBFF\uFE97")]
    // Lines with no right-to-left letter read as they were written.
    [InlineData("Team 2", "Team 2")]
    [InlineData("2 Fast!", "2 Fast!")]
    [InlineData("(1 - 3)", "(1 - 3)")]
    public void Latin_text(string input, string expected) => AssertShaped(expected, input);

    [Theory]
    // Forms already in the text are read as their letters and shaped for their new context.
    [InlineData("\uFE8F\uFE8E", "\uFE8E\uFE91")]
    [InlineData("\uFBFC\uFEE3", "\uFEE2\uFBFE")]
    [InlineData("ب\uFEFB", "\uFEFC\uFE91")]
    // ۀ: final from Forms-A; isolated as U+06C0 itself, also when it came in as U+FBA4.
    [InlineData("خانۀ", "\uFBA5\uFEE7\uFE8E\uFEA7")]
    [InlineData("\u06C0", "\u06C0")]
    [InlineData("\uFBA4", "\u06C0")]
    // Persian letters: پ چ ژ گ in every position they can take.
    [InlineData("پ چ ژ گ", "\uFB92 \uFB8A \uFB7A \uFB56")]
    [InlineData("پپپ", "\uFB57\uFB59\uFB58")]
    [InlineData("چچچ گگگ", "\uFB93\uFB95\uFB94 \uFB7B\uFB7D\uFB7C")]
    [InlineData("بژ", "\uFB8B\uFE91")]
    public void Presentation_forms_and_persian_letters(string input, string expected) => AssertShaped(expected, input);

    [Fact]
    public void Every_line_is_shaped_on_its_own()
    {
        AssertShaped("\uFEDD\uFEED\uFE8D\n\uFEE2\uFBFF\uFE97", "اول\nتیم");
        AssertShaped("\uFEE2\uFBFF\uFE97\r\n\n\uFE8F", "تیم\r\n\nب");
    }

    [Fact]
    public void Producible_code_points_cover_the_persian_glyphs_and_never_fbA4()
    {
        var set = TextShaper.ProducibleCodePoints;
        Assert.DoesNotContain(0xFBA4, set);
        foreach (int cp in new[] { 0x06C0, 0xFBA5, 0xFB56, 0xFB59, 0xFB7A, 0xFB8A, 0xFB8B, 0xFB8E, 0xFB91, 0xFB92, 0xFB95, 0xFBFC, 0xFBFF, 0x0640, 0x064E, 0x06F0, 0x06F9, 0x0660, 0x066B, 0x060C, 0x061F })
            Assert.Contains(cp, set);
        for (int cp = 0xFEF5; cp <= 0xFEFC; cp++) Assert.Contains(cp, set);
        // Letters with forms are only ever drawn through them.
        Assert.DoesNotContain(0x0628, set);
        Assert.DoesNotContain(0x06CC, set);
    }
}
