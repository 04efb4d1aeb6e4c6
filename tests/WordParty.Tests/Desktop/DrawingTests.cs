/*
 * Checks the parts that decide how much of a frame is drawn again, the glyph atlas, and the parser
 * of the benchmark settings. Damage.Between compares two command lists and yields the rectangles
 * to redraw plus the index of the first change; Damage.Merge reduces rectangles to a few.
 * SplitChooser is fed such an index per frame through Saw and answers through At. GlyphFont only
 * collects text in Want, and RenderWanted must follow before the glyphs can be looked up. The test
 * classes share no state.
 */
using System.Numerics;
using Raylib_cs;
using WordParty.Desktop.Bench;
using WordParty.Desktop.Drawing;
using WordParty.Desktop.Text;
using WordParty.Platform.Host;

namespace WordParty.Tests.Desktop;

/// <summary>What the kept frame redraws: the places where a frame's commands differ from the last one's, no more, no less.</summary>
public class DamageTests
{
    private static readonly PixelRect Window = new(0, 0, 540, 960);

    private static DrawCommand Box(float x, float y, float w, float h, byte shade = 200) => new()
    {
        Op = DrawOp.Rounded, Rect = new Rectangle(x, y, w, h), A = 4, Color = new Color(shade, shade, shade, (byte)255),
        Bounds = PixelRect.Around(new Rectangle(x, y, w, h), 2),
    };

    /// <summary>
    /// Copies the result into a list, because a span cannot be captured by the lambdas the tests
    /// use.
    /// </summary>
    private static List<PixelRect> Redrawn(DrawCommand[] before, DrawCommand[] now, out int firstChange) =>
        Damage.Between(before, now, Window, out firstChange).AsSpan().ToArray().ToList();

    /// <summary>
    /// One single rectangle has to hold all of r; several that cover it only together do not count.
    /// </summary>
    private static bool Covers(IEnumerable<PixelRect> rects, PixelRect r) => rects.Any(d => d.Intersect(r) == r);

    [Fact]
    public void An_unchanged_frame_redraws_nothing_and_a_moved_shape_redraws_where_it_was_and_where_it_is()
    {
        DrawCommand[] frame = [Box(0, 0, 540, 960, 10), Box(100, 100, 40, 40), Box(400, 800, 40, 40)];
        Assert.Empty(Redrawn(frame, frame, out var first));
        // With no change the index is the length of the list, one past the last command.
        Assert.Equal(3, first);

        DrawCommand[] moved = [frame[0], Box(104, 100, 40, 40), frame[2]];
        var rects = Redrawn(frame, moved, out first);
        Assert.Equal(1, first);
        Assert.True(Covers(rects, frame[1].Bounds) && Covers(rects, moved[1].Bounds));
        Assert.DoesNotContain(rects, r => r.Overlaps(frame[2].Bounds));
        // Old and new place together span 44 by 40 pixels, 1760 in area; the limit of 3600 leaves
        // room for margins but not for a redraw of the backdrop.
        Assert.True(rects.Sum(r => r.Area) < 60 * 60, "only the moved shape's neighbourhood");
    }

    [Fact]
    public void A_shape_that_appears_or_goes_redraws_its_place_even_when_the_rest_shifts_along_the_list()
    {
        DrawCommand[] before = [Box(0, 0, 540, 960, 10), Box(10, 10, 20, 20), Box(300, 300, 50, 50), Box(10, 900, 20, 20)];
        // The last box moves from index 3 to 2. A comparison index by index would call it changed
        // too, so the lists have to be matched by content.
        DrawCommand[] now = [before[0], before[1], before[3]]; // the middle one went
        var rects = Redrawn(before, now, out _);
        Assert.True(Covers(rects, before[2].Bounds));
        Assert.DoesNotContain(rects, r => r.Overlaps(before[1].Bounds) || r.Overlaps(before[3].Bounds));

        rects = Redrawn(now, before, out _); // and came back
        Assert.True(Covers(rects, before[2].Bounds));
    }

    [Fact]
    public void Near_places_are_redrawn_as_one_far_ones_apart_many_as_a_few_and_most_of_the_window_as_all_of_it()
    {
        var rects = new Buffer<PixelRect>();
        rects.Add(new PixelRect(10, 10, 20, 20));
        rects.Add(new PixelRect(40, 10, 20, 20)); // 10 px away: joined
        rects.Add(new PixelRect(400, 700, 20, 20)); // far: apart
        var merged = Damage.Merge(rects, Window).AsSpan().ToArray();
        Assert.Equal(2, merged.Length);
        // The first spans x 10 to 30 and the second 40 to 60, so their union starts at 10 and is
        // 50 wide.
        Assert.Contains(new PixelRect(10, 10, 50, 20), merged);

        var scattered = new Buffer<PixelRect>();
        // Each square lies 44 pixels right of and 80 below the one before, up to (484, 880). The
        // result may hold no more than MaxRects, yet each square must lie whole inside one of
        // them.
        for (var i = 0; i < 12; i++) scattered.Add(new PixelRect(i * 44 % 500, i * 80, 8, 8));
        var few = Damage.Merge(scattered, Window).AsSpan().ToArray();
        Assert.InRange(few.Length, 1, Damage.MaxRects);
        Assert.All(scattered.AsSpan().ToArray(), r => Assert.True(Covers(few, r)));

        var big = new Buffer<PixelRect>();
        // 540 by 700 is about 73 percent of the window, enough to give up on parts and redraw
        // everything.
        big.Add(new PixelRect(0, 0, 540, 700));
        Assert.Equal([Window], Damage.Merge(big, Window).AsSpan().ToArray());
    }

    [Fact]
    public void A_changed_clip_redraws_everything_it_held_before_and_after()
    {
        // The box keeps its Rect in both frames; only its Bounds are cut to the clip. The clip is
        // 540 wide and the box 500, so the full strips expected below come from the clip command
        // itself.
        DrawCommand Clip(int y) => new() { Op = DrawOp.PushClip, Rect = new Rectangle(0, y, 540, 100), Bounds = new PixelRect(0, y, 540, 100) };
        var inside = Box(20, 0, 500, 2000);
        DrawCommand[] before = [Clip(100), inside with { Bounds = inside.Bounds.Intersect(Clip(100).Bounds) }, new() { Op = DrawOp.PopClip }];
        DrawCommand[] now = [Clip(300), inside with { Bounds = inside.Bounds.Intersect(Clip(300).Bounds) }, new() { Op = DrawOp.PopClip }];
        var rects = Redrawn(before, now, out _);
        Assert.True(Covers(rects, new PixelRect(0, 100, 540, 100)) && Covers(rects, new PixelRect(0, 300, 540, 100)));
    }
}

public class SplitChooserTests
{
    private static DrawCommand[] Commands(int n) => Enumerable.Range(0, n).Select(_ => new DrawCommand { Op = DrawOp.Rounded }).ToArray();

    [Fact]
    public void The_split_sits_below_what_changes_in_most_frames_and_a_rare_change_lower_down_does_not_pull_it_down()
    {
        var split = new SplitChooser();
        var frame = Commands(150);
        Assert.Equal(0, split.At(frame)); // nothing seen yet: everything is redrawn where it changed

        // Index 3 comes up for i = 0, 9, 18 and so on to 54, 7 times in 60, and 103 the other 53
        // times. Taking the lowest index seen would answer 3.
        for (var i = 0; i < 60; i++) split.Saw(i % 9 == 0 ? 3 : 103, frame.Length); // the backdrop steps now and then
        Assert.Equal(103, split.At(frame));

        // An index equal to the frame's length is how Damage.Between reports no change.
        for (var i = 0; i < 60; i++) split.Saw(150, frame.Length); // frames with no change have no say
        Assert.Equal(103, split.At(frame));

        for (var i = 0; i < 60; i++) split.Saw(2, frame.Length); // then everything changes low down
        Assert.Equal(2, split.At(frame));
        // The split learned so far is 2, but a list of one command limits it to 1.
        Assert.Equal(1, split.At(Commands(1))); // never past the end
    }
}

public class GlyphFontTests
{
    private static readonly string FontDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    [Fact]
    public void Only_the_glyphs_texts_ask_for_are_rendered_and_every_one_gets_its_own_padded_place_in_the_atlas()
    {
        var bytes = File.ReadAllBytes(Path.Combine(FontDir, "Vazirmatn-Bold.ttf"));
        var info = TrueTypeInfo.Parse(bytes);
        var log = new List<string>();
        using var font = new GlyphFont(bytes, info, FontWeight.Bold, 115, log.Add);

        const string title = "\uFE97\uFEAE\uFB7C\uFEE3\uFEE0\uFB91\uFE8E\uFE95"; // a shaped title
        font.Want(title);
        // Asking again for the same letters, now with a space, must add nothing: the count below
        // stays at the title's 8 distinct glyphs.
        font.Want(title + " ");
        font.RenderWanted();
        Assert.Equal(title.Distinct().Count(), font.GlyphCount);

        // The whole glyph set at a large size: the atlas grows, nothing is dropped, nothing overlaps.
        font.Want(string.Concat(GlyphSet.For(info).Select(char.ConvertFromUtf32)));
        font.RenderWanted();
        Assert.Empty(log);
        var (w, h) = font.AtlasSize;
        Assert.True(w > 256 || h > 256);
        var boxes = new List<Rectangle>();
        // Leaves out what has no picture to find: the space, glyphs without ink and code points
        // the layout skips.
        var drawn = GlyphSet.For(info).Where(c => c != ' ' && info.HasInk(c)
            && TextLayout.Items(char.ConvertFromUtf32(c), info).All(i => i.Kind != TextLayout.Kind.Skip));
        foreach (var cp in drawn)
        {
            Assert.True(font.TryGet(cp, out var g), $"U+{cp:X4}");
            Assert.True(g.HasInk, $"U+{cp:X4} has no ink in the atlas");
            var p = GlyphFont.Padding;
            Assert.True(g.Rec.X >= p && g.Rec.Y >= p && g.Rec.X + g.Rec.Width + p <= w && g.Rec.Y + g.Rec.Height + p <= h);
            // The box includes the padding on all four sides, so the check below also fails when
            // only the paddings of two glyphs overlap.
            boxes.Add(new Rectangle(g.Rec.X - p, g.Rec.Y - p, g.Rec.Width + 2 * p, g.Rec.Height + 2 * p));
        }
        // Sorted by left edge, the inner loop can stop at the first box that starts at or beyond
        // the right edge of box i, since later ones start no further left. Those it does reach
        // overlap in x already, so only y is left to test; boxes that merely touch pass.
        var sorted = boxes.OrderBy(b => b.X).ToList();
        for (var i = 0; i < sorted.Count; i++)
            for (var j = i + 1; j < sorted.Count && sorted[j].X < sorted[i].X + sorted[i].Width; j++)
                Assert.False(sorted[j].Y < sorted[i].Y + sorted[i].Height && sorted[i].Y < sorted[j].Y + sorted[j].Height,
                    $"glyph boxes {sorted[i]} and {sorted[j]} overlap");
    }
}

public class BenchProbeTests
{
    [Fact]
    public void The_probe_reads_its_keys_and_refuses_what_it_does_not_know()
    {
        // A lookup that finds no variable means no probe, not an error.
        Assert.Null(BenchProbe.FromEnvironment(_ => null));
        var p = BenchProbe.Parse("open=Categoryscene tap=StartGame,Form/Next scene=MatchScene warmup=2 measure=10 rss=60,5");
        Assert.Equal("Categoryscene", p.OpenScene);
        Assert.Equal("MatchScene", p.Scene);
        // In turn: a key without a value, a negative number, a word for a number, an unknown key
        // and a list with one bad item. Assert.Throws wants exactly ArgumentException; a derived
        // type would fail the test.
        foreach (var bad in new[] { "measure", "measure=-1", "measure=soon", "colour=red", "rss=5,x" })
            Assert.Throws<ArgumentException>(() => BenchProbe.Parse(bad));
    }
}
