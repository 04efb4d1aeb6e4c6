using WordParty.Platform.Host;

namespace WordParty.Desktop;

/// <summary>
/// How the portrait canvas sits in a window: scaled to fit, centred, with the window's spare area
/// still part of the canvas coordinate space so the backdrop can fill it.
/// </summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        // A minimised window reports 0 × 0; keep a usable scale so nothing divides by zero.
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(1f, 0f, 0f, Math.Max(0, windowWidth), Math.Max(0, windowHeight));
        var scale = Math.Min(windowWidth / Canvas.Width, windowHeight / Canvas.Height);
        return new Letterbox(scale,
            (windowWidth - Canvas.Width * scale) / 2f,
            (windowHeight - Canvas.Height * scale) / 2f,
            windowWidth, windowHeight);
    }

    public bool IsEmpty => WindowWidth <= 0 || WindowHeight <= 0;

    /// <summary>The whole window in canvas units.</summary>
    public RectF Viewport => IsEmpty
        ? new RectF(0, 0, Canvas.Width, Canvas.Height)
        : new RectF(-OffsetX / Scale, -OffsetY / Scale, WindowWidth / Scale, WindowHeight / Scale);

    /// <summary>A window pixel position in canvas units, kept inside the window's area.</summary>
    public Vec2 ToCanvas(float windowX, float windowY)
    {
        var v = Viewport;
        var x = (windowX - OffsetX) / Scale;
        var y = (windowY - OffsetY) / Scale;
        return new Vec2(Math.Clamp(x, v.X, v.Right), Math.Clamp(y, v.Y, v.Bottom));
    }

    public Vec2 ToWindow(Vec2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);

    /// <summary>The size of the first window: the canvas's shape at about 90 % of the monitor's height.</summary>
    public static (int Width, int Height) FirstWindowSize(int monitorWidth, int monitorHeight)
    {
        // Under a virtual display or before a monitor is known the size can be 0: fall back to the canvas itself.
        if (monitorWidth <= 0 || monitorHeight <= 0) return ((int)Canvas.Width, (int)Canvas.Height);
        var height = (int)MathF.Round(monitorHeight * 0.9f);
        var width = (int)MathF.Round(height * Canvas.Width / Canvas.Height);
        if (width > monitorWidth * 0.95f)
        {
            width = (int)MathF.Round(monitorWidth * 0.95f);
            height = (int)MathF.Round(width * Canvas.Height / Canvas.Width);
        }
        return (Math.Max(width, 180), Math.Max(height, 320));
    }
}
