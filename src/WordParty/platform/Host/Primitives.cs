/*
 * Supplies the small immutable values that drawing and input positions are expressed in, so every
 * operation returns a new value and leaves its operands unchanged.
 */
namespace WordParty.Platform.Host;

/// <summary>The portrait logical canvas every screen is laid out on, in canvas units.</summary>
public static class Canvas
{
    public const float Width = 540f;
    public const float Height = 960f;
}

/// <summary>A colour with straight (not premultiplied) alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; throws <see cref="FormatException"/> on anything else.</summary>
    public static Rgba Hex(string hex)
    {
        // The '#' is optional, and the length check counts digits only.
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8)
            throw new FormatException($"Not a colour: '{hex}'");
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Rgba(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    /// <summary>
    /// Replaces the current alpha rather than multiplying it: 0.5 gives 128, and values outside
    /// 0..1 clamp.
    /// </summary>
    public Rgba WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255) };

    /// <summary>Channel-wise linear mix; t is clamped to 0..1.</summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The byte difference is computed as int, so a falling channel goes negative without
        // wrapping: 200 to 100 at 0.25 gives 175.
        byte M(byte x, byte y) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new Rgba(M(a.R, b.R), M(a.G, b.G), M(a.B, b.B), M(a.A, b.A));
    }

    /// <summary>
    /// Always writes alpha, in a form Hex reads back.
    /// </summary>
    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}

public readonly record struct Vec2(float X, float Y)
{
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.X * s, a.Y * s);
}

public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vec2 Center => new(X + W / 2, Y + H / 2);
    /// <summary>
    /// Right and bottom edges are excluded, so a point on the edge two adjacent rectangles share
    /// hits only one.
    /// </summary>
    public bool Contains(Vec2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    /// <summary>
    /// Moves each side by d, keeping the centre: width 10 with d 3 becomes 16; negative d shrinks.
    /// </summary>
    public RectF Inflate(float d) => new(X - d, Y - d, W + 2 * d, H + 2 * d);
    public RectF Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);
}

public enum FontWeight { Regular, Bold }
