using System.Numerics;
using Raylib_cs;
using WordParty.Desktop.Images;
using WordParty.Desktop.Text;
using WordParty.Platform.Host;

namespace WordParty.Desktop;

/// <summary>
/// Draws the game's canvas-unit calls straight at the window's resolution: every coordinate, radius and font size
/// goes through the current transform (the letterbox, then the game's own pushes), so shapes and text are never
/// drawn small and stretched.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int RlTriangles = 4;

    private readonly FontLibrary _fonts;
    private readonly FontMetrics _metrics;
    private readonly Action<string> _log;
    private readonly Stack<ScreenRect> _clips = new();
    private readonly List<Texture2D> _textures = new();
    private Letterbox _box;
    private Affine _t;
    private float _lastScale = -1;

    public RaylibRenderer(FontLibrary fonts, FontMetrics metrics, Action<string> log)
    {
        _fonts = fonts; _metrics = metrics; _log = log;
    }

    /// <summary>canvas → window pixels: p × S + T.</summary>
    internal readonly record struct Affine(float S, float Tx, float Ty)
    {
        public Vector2 Apply(Vec2 p) => new(p.X * S + Tx, p.Y * S + Ty);
        public Rectangle Apply(RectF r) => new(r.X * S + Tx, r.Y * S + Ty, r.W * S, r.H * S);
    }

    private readonly record struct ScreenRect(int X, int Y, int W, int H);

    public RectF Viewport => _box.Viewport;

    /// <summary>Starts a frame for this window layout. Call before BeginDrawing; fonts of an old scale are freed here.</summary>
    public void BeginFrame(Letterbox box)
    {
        _box = box;
        if (!box.IsEmpty && Math.Abs(box.Scale - _lastScale) > 1e-4f)
        {
            if (_lastScale > 0) _fonts.ReleaseAll();
            _lastScale = box.Scale;
        }
        _t = new Affine(box.Scale, box.OffsetX, box.OffsetY);
        _clips.Clear();
    }

    /// <summary>Ends the frame inside the drawing; a push without its pop is an error in the game's drawing code.</summary>
    public void EndFrame()
    {
        var unbalanced = _clips.Count != 0;
        if (_clips.Count != 0) Raylib.EndScissorMode();
        _clips.Clear();
        if (unbalanced) throw new InvalidOperationException("A frame ended with a PushClip still open.");
    }

    /// <summary>Between frames, after EndDrawing: frees fonts beyond the bound.</summary>
    public void AfterFrame() => _fonts.Trim();

    private static Color C(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0)
    {
        if (color.A == 0 || rect.W <= 0 || rect.H <= 0) return;
        var r = _t.Apply(rect);
        FillRounded(r, Math.Min(cornerRadius * _t.S, Math.Min(r.Width, r.Height) / 2), color, null);
    }

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2 * radius / Math.Min(r.Width, r.Height), 0, 1);
    private static int Segments(float radiusPx) => Math.Clamp((int)MathF.Ceiling(radiusPx / 2.5f), 4, 32);

    private static Rectangle Inset(Rectangle r, float d)
    {
        var w = r.Width - 2 * d;
        var h = r.Height - 2 * d;
        var cx = r.X + r.Width / 2;
        var cy = r.Y + r.Height / 2;
        w = Math.Max(0, w); h = Math.Max(0, h);
        return new Rectangle(cx - w / 2, cy - h / 2, w, h);
    }

    /// <summary>
    /// A filled rounded rectangle with a one-pixel feathered edge: raylib's shapes have no anti-aliasing of their own,
    /// and multisampling is not there on every machine (a virtual display has none).
    /// With a texture the fill samples it across <paramref name="r"/>.
    /// </summary>
    private static void FillRounded(Rectangle r, float radius, Rgba color, Texture2D? texture)
    {
        var segs = Segments(radius + 0.5f);
        var inner = Outline(Inset(r, 0.5f), Math.Max(0, radius - 0.5f), segs);
        var outer = Outline(Inset(r, -0.5f), radius + 0.5f, segs);
        var clear = color with { A = 0 };
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        BeginTriangles(texture?.Id ?? Rlgl.GetTextureIdDefault());
        for (var i = 0; i < inner.Length; i++)
        {
            var j = (i + 1) % inner.Length;
            Tri(r, centre, color, inner[i], color, inner[j], color);
            Tri(r, inner[i], color, outer[i], clear, outer[j], clear);
            Tri(r, inner[i], color, outer[j], clear, inner[j], color);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A rounded ring between <paramref name="r"/> and its inset by <paramref name="t"/>, feathered on both edges.</summary>
    private static void StrokeRounded(Rectangle r, float radius, float t, Rgba color)
    {
        if (t < 1) { color = color.WithAlpha(color.A / 255f * t); t = 1; }
        var segs = Segments(radius + 0.5f);
        var o1 = Outline(Inset(r, -0.5f), radius + 0.5f, segs);
        var o2 = Outline(Inset(r, 0.5f), Math.Max(0, radius - 0.5f), segs);
        var i1 = Outline(Inset(r, t - 0.5f), Math.Max(0, radius - t + 0.5f), segs);
        var i2 = Outline(Inset(r, t + 0.5f), Math.Max(0, radius - t - 0.5f), segs);
        var clear = color with { A = 0 };
        BeginTriangles(Rlgl.GetTextureIdDefault());
        for (var i = 0; i < o1.Length; i++)
        {
            var j = (i + 1) % o1.Length;
            Band(r, o1, clear, o2, color, i, j);
            Band(r, o2, color, i1, color, i, j);
            Band(r, i1, color, i2, clear, i, j);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Band(Rectangle r, Vector2[] a, Rgba ca, Vector2[] b, Rgba cb, int i, int j)
        {
            Tri(r, a[i], ca, b[i], cb, b[j], cb);
            Tri(r, a[i], ca, b[j], cb, a[j], ca);
        }
    }

    /// <summary>The outline of a rounded rectangle, the same number of points for any size so outlines pair up.</summary>
    internal static Vector2[] Outline(Rectangle r, float radius, int segs)
    {
        radius = Math.Clamp(radius, 0, Math.Min(r.Width, r.Height) / 2);
        var points = new Vector2[4 * (segs + 1)];
        (float cx, float cy, float start)[] corners =
        {
            (r.X + r.Width - radius, r.Y + radius, -90f),          // top right
            (r.X + r.Width - radius, r.Y + r.Height - radius, 0f), // bottom right
            (r.X + radius, r.Y + r.Height - radius, 90f),          // bottom left
            (r.X + radius, r.Y + radius, 180f),                    // top left
        };
        var n = 0;
        foreach (var (cx, cy, start) in corners)
            for (var s = 0; s <= segs; s++)
            {
                var a = (start + 90f * s / segs) * MathF.PI / 180f;
                points[n++] = new(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
            }
        return points;
    }

    /// <summary>One triangle with colours and texture coordinates across <paramref name="r"/>, in the winding raylib's culling keeps.</summary>
    private static void Tri(Rectangle r, Vector2 a, Rgba ca, Vector2 b, Rgba cb, Vector2 c, Rgba cc)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) { (b, c) = (c, b); (cb, cc) = (cc, cb); }
        V(a, ca); V(b, cb); V(c, cc);
        void V(Vector2 p, Rgba col)
        {
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(r.Width > 0 ? (p.X - r.X) / r.Width : 0, r.Height > 0 ? (p.Y - r.Y) / r.Height : 0);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    public void FillVerticalGradient(RectF rect, Rgba top, Rgba bottom)
    {
        if (rect.W <= 0 || rect.H <= 0) return;
        var r = _t.Apply(rect);
        Vector2 tl = new(r.X, r.Y), tr = new(r.X + r.Width, r.Y), bl = new(r.X, r.Y + r.Height), br = new(r.X + r.Width, r.Y + r.Height);
        BeginPlainTriangles();
        Triangle(tl, top, bl, bottom, br, bottom);
        Triangle(tl, top, br, bottom, tr, top);
        Rlgl.End();
    }

    /// <summary>
    /// Starts triangles with a texture. rlgl's Begin gives a draw of a new mode the default texture, and its SetTexture
    /// opens a draw without setting its mode (a stale one is left there): only texture, mode, texture again
    /// leaves a draw that has both right, whatever came before.
    /// </summary>
    private static void BeginTriangles(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(textureId);
    }

    private static void BeginPlainTriangles()
    {
        BeginTriangles(Rlgl.GetTextureIdDefault());
        Rlgl.TexCoord2f(0, 0);
    }

    /// <summary>One coloured triangle in the order raylib's culling keeps (counter-clockwise on screen).</summary>
    private static void Triangle(Vector2 a, Rgba ca, Vector2 b, Rgba cb, Vector2 c, Rgba cc)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) { (b, c) = (c, b); (cb, cc) = (cc, cb); }
        V(a, ca); V(b, cb); V(c, cc);
        static void V(Vector2 p, Rgba col) { Rlgl.Color4ub(col.R, col.G, col.B, col.A); Rlgl.Vertex2f(p.X, p.Y); }
    }

    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0)
    {
        if (color.A == 0 || thickness <= 0 || rect.W <= 0 || rect.H <= 0) return;
        var r = _t.Apply(rect);
        // The border lies inside the rectangle, like a card's or a text field's.
        var t = Math.Min(thickness * _t.S, Math.Min(r.Width, r.Height) / 2);
        StrokeRounded(r, Math.Min(cornerRadius * _t.S, Math.Min(r.Width, r.Height) / 2), t, color);
    }

    public void Shadow(RectF rect, float cornerRadius, Rgba color, float blur, Vec2 offset)
    {
        if (color.A == 0) return;
        var r = _t.Apply(rect.Offset(offset.X, offset.Y));
        var blurPx = Math.Max(0, blur * _t.S);
        var radius = cornerRadius * _t.S;
        if (blurPx < 1)
        {
            Raylib.DrawRectangleRounded(r, Roundness(r, Math.Max(radius, 0.01f)), Segments(radius), C(color));
            return;
        }
        // Stacked translucent rounded rectangles from blur/2 inside to blur outside: their sum is the full alpha
        // in the middle and fades out past the edge, close to a Gaussian blur of the shape.
        var layers = Math.Clamp((int)MathF.Ceiling(blurPx / 1.5f), 4, 16);
        var alpha = color.A / 255f;
        var each = 1 - MathF.Pow(1 - alpha, 1f / layers);
        var layerColor = new Color(color.R, color.G, color.B, (byte)Math.Clamp(MathF.Round(each * 255), 1, 255));
        for (var i = 0; i < layers; i++)
        {
            var grow = blurPx * (1f - (i + 0.5f) / layers) - blurPx / 2f;
            var lr = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            if (lr.Width <= 0 || lr.Height <= 0) continue;
            var lradius = Math.Clamp(radius + grow, 0, Math.Min(lr.Width, lr.Height) / 2);
            if (lradius < 0.5f) Raylib.DrawRectangleRec(lr, layerColor);
            else Raylib.DrawRectangleRounded(lr, Roundness(lr, lradius), Segments(lradius), layerColor);
        }
    }

    public void FillCircle(Vec2 center, float radius, Rgba color)
    {
        if (color.A == 0 || radius <= 0) return;
        var c = _t.Apply(center);
        var rp = radius * _t.S;
        FillRounded(new Rectangle(c.X - rp, c.Y - rp, 2 * rp, 2 * rp), rp, color, null);
    }

    public void StrokeCircle(Vec2 center, float radius, Rgba color, float thickness)
    {
        if (color.A == 0 || radius <= 0 || thickness <= 0) return;
        var c = _t.Apply(center);
        var outer = (radius + thickness / 2) * _t.S;
        StrokeRounded(new Rectangle(c.X - outer, c.Y - outer, 2 * outer, 2 * outer), outer, Math.Min(thickness * _t.S, outer), color);
    }

    public void FillTriangle(Vec2 a, Vec2 b, Vec2 c, Rgba color)
    {
        if (color.A == 0) return;
        BeginPlainTriangles();
        Triangle(_t.Apply(a), color, _t.Apply(b), color, _t.Apply(c), color);
        Rlgl.End();
    }

    public void Line(Vec2 a, Vec2 b, float thickness, Rgba color)
    {
        if (color.A == 0 || thickness <= 0) return;
        Raylib.DrawLineEx(_t.Apply(a), _t.Apply(b), Math.Max(1, thickness * _t.S), C(color));
    }

    public void DrawText(string visualLine, Vec2 origin, float size, FontWeight weight, Rgba color)
    {
        if (string.IsNullOrEmpty(visualLine) || size <= 0 || color.A == 0) return;
        var info = _metrics.For(weight);
        var wantedPx = size * info.RaylibSizePerEm * _t.S;
        if (wantedPx < 1) return;
        var pixels = (int)MathF.Round(wantedPx);
        // Text at the window's own scale is baked at its exact size and placed on whole pixels: sharp.
        // Under a scale animation a nearby baked size is drawn scaled instead of baking one per frame.
        var atWindowScale = Math.Abs(_t.S - _box.Scale) < 1e-3f * _box.Scale;
        var font = atWindowScale ? _fonts.Exact(weight, pixels) : _fonts.Near(weight, pixels);
        var drawSize = atWindowScale ? font.BaseSize : wantedPx;
        var k = drawSize / font.BaseSize;
        var emPx = size * _t.S;

        var p = _t.Apply(origin);
        var y = atWindowScale ? MathF.Round(p.Y) : p.Y;
        var pen = p.X;
        var col = C(color);
        float prevX = float.NaN, prevAdvance = 0;
        var prevCodePoint = 0;
        foreach (var item in TextLayout.Items(visualLine, info))
        {
            if (item.Kind == TextLayout.Kind.Skip) continue;
            if (item.Kind == TextLayout.Kind.Mark)
            {
                // Centre the mark's ink over the glyph before it; a leading mark sits where the pen is.
                var glyph = Raylib.GetGlyphInfo(font, item.CodePoint);
                var rec = Raylib.GetGlyphAtlasRec(font, item.CodePoint);
                var baseX = float.IsNaN(prevX) ? pen : prevX;
                var x = baseX + (prevAdvance - rec.Width * k) / 2 - glyph.OffsetX * k;
                // Without the font's mark positioning a mark sits at one height for every letter: lift it clear of
                // a tall letter (lam, kaf, alef) or drop it below a deep one.
                var lift = 0f;
                if (prevCodePoint != 0)
                {
                    var baseGlyph = Raylib.GetGlyphInfo(font, prevCodePoint);
                    var baseRec = Raylib.GetGlyphAtlasRec(font, prevCodePoint);
                    float gap = 0.06f * emPx, markTop = glyph.OffsetY * k, markBottom = markTop + rec.Height * k;
                    float baseTop = baseGlyph.OffsetY * k, baseBottom = baseTop + baseRec.Height * k;
                    var baseline = info.Ascent / (float)(info.Ascent - info.Descent) * drawSize;
                    if (markBottom <= baseline && markBottom > baseTop - gap) lift = baseTop - gap - markBottom;
                    else if (markTop >= baseline && markTop < baseBottom + gap) lift = baseBottom + gap - markTop;
                }
                var my = y + lift;
                Raylib.DrawTextCodepoint(font, item.CodePoint, new Vector2(atWindowScale ? MathF.Round(x) : x, atWindowScale ? MathF.Round(my) : my), drawSize, col);
                continue;
            }
            var advance = info.AdvanceUnits(item.CodePoint) * emPx / info.UnitsPerEm;
            var gx = atWindowScale ? MathF.Round(pen) : pen;
            if (item.CodePoint != ' ')
                Raylib.DrawTextCodepoint(font, item.CodePoint, new Vector2(gx, y), drawSize, col);
            prevX = pen;
            prevAdvance = advance;
            prevCodePoint = item.CodePoint == ' ' ? 0 : item.CodePoint;
            pen += advance;
        }
    }

    public void DrawPicture(Picture picture, RectF dest, float cornerRadius, Rgba tint)
    {
        if (dest.W <= 0 || dest.H <= 0 || tint.A == 0) return;
        if (picture.HostData is not Texture2D texture)
        {
            if (picture.HostData is PictureFailed) return;
            // Decoded beside the frame loop; only a picture made elsewhere is decoded here, with the same limits.
            var pixels = picture.HostData as DecodedImage ?? RaylibImageDecoder.DecodePixels(picture.Encoded, out _, out _);
            if (pixels is null)
            {
                _log("Picture could not be decoded for drawing");
                picture.HostData = new PictureFailed();
                return;
            }
            texture = pixels.Upload();
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            picture.HostData = texture;
            _textures.Add(texture);
        }

        var r = _t.Apply(dest);
        FillRounded(r, Math.Clamp(cornerRadius * _t.S, 0, Math.Min(r.Width, r.Height) / 2), tint, texture);
    }

    private sealed class PictureFailed;

    public void PushClip(RectF rect)
    {
        var r = _t.Apply(rect);
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        if (_clips.TryPeek(out var outer))
        {
            x0 = Math.Max(x0, outer.X); y0 = Math.Max(y0, outer.Y);
            x1 = Math.Min(x1, outer.X + outer.W); y1 = Math.Min(y1, outer.Y + outer.H);
        }
        var clip = new ScreenRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Push(clip);
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
    }

    public void PopClip()
    {
        if (!_clips.TryPop(out _)) throw new InvalidOperationException("PopClip without a matching PushClip.");
        if (_clips.TryPeek(out var outer)) Raylib.BeginScissorMode(outer.X, outer.Y, outer.W, outer.H);
        else Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        _fonts.Dispose();
    }
}
