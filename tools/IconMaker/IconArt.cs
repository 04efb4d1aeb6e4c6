namespace WordParty.IconMaker;

/// <summary>
/// The game's icon, drawn from shapes in the game's palette: the backdrop's purple gradient on a rounded tile, a white
/// speech bubble (the words) holding three dots in team colours (the teams), and a golden sparkle. Every shape is a
/// signed distance in units of the tile's side, so each size is drawn crisp instead of scaled from a bigger one.
/// </summary>
public static class IconArt
{
    /// <summary>Sizes of the PNG set the window uses and the Linux package ships.</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>Sizes inside the Windows icon.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>The tile's margin for Windows and Linux; macOS icons keep a wider one of their own.</summary>
    public const double Inset = 0.03;
    public const double MacInset = 100.0 / 1024;

    private static readonly Rgb Top = Rgb.Hex(0x3B2A8C), Bottom = Rgb.Hex(0x1E1B4B);
    private static readonly Rgb Violet = Rgb.Hex(0x7C5CFF), Blue = Rgb.Hex(0x36A3FF);
    private static readonly Rgb Card = Rgb.Hex(0xFFFFFF), Shadow = Rgb.Hex(0x000000);
    private static readonly Rgb Gold = Rgb.Hex(0xFFC83D);
    private static readonly Rgb[] Teams = [Rgb.Hex(0xFF5D8F), Rgb.Hex(0x2EC4B6), Rgb.Hex(0xFFB020)];

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/>, straight (not premultiplied) RGBA rows.</summary>
    public static byte[] Render(int size, double inset = Inset)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        var px = 1.0 / size;
        // The small sizes drop the sparkle and fatten the dots: three dots still read at 16 pixels, a star does not.
        var small = size < 32;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var p = new V((x + 0.5) * px, (y + 0.5) * px);
                var c = new Paint();

                var tileHalf = 0.5 - inset;
                var tile = Sdf.RoundBox(p - new V(0.5, 0.5), new V(tileHalf, tileHalf), tileHalf * 0.42);
                var tileCover = Cover(tile, px);
                if (tileCover <= 0) continue;
                var t = Math.Clamp((p.Y - inset) / (1 - 2 * inset), 0, 1);
                c.Over(Rgb.Mix(Top, Bottom, t), tileCover);
                // The backdrop's soft shapes, kept inside the tile.
                c.Over(Violet, 0.30 * tileCover * Cover(Sdf.Circle(p - new V(0.80, 0.16), 0.24), px));
                c.Over(Blue, 0.16 * tileCover * Cover(Sdf.Circle(p - new V(0.14, 0.92), 0.22), px));

                var bubble = Bubble(p, inset);
                var shadow = Bubble(p - new V(0, 0.022), inset);
                c.Over(Shadow, 0.28 * tileCover * Soft(shadow, 0.05));
                c.Over(Card, Cover(bubble, px));

                var scale = 1 - 2 * inset;
                var dotR = (small ? 0.085 : 0.068) * scale;
                for (var i = 0; i < Teams.Length; i++)
                {
                    var centre = Place(new V(0.5 + (i - 1) * (small ? 0.205 : 0.17), 0.44), inset);
                    c.Over(Teams[i], Cover(Sdf.Circle(p - centre, dotR), px));
                }
                if (!small)
                {
                    var star = Place(new V(0.79, 0.215), inset);
                    var d = Math.Min(Sdf.Rhombus(p - star, new V(0.035 * scale, 0.125 * scale)),
                        Sdf.Rhombus(p - star, new V(0.125 * scale, 0.035 * scale)));
                    c.Over(Gold, Cover(d, px));
                }

                var o = (y * size + x) * 4;
                c.Write(pixels.AsSpan(o, 4));
            }
        return pixels;
    }

    /// <summary>A point of the design (drawn for a full tile) placed in a tile with the given margin.</summary>
    private static V Place(V design, double inset) => new V(0.5, 0.5) + (design - new V(0.5, 0.5)) * (1 - 2 * inset);

    private static double Bubble(V p, double inset)
    {
        var s = 1 - 2 * inset;
        var q = new V(0.5, 0.5) + (p - new V(0.5, 0.5)) / s;
        var body = Sdf.RoundBox(q - new V(0.5, 0.44), new V(0.33, 0.21), 0.13);
        var tail = Sdf.Triangle(q, new V(0.31, 0.58), new V(0.47, 0.58), new V(0.25, 0.80));
        return Sdf.SmoothUnion(body, tail, 0.04) * s;
    }

    /// <summary>How much of a pixel of side <paramref name="px"/> a shape covers, from its distance at the centre.</summary>
    private static double Cover(double distance, double px) => Math.Clamp(0.5 - distance / px, 0, 1);

    /// <summary>A blurred edge <paramref name="blur"/> wide: the shadow's falloff.</summary>
    private static double Soft(double distance, double blur)
    {
        var t = Math.Clamp(0.5 - distance / blur, 0, 1);
        return t * t * (3 - 2 * t);
    }

    internal readonly record struct V(double X, double Y)
    {
        public static V operator +(V a, V b) => new(a.X + b.X, a.Y + b.Y);
        public static V operator -(V a, V b) => new(a.X - b.X, a.Y - b.Y);
        public static V operator *(V a, double k) => new(a.X * k, a.Y * k);
        public static V operator /(V a, double k) => new(a.X / k, a.Y / k);
        public double Dot(V b) => X * b.X + Y * b.Y;
        public double Length => Math.Sqrt(X * X + Y * Y);
        public V Abs() => new(Math.Abs(X), Math.Abs(Y));
    }

    internal readonly record struct Rgb(double R, double G, double B)
    {
        public static Rgb Hex(int v) => new((v >> 16 & 0xFF) / 255.0, (v >> 8 & 0xFF) / 255.0, (v & 0xFF) / 255.0);
        public static Rgb Mix(Rgb a, Rgb b, double t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }

    /// <summary>A premultiplied colour that layers are put over, back to front.</summary>
    private struct Paint
    {
        private double _r, _g, _b, _a;

        public void Over(Rgb c, double alpha)
        {
            if (alpha <= 0) return;
            _r = c.R * alpha + _r * (1 - alpha);
            _g = c.G * alpha + _g * (1 - alpha);
            _b = c.B * alpha + _b * (1 - alpha);
            _a = alpha + _a * (1 - alpha);
        }

        public readonly void Write(Span<byte> rgba)
        {
            static byte B(double v) => (byte)Math.Clamp(Math.Round(v * 255), 0, 255);
            rgba[3] = B(_a);
            if (rgba[3] == 0) return;
            rgba[0] = B(_r / _a);
            rgba[1] = B(_g / _a);
            rgba[2] = B(_b / _a);
        }
    }

    /// <summary>Signed distances: negative inside, in the units of the point.</summary>
    internal static class Sdf
    {
        public static double Circle(V p, double r) => p.Length - r;

        public static double RoundBox(V p, V half, double r)
        {
            var q = p.Abs() - half + new V(r, r);
            return new V(Math.Max(q.X, 0), Math.Max(q.Y, 0)).Length + Math.Min(Math.Max(q.X, q.Y), 0) - r;
        }

        public static double Rhombus(V p, V b)
        {
            p = p.Abs();
            var h = Math.Clamp(((b.X - 2 * p.X) * b.X - (b.Y - 2 * p.Y) * b.Y) / b.Dot(b), -1, 1);
            var d = (p - new V(0.5 * b.X * (1 - h), 0.5 * b.Y * (1 + h))).Length;
            return d * Math.Sign(p.X * b.Y + p.Y * b.X - b.X * b.Y);
        }

        public static double Triangle(V p, V p0, V p1, V p2)
        {
            V e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
            V v0 = p - p0, v1 = p - p1, v2 = p - p2;
            var pq0 = v0 - e0 * Math.Clamp(v0.Dot(e0) / e0.Dot(e0), 0, 1);
            var pq1 = v1 - e1 * Math.Clamp(v1.Dot(e1) / e1.Dot(e1), 0, 1);
            var pq2 = v2 - e2 * Math.Clamp(v2.Dot(e2) / e2.Dot(e2), 0, 1);
            var s = Math.Sign(e0.X * e2.Y - e0.Y * e2.X);
            var d = Math.Min(Math.Min(pq0.Dot(pq0), pq1.Dot(pq1)), pq2.Dot(pq2));
            var side = Math.Min(Math.Min(s * (v0.X * e0.Y - v0.Y * e0.X), s * (v1.X * e1.Y - v1.Y * e1.X)), s * (v2.X * e2.Y - v2.Y * e2.X));
            return -Math.Sqrt(d) * Math.Sign(side);
        }

        public static double SmoothUnion(double a, double b, double k)
        {
            var h = Math.Clamp(0.5 + 0.5 * (b - a) / k, 0, 1);
            return b + (a - b) * h - k * h * (1 - h);
        }
    }
}
