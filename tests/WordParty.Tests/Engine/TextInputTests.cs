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
}
