/*
 * Walks the widget tree from parent to child in three passes that share the world fields kept on
 * each widget. Layout derives a child's scale, origin and clip from its already placed parent.
 * Draw and HitTest read those results, so Layout has to run before them. Opacity is not stored by
 * Layout; Draw multiplies it down the tree as it goes.
 */
using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>The tree walks the frame loop makes: layout, drawing and hit testing.</summary>
internal static class WidgetTree
{
    /// <summary>Arranges containers and computes every widget's world rectangle, opacity and clip.</summary>
    public static void Layout(Widget root, ITextMeasurer text)
    {
        root.ArrangeChildren(text);
        root.WorldScale = root.Scale;
        root.WorldOrigin = new Vec2(root.X + root.Offset.X, root.Y + root.Offset.Y);
        root.WorldClip = null;
        foreach (var c in root.Children) LayoutNode(c, root, text);
    }

    private static void LayoutNode(Widget w, Widget parent, ITextMeasurer text)
    {
        // Runs before the sums below because it can resize the widget itself: a wrapping TextLabel
        // sets its Height here.
        w.ArrangeChildren(text);
        var s = w.Scale;
        var shift = parent.ChildrenOffset;
        // Scaling keeps the centre in place: a width of 100 at scale 0.8 starts 100 * 0.2 / 2 = 10
        // units further right.
        var local = new Vec2(
            w.X + shift.X + w.Offset.X + w.Width * (1 - s) / 2,
            w.Y + shift.Y + w.Offset.Y + w.Sink + w.Height * (1 - s) / 2);
        w.WorldScale = parent.WorldScale * s;
        w.WorldOrigin = parent.WorldOrigin + local * parent.WorldScale;
        w.WorldClip = Intersect(parent.WorldClip, parent.ChildrenClip);
        foreach (var c in w.Children) LayoutNode(c, w, text);
    }

    private static RectF? Intersect(RectF? a, RectF? b)
    {
        // Null means unclipped, so the other rectangle decides alone.
        if (a is not { } x) return b;
        if (b is not { } y) return a;
        var l = Math.Max(x.X, y.X);
        var t = Math.Max(x.Y, y.Y);
        var r = Math.Min(x.Right, y.Right);
        var bo = Math.Min(x.Bottom, y.Bottom);
        // Rectangles that do not overlap give a zero size, not a negative one.
        return new RectF(l, t, Math.Max(0, r - l), Math.Max(0, bo - t));
    }

    public static void Draw(Widget root, DrawContext dc) => DrawNode(root, dc, 1);

    private static void DrawNode(Widget w, DrawContext dc, float parentOpacity)
    {
        if (!w.Shown) return;
        var opacity = parentOpacity * Math.Clamp(w.Opacity, 0, 1);
        if (opacity <= 0.002f) return;
        dc.Opacity = opacity;
        var bubbles = w.GetValue(AnimProperty.Bubbles);
        if (bubbles > 0) AnimationStates.DrawBubbles(dc, w.WorldRect, bubbles);
        w.DrawSelf(dc);
        var clip = w.ChildrenClip;
        if (clip is { } c) dc.Renderer.PushClip(c);
        var childOpacity = opacity * w.ChildrenOpacity;
        foreach (var child in w.Children) DrawNode(child, dc, childOpacity);
        if (clip is not null) dc.Renderer.PopClip();
        // Drawing the children overwrote the shared opacity, so it is set again for DrawOver.
        dc.Opacity = opacity;
        w.DrawOver(dc);
    }

    /// <summary>The topmost shown widget under the point that takes taps, or null. Later children are on top.</summary>
    public static Widget? HitTest(Widget w, Vec2 p)
    {
        if (!w.Shown || w.IsDestroyed) return null;
        var clip = w.ChildrenClip;
        if (clip is not { } c || c.Contains(p))
        {
            // Last child first, the reverse of drawing order, so the topmost hit wins.
            for (var i = w.Children.Count - 1; i >= 0; i--)
                if (HitTest(w.Children[i], p) is { } hit) return hit;
        }
        if (!w.BlocksInput) return null;
        // Ancestors' clips bind even a panel that fills the viewport.
        if (w.WorldClip is { } wc && !wc.Contains(p)) return null;
        if (w is Panel { FillsViewport: true } || w.WorldRect.Contains(p)) return w;
        return null;
    }
}
