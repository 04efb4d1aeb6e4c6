/*
 * Drives the help guide through a headless set-up form: buttons are tapped by name, and the page
 * widgets are then checked for being shown or hidden. AssertOnly compares all the pages with the
 * one expected, so a walk fails when the right page is missing and also when a second one stays
 * open. The guide starts closed, so Help has to be tapped before the page buttons.
 */
using WordParty.Flow.Help;

namespace WordParty.Tests.Flow;

public class HelpGuideTests
{
    private static string Page(int n) => n == 1 ? HelpGuide.FirstPageName : $"HelpPage{n}";

    private static int Count => HelpGuide.Pages.Count;

    /// <summary>
    /// A null means the guide is closed: n == null is false for every n, so each page must be
    /// hidden.
    /// </summary>
    private static void AssertOnly(FormGame f, int? shown)
    {
        for (var n = 1; n <= Count; n++) Assert.Equal(n == shown, f.H.IsShown(Page(n)));
    }

    [Fact]
    public void The_help_button_opens_the_first_page_and_next_and_prev_walk_the_pages()
    {
        using var f = new FormGame();
        var h = f.H;
        AssertOnly(f, null);

        Assert.True(h.Tap("Help"));
        AssertOnly(f, 1);

        for (var n = 1; n < Count; n++)
        {
            Assert.True(h.Tap($"HelpNext{n}"));
            AssertOnly(f, n + 1);
        }
        for (var n = Count; n > 1; n--)
        {
            Assert.True(h.Tap($"HelpPrev{n}"));
            AssertOnly(f, n - 1);
        }
        // Page 1 has no previous button at all, not merely a hidden one.
        Assert.Null(h.Find("HelpPrev1"));
    }

    [Theory]
    [InlineData(1, "HelpExit1")]
    [InlineData(3, "HelpExit3")]
    [InlineData(8, "HelpExit8")]
    [InlineData(8, "HelpNext8")]
    public void Exit_on_any_page_and_next_on_the_last_close_the_guide(int page, string button)
    {
        using var f = new FormGame();
        var h = f.H;
        Assert.True(h.Tap("Help"));
        // Page 8 takes seven taps, HelpNext1 to HelpNext7; for page 1 the loop does not run.
        for (var n = 1; n < page; n++) Assert.True(h.Tap($"HelpNext{n}"));

        Assert.True(h.Tap(button));

        AssertOnly(f, null);
        Assert.True(h.Tap("TeamsPlus")); // the form behind takes taps again
        Assert.Equal("3", h.TextOf("NumberOfteams"));
    }

    [Fact]
    public void The_guide_has_a_welcome_a_page_per_mode_and_the_scoring_pages()
    {
        Assert.Equal(8, Count);
        Assert.Equal(
            [HelpArt.Welcome, HelpArt.Normal, HelpArt.Speedy, HelpArt.Sound, HelpArt.Battle, HelpArt.FiveSecond, HelpArt.Scoring, HelpArt.Golden],
            HelpGuide.Pages.Select(p => p.Art).ToArray());
        Assert.All(HelpGuide.Pages, p => Assert.False(string.IsNullOrWhiteSpace(p.Body)));
    }

    [Fact]
    public void While_the_guide_is_open_the_form_under_it_takes_no_taps()
    {
        using var f = new FormGame();
        var h = f.H;
        Assert.True(h.Tap("Help"));

        Assert.False(h.Tap("Next"));
        Assert.Equal("CreateMatchForm", h.Scene);
        Assert.False(h.IsShown(HelpGuide.FirstPageName)); // a tap beside the card closes the guide

        // The first stray tap closed the guide, so it is opened again before the second button is
        // tried.
        Assert.True(h.Tap("Help"));
        Assert.False(h.Tap("TeamsPlus"));
        Assert.Equal("2", h.TextOf("NumberOfteams"));
    }
}
