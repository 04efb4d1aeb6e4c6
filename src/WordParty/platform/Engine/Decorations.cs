using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>
/// The icons the screens draw; <see cref="Close"/> is an "×", <see cref="Expand"/> a downward chevron ("opens a
/// list"), <see cref="Chat"/> a speech bubble (a talk with the makers; "?" is the help guide's).
/// </summary>
public enum IconKind { SoundOn, SoundOff, Help, Back, Quit, Delete, Play, Plus, Minus, Close, Expand, Pause, Tick, Chat }

/// <summary>A simple icon drawn from shapes, centred in its rectangle, sized by its smaller side.</summary>
public class Icon : Widget
{
    public Icon(string name = "", IconKind kind = IconKind.Play) : base(name) => Kind = kind;

    public IconKind Kind { get; set; }
    public Rgba Color { get; set; } = Theme.White;

    protected internal override void DrawSelf(DrawContext dc)
    {
        var r = dc.Renderer;
        var rect = WorldRect;
        var c = rect.Center;
        var s = Math.Min(rect.W, rect.H) / 2; // half size
        var col = dc.Fade(Color);
        var t = Math.Max(2, s * 0.16f); // stroke
        Vec2 P(float x, float y) => new(c.X + x * s, c.Y + y * s);
        switch (Kind)
        {
            case IconKind.SoundOn:
            case IconKind.SoundOff:
                r.FillRect(new RectF(c.X - 0.8f * s, c.Y - 0.28f * s, 0.36f * s, 0.56f * s), col, 0.06f * s);
                r.FillTriangle(P(-0.55f, 0), P(-0.05f, -0.6f), P(-0.05f, 0.6f), col);
                if (Kind == IconKind.SoundOn)
                {
                    Arc(r, P(0.05f, 0), 0.32f * s, t, col);
                    Arc(r, P(0.05f, 0), 0.62f * s, t, col);
                }
                else
                {
                    r.Line(P(0.2f, -0.3f), P(0.75f, 0.3f), t, col);
                    r.Line(P(0.2f, 0.3f), P(0.75f, -0.3f), t, col);
                }
                break;
            case IconKind.Help:
                r.StrokeCircle(c, 0.85f * s, col, t);
                var qs = 1.2f * s;
                var qw = dc.Text.MeasureWidth("?", qs, FontWeight.Bold);
                r.DrawText("?", new Vec2(c.X - qw / 2, c.Y - dc.Text.LineHeight(qs) / 2), qs, FontWeight.Bold, col);
                break;
            case IconKind.Back:
                // Back points right: Persian reads right to left, so "forward" is to the left.
                r.Line(P(-0.6f, 0), P(0.6f, 0), t, col);
                r.Line(P(0.6f, 0), P(0.15f, -0.45f), t, col);
                r.Line(P(0.6f, 0), P(0.15f, 0.45f), t, col);
                break;
            case IconKind.Quit:
                Arc(r, c, 0.6f * s, t, col, fromDeg: -55, toDeg: 235);
                r.Line(P(0, -0.8f), P(0, -0.1f), t, col);
                break;
            case IconKind.Delete:
                r.FillRect(new RectF(c.X - 0.45f * s, c.Y - 0.4f * s, 0.9f * s, 1.05f * s), col, 0.1f * s);
                r.FillRect(new RectF(c.X - 0.65f * s, c.Y - 0.62f * s, 1.3f * s, 0.14f * s), col);
                r.FillRect(new RectF(c.X - 0.18f * s, c.Y - 0.8f * s, 0.36f * s, 0.2f * s), col);
                break;
            case IconKind.Play:
                r.FillTriangle(P(-0.4f, -0.6f), P(0.6f, 0), P(-0.4f, 0.6f), col);
                break;
            case IconKind.Plus:
                r.Line(P(-0.6f, 0), P(0.6f, 0), t * 1.3f, col);
                r.Line(P(0, -0.6f), P(0, 0.6f), t * 1.3f, col);
                break;
            case IconKind.Minus:
                r.Line(P(-0.6f, 0), P(0.6f, 0), t * 1.3f, col);
                break;
            case IconKind.Close:
            {
                var w = Math.Max(2f, s * 0.22f);
                r.Line(P(-0.6f, -0.6f), P(0.6f, 0.6f), w, col);
                r.Line(P(-0.6f, 0.6f), P(0.6f, -0.6f), w, col);
                break;
            }
            case IconKind.Pause:
                r.FillRect(new RectF(c.X - 0.55f * s, c.Y - 0.62f * s, 0.36f * s, 1.24f * s), col, 0.08f * s);
                r.FillRect(new RectF(c.X + 0.19f * s, c.Y - 0.62f * s, 0.36f * s, 1.24f * s), col, 0.08f * s);
                break;
            case IconKind.Tick:
            {
                var w = Math.Max(2f, s * 0.26f);
                r.Line(P(-0.62f, 0.02f), P(-0.18f, 0.46f), w, col);
                r.Line(P(-0.18f, 0.46f), P(0.66f, -0.46f), w, col);
                r.FillCircle(P(-0.18f, 0.46f), w / 2, col);
                break;
            }
            case IconKind.Chat:
            {
                // A rounded bubble with its tail at the lower right and three dots inside.
                var body = new RectF(c.X - 0.82f * s, c.Y - 0.68f * s, 1.64f * s, 1.16f * s);
                r.FillRect(body, col, 0.4f * s);
                r.FillTriangle(P(0.22f, 0.4f), P(0.62f, 0.4f), P(0.58f, 0.86f), col);
                var hole = dc.Fade(Theme.TextOnCard.WithAlpha(0.55f));
                for (var i = -1; i <= 1; i++) r.FillCircle(P(i * 0.42f, -0.1f), 0.13f * s, hole);
                break;
            }
            case IconKind.Expand:
            {
                var w = Math.Max(2f, s * 0.28f);
                r.Line(P(-0.7f, -0.3f), P(0, 0.4f), w, col);
                r.Line(P(0, 0.4f), P(0.7f, -0.3f), w, col);
                r.FillCircle(P(0, 0.4f), w / 2, col);
                break;
            }
        }
    }

    // A circular arc drawn as short segments, angles in degrees clockwise from the right, the default a ")" curve.
    private static void Arc(IRenderer r, Vec2 center, float radius, float thickness, Rgba color, float fromDeg = -50, float toDeg = 50)
    {
        const int steps = 12;
        Vec2 At(float deg)
        {
            var a = deg * MathF.PI / 180;
            return new Vec2(center.X + radius * MathF.Cos(a), center.Y + radius * MathF.Sin(a));
        }
        var prev = At(fromDeg);
        for (var i = 1; i <= steps; i++)
        {
            var next = At(fromDeg + (toDeg - fromDeg) * i / steps);
            r.Line(prev, next, thickness, color);
            prev = next;
        }
    }
}

/// <summary>A small circle with a number (a fault count), in the negative colour.</summary>
public class Badge : Widget
{
    public Badge(string name = "") : base(name) { }

    public string Text { get; set; } = "0";
    public Rgba Color { get; set; } = Theme.Negative;
    public Rgba TextColor { get; set; } = Theme.White;

    protected internal override void DrawSelf(DrawContext dc)
    {
        var rect = WorldRect;
        var radius = Math.Min(rect.W, rect.H) / 2;
        dc.Renderer.FillCircle(rect.Center, radius, dc.Fade(Color));
        dc.Renderer.StrokeCircle(rect.Center, radius, dc.Fade(Theme.White), Math.Max(1.5f, radius * 0.1f));
        if (Text.Length == 0) return;
        var size = radius * 1.1f;
        var w = dc.Text.MeasureWidth(Text, size, FontWeight.Bold);
        var h = dc.Text.LineHeight(size);
        dc.Renderer.DrawText(Text, new Vec2(rect.Center.X - w / 2, rect.Center.Y - h / 2), size, FontWeight.Bold, dc.Fade(TextColor));
    }
}

/// <summary>
/// The house backdrop: the background gradient with soft drifting shapes, filling the whole window
/// (<see cref="IRenderer.Viewport"/>), so a wide window shows the canvas column on the same backdrop.
/// It lets taps through. "BackgroundRed" flashes it.
/// </summary>
public class Backdrop : Panel
{
    /// <summary>Times a second the soft shapes move on.</summary>
    private const double DriftSteps = 4;

    private readonly record struct Shape(float X, float Y, float R, float A, float Speed);

    private static readonly Shape[] Shapes =
    [
        new(0.12f, 0.10f, 0.22f, 0.07f, 0.13f), new(0.88f, 0.22f, 0.30f, 0.05f, 0.09f), new(0.20f, 0.62f, 0.18f, 0.06f, 0.11f),
        new(0.85f, 0.78f, 0.26f, 0.06f, 0.07f), new(0.50f, 0.95f, 0.34f, 0.04f, 0.05f), new(0.55f, 0.40f, 0.12f, 0.05f, 0.15f),
    ];

    public Backdrop(string name = "Backdrop") : base(name)
    {
        GradientTop = Theme.BackgroundTop;
        GradientBottom = Theme.BackgroundBottom;
        FillsViewport = true;
        BlocksInput = false;
        Width = Canvas.Width;
        Height = Canvas.Height;
    }

    protected internal override void DrawSelf(DrawContext dc)
    {
        var r = dc.Renderer;
        var vp = r.Viewport;
        r.FillVerticalGradient(vp, dc.Fade(GradientTop ?? Theme.BackgroundTop), dc.Fade(GradientBottom ?? Theme.BackgroundBottom));
        var unit = Math.Max(vp.W, vp.H);
        // The drift moves a pixel or two a second: it steps four times a second, a whole window pixel at a time, so
        // the frames in between draw the backdrop as the one before and cost the window nothing.
        var px = r.PixelScale > 0 ? r.PixelScale : 1;
        var t = Math.Floor(dc.Time * DriftSteps) / DriftSteps;
        for (var i = 0; i < Shapes.Length; i++)
        {
            var (x, y, rad, a, speed) = Shapes[i];
            var drift = (float)Math.Sin(t * speed + i * 1.7) * 0.015f * unit;
            var dx = MathF.Round(drift * px) / px;
            var dy = MathF.Round(drift * 0.6f * px) / px;
            var center = new Vec2(vp.X + x * vp.W + dx, vp.Y + y * vp.H - dy);
            var tint = i % 3 == 1 ? Theme.TeamColors[i % 6] : Theme.White;
            r.FillCircle(center, rad * unit * 0.5f, dc.Fade(tint.WithAlpha(a)));
        }
    }
}

/// <summary>Three dots that bounce in turn: the loading animation.</summary>
public class LoadingDots : Widget
{
    public LoadingDots(string name = "") : base(name) { }

    public Rgba Color { get; set; } = Theme.Primary;

    protected internal override void DrawSelf(DrawContext dc)
    {
        var rect = WorldRect;
        var radius = Math.Min(rect.H / 3, rect.W / 10);
        for (var i = 0; i < 3; i++)
        {
            var phase = (dc.Time * 1.6 - i * 0.18) % 1.0;
            if (phase < 0) phase += 1;
            var lift = phase < 0.4 ? (float)Math.Sin(phase / 0.4 * Math.PI) : 0f; // a quick hop, then rest
            // Right to left, the way Persian reads.
            var cx = rect.Center.X + (1 - i) * radius * 3.2f;
            var cy = rect.Center.Y + radius * 0.6f - lift * radius * 1.4f;
            dc.Renderer.FillCircle(new Vec2(cx, cy), radius * (0.85f + 0.15f * lift), dc.Fade(Color.WithAlpha((0.6f + 0.4f * lift) * Color.A / 255f)));
        }
    }
}
