using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Tests.Engine;

public class TextInputTests
{
    private static HeadlessGame Boot(int limit = 0) => HeadlessGame.Boot("T", s => s.Add("T", () => new LambdaScene(root =>
    {
        root.Add(Ui.TextField("Name", "تیم ۱", 40, 100, 460, characterLimit: limit));
        root.Add(Ui.TextField("Other", "", 40, 300, 460));
    })));

    [Fact]
    public void Typing_goes_to_the_tapped_field_shows_shaped_and_hides_the_placeholder()
    {
        using var h = Boot();

        h.Type("Name", "علی");

        var field = h.Get<TextInput>("Name");
        Assert.Equal("علی", field.Text);
        Assert.True(field.IsFocused);
        Assert.Equal(TextShaper.Shape("علی"), h.TextOf("Name/PersianText"));
        Assert.False(h.IsShown("Name/Placeholder"));

        h.Press(GameKey.Backspace);
        h.Press(GameKey.Backspace);
        h.Press(GameKey.Backspace);
        h.Press(GameKey.Backspace);
        Assert.Equal("", field.Text);
        Assert.True(h.IsShown("Name/Placeholder"));
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_pasting()
    {
        using var h = Boot(limit: 5);

        h.Type("Name", "abc");
        h.Paste("Name", "de\nfgh");
        h.Type("Name", "x");

        Assert.Equal("abcde", h.Get<TextInput>("Name").Text);
    }

    [Fact]
    public void A_paste_is_taken_like_typing_and_drops_control_characters()
    {
        using var h = Boot();

        h.Paste("Name", "تیم\tآبی\u0007");

        Assert.Equal("تیمآبی", h.Get<TextInput>("Name").Text);
    }

    [Fact]
    public void Without_focus_or_with_input_off_nothing_is_typed()
    {
        using var h = Boot();
        var other = h.Get<TextInput>("Other");
        other.InputEnabled = false;

        h.Frame(new TextTyped('a'));            // nothing focused
        h.Type("Other", "b");                   // input off: the tap does not focus
        h.Type("Name", "c");
        h.Frame(new PointerDown(new Vec2(5, 900)), new PointerUp(new Vec2(5, 900)), new TextTyped('d')); // a tap elsewhere unfocuses

        Assert.Equal("", other.Text);
        Assert.Equal("c", h.Get<TextInput>("Name").Text);
        Assert.Null(h.Game.FocusedInput);
    }

    [Fact]
    public void The_caret_blinks_once_a_second()
    {
        using var h = Boot();
        h.Type("Name", "a");
        var caretsAt = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            var caret = h.Draw().Fills.Any(f => f.Color == Theme.TextOnCard && f.Rect.W < 4);
            caretsAt.Add(caret);
            h.Advance(0.5, 0.25);
        }

        Assert.Equal([true, false, true, false], caretsAt);
    }

    // ----- the caret -----

    private static HeadlessGame BootLatin(int limit = 0) => HeadlessGame.Boot("T", s => s.Add("T", () => new LambdaScene(root =>
        root.Add(Ui.TextField("Name", "", 40, 100, 460, characterLimit: limit)))));

    [Fact]
    public void Typing_Backspace_and_Delete_work_at_the_caret_in_the_middle()
    {
        using var h = BootLatin();
        var field = h.Get<TextInput>("Name");

        h.Type("Name", "abcd");
        h.Press(GameKey.Home, GameKey.Right, GameKey.Right);
        h.TypeHere("XY");
        Assert.Equal("abXYcd", field.Text);
        Assert.Equal(4, field.CaretIndex);

        h.Press(GameKey.Backspace);
        Assert.Equal("abXcd", field.Text);
        h.Press(GameKey.Delete);
        Assert.Equal("abXd", field.Text);
        Assert.Equal(3, field.CaretIndex);
        Assert.Equal(TextShaper.Shape("abXd"), h.TextOf("Name/PersianText"));

        // Nothing to take at either end.
        h.Press(GameKey.End, GameKey.Delete);
        h.Press(GameKey.Home, GameKey.Backspace);
        Assert.Equal("abXd", field.Text);
        Assert.Equal(0, field.CaretIndex);
    }

    [Fact]
    public void The_arrows_move_the_way_the_line_reads()
    {
        using var h = Boot();
        var field = h.Get<TextInput>("Name");

        // Persian: the end is on the left, so Left goes forward.
        h.Type("Name", "علی");
        h.Press(GameKey.Left);
        Assert.Equal(3, field.CaretIndex);
        h.Press(GameKey.Right, GameKey.Right);
        Assert.Equal(1, field.CaretIndex);
        h.TypeHere("ب");
        Assert.Equal("عبلی", field.Text);
        h.Press(GameKey.Home, GameKey.Right, GameKey.Left);
        Assert.Equal(1, field.CaretIndex);

        // A Persian line with Latin in it is still a right-to-left field.
        h.Press(GameKey.End);
        h.TypeHere(" ab");
        h.Press(GameKey.Left);
        Assert.Equal(7, field.CaretIndex);
        h.Press(GameKey.Right);
        Assert.Equal(6, field.CaretIndex);

        // Latin only: as in any Latin text.
        using var l = BootLatin();
        var latin = l.Get<TextInput>("Name");
        l.Type("Name", "abc");
        l.Press(GameKey.Left, GameKey.Left);
        Assert.Equal(1, latin.CaretIndex);
        l.Press(GameKey.Right);
        Assert.Equal(2, latin.CaretIndex);
        l.Press(GameKey.Right, GameKey.Right, GameKey.Right);
        Assert.Equal(3, latin.CaretIndex);
        Assert.False(latin.IsRightToLeft);

        latin.Text = "";
        Assert.True(latin.IsRightToLeft); // an empty field waits for Persian
    }

    [Fact]
    public void The_limit_holds_for_a_middle_insert_and_a_paste_is_cut_to_fit()
    {
        using var h = BootLatin(limit: 6);
        var field = h.Get<TextInput>("Name");

        h.Type("Name", "abcd");
        h.Press(GameKey.Home, GameKey.Right);
        h.TypeHere("XYZ");
        Assert.Equal("aXYbcd", field.Text);
        Assert.Equal(3, field.CaretIndex);

        h.Press(GameKey.Backspace, GameKey.Backspace);
        h.PasteHere("12\n345");
        Assert.Equal("a12bcd", field.Text);
        Assert.Equal(3, field.CaretIndex);
        h.PasteHere("9");
        Assert.Equal("a12bcd", field.Text);
    }

    [Fact]
    public void A_surrogate_pair_is_never_split()
    {
        using var h = BootLatin(limit: 4);
        var field = h.Get<TextInput>("Name");
        const string face = "\U0001F600";

        h.Type("Name", "a" + face + "b");
        Assert.Equal(3, field.Length);
        h.Press(GameKey.Left);
        Assert.Equal(3, field.CaretIndex);
        h.Press(GameKey.Left);
        Assert.Equal(1, field.CaretIndex);
        h.Press(GameKey.Right);
        Assert.Equal(3, field.CaretIndex);

        field.CaretIndex = 2; // inside the pair: moved past it
        Assert.Equal(3, field.CaretIndex);

        h.Press(GameKey.Backspace);
        Assert.Equal("ab", field.Text);
        h.PasteHere(face + face); // one more fits the limit of four
        Assert.Equal("a" + face + face + "b", field.Text);
        Assert.Equal(5, field.CaretIndex);
        h.Press(GameKey.Home, GameKey.Right, GameKey.Delete);
        Assert.Equal("a" + face + "b", field.Text);
        Assert.Equal(1, field.CaretIndex);
    }

    [Fact]
    public void The_caret_shows_solid_after_a_key_then_blinks_on()
    {
        using var h = BootLatin();
        h.Type("Name", "abc");
        h.Advance(0.6);
        Assert.Null(DrawnCaret(h));

        h.Press(GameKey.Left);
        Assert.NotNull(DrawnCaret(h));
        h.Advance(0.55);
        Assert.Null(DrawnCaret(h));
        h.Advance(0.5);
        Assert.NotNull(DrawnCaret(h));
    }

    /// <summary>The middle of the caret as drawn, or null when it is in the off half of its blink.</summary>
    private static float? DrawnCaret(HeadlessGame h)
    {
        var carets = h.Draw().Fills.Where(f => f.Color == Theme.TextOnCard && f.Rect.W < 4).ToList();
        return carets.Count == 0 ? null : carets.Single().Rect.X + carets.Single().Rect.W / 2;
    }

    public static TheoryData<string, int, string, float> CaretPlaces => new()
    {
        // text, caret, which edge of the drawn line the expected place is measured from ('L' / 'R'), and how many
        // em of the approximate measurer (0.5 of the type size per glyph, 0.28 per space) it lies from that edge.
        { "علی", 0, "R", 0 },
        { "علی", 1, "R", 0.5f },
        { "علی", 2, "R", 1 },
        { "علی", 3, "L", 0 },
        { "abc", 0, "L", 0 },
        { "abc", 2, "L", 1 },
        { "abc", 3, "R", 0 },
        // Mixed: in "علی abc" the Latin word is drawn on the left, in "abc علی" on the right; each reads left to right.
        { "علی abc", 3, "L", 1.5f + 0.28f },
        { "علی abc", 4, "L", 1.5f },
        { "علی abc", 5, "L", 0.5f },
        { "علی abc", 7, "L", 1.5f },
        { "abc علی", 2, "R", 0.5f },
        { "abc علی", 5, "L", 1 },
        { "تیم 12", 5, "L", 0.5f },
        { "تیم 12", 6, "L", 1 },
        // Between the lam and the alef of a ligature: the middle of the one glyph.
        { "سلام", 1, "R", 0.5f },
        { "سلام", 2, "R", 0.75f },
        { "سلام", 3, "R", 1 },
        // ZWNJ draws nothing: after it is where it was before it.
        { "می\u200Cرود", 2, "R", 1 },
        { "می\u200Cرود", 3, "R", 1 },
    };

    [Theory]
    [MemberData(nameof(CaretPlaces))]
    public void The_caret_is_drawn_where_its_logical_place_falls_in_the_shaped_line(string text, int caret, string edge, float em)
    {
        using var h = BootLatin();
        h.Type("Name", text);
        var field = h.Get<TextInput>("Name");
        field.CaretIndex = caret; // drawn in the frame of the typing: the caret is on

        var label = h.Get<TextLabel>("Name/PersianText");
        var size = label.FontSize;
        var shown = label.Text;
        var width = h.Text.MeasureWidth(shown, size, label.Weight);
        var right = label.WorldRect.Right;
        var left = right - width;
        var expected = edge == "L" ? left + em * size : right - em * size;

        var x = DrawnCaret(h);
        Assert.NotNull(x);
        Assert.InRange(x!.Value, expected - 4, expected + 4);
        Assert.Equal(x.Value, field.CaretX(h.Text, caret), 0.01f);
    }

    [Fact]
    public void A_tap_focuses_with_the_caret_at_the_end_and_a_tap_on_the_text_moves_it()
    {
        using var h = BootLatin();
        var field = h.Get<TextInput>("Name");
        field.Text = "abcdef";
        var label = h.Get<TextLabel>("Name/PersianText");
        var em = 0.5f * label.FontSize;
        var left = label.WorldRect.Right - 6 * em;
        var y = label.WorldRect.Center.Y;

        h.TapAt(new Vec2(left + 2.2f * em, y)); // the first tap only focuses
        Assert.True(field.IsFocused);
        Assert.Equal(6, field.CaretIndex);

        h.TapAt(new Vec2(left + 2.2f * em, y));
        Assert.Equal(2, field.CaretIndex);
        h.TapAt(new Vec2(left - 40, y)); // the empty part of the field keeps the caret where it is
        Assert.Equal(2, field.CaretIndex);

        // Persian: the logical start is on the right.
        field.Text = "علی";
        h.TapAt(new Vec2(label.WorldRect.Right - 0.6f * em, y));
        Assert.Equal(1, field.CaretIndex);
    }

    [Theory]
    [InlineData("سلام دنیا")]
    [InlineData("(تیم) [abc] 1,000 و ۳٫۵٪")]
    [InlineData("بَرف\u200Cها")]
    [InlineData("ﻻ ﺳﻼم")] // presentation forms as pasted
    [InlineData("تیم \U0001F600 abc 50%")]
    [InlineData("hello, world")]
    public void The_caret_layout_reads_the_shaper_back_faithfully(string text)
    {
        var layout = CaretLayout.Shaped(text);

        Assert.NotNull(layout);
        Assert.Equal(TextShaper.Shape(text), layout!.Shown);
        for (var k = 0; k <= text.Length; k++)
            Assert.InRange(layout.VisualOffset(k), 0, layout.Shown.Length);
        // The two ends of the line are its two visual ends.
        var rtl = text.EnumerateRunes().Any(r => r.Value is >= 0x0600 and <= 0x06FF or >= 0xFB50 and <= 0xFEFC);
        Assert.Equal(rtl ? layout.Shown.Length : 0, layout.VisualOffset(0), 0.001);
    }
}
