using WordParty.Platform.Text;

namespace WordParty.Tests.Text;

/// <summary>
/// Line breaks of the paragraph form. The break points are counted by hand on the logical words (a lam-alef counts
/// one character, a ZWNJ none): word plus one space each, a line feed counted too, a break once the total passes
/// k × width. Each expected line lists its words in reading order and shows them shaped, last word leftmost.
/// </summary>
public class ParagraphTests
{
    private static string Line(params string[] readingOrder) =>
        string.Join(" ", readingOrder.Reverse().Select(TextShaper.Shape));

    private static string Lines(params string[] lines) => string.Join("\n", lines);

    private static void AssertParagraph(string expected, string text, int width) =>
        Assert.Equal(ShapingTests.Hex(expected), ShapingTests.Hex(TextShaper.ShapeParagraph(text, width)));

    [Fact]
    public void First_words_come_first_and_read_right_to_left()
    {
        // تیم 4, اول 8 (not past 8), برنده 14: break; شد 17 on line 2.
        AssertParagraph(
            "\uFEE9\uFEAA\uFEE7\uFEAE\uFE91 \uFEDD\uFEED\uFE8D \uFEE2\uFBFF\uFE97\n\uFEAA\uFEB7",
            "تیم اول برنده شد", 8);
    }

    [Fact]
    public void A_short_word_text_stays_on_one_line_at_width_27()
    {
        // 4, 9, 12, 16, 18, 21, 25, 31: the break falls after the last word, which leaves no empty line.
        AssertParagraph(
            Line("3تا", "میوه", "با", "حرف", "ب", "را", "نام", "ببرید"),
            " 3تا میوه با حرف ب را نام ببرید ", 27);
    }

    [Fact]
    public void A_question_breaks_at_width_27()
    {
        // نام 4, سه 7, تا 10, از 13, شهرهای 20, ایران 26, که 29 > 27: break (30).
        // با 33, حرف 37, م 39, شروع 44, می‌شوند 51, را 54, بگویید 61 > 54.
        AssertParagraph(
            Lines(Line("نام", "سه", "تا", "از", "شهرهای", "ایران", "که"),
                  Line("با", "حرف", "م", "شروع", "می\u200Cشوند", "را", "بگویید")),
            "نام سه تا از شهرهای ایران که با حرف م شروع می\u200Cشوند را بگویید", 27);
    }

    [Fact]
    public void An_update_notice_breaks_at_width_38()
    {
        // ... و 31, حالت‌های 39 > 38: break (40). بیشتر 46, آماده 52, است. 57, همین 62, حالا 66 (لا is one glyph),
        // به‌روزرسانی 77 > 76: break (78). کنید 83.
        AssertParagraph(
            Lines(Line("نسخه", "جدید", "بازی", "با", "کلمات", "تازه", "و", "حالت\u200Cهای"),
                  Line("بیشتر", "آماده", "است.", "همین", "حالا", "به\u200Cروزرسانی"),
                  Line("کنید")),
            "نسخه جدید بازی با کلمات تازه و حالت\u200Cهای بیشتر آماده است. همین حالا به\u200Cروزرسانی کنید", 38);
    }

    [Fact]
    public void A_rule_breaks_at_width_42()
    {
        // ... که 35, می‌تواند 43 > 42: break (44); the rest ends at 76, within 84.
        AssertParagraph(
            Lines(Line("هر", "تیم", "در", "نوبت", "خود", "باید", "تا", "جایی", "که", "می\u200Cتواند"),
                  Line("کلمه\u200Cهای", "بیشتری", "را", "درست", "حدس", "بزند")),
            "هر تیم در نوبت خود باید تا جایی که می\u200Cتواند کلمه\u200Cهای بیشتری را درست حدس بزند", 42);
    }

    [Fact]
    public void Words_longer_than_the_width()
    {
        string a = new('ب', 30), b = new('س', 30);
        // a 31 > 27: break (32); b 63 > 54: break (64); تیم 68, اول 72, within 81.
        AssertParagraph(Lines(Line(a), Line(b), Line("تیم", "اول")), $"{a} {b} تیم اول", 27);

        // The count runs over the whole text, so after a very long word the next line can be cut short:
        // c 51 > 27: break (52); تیم 56 > 54: break (57); اول 61, برنده 67, within 81.
        string c = new('م', 50);
        AssertParagraph(Lines(Line(c), Line("تیم"), Line("اول", "برنده")), $"{c} تیم اول برنده", 27);
    }

    [Fact]
    public void Tabs_and_runs_of_spaces_separate_words_only_once()
    {
        AssertParagraph(Line("تیم", "اول"), "  تیم\t\t اول ", 27);
    }

    [Fact]
    public void Each_input_line_is_laid_out_on_its_own()
    {
        AssertParagraph(Lines(Line("تیم", "اول"), "", Line("برنده")), "تیم اول\n\nبرنده", 27);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_width_of_zero_or_less_puts_each_word_on_its_own_line(int width)
    {
        AssertParagraph(Lines(Line("تیم"), Line("اول")), "تیم اول", width);
    }

    [Fact]
    public void Empty_text_gives_empty_paragraph()
    {
        Assert.Equal("", TextShaper.Paragraph("", 27));
        Assert.Equal("", TextShaper.ShapeParagraph("   ", 27));
    }
}
