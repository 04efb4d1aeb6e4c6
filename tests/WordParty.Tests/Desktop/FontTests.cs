using WordParty.Desktop.Text;
using WordParty.Platform.Host;

namespace WordParty.Tests.Desktop;

public class FontTests
{
    private static readonly string FontDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    private static readonly TrueTypeInfo Regular = TrueTypeInfo.Parse(File.ReadAllBytes(Path.Combine(FontDir, "Vazirmatn-Regular.ttf")));
    private static readonly TrueTypeInfo Bold = TrueTypeInfo.Parse(File.ReadAllBytes(Path.Combine(FontDir, "Vazirmatn-Bold.ttf")));

    /// <summary>
    /// What the shaper puts on screen for Persian text: every letter a Persian keyboard types (with the Arabic
    /// yeh, kaf, teh marbuta and hamza forms that pasted text brings) in each joining context, the lam-alef
    /// ligatures, harakat, both digit sets, the punctuation, and printable ASCII. The shaper can emit forms of
    /// letters of other languages too; Vazirmatn has no glyphs for those and the game never writes them.
    /// </summary>
    private static IEnumerable<int> Producible()
    {
        var letters = "ابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهیآأإؤئءةيكىۀ";
        var pieces = new List<string>();
        foreach (var l in letters)
            pieces.AddRange([$"{l}", $"{l}\u0628", $"\u0628{l}\u0628", $"\u0628{l}"]);
        pieces.AddRange(["\u0644\u0627", "\u0628\u0644\u0627", "\u0644\u0622", "\u0644\u0623", "\u0644\u0625", "\u0628\u0644\u0625"]);
        pieces.Add("\u0628\u064B\u064C\u064D\u064E\u064F\u0650\u0651\u0652\u0670\u0640");
        pieces.Add("۰۱۲۳۴۵۶۷۸۹ ٠١٢٣٤٥٦٧٨٩ ، ؛ ؟ ٪ ٫ ٬ « »");
        var produced = pieces.SelectMany(p => WordParty.Platform.Text.TextShaper.Shape(p).EnumerateRunes()).Select(r => r.Value);
        return produced.Concat(Enumerable.Range(0x20, 0x7E - 0x20 + 1)).Where(c => c != ' ').Distinct();
    }

    [Fact]
    public void Every_code_point_the_game_can_draw_is_in_both_shipped_fonts()
    {
        foreach (var font in new[] { Regular, Bold })
        {
            var missing = Producible().Where(c => !font.Has(c)).Select(c => $"U+{c:X4}").ToList();
            Assert.True(missing.Count == 0, "missing: " + string.Join(' ', missing));
        }
    }

    [Fact]
    public void The_loaded_set_covers_the_shaper_and_holds_only_glyphs_the_font_has()
    {
        var set = GlyphSet.For(Regular);
        Assert.Subset(set.ToHashSet(), Producible().ToHashSet());
        Assert.All(set, c => Assert.True(Regular.Has(c)));
        Assert.DoesNotContain(GlyphSet.MissingIsolatedHehYeh, set);
        Assert.False(Regular.Has(GlyphSet.MissingIsolatedHehYeh)); // why it is drawn as U+06C0
        Assert.Equal(set.Length, set.Distinct().Count());
    }

    [Fact]
    public void Raylib_size_is_about_one_point_six_em_for_vazirmatn()
    {
        // raylib's size of 32 gives an em of about 20 px.
        Assert.InRange(Regular.RaylibSizePerEm, 1.5f, 1.7f);
        var metrics = new FontMetrics(Regular, Bold);
        Assert.Equal(24 * Regular.RaylibSizePerEm, metrics.LineHeight(24), 3);
    }

    [Fact]
    public void Measuring_follows_the_drawing_rules()
    {
        var m = new FontMetrics(Regular, Bold);
        const string word = "\uFEEA\uFEE4\uFEE0\uFB90"; // کلمه, shaped
        var plain = m.MeasureWidth(word, 40, FontWeight.Bold);
        Assert.True(plain > 40);
        // Harakat and ZWNJ take no room; twice the size is twice the width.
        Assert.Equal(plain, m.MeasureWidth("\uFEEA\uFEE4\u064E\uFEE0\u064E\uFB90\u200C", 40, FontWeight.Bold), 3);
        Assert.Equal(plain * 2, m.MeasureWidth(word, 80, FontWeight.Bold), 3);
        // A missing isolated heh-yeh is measured as the letter drawn in its place.
        Assert.Equal(m.MeasureWidth("\u06C0", 30, FontWeight.Regular), m.MeasureWidth("\uFBA4", 30, FontWeight.Regular), 3);
        // A code point the atlas lacks is measured as what shows instead.
        Assert.Equal(m.MeasureWidth("\u25CC", 30, FontWeight.Regular), m.MeasureWidth("\u4E2D", 30, FontWeight.Regular), 3);
        Assert.Equal(m.MeasureWidth("e", 30, FontWeight.Regular), m.MeasureWidth("\u00E9", 30, FontWeight.Regular), 3);
        Assert.Equal(0, m.MeasureWidth("", 30, FontWeight.Regular));
        Assert.True(m.MeasureWidth("Round 1", 24, FontWeight.Bold) > m.MeasureWidth("Round 1", 24, FontWeight.Regular) * 0.9f);
    }

    [Theory]
    [InlineData("\u4E2D", "\u25CC")] // a letter of a script the fonts do not cover
    [InlineData("\U0001F600", "\u25CC")] // an emoji
    [InlineData("\u2603\uFE0F", "\u25CC")] // a symbol with its emoji selector
    [InlineData("\u00E9", "e")] // the font has é, the atlas does not: its letter shows
    [InlineData("e\u0301", "e")] // a combining mark the atlas lacks is left out
    [InlineData("\uFB01", "fi")]
    [InlineData("\uFF21\u00B2", "A2")]
    [InlineData("\u067A", "\u25CC")] // an Arabic-block letter Vazirmatn lacks
    [InlineData("\uFBA4", "\u06C0")]
    public void A_code_point_the_atlas_lacks_shows_as_its_decomposition_or_a_dotted_circle_never_as_a_question_mark(string line, string shown)
    {
        foreach (var font in new[] { Regular, Bold })
        {
            var drawn = TextLayout.Items(line, font).Where(i => i.Kind != TextLayout.Kind.Skip).Select(i => i.CodePoint).ToList();
            Assert.Equal(shown.EnumerateRunes().Select(r => r.Value), drawn);
            var atlas = GlyphSet.For(font).ToHashSet();
            Assert.All(drawn, cp => Assert.Contains(cp, atlas));
        }
    }

    [Fact]
    public void A_text_field_takes_exactly_the_characters_that_draw_as_themselves()
    {
        var m = new FontMetrics(Regular, Bold);
        var atlas = GlyphSet.For(Regular).Intersect(GlyphSet.For(Bold)).ToHashSet();
        var taken = 0;
        for (var cp = 0; cp < 0x20000; cp++)
        {
            if (cp is >= 0xD800 and <= 0xDFFF || !m.CanDraw(cp)) continue;
            taken++;
            // Wherever it stands, what the shaper writes for it is in both atlases, or it is drawn as nothing.
            foreach (var context in new[] { char.ConvertFromUtf32(cp), "\u0628" + char.ConvertFromUtf32(cp) + "\u0628", "(" + char.ConvertFromUtf32(cp) + "\u0628)" })
            {
                var items = TextLayout.Items(WordParty.Platform.Text.TextShaper.Shape(context), Regular).ToList();
                Assert.All(items.Where(i => i.Kind != TextLayout.Kind.Skip), i => Assert.True(atlas.Contains(i.CodePoint) && (i.CodePoint != GlyphSet.Fallback || cp == GlyphSet.Fallback),
                    $"U+{cp:X4} in «{context}» draws U+{i.CodePoint:X4}"));
            }
        }
        Assert.InRange(taken, 300, 2000);
        // Every Persian letter and digit, the Arabic forms pasted text brings, harakat, ZWNJ and ASCII are taken;
        // emoji, other scripts, a mark the atlas lacks, letters Vazirmatn lacks are not.
        var persian = "ابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهیآأإؤئءةيكىۀ۰۱۲۳۴۵۶۷۸۹٠١٢٣٤٥٦٧٨٩،؛؟٪«»\u064B\u064E\u0650\u0651\u0652\u200C\u200D azAZ09!?";
        Assert.All(persian.EnumerateRunes(), r => Assert.True(m.CanDraw(r.Value), $"U+{r.Value:X4}"));
        Assert.All(new[] { 0x1F600, 0x1F3FB, 0x2764, 0x4E2D, 0x0416, 0x05D0, 0x0301, 0x067A, 0x00E9, 0xFFFD, 0xD800, -1, 0x110000 },
            cp => Assert.False(m.CanDraw(cp), $"U+{cp:X4}"));
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_clearly()
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeInfo.Parse(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0 }));
    }
}
