using System.Numerics;
using Raylib_cs;
using WordParty.Desktop.Drawing;
using WordParty.Desktop.Images;
using WordParty.Desktop.Text;
using WordParty.Platform.Host;

namespace WordParty.Desktop;

/// <summary>
/// Draws the game's canvas-unit calls at the window's resolution: every coordinate, radius and font size goes through
/// the current transform (the letterbox, then the game's own pushes), so shapes and text are never drawn small and
/// stretched.
/// <para>
/// A frame is kept, not thrown away. The game's calls are recorded as <see cref="DrawCommand"/>s; the frame is drawn
/// into a texture the size of the window, and only where its commands differ from the last frame's
/// (<see cref="Damage"/>) is it drawn again, clipped to those places. A frame where nothing moved costs the comparison
/// and one copy of the texture to the window. Software GL (llvmpipe) pays for every pixel it fills; the backdrop, the
/// cards and their shadows are no longer filled sixty times a second. A new window size, a new font scale or a lost
/// texture draws the whole frame again.
/// </para>
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int RlTriangles = 4;

    private static readonly Color Backstop = new(0x1E, 0x1B, 0x4B, 255);

    private readonly FontLibrary _fonts;
    private readonly FontMetrics _metrics;
    private readonly Action<string> _log;
    private readonly Buffer<PixelRect> _clips = new();
    private readonly Buffer<PixelRect> _replayClips = new();
    private readonly List<Picture> _decoded = new();
    private readonly HashSet<GlyphFont> _fontsThisFrame = new();
    private readonly List<Picture> _picturesThisFrame = new();
    private Buffer<DrawCommand> _commands = new(512);
    private Buffer<DrawCommand> _shown = new(512);
    private Letterbox _box;
    private Affine _t;
    private float _lastScale = -1;
    private readonly Layer _under = new(), _frame = new();
    private readonly Buffer<DrawCommand> _underCommands = new(512);
    private readonly SplitChooser _split = new();
    private bool _valid, _layered, _direct;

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

    public RectF Viewport => _box.Viewport;
    public float PixelScale => _box.IsEmpty ? 1 : _box.Scale;

    /// <summary>How the last frame was drawn: the rectangles redrawn (none when nothing changed).</summary>
    internal Buffer<PixelRect> LastRedrawn { get; private set; } = new();

    /// <summary>Starts recording a frame for this window layout. Fonts of an old scale are freed here, between frames.</summary>
    public void BeginFrame(Letterbox box)
    {
        _box = box;
        if (!box.IsEmpty && Math.Abs(box.Scale - _lastScale) > 1e-4f)
        {
            if (_lastScale > 0) _fonts.ReleaseAll();
            _lastScale = box.Scale;
            _valid = false;
        }
        _t = new Affine(box.Scale, box.OffsetX, box.OffsetY);
        _clips.Clear();
        (_shown, _commands) = (_commands, _shown);
        _commands.Clear();
        _fontsThisFrame.Clear();
        _picturesThisFrame.Clear();
    }

    /// <summary>Ends the recording; a push without its pop is an error in the game's drawing code.</summary>
    public void EndFrame()
    {
        var unbalanced = _clips.Count != 0;
        while (_clips.Count > 0) Pop();
        if (unbalanced) throw new InvalidOperationException("A frame ended with a PushClip still open.");
    }

    /// <summary>
    /// Brings the kept frame up to date with what was recorded: bakes the glyphs and pictures it needs, then redraws the
    /// places that changed. Call after <see cref="EndFrame"/> and before raylib's BeginDrawing.
    /// <para>
    /// The frame is kept in two layers. The underlay holds the commands below the ones that change from frame to frame
    /// (the backdrop, a card, its shadow); the frame is the underlay with the rest drawn over it. Where only the upper
    /// commands changed (balloons bobbing on a card, a caret blinking), that place is copied from the underlay and only
    /// the upper commands are drawn again: the backdrop and the shadows under them are not.
    /// </para>
    /// </summary>
    public void Render()
    {
        if (_box.IsEmpty) return;
        foreach (var font in _fontsThisFrame) font.Bake();
        foreach (var picture in _picturesThisFrame) TextureOf(picture);
        // The very first frame goes straight to the window: its layers would cost the start-up their own shader
        // variants (software GL compiles one per kind of target) before anything is on screen.
        _direct = !_layered;
        _layered = true;
        if (_direct) return;

        var window = new PixelRect(0, 0, _box.WindowWidth, _box.WindowHeight);
        if (!_under.Fit(window) | !_frame.Fit(window)) _valid = false;
        if (!_under.Ready || !_frame.Ready)
        {
            // No texture to keep the frame in (a driver without framebuffer objects): every frame is drawn whole.
            _direct = true;
            return;
        }

        var now = _commands.AsSpan();
        Buffer<PixelRect> frameRedraw;
        if (_valid)
        {
            frameRedraw = Damage.Between(_shown.AsSpan(), now, window, out var firstChange);
            _split.Saw(firstChange, now.Length);
        }
        else frameRedraw = Damage.Whole(window);
        var split = _split.At(now);

        var underRedraw = _valid ? Damage.Between(_underCommands.AsSpan(), now[..split], window, out _) : Damage.Whole(window);
        LastRedrawn = frameRedraw;
        LastSplit = split;
        if (underRedraw.Count > 0)
        {
            Raylib.BeginTextureMode(_under.Target);
            foreach (var area in underRedraw.AsSpan())
            {
                Scissor(area, _under.Height);
                Raylib.ClearBackground(Backstop);
                Replay(area, 0, split, _under.Height);
            }
            Raylib.EndTextureMode();
            _underCommands.Clear();
            _underCommands.AddRange(now[..split]);
        }
        if (frameRedraw.Count > 0)
        {
            Raylib.BeginTextureMode(_frame.Target);
            foreach (var area in frameRedraw.AsSpan())
            {
                Copy(_under, area);
                Replay(area, split, now.Length, _frame.Height);
            }
            Raylib.EndTextureMode();
        }
        _valid = true;
    }

    /// <summary>Where the last frame split into underlay and upper commands.</summary>
    internal int LastSplit { get; private set; }


    /// <summary>Puts the kept frame on the window; inside raylib's BeginDrawing.</summary>
    public void Present()
    {
        if (_direct && !_box.IsEmpty)
        {
            Raylib.ClearBackground(Backstop);
            Replay(new PixelRect(0, 0, _box.WindowWidth, _box.WindowHeight), 0, _commands.Count, _box.WindowHeight);
            return;
        }
        if (_box.IsEmpty || !_frame.Ready)
        {
            Raylib.ClearBackground(Backstop);
            return;
        }
        Copy(_frame, new PixelRect(0, 0, _frame.Width, _frame.Height));
    }

    /// <summary>
    /// Copies a rectangle of a layer onto the target being drawn (the other layer, or the window) at the same place,
    /// pixel for pixel: its texture drawn one texel to one pixel with blending off, so the layer's pixels, alpha
    /// included, replace what was there. Whatever was batched is drawn first and scissoring ends; the batch is empty after.
    /// <para>
    /// A draw with raylib's own shader rather than glBlitFramebuffer: software GL (Mesa) does a blit between the layer's
    /// format and the window's with its blitter, which changes shaders and streams its vertices and the game's shader
    /// constants through a 1 MiB upload buffer; at sixty copies a second that buffer fills in about two minutes, and the
    /// driver then holds a second one for good. This draw leaves the shader as it is and uploads nothing.
    /// </para>
    /// </summary>
    private static void Copy(Layer from, PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableColorBlend();
        // The texture's rows run from the bottom: the rectangle's rows begin at Height - Bottom, drawn flipped.
        Raylib.DrawTextureRec(from.Target.Texture, new Rectangle(r.X, from.Height - r.Bottom, r.W, -r.H), new Vector2(r.X, r.Y), Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A window-sized texture the frame is kept in.</summary>
    private sealed class Layer
    {
        public RenderTexture2D Target;
        public bool Ready;
        public int Width => Target.Texture.Width;
        public int Height => Target.Texture.Height;

        /// <summary>Makes the texture the window's size; false when it had to be made anew (its pixels are gone).</summary>
        public bool Fit(PixelRect window)
        {
            if (Ready && Width == window.W && Height == window.H) return true;
            if (!Ready && _failed == (window.W, window.H)) return false; // not asked again at every frame
            Unload();
            Ready = Load(window.W, window.H, out Target);
            _failed = Ready ? (0, 0) : (window.W, window.H);
            return false;
        }

        // A colour texture in a framebuffer of its own, without the depth buffer raylib's LoadRenderTexture adds: the
        // frame is flat, nothing tests depth, and software GL would keep (and clear with every redrawn place) a
        // window-sized depth buffer per layer for nothing, 4 bytes a pixel.
        private static bool Load(int width, int height, out RenderTexture2D target)
        {
            target = default;
            var framebuffer = Rlgl.LoadFramebuffer();
            if (framebuffer == 0) return false;
            var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (texture == 0)
            {
                Rlgl.UnloadFramebuffer(framebuffer);
                return false;
            }
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(framebuffer))
            {
                Rlgl.UnloadTexture(texture);
                Rlgl.UnloadFramebuffer(framebuffer);
                return false;
            }
            Rlgl.DisableFramebuffer();
            target = new RenderTexture2D
            {
                Id = framebuffer,
                Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
            return true;
        }

        private (int, int) _failed;

        public void Unload()
        {
            if (Ready)
            {
                Rlgl.UnloadTexture(Target.Texture.Id);
                Rlgl.UnloadFramebuffer(Target.Id);
            }
            Ready = false;
        }
    }

    /// <summary>Between frames, after EndDrawing: frees fonts beyond the bound.</summary>
    public void AfterFrame() => _fonts.Trim();

    /// <summary>The next frame is drawn whole (a texture it shows was replaced, say).</summary>
    public void Invalidate() => _valid = false;

    // ----- recording -----

    private static Color C(Rgba c) => new(c.R, c.G, c.B, c.A);

    private void Add(DrawCommand c, Rectangle inkBounds, int margin = 2)
    {
        c.Bounds = PixelRect.Around(inkBounds, margin);
        if (_clips.TryPeek(out var clip)) c.Bounds = c.Bounds.Intersect(clip);
        if (c.Bounds.IsEmpty) return;
        _commands.Add(c);
    }

    private static Rectangle Grow(Rectangle r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);

    private static Rectangle Box(params Vector2[] points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0)
    {
        if (color.A == 0 || rect.W <= 0 || rect.H <= 0) return;
        var r = _t.Apply(rect);
        var radius = Math.Min(cornerRadius * _t.S, Math.Min(r.Width, r.Height) / 2);
        Add(new DrawCommand { Op = DrawOp.Rounded, Rect = r, A = radius, Color = C(color) }, r);
    }

    public void FillVerticalGradient(RectF rect, Rgba top, Rgba bottom)
    {
        if (rect.W <= 0 || rect.H <= 0) return;
        var r = _t.Apply(rect);
        Add(new DrawCommand { Op = DrawOp.Gradient, Rect = r, Color = C(top), Color2 = C(bottom) }, r);
    }

    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0)
    {
        if (color.A == 0 || thickness <= 0 || rect.W <= 0 || rect.H <= 0) return;
        var r = _t.Apply(rect);
        // The border lies inside the rectangle, like a card's or a text field's.
        var t = Math.Min(thickness * _t.S, Math.Min(r.Width, r.Height) / 2);
        var radius = Math.Min(cornerRadius * _t.S, Math.Min(r.Width, r.Height) / 2);
        Add(new DrawCommand { Op = DrawOp.Stroke, Rect = r, A = radius, B = t, Color = C(color) }, r);
    }

    public void Shadow(RectF rect, float cornerRadius, Rgba color, float blur, Vec2 offset)
    {
        if (color.A == 0) return;
        var r = _t.Apply(rect.Offset(offset.X, offset.Y));
        var blurPx = Math.Max(0, blur * _t.S);
        Add(new DrawCommand { Op = DrawOp.Shadow, Rect = r, A = cornerRadius * _t.S, B = blurPx, Color = C(color) }, Grow(r, blurPx));
    }

    public void FillCircle(Vec2 center, float radius, Rgba color)
    {
        if (color.A == 0 || radius <= 0) return;
        var c = _t.Apply(center);
        var rp = radius * _t.S;
        var r = new Rectangle(c.X - rp, c.Y - rp, 2 * rp, 2 * rp);
        Add(new DrawCommand { Op = DrawOp.Rounded, Rect = r, A = rp, Color = C(color) }, r);
    }

    public void StrokeCircle(Vec2 center, float radius, Rgba color, float thickness)
    {
        if (color.A == 0 || radius <= 0 || thickness <= 0) return;
        var c = _t.Apply(center);
        var outer = (radius + thickness / 2) * _t.S;
        var r = new Rectangle(c.X - outer, c.Y - outer, 2 * outer, 2 * outer);
        Add(new DrawCommand { Op = DrawOp.Stroke, Rect = r, A = outer, B = Math.Min(thickness * _t.S, outer), Color = C(color) }, r);
    }

    public void FillTriangle(Vec2 a, Vec2 b, Vec2 c, Rgba color)
    {
        if (color.A == 0) return;
        Vector2 pa = _t.Apply(a), pb = _t.Apply(b), pc = _t.Apply(c);
        Add(new DrawCommand { Op = DrawOp.Triangle, P0 = pa, P1 = pb, P2 = pc, Color = C(color) }, Box(pa, pb, pc),
            margin: 2 + (int)MathF.Ceiling(Feather.TipReach(pa, pb, pc)));
    }

    public void Line(Vec2 a, Vec2 b, float thickness, Rgba color)
    {
        if (color.A == 0 || thickness <= 0) return;
        Vector2 pa = _t.Apply(a), pb = _t.Apply(b);
        var t = Math.Max(1, thickness * _t.S);
        Add(new DrawCommand { Op = DrawOp.Line, P0 = pa, P1 = pb, A = t, Color = C(color) }, Grow(Box(pa, pb), t / 2 + 1));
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
        font.Want(visualLine);
        _fontsThisFrame.Add(font);
        var emPx = size * _t.S;
        var p = _t.Apply(origin);
        // Ink can reach past the advances and the line box (a final yeh's tail, a lifted mark): half an em each way.
        var width = TextLayout.Width(visualLine, info, emPx);
        var ink = new Rectangle(p.X - emPx / 2, p.Y - emPx / 2, width + emPx, wantedPx + emPx);
        Add(new DrawCommand
        {
            Op = DrawOp.Text, Flag = atWindowScale, Text = visualLine, Ref = font, P0 = p, A = emPx,
            B = atWindowScale ? font.Pixels : wantedPx, Color = C(color),
        }, ink);
    }

    public void DrawPicture(Picture picture, RectF dest, float cornerRadius, Rgba tint)
    {
        if (dest.W <= 0 || dest.H <= 0 || tint.A == 0 || picture.HostData is PictureFailed) return;
        var r = _t.Apply(dest);
        _picturesThisFrame.Add(picture);
        Add(new DrawCommand
        {
            Op = DrawOp.Rounded, Rect = r, A = Math.Clamp(cornerRadius * _t.S, 0, Math.Min(r.Width, r.Height) / 2), Color = C(tint), Ref = picture,
        }, r);
    }

    private sealed class PictureFailed;

    public void PushClip(RectF rect)
    {
        var r = _t.Apply(rect);
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        var clip = new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (_clips.TryPeek(out var outer)) clip = clip.Intersect(outer);
        _clips.Push(clip);
        _commands.Add(new DrawCommand { Op = DrawOp.PushClip, Rect = new Rectangle(clip.X, clip.Y, clip.W, clip.H), Bounds = clip });
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        Pop();
    }

    private void Pop()
    {
        _clips.Pop();
        _commands.Add(new DrawCommand { Op = DrawOp.PopClip });
    }

    // ----- replaying -----

    /// <summary>
    /// Draws the commands from <paramref name="from"/> to <paramref name="to"/> that touch <paramref name="area"/>,
    /// clipped to it and to the clips open at <paramref name="from"/>, into the layer being drawn.
    /// </summary>
    private void Replay(PixelRect area, int from, int to, int targetHeight)
    {
        var commands = _commands.AsSpan();
        _replayClips.Clear();
        for (var i = 0; i < from; i++)
        {
            if (commands[i].Op == DrawOp.PushClip) _replayClips.Push(commands[i].Bounds.Intersect(_replayClips.TryPeek(out var o) ? o : area));
            else if (commands[i].Op == DrawOp.PopClip) _replayClips.Pop();
        }
        Scissor(_replayClips.TryPeek(out var start) ? start : area, targetHeight);
        for (var i = from; i < to; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Op)
            {
                case DrawOp.PushClip:
                    var clip = c.Bounds.Intersect(_replayClips.TryPeek(out var outer) ? outer : area);
                    _replayClips.Push(clip);
                    Scissor(clip, targetHeight);
                    continue;
                case DrawOp.PopClip:
                    _replayClips.Pop();
                    Scissor(_replayClips.TryPeek(out var back) ? back : area, targetHeight);
                    continue;
            }
            var current = _replayClips.TryPeek(out var inner) ? inner : area;
            if (!c.Bounds.Overlaps(current)) continue;
            Draw(c);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private static void Scissor(PixelRect r, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // GL counts rows from the bottom.
        Rlgl.Scissor(r.X, targetHeight - r.Bottom, Math.Max(0, r.W), Math.Max(0, r.H));
    }

    private void Draw(in DrawCommand c)
    {
        switch (c.Op)
        {
            case DrawOp.Rounded:
                if (c.Ref is Picture picture)
                {
                    if (TextureOf(picture) is { } texture) FillRounded(c.Rect, c.A, c.Color, texture);
                }
                else FillRounded(c.Rect, c.A, c.Color, null);
                break;
            case DrawOp.Stroke:
                StrokeRounded(c.Rect, c.A, c.B, c.Color);
                break;
            case DrawOp.Gradient:
                Gradient(c.Rect, c.Color, c.Color2);
                break;
            case DrawOp.Shadow:
                DrawShadow(c.Rect, c.A, c.B, c.Color);
                break;
            case DrawOp.Triangle:
                Feather.Triangle(c.P0, c.P1, c.P2, c.Color);
                break;
            case DrawOp.Line:
                Feather.Line(c.P0, c.P1, c.A, c.Color);
                break;
            case DrawOp.Text:
                Text(c);
                break;
        }
    }

    private Texture2D? TextureOf(Picture picture)
    {
        if (picture.HostData is Texture2D texture) return texture;
        if (picture.HostData is PictureFailed) return null;
        // Decoded beside the frame loop; only a picture made elsewhere is decoded here, with the same limits.
        var pixels = picture.HostData as DecodedImage ?? RaylibImageDecoder.DecodePixels(picture.Encoded, out _, out _);
        if (pixels is null)
        {
            _log("Picture could not be decoded for drawing");
            picture.HostData = new PictureFailed();
            return null;
        }
        texture = pixels.Upload();
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        picture.HostData = texture;
        _decoded.Add(picture);
        return texture;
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
    /// and the window asks for no multisampling (software GL pays for every sample).
    /// With a texture the fill samples it across <paramref name="r"/>.
    /// </summary>
    private static void FillRounded(Rectangle r, float radius, Color color, Texture2D? texture)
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
    private static void StrokeRounded(Rectangle r, float radius, float t, Color color)
    {
        if (t < 1) { color.A = (byte)Math.Clamp(MathF.Round(color.A * t), 0, 255); t = 1; }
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

        static void Band(Rectangle r, Vector2[] a, Color ca, Vector2[] b, Color cb, int i, int j)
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
        var n = 0;
        Corner(r.X + r.Width - radius, r.Y + radius, -90f);          // top right
        Corner(r.X + r.Width - radius, r.Y + r.Height - radius, 0f); // bottom right
        Corner(r.X + radius, r.Y + r.Height - radius, 90f);          // bottom left
        Corner(r.X + radius, r.Y + radius, 180f);                    // top left
        return points;

        void Corner(float cx, float cy, float start)
        {
            for (var s = 0; s <= segs; s++)
            {
                var a = (start + 90f * s / segs) * MathF.PI / 180f;
                points[n++] = new(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
            }
        }
    }

    /// <summary>One triangle with colours and texture coordinates across <paramref name="r"/>, in the winding raylib's culling keeps.</summary>
    private static void Tri(Rectangle r, Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) { (b, c) = (c, b); (cb, cc) = (cc, cb); }
        V(a, ca); V(b, cb); V(c, cc);
        void V(Vector2 p, Color col)
        {
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(r.Width > 0 ? (p.X - r.X) / r.Width : 0, r.Height > 0 ? (p.Y - r.Y) / r.Height : 0);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private static void Gradient(Rectangle r, Color top, Color bottom)
    {
        Vector2 tl = new(r.X, r.Y), tr = new(r.X + r.Width, r.Y), bl = new(r.X, r.Y + r.Height), br = new(r.X + r.Width, r.Y + r.Height);
        BeginPlainTriangles();
        Triangle(tl, top, bl, bottom, br, bottom);
        Triangle(tl, top, br, bottom, tr, top);
        Rlgl.End();
    }

    private static void DrawShadow(Rectangle r, float radius, float blurPx, Color color)
    {
        if (blurPx < 1)
        {
            Raylib.DrawRectangleRounded(r, Roundness(r, Math.Max(radius, 0.01f)), Segments(radius), color);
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

    private void Text(in DrawCommand c)
    {
        var font = (GlyphFont)c.Ref!;
        var info = _metrics.For(font.Weight);
        var atWindowScale = c.Flag;
        var drawSize = c.B;
        var k = drawSize / font.Pixels;
        var emPx = c.A;
        var p = c.P0;
        var y = atWindowScale ? MathF.Round(p.Y) : p.Y;
        var pen = p.X;
        var texture = font.Texture;
        float prevX = float.NaN, prevAdvance = 0;
        var prevCodePoint = 0;
        foreach (var item in TextLayout.Items(c.Text!, info))
        {
            if (item.Kind == TextLayout.Kind.Skip) continue;
            if (item.Kind == TextLayout.Kind.Mark)
            {
                if (!font.TryGet(item.CodePoint, out var glyph)) continue;
                var rec = glyph.Rec;
                // Centre the mark's ink over the glyph before it; a leading mark sits where the pen is.
                var baseX = float.IsNaN(prevX) ? pen : prevX;
                var x = baseX + (prevAdvance - rec.Width * k) / 2 - glyph.OffsetX * k;
                // Without the font's mark positioning a mark sits at one height for every letter: lift it clear of
                // a tall letter (lam, kaf, alef) or drop it below a deep one.
                var lift = 0f;
                if (prevCodePoint != 0 && font.TryGet(prevCodePoint, out var baseGlyph))
                {
                    var baseRec = baseGlyph.Rec;
                    float gap = 0.06f * emPx, markTop = glyph.OffsetY * k, markBottom = markTop + rec.Height * k;
                    float baseTop = baseGlyph.OffsetY * k, baseBottom = baseTop + baseRec.Height * k;
                    var baseline = info.Ascent / (float)(info.Ascent - info.Descent) * drawSize;
                    if (markBottom <= baseline && markBottom > baseTop - gap) lift = baseTop - gap - markBottom;
                    else if (markTop >= baseline && markTop < baseBottom + gap) lift = baseBottom + gap - markTop;
                }
                var my = y + lift;
                Glyph(texture, glyph, new Vector2(atWindowScale ? MathF.Round(x) : x, atWindowScale ? MathF.Round(my) : my), k, c.Color);
                continue;
            }
            var advance = info.AdvanceUnits(item.CodePoint) * emPx / info.UnitsPerEm;
            var gx = atWindowScale ? MathF.Round(pen) : pen;
            if (item.CodePoint != ' ' && font.TryGet(item.CodePoint, out var g))
                Glyph(texture, g, new Vector2(gx, y), k, c.Color);
            prevX = pen;
            prevAdvance = advance;
            prevCodePoint = item.CodePoint == ' ' ? 0 : item.CodePoint;
            pen += advance;
        }
    }

    /// <summary>One glyph's quad, as raylib's DrawTextCodepoint places it (its padding included, so it samples alike).</summary>
    private static void Glyph(Texture2D atlas, GlyphFont.Glyph g, Vector2 position, float k, Color tint)
    {
        if (!g.HasInk) return;
        const float pad = GlyphFont.Padding;
        var rec = g.Rec;
        var dst = new Rectangle(position.X + g.OffsetX * k - pad * k, position.Y + g.OffsetY * k - pad * k,
            (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        Raylib.DrawTexturePro(atlas, src, dst, Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// Starts triangles with a texture. rlgl's Begin gives a draw of a new mode the default texture, and its SetTexture
    /// opens a draw without setting its mode (a stale one is left there): only texture, mode, texture again
    /// leaves a draw that has both right, whatever came before.
    /// </summary>
    internal static void BeginTriangles(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(textureId);
    }

    internal static void BeginPlainTriangles()
    {
        BeginTriangles(Rlgl.GetTextureIdDefault());
        Rlgl.TexCoord2f(0, 0);
    }

    /// <summary>One coloured triangle in the order raylib's culling keeps (counter-clockwise on screen).</summary>
    internal static void Triangle(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) { (b, c) = (c, b); (cb, cc) = (cc, cb); }
        V(a, ca); V(b, cb); V(c, cc);
        static void V(Vector2 p, Color col) { Rlgl.Color4ub(col.R, col.G, col.B, col.A); Rlgl.Vertex2f(p.X, p.Y); }
    }

    public void Dispose()
    {
        _under.Unload();
        _frame.Unload();
        foreach (var p in _decoded)
            if (p.HostData is Texture2D t)
            {
                Raylib.UnloadTexture(t);
                p.HostData = null;
            }
        _decoded.Clear();
        _fonts.Dispose();
    }
}
