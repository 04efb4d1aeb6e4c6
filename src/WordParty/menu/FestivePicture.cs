using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Menu;

/// <summary>
/// The menu's own event picture, drawn from shapes: bunting in the six team colours, a few balloons that bob, confetti
/// and a line of welcome. A downloaded picture put on it (<see cref="ImageBox.Picture"/>) takes its place.
/// </summary>
public sealed class FestivePicture : ImageBox
{
    private static readonly (float X, float Y, float W, float H, int Color)[] Confetti =
    [
        (0.08f, 0.70f, 10, 6, 0), (0.16f, 0.86f, 7, 7, 2), (0.30f, 0.78f, 9, 5, 4), (0.70f, 0.82f, 8, 8, 1),
        (0.84f, 0.72f, 11, 6, 3), (0.93f, 0.88f, 7, 7, 5), (0.42f, 0.90f, 6, 6, 0), (0.58f, 0.93f, 10, 5, 2),
        (0.22f, 0.52f, 6, 6, 5), (0.78f, 0.50f, 7, 7, 0), (0.05f, 0.42f, 8, 5, 1), (0.95f, 0.40f, 6, 8, 4),
    ];

    private readonly string _line1;
    private readonly string _line2;

    public FestivePicture(string name, string line1, string line2) : base(name)
    {
        _line1 = TextShaper.Shape(line1);
        _line2 = TextShaper.Shape(line2);
        CornerRadius = Theme.CardRadius;
    }

    protected internal override void DrawSelf(DrawContext dc)
    {
        var r = dc.Renderer;
        var rect = WorldRect;
        var s = WorldScale;
        var radius = CornerRadius * s;
        if (Picture is { } picture)
        {
            // A downloaded picture keeps its own shape: the shadow follows it instead of a card around it.
            var shown = FitInto(rect, picture.Width, picture.Height, Fit);
            r.Shadow(shown, Math.Min(radius, Math.Min(shown.W, shown.H) / 2), dc.Fade(Theme.ShadowColor), Theme.ShadowBlur * s, Theme.ShadowOffset * s);
            base.DrawSelf(dc);
            return;
        }
        r.Shadow(rect, radius, dc.Fade(Theme.ShadowColor), Theme.ShadowBlur * s, Theme.ShadowOffset * s);

        r.FillRect(rect, dc.Fade(Theme.Card), radius);
        r.PushClip(rect.Inflate(-radius * 0.3f));

        // Bunting: a sagging string across the top with pennants hanging from it.
        const int flags = 11;
        Vec2 StringAt(float t) => new(rect.X + rect.W * t, rect.Y + 14 * s + MathF.Sin(t * MathF.PI) * 26 * s);
        for (var i = 0; i < 24; i++)
            r.Line(StringAt(i / 24f), StringAt((i + 1) / 24f), 2 * s, dc.Fade(Theme.TextOnCardSecondary.WithAlpha(0.6f)));
        for (var i = 0; i < flags; i++)
        {
            var a = StringAt((i + 0.5f) / flags - 0.03f);
            var b = StringAt((i + 0.5f) / flags + 0.03f);
            var tip = new Vec2((a.X + b.X) / 2, (a.Y + b.Y) / 2 + 30 * s);
            r.FillTriangle(a, tip, b, dc.Fade(Theme.TeamColors[i % 6]));
        }

        // Confetti.
        foreach (var (x, y, w, h, c) in Confetti)
            r.FillRect(new RectF(rect.X + rect.W * x, rect.Y + rect.H * y, w * s, h * s), dc.Fade(Theme.TeamColors[c]), 2 * s);

        // Balloons either side, bobbing gently out of step.
        Balloon(dc, rect, 0.10f, 0.48f, 28, 0, 0.0);
        Balloon(dc, rect, 0.19f, 0.64f, 22, 1, 1.3);
        Balloon(dc, rect, 0.90f, 0.46f, 28, 3, 0.7);
        Balloon(dc, rect, 0.81f, 0.65f, 22, 2, 2.1);

        r.PopClip();

        // Two lines in the middle.
        var big = 40 * s;
        var small = 22 * s;
        var w1 = dc.Text.MeasureWidth(_line1, big, FontWeight.Bold);
        var w2 = dc.Text.MeasureWidth(_line2, small, FontWeight.Regular);
        var h1 = dc.Text.LineHeight(big);
        var top = rect.Y + rect.H * 0.56f - (h1 + dc.Text.LineHeight(small)) / 2;
        r.DrawText(_line1, new Vec2(rect.Center.X - w1 / 2, top), big, FontWeight.Bold, dc.Fade(Theme.TextOnCard));
        r.DrawText(_line2, new Vec2(rect.Center.X - w2 / 2, top + h1), small, FontWeight.Regular, dc.Fade(Theme.TextOnCardSecondary));
    }

    private void Balloon(DrawContext dc, RectF rect, float fx, float fy, float size, int color, double phase)
    {
        var r = dc.Renderer;
        var s = WorldScale;
        var bob = (float)Math.Sin(dc.Time * 1.6 + phase) * 4 * s;
        var radius = size * s;
        var c = new Vec2(rect.X + rect.W * fx, rect.Y + rect.H * fy + bob);
        var col = dc.Fade(Theme.TeamColors[color]);
        // The string first, so the balloon covers its top.
        var prev = new Vec2(c.X, c.Y + radius * 1.1f);
        for (var i = 1; i <= 6; i++)
        {
            var next = new Vec2(c.X + MathF.Sin(i * 1.4f) * 3 * s, c.Y + radius * 1.1f + i * 9 * s);
            r.Line(prev, next, 1.5f * s, dc.Fade(Theme.TextOnCardSecondary.WithAlpha(0.7f)));
            prev = next;
        }
        r.FillCircle(c, radius, col);
        r.FillCircle(new Vec2(c.X, c.Y + radius * 0.35f), radius * 0.82f, col);
        r.FillTriangle(new Vec2(c.X - 5 * s, c.Y + radius * 1.22f), new Vec2(c.X, c.Y + radius * 1.0f), new Vec2(c.X + 5 * s, c.Y + radius * 1.22f), col);
        // A highlight.
        r.FillCircle(new Vec2(c.X - radius * 0.35f, c.Y - radius * 0.35f), radius * 0.22f, dc.Fade(Theme.White.WithAlpha(0.45f)));
    }
}
