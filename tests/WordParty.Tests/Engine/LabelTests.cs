/*
 * Checks how text is fitted into labels and input fields, and when a list shows its scroll bar.
 * Boot places the given widgets in a one-scene headless game; a test then asks a label for its
 * fitted lines and size, or draws a frame and looks through the recorded texts and fills. Widths
 * are measured with the game's own measurer, so expected and drawn values rest on the same
 * numbers. Persian text is stored in logical order and shaped for drawing, which is why many
 * checks compare with TextShaper.Shape.
 */
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Tests.Engine;

/// <summary>The one rule for long text: never past a label's edges, never below the small size.</summary>
public class LabelTests
{
    private const string LongPersian = "تیم قهرمانان همیشگی شب‌های یلدای خانه مادربزرگ";

    private static HeadlessGame Boot(params Widget[] widgets) => HeadlessGame.Boot("L", s => s.Add("L", () => new LambdaScene(root =>
    {
        foreach (var w in widgets) root.Add(w);
    })));

    /// <summary>
    /// Measures with the label's own weight, since a width taken at another weight would not match
    /// the fitted line.
    /// </summary>
    private static float Width(HeadlessGame h, string line, float size, TextLabel l) => h.Text.MeasureWidth(line, size, l.Weight);

    public static TheoryData<TextOverflow, string, bool> Overflows => new()
    {
        // overflow, text (logical), whether it comes as logical text or only shaped
        { TextOverflow.Shrink, LongPersian, true },
        { TextOverflow.Shrink, LongPersian, false },
        { TextOverflow.Ellipsis, LongPersian, true },
        { TextOverflow.Ellipsis, LongPersian, false },
        { TextOverflow.Ellipsis, "The Unstoppable Champions Of Every Night", true },
        { TextOverflow.Shrink, "ب", true },
    };

    [Theory]
    [MemberData(nameof(Overflows))]
    public void A_line_too_wide_never_crosses_the_label_and_is_never_drawn_below_the_small_size(TextOverflow overflow, string text, bool logical)
    {
        var label = new TextLabel("L") { FontSize = 24, Overflow = overflow }.Placed(0, 0, 180, 40);
        // The two ways in differ: LogicalText keeps the reading order for the label to work from,
        // while Text receives only the shaped result.
        if (logical) label.LogicalText = text; else label.Text = TextShaper.Shape(text);
        using var h = Boot(label);
        h.Frame();

        var (lines, size) = label.Fitted(h.Text);
        var line = Assert.Single(lines);
        Assert.True(size >= TextLabel.MinimumSize, $"size {size}");
        // The hundredth allows for float rounding in the measured widths.
        Assert.True(Width(h, line, size, label) <= label.Width + 0.01f, line);
        // Measured at the smallest size: a shrinking label may cut its text only when even that is
        // too wide.
        var fits = Width(h, TextShaper.Shape(text), TextLabel.MinimumSize, label) <= label.Width;
        // Ellipsis mode cuts and never shrinks, so the size stays at the 24 that was set.
        if (overflow == TextOverflow.Ellipsis) Assert.Equal(24, size);
        // && binds before ||: a cut is expected when the text is too wide at the smallest size in
        // either mode, or too wide at 24 in ellipsis mode. The one-letter case meets neither and
        // must come through whole.
        if (!fits || overflow == TextOverflow.Ellipsis && Width(h, TextShaper.Shape(text), 24, label) > label.Width)
        {
            // Cut short where it reads last: the left end of a Persian line, the right end of a Latin one.
            if (TextShaper.HasRightToLeft(text)) Assert.StartsWith(TextLabel.Ellipsis, line);
            else Assert.EndsWith(TextLabel.Ellipsis, line);
        }
        else Assert.Equal(TextShaper.Shape(text), line);

        // What is drawn is what was fitted, inside the label.
        var drawn = h.Draw().Texts.Single();
        Assert.Equal(line, drawn.Text);
        Assert.True(drawn.Origin.X >= -0.01f && drawn.Origin.X + Width(h, line, drawn.Size, label) <= label.Width + 0.01f);
    }

    [Fact]
    public void With_the_logical_text_a_line_is_cut_between_words_and_the_rest_stays_in_reading_order()
    {
        var label = new TextLabel("L") { FontSize = 24, Overflow = TextOverflow.Ellipsis }.Placed(0, 0, 200, 40);
        label.LogicalText = LongPersian;
        using var h = Boot(label);
        var (lines, _) = label.Fitted(h.Text);
        // The whole text less its last word, without the ellipsis mark.
        var kept = LongPersian[..LongPersian.LastIndexOf(' ', LongPersian.Length - 1)];
        // The shown line is the shaped form of some first words with «…» after them.
        Assert.Contains(Enumerable.Range(1, LongPersian.Count(c => c == ' ')),
            words => TextShaper.Shape(string.Join(' ', LongPersian.Split(' ').Take(words)) + TextLabel.Ellipsis) == lines[0]);
        Assert.NotEqual(TextShaper.Shape(kept), lines[0]);
    }

    [Fact]
    public void A_wrapped_label_breaks_by_measured_width_grows_with_its_lines_and_breaks_a_word_longer_than_a_line()
    {
        // The first paragraph can break at its spaces; the second is one unbroken word and has to
        // be split between letters.
        const string text = "یک دو سه چهار پنج شش هفت\nبسیاربسیاربسیاربسیاربسیار";
        var label = new TextLabel("L") { FontSize = 20, Overflow = TextOverflow.Wrap, ParagraphSpacing = 10 }.Placed(0, 0, 120, 10);
        label.LogicalText = text;
        using var h = Boot(label);
        h.Frame();

        var lines = label.Lines;
        // Two lines at least for each of the two paragraphs.
        Assert.True(lines.Count >= 4);
        Assert.All(lines, l => Assert.True(Width(h, l, 20, label) <= 120.01f, l));
        // One paragraph gap on top of the lines.
        Assert.Equal(lines.Count * h.Text.LineHeight(20) + 10, label.Height, 3);
        // No letter is lost: the lines hold as many glyphs as the whole text shaped.
        Assert.Equal(TextShaper.Shape(text).Count(c => c is not (' ' or '\n')), lines.Sum(l => l.Count(c => c != ' ')));
    }

    [Fact]
    public void A_field_being_typed_in_keeps_the_small_size_and_the_end_of_its_text_in_view()
    {
        var field = Ui.TextField("F", "", 0, 100, 200, characterLimit: 40);
        using var h = Boot(field);
        // These 36 letters stay under the limit of 40, so none is refused, yet they are too wide
        // for the field even at the smallest size.
        h.Type("F", "abcdefghijklmnopqrstuvwxyzabcdefghij");
        var label = field.TextLabel!;
        var (lines, size) = label.Fitted(h.Text);
        Assert.Equal(TextLabel.MinimumSize, size);
        Assert.Equal(field.Text, lines[0]); // not cut: clipped, with its end in view
        var r = h.Draw();
        Assert.Contains("PushClip", string.Join("\n", r.Calls));
        // The right end of the drawn text is the label's left edge plus the line's offset plus its
        // width. For it to meet the label's right edge, the start of the too-wide line has to hang
        // out on the left, where the clip hides it.
        var right = label.WorldRect.X + label.LineOffset(Width(h, lines[0], size, label), lines[0]) + Width(h, lines[0], size, label);
        Assert.Equal(label.WorldRect.Right, right, 2);
    }

    [Fact]
    public void The_caret_of_an_empty_focused_field_stands_clear_of_its_placeholder()
    {
        var field = Ui.TextField("F", TextShaper.Shape("نام تیم"), 0, 100, 300);
        using var h = Boot(field);
        h.Tap("F");
        var placeholder = field.PlaceholderLabel!;
        var shown = h.Draw();
        var text = shown.Texts.Single(t => t.Text == placeholder.Text);
        var textRight = text.Origin.X + h.Text.MeasureWidth(text.Text, text.Size, FontWeight.Regular);
        // The caret is recognised among the fills by its text colour and a width under 4.
        var caret = shown.Fills.Single(f => f.Color == Theme.TextOnCard && f.Rect.W < 4).Rect;
        Assert.True(caret.X - textRight >= 8, $"caret at {caret.X}, placeholder ends at {textRight}");

        // A tap outside needs a target, so a button is added well below the field, at y = 400.
        h.Get<Widget>("F").Parent!.Add(new Button("Elsewhere").At(0, 400, 100, 100));
        h.Tap("Elsewhere"); // unfocused: the placeholder takes its whole width again
        var again = h.Draw().Texts.Single(t => t.Text == placeholder.Text);
        // With the caret gone the placeholder moves right again, which shows that the gap is made
        // only while the field has focus.
        Assert.True(again.Origin.X > text.Origin.X);
    }

    [Fact]
    public void A_list_longer_than_its_view_shows_a_scroll_bar_and_a_short_one_does_not()
    {
        var list = Ui.ScrollList("List", 0, 0, 300, 300);
        using var h = Boot(list);
        var content = (ListContainer)list.Content!;
        Rgba Bar() => list.ScrollBarColor;
        content.Add(new Panel("Row") { Fill = Theme.White }.At(0, 0, 300, 100));
        h.Frame();
        Assert.DoesNotContain(h.Draw().Fills, f => f.Color == Bar());

        // Six rows of 100 now stand against a view of 300. All are added at y = 0, so the list
        // container has to stack them for the content to overflow.
        for (var i = 0; i < 5; i++) content.Add(new Panel("Row") { Fill = Theme.White }.At(0, 0, 300, 100));
        h.Frame();
        var thumb = Assert.Single(h.Draw().Fills, f => f.Color == Bar()).Rect;
        // The bar runs along the left edge, and its thumb is shorter than the view because only
        // part of the content is visible.
        Assert.True(thumb.X < 10 && thumb.H < 300);
        list.VerticalNormalizedPosition = 0; // scrolled to the end: the thumb is at the bottom
        h.Frame();
        var end = Assert.Single(h.Draw().Fills, f => f.Color == Bar()).Rect;
        Assert.True(end.Y > thumb.Y);
    }
}
