using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Flow;

/// <summary>
/// A label for running Persian text: it keeps the logical text and, at layout, breaks it into lines that fit its
/// width with the real font metrics, then shapes each line. A '\n' in the text starts a new paragraph.
/// A line breaks only at spaces; a single word wider than the label runs over.
/// </summary>
public sealed class WrappedLabel : TextLabel
{
    private string _logical = "";
    private (string Text, float Width, float Size, FontWeight Weight)? _wrappedFor;

    public WrappedLabel(string name, string logicalText) : base(name)
    {
        LogicalText = logicalText;
        ShrinkToFit = false;
    }

    /// <summary>The text as written (logical order, not shaped).</summary>
    public string LogicalText
    {
        get => _logical;
        set
        {
            _logical = value ?? "";
            _wrappedFor = null;
            Text = TextShaper.Shape(_logical);
        }
    }

    /// <summary>Breaks <paramref name="logical"/> into lines no wider than <paramref name="width"/>, each shaped for display.</summary>
    public static IReadOnlyList<string> Wrap(string logical, float width, float size, FontWeight weight, ITextMeasurer text)
    {
        var lines = new List<string>();
        foreach (var paragraph in logical.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && text.MeasureWidth(TextShaper.Shape(candidate), size, weight) > width)
                {
                    lines.Add(TextShaper.Shape(line));
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(TextShaper.Shape(line));
        }
        return lines;
    }

    /// <summary>The label's height follows its lines, so the text starts at its top edge.</summary>
    public bool FitHeight { get; set; } = true;

    protected internal override void ArrangeChildren(ITextMeasurer text)
    {
        var key = (_logical, Width, FontSize, Weight);
        if (_wrappedFor == key) return;
        var lines = Wrap(_logical, Width, FontSize, Weight, text);
        Text = string.Join('\n', lines);
        if (FitHeight) Height = lines.Count * text.LineHeight(FontSize);
        _wrappedFor = key;
    }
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
