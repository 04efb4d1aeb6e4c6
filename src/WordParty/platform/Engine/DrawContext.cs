using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>What a widget has at hand while it draws: the renderer, text metrics, the game time and its own opacity.</summary>
public sealed class DrawContext
{
    internal DrawContext(IRenderer renderer, ITextMeasurer text, double time)
    {
        Renderer = renderer;
        Text = text;
        Time = time;
    }

    public IRenderer Renderer { get; }
    public ITextMeasurer Text { get; }
    /// <summary>Game time of the frame being drawn (for blinking carets and idle motion).</summary>
    public double Time { get; }
    /// <summary>The opacity of the widget being drawn, its ancestors' included.</summary>
    public float Opacity { get; internal set; } = 1;

    /// <summary>The colour with the current opacity applied.</summary>
    public Rgba Fade(Rgba c) => c with { A = (byte)Math.Clamp(MathF.Round(c.A * Opacity), 0, 255) };
}
