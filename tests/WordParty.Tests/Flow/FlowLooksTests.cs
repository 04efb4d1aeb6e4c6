/*
 * Walks one game through the rounds board, category choice and results with long names and wide
 * numbers, checking each drawn frame for text that is too small or runs off the screen. State is
 * prepared before the scene that reads it opens, so the order of the steps matters.
 */
using WordParty.Platform.Headless;
using WordParty.Platform.Host;
using WordParty.State;

namespace WordParty.Tests.Flow;

public class FlowLooksTests
{
    // Twenty letters, the longest name a team can have.
    private static readonly string[] LongNames = Enumerable.Range(1, 12).Select(i => "شیرهای خیلی بزرگ " + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static void Name(FlowHost f)
    {
        // Fills all twelve places, so team and player names alike are long; this must run before a
        // scene loads them.
        using var data = new WordParty.Storage.DataService(WordParty.Storage.DataService.DefaultName, f.H.Context);
        for (var p = 1; p <= 12; p++) data.UpdateTeam(p.ToString(System.Globalization.CultureInfo.InvariantCulture), LongNames[p - 1]);
    }

    private static void AssertReadable(HeadlessGame h, string what)
    {
        h.Advance(1);
        var frame = h.Draw();
        Assert.True(frame.Balanced, what + ": a clip was left open");
        Assert.NotEmpty(frame.Texts);
        // The help icon's "?" is a drawing, not text to read.
        Assert.All(frame.Texts.Where(t => t.Text != "?"), t =>
        {
            // The 0.01 here and the 1 added to the width below leave room for float rounding.
            Assert.True(t.Size >= 20 - 0.01f, $"{what}: «{t.Text}» drawn at {t.Size}");
            var w = h.Text.MeasureWidth(t.Text, t.Size, FontWeight.Regular);
            Assert.True(t.Origin.X >= 0 && t.Origin.X + w <= Canvas.Width + 1, $"{what}: «{t.Text}» runs off the screen");
        });
    }

    [Fact]
    public void Every_screen_between_the_turns_draws_its_longest_texts_at_a_readable_size_inside_the_screen()
    {
        using var f = new FlowHost();
        Name(f);
        var id = f.SeedMatch("1", 6, rounds: 30, inMatch: "T,F,T,T,T,T", points: "120,3,77,0,45,61", round: 12, team: 4);
        f.Used(id, "50", "50", "4");
        f.Used(id, "5", "1", "4");
        f.H.Settings.SetString("GoldenCheck", id + ":0");
        f.Open("RoundsScene");
        AssertReadable(f.H, "golden announcement");
        Assert.True(f.H.Tap("GoldenSure"));
        AssertReadable(f.H, "board");
        Assert.True(f.H.Tap("Rules"));
        AssertReadable(f.H, "rules");

        f.Open("Categoryscene");
        AssertReadable(f.H, "category choice");

        // Set before the board is opened again, which then shows the end of the game.
        Variables.GoResult = 1;
        f.Open("RoundsScene");
        AssertReadable(f.H, "end of the game");
        f.Open("ResultScene");
        AssertReadable(f.H, "results");
        // The rating request appears only after the results have been open for a while.
        f.H.Advance(3);
        AssertReadable(f.H, "rating request");
    }
}
