using WordParty.Platform.Host;

namespace WordParty.Desktop.Text;

/// <summary>
/// The fonts the window needs, one per weight and pixel size, each baking only the glyphs its texts use
/// (<see cref="GlyphFont"/>), from the font files' bytes (file names would go through the system code page).
/// Textures may only be freed between frames, so eviction waits for <see cref="Trim"/>.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Fonts kept beyond the ones the last frame used.</summary>
    public const int MaxLoaded = 24;
    public const int MinPixels = 6;
    public const int MaxPixels = 320;

    private readonly byte[][] _bytes;
    private readonly TrueTypeInfo[] _info;
    // Keyed by weight and size in one number: a tuple key would make the start-up compile the dictionary's code for it.
    private readonly Dictionary<int, GlyphFont> _loaded = new();
    private readonly Action<string> _log;
    private long _frame = 1;

    public FontLibrary(byte[] regular, byte[] bold, FontMetrics metrics, Action<string> log)
    {
        _bytes = new[] { regular, bold };
        _info = new[] { metrics.Regular, metrics.Bold };
        _log = log;
    }

    public int LoadedCount => _loaded.Count;

    /// <summary>The font at exactly <paramref name="pixels"/> (ascent to descent).</summary>
    public GlyphFont Exact(FontWeight weight, int pixels)
    {
        pixels = Math.Clamp(pixels, MinPixels, MaxPixels);
        if (!_loaded.TryGetValue(Key(weight, pixels), out var font))
        {
            font = new GlyphFont(_bytes[(int)weight], _info[(int)weight], weight, pixels, _log);
            _loaded[Key(weight, pixels)] = font;
        }
        font.LastUse = _frame;
        return font;
    }

    /// <summary>
    /// For text under a scale animation: a font a little above the size asked (drawn scaled down, which stays sharp)
    /// rather than a new size every frame; a new one only when nothing close is there.
    /// </summary>
    public GlyphFont Near(FontWeight weight, int pixels)
    {
        pixels = Math.Clamp(pixels, MinPixels, MaxPixels);
        GlyphFont? best = null;
        foreach (var font in _loaded.Values)
            if (font.Weight == weight && font.Pixels >= pixels && font.Pixels <= pixels * 1.6f && (best is null || font.Pixels < best.Pixels)) best = font;
        if (best is null) return Exact(weight, pixels);
        best.LastUse = _frame;
        return best;
    }

    /// <summary>Frees every font; call between frames (after the window changed scale, say).</summary>
    public void ReleaseAll()
    {
        foreach (var f in _loaded.Values) f.Dispose();
        _loaded.Clear();
    }

    /// <summary>
    /// Between frames: frees the least recently used fonts beyond the bound, never one the frame just drawn used,
    /// and starts the next frame's count.
    /// </summary>
    public void Trim()
    {
        while (_loaded.Count > MaxLoaded)
        {
            GlyphFont? oldest = null;
            foreach (var font in _loaded.Values)
                if (oldest is null || font.LastUse < oldest.LastUse) oldest = font;
            if (oldest is null || oldest.LastUse >= _frame) break;
            oldest.Dispose();
            _loaded.Remove(Key(oldest.Weight, oldest.Pixels));
        }
        _frame++;
    }

    private static int Key(FontWeight weight, int pixels) => (int)weight * 1024 + pixels;

    public void Dispose() => ReleaseAll();
}
