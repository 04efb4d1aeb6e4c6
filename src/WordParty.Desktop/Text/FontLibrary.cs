using System.Diagnostics;
using Raylib_cs;
using WordParty.Platform.Host;

namespace WordParty.Desktop.Text;

/// <summary>
/// raylib fonts baked at the pixel sizes the window actually needs, per weight, loaded from the font's bytes
/// (file names would go through the system code page). Textures may only be freed between frames, so eviction waits for <see cref="Trim"/>.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const int MaxLoaded = 16;
    public const int MinPixels = 6;
    public const int MaxPixels = 320;

    private readonly byte[][] _bytes;
    private readonly TrueTypeInfo[] _info;
    private readonly int[][] _codePoints;
    private readonly Dictionary<(FontWeight, int), Entry> _loaded = new();
    private readonly Action<string> _log;
    private long _useCounter;

    private sealed class Entry
    {
        public required Font Font;
        public long LastUse;
    }

    public FontLibrary(byte[] regular, byte[] bold, FontMetrics metrics, Action<string> log)
    {
        _bytes = new[] { regular, bold };
        _info = new[] { metrics.Regular, metrics.Bold };
        _codePoints = new[] { GlyphSet.For(metrics.Regular), GlyphSet.For(metrics.Bold) };
        _log = log;
    }

    public int LoadedCount => _loaded.Count;

    /// <summary>The font baked at exactly <paramref name="pixels"/> (ascent to descent).</summary>
    public Font Exact(FontWeight weight, int pixels)
    {
        pixels = Math.Clamp(pixels, MinPixels, MaxPixels);
        if (!_loaded.TryGetValue((weight, pixels), out var e))
        {
            e = new Entry { Font = Load(weight, pixels) };
            _loaded[(weight, pixels)] = e;
        }
        e.LastUse = ++_useCounter;
        return e.Font;
    }

    /// <summary>
    /// For text under a scale animation: a loaded size a little above the one asked (drawn scaled down, which stays sharp)
    /// rather than baking a new atlas every frame; bakes one only when nothing close is loaded.
    /// </summary>
    public Font Near(FontWeight weight, int pixels)
    {
        pixels = Math.Clamp(pixels, MinPixels, MaxPixels);
        Entry? best = null;
        var bestSize = int.MaxValue;
        foreach (var ((w, size), e) in _loaded)
            if (w == weight && size >= pixels && size <= pixels * 1.6f && size < bestSize) { best = e; bestSize = size; }
        if (best is null) return Exact(weight, pixels);
        best.LastUse = ++_useCounter;
        return best.Font;
    }

    private Font Load(FontWeight weight, int pixels)
    {
        var w = (int)weight;
        var sw = Stopwatch.StartNew();
        var cps = _codePoints[w];
        var font = Raylib.LoadFontFromMemory(".ttf", _bytes[w], pixels, cps, cps.Length);
        if (!Raylib.IsFontValid(font))
            throw new InvalidOperationException($"Font {weight} at {pixels} px could not be loaded.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var missing = MissingGlyphs(font, _info[w], cps);
        if (missing.Count > 0)
            _log($"Font {weight} at {pixels} px lacks {missing.Count} glyphs in its atlas: {string.Join(' ', missing.Take(40).Select(c => $"U+{c:X4}"))}");
        if (sw.ElapsedMilliseconds > 100)
            _log($"Font {weight} at {pixels} px took {sw.ElapsedMilliseconds} ms to load");
        return font;
    }

    /// <summary>Code points that have ink in the font but no rectangle in the atlas: the packer drops glyphs that do not fit.</summary>
    internal static unsafe List<int> MissingGlyphs(Font font, TrueTypeInfo info, int[] expected)
    {
        var present = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++) present[font.Glyphs[i].Value] = i;
        var missing = new List<int>();
        foreach (var cp in expected)
        {
            if (!info.HasInk(cp)) continue;
            if (!present.TryGetValue(cp, out var i) || font.Recs[i].Width <= 0 || font.Recs[i].Height <= 0)
                missing.Add(cp);
        }
        return missing;
    }

    /// <summary>Frees every font; call between frames (after the window changed scale, say).</summary>
    public void ReleaseAll()
    {
        foreach (var e in _loaded.Values) Raylib.UnloadFont(e.Font);
        _loaded.Clear();
    }

    /// <summary>Frees the least recently used fonts beyond the bound; call between frames.</summary>
    public void Trim()
    {
        while (_loaded.Count > MaxLoaded)
        {
            var oldest = _loaded.MinBy(kv => kv.Value.LastUse);
            Raylib.UnloadFont(oldest.Value.Font);
            _loaded.Remove(oldest.Key);
        }
    }

    public void Dispose() => ReleaseAll();
}
