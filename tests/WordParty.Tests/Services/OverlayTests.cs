/*
 * Checks that a visible overlay panel takes keyboard input away from the scene's text field, and
 * that hiding it gives the input back with the earlier text intact.
 */
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;

namespace WordParty.Tests.Services;

public sealed class OverlayTests
{
    private sealed class FieldScene : SceneController
    {
        protected override void BuildLayout(SceneRoot root) => root.Add(Ui.TextField("Name", "", 24, 200, 492));
    }

    [Fact]
    public void While_the_overlay_shows_something_typing_goes_nowhere_and_afterwards_the_scene_has_its_input_back()
    {
        using var h = HeadlessGame.Boot("Field", s => s.Add<FieldScene>("Field"));
        var ticks = 0;
        h.Game.Overlay.Updated += _ => ticks++;
        h.Type("Name", "ab");
        Assert.Equal("ab", h.TextOf("Name"));

        var cover = h.Game.Overlay.Root.Add(new Panel("Cover") { Fill = Theme.Dim, FillsViewport = true });
        h.Frame(new TextTyped('c'));
        h.Type("Name", "d");
        Assert.Equal("ab", h.TextOf("Name"));
        Assert.Null(h.Game.FocusedInput);

        cover.Hide();
        Assert.False(h.Game.Overlay.IsActive);
        h.Type("Name", "e");
        Assert.Equal("abe", h.TextOf("Name"));
        // Three Type calls and one Frame call give four ticks, so the overlay is updated even
        // while it shows nothing.
        Assert.Equal(4, ticks);
        Assert.DoesNotContain(h.Draw().Calls, c => c.Contains(Theme.Dim.ToString(), StringComparison.Ordinal));
    }
}
