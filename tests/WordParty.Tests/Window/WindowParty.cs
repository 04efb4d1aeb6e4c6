using System.Globalization;
using WordParty.State;

namespace WordParty.Tests.Window;

/// <summary>
/// A party in the real window: the built game started on its own X display with a data folder of its own, played
/// screen by screen with the pointer and the keyboard, from the first start through the set-up form, the rounds
/// board, the category choice and every turn to the results and a replay. After every turn the match's rows are read
/// from the database and checked against what was played and what the result panel showed.
/// </summary>
internal sealed class WindowParty : IDisposable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly string _display;
    private readonly GameOptions _options;
    private int _turnNumber;

    public WindowParty(string display, Artifacts artifacts, GameOptions? options = null, string? dataDir = null)
    {
        _display = display;
        Artifacts = artifacts;
        _options = options ?? new GameOptions { TimeScale = 8 };
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "wordparty-party-" + Guid.NewGuid().ToString("N"));
        G = GameWindow.Start(display, DataDir, artifacts, _options);
    }

    public GameWindow G { get; private set; }
    public Artifacts Artifacts { get; }
    public string DataDir { get; }
    public int Mode { get; set; } = GameModes.Normal;
    public int Teams { get; set; } = 2;
    /// <summary>Rounds to set on the form (the form starts at 3); null leaves it.</summary>
    public int? Rounds { get; set; }
    /// <summary>Names typed into the form's fields (Persian, through the Persian layout), by field.</summary>
    public IReadOnlyList<string> Names { get; set; } = [];
    /// <summary>Play the turns with the keyboard's shortcuts instead of taps.</summary>
    public bool Keys { get; set; }
    /// <summary>Take the golden choice now and then.</summary>
    public bool Golden { get; set; } = true;

    /// <summary>What one turn (in the five-second mode, one verdict) did.</summary>
    public sealed record Turn(int Place, int Points, string Outcome, int Faults = 0);
    public List<Turn> Played { get; } = [];

    public MatchView Current() => Rows.Current(DataDir) ?? throw new InvalidOperationException("no database yet");

    /// <summary>Kills the game (SIGKILL) and starts it again on the same data folder.</summary>
    public void KillAndStartAgain()
    {
        G.Kill();
        G.Dispose();
        G = GameWindow.Start(_display, DataDir, Artifacts, _options);
    }

    // ---- the menu and the form ----

    /// <summary>Up to the bare main menu: the start-up screen, and the welcome of a first start answered.</summary>
    public Screen Menu()
    {
        var s = G.WaitScene(SceneNames.MainScene);
        // The welcome comes up a moment after the menu on a first start.
        s = G.WaitFor(x => x.CanTap("WelcomeButton") || x.CanTap("StartGame") && Settled(x), "the menu or its welcome", 20);
        if (s.CanTap("WelcomeButton"))
        {
            G.Tap("WelcomeButton");
            s = G.WaitFor(x => x.CanTap("StartGame"), "the bare menu");
        }
        return s;
    }

    // The menu is settled once nothing of the welcome is left on it.
    private static bool Settled(Screen s) => !s.Has("panelWelcome");

    public void NewMatchFromMenu()
    {
        Menu();
        G.Tap("StartGame");
        G.WaitScene(SceneNames.CreateMatchForm);
        G.Tap("MatchType1");
        G.Tap("MatchType" + (Mode + 1).ToString(Inv));
        G.WaitFor(s => s.CanTap("TeamsPlus"), "the chooser to close");
        for (var i = 2; i < Teams; i++) StepTo("NumberOfteams", "TeamsPlus", i + 1);
        if (Rounds is { } rounds && Mode != GameModes.Battle)
            while (int.Parse(G.Read().Text("NumberOfRounds")!, Inv) != rounds)
                StepTo("NumberOfRounds", int.Parse(G.Read().Text("NumberOfRounds")!, Inv) < rounds ? "RoundsPlus" : "RoundsMinus",
                    int.Parse(G.Read().Text("NumberOfRounds")!, Inv) + (int.Parse(G.Read().Text("NumberOfRounds")!, Inv) < rounds ? 1 : -1));
        for (var i = 0; i < Names.Count; i++)
        {
            var field = "Team" + (i + 1).ToString(Inv);
            G.Tap(field);
            G.TypePersian(Names[i]);
            var want = Names[i];
            G.WaitFor(s => s.Text(field) == want, $"«{want}» in {field}", 10);
        }
        G.Shot("form-filled");
        G.Tap("Next");
        G.WaitScene(SceneNames.RoundsScene);
        var first = Current();
        Assert.Equal((GameModes.Code(Mode), Teams), (first.Type, first.TeamNumber));
        Assert.Equal((1, 1), (first.RunningRound, first.RunningTeam));
        Assert.All(first.Points, p => Assert.Equal(0, p));
        var firstPlace = Mode == GameModes.FiveSecond ? 7 : 1;
        for (var i = 0; i < Names.Count; i++) Assert.Equal(Names[i], Rows.TeamName(DataDir, firstPlace + i));
    }

    private void StepTo(string value, string button, int want)
    {
        G.Tap(button);
        G.WaitFor(s => s.Text(value) == want.ToString(Inv), $"{value} to read {want}", 5);
    }

    /// <summary>Takes the menu's offer of the unfinished match.</summary>
    public void ResumeFromMenu()
    {
        var s = Menu();
        Assert.True(s.Has("SureCountine") || G.WaitFor(x => x.CanTap("SureCountine"), "the offer to go on", 5) is not null);
        G.Tap("SureCountine");
        G.WaitScene(SceneNames.RoundsScene);
    }

    // ---- a turn ----

    /// <summary>From the board: the golden announcement, the start button, the category if the mode has one, up to the match screen.</summary>
    public void OpenTurn()
    {
        var s = G.WaitFor(x => x.Scene == SceneNames.RoundsScene && (x.CanTap("Next") || x.CanTap("GoldenSure") || x.CanTap("EndedSure")), "the board's start");
        Assert.False(s.Has("PanelGameEnded"), "the match is over");
        if (s.CanTap("GoldenSure"))
        {
            G.Tap("GoldenSure");
            G.WaitFor(x => !x.Has("PanelGoldenFirst"), "the golden announcement to close");
        }
        G.Tap("Next");
        if (Mode is GameModes.Normal or GameModes.Speedy)
        {
            G.WaitScene(SceneNames.Categoryscene);
            ChooseCategory();
        }
        G.WaitScene(SceneNames.MatchScene);
    }

    /// <summary>The points of the choice taken on the category screen.</summary>
    public int ChosenPoints { get; private set; }
    public bool ChoseGolden { get; private set; }

    private void ChooseCategory()
    {
        var s = G.WaitFor(x => x.Widgets.Any(w => w.Tappable && w.Name.StartsWith("Difficulty", StringComparison.Ordinal)), "the category choices");
        ChoseGolden = Golden && _turnNumber % 5 == 3 && s.CanTap("Choose");
        if (ChoseGolden)
        {
            G.Tap("Choose");
            ChosenPoints = 30;
            return;
        }
        var choices = s.Widgets.Where(w => w.Tappable && w.Name.StartsWith("Difficulty", StringComparison.Ordinal)).ToList();
        var pick = choices[_turnNumber % choices.Count];
        ChosenPoints = int.Parse(pick.Text!, Inv);
        G.Tap(x => x.Widgets.FirstOrDefault(w => w.Tappable && w.Name == pick.Name && w.SamePlace(pick)), "the category " + pick.Name);
    }

    /// <summary>Plays the turn on the match screen, checks its rows, and goes back to the board.</summary>
    public void PlayTurn(bool leaveOnResultPanel = false)
    {
        var before = Current();
        var outcome = Mode switch
        {
            GameModes.Normal => PlayNormal(),
            GameModes.Speedy or GameModes.Sound => PlayList(),
            GameModes.Battle => PlayBattle(),
            _ => PlayFiveSecond(before),
        };
        _turnNumber++;
        var after = Current();
        if (Mode == GameModes.Battle) CheckBattle(before, after);
        else if (Mode != GameModes.FiveSecond) CheckTurn(before, after, outcome!);
        if (leaveOnResultPanel) return;
        if (Mode != GameModes.FiveSecond)
        {
            var next = new[] { "NextC", "NextIn", "NextD", "NextSpeedy" }.First(n => G.Read().CanTap(n));
            if (Keys) G.Key("space");
            else G.Tap(next);
        }
        G.WaitScene(SceneNames.RoundsScene);
    }

    private void Press(string button, string key)
    {
        if (Keys)
        {
            G.WaitFor(s => s.CanTap(button), button + " to take its key");
            Thread.Sleep(60);
            G.Key(key);
        }
        else G.Tap(button);
    }

    private Screen ResultPanel(params string[] panels)
    {
        var s = G.WaitFor(x => panels.Any(p => x.Has(p)) && new[] { "NextC", "NextIn", "NextD", "NextSpeedy" }.Any(x.CanTap), "a result panel", 120);
        if (_turnNumber < 3) G.Shot("result-" + _turnNumber.ToString(Inv));
        return s;
    }

    /// <summary>The mode's helper panel (a screenshot of the first few), then its start control.</summary>
    private void Helper(string start)
    {
        G.WaitFor(s => s.CanTap(start), "the helper's " + start);
        if (_turnNumber < 2) G.Shot("helper-" + _turnNumber.ToString(Inv));
        Press(start, "space");
    }

    private Turn PlayNormal()
    {
        var team = Current().RunningTeam;
        Helper("NormallModeHelperReadyButton");
        var script = _turnNumber % 4;
        if (script == 1) Press("Changeword", "c");
        Press("NormallModeHelperStartButton", "space");
        G.WaitFor(s => s.CanTap("Correct"), "the answer buttons");
        switch (script)
        {
            case 0:
                Press("Correct", "space");
                break;
            case 1:
                Press("Fault", "f");
                G.WaitFor(s => s.Text("FaultBadgeText") == "1", "the fault badge");
                Press("Correct", "space");
                break;
            case 2:
                for (var i = 1; i <= 3; i++)
                {
                    Press("Fault", "f");
                    var n = i.ToString(Inv);
                    if (i < 3) G.WaitFor(s => s.Text("FaultBadgeText") == n, "fault " + n);
                }
                break;
            default:
                if (_turnNumber % 8 == 7) Press("Incorrect", "BackSpace"); // otherwise the clock runs out
                break;
        }
        var panel = ResultPanel("PanelCorrect", "PanelInCorrect", "PanelDeleted");
        if (panel.Has("PanelCorrect"))
        {
            Assert.True(script is 0 or 1, "guessed without a guess:\n" + panel);
            int Figure(string name) => int.Parse(panel.Text(name)!.TrimStart('+'), Inv);
            var sum = Figure("PointSum");
            Assert.Equal("+" + ChosenPoints.ToString(Inv), panel.Text("PointSubject"));
            var faults = script == 1 ? 1 : 0;
            Assert.Equal(faults > 0 ? "-1" : "0", panel.Text("FaultText"));
            Assert.Equal(script == 1 ? "-1" : "0", panel.Text("ChangeWordText"));
            Assert.Equal(Math.Max(0, ChosenPoints + Figure("PointExtraTime") - faults - (script == 1 ? 1 : 0)), sum);
            return new Turn(team, sum, "guessed", sum > 0 ? faults : 0);
        }
        Assert.True(script is 2 or 3, "lost a guessed word:\n" + panel);
        return new Turn(team, 0, panel.Has("PanelDeleted") ? "out" : "lost");
    }

    private Turn PlayList()
    {
        var team = Current().RunningTeam;
        Helper(Mode == GameModes.Sound ? "SedaModeHelperStartButton" : "SpeedyModeHelperStartButton");
        var length = Mode == GameModes.Sound ? 5 : 8;
        var guessed = 0;
        var faults = 0;
        if (_turnNumber % 2 == 0)
        {
            for (var i = 0; i < length; i++)
            {
                var counter = G.WaitFor(s => s.CanTap("Correct"), "the next word").Text("SpeedyQuestionNumber");
                var yes = i % 3 != 1;
                if (yes) guessed++;
                Press(yes ? "Correct" : "Incorrect", yes ? "space" : "BackSpace");
                if (i < length - 1) G.WaitFor(s => s.Text("SpeedyQuestionNumber") != counter, "the counter to move on", 10);
            }
        }
        else
        {
            // One right, a fault; on the second turn the clock runs out on the rest, later ones are not guessed.
            Press("Correct", "space");
            guessed = 1;
            Press("Fault", "f");
            faults = 1;
            if (_turnNumber != 1)
                for (var i = 1; i < length; i++)
                {
                    var counter = G.WaitFor(s => s.CanTap("Incorrect"), "the next word").Text("SpeedyQuestionNumber");
                    Press("Incorrect", "BackSpace");
                    if (i < length - 1) G.WaitFor(s => s.Text("SpeedyQuestionNumber") != counter, "the counter to move on", 10);
                }
        }
        var panel = ResultPanel("SpeedyEnd");
        var points = Mode == GameModes.Sound ? MatchRules.SoundPoints(guessed, faults) : MatchRules.SpeedyPoints(ChosenPoints, guessed, faults);
        Assert.Equal(points.ToString(Inv), panel.Text("ThisRoundPoints"));
        // Every word of the list has its row on the panel.
        Assert.Equal(length, panel.Widgets.Count(w => w.Name.StartsWith("SpeedyWord", StringComparison.Ordinal)));
        // The mode's formula decides whether the turn's faults are recorded: only with points.
        return new Turn(team, points, "list", points > 0 ? faults : 0);
    }

    private Turn? PlayBattle()
    {
        Helper("JangiModeHelperStartButton");
        G.WaitFor(s => s.CanTap("Sayed"), "the said button");
        for (var i = 0; i <= _turnNumber; i++)
        {
            Press("Sayed", "space");
            Thread.Sleep(250);
        }
        ResultPanel("PanelDeleted");
        return null;
    }

    private Turn? PlayFiveSecond(MatchView before)
    {
        Helper("FiveSecondModeHelperStartButton");
        var players = before.PlacesIn.ToList();
        var points = before.Points.ToArray();
        var previous = before;
        for (var k = players.IndexOf(before.RunningTeam); k < players.Count; k++)
        {
            Press("startGame5Second", "space");
            G.WaitFor(s => s.CanTap("Sayed5Second") && s.CanTap("NotSayed5Second"), "the verdicts", 30);
            var said = (k + _turnNumber) % 2 == 0;
            Press(said ? "Sayed5Second" : "NotSayed5Second", said ? "space" : "BackSpace");
            G.WaitFor(s => s.Has(said ? "PanelCorrect5Second" : "PanelInCorrect5Second") || s.Scene != SceneNames.MatchScene, "the verdict's panel");
            if (said) points[players[k] - 1] += 5;
            var now = Current();
            var wrong = TurnModel.OneTurn(previous, now, said ? 5 : 0, 0);
            Assert.True(wrong is null, wrong);
            previous = now;
            Assert.Equal(points, now.Points);
            Played.Add(new Turn(players[k], said ? 5 : 0, said ? "said" : "not said"));
            if (k < players.Count - 1) Assert.Equal(players[k + 1], now.RunningTeam);
        }
        return null;
    }

    // ---- the rows ----

    // The stored match after the turn is the one the rules make of it, with the panel's points and the faults played.
    private void CheckTurn(MatchView before, MatchView after, Turn turn)
    {
        Played.Add(turn);
        var wrong = TurnModel.OneTurn(before, after, turn.Points, turn.Faults);
        Assert.True(wrong is null, wrong);
        // A lost golden choice puts the team out (a golden round among the others may leave it out as well).
        if (turn.Outcome == "out") Assert.True(before.IsIn(turn.Place) && !after.IsIn(turn.Place), "a lost golden choice kept the team in");
    }

    private void CheckBattle(MatchView before, MatchView after)
    {
        var wrong = TurnModel.OneTurn(before, after);
        Assert.True(wrong is null, wrong);
        Played.Add(new Turn(Enumerable.Range(1, before.TeamNumber).Single(p => before.IsIn(p) && !after.IsIn(p)), 0, "out"));
    }

    /// <summary>Plays turns until the board shows the end, then opens the results.</summary>
    public void PlayToTheEnd(int maxTurns = 60)
    {
        for (var i = 0; i < maxTurns; i++)
        {
            var s = G.WaitFor(x => x.Scene == SceneNames.RoundsScene && (x.CanTap("Next") || x.CanTap("GoldenSure") || x.CanTap("EndedSure")), "the board");
            if (s.CanTap("EndedSure"))
            {
                G.Tap("EndedSure");
                G.WaitScene(SceneNames.ResultScene);
                return;
            }
            OpenTurn();
            PlayTurn();
        }
        Assert.Fail("the match did not end");
    }

    public void Dispose()
    {
        G.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
