using WordParty.Flow;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;
using static WordParty.Tests.Flow.FormGame;

namespace WordParty.Tests.Flow;

public class RoundsSceneTests
{
    [Fact]
    public void Confirm_opens_the_board_with_the_stored_match()
    {
        using var f = new FormGame();
        var h = f.H;
        f.Pick(1);
        f.TapTimes("TeamsPlus", 2);
        Assert.True(h.Tap("ManualMode2"));
        f.TapTimes("TimerPlus", 2);
        h.Type("Team3", "عقاب‌ها");

        Assert.True(h.Tap("Next"));

        Assert.Equal("RoundsScene", h.Scene);
        Assert.Equal(Shaped("عادی"), h.TextOf("ModeValue"));
        Assert.Equal("4", h.TextOf("TeamsValue"));
        Assert.Equal("3", h.TextOf("RoundsValue"));
        Assert.Equal(Shaped("1 دقیقه و 45 ثانیه"), h.TextOf("TimeValue"));
        Assert.Equal(Shaped("دور 1 از 3"), h.TextOf("RoundsText"));
        string[] names = ["تیم اول", "تیم دوم", "عقاب‌ها", "تیم چهارم"];
        for (var p = 1; p <= 4; p++)
        {
            var row = h.Get<Panel>($"TeamRow{p}");
            Assert.Equal(Shaped(names[p - 1]), row.Child<TextLabel>(0).Text);
            Assert.Equal(Theme.TeamColor(p), row.RightBar);
            Assert.Equal(p == 1, row.Child<TextLabel>(1).Text.Length > 0); // team 1 holds the turn
        }
        Assert.Null(h.Find("TeamRow5"));
    }

    [Fact]
    public void A_five_second_match_shows_its_players_and_battle_its_automatic_rounds()
    {
        using (var f = new FormGame())
        {
            f.Pick(5);
            f.TapTimes("TeamsPlus", 1);
            f.H.Type("Team2", "سارا");
            Assert.True(f.H.Tap("Next"));

            Assert.Equal(Shaped("5 ثانیه"), f.H.TextOf("TimeValue"));
            Assert.Equal(Shaped("نفر اول"), f.H.Get<Panel>("TeamRow1").Child<TextLabel>(0).Text);
            Assert.Equal(Shaped("سارا"), f.H.Get<Panel>("TeamRow2").Child<TextLabel>(0).Text);
            Assert.Equal(Shaped("نفر سوم"), f.H.Get<Panel>("TeamRow3").Child<TextLabel>(0).Text);
        }
        using (var f = new FormGame())
        {
            f.Pick(4);
            f.TapTimes("TeamsPlus", 2);
            Assert.True(f.H.Tap("Next"));

            Assert.Equal("3", f.H.TextOf("RoundsValue"));
            Assert.Equal(Shaped("خودکار"), f.H.TextOf("TimeValue"));
            Assert.Equal(Shaped("دور 1 از 3"), f.H.TextOf("RoundsText"));
        }
    }

    [Fact]
    public void Without_a_stored_match_the_board_says_so_and_its_back_key_returns_to_the_menu()
    {
        using var f = new FormGame("RoundsScene");
        var h = f.H;

        Assert.True(h.IsShown("NoMatch"));
        Assert.False(h.IsShown("InfoCard"));

        h.PressBack();
        Assert.Equal("MainScene", h.Scene);
    }

    [Fact]
    public void The_boards_back_button_returns_to_the_menu()
    {
        using var f = new FormGame();
        f.Pick(2);
        Assert.True(f.H.Tap("Next"));

        Assert.True(f.H.Tap("Prev"));
        Assert.Equal("MainScene", f.H.Scene);
    }

    [Theory]
    [InlineData(1, 45, "خودکار")]
    [InlineData(2, 5, "5 ثانیه")]
    [InlineData(2, 60, "1 دقیقه")]
    [InlineData(2, 345, "5 دقیقه و 45 ثانیه")]
    public void The_time_of_a_turn_is_worded_for_players(int typeOfTime, int seconds, string expected) =>
        Assert.Equal(expected, RoundsScene.TimeDescription(typeOfTime, seconds));
}

public class WrappedLabelTests
{
    [Fact]
    public void Lines_fit_the_width_keep_every_word_in_order_and_paragraphs_break()
    {
        var text = new ApproximateTextMeasurer();
        const string logical = "هر تیم به نوبت بازی می‌کند و سه خطا نوبت را می‌سوزاند و کلمه را فقط یک بار می‌شود عوض کرد\nپاراگراف دوم";

        var lines = WrappedLabel.Wrap(logical, 200, 22, FontWeight.Regular, text);

        Assert.True(lines.Count > 3);
        Assert.All(lines, l => Assert.True(text.MeasureWidth(l, 22, FontWeight.Regular) <= 200));
        Assert.Equal(Shaped("پاراگراف دوم"), lines[^1]);
        Assert.Equal(logical.Split(' ', '\n').Length, lines.Sum(l => l.Split(' ').Length)); // no word lost
    }

    [Fact]
    public void The_label_takes_the_height_of_its_lines()
    {
        using var h = HeadlessGame.Boot("Wrap", s => s.Add("Wrap", () => new Engine.LambdaScene(root =>
            root.Add(new WrappedLabel("Body", "یک دو سه چهار پنج شش هفت هشت نه ده") { FontSize = 20 }.At(0, 0, 120, 500)))));
        h.Frame();

        var label = h.Get<WrappedLabel>("Body");
        Assert.Equal(label.Lines.Count * h.Text.LineHeight(20), label.Height, 3);
        Assert.True(label.Lines.Count > 1);
    }
}
