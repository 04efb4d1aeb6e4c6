using Raylib_cs;
using WordParty.Platform.Host;

namespace WordParty.Desktop.Text;

/// <summary>
/// One weight of the font at one pixel size (raylib's size: ascent to descent), with the glyphs the texts drawn so far
/// needed, baked into an atlas texture. A text says which glyphs it needs (<see cref="Want"/>); <see cref="Bake"/> then
/// renders the new ones with raylib's own rasteriser, as LoadFontEx would, and uploads the atlas. A glyph keeps its place;
/// a full atlas grows and keeps what it holds. Baking an 11-letter title costs a few glyphs, not the whole glyph set.
/// </summary>
internal sealed unsafe class GlyphFont : IDisposable
{
    /// <summary>Empty texels around every glyph, as in raylib's atlases: a glyph quad samples only its own ink.</summary>
    public const int Padding = 4;
    public const int MaxAtlasSide = 4096;
    private const int FirstAtlasSide = 256;

    private readonly byte[] _fontBytes;
    private readonly TrueTypeInfo _info;
    private readonly Action<string> _log;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly List<int> _wanted = new();
    private byte[] _atlas; // gray-alpha texels, two bytes each
    private int _width, _height;
    private int _penX, _penY, _rowHeight;
    private Texture2D _texture;
    private bool _uploaded, _dirty, _disposed;

    /// <summary>Where a glyph's ink sits in the atlas and how it is placed against the pen (raylib's GlyphInfo and rectangle).</summary>
    public sealed record Glyph(int OffsetX, int OffsetY, Rectangle Rec)
    {
        public bool HasInk => Rec.Width > 0 && Rec.Height > 0;
    }

    private static readonly Glyph NotRendered = new(0, 0, default);

    public GlyphFont(byte[] fontBytes, TrueTypeInfo info, FontWeight weight, int pixels, Action<string> log)
    {
        _fontBytes = fontBytes;
        _info = info;
        _log = log;
        Weight = weight;
        Pixels = pixels;
        _width = _height = FirstAtlasSide;
        _atlas = new byte[_width * _height * 2];
    }

    public FontWeight Weight { get; }
    /// <summary>The size baked, raylib's base size.</summary>
    public int Pixels { get; }
    /// <summary>The frame this font was last asked for in (the library keeps fonts a frame uses).</summary>
    public long LastUse { get; set; }

    public int GlyphCount => _glyphs.Count;
    public (int Width, int Height) AtlasSize => (_width, _height);

    /// <summary>The atlas; valid after <see cref="Bake"/>.</summary>
    public Texture2D Texture => _texture;

    /// <summary>Notes the glyphs of a visual line that are not baked yet.</summary>
    public void Want(string visualLine)
    {
        foreach (var item in TextLayout.Items(visualLine, _info))
        {
            if (item.Kind == TextLayout.Kind.Skip || item.CodePoint == ' ') continue;
            if (!_glyphs.ContainsKey(item.CodePoint) && !_wanted.Contains(item.CodePoint)) _wanted.Add(item.CodePoint);
        }
    }

    /// <summary>The glyph of a code point that <see cref="Want"/> asked for and <see cref="Bake"/> baked.</summary>
    public bool TryGet(int codePoint, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Glyph? glyph) => _glyphs.TryGetValue(codePoint, out glyph);

    /// <summary>
    /// Renders the glyphs wanted since the last call into the atlas and uploads it. Textures change here, so it runs
    /// outside a frame's drawing (before the replay, between frames).
    /// </summary>
    public void Bake()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        RenderWanted();
        if (_dirty || !_uploaded) Upload();
    }

    /// <summary>Renders the wanted glyphs into the atlas's pixels, without touching the texture (it needs no window).</summary>
    internal void RenderWanted()
    {
        if (_wanted.Count == 0) return;
        var codePoints = _wanted.ToArray();
        _wanted.Clear();
        GlyphInfo* glyphs;
        fixed (byte* data = _fontBytes)
        fixed (int* cps = codePoints)
            glyphs = Raylib.LoadFontData(data, _fontBytes.Length, Pixels, cps, codePoints.Length, FontType.Default);
        if (glyphs == null)
        {
            _log($"Font {Weight} at {Pixels} px: the glyphs could not be rendered");
            foreach (var cp in codePoints) _glyphs[cp] = NotRendered;
            return;
        }
        try
        {
            // Tallest first packs the shelves tighter.
            var order = new int[codePoints.Length];
            for (var i = 0; i < order.Length; i++)
            {
                var j = i;
                for (; j > 0 && glyphs[order[j - 1]].Image.Height < glyphs[i].Image.Height; j--) order[j] = order[j - 1];
                order[j] = i;
            }
            var missing = new List<int>();
            foreach (var i in order)
            {
                var g = glyphs[i];
                var cp = codePoints[i];
                var image = g.Image;
                if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                {
                    if (_info.HasInk(cp)) missing.Add(cp);
                    _glyphs[cp] = new Glyph(g.OffsetX, g.OffsetY, default);
                    continue;
                }
                if (!Place(image.Width, image.Height, out var x, out var y))
                {
                    missing.Add(cp);
                    _glyphs[cp] = new Glyph(g.OffsetX, g.OffsetY, default);
                    continue;
                }
                var src = (byte*)image.Data;
                for (var row = 0; row < image.Height; row++)
                {
                    var at = ((y + row) * _width + x) * 2;
                    for (var col = 0; col < image.Width; col++)
                    {
                        _atlas[at++] = 255;
                        _atlas[at++] = src[row * image.Width + col];
                    }
                }
                _glyphs[cp] = new Glyph(g.OffsetX, g.OffsetY, new Rectangle(x, y, image.Width, image.Height));
                _dirty = true;
            }
            if (missing.Count > 0)
                _log($"Font {Weight} at {Pixels} px lacks {missing.Count} glyphs in its atlas: {string.Join(' ', missing.ConvertAll(c => $"U+{c:X4}"))}");
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codePoints.Length);
        }
    }

    /// <summary>Finds room for a glyph of this ink size (its padding around it), growing the atlas when it is full.</summary>
    private bool Place(int w, int h, out int x, out int y)
    {
        int cellW = w + 2 * Padding, cellH = h + 2 * Padding;
        while (true)
        {
            if (_penX + cellW > _width)
            {
                _penY += _rowHeight;
                _penX = 0;
                _rowHeight = 0;
            }
            if (_penX + cellW <= _width && _penY + cellH <= _height)
            {
                x = _penX + Padding;
                y = _penY + Padding;
                _penX += cellW;
                _rowHeight = Math.Max(_rowHeight, cellH);
                return true;
            }
            if (!Grow(cellW))
            {
                x = y = 0;
                return false;
            }
        }
    }

    private bool Grow(int cellWidth)
    {
        // Wider first while a glyph does not fit across, then taller: the shelves already laid stay where they are.
        int w = _width, h = _height;
        if (cellWidth > w || (w <= h && w < MaxAtlasSide)) w *= 2;
        else if (h < MaxAtlasSide) h *= 2;
        else return false;
        if (w > MaxAtlasSide) return false;
        var grown = new byte[w * h * 2];
        for (var row = 0; row < _height; row++)
            Array.Copy(_atlas, row * _width * 2, grown, row * w * 2, _width * 2);
        _atlas = grown;
        _width = w;
        _height = h;
        _dirty = true;
        return true;
    }

    private void Upload()
    {
        var size = (_width, _height);
        if (_uploaded && (_texture.Width, _texture.Height) != size)
        {
            Raylib.UnloadTexture(_texture);
            _uploaded = false;
        }
        fixed (byte* texels = _atlas)
        {
            if (!_uploaded)
            {
                var image = new Image { Data = texels, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                _texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
                _uploaded = true;
            }
            else
            {
                Raylib.UpdateTexture(_texture, texels);
            }
        }
        _dirty = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_uploaded) Raylib.UnloadTexture(_texture);
        _uploaded = false;
    }
}
