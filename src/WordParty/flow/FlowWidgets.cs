using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Flow;

/// <summary>
/// A label for running Persian text: the engine's wrapping label (<see cref="TextOverflow.Wrap"/>) over the logical
/// text, its height following its lines. A '\n' in the text starts a new paragraph.
/// </summary>
public sealed class WrappedLabel : TextLabel
{
    public WrappedLabel(string name, string logicalText) : base(name)
    {
        Overflow = TextOverflow.Wrap;
        LogicalText = logicalText;
    }

    /// <summary>Breaks <paramref name="logical"/> into lines no wider than <paramref name="width"/>, each shaped for display.</summary>
    public static IReadOnlyList<string> Wrap(string logical, float width, float size, FontWeight weight, ITextMeasurer text) =>
        TextFitting.Wrap(logical, TextShaper.Shape(logical), width, size, weight, text).Lines;
}

/// <summary>A row of page dots, the current page in the primary colour; the first page is the rightmost.</summary>
public sealed class PageDots : Widget
{
    public PageDots(string name, int count, int current) : base(name)
    {
        Count = count;
        Current = current;
    }

    public int Count { get; }
    /// <summary>The page shown, from 0.</summary>
    public int Current { get; }

    protected internal override void DrawSelf(DrawContext dc)
    {
        var r = WorldRect;
        var radius = r.H / 2;
        const float gap = 2.2f;
        var total = (Count - 1) * radius * gap * 1.4f;
        for (var i = 0; i < Count; i++)
        {
            // Persian pages run right to left.
            var cx = r.Center.X + total / 2 - i * radius * gap * 1.4f;
            var on = i == Current;
            dc.Renderer.FillCircle(new Vec2(cx, r.Center.Y), on ? radius : radius * 0.7f,
                dc.Fade(on ? Theme.Primary : Theme.Disabled));
        }
    }
}

/// <summary>A mode's mark for the mode chooser: a coloured circle with a white sign of the mode.</summary>
public sealed class ModeGlyph : Widget
{
    public ModeGlyph(string name, int mode, Rgba color) : base(name)
    {
        Mode = mode;
        Color = color;
    }

    public int Mode { get; }
    public Rgba Color { get; set; }

    protected internal override void DrawSelf(DrawContext dc)
    {
        var r = dc.Renderer;
        var rect = WorldRect;
        var c = rect.Center;
        var s = Math.Min(rect.W, rect.H) / 2;
        var white = dc.Fade(Theme.White);
        Vec2 P(float x, float y) => new(c.X + x * s, c.Y + y * s);
        r.FillCircle(c, s, dc.Fade(Color));
        switch (Mode)
        {
            case State.GameModes.Normal:
                // A word card with a question mark.
                r.FillRect(new RectF(c.X - 0.5f * s, c.Y - 0.38f * s, s, 0.76f * s), white, 0.14f * s);
                DrawCentred(dc, "?", c, 0.9f * s, dc.Fade(Color));
                break;
            case State.GameModes.Speedy:
                r.FillTriangle(P(0.12f, -0.62f), P(-0.36f, 0.1f), P(0.1f, 0.02f), white);
                r.FillTriangle(P(-0.08f, -0.04f), P(0.38f, -0.1f), P(-0.14f, 0.66f), white);
                break;
            case State.GameModes.Sound:
                r.FillRect(new RectF(c.X - 0.55f * s, c.Y - 0.2f * s, 0.26f * s, 0.4f * s), white, 0.04f * s);
                r.FillTriangle(P(-0.36f, -0.2f), P(0.02f, -0.5f), P(0.02f, 0.5f), white);
                r.FillTriangle(P(-0.36f, -0.2f), P(0.02f, 0.5f), P(-0.36f, 0.2f), white);
                r.Line(P(0.2f, -0.22f), P(0.2f, 0.22f), 0.1f * s, white);
                r.Line(P(0.42f, -0.4f), P(0.42f, 0.4f), 0.1f * s, white);
                break;
            case State.GameModes.Battle:
                // Crossed swords.
                r.Line(P(-0.5f, -0.5f), P(0.42f, 0.42f), 0.13f * s, white);
                r.Line(P(0.5f, -0.5f), P(-0.42f, 0.42f), 0.13f * s, white);
                r.Line(P(0.12f, 0.42f), P(0.42f, 0.12f), 0.12f * s, white);
                r.Line(P(-0.12f, 0.42f), P(-0.42f, 0.12f), 0.12f * s, white);
                break;
            default:
                DrawCentred(dc, "5", c, 1.15f * s, white);
                break;
        }
    }

    private static void DrawCentred(DrawContext dc, string text, Vec2 c, float size, Rgba color)
    {
        var w = dc.Text.MeasureWidth(text, size, FontWeight.Bold);
        var h = dc.Text.LineHeight(size);
        dc.Renderer.DrawText(text, new Vec2(c.X - w / 2, c.Y - h / 2), size, FontWeight.Bold, color);
    }
}
