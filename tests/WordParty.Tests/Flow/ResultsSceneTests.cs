/*
 * Checks the results scene against a stored match: a FlowHost seeds the match, ResultScene is
 * opened, and the widgets, database rows, settings, intents or advert requests are read back.
 * Seeding, settings and the static Variables have to be in place before the scene is opened,
 * because it is built from them. Time moves only through Advance, which the delayed rating panel
 * and the closing panels depend on.
 */
using WordParty.Flow;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.State;
using static WordParty.Tests.Flow.FlowHost;

namespace WordParty.Tests.Flow;

public class ResultsSceneTests
{
    /// <summary>
    /// Holds the teams below the winner; the winner has widgets of its own and no row here.
    /// </summary>
    private static IReadOnlyList<Widget> Ranked(HeadlessGame h) => h.Get<ListContainer>("Content").Children;

    /// <summary>
    /// Each expected row is team:points:rank. With 4,9,6 team 2 wins on 9, then team 3 has rank 2
    /// with 6 and team 1 rank 3 with 4. Equal points still get different ranks, and not simply by
    /// team number: 5,5 puts team 1 first, while 1,1,2 puts team 2 above team 1.
    /// </summary>
    [Theory]
    [InlineData("1", "4,9,6", 2, "9", "3:6:2 1:4:3")]
    [InlineData("1", "5,5", 1, "5", "2:5:2")]
    [InlineData("3", "1,1,2", 3, "2", "2:1:2 1:1:3")]
    [InlineData("1", "2,6,6,0", 2, "6", "3:6:2 1:2:3 4:0:4")]
    public void The_winner_is_celebrated_and_the_others_follow_in_rank_order(string type, string points, int winner, string winnerPoints,
        string rows)
    {
        using var f = new FlowHost();
        f.SeedMatch(type, points.Split(',').Length, points: points);
        f.Open("ResultScene");

        Assert.Equal(Shaped(FormGame.DefaultNames[winner - 1]), f.H.TextOf("WinnerName"));
        Assert.Equal(Shaped(" امتیاز ") + winnerPoints, f.H.TextOf("WinnerPoint"));
        var mark = f.H.Get<WinnerMark>("WinnerBadge");
        Assert.Equal(Theme.TeamColor(winner), mark.Color);
        Assert.Equal(winner.ToString(System.Globalization.CultureInfo.InvariantCulture), mark.Number);
        Assert.Contains(Theme.TeamColor(winner), f.H.Get<Confetti>("WinnerConfetti").Colors);

        // Team numbers start at 1 and the name list at 0, hence the minus one.
        var expected = rows.Split(' ').Select(r => r.Split(':')).Select(p =>
            (Shaped(FormGame.DefaultNames[int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture) - 1]), p[1], p[2]));
        Assert.Equal(expected, Ranked(f.H).Select(r => (r.Child<TextLabel>(1).Text, r.Child<TextLabel>(2).Text, r.Child<TextLabel>(3).Text)));
    }

    [Fact]
    public void The_five_second_mode_names_its_players()
    {
        using var f = new FlowHost();
        // The second player wins on 15, so the third follows with 10 and the first with 5.
        f.SeedMatch("5", 3, points: "5,15,10");
        f.Open("ResultScene");

        Assert.Equal(Shaped("نفر دوم"), f.H.TextOf("WinnerName"));
        Assert.Equal([Shaped("نفر سوم"), Shaped("نفر اول")], Ranked(f.H).Select(r => r.Child<TextLabel>(1).Text));
    }

    [Fact]
    public void Playing_a_five_team_battle_again_stores_a_fresh_match_with_the_same_settings_and_opens_the_board()
    {
        using var f = new FlowHost();
        // Teams out, points, round and running team all differ from a fresh match, so a value
        // carried over by mistake shows up below. Rounds, type of time and time are the settings
        // that must survive.
        var old = f.SeedMatch("4", 5, rounds: 4, inMatch: "F,F,T,F,F,", points: "10,20,40,0,30", round: 4, team: 3, typeOfTime: 2, time: 75);
        f.MarkEnded(old);
        Variables.GoResult = 1;
        Variables.GoldenRound = 1;
        Variables.SpecialCategory = 1;
        f.Open("ResultScene");

        Assert.True(f.H.Tap("Redo"));
        Assert.True(f.H.IsShown("PanelRedo"));
        Assert.True(f.H.Tap("NotnowRedo"));
        f.H.Advance(0.5);
        Assert.False(f.H.IsShown("PanelRedo"));
        // Declining must not have stored a second match.
        Assert.Equal(1, f.MatchCount());

        Assert.True(f.H.Tap("Redo"));
        f.H.Advance(0.4);
        Assert.True(f.H.Tap("SureRedo"));

        // The highest ID is the match just stored; the session read next must point to that same
        // ID.
        var match = f.Rows("SELECT * FROM Matchs ORDER BY ID DESC LIMIT 1").Single();
        Assert.Equal(("4", "5", "4", "T,T,T,T,T", "0,0,0,0,0", "0,0,0,0,0", "2", "75"),
            (match["type"], match["teamnumber"], match["rounds"], match["teamsinmatch"], match["teamPoint"], match["Fault"],
                match["TypeOfTime"], match["Time"]));
        var session = f.Rows("SELECT * FROM Sessions ORDER BY ID DESC LIMIT 1").Single();
        Assert.Equal((match["ID"], "1", "1"), (session["MatchID"], session["RunningRound"], session["RunningTeam"]));
        Assert.Equal((0, 0, 0), (Variables.GoResult, Variables.GoldenRound, Variables.SpecialCategory));

        Assert.Equal("RoundsScene", f.H.Scene);
        Assert.False(f.H.IsShown("PanelGameEnded"));
        Assert.Equal(Shaped("دور 1 از 4"), f.H.TextOf("RoundsText"));
        // All five teams are in again, and in battle mode each of them has the running look.
        Assert.All(f.H.Get<ListContainer>("Content").Children, r => Assert.Equal("RowRunning", r.Name));
    }

    [Fact]
    public void The_rating_request_comes_after_the_celebration_until_the_players_agree_once()
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 2, points: "3,4");
        f.Open("ResultScene");
        Assert.False(f.H.IsShown("PanelComment"));
        f.H.Advance(ResultsScene.CommentDelaySeconds + 0.4);
        Assert.True(f.H.IsShown("PanelComment"));

        Assert.True(f.H.Tap("NotnowComment"));
        f.H.Advance(0.5);
        Assert.False(f.H.IsShown("PanelComment"));
        // Not now stores 0, so the panel returns at the next opening; agreeing stores 1, which
        // ends the requests.
        Assert.Equal("0", f.H.Settings.GetString("CommentOnMarket"));
        Assert.Empty(f.H.Intents.Started);

        f.Open("ResultScene");
        f.H.Advance(ResultsScene.CommentDelaySeconds + 0.4);
        Assert.True(f.H.Tap("SureComment"));
        var intent = Assert.Single(f.H.Intents.Started);
        Assert.Equal("market://details?id=" + f.H.Context.App.ApplicationPackageId, intent.Data!.ToString());
        // Without a package the intent is not tied to one particular store app.
        Assert.Null(intent.Package);
        Assert.Equal("1", f.H.Settings.GetString("CommentOnMarket"));

        f.Open("ResultScene");
        f.H.Advance(ResultsScene.CommentDelaySeconds + 1);
        Assert.False(f.H.IsShown("PanelComment"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_and_the_menu_button_ask_before_returning_to_the_menu(bool key)
    {
        using var f = new FlowHost();
        // Counts as having agreed already, which keeps the rating panel out of this test.
        f.H.Settings.SetString("CommentOnMarket", "1");
        f.SeedMatch("1", 2, points: "3,4");
        f.Open("ResultScene");

        f.AsksBeforeLeaving(key, "ReturnMain");
    }

    [Fact]
    public void The_results_ask_for_adverts_on_their_own_zones()
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 2, points: "3,4");
        // The recorder must be in place before the scene opens, since the request is made on
        // opening.
        var adverts = f.Adverts();
        f.Open("ResultScene");

        Assert.Equal(["interstitial " + f.H.Context.App.ResultsInterstitialZone], adverts.Requests);
    }
}
