using System.Globalization;
using WordParty.Flow;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Tests.Match;

/// <summary>
/// A party played through the real game without a window: from the first start and the main menu through the set-up
/// form, the rounds board, the category choice and every turn to the results and a replay. After every turn the
/// match's rows are checked against what was played. The game can be "closed" (dropped) and started again on the same
/// data folder, as a family does when the laptop's lid shuts.
/// </summary>
internal sealed class Party : IDisposable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wordparty-party-" + Guid.NewGuid().ToString("N"));
    private int _turnNumber;

    public Party()
    {
        Directory.CreateDirectory(_dir);
        Boot();
    }

    public HeadlessGame H { get; private set; } = null!;
    public int Mode { get; set; } = GameModes.Normal;
    public int Teams { get; set; } = 2;
    public int Turns { get; private set; }
    public List<string> Scenes { get; } = [];

    /// <summary>What a turn did, to check the rows with.</summary>
    public sealed record Turn(int Place, int Points, int Faults, string Outcome);
    public List<Turn> Played { get; } = [];

    private void Boot()
    {
        Variables.ResetAllForTests();
        H = HeadlessGame.Boot(SceneNames.SplashScene, options: new HeadlessOptions
        {
            DataDirectory = _dir,
            FrameSeconds = 0.1,
            ConfigureApp = app => app.AdNetwork = "none",
        });
    }

    /// <summary>Closes the game where it stands and starts it again on the same data, up to the main menu.</summary>
    public void CloseAndStartAgain()
    {
        DataService.ReleaseAllFiles();
        H.Dispose();
        Boot();
        RunTo(SceneNames.MainScene);
    }

    public int Sessions(int match) => (int)WordParty.Tests.Menu.MenuHost.CountIn(_dir, "SELECT COUNT(*) FROM Sessions WHERE MatchID=" + match.ToString(Inv));

    /// <summary>Whether the golden choice is taken now and then.</summary>
    public bool Golden { get; set; } = true;

    public MatchView Current()
    {
        using var data = new DataService(DataService.DefaultName, H.Context);
        return MatchView.Load(data);
    }

    public void RunTo(string scene, double max = 20)
    {
        // The start-up screen waits for real work beside the frames (the first copy of the database, the check), so its
        // frames are pumped with a short real pause; everything else runs on game time alone.
        for (var i = 0; i < 3000 && H.Scene == SceneNames.SplashScene && scene != SceneNames.SplashScene; i++)
        {
            H.Frame();
            Thread.Sleep(1);
        }
        Assert.True(H.RunUntil(() => H.Scene == scene && H.Game.PendingScene is null, max), $"{scene} did not open; in {H.Scene}");
        H.Frame();
    }

    private void Tap(string name)
    {
        H.Advance(0.4);
        Assert.True(H.Tap(name), $"{name} did not take the tap in {H.Scene}");
    }

    // ---- the screens ----

    public void NewMatchFromMenu()
    {
        RunTo(SceneNames.MainScene);
        if (H.Find("panelWelcome")?.IsShownInTree == true) Tap("WelcomeButton");
        Tap("StartGame");
        RunTo(SceneNames.CreateMatchForm);
        Tap("MatchType1");
        Tap("MatchType" + (Mode + 1).ToString(Inv));
        for (var i = 2; i < Teams; i++) Tap("TeamsPlus");
        Tap("Next");
        RunTo(SceneNames.RoundsScene);
    }

    /// <summary>Resumes the last match from the menu's offer.</summary>
    public void ResumeFromMenu()
    {
        if (H.Find("panelWelcome")?.IsShownInTree == true) Tap("WelcomeButton");
        Assert.True(H.IsShown("SureCountine"), "no resume offer on the menu");
        Tap("SureCountine");
        RunTo(SceneNames.RoundsScene);
    }

    /// <summary>From the board: the category if the mode has one, up to the match screen's helper panel.</summary>
    public void OpenTurn()
    {
        Assert.Equal(SceneNames.RoundsScene, H.Scene);
        Assert.False(H.IsShown("PanelGameEnded"));
        if (H.Find("PanelGoldenFirst")?.IsShownInTree == true) Tap("GoldenSure");
        Tap("Next");
        if (Mode is GameModes.Normal or GameModes.Speedy)
        {
            RunTo(SceneNames.Categoryscene);
            ChooseCategory();
        }
        RunTo(SceneNames.MatchScene);
    }

    private void ChooseCategory()
    {
        var scroll = H.Get<ScrollView>("ScrollRect");
        // Golden choices now and then; otherwise the first category still free for this team.
        var choices = H.All("Content").SelectMany(c => c.Descendants()).OfType<Button>()
            .Where(b => b is ChoiceButton or { Name: "Choose" } && b.Tappable && b.IsShownInTree).ToList();
        var golden = choices.FirstOrDefault(b => b.Name == "Choose");
        var pick = Golden && _turnNumber % 5 == 3 && golden is not null ? golden : choices.First(b => b is ChoiceButton && b.Parent?.Name.StartsWith("Category", StringComparison.Ordinal) == true);
        for (var i = 0; i < 80 && !scroll.WorldRect.Contains(pick.WorldRect.Center); i++)
        {
            scroll.ScrollBy(0, pick.WorldRect.Center.Y > scroll.WorldRect.Center.Y ? 60 : -60);
            H.Frame();
        }
        Assert.True(H.Tap(pick), "the category choice did not take the tap");
    }

    /// <summary>Plays the turn on the match screen, checks its rows and goes back to the board.</summary>
    public void PlayTurn(bool leaveOnResultPanel = false)
    {
        Assert.Equal(SceneNames.MatchScene, H.Scene);
        var before = Current();
        var outcome = Mode switch
        {
            GameModes.Normal => PlayNormal(),
            GameModes.Speedy or GameModes.Sound => PlayList(),
            GameModes.Battle => PlayBattle(before),
            _ => PlayFiveSecond(before),
        };
        _turnNumber++;
        Turns++;
        var after = Current();

        if (Mode == GameModes.Battle) CheckBattle(before, after);
        else if (Mode != GameModes.FiveSecond) CheckTurn(before, after, outcome);

        if (leaveOnResultPanel) return;
        if (Mode != GameModes.FiveSecond)
        {
            foreach (var next in new[] { "NextC", "NextIn", "NextD", "NextSpeedy" })
                if (H.Find(next)?.IsShownInTree == true) { Tap(next); break; }
        }
        RunTo(SceneNames.RoundsScene);
    }

    private Turn PlayNormal()
    {
        var special = Variables.SpecialCategory == 1;
        StartTurn();
        var team = Current().RunningTeam;
        switch (_turnNumber % 4)
        {
            case 0:
                H.Advance(2);
                var points = MatchRules.NormalPoints(Variables.CategoryPoint, Variables.timeremain, 0, 0);
                Tap("Correct");
                return new Turn(team, points, 0, "guessed");
            case 1:
                Tap("Fault");
                H.Advance(1);
                var withFault = MatchRules.NormalPoints(Variables.CategoryPoint, Variables.timeremain, 1, 0);
                Tap("Correct");
                return new Turn(team, withFault, withFault > 0 ? 1 : 0, "guessed with a fault");
            case 2:
                Tap("Fault");
                Tap("Fault");
                Tap("Fault");
                return new Turn(team, 0, 0, special ? "out" : "three faults");
            default:
                Assert.True(H.RunUntil(() => H.Find("PanelInCorrect")!.IsShownInTree || H.Find("PanelDeleted")!.IsShownInTree, 200));
                return new Turn(team, 0, 0, special ? "out" : "time");
        }
    }

    private Turn PlayList()
    {
        StartTurn();
        var team = Current().RunningTeam;
        var length = Mode == GameModes.Sound ? 5 : 8;
        var marks = new List<string>();
        if (_turnNumber % 2 == 0)
        {
            for (var i = 0; i < length; i++)
            {
                var mark = i % 3 == 1 ? "F" : "T";
                marks.Add(mark);
                Tap(mark == "T" ? "Correct" : "Incorrect");
            }
        }
        else
        {
            Tap("Correct");
            Tap("Fault");
            marks.Add("T");
            Assert.True(H.RunUntil(() => H.Find("SpeedyEnd")!.IsShownInTree, 200));
        }
        var guessed = marks.Count(m => m == "T");
        var faults = _turnNumber % 2 == 0 ? 0 : 1;
        var points = Mode == GameModes.Sound ? MatchRules.SoundPoints(guessed, faults) : MatchRules.SpeedyPoints(Variables.CategoryPoint, guessed, faults);
        Assert.Equal(points.ToString(Inv), H.TextOf("ThisRoundPoints"));
        return new Turn(team, points, points > 0 ? faults : 0, "list");
    }

    private Turn PlayBattle(MatchView before)
    {
        StartTurn();
        var passes = _turnNumber + 1;
        for (var i = 0; i < passes; i++) Tap("Sayed");
        Assert.True(H.RunUntil(() => H.Find("PanelDeleted")!.IsShownInTree, 400));
        var holder = StringParseHelper.TeamInmatchIDs(passes % before.PlacesIn.Count() + 1, before.TeamsInMatch);
        return new Turn(holder, 0, 0, "out");
    }

    private Turn PlayFiveSecond(MatchView before)
    {
        StartTurn();
        var players = before.PlacesIn.ToList();
        var start = players.IndexOf(before.RunningTeam);
        var points = before.Points.ToArray();
        for (var k = start; k < players.Count; k++)
        {
            if (k > start)
            {
                H.Advance(3.2);
                Tap("startGame5Second");
            }
            Assert.True(H.RunUntil(() => H.Find("Sayed5Second")!.IsShownInTree && H.IsTappable("Sayed5Second"), 10));
            var said = (k + _turnNumber) % 2 == 0;
            Tap(said ? "Sayed5Second" : "NotSayed5Second");
            if (said) points[players[k] - 1] += 5;
            var now = Current();
            Assert.Equal(points, now.Points);
            Played.Add(new Turn(players[k], said ? 5 : 0, 0, said ? "said" : "not said"));
        }
        return new Turn(0, 0, 0, "round");
    }

    private void StartTurn()
    {
        foreach (var name in new[] { "NormallModeHelperReadyButton", "NormallModeHelperStartButton", "SpeedyModeHelperStartButton",
                     "SedaModeHelperStartButton", "JangiModeHelperStartButton", "FiveSecondModeHelperStartButton", "startGame5Second" })
            if (H.Find(name)?.IsShownInTree == true) Tap(name);
    }

    // ---- the rows ----

    private void CheckTurn(MatchView before, MatchView after, Turn turn)
    {
        Played.Add(turn);
        var expectedPoints = before.Points.ToArray();
        expectedPoints[turn.Place - 1] += turn.Points;
        Assert.Equal(expectedPoints, after.Points);
        var expectedFaults = before.Faults.ToArray();
        expectedFaults[turn.Place - 1] += turn.Faults;
        Assert.Equal(expectedFaults, after.Faults);
        Assert.Equal(turn.Outcome == "out", !after.IsIn(turn.Place) && before.IsIn(turn.Place));

        // The advance is on record with the turn: the rules applied to the match as the turn left it.
        var left = MatchView.Of(before.Type, before.TeamNumber, before.Rounds,
            turn.Outcome == "out" ? StringParseHelper.CommaEncode(turn.Place, before.TeamsInMatch) : before.TeamsInMatch,
            string.Join(",", expectedPoints), before.Fault, before.RunningRound, before.RunningTeam, before.MatchID);
        var advance = MatchRules.Advance(left);
        switch (advance.Kind)
        {
            case AdvanceKind.EndOfMatch:
                Assert.True(after.Ended);
                Assert.Equal((before.RunningRound, before.RunningTeam), (after.RunningRound, after.RunningTeam));
                break;
            default:
                Assert.False(after.Ended);
                Assert.Equal((advance.Round, advance.Team), (after.RunningRound, after.RunningTeam));
                break;
        }
    }

    private void CheckBattle(MatchView before, MatchView after)
    {
        var outPlace = Enumerable.Range(1, before.TeamNumber).Single(p => before.IsIn(p) && !after.IsIn(p));
        Played.Add(new Turn(outPlace, 0, 0, "out"));
        foreach (var p in Enumerable.Range(1, before.TeamNumber))
            Assert.Equal(before.PointsOf(p) + (after.IsIn(p) ? 10 : 0), after.PointsOf(p));
        Assert.Equal(before.RunningRound == before.Rounds || after.PlacesIn.Count() < 2, after.Ended);
    }

    /// <summary>Plays turns until the board shows the end, then opens the results.</summary>
    public void PlayToTheEnd(int maxTurns = 60)
    {
        for (var i = 0; i < maxTurns; i++)
        {
            Assert.Equal(SceneNames.RoundsScene, H.Scene);
            if (H.Find("PanelGameEnded")?.IsShownInTree == true)
            {
                Tap("EndedSure");
                RunTo(SceneNames.ResultScene);
                return;
            }
            OpenTurn();
            PlayTurn();
        }
        Assert.Fail("the match did not end");
    }

    public void Dispose()
    {
        DataService.ReleaseAllFiles();
        H.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}

public class WholeMatchTests
{
    [Theory]
    [InlineData(GameModes.Normal, 3)]
    [InlineData(GameModes.Speedy, 2)]
    [InlineData(GameModes.Sound, 3)]
    [InlineData(GameModes.Battle, 4)]
    [InlineData(GameModes.FiveSecond, 3)]
    public void A_whole_match_from_the_first_start_to_the_results_and_a_replay(int mode, int teams)
    {
        using var p = new Party { Mode = mode, Teams = teams };
        p.NewMatchFromMenu();
        var first = p.Current();
        Assert.Equal((GameModes.Code(mode), teams), (first.Type, first.TeamNumber));

        p.PlayToTheEnd();

        var final = p.Current();
        Assert.True(final.Ended);
        // The winner shown is the first of the ranking of what was played.
        var ranking = StringParseHelper.RankTeams(final.Points);
        var winner = int.Parse(StringParseHelper.CommaSeprateWinners(false, ranking[0]), CultureInfo.InvariantCulture);
        Assert.Equal(WordParty.Platform.Text.TextShaper.Shape(final.NameOf(winner)), p.H.TextOf("WinnerName"));
        if (mode != GameModes.Battle && mode != GameModes.FiveSecond)
            Assert.Equal(p.Played.Sum(t => t.Points), final.Points.Sum());
        // The first session, and one more for every turn (every player's verdict) but the one that ended the match.
        Assert.Equal(p.Played.Count, p.Sessions(final.MatchID));

        // A replay: the same settings, everyone back in, nothing scored.
        if (p.H.Find("PanelComment")?.IsShownInTree == true) p.H.Tap("NotnowComment");
        p.H.Advance(0.5);
        Assert.True(p.H.Tap("Redo"));
        p.H.Advance(0.5);
        Assert.True(p.H.Tap("SureRedo"));
        p.RunTo(SceneNames.RoundsScene);
        var replay = p.Current();
        Assert.NotEqual(final.MatchID, replay.MatchID);
        Assert.Equal((final.Type, final.TeamNumber, final.Rounds, 1, 1), (replay.Type, replay.TeamNumber, replay.Rounds, replay.RunningRound, replay.RunningTeam));
        Assert.All(replay.InMatch, Assert.True);
        Assert.All(replay.Points, pts => Assert.Equal(0, pts));
        Assert.False(p.H.IsShown("PanelGameEnded"));
    }

    [Fact]
    public void A_game_closed_on_a_result_panel_and_on_the_last_turn_resumes_with_no_turn_counted_twice_and_none_lost()
    {
        using var p = new Party { Mode = GameModes.Normal, Teams = 2, Golden = false };
        p.NewMatchFromMenu();

        // Closed on the first turn's result panel: the turn is counted once, and the next team plays on.
        p.OpenTurn();
        p.PlayTurn(leaveOnResultPanel: true);
        var afterFirst = p.Current();
        p.CloseAndStartAgain();
        p.ResumeFromMenu();
        Assert.Equal(afterFirst.Points, p.Current().Points);
        Assert.Equal((1, 2), (p.Current().RunningRound, p.Current().RunningTeam));

        // Played up to the last team's last turn, and closed before it is played.
        while (!(p.Current().RunningRound == 3 && p.Current().RunningTeam == 2))
        {
            p.OpenTurn();
            p.PlayTurn();
        }
        var beforeLast = p.Current();
        p.OpenTurn();
        p.CloseAndStartAgain();
        var resumed = p.Current();
        Assert.False(resumed.Ended);
        Assert.Equal(beforeLast.Points, resumed.Points);
        p.ResumeFromMenu();
        p.PlayToTheEnd();
        Assert.True(p.Current().Ended);
        Assert.Equal(p.Played.Sum(t => t.Points), p.Current().Points.Sum());

        // A finished match is not offered again.
        p.CloseAndStartAgain();
        Assert.False(p.H.IsShown("SureCountine"));
    }
}
