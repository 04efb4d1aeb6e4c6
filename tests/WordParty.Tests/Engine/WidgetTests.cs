/*
 * Checks how widgets react to taps, presses and scrolling, how lists copy and place their
 * children, and what gets drawn. Tests of live behaviour build their widgets in a layout delegate
 * given to Boot, which starts a headless game with a single scene; they then send taps or pointer
 * events and look the widgets up by name. Grid placement and picture fitting are called directly,
 * with no game behind them. Click handlers write to locals captured by the layout delegate, so
 * each test counts its own clicks.
 */
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;

namespace WordParty.Tests.Engine;

public class WidgetTests
{
    /// <summary>
    /// The name booted has to match the name registered. The scene comes from a factory, so the
    /// layout delegate runs for the instance the game creates.
    /// </summary>
    private static HeadlessGame Boot(Action<SceneRoot> layout, Action<LambdaScene>? start = null) =>
        HeadlessGame.Boot("W", s => s.Add("W", () => new LambdaScene(layout, start)));

    public static TheoryData<string> Blocked => ["not tappable", "hidden", "parent hidden", "covered by a panel", "covered by a dialog"];

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_button_that_is_not_tappable_hidden_or_covered_does_not_react(string situation)
    {
        var clicks = 0;
        using var h = Boot(root =>
        {
            // The button sits in a group so that hiding its parent is a separate case from hiding
            // the button itself. The card and the dialog join the root after the group and so lie
            // above it; the card spans x 50 to 490 and y 350 to 550, around a button that starts
            // at 100, 400.
            var group = root.Add(Ui.Group("Group", 0, 0, 540, 960));
            var b = group.Add(Ui.PrimaryButton("Target", "x", 100, 400, 300));
            b.AddClick(() => clicks++);
            switch (situation)
            {
                case "not tappable": b.Tappable = false; break;
                case "hidden": b.Hide(); break;
                case "parent hidden": group.Hide(); break;
                case "covered by a panel": root.Add(Ui.Card("Cover", 50, 350, 440, 200)); break;
                case "covered by a dialog": root.Add(Ui.Dialog("Dialog")).Show(); break;
            }
        });

        // Both the result and the count are checked: a tap reported as not landing must not have
        // run the handler either.
        Assert.False(h.Tap("Target"));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_label_or_icon_over_a_button_lets_the_tap_through_and_a_handler_added_twice_runs_twice()
    {
        var clicks = 0;
        using var h = Boot(root =>
        {
            var b = root.Add(Ui.PrimaryButton("Target", "x", 100, 400, 300));
            void Handler() => clicks++;
            b.AddClick(Handler).AddClick(Handler);
            // Added after the button at the same place and width, so the label lies over the point
            // being tapped.
            root.Add(Ui.Label("Over", "text", 100, 400, 300, 72));
        });

        Assert.True(h.Tap("Target"));
        Assert.Equal(2, clicks);
        h.Get<Button>("Target").Tappable = false;
        h.Tap("Target");
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_is_not_a_click()
    {
        var clicks = 0;
        using var h = Boot(root => root.Add(Ui.PrimaryButton("B", "x", 100, 400, 300)).AddClick(() => clicks++));
        var b = h.Get<Button>("B");
        // Read before the press, because WorldRect moves while the button is held and the check
        // below needs the resting centre.
        var c = b.WorldRect.Center;

        // Down and up go in separate frames so that the pressed look can be read in between.
        h.Frame(new PointerDown(c));
        Assert.True(b.IsPressed);
        Assert.Equal(Theme.PrimaryPressed, b.CurrentColor);
        Assert.Equal(c.Y + Theme.PressSink, b.WorldRect.Center.Y, 3); // pressed sinks 2 units
        h.Frame(new PointerUp(new Vec2(10, 10)));

        Assert.Equal(0, clicks);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Copies_of_a_template_keep_their_order_and_are_deep()
    {
        // The template never joins the scene. It is given a click handler and hidden on purpose,
        // to show that a copy takes over neither of the two.
        var template = Ui.ListRow("Row", Theme.TeamColor(1));
        template.Add(Ui.TapArea("Tap", 0, 0, 100, 72)).AddClick(() => { });
        template.Hide();
        using var h = Boot(root =>
        {
            var list = root.Add(new ListContainer("Content") { Spacing = 10 }).At(24, 100, 492, 0);
            for (var i = 1; i <= 4; i++)
            {
                var row = list.AddCopy(template);
                row.Child<TextLabel>(0).Text = $"team {i}";
            }
        });
        h.Frame();

        var rows = h.Get<ListContainer>("Content").Children;
        Assert.Equal(["team 1", "team 2", "team 3", "team 4"], rows.Select(r => r.Child<TextLabel>(0).Text));
        Assert.All(rows, r => Assert.True(r.IsShownInTree));
        // Each row is 72 high with a gap of 10, so the tops are 82 apart, and the list, placed
        // with height 0, grows to 4 * 72 + 3 * 10 = 318.
        Assert.Equal([0f, 82f, 164f, 246f], rows.Select(r => r.Y));
        Assert.Equal(4 * 72 + 3 * 10, h.Get<ListContainer>("Content").Height);
        // Writing to the copies' labels has left the template's own label empty, which a copy
        // sharing its children would not.
        Assert.Equal("", template.Child<TextLabel>(0).Text);
        Assert.False(template.Shown);
        // The -1 makes the check fail as well when the tap area was not copied at all or is not a
        // button.
        Assert.Equal(0, rows[0].Find("Tap") is Button tap ? tap.ClickCount : -1); // handlers are bound to copies, not copied
    }

    [Fact]
    public void Children_are_found_by_index_name_and_path_and_can_be_destroyed()
    {
        using var h = Boot(root =>
        {
            var panel = root.Add(Ui.Card("Panel", 0, 0, 200, 200));
            panel.Add(Ui.Body("A", "a", 0, 0, 100));
            var inner = panel.Add(Ui.Group("Inner", 0, 0, 100, 100));
            inner.Add(Ui.Body("B", "b", 0, 0, 100));
        });
        var panel = h.Get<Panel>("Panel");

        Assert.Equal("A", panel.Child(0).Name);
        // FindChild looks at direct children only, and B lies one level further down, inside
        // Inner. Get searches the whole subtree, so the next line finds it.
        Assert.Null(panel.FindChild("B"));
        Assert.Equal("b", panel.Get<TextLabel>("B").Text);
        Assert.Equal("b", h.Get<TextLabel>("Panel/Inner/B").Text);
        Assert.Throws<WidgetTypeException>(() => panel.Get<Button>("A"));
        Assert.Throws<WidgetNotFoundException>(() => h.Widget("Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => panel.Child(5));

        panel.DestroyChildren();
        // Destroying the children takes their descendants along: B, a grandchild, can no longer be
        // found from the root.
        Assert.Equal(0, panel.ChildCount);
        Assert.Null(h.Find("B"));
    }

    [Fact]
    public void Widget_state_reads_what_a_player_sees()
    {
        using var h = Boot(root =>
        {
            root.Add(Ui.NegativeButton("No", "نه", 20, 20, 200)).Tappable = false;
            root.Add(Ui.Title("Title", "title", 0, 200, 540));
            root.Add(Ui.Card("Card", 0, 300, 200, 100)).Hide();
        });

        Assert.Equal(new WidgetState(true, "نه", Theme.Disabled, false), h.State("No"));
        Assert.Equal(new WidgetState(true, "title", Theme.TextOnBackground, false), h.State("Title"));
        Assert.False(h.IsShown("Card"));
    }

    [Fact]
    public void A_scroll_view_clamps_its_position_scrolls_with_wheel_and_drag_and_clips_taps()
    {
        var clicks = new List<int>();
        using var h = Boot(root =>
        {
            var sv = root.Add(Ui.ScrollList("Scroll", 20, 100, 500, 400, spacing: 0));
            var list = sv.Content!;
            for (var i = 0; i < 10; i++)
            {
                // A for loop has one variable for all its rounds, so a handler capturing i itself
                // would record 10 for every item. The copy gives each handler its own number.
                var n = i;
                var b = list.Add(Ui.PrimaryButton($"Item{i}", "", 0, 0, 100, 100));
                b.AddClick(() => clicks.Add(n));
            }
        });
        h.Frame();
        var sv = h.Get<ScrollView>("Scroll");

        // Vertically 1 is the start and 0 the end. Ten rows of 100 stand in a viewport of 400, so
        // Item5, which begins 500 down, cannot be seen or tapped yet.
        Assert.Equal(new Vec2(0, 1), sv.NormalizedPosition); // at the top
        Assert.False(h.Tap("Item5")); // below the viewport: clipped out

        // The x of 1000 is out of range on purpose and comes back as 1, while the y of 0 is kept.
        sv.NormalizedPosition = new Vec2(1000, 0); // to the end
        Assert.Equal(new Vec2(1, 0), sv.NormalizedPosition);
        h.Frame();
        Assert.True(h.Tap("Item9"));
        Assert.Equal([9], clicks);

        h.Scroll("Scroll", 2); // wheel up, towards the start
        Assert.True(sv.VerticalNormalizedPosition > 0);

        var at = sv.WorldRect.Center;
        var before = sv.VerticalNormalizedPosition;
        // The pointer goes down over the rows of buttons and moves 60 units before release, so
        // this also checks that no button takes it as a click.
        h.Frame(new PointerDown(at), new PointerMove(at with { Y = at.Y + 60 }), new PointerUp(at with { Y = at.Y + 60 }));
        Assert.True(sv.VerticalNormalizedPosition > before); // dragging down shows earlier rows
        Assert.Equal([9], clicks); // a drag is not a tap
    }

    [Fact]
    public void A_grid_fills_its_rows_from_the_right()
    {
        var grid = new ListContainer("Grid", ListLayout.Grid) { CellWidth = 100, CellHeight = 50, Spacing = 10, Columns = 3 };
        grid.At(0, 0, 320, 0);
        for (var i = 0; i < 4; i++) grid.Add(new Widget($"c{i}"));

        grid.ArrangeChildren(new ApproximateTextMeasurer());

        // The width of 320 holds three cells of 100 and two gaps of 10. The first cell starts at
        // 320 - 100 = 220, the next at 110 and 0, and the fourth wraps to the right end of a
        // second row at 50 + 10 = 60. Two rows and one gap give the height of 110.
        Assert.Equal([(220f, 0f), (110f, 0f), (0f, 0f), (220f, 60f)], grid.Children.Select(c => (c.X, c.Y)));
        Assert.Equal(110, grid.Height);
    }

    [Fact]
    public void A_picture_keeps_its_aspect_ratio_in_its_frame()
    {
        // Contain takes the smaller scale, 0.5, giving 100 by 50 with 25 left above and below.
        // Cover takes the larger, 1, so the picture stays 200 wide and hangs over by 50 on each
        // side.
        Assert.Equal(new RectF(0, 25, 100, 50), ImageBox.FitInto(new RectF(0, 0, 100, 100), 200, 100, ImageFit.Contain));
        Assert.Equal(new RectF(-50, 0, 200, 100), ImageBox.FitInto(new RectF(0, 0, 100, 100), 200, 100, ImageFit.Cover));
    }

    [Fact]
    public void Drawing_covers_the_whole_window_and_balances_its_clips()
    {
        using var h = Boot(root =>
        {
            root.Add(Ui.Backdrop());
            root.Add(Ui.ScrollList("Scroll", 20, 100, 500, 400)).Content!.Add(Ui.ListRow("Row", Theme.TeamColor(2), title: "x", value: "3"));
            root.Add(Ui.Dialog("Dialog")).Show();
            foreach (var kind in Enum.GetValues<IconKind>()) root.Add(Ui.IconButton(kind.ToString(), kind, 0, 0));
            root.Add(Ui.Badge("Badge", 50, 50, "2"));
        });
        h.Frame();
        // Wider than the 540-unit layout by 420 on each side (-420 to 960), so a backdrop or
        // dialog dim that stopped at the layout's edge would fail the checks on the fills.
        var wide = new RectF(-420, 0, 1380, 960);

        var frame = h.Draw(wide);

        Assert.True(frame.Balanced);
        Assert.Contains(frame.Fills, f => f.Rect == wide && f.Color == Theme.BackgroundTop);
        Assert.Contains(frame.Fills, f => f.Rect == wide && f.Color == Theme.Dim);
        Assert.Contains(frame.Texts, t => t.Text == "2");
    }
}
