namespace WordParty.Platform.Host;

/// <summary>
/// What the game asks of a host to put one frame on screen. Every coordinate is in canvas units;
/// the host applies its own scale and offset. Calls arrive on the main thread, inside the draw phase only.
/// </summary>
public interface IRenderer
{
    /// <summary>The part of the canvas coordinate space that the window shows (wider or taller than the canvas when the window's shape differs).</summary>
    RectF Viewport { get; }

    /// <summary>
    /// Window pixels per canvas unit. Slow motion that should cost nothing while it has not moved a whole pixel (the
    /// backdrop's drift) snaps to it. 1 for a host that draws in canvas units.
    /// </summary>
    float PixelScale => 1;

    void FillRect(RectF rect, Rgba color, float cornerRadius = 0);
    void FillVerticalGradient(RectF rect, Rgba top, Rgba bottom);
    void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0);
    /// <summary>A soft drop shadow under a rounded rectangle.</summary>
    void Shadow(RectF rect, float cornerRadius, Rgba color, float blur, Vec2 offset);
    void FillCircle(Vec2 center, float radius, Rgba color);
    void StrokeCircle(Vec2 center, float radius, Rgba color, float thickness);
    void FillTriangle(Vec2 a, Vec2 b, Vec2 c, Rgba color);
    void Line(Vec2 a, Vec2 b, float thickness, Rgba color);

    /// <summary>
    /// Draws one line of text that is already in visual order (shaped, left to right, no line breaks).
    /// <paramref name="origin"/> is the top-left of the line box; the box is <see cref="ITextMeasurer.LineHeight"/> tall.
    /// Combining marks are placed over the glyph before them and do not advance.
    /// </summary>
    void DrawText(string visualLine, Vec2 origin, float size, FontWeight weight, Rgba color);

    /// <summary>Draws a decoded picture into <paramref name="dest"/> (the caller has fitted it), clipped to rounded corners.</summary>
    void DrawPicture(Picture picture, RectF dest, float cornerRadius, Rgba tint);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>; clips nest by intersection.</summary>
    void PushClip(RectF rect);
    void PopClip();

}

/// <summary>Text metrics in canvas units, for layout. The host's metrics follow its loaded font; the headless one is an approximation.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of visual-order text.</summary>
    float MeasureWidth(string visualLine, float size, FontWeight weight);
    /// <summary>Height of one line box at that size.</summary>
    float LineHeight(float size);

    /// <summary>
    /// Whether a logical code point shows as itself once shaped and drawn (a zero-width or format character, drawn as
    /// nothing, counts). Text fields take only these, so what the players store is what they see; a code point the host
    /// cannot draw would show only as its fallback mark.
    /// </summary>
    bool CanDraw(int codePoint) => true;
}
