using WordParty.State;
using WordParty.Tests.Desktop;

namespace WordParty.Tests.Window;

/// <summary>
/// A match left in the middle and taken up again from the main menu, in the real window; and the pause and the keyboard
/// shortcuts of a turn, pressed as real keys.
/// </summary>
[Trait("Category", "Window")]
public class ResumeAndKeysWindowTests : IClassFixture<XDisplayFixture>
{
    private readonly XDisplayFixture _x;

    public ResumeAndKeysWindowTests(XDisplayFixture x) => _x = x;

    [SkippableFact]
    public void A_match_left_during_a_turn_and_killed_on_a_result_panel_is_offered_and_resumed_with_nothing_counted_twice()
    {
        var display = _x.Require();
        using var p = new WindowParty(display, new Artifacts("resume")) { Mode = GameModes.Normal, Teams = 2, Golden = false };
        p.NewMatchFromMenu();
        p.OpenTurn();
        p.PlayTurn();
        var afterFirst = p.Current();

        // The second team leaves during its turn: the pause, the back key asks, and they go to the menu.
        p.OpenTurn();
        var g = p.G;
        g.Tap("NormallModeHelperReadyButton");
        g.Tap("NormallModeHelperStartButton");
        g.WaitFor(s => s.CanTap("Correct"), "the running turn");
        g.Tap("PauseButton");
        g.WaitFor(s => s.CanTap("ResumeButton"), "the pause");
        g.Key("Escape");
        g.WaitFor(s => s.CanTap("Sure"), "the question whether to leave");
        g.Shot("leave-question");
        g.Tap("Sure");
        g.WaitScene(SceneNames.MainScene);
        var left = p.Current();
        Assert.Equal(afterFirst.Points, left.Points);
        Assert.Equal(afterFirst.SessionID, left.SessionID);

        // Offered on the menu; taken, the board stands at the second team's turn.
        var menu = g.WaitFor(s => s.CanTap("SureCountine"), "the offer to go on");
        Assert.Equal("دور 1 از 3", menu.Text("UnendedRound"));
        g.Shot("offer");
        p.ResumeFromMenu();
        var board = g.WaitFor(s => s.CanTap("Next"), "the board");
        Assert.Contains(board.All("Points"), w => w.Text == afterFirst.PointsOf(1).ToString(System.Globalization.CultureInfo.InvariantCulture));

        // The second team's turn, and the game killed on its result panel: counted once, and offered again.
        p.OpenTurn();
        p.PlayTurn(leaveOnResultPanel: true);
        var onPanel = p.Current();
        p.KillAndStartAgain();
        Assert.Equal("ok", Rows.Integrity(p.DataDir));
        Assert.Null(Rows.SettingsProblem(p.DataDir));
        Assert.Equal(onPanel.Points, p.Current().Points);
        p.ResumeFromMenu();
        Assert.Equal((2, 1), (p.Current().RunningRound, p.Current().RunningTeam));

        p.PlayToTheEnd();
        Assert.Equal(p.Played.Sum(t => t.Points), p.Current().Points.Sum());

        // A finished match is not offered again.
        p.KillAndStartAgain();
        var after = p.Menu();
        Thread.Sleep(500);
        Assert.False(p.G.Read().Has("SureCountine"), "a finished match was offered");
        Assert.True(after.CanTap("StartGame"));
    }

    [SkippableFact]
    public void The_pause_and_the_keys_of_a_turn_work_as_their_buttons_do()
    {
        var display = _x.Require();
        using var p = new WindowParty(display, new Artifacts("turn-keys"), new GameOptions { TimeScale = 2 }) { Mode = GameModes.Normal, Teams = 2, Golden = false };
        p.NewMatchFromMenu();
        p.OpenTurn();
        var g = p.G;

        // Space reads the word; C changes it once; Enter starts the clock.
        g.WaitFor(s => s.CanTap("NormallModeHelperReadyButton"), "the helper");
        g.Key("space");
        var word = g.WaitFor(s => s.CanTap("Changeword"), "the word change").Text("MyWord");
        g.Key("c");
        var changed = g.WaitFor(s => s.Text("MyWord") != word && !s.CanTap("Changeword"), "another word").Text("MyWord");
        Assert.False(string.IsNullOrWhiteSpace(changed));
        g.Key("c"); // once a turn
        Thread.Sleep(300);
        Assert.Equal(changed, g.Read().Text("MyWord"));
        g.Key("Return");
        g.WaitFor(s => s.CanTap("Correct") && s.CanTap("Fault"), "the running clock");

        // P pauses: the word is covered and the clock stands still; P again goes on.
        Thread.Sleep(1200);
        g.Key("p");
        var paused = g.WaitFor(s => s.CanTap("ResumeButton"), "the pause");
        g.Shot("pause");
        Assert.False(paused.CanTap("Correct"));
        var frozen = paused.Text("Timetext");
        Assert.Equal(frozen, paused.Text("PausedTime"));
        Thread.Sleep(1500);
        Assert.Equal(frozen, g.Read().Text("Timetext"));
        // Pressed and let go within one frame, the key still counts (a quick tap during a long frame).
        g.KeyInOneFrame("p");
        g.WaitFor(s => s.CanTap("Correct") && !s.Has("PauseOverlay"), "the turn again");
        g.WaitFor(s => s.Text("Timetext") != frozen, "the clock to run on", 5);

        // Escape pauses too; on the pause it asks whether to leave, and Escape closes the question; Space goes on.
        g.Key("Escape");
        g.WaitFor(s => s.CanTap("ResumeButton"), "the pause by the back key");
        g.Key("Escape");
        g.WaitFor(s => s.CanTap("Notnow"), "the question");
        g.Key("Escape");
        g.WaitFor(s => !s.CanTap("Notnow") && s.CanTap("ResumeButton"), "the question to close");
        g.Key("space");
        g.WaitFor(s => s.CanTap("Correct"), "the turn again");

        // F is a fault (the badge counts it), Backspace is "not guessed", Space continues to the board.
        g.Key("f");
        g.WaitFor(s => s.Text("FaultBadgeText") == "1", "the fault");
        var before = p.Current();
        g.Key("BackSpace");
        var lost = g.WaitFor(s => s.CanTap("NextIn"), "the lost turn");
        g.Shot("not-guessed");
        Assert.Contains("حدس زده نشد", lost.Text("LostReason"));
        var after = p.Current();
        Assert.Equal(before.Points, after.Points);
        Assert.Equal(before.Faults, after.Faults); // a turn that scores nothing leaves the fault record
        Assert.Equal((1, 2), (after.RunningRound, after.RunningTeam));
        g.Key("space");
        g.WaitScene(SceneNames.RoundsScene);

        // The second team: Space through the helper, a fault, and Space for "guessed".
        g.WaitFor(s => s.CanTap("Next"), "the board");
        g.Tap("Next");
        g.WaitScene(SceneNames.Categoryscene);
        g.Tap(s => s.Widgets.FirstOrDefault(w => w.Tappable && w.Name == "Difficulty1"), "an easy category");
        g.WaitScene(SceneNames.MatchScene);
        g.WaitFor(s => s.CanTap("NormallModeHelperReadyButton"), "the helper");
        g.Key("space");
        g.WaitFor(s => s.CanTap("NormallModeHelperStartButton"), "the start");
        g.Key("space");
        g.WaitFor(s => s.CanTap("Correct"), "the running clock");
        g.Key("f");
        g.WaitFor(s => s.Text("FaultBadgeText") == "1", "the fault");
        g.Key("space");
        var won = g.WaitFor(s => s.CanTap("NextC"), "the guessed panel");
        var sum = int.Parse(won.Text("PointSum")!, System.Globalization.CultureInfo.InvariantCulture);
        var now = p.Current();
        Assert.Equal(sum, now.PointsOf(2));
        Assert.Equal(sum > 0 ? 1 : 0, now.FaultsOf(2));
        g.Key("Return");
        g.WaitScene(SceneNames.RoundsScene);
    }
}
