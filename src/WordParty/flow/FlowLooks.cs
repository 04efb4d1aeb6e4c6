using WordParty.Menu;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Flow;

/// <summary>A confirmation built by <see cref="FlowDialogs.Confirm"/>: the dialog, its panel hooks and its two buttons.</summary>
public sealed record ConfirmParts(Dialog Dialog, ScenePanel Panel, Button Sure, Button NotNow);

/// <summary>The dialogs the screens between the turns share.</summary>
public static class FlowDialogs
{
    /// <summary>
    /// A confirmation over the whole screen: a title, a question that wraps to the card's width, the confirming button
    /// at the right (where the eye starts) and the one that stays at the left. It slides in and out with
    /// "GeneralDialogesInput" and "GeneralDialogesExit"; the back key closes it.
    /// </summary>
    public static ConfirmParts Confirm(Game game, Widget parent, string name, string title, string question,
        string sureName, string sureLabel, Rgba sureColor, string notName, string notLabel, float height = 340)
    {
        const float w = Ui.ContentWidth, pad = Theme.CardPadding;
        var dialog = parent.Add(Ui.Dialog(name, w, height));
        dialog.Card.Fill = PanelLook.DialogCard;
        var card = dialog.Card;
        card.Add(PanelLook.CardTitle(name + "Title", TextShaper.Shape(title), pad, 26, w - 2 * pad, 56, 34));
        card.Add(new WrappedLabel(name + "Question", question)
        {
            FontSize = Theme.BodySize, Color = Theme.TextOnCardSecondary, Align = TextAlign.Center, FitHeight = false,
        }.At(pad, 92, w - 2 * pad, height - 92 - pad - 72 - 16));
        var bw = (w - 2 * pad - Theme.Gap) / 2;
        var sure = card.Add(Ui.Button(sureName, TextShaper.Shape(sureLabel), w - pad - bw, height - pad - 72, bw, 72, sureColor));
        var not = card.Add(PanelLook.CardSecondary(notName, TextShaper.Shape(notLabel), pad, height - pad - 72, bw, 72));
        var panel = new ScenePanel(game, dialog);
        not.AddClick(panel.Close);
        return new ConfirmParts(dialog, panel, sure, not);
    }
}

/// <summary>
/// A pill around one short label (its first child) that takes the label's width plus its padding, keeping its right
/// edge where it was placed: a state tag in a right-to-left row.
/// </summary>
public sealed class Chip : Panel
{
    public Chip(string name, float right, float y, float height, Rgba fill) : base(name)
    {
        Right = right;
        Fill = fill;
        CornerRadius = height / 2;
        BlocksInput = false;
        At(right - height, y, height, height);
    }

    /// <summary>Where the chip's right edge stands in its parent.</summary>
    public float Right { get; set; }
    public float PaddingX { get; set; } = 12;

    protected internal override void ArrangeChildren(ITextMeasurer text)
    {
        if (ChildCount == 0 || Child(0) is not TextLabel label) return;
        var w = text.MeasureWidth(label.Text, label.FontSize, label.Weight) + 2 * PaddingX;
        Width = Math.Max(Height, w);
        X = Right - Width;
        label.At(0, 0, Width, Height);
        label.Align = TextAlign.Center;
    }
}

/// <summary>Small drawing helpers for the celebration pieces.</summary>
internal static class Shapes
{
    /// <summary>A cheap stable hash of an index, 0..1.</summary>
    public static float Seed(int i, int salt)
    {
        var h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>A five-pointed star centred on <paramref name="c"/>.</summary>
    public static void Star(IRenderer r, Vec2 c, float outer, Rgba color)
    {
        var inner = outer * 0.45f;
        Vec2 At(int k, float radius)
        {
            var a = -MathF.PI / 2 + k * MathF.PI / 5;
            return new Vec2(c.X + radius * MathF.Cos(a), c.Y + radius * MathF.Sin(a));
        }
        for (var k = 0; k < 10; k++)
        {
            var radius = k % 2 == 0 ? outer : inner;
            var nextRadius = k % 2 == 0 ? inner : outer;
            r.FillTriangle(c, At(k, radius), At(k + 1, nextRadius), color);
        }
    }

    /// <summary>A light band that sweeps across <paramref name="rect"/> every <paramref name="period"/> seconds.</summary>
    public static void Sweep(DrawContext dc, RectF rect, float period = 2.6f, float alpha = 0.38f)
    {
        var phase = (float)(dc.Time % period / period);
        var band = rect.H * 0.7f;
        var x = rect.X - 2 * band + phase * (rect.W + 4 * band);
        dc.Renderer.PushClip(rect);
        var white = dc.Fade(Theme.White.WithAlpha(alpha));
        var a = new Vec2(x, rect.Bottom);
        var b = new Vec2(x + band, rect.Bottom);
        var c = new Vec2(x + 2 * band, rect.Y);
        var d = new Vec2(x + band, rect.Y);
        dc.Renderer.FillTriangle(a, b, c, white);
        dc.Renderer.FillTriangle(a, c, d, white);
        dc.Renderer.PopClip();
    }
}

/// <summary>
/// The ribbon behind the round line: a band with folded swallowtail ends. The golden one carries a light sweep that
/// runs across it.
/// </summary>
public sealed class Ribbon : Widget
{
    public Ribbon(string name, Rgba color, bool sweep) : base(name)
    {
        Color = color;
        HasSweep = sweep;
    }

    public Rgba Color { get; set; }
    public bool HasSweep { get; }

    protected internal override void DrawSelf(DrawContext dc)
    {
        var r = dc.Renderer;
        var rect = WorldRect;
        var tail = rect.H * 0.9f;
        var drop = rect.H * 0.22f;
        var back = dc.Fade(Theme.Darken(Color, 0.22f));
        var fold = dc.Fade(Theme.Darken(Color, 0.45f));
        // The two tails sit lower, behind the band; a dark fold joins each to it.
        foreach (var left in new[] { true, false })
        {
            var outer = left ? rect.X : rect.Right;
            var inner = left ? rect.X + tail : rect.Right - tail;
            var notch = left ? rect.X + tail * 0.38f : rect.Right - tail * 0.38f;
            var top = rect.Y + drop;
            var bottom = rect.Bottom + drop;
            var mid = (top + bottom) / 2;
            r.FillTriangle(new Vec2(outer, top), new Vec2(inner, top), new Vec2(notch, mid), back);
            r.FillTriangle(new Vec2(inner, top), new Vec2(inner, bottom), new Vec2(notch, mid), back);
            r.FillTriangle(new Vec2(inner, bottom), new Vec2(outer, bottom), new Vec2(notch, mid), back);
            var bandEdge = left ? rect.X + tail * 0.72f : rect.Right - tail * 0.72f;
            r.FillTriangle(new Vec2(bandEdge, rect.Bottom), new Vec2(inner, rect.Bottom), new Vec2(inner, bottom), fold);
        }
        var body = new RectF(rect.X + tail * 0.72f, rect.Y, rect.W - 2 * tail * 0.72f, rect.H);
        r.Shadow(body, 10 * WorldScale, dc.Fade(Theme.ShadowColor), Theme.ShadowBlur * WorldScale, Theme.ShadowOffset * WorldScale);
        r.FillRect(body, dc.Fade(Color), 10 * WorldScale);
        r.FillRect(new RectF(body.X, body.Y, body.W, body.H * 0.12f), dc.Fade(Theme.White.WithAlpha(0.28f)), 6 * WorldScale);
        if (HasSweep) Shapes.Sweep(dc, body);
    }
}

/// <summary>A golden cup drawn from shapes, with a star on it.</summary>
public sealed class Trophy : Widget
{
    public Trophy(string name) : base(name) { }

    public Rgba Color { get; set; } = Theme.Golden;

    protected internal override void DrawSelf(DrawContext dc)
    {
        var r = dc.Renderer;
        var rect = WorldRect;
        var s = Math.Min(rect.W, rect.H);
        var cx = rect.Center.X;
        var top = rect.Center.Y - s / 2;
        var gold = dc.Fade(Color);
        var deep = dc.Fade(Theme.Darken(Color, 0.18f));
        // Handles first, half hidden behind the bowl.
        r.StrokeCircle(new Vec2(cx - 0.36f * s, top + 0.3f * s), 0.16f * s, deep, 0.06f * s);
        r.StrokeCircle(new Vec2(cx + 0.36f * s, top + 0.3f * s), 0.16f * s, deep, 0.06f * s);
        // The bowl: a square top over the lower half of a circle.
        var bowlR = 0.36f * s;
        var bowlC = new Vec2(cx, top + 0.3f * s);
        r.PushClip(new RectF(cx - bowlR - 1, bowlC.Y, 2 * bowlR + 2, bowlR + 1));
        r.FillCircle(bowlC, bowlR, gold);
        r.PopClip();
        r.FillRect(new RectF(cx - bowlR, top + 0.08f * s, 2 * bowlR, 0.22f * s + 1), gold);
        r.FillRect(new RectF(cx - bowlR - 0.03f * s, top + 0.05f * s, 2 * bowlR + 0.06f * s, 0.06f * s), deep, 0.03f * s);
        // Stem and base.
        r.FillRect(new RectF(cx - 0.06f * s, top + 0.64f * s, 0.12f * s, 0.16f * s), deep);
        r.FillRect(new RectF(cx - 0.22f * s, top + 0.78f * s, 0.44f * s, 0.08f * s), gold, 0.03f * s);
        r.FillRect(new RectF(cx - 0.28f * s, top + 0.86f * s, 0.56f * s, 0.1f * s), deep, 0.04f * s);
        // A shine and a star.
        r.FillRect(new RectF(cx - 0.27f * s, top + 0.14f * s, 0.06f * s, 0.26f * s), dc.Fade(Theme.White.WithAlpha(0.45f)), 0.03f * s);
        Shapes.Star(r, new Vec2(cx, top + 0.34f * s), 0.12f * s, dc.Fade(Theme.White.WithAlpha(0.9f)));
    }
}

/// <summary>
/// The winner's mark: a soft pulsing glow in the team's colour, the team's circle with its number, and a golden crown
/// over it.
/// </summary>
public sealed class WinnerMark : Widget
{
    public WinnerMark(string name) : base(name) { }

    public Rgba Color { get; set; } = Theme.TeamColors[0];
    public string Number { get; set; } = "1";

    protected internal override void DrawSelf(DrawContext dc)
    {
        var r = dc.Renderer;
        var rect = WorldRect;
        var radius = Math.Min(rect.W, rect.H) * 0.3f;
        var c = new Vec2(rect.Center.X, rect.Center.Y + radius * 0.25f);
        var pulse = 0.5f + 0.5f * MathF.Sin((float)dc.Time * 2.4f);
        for (var k = 4; k >= 1; k--)
            r.FillCircle(c, radius * (1 + 0.16f * k + 0.05f * pulse * k), dc.Fade(Color.WithAlpha(0.09f + 0.03f * pulse)));
        r.FillCircle(c, radius, dc.Fade(Color));
        r.StrokeCircle(c, radius, dc.Fade(Theme.White), Math.Max(2, radius * 0.08f));
        var size = radius * 1.15f;
        var w = dc.Text.MeasureWidth(Number, size, FontWeight.Bold);
        r.DrawText(Number, new Vec2(c.X - w / 2, c.Y - dc.Text.LineHeight(size) / 2), size, FontWeight.Bold, dc.Fade(Theme.White));
        // The crown: a band and three points, sitting on the circle.
        var gold = dc.Fade(Theme.Golden);
        var cw = radius * 1.2f;
        var baseY = c.Y - radius * 0.92f;
        var ch = radius * 0.62f;
        r.FillRect(new RectF(c.X - cw / 2, baseY - ch * 0.3f, cw, ch * 0.3f), gold, ch * 0.06f);
        for (var k = 0; k < 3; k++)
        {
            var px = c.X - cw / 2 + cw * k / 2f;
            var half = cw * 0.2f;
            var left = Math.Max(c.X - cw / 2, px - half);
            var right = Math.Min(c.X + cw / 2, px + half);
            r.FillTriangle(new Vec2(left, baseY - ch * 0.28f), new Vec2(right, baseY - ch * 0.28f), new Vec2(px, baseY - ch), gold);
            r.FillCircle(new Vec2(px, baseY - ch), ch * 0.1f, gold);
        }
    }
}

/// <summary>
/// Confetti falling through the widget's rectangle for as long as it is shown: small turning strips in the given colours,
/// each on its own path, fading out near the bottom. It draws from the clock alone, so it costs nothing between frames.
/// </summary>
public sealed class Confetti : Widget
{
    public Confetti(string name) : base(name) { }

    public IReadOnlyList<Rgba> Colors { get; set; } = [Theme.Golden];
    public int Pieces { get; set; } = 46;

    protected internal override void DrawSelf(DrawContext dc)
    {
        var rect = WorldRect;
        if (rect.W <= 0 || rect.H <= 0 || Colors.Count == 0) return;
        var t = (float)dc.Time;
        var fall = rect.H + 40 * WorldScale;
        // Pieces swaying past the edge would spill out of a card.
        dc.Renderer.PushClip(rect);
        for (var i = 0; i < Pieces; i++)
        {
            var speed = (70 + 70 * Shapes.Seed(i, 1)) * WorldScale;
            var y = (t * speed + Shapes.Seed(i, 2) * fall) % fall - 20 * WorldScale;
            var sway = MathF.Sin(t * (1.2f + Shapes.Seed(i, 3)) + i) * 14 * WorldScale;
            var x = rect.X + Shapes.Seed(i, 4) * rect.W + sway;
            var angle = t * (2 + 3 * Shapes.Seed(i, 5)) + i;
            var len = (9 + 7 * Shapes.Seed(i, 6)) * WorldScale;
            var width = (5 + 3 * Shapes.Seed(i, 7)) * WorldScale * (0.35f + 0.65f * MathF.Abs(MathF.Cos(angle * 0.7f)));
            var fade = Math.Clamp((rect.H - y) / (rect.H * 0.3f), 0, 1);
            var color = Colors[i % Colors.Count].WithAlpha(0.92f * fade);
            var dx = MathF.Cos(angle) * len / 2;
            var dy = MathF.Sin(angle) * len / 2;
            var c = new Vec2(x, rect.Y + y);
            dc.Renderer.Line(new Vec2(c.X - dx, c.Y - dy), new Vec2(c.X + dx, c.Y + dy), width, dc.Fade(color));
        }
        dc.Renderer.PopClip();
    }
}
