using System.Numerics;
using Raylib_cs;

namespace WordParty.Desktop.Drawing;

internal enum DrawOp : byte
{
    /// <summary>A feathered rounded rectangle (a circle is one); with a picture in <see cref="DrawCommand.Ref"/>, textured by it.</summary>
    Rounded,
    /// <summary>A feathered rounded ring inside <see cref="DrawCommand.Rect"/>, <see cref="DrawCommand.B"/> thick.</summary>
    Stroke,
    Gradient,
    /// <summary>A soft shadow of a rounded rectangle (<see cref="DrawCommand.Rect"/> already moved by its offset).</summary>
    Shadow,
    Triangle,
    Line,
    Text,
    /// <summary>Limits what follows to <see cref="DrawCommand.Rect"/> (whole pixels, the enclosing clip applied).</summary>
    PushClip,
    PopClip,
}

/// <summary>A rectangle of whole window pixels.</summary>
internal readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;
    public bool IsEmpty => W <= 0 || H <= 0;
    public long Area => IsEmpty ? 0 : (long)W * H;

    /// <summary>The pixels a rectangle of window coordinates touches, grown by <paramref name="margin"/>.</summary>
    public static PixelRect Around(Rectangle r, int margin = 0)
    {
        var x0 = (int)MathF.Floor(r.X) - margin;
        var y0 = (int)MathF.Floor(r.Y) - margin;
        var x1 = (int)MathF.Ceiling(r.X + r.Width) + margin;
        var y1 = (int)MathF.Ceiling(r.Y + r.Height) + margin;
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y), x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y), x1 = Math.Max(Right, o.Right), y1 = Math.Max(Bottom, o.Bottom);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public bool Overlaps(PixelRect o, int slack = 0) =>
        !IsEmpty && !o.IsEmpty && X - slack < o.Right && o.X - slack < Right && Y - slack < o.Bottom && o.Y - slack < Bottom;
}

/// <summary>
/// One drawing call of a frame, in window pixels with every transform applied, as the renderer replays it. Two frames
/// whose commands are equal draw the same pixels; <see cref="Bounds"/> holds every pixel a command can change.
/// </summary>
internal struct DrawCommand : IEquatable<DrawCommand>
{
    public DrawOp Op;
    /// <summary>Text: drawn at the window's own scale, on whole pixels.</summary>
    public bool Flag;
    public Rectangle Rect;
    public float A, B, C;
    public Vector2 P0, P1, P2;
    public Color Color, Color2;
    /// <summary>A text's font, a picture: compared by reference.</summary>
    public object? Ref;
    public string? Text;
    public PixelRect Bounds;

    public readonly bool Equals(DrawCommand o) =>
        Op == o.Op && Flag == o.Flag && ReferenceEquals(Ref, o.Ref)
        && Rect.X == o.Rect.X && Rect.Y == o.Rect.Y && Rect.Width == o.Rect.Width && Rect.Height == o.Rect.Height
        && A == o.A && B == o.B && C == o.C && P0 == o.P0 && P1 == o.P1 && P2 == o.P2
        && Same(Color, o.Color) && Same(Color2, o.Color2) && string.Equals(Text, o.Text, StringComparison.Ordinal);

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    public override readonly bool Equals(object? obj) => obj is DrawCommand c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(Op, Rect.X, Rect.Y, P0, Text);
}
