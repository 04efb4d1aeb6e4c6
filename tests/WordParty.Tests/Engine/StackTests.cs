/*
 * Checks the layout arithmetic of VStack and HStack by booting a scene with boxes of known size
 * and reading their rectangles. Boxes are all created at 0,0, so any other position comes from the
 * stack. Layout has already run when Boot returns; a later change, such as hiding a child, needs
 * another frame before its effect can be read. Rows run from right to left by default, and a
 * column's start edge is its right one.
 */
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;

namespace WordParty.Tests.Engine;

public class StackTests
{
    private static HeadlessGame Boot(Action<SceneRoot> layout) => HeadlessGame.Boot("W", s => s.Add("W", () => new LambdaScene(layout)));

    private static Widget Box(string name, float w, float h) => new Widget(name).At(0, 0, w, h);

    /// <summary>
    /// The inner width is 300 less 20 on both sides, so Stretch widens the 50-wide boxes to 260. B
    /// starts at 20 + 40 + 10 = 70. The hidden box takes neither its 500 height nor a spacing.
    /// </summary>
    [Fact]
    public void A_column_stacks_its_shown_children_with_spacing_and_padding_and_fits_its_height()
    {
        using var h = Boot(root => root.Add(new VStack("Column") { Spacing = 10, Padding = 20, FitContent = true, CrossAlign = CrossAlign.Stretch }
            .At(24, 100, 300, 0))
            .With(Box("A", 50, 40), Box("Hidden", 50, 500), Box("B", 50, 60)));
        h.Widget("Hidden").Hide();
        h.Frame();

        Assert.Equal(new RectF(20, 20, 260, 40), h.Widget("A").LocalRect);
        Assert.Equal(new RectF(20, 70, 260, 60), h.Widget("B").LocalRect);
        Assert.Equal(20 + 40 + 10 + 60 + 20, h.Widget("Column").Height);
        // World position adds the column's own place: 24 + 20 = 44 and 100 + 70 = 170.
        Assert.Equal(new RectF(44, 170, 260, 60), h.Widget("B").WorldRect);
    }

    /// <summary>
    /// From the right edge, First sits at 300 - 50 = 250 and Second at 250 - 10 - 80 = 160.
    /// Centring in a height of 100 gives 30 and 40. In the left-to-right row the second box starts
    /// at 50 + 10 = 60, and End puts the bottoms at 100.
    /// </summary>
    [Fact]
    public void A_row_runs_right_to_left_unless_asked_and_aligns_across()
    {
        using var h = Boot(root =>
        {
            root.Add(new HStack("Row") { Spacing = 10, CrossAlign = CrossAlign.Center }.At(0, 0, 300, 100))
                .With(Box("First", 50, 40), Box("Second", 80, 20));
            root.Add(new HStack("Latin") { Spacing = 10, LeftToRight = true, CrossAlign = CrossAlign.End }.At(0, 200, 300, 100))
                .With(Box("L1", 50, 40), Box("L2", 80, 20));
        });

        Assert.Equal(new RectF(250, 30, 50, 40), h.Widget("First").LocalRect);
        Assert.Equal(new RectF(160, 40, 80, 20), h.Widget("Second").LocalRect);
        Assert.Equal(new RectF(0, 60, 50, 40), h.Widget("L1").LocalRect);
        Assert.Equal(new RectF(60, 80, 80, 20), h.Widget("L2").LocalRect);
    }

    /// <summary>
    /// Expected tops of two boxes, 50 and 40 high with spacing 10, in a column of 300. They use 100
    /// and leave 200: Center puts half of it in front, End all of it. SpaceBetween pushes the
    /// second box to 300 - 40 = 260, so the gap exceeds the set spacing.
    /// </summary>
    public static TheoryData<MainAlign, float, float> MainAligns => new()
    {
        { MainAlign.Start, 0, 60 },
        { MainAlign.Center, 100, 160 },
        { MainAlign.End, 200, 260 },
        { MainAlign.SpaceBetween, 0, 260 },
    };

    [Theory]
    [MemberData(nameof(MainAligns))]
    public void Children_that_leave_room_sit_where_the_main_alignment_puts_them(MainAlign align, float firstY, float secondY)
    {
        using var h = Boot(root => root.Add(new VStack("Column") { Spacing = 10, MainAlign = align, CrossAlign = CrossAlign.Start }.At(0, 0, 200, 300))
            .With(Box("A", 30, 50), Box("B", 30, 40)));

        Assert.Equal(firstY, h.Widget("A").Y);
        Assert.Equal(secondY, h.Widget("B").Y);
        // A column's leading edge is its right one.
        Assert.Equal(170, h.Widget("A").X);
    }

    /// <summary>
    /// The fixed box takes 100 of 400, and the remaining 300 is split 1 to 2 into 100 and 200. The
    /// growing widgets have no size of their own and also receive the row's height of 64.
    /// </summary>
    [Fact]
    public void Growing_children_share_the_room_left_by_weight()
    {
        using var h = Boot(root => root.Add(new HStack("Row") { Spacing = 0 }.At(0, 0, 400, 64))
            .With(Box("Fixed", 100, 64), new Widget("One") { Grow = 1 }, new Widget("Two") { Grow = 2 }));

        Assert.Equal(new RectF(300, 0, 100, 64), h.Widget("Fixed").LocalRect);
        Assert.Equal(new RectF(200, 0, 100, 64), h.Widget("One").LocalRect);
        Assert.Equal(new RectF(0, 0, 200, 64), h.Widget("Two").LocalRect);
    }

    /// <summary>
    /// Inner measures 30 + 4 + 30 = 64, which puts After at 64 + 8 = 72 and makes Outer 72 + 20 =
    /// 92. Were Outer placed first, Inner would still have no height and After would land too high.
    /// </summary>
    [Fact]
    public void Nested_stacks_that_fit_their_content_are_measured_before_the_outer_one_places_them()
    {
        using var h = Boot(root =>
        {
            var outer = root.Add(new VStack("Outer") { Spacing = 8, FitContent = true }.At(0, 0, 300, 0));
            outer.With(
                new VStack("Inner") { Spacing = 4, FitContent = true }.With(Box("I1", 10, 30), Box("I2", 10, 30)),
                Box("After", 10, 20));
        });

        Assert.Equal(64, h.Widget("Inner").Height);
        Assert.Equal(300, h.Widget("Inner").Width);
        Assert.Equal(72, h.Widget("After").Y);
        Assert.Equal(92, h.Widget("Outer").Height);
    }
}
