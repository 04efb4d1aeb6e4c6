/*
 * Follows a press of the back key through stacked panels down to the scene. The test scene builds
 * three dialogs in the order Lower, Upper, Stuck, so a later one lies above an earlier one, and
 * counts the presses that reach its own Update. Tests open panels, advance the clock past the
 * entrance, press back, and then compare IsOpen with that count.
 */
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;

namespace WordParty.Tests.Engine;

public class BackKeyTests
{
    private sealed class Scene : SceneController
    {
        /// <summary>
        /// Filled in by BuildLayout, so they may be read only once the scene has been booted.
        /// </summary>
        public ScenePanel Lower = null!, Upper = null!, Stuck = null!;
        /// <summary>
        /// Goes up only when a press is still visible to the scene's Update, meaning that no panel
        /// took it.
        /// </summary>
        public int SceneBacks;

        protected override void BuildLayout(SceneRoot root)
        {
            root.Add(Ui.Backdrop());
            var lower = root.Add(Ui.Dialog("Lower"));
            var upper = root.Add(Ui.Dialog("Upper"));
            var stuck = root.Add(Ui.Dialog("Stuck"));
            Lower = new ScenePanel(Game, lower);
            Upper = new ScenePanel(Game, upper);
            Stuck = new ScenePanel(Game, stuck, "UpdateDialogeEnter", "UpdateDialogeExit") { Closable = false };
        }

        protected override void Update(double deltaSeconds)
        {
            if (BackPressed) SceneBacks++;
        }
    }

    /// <summary>
    /// The scene is caught in the factory's closure, which has run by the time HeadlessGame.Boot
    /// returns. The caller owns the game and must dispose it, hence the "using var _ = h" in each
    /// test.
    /// </summary>
    private static (HeadlessGame, Scene) Boot()
    {
        Scene? scene = null;
        var h = HeadlessGame.Boot("S", s => s.Add("S", () => scene = new Scene()));
        return (h, scene!);
    }

    [Fact]
    public void The_back_key_closes_the_topmost_open_panel_first_one_at_a_time_and_then_reaches_the_scene()
    {
        var (h, scene) = Boot();
        using var _ = h;
        scene.Lower.Open();
        scene.Upper.Open();
        h.Advance(0.5);

        h.PressBack();
        // IsOpen turns false as soon as closing starts, while the widget may stay visible until
        // its exit has played.
        Assert.False(scene.Upper.IsOpen);
        Assert.True(scene.Lower.IsOpen);
        Assert.Equal(0, scene.SceneBacks);

        // Pressed again while the upper one is still on its way out: the next one below takes it.
        h.PressBack();
        Assert.False(scene.Lower.IsOpen);
        h.Advance(0.5);
        Assert.False(h.IsShown("Upper"));
        Assert.False(h.IsShown("Lower"));

        h.PressBack();
        Assert.Equal(1, scene.SceneBacks);
    }

    [Fact]
    public void A_panel_that_must_stay_lets_the_key_go_on_to_what_lies_below()
    {
        var (h, scene) = Boot();
        using var _ = h;
        scene.Lower.Open();
        scene.Stuck.Open();
        h.Advance(0.5);

        // Stuck is topmost but not closable, so the press passes it and closes Lower; the next
        // press finds nothing to close and reaches the scene.
        h.PressBack();
        Assert.True(scene.Stuck.IsOpen);
        Assert.False(scene.Lower.IsOpen);
        h.Advance(0.5);

        h.PressBack();
        Assert.True(scene.Stuck.IsOpen);
        Assert.Equal(1, scene.SceneBacks);
    }

    [Fact]
    public void A_panel_shown_again_after_closing_is_open_and_closing_a_closed_one_does_nothing()
    {
        var (h, scene) = Boot();
        using var _ = h;
        scene.Upper.Open();
        scene.Upper.Close();
        scene.Upper.Close();
        h.Advance(0.5);
        Assert.False(h.IsShown("Upper"));

        // Shown on the widget directly, not through Open: the panel must still count as open and
        // take the next press.
        h.Widget("Upper").Show();
        Assert.True(scene.Upper.IsOpen);
        h.PressBack();
        Assert.Equal(0, scene.SceneBacks);
    }
}
