using WordParty.Desktop.Text;
using WordParty.Platform.Host;

namespace WordParty.Tests.Desktop;

public class FontTests
{
    private static readonly string FontDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    private static readonly TrueTypeInfo Regular = TrueTypeInfo.Parse(File.ReadAllBytes(Path.Combine(FontDir, "Vazirmatn-Regular.ttf")));
    private static readonly TrueTypeInfo Bold = TrueTypeInfo.Parse(File.ReadAllBytes(Path.Combine(FontDir, "Vazirmatn-Bold.ttf")));

    /// <summary>
    /// What the Persian shaper can put on screen: printable ASCII, the Persian and Arabic letters, digits and harakat,
    /// their Forms-B shapes and lam-alef ligatures, the Persian letters' Forms-A shapes, and the punctuation the game writes.
    /// </summary>
    private static IEnumerable<int> Producible()
    {
        for (var c = 0x20; c <= 0x7E; c++) yield return c;
        foreach (var c in new[] { 0xAB, 0xBB, 0x060C, 0x061B, 0x061F, 0x0640, 0x066A, 0x066B, 0x066C }) yield return c;
        for (var c = 0x0621; c <= 0x063A; c++) yield return c;
        for (var c = 0x0641; c <= 0x0652; c++) yield return c;
        for (var c = 0x0660; c <= 0x0669; c++) yield return c;
        for (var c = 0x06F0; c <= 0x06F9; c++) yield return c;
        foreach (var c in new[] { 0x0670, 0x067E, 0x0686, 0x0698, 0x06A9, 0x06AF, 0x06C0, 0x06CC }) yield return c;
        for (var c = 0xFE80; c <= 0xFEFC; c++) yield return c;
        for (var c = 0xFE70; c <= 0xFE7F; c++) if (c != 0xFE75) yield return c;
        foreach (var (a, b) in new[] { (0xFB56, 0xFB59), (0xFB7A, 0xFB7D), (0xFB8A, 0xFB8B), (0xFB8E, 0xFB95), (0xFBFC, 0xFBFF) })
            for (var c = a; c <= b; c++) yield return c;
        yield return 0xFBA5;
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
        // A code point the font lacks is measured as the "?" that shows instead.
        Assert.Equal(m.MeasureWidth("?", 30, FontWeight.Regular), m.MeasureWidth("\u4E2D", 30, FontWeight.Regular), 3);
        Assert.Equal(0, m.MeasureWidth("", 30, FontWeight.Regular));
        Assert.True(m.MeasureWidth("Round 1", 24, FontWeight.Bold) > m.MeasureWidth("Round 1", 24, FontWeight.Regular) * 0.9f);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_clearly()
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeInfo.Parse(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0 }));
    }
}
