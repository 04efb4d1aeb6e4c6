/*
 * Plays the category screen of a match from the outside: which blocks its grid holds, which
 * choices are open to the team whose turn it is, and what a choice hands on. A test first seeds a
 * match, own words and used choices through FlowHost, then opens the scene, since the grid is
 * built from what is stored by then. After a tap it reads StandInMatch.Handed for the values
 * passed to the match screen and the CController table for the recorded choice. Some tests also
 * read or set the static Variables, which are shared state outside the host.
 */
using WordParty.Flow;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;
using WordParty.State;
using WordParty.Storage;
using static WordParty.Tests.Flow.FlowHost;

namespace WordParty.Tests.Flow;

public class CategorySceneTests
{
    /// <summary>
    /// Looked up afresh on each call, so a test must call it again after the grid is rebuilt. The
    /// order is the order in the grid, and tests rely on it to reach a block by index.
    /// </summary>
    private static IReadOnlyList<Widget> Blocks(HeadlessGame h) => h.Get<ListContainer>("ScrollRect/Content").Children;

    private static ChoiceButton Choice(HeadlessGame h, string block, int difficulty) =>
        h.Get<ChoiceButton>($"{block}/Difficulty{difficulty}");

    /// <summary>Brings a block into view and taps it as a player would.</summary>
    private static bool TapInView(HeadlessGame h, Widget target)
    {
        var scroll = h.Get<ScrollView>("ScrollRect");
        // Scrolls 60 units at a time towards the target, with a frame after each step so that the
        // positions are up to date. The limit of 80 steps, 4800 units in all, ends the loop if the
        // target never comes into view; the tap then decides the result.
        for (var i = 0; i < 80 && !scroll.WorldRect.Contains(target.WorldRect.Center); i++)
        {
            scroll.ScrollBy(0, target.WorldRect.Center.Y > scroll.WorldRect.Center.Y ? 60 : -60);
            h.Frame();
        }
        return h.Tap(target);
    }

    [Fact]
    public void The_normal_grid_holds_the_golden_choice_the_own_words_the_proverbs_and_nineteen_categories_by_name()
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 2);
        // Each argument is the difficulty of one stored word. These are ten words, just enough for
        // the own-words block to appear in place of the invitation to add some.
        f.OwnWords(1, 1, 1, 1, 2, 2, 2, 3, 3, 3);
        f.Open("Categoryscene");
        f.H.Frame();

        var names = Blocks(f.H).Select(b => b.Name).ToList();
        Assert.Equal(["GoldenBlock", "OwnWords", "Proverbs", .. CategoryScene.Categories.Select(n => "Category" + n)], names);
        Assert.Equal(19, CategoryScene.Categories.Count);
        // 13 is the id under which a choice from the Proverbs block is recorded, so it must not
        // turn up a second time as an ordinary category.
        Assert.DoesNotContain(13, CategoryScene.Categories);
        Assert.Equal(Shaped(Tests.Storage.ShippedDatabase.CategoryName(20)), f.H.TextOf("Category20/Title"));
        Assert.Equal("ضرب المثل ", f.H.Get<WrappedLabel>("Proverbs/Title").LogicalText);
        Assert.Equal(Shaped("کلمات من"), f.H.TextOf("OwnWords/Title"));
        Assert.Equal(Shaped("موضوع طلایی"), Blocks(f.H)[0].Child<TextLabel>(1).Text);
        // The buttons do not stand in order of difficulty: worths of 4, 6 and 2 mean difficulties
        // 2, 3 and 1. Proverbs keep the same order, each worth one point more.
        Assert.Equal(["4", "6", "2"], Enumerable.Range(0, 3).Select(i => f.H.Get<Widget>("Category7").Child(i).FindFirst<TextLabel>()!.Text));
        Assert.Equal(["5", "7", "3"], Enumerable.Range(0, 3).Select(i => f.H.Get<Widget>("Proverbs").Child(i).FindFirst<TextLabel>()!.Text));
        Assert.Equal(Shaped("نوبت «تیم اول»"), f.H.TextOf("TurnText"));
    }

    [Fact]
    public void The_speedy_grid_has_neither_the_golden_choice_nor_the_own_words()
    {
        using var f = new FlowHost();
        f.SeedMatch("2", 2);
        // Twelve words would be enough in a normal match, so the missing block comes from the kind
        // of match and not from a lack of words.
        f.OwnWords(1, 1, 1, 1, 2, 2, 2, 3, 3, 3, 3, 3);
        Variables.countword = 12;
        f.Open("Categoryscene");
        f.H.Frame();

        Assert.Equal(["Proverbs", .. CategoryScene.Categories.Select(n => "Category" + n)], Blocks(f.H).Select(b => b.Name));
    }

    [Fact]
    public void A_difficulty_a_team_has_taken_is_greyed_out_for_that_team_in_that_match_only()
    {
        using var f = new FlowHost();
        // Three used choices for one category, of which only one may count: difficulty 2 belongs
        // to an earlier match and difficulty 3 to team 1, while it is team 2's turn. Only
        // difficulty 1 should be grey.
        var old = f.SeedMatch("1", 3);
        f.Used(old, "5", "2", "2");
        var id = f.SeedMatch("1", 3, team: 2);
        f.Used(id, "5", "1", "2");
        f.Used(id, "5", "3", "1");
        f.Open("Categoryscene");

        var taken = Choice(f.H, "Category5", 1);
        Assert.False(taken.Tappable);
        Assert.True(taken.Used);
        Assert.Equal(Theme.Disabled, f.H.ColorOf("Category5/Difficulty1"));
        Assert.True(Choice(f.H, "Category5", 2).Tappable);
        Assert.True(Choice(f.H, "Category5", 3).Tappable);
        Assert.False(TapInView(f.H, taken));
        Assert.Equal("Categoryscene", f.H.Scene);

        // Team 1's turn: its own choices only.
        f.Execute($"UPDATE Sessions SET RunningTeam='1' WHERE ID=(SELECT MAX(ID) FROM Sessions)");
        // The scene is opened again so that the grid is built for the new turn. The picture now
        // flips: difficulty 1 is free and difficulty 3 is taken.
        f.Open("Categoryscene");
        Assert.True(Choice(f.H, "Category5", 1).Tappable);
        Assert.False(Choice(f.H, "Category5", 3).Tappable);
    }

    [Fact]
    public void The_golden_choice_hands_on_its_values_is_recorded_and_is_greyed_out_for_the_team_afterwards()
    {
        using var f = new FlowHost();
        var id = f.SeedMatch("1", 2, team: 2);
        f.Open("Categoryscene");

        Assert.True(f.H.Tap(Blocks(f.H)[0].Child<Button>(0)));
        Assert.Equal("MatchScene", f.H.Scene);
        // The values are category, difficulty, turn length in seconds, worth in points and the
        // golden mark, which is 1 here and 0 for the other choices.
        Assert.Equal(("50", "50", 180f, 30, 1), StandInMatch.Handed);
        Assert.Single(f.Rows($"SELECT * FROM CController WHERE Match_ID='{id}' AND CAT_ID='50' AND Point='50' AND Team='2'"));

        // Set back to 0 so that the last check can show that a refused tap does not mark the turn
        // as golden again.
        Variables.SpecialCategory = 0;
        f.Open("Categoryscene");
        var golden = Blocks(f.H)[0];
        Assert.False(golden.Child<Button>(0).Tappable);
        Assert.True(golden.Get<Widget>("UsedChip").Shown);
        Assert.False(f.H.Tap(golden.Child<Button>(0)));
        Assert.Equal(0, Variables.SpecialCategory);
    }

    /// <summary>
    /// Over these rows an ordinary category is worth twice its difficulty and a proverb one point
    /// more, and a proverb also gets a longer turn at the same difficulty: 105 seconds against 90
    /// at difficulty 1.
    /// </summary>
    [Theory]
    [InlineData("Proverbs", 1, "13", "1", 105f, 3)]
    [InlineData("Proverbs", 2, "13", "2", 120f, 5)]
    [InlineData("Proverbs", 3, "13", "3", 165f, 7)]
    [InlineData("Category1", 1, "1", "1", 90f, 2)]
    [InlineData("Category14", 2, "14", "2", 105f, 4)]
    [InlineData("Category20", 3, "20", "3", 120f, 6)]
    public void A_choice_hands_its_category_difficulty_turn_length_and_worth_to_the_match_screen(string block, int difficulty,
        string cat, string pcat, float seconds, int points)
    {
        using var f = new FlowHost();
        var id = f.SeedMatch("2", 2);
        f.Open("Categoryscene");

        var button = Choice(f.H, block, difficulty);
        // The number printed on the button has to agree with the points handed over after the tap.
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), button.FindFirst<TextLabel>()!.Text);
        Assert.True(TapInView(f.H, button));

        Assert.Equal("MatchScene", f.H.Scene);
        Assert.Equal((cat, pcat, seconds, points, 0), StandInMatch.Handed);
        // Point stores the difficulty and not the worth: Category20 at difficulty 3 writes '3'
        // although 6 points are handed on. Single also proves that one tap records one row.
        Assert.Single(f.Rows($"SELECT * FROM CController WHERE Match_ID='{id}' AND CAT_ID='{cat}' AND Point='{pcat}' AND Team='1'"));
    }

    [Fact]
    public void Nine_own_words_show_the_invitation_and_the_tenth_saved_on_the_panel_rebuilds_the_grid_once()
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 2);
        // Nine words, three of each difficulty: one short of the ten needed, yet enough that all
        // three buttons can be tapped once the block appears.
        f.OwnWords(1, 1, 1, 2, 2, 2, 3, 3, 3);
        f.Open("Categoryscene");
        f.H.Frame();
        Assert.Equal("AddWordsBlock", Blocks(f.H)[1].Name);
        Assert.Null(f.H.Find("OwnWords"));

        Assert.True(f.H.Tap(Blocks(f.H)[1].Child<Button>(0)));
        Assert.True(f.H.IsShown("AddWordPanel"));
        f.H.Type("NewWord", "کلمه دهم");
        Assert.True(f.H.Tap("SaveButton"));
        f.H.Frame();

        Assert.Equal(10, Variables.countword);
        Assert.Equal("OwnWords", Blocks(f.H)[1].Name);
        Assert.All(Enumerable.Range(1, 3), d => Assert.True(Choice(f.H, "OwnWords", d).Tappable));
        // The golden block, the own words, the proverbs and 19 categories make 22, so the new
        // block has replaced the invitation and not joined it.
        Assert.Equal(22, Blocks(f.H).Count);
        // Kept to compare by reference: a second rebuild would put a different widget in this
        // place, even if it looked the same.
        var first = Blocks(f.H)[1];

        // Once per visit: more words change nothing more.
        f.H.Type("NewWord", "کلمه یازدهم");
        Assert.True(f.H.Tap("SaveButton"));
        f.H.Frame();
        Assert.Same(first, Blocks(f.H)[1]);

        // The back key closes the panel first, then leaves for the board.
        f.H.PressBack();
        f.H.Advance(0.5);
        Assert.False(f.H.IsShown("AddWordPanel"));
        Assert.Equal("Categoryscene", f.H.Scene);
        f.H.PressBack();
        f.H.Frame();
        Assert.Equal("RoundsScene", f.H.Scene);
        // Opening the screen, adding words and going back record no choice, so the team has used
        // up nothing.
        Assert.Empty(f.Rows("SELECT * FROM CController"));
    }

    [Fact]
    public void An_own_words_difficulty_without_words_cannot_be_taken_and_a_taken_one_is_recorded_under_9999()
    {
        using var f = new FlowHost();
        var id = f.SeedMatch("1", 2);
        // Six words each of difficulties 1 and 2 and none of 3: enough for the block to appear,
        // but with nothing behind its third button.
        f.OwnWords(1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2);
        f.Open("Categoryscene");

        Assert.False(Choice(f.H, "OwnWords", 3).Tappable);
        // Not tappable and used are separate states. This button is off because it has no words,
        // so it must not look as if the team had taken it, and it still shows its worth of 6.
        Assert.False(Choice(f.H, "OwnWords", 3).Used);
        Assert.Equal("6", Choice(f.H, "OwnWords", 3).FindFirst<TextLabel>()!.Text);
        Assert.True(Choice(f.H, "OwnWords", 2).Tappable);
        Assert.True(TapInView(f.H, Choice(f.H, "OwnWords", 1)));
        Assert.Equal(("9999", "1", 90f, 2, 0), StandInMatch.Handed);
        Assert.Single(f.Rows($"SELECT * FROM CController WHERE Match_ID='{id}' AND CAT_ID='9999' AND Point='1' AND Team='1'"));

        f.Open("Categoryscene");
        Assert.False(Choice(f.H, "OwnWords", 1).Tappable);
        Assert.True(Choice(f.H, "OwnWords", 1).Used);
    }

    [Fact]
    public void A_team_that_has_taken_every_choice_has_them_all_again_and_the_grid_never_leaves_nothing_to_tap()
    {
        using var f = new FlowHost();
        var id = f.SeedMatch("1", 2, team: 2);
        // Marks every choice as used once by team 2: the golden one, then each difficulty of the
        // proverbs and of all the categories.
        f.Used(id, "50", "50", "2");
        for (var d = 1; d <= 3; d++)
        {
            f.Used(id, "13", d.ToString(System.Globalization.CultureInfo.InvariantCulture), "2");
            foreach (var n in CategoryScene.Categories)
                f.Used(id, n.ToString(System.Globalization.CultureInfo.InvariantCulture), d.ToString(System.Globalization.CultureInfo.InvariantCulture), "2");
        }
        f.Open("Categoryscene");

        // Only real choices count. The filter leaves out other buttons, such as the one on the
        // invitation block, which is there because no own words were seeded. That gives 1 golden,
        // 3 proverbs and 19 * 3 = 57 category buttons.
        var buttons = Blocks(f.H).SelectMany(b => b.Descendants().OfType<Button>()).Where(b => b is ChoiceButton || b.Name == "Choose").ToList();
        Assert.Equal(1 + 3 + 57, buttons.Count);
        Assert.All(buttons, b => Assert.True(b.Tappable, b.Parent!.Name + "/" + b.Name));
        Assert.Contains(f.H.LogMessages, m => m.Contains("its choices are free again", StringComparison.Ordinal));

        // Taken once more, a choice is taken again until everything has been taken twice.
        f.Used(id, "5", "1", "2");
        f.Open("Categoryscene");
        Assert.False(Choice(f.H, "Category5", 1).Tappable);
        // One of the 61 choices now has two uses against one for the rest, so it alone is closed
        // and 60 stay open.
        Assert.Equal(60, Blocks(f.H).SelectMany(b => b.Descendants().OfType<Button>()).Count(b => (b is ChoiceButton || b.Name == "Choose") && b.Tappable));
    }

    [Fact]
    public void The_grid_scrolls_with_the_wheel_by_dragging_and_to_its_end()
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 2);
        f.Open("Categoryscene");
        f.H.Frame();
        var scroll = f.H.Get<ScrollView>("ScrollRect");
        Assert.True(scroll.ScrollRange.Y > 1000);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
        var last = Blocks(f.H)[^1];
        // Makes sure the last block starts out of view; otherwise finding it in view at the end
        // would prove nothing.
        Assert.False(scroll.WorldRect.Contains(last.WorldRect.Center));

        f.H.Scroll("ScrollRect", -2);
        var afterWheel = scroll.VerticalNormalizedPosition;
        Assert.True(afterWheel < 1);

        var from = new Vec2(300, 800);
        // The pointer moves up by 300 in two steps, which pulls the later blocks into view and
        // lowers the position further towards 0.
        f.H.Frame(new PointerDown(from), new PointerMove(new Vec2(300, 700)), new PointerMove(new Vec2(300, 500)), new PointerUp(new Vec2(300, 500)));
        Assert.True(scroll.VerticalNormalizedPosition < afterWheel);
        Assert.Equal("Categoryscene", f.H.Scene); // the drag started on a button and chose nothing

        Assert.True(f.H.Tap("ScrollToBottom"));
        f.H.Frame();
        Assert.Equal(0, scroll.VerticalNormalizedPosition);
        Assert.True(scroll.WorldRect.Contains(last.WorldRect.Center));
        // The shortcut goes away once the grid stands at its end.
        Assert.False(f.H.IsShown("ScrollToBottom"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_category_screen_asks_for_its_adverts_and_moves_the_rhythm_on_when_a_request_cannot_be_placed(bool refuse)
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 2);
        var adverts = f.Adverts(refuse);
        f.Open("Categoryscene");

        if (refuse)
        {
            Assert.Empty(adverts.Requests);
            Assert.Contains("Error On Show Ad", f.H.LogMessages);
        }
        else Assert.Equal(["interstitial " + f.H.Context.App.CategoryInterstitialZone], adverts.Requests);
        // Checked in both cases: the counter goes up by one whether the request was placed or
        // refused, so a failed advert does not hold up the rhythm.
        Assert.Equal(1, f.H.Settings.GetInt("CountShow"));
    }
}
