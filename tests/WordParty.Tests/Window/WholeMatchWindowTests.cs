using System.Globalization;
using WordParty.State;
using WordParty.Tests.Desktop;

namespace WordParty.Tests.Window;

/// <summary>
/// Whole matches of every mode in the real window with real X input, from the first start of a fresh data folder
/// through the menu, the form (Persian names typed on the Persian layout), every turn to the results and a replay.
/// </summary>
[Trait("Category", "Window")]
public class WholeMatchWindowTests : IClassFixture<XDisplayFixture>
{
    private readonly XDisplayFixture _x;

    public WholeMatchWindowTests(XDisplayFixture x) => _x = x;

    /// <summary>
    /// One match of each mode, played with taps or with the turn's keys; with WORDPARTY_WINDOW_TESTS=all a second one of
    /// each with another number of teams and the other way of playing.
    /// </summary>
    public static TheoryData<int, int, bool> Matches
    {
        get
        {
            var data = new TheoryData<int, int, bool>
            {
                { GameModes.Normal, 3, false },
                { GameModes.Speedy, 2, true },
                { GameModes.Sound, 3, false },
                { GameModes.Battle, 4, true },
                { GameModes.FiveSecond, 3, false },
            };
            if (WindowSuite.All)
            {
                data.Add(GameModes.Normal, 2, true);
                data.Add(GameModes.Speedy, 4, false);
                data.Add(GameModes.Sound, 2, true);
                data.Add(GameModes.Battle, 3, false);
                data.Add(GameModes.FiveSecond, 5, true);
            }
            return data;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Matches))]
    public void A_whole_match_from_the_first_start_to_the_results_and_a_replay(int mode, int teams, bool keys)
    {
        var display = _x.Require();
        using var p = new WindowParty(display, new Artifacts($"match-{mode}-{teams}-{(keys ? "keys" : "taps")}"))
        {
            Mode = mode, Teams = teams, Keys = keys, Rounds = mode == GameModes.Normal ? 4 : null,
            Names = mode == GameModes.FiveSecond ? ["سارا", "علی\u200Cرضا"] : new[] { "شیرها", "عقاب‌ها", "گروه ۳" }[..Math.Min(teams, 3)],
        };
        p.NewMatchFromMenu();
        p.PlayToTheEnd();

        var final = p.Current();
        Assert.True(final.Ended);
        var results = p.G.WaitFor(s => s.Has("WinnerName"), "the winner");
        var ranking = StringParseHelper.RankTeams(final.Points);
        var winner = int.Parse(StringParseHelper.CommaSeprateWinners(false, ranking[0]), CultureInfo.InvariantCulture);
        Assert.Equal(final.NameOf(winner), results.Text("WinnerName"));
        if (mode is not GameModes.Battle)
            Assert.Equal(p.Played.Sum(t => t.Points), final.Points.Sum());
        // One session for each turn (each verdict) but the last, which ended the match, and the first one.
        Assert.Equal(p.Played.Count, Rows.Sessions(p.DataDir, final.MatchID));

        // The rating request comes a moment after the results; then the replay: same settings, all in, nothing scored.
        var comment = p.G.WaitFor(s => s.CanTap("NotnowComment"), "the rating request", 30);
        p.G.Shot("rating");
        p.G.Tap("NotnowComment");
        p.G.WaitFor(s => !s.Has("PanelComment") && s.CanTap("Redo"), "the results again");
        p.G.Tap("Redo");
        p.G.Tap("SureRedo");
        p.G.WaitScene(SceneNames.RoundsScene);
        var replay = p.Current();
        Assert.NotEqual(final.MatchID, replay.MatchID);
        Assert.Equal((final.Type, final.TeamNumber, final.Rounds, 1, 1), (replay.Type, replay.TeamNumber, replay.Rounds, replay.RunningRound, replay.RunningTeam));
        Assert.All(replay.InMatch, Assert.True);
        Assert.All(replay.Points, pts => Assert.Equal(0, pts));
        Assert.Equal(final.Names, replay.Names);
        p.G.WaitFor(s => s.CanTap("Next"), "the replay's board");
        p.G.Shot("replay-board");
        Assert.DoesNotContain("Unhandled exception", p.G.Log);
        Assert.DoesNotContain("lacks", p.G.Log);
    }
}
