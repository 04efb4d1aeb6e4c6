/*
 * Plays named animation states on widgets in a headless game and checks where the widgets stand at
 * the start, on the way and at rest. A test boots a one-scene game through Boot, looks its widget
 * up by name, starts a state with Animations.Play and then moves the game clock with Frame or
 * Advance before reading offset, opacity, scale or visibility. Game time passes only through those
 * calls, so the middle of a movement can be checked with exact numbers. One list of state names
 * feeds both the comparison with the registry and the theory that plays each state.
 */
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;

namespace WordParty.Tests.Engine;

public class AnimationTests
{
    private static HeadlessGame Boot(Action<SceneRoot> layout) => HeadlessGame.Boot("A", s => s.Add("A", () => new LambdaScene(layout)));

    /// <summary>
    /// States are looked up by these strings, so the spelling must match the registry letter for
    /// letter, "RulesExitn" included. A state added on one side alone fails the registry test,
    /// which sorts both lists and so ignores order.
    /// </summary>
    private static readonly string[] DesignStates =
    [
        "GeneralDialogesInput", "GeneralDialogesExit", "WelcomeDialoge", "WelcomeDialogeExit", "UpdateDialogeEnter",
        "UpdateDialogeExit", "AddWordEntrance", "ExitAddWord", "RulesEnter", "RulesExitn", "CorrectDialoge", "YourTurnAnim",
        "Bubbles", "OrginalButtons", "ComeInsideLeft", "ComeInsideRight", "GetOutLeft", "GetOutRight", "BackgroundRed",
        "BackgroundRed2", "BackgroundRed3", "SpeedyModeAnimation", "Team1", "Team2", "Team3", "Team4", "Team5", "Team6", "Team7",
    ];

    public static TheoryData<string> States => new(DesignStates);

    [Fact]
    public void The_registry_holds_exactly_the_game_s_states()
        => Assert.Equal(DesignStates.Order(), AnimationStates.Names.Order());

    [Theory]
    [MemberData(nameof(States))]
    public void Every_state_plays_and_settles_within_a_moment(string state)
    {
        using var h = Boot(root =>
        {
            var buttons = root.Add(Ui.Group("Panel", 0, 0, 540, 600));
            buttons.Add(Ui.PositiveButton("Correct", "", 20, 500, 240));
            buttons.Add(Ui.NegativeButton("Incorrect", "", 280, 500, 240));
        });
        var panel = h.Widget("Panel");

        // The panel is given Correct and Incorrect buttons as children for each state, so one
        // layout serves the whole list.
        var run = h.Game.Animations.Play(panel, state);
        h.Advance(3, 0.1);

        Assert.False(run.IsPlaying);
        Assert.InRange(run.EndTime - run.StartTime, 0.1, 2.0);
        Assert.Equal(0, h.Game.Animations.Count);
        // Whether a state should leave the panel hidden is read from its name. "RulesExitn" and
        // "ExitAddWord" match on "Exit", while "YourTurnAnim" carries neither mark and has to be
        // named.
        var exits = state.Contains("Exit") || state.StartsWith("GetOut") || state == "YourTurnAnim";
        Assert.Equal(!exits, panel.Shown);
        if (exits) Assert.Equal((0f, 0f, 1f), (panel.Offset.X, panel.Offset.Y, panel.Opacity)); // back at rest for the next show
    }

    [Fact]
    public void A_long_frame_lands_exactly_on_the_end_state()
    {
        using var h = Boot(root => root.Add(Ui.Dialog("Dialog")));
        var dialog = h.Widget("Dialog");

        h.Game.Animations.Play(dialog, "GeneralDialogesInput");
        Assert.True(dialog.Shown);
        Assert.Equal(40, dialog.Offset.Y); // the start values apply at once
        Assert.Equal(0, dialog.Opacity);
        // A single ten-second frame runs far past the end, so values must stop at the end state
        // instead of being carried beyond it.
        h.Frame(10);

        Assert.Equal(0, dialog.Offset.Y);
        Assert.Equal(1, dialog.Opacity);

        h.Game.Animations.Play(dialog, "GeneralDialogesExit");
        h.Frame(10);
        Assert.False(h.IsShown("Dialog"));
    }

    [Fact]
    public void Values_follow_the_clock_from_the_absolute_start()
    {
        using var h = Boot(root => root.Add(Ui.Card("Card", 0, 0, 100, 100)));
        var card = h.Widget("Card");
        var run = h.Game.Animations.Play(card, "ComeInsideLeft");
        var track = run.Tracks.Single(t => t.Property == AnimProperty.OffsetX);

        h.Frame(0.05);
        h.Frame(0.10);

        // Frames of 0.05 and 0.10 must give what the track yields at 0.15, to four decimals;
        // adding up a step per frame could drift from that.
        Assert.Equal(track.ValueAt(0.15), card.Offset.X, 4);
        // Strictly between the two ends: this proves the card was caught in mid-slide.
        Assert.True(card.Offset.X is < 0 and > -620);
    }

    [Fact]
    public void An_enter_cuts_short_an_exit_of_the_same_properties_so_the_panel_stays()
    {
        using var h = Boot(root => root.Add(Ui.Dialog("Dialog")).Show());
        var dialog = h.Widget("Dialog");

        var exit = h.Game.Animations.Play(dialog, "GeneralDialogesExit");
        h.Frame(0.1);
        // The exit is only 0.1 seconds old here. Were it left running, its end would hide the
        // dialog that the enter has just brought back.
        h.Game.Animations.Play(dialog, "GeneralDialogesInput");
        h.Advance(1);

        Assert.False(exit.IsPlaying);
        Assert.True(h.IsShown("Dialog"));
        Assert.Equal(1, dialog.Opacity);
    }

    [Fact]
    public void A_state_the_registry_lacks_throws()
    {
        using var h = Boot(root => root.Add(Ui.Card("Card", 0, 0, 100, 100)));

        var e = Assert.Throws<UnknownAnimationStateException>(() => h.Game.Animations.Play(h.Widget("Card"), "GeneralDialogesEnter"));
        Assert.Equal("GeneralDialogesEnter", e.StateName);
    }

    [Fact]
    public void Team_states_move_a_circle_to_the_ring_spots_its_parent_names()
    {
        // Spot i lies at x = 100 + 50 * i, and spot 3 alone has scale 2, so "Team3" should end at
        // x = 250 and double size.
        var spots = Enumerable.Range(0, 7).Select(i => new RingSpot(new Vec2(100 + i * 50, 300), i == 3 ? 2f : 1f)).ToArray();
        using var h = Boot(root =>
        {
            var ring = root.Add(Ui.Group("Circles", 0, 0, 540, 960));
            ring.Ring = new TeamRing(spots);
            ring.Add(Ui.Badge("Circle", 0, 0, "1", 60));
        });
        var circle = h.Widget("Circle");

        h.Game.Animations.Play(circle, "Team3");
        h.Frame(1);
        // The badge is 60 across, so adding 30 to its corner gives the centre, which is what a
        // ring spot fixes.
        Assert.Equal(new Vec2(250, 300), new Vec2(circle.X + 30, circle.Y + 30));
        Assert.Equal(2, circle.Scale);

        h.Game.Animations.Play(circle, "Team7"); // back to waiting outside: spot 0
        h.Frame(1);
        Assert.Equal(new Vec2(100, 300), new Vec2(circle.X + 30, circle.Y + 30));
    }

    [Fact]
    public void Answer_buttons_rise_one_after_another()
    {
        using var h = Boot(root =>
        {
            var buttons = root.Add(Ui.Group("Buttons", 0, 600, 540, 200));
            for (var i = 0; i < 3; i++) buttons.Add(Ui.PrimaryButton($"B{i}", "", 20, i * 80, 500));
            // Hidden beforehand, so the later check that the group is shown proves the state
            // itself shows it.
            buttons.Hide();
        });

        h.Game.Animations.Play(h.Widget("Buttons"), "OrginalButtons");
        h.Frame(0.2);

        var offsets = h.Widget("Buttons").Children.Select(c => c.Offset.Y).ToArray();
        Assert.True(h.IsShown("Buttons"));
        // At 0.2 seconds each button still has further to rise than the one before it; a common
        // start would make the offsets equal.
        Assert.True(offsets[0] < offsets[1] && offsets[1] < offsets[2]);
        h.Frame(1);
        Assert.All(h.Widget("Buttons").Children, c => Assert.Equal(0, c.Offset.Y));
    }
}
