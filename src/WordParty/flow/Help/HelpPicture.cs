/*
 * Draws the illustration for one help page out of circles, rectangles, triangles and text. On each
 * draw, DrawSelf makes a Pen for the widget's current rectangle and passes it to the scene method
 * that Art selects. Scene methods work purely in design units; Pen converts positions, sizes and
 * colours just before calling the renderer. Shapes are painted in call order, so later ones cover
 * earlier ones and the order inside a scene matters.
 */
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Flow.Help;

/// <summary>What a help page's picture shows.</summary>
public enum HelpArt { Welcome, Normal, Speedy, Sound, Battle, FiveSecond, Scoring, Golden }

/// <summary>
/// A help page's illustration, drawn from shapes on a 444 × 230 design grid scaled into the widget's rectangle.
/// It only draws; nothing in it takes taps.
/// </summary>
public sealed class HelpPicture : Widget
{
    /// <summary>
    /// Width of the grid that the scenes' coordinates are written for; 222, used often below, is
    /// its middle.
    /// </summary>
    private const float DesignWidth = 444;
    private const float DesignHeight = 230;

    public HelpPicture(string name, HelpArt art) : base(name) => Art = art;

    /// <summary>
    /// Set once in the constructor, so a widget keeps the same scene for life.
    /// </summary>
    public HelpArt Art { get; }

    protected internal override void DrawSelf(DrawContext dc)
    {
        // Made afresh on each draw, so the picture follows the widget when it moves or changes
        // size.
        var pen = new Pen(dc, WorldRect);
        // A HelpArt value without a case here draws nothing, so a new value needs its own line.
        switch (Art)
        {
            case HelpArt.Welcome: Welcome(pen); break;
            case HelpArt.Normal: Normal(pen); break;
            case HelpArt.Speedy: Speedy(pen); break;
            case HelpArt.Sound: Sound(pen); break;
            case HelpArt.Battle: Battle(pen); break;
            case HelpArt.FiveSecond: FiveSecond(pen); break;
            case HelpArt.Scoring: Scoring(pen); break;
            case HelpArt.Golden: Golden(pen); break;
        }
    }

    /// <summary>
    /// Takes a zero-based index and wraps after six: Team(0) is team 1's colour and Team(6) is that
    /// colour again. The index must not be negative.
    /// </summary>
    private static Rgba Team(int i) => Theme.TeamColors[i % 6];

    private static void Welcome(Pen p)
    {
        // Six teams around a word card.
        for (var i = 0; i < 6; i++)
        {
            // Spreads the dots evenly over the upper arc: i = 0 gives 1.08π (194.4°) and i = 5
            // gives 1.92π (345.6°), symmetric about straight up at 1.5π.
            var a = MathF.PI * (1.08f + 0.168f * i);
            // Team 1 on the right: Persian counts from the right.
            var c = new Vec2(222 - 168 * MathF.Cos(a), 150 + 118 * MathF.Sin(a) + 8);
            // The minus before the cosine above mirrors the arc, so i = 0 lands near (385, 129) on
            // the right instead of on the left.
            p.TeamDot(c, 24, Team(i), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // The card's centre is (152 + 70, 122 + 42) = (222, 164), which is where the word is
        // drawn.
        p.Card(new RectF(152, 122, 140, 84), 16);
        p.Text(TextShaper.Shape("کلمه"), new Vec2(222, 164), 30, FontWeight.Bold, Theme.TextOnCard);
    }

    private static void Normal(Pen p)
    {
        p.Card(new RectF(40, 40, 230, 150), 20);
        p.Text("?", new Vec2(155, 112), 72, FontWeight.Bold, Theme.Primary);
        // Matched by index with the colours below, easy to hard. The figures repeat those in the
        // help text for this mode, so a change in scoring has to reach both.
        string[] points = ["2", "4", "6"];
        Rgba[] colors = [Theme.Positive, Theme.Primary, Theme.Negative];
        for (var i = 0; i < 3; i++)
        {
            var c = new Vec2(340, 56 + i * 58);
            p.Circle(c, 24, colors[i]);
            p.Text(points[i], c, 26, FontWeight.Bold, Theme.White);
        }
        // Drawn after the card because it overlaps the card's lower right corner at (270, 190).
        p.Clock(new Vec2(262, 176), 30, 0.3f);
    }

    /// <summary>
    /// Cards are painted from the back, i = 7 at (158, 92), to the front, i = 0 at (60, 36), so
    /// each nearer card covers the one behind it. The rear cards use pale team colours, which wrap
    /// round for i = 6 and 7.
    /// </summary>
    private static void Speedy(Pen p)
    {
        // A fan of eight cards and a bolt.
        for (var i = 7; i >= 0; i--)
            p.Card(new RectF(60 + i * 14, 36 + i * 8, 150, 100), 14, i == 0 ? Theme.Card : Theme.Lighten(Team(i), 0.55f));
        // Centred on the front card: 60 + 75 = 135 and 36 + 50 = 86.
        p.Text("8", new Vec2(135, 86), 52, FontWeight.Bold, Theme.Primary);
        // The bolt: two overlapping triangles make its zigzag.
        p.Polygon(Theme.Primary, new(352, 14), new(280, 124), new(350, 108));
        // Spans y 84 to 216 while the first triangle spans 14 to 124; the shared band joins them
        // into one bolt.
        p.Polygon(Theme.Primary, new(318, 100), new(390, 84), new(298, 216));
    }

    private static void Sound(Pen p)
    {
        var c = new Vec2(170, 115);
        // The speaker's box covers x 108 to 148 and the cone starts at x 140, so they overlap by 8
        // units and no seam shows.
        p.Rect(new RectF(c.X - 62, c.Y - 30, 40, 60), Theme.Primary, 6);
        p.Polygon(Theme.Primary, new(c.X - 30, c.Y - 30), new(c.X + 20, c.Y - 72), new(c.X + 20, c.Y + 72), new(c.X - 30, c.Y + 30));
        // Sound waves leave the cone's mouth at x = 190 with radii 56, 82 and 108, each paler than
        // the last.
        for (var i = 1; i <= 3; i++) p.Arc(new Vec2(c.X + 20, c.Y), 30 + i * 26, 7, Theme.Lighten(Theme.Primary, 0.15f * i), -45, 45);
        p.Note(new Vec2(340, 80), Team(3));
        p.Note(new Vec2(372, 160), Team(1));
        // Five words to sound out.
        for (var i = 0; i < 5; i++) p.TeamDot(new Vec2(110 + i * 56, 212), 12, Team(i), "");
    }

    private static void Battle(Pen p)
    {
        var center = new Vec2(222, 118);
        p.Clock(center, 52, 0.72f);
        for (var i = 0; i < 4; i++)
        {
            // Quarter turns starting at the top: i = 0 up, 1 right, 2 down, 3 left.
            var a = MathF.PI * (-0.5f + 0.5f * i);
            // The ellipse is flatter than it is wide to fit the grid: the lowest dot is centred at
            // y = 206 and, with radius 24, ends exactly at 230.
            var c = new Vec2(center.X + 120 * MathF.Cos(a), center.Y + 88 * MathF.Sin(a));
            p.TeamDot(c, 24, Team(i), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Marks the fourth team as knocked out. The cross comes after the dot, and its arms
            // reach about 25 units from the centre, just past the dot's edge at 24.
            if (i == 3) p.CrossMark(c, 30, Theme.Negative);
        }
        p.Pill(new RectF(318, 16, 100, 40), Theme.Positive);
        p.Text("+10", new Vec2(368, 36), 26, FontWeight.Bold, Theme.White);
    }

    private static void FiveSecond(Pen p)
    {
        var c = new Vec2(140, 115);
        p.Circle(c, 84, Theme.Primary);
        // Follows the disc's edge for 0.83 of a turn, ending at -90 + 298.8 = 208.8 degrees, so
        // part of the rim stays open like time already used.
        p.Ring(c, 84, 8, Theme.White, 0, 0.83f);
        p.Text("5", c, 92, FontWeight.Bold, Theme.White);
        for (var i = 0; i < 3; i++)
        {
            // Three answer rows at y = 42, 98 and 154. Circle and tick are placed from the right
            // edge, and the grey bar standing for text shrinks from 84 to 70 to 56.
            var r = new RectF(262, 42 + i * 56, 150, 42);
            p.Pill(r, Theme.Card);
            p.Circle(new Vec2(r.Right - 22, r.Y + 21), 13, Theme.Positive);
            p.Tick(new Vec2(r.Right - 22, r.Y + 21), 8, Theme.White);
            p.Rect(new RectF(r.X + 18, r.Y + 17, 84 - i * 14, 8), Theme.Disabled, 4);
        }
    }

    private static void Scoring(Pen p)
    {
        p.Pill(new RectF(40, 40, 150, 60), Theme.Positive);
        p.Text("+1", new Vec2(85, 70), 36, FontWeight.Bold, Theme.White);
        // Shares the pill with "+1", which is why that text sits left of the pill's middle. Face
        // and hands swap the usual colours to stand out on the green side of the scene's palette.
        p.Clock(new Vec2(150, 70), 22, 0.5f, Theme.White, Theme.Positive);
        p.Pill(new RectF(40, 130, 150, 60), Theme.Negative);
        p.Text("-1", new Vec2(115, 160), 36, FontWeight.Bold, Theme.White);
        for (var i = 0; i < 3; i++)
        {
            // Faults count from right to left: 1 at x = 380, 2 at 310 and 3 at 240. The third has
            // the full colour because it is the one that ends the turn.
            var c = new Vec2(380 - i * 70, 115);
            p.Circle(c, 28, i == 2 ? Theme.Negative : Theme.Lighten(Theme.Negative, 0.35f));
            p.Text((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), c, 28, FontWeight.Bold, Theme.White);
        }
        // Has to sit on the third fault's centre, 380 - 2 × 70 = 240, and be drawn after it.
        p.CrossMark(new Vec2(240, 115), 40, Theme.TextOnCard);
    }

    private static void Golden(Pen p)
    {
        var c = new Vec2(222, 104);
        p.Star(c, 78, 34, Theme.Golden);
        // A smaller, paler star over the first gives the golden one a bright core.
        p.Star(c, 40, 18, Theme.Lighten(Theme.Golden, 0.5f));
        p.Sparkle(new Vec2(110, 50), 14);
        p.Sparkle(new Vec2(334, 60), 18);
        p.Sparkle(new Vec2(350, 170), 10);
        p.TeamDot(new Vec2(150, 198), 22, Team(0), "1");
        p.TeamDot(new Vec2(294, 198), 22, Team(2), "3");
        // Placed midway between the two dots, (150 + 294) / 2 = 222, to show two teams level on
        // points.
        p.Text("=", new Vec2(222, 198), 36, FontWeight.Bold, Theme.TextOnCardSecondary);
    }

    /// <summary>Drawing calls in design units.</summary>
    private readonly struct Pen
    {
        private readonly DrawContext _dc;
        private readonly float _s;
        private readonly Vec2 _o;

        public Pen(DrawContext dc, RectF rect)
        {
            _dc = dc;
            // The smaller ratio keeps the proportions and fits the whole grid in. A rectangle of
            // 888 × 230 gives min(2, 1) = 1.
            _s = Math.Min(rect.W / DesignWidth, rect.H / DesignHeight);
            // Splits the spare room evenly: in that 888 wide rectangle the grid starts (888 - 444)
            // / 2 = 222 units in from the left.
            _o = new Vec2(rect.X + (rect.W - DesignWidth * _s) / 2, rect.Y + (rect.H - DesignHeight * _s) / 2);
        }

        private Vec2 P(Vec2 v) => new(_o.X + v.X * _s, _o.Y + v.Y * _s);
        /// <summary>
        /// Position gets offset and scale, size only scale. Radii, thicknesses and shadow offsets
        /// are lengths too, so callers multiply them by _s themselves.
        /// </summary>
        private RectF R(RectF r) => new(_o.X + r.X * _s, _o.Y + r.Y * _s, r.W * _s, r.H * _s);
        /// <summary>
        /// Each colour sent to the renderer goes through here, so the picture fades along with the
        /// context it is drawn in.
        /// </summary>
        private Rgba F(Rgba c) => _dc.Fade(c);

        public void Rect(RectF r, Rgba c, float radius = 0) => _dc.Renderer.FillRect(R(r), F(c), radius * _s);

        public void Pill(RectF r, Rgba c) => Rect(r, c, r.H / 2);

        public void Card(RectF r, float radius, Rgba? fill = null)
        {
            // The shadow has to come before the fill, or it would darken the card's face.
            _dc.Renderer.Shadow(R(r), radius * _s, F(Theme.ShadowColor.WithAlpha(0.18f)), 10 * _s, new Vec2(0, 4 * _s));
            Rect(r, fill ?? Theme.Card, radius);
        }

        public void Circle(Vec2 c, float r, Rgba col) => _dc.Renderer.FillCircle(P(c), r * _s, F(col));

        public void TeamDot(Vec2 c, float r, Rgba col, string label)
        {
            // The 3 unit drop is added after P has converted the centre, so it must be scaled by
            // hand.
            _dc.Renderer.FillCircle(P(c) + new Vec2(0, 3 * _s), r * _s, F(Theme.ShadowColor.WithAlpha(0.15f)));
            Circle(c, r, col);
            // Thickness is held at 1.5 or more, so the white rim does not vanish when the scale
            // drops below 0.5.
            _dc.Renderer.StrokeCircle(P(c), r * _s, F(Theme.White), Math.Max(1.5f, 3 * _s));
            // An empty label leaves a plain dot, which the sound scene uses for its word markers.
            if (label.Length > 0) Text(label, c, r * 1.1f, FontWeight.Bold, Theme.White);
        }

        /// <summary>Text centred on <paramref name="center"/>.</summary>
        public void Text(string visual, Vec2 center, float size, FontWeight weight, Rgba col)
        {
            // Width is measured at the scaled size, the same one used for drawing; measuring at
            // the design size would put the text off centre. The string is drawn as given, so
            // Persian has to be shaped by the caller.
            var s = size * _s;
            var w = _dc.Text.MeasureWidth(visual, s, weight);
            var h = _dc.Text.LineHeight(s);
            var c = P(center);
            _dc.Renderer.DrawText(visual, new Vec2(c.X - w / 2, c.Y - h / 2), s, weight, F(col));
        }

        public void Line(Vec2 a, Vec2 b, float t, Rgba col) => _dc.Renderer.Line(P(a), P(b), t * _s, F(col));

        /// <summary>
        /// Four points make two triangles; fewer than three draw nothing. Points must follow the
        /// outline, and each must be in plain view of the first, as in a convex shape.
        /// </summary>
        public void Polygon(Rgba col, params Vec2[] pts)
        {
            // A fan from the first point; the shapes used here are drawn so that the fan covers them.
            for (var i = 1; i + 1 < pts.Length; i++) _dc.Renderer.FillTriangle(P(pts[0]), P(pts[i]), P(pts[i + 1]), F(col));
        }

        public void Arc(Vec2 c, float radius, float t, Rgba col, float fromDeg, float toDeg)
        {
            // A fixed count whatever the sweep: 90 degrees gives steps of about 6.4, a full turn
            // about 25.7, so large full circles look more angular.
            const int steps = 14;
            Vec2 At(float deg)
            {
                // With y growing downwards, rising angles turn clockwise: 0 is right, 90 is down
                // and -90 is up.
                var a = deg * MathF.PI / 180;
                return new Vec2(c.X + radius * MathF.Cos(a), c.Y + radius * MathF.Sin(a));
            }
            for (var i = 0; i < steps; i++)
            {
                Line(At(fromDeg + (toDeg - fromDeg) * i / steps), At(fromDeg + (toDeg - fromDeg) * (i + 1) / steps), t, col);
                // A disc as wide as the stroke fills the notch where two straight pieces meet and
                // rounds the arc's start.
                Circle(At(fromDeg + (toDeg - fromDeg) * i / steps), t / 2, col);
            }
            // The loop places discs only at the start of each piece, so the far end needs its own.
            Circle(At(toDeg), t / 2, col);
        }

        /// <summary>A ring from the top, clockwise, over <paramref name="fraction"/> of the circle.</summary>
        public void Ring(Vec2 c, float radius, float t, Rgba col, float from, float fraction) =>
            Arc(c, radius, t, col, -90 + 360 * from, -90 + 360 * (from + fraction));

        public void Clock(Vec2 c, float r, float left, Rgba? face = null, Rgba? hand = null)
        {
            Circle(c, r, face ?? Theme.White);
            _dc.Renderer.StrokeCircle(P(c), r * _s, F(hand ?? Theme.TextOnCard), Math.Max(1.5f, r * 0.12f * _s));
            // Skipped at zero because Arc would still leave a dot at the top. The band lies
            // between 0.63 r and 0.81 r, clear of the hands, whose longest reach is 0.55 r.
            if (left > 0) Ring(c, r * 0.72f, r * 0.18f, Theme.Primary, 0, left);
            Line(c, new Vec2(c.X, c.Y - r * 0.55f), r * 0.1f, hand ?? Theme.TextOnCard);
            Line(c, new Vec2(c.X + r * 0.4f, c.Y), r * 0.1f, hand ?? Theme.TextOnCard);
        }

        public void CrossMark(Vec2 c, float r, Rgba col)
        {
            // Each stroke reaches 0.6 r along both axes, so r = 40 gives a cross spanning 48 units
            // between its end points.
            Line(new Vec2(c.X - r * 0.6f, c.Y - r * 0.6f), new Vec2(c.X + r * 0.6f, c.Y + r * 0.6f), r * 0.22f, col);
            Line(new Vec2(c.X - r * 0.6f, c.Y + r * 0.6f), new Vec2(c.X + r * 0.6f, c.Y - r * 0.6f), r * 0.22f, col);
        }

        public void Tick(Vec2 c, float r, Rgba col)
        {
            // Both strokes share the low point at (-0.15 r, +0.55 r) from the centre; move it in
            // both or the tick breaks apart.
            Line(new Vec2(c.X - r * 0.7f, c.Y), new Vec2(c.X - r * 0.15f, c.Y + r * 0.55f), r * 0.3f, col);
            Line(new Vec2(c.X - r * 0.15f, c.Y + r * 0.55f), new Vec2(c.X + r * 0.75f, c.Y - r * 0.6f), r * 0.3f, col);
        }

        /// <summary>
        /// Sizes are fixed: c is the centre of the note's head, and the stem rises 46 units from
        /// it.
        /// </summary>
        public void Note(Vec2 c, Rgba col)
        {
            Circle(c, 12, col);
            Line(new Vec2(c.X + 10, c.Y), new Vec2(c.X + 10, c.Y - 46), 5, col);
            Line(new Vec2(c.X + 10, c.Y - 46), new Vec2(c.X + 28, c.Y - 36), 5, col);
        }

        public void Star(Vec2 c, float outer, float inner, Rgba col)
        {
            var pts = new Vec2[10];
            for (var i = 0; i < 10; i++)
            {
                // Ten corners 36 degrees apart, starting straight up; even ones are tips at the
                // outer radius, odd ones notches at the inner.
                var a = -MathF.PI / 2 + i * MathF.PI / 5;
                var r = i % 2 == 0 ? outer : inner;
                pts[i] = new Vec2(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a));
            }
            // The fan starts at the centre, not at a tip as in Polygon, which would fill the
            // notches. The remainder joins corner 9 back to corner 0 to close the star.
            for (var i = 0; i < 10; i++) _dc.Renderer.FillTriangle(P(c), P(pts[i]), P(pts[(i + 1) % 10]), F(col));
        }

        /// <summary>
        /// Two thin diamonds crossed at c, each r long and 0.3 r wide to either side of the middle.
        /// </summary>
        public void Sparkle(Vec2 c, float r)
        {
            Polygon(Theme.Golden, new Vec2(c.X, c.Y - r), new Vec2(c.X + r * 0.3f, c.Y), new Vec2(c.X, c.Y + r), new Vec2(c.X - r * 0.3f, c.Y));
            Polygon(Theme.Golden, new Vec2(c.X - r, c.Y), new Vec2(c.X, c.Y - r * 0.3f), new Vec2(c.X + r, c.Y), new Vec2(c.X, c.Y + r * 0.3f));
        }
    }
}
