using System.Globalization;
using Microsoft.Extensions.Logging;
using WordParty.Platform.Host;

namespace WordParty.Platform.Headless;

/// <summary>Text metrics without a font: about half an em per letter, nothing for marks and ZWNJ.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string visualLine, float size, FontWeight weight)
    {
        var em = weight == FontWeight.Bold ? 0.54f : 0.5f;
        var w = 0f;
        foreach (var ch in visualLine)
        {
            var cat = CharUnicodeInfo.GetUnicodeCategory(ch);
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format) continue;
            w += ch == ' ' ? 0.28f * size : em * size;
        }
        return w;
    }

    public float LineHeight(float size) => size * 1.25f;

    /// <summary>What the approximation claims to draw; everything unless a test narrows it (to see a field refuse).</summary>
    public Func<int, bool> Drawable { get; set; } = _ => true;

    public bool CanDraw(int codePoint) => Drawable(codePoint);
}

/// <summary>What the silent audio backend was asked to play.</summary>
public sealed record BackendPlay(string Clip, float Volume, float Pitch, bool Loop, double Time);

/// <summary>
/// A silent audio backend that records what it is asked. A voice plays until stopped, or for its clip's length
/// (scaled by pitch) of the time source when it does not loop.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly Func<double> _now;
    private readonly List<BackendPlay> _plays = [];
    private readonly List<Voice> _voices = [];

    public HeadlessAudioBackend(Func<double> now, bool available = true)
    {
        _now = now;
        IsAvailable = available;
    }

    public bool IsAvailable { get; set; }
    public IReadOnlyList<BackendPlay> Plays => _plays;
    public IReadOnlyList<string> Loaded => _loaded;
    private readonly List<string> _loaded = [];
    public int UpdateCount { get; private set; }

    /// <summary>Voices still playing.</summary>
    public IEnumerable<IAudioVoice> PlayingVoices => _voices.Where(v => v.IsPlaying);

    public IAudioClip Load(string name, byte[] wavFile)
    {
        _loaded.Add(name);
        return new Clip(name, WavDuration(wavFile));
    }

    public IAudioVoice Play(IAudioClip clip, float volume, float pitch, bool loop)
    {
        _plays.Add(new BackendPlay(clip.Name, volume, pitch, loop, _now()));
        var v = new Voice(this, clip, loop, _now(), pitch);
        _voices.Add(v);
        return v;
    }

    public void Update()
    {
        UpdateCount++;
        _voices.RemoveAll(v => !v.IsPlaying);
    }

    /// <summary>Length of a PCM WAV in seconds from its header, 0 when it cannot tell.</summary>
    public static double WavDuration(byte[] wav)
    {
        if (wav.Length < 12 || wav[0] != 'R' || wav[1] != 'I' || wav[2] != 'F' || wav[3] != 'F') return 0;
        int byteRate = 0, pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            var size = BitConverter.ToInt32(wav, pos + 4);
            if (size < 0) return 0;
            if (id == "fmt " && pos + 16 <= wav.Length) byteRate = BitConverter.ToInt32(wav, pos + 16);
            if (id == "data") return byteRate > 0 ? (double)Math.Min(size, wav.Length - pos - 8) / byteRate : 0;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }

    private sealed record Clip(string Name, double Duration) : IAudioClip;

    private sealed class Voice(HeadlessAudioBackend owner, IAudioClip clip, bool loop, double start, float pitch) : IAudioVoice
    {
        private bool _stopped;
        public float Volume { get; private set; }
        public float Pitch { get; private set; } = pitch;
        public bool IsPlaying => !_stopped && (loop || owner._now() - start < clip.Duration / Math.Max(0.01f, Pitch));
        public void Stop() => _stopped = true;
        public void SetVolume(float volume) => Volume = volume;
        public void SetPitch(float p) => Pitch = p;
    }
}

/// <summary>
/// Reads only the header of a PNG or JPEG: format and size, with the desktop's limits (<see cref="Picture.MaxPixels"/>,
/// <see cref="Picture.ShownSize"/>). Anything else is not a picture.
/// </summary>
public sealed class HeaderImageDecoder : IImageDecoder
{
    public Picture? Decode(byte[] bytes)
    {
        if (bytes is null) return null;
        if (bytes.Length >= 24 && bytes[0] == 0x89 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G'
            && bytes[12] == 'I' && bytes[13] == 'H' && bytes[14] == 'D' && bytes[15] == 'R')
        {
            var w = BigEndian(bytes, 16);
            var h = BigEndian(bytes, 20);
            return Kept(w, h, bytes, ".png");
        }
        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8)
        {
            var pos = 2;
            while (pos + 9 < bytes.Length)
            {
                if (bytes[pos] != 0xFF) return null;
                var marker = bytes[pos + 1];
                if (marker == 0xFF) { pos++; continue; }
                var len = (bytes[pos + 2] << 8) | bytes[pos + 3];
                if (len < 2) return null;
                var isFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
                if (isFrame)
                {
                    var h = (bytes[pos + 5] << 8) | bytes[pos + 6];
                    var w = (bytes[pos + 7] << 8) | bytes[pos + 8];
                    return Kept(w, h, bytes, ".jpg");
                }
                pos += 2 + len;
            }
        }
        return null;
    }

    private static int BigEndian(byte[] b, int i) => (b[i] << 24) | (b[i + 1] << 16) | (b[i + 2] << 8) | b[i + 3];

    // The desktop decoder's rules: too many pixels are refused, a large picture is kept at the size a slot shows.
    private static Picture? Kept(int w, int h, byte[] bytes, string format)
    {
        if (!Picture.CanDecode(w, h)) return null;
        var (kw, kh) = Picture.ShownSize(w, h);
        return new Picture(kw, kh, bytes, format);
    }
}

/// <summary>Records the links the game opened; opens nothing.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];
    public IReadOnlyList<string> Opened => _opened;
    /// <summary>What <see cref="TryOpen"/> answers.</summary>
    public bool Succeeds { get; set; } = true;

    public bool TryOpen(string url, out string? error)
    {
        _opened.Add(url);
        error = Succeeds ? null : "no handler (headless)";
        return Succeeds;
    }
}

/// <summary>
/// Records every intent the game started, then answers as a computer does (web links go to the link opener, store
/// schemes find no application) unless <see cref="Accepts"/> says otherwise.
/// </summary>
public sealed class RecordingIntentLauncher(IUrlOpener opener) : Intents.IIntentLauncher
{
    private readonly List<Intents.Intent> _started = [];
    private readonly Intents.DesktopIntentLauncher _desktop = new(opener);

    /// <summary>Every intent asked for, in order, whether an application took it or not.</summary>
    public IReadOnlyList<Intents.Intent> Started => _started;

    /// <summary>When set, decides alone whether an application takes the intent (an installed store, say); nothing is opened.</summary>
    public Func<Intents.Intent, bool>? Accepts { get; set; }

    public void startActivity(Intents.Intent intent)
    {
        _started.Add(intent);
        if (Accepts is { } accepts)
        {
            if (!accepts(intent)) throw Intents.ActivityNotFoundException.For(intent);
            return;
        }
        _desktop.startActivity(intent);
    }
}

/// <summary>A wall clock a test sets by hand.</summary>
public sealed class FakeWallClock(DateTime now) : IWallClock
{
    public DateTime Now { get; set; } = now;
}

/// <summary>One line of the log.</summary>
public sealed record LogLine(LogLevel Level, string Category, string Message, Exception? Exception)
{
    public override string ToString() => $"[{Level}] {Message}";
}

/// <summary>A log provider that keeps every line in memory.</summary>
public sealed class LogRecorder : ILoggerProvider
{
    private readonly List<LogLine> _lines = [];
    private readonly object _gate = new();

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>The messages alone, in order.</summary>
    public IReadOnlyList<string> Messages => Lines.Select(l => l.Message).ToArray();

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    public ILogger CreateLogger(string categoryName) => new Recorder(this, categoryName);

    public void Dispose() { }

    private sealed class Recorder(LogRecorder owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner._gate) owner._lines.Add(new LogLine(logLevel, category, formatter(state, exception), exception));
        }
    }
}

/// <summary>A renderer that draws nothing and keeps a list of what it was asked, for tests that look at a frame.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private int _clipDepth;

    public RecordingRenderer(RectF? viewport = null) => Viewport = viewport ?? new RectF(0, 0, Canvas.Width, Canvas.Height);

    public RectF Viewport { get; set; }
    /// <summary>Every call, as "Kind args".</summary>
    public List<string> Calls { get; } = [];
    /// <summary>Every text drawn, with where and in what colour.</summary>
    public List<(string Text, Vec2 Origin, float Size, Rgba Color)> Texts { get; } = [];
    public List<(RectF Rect, Rgba Color)> Fills { get; } = [];

    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0) { Fills.Add((rect, color)); Calls.Add($"FillRect {rect} {color}"); }
    public void FillVerticalGradient(RectF rect, Rgba top, Rgba bottom) { Fills.Add((rect, top)); Calls.Add($"Gradient {rect} {top} {bottom}"); }
    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0) => Calls.Add($"StrokeRect {rect} {color}");
    public void Shadow(RectF rect, float cornerRadius, Rgba color, float blur, Vec2 offset) => Calls.Add($"Shadow {rect}");
    public void FillCircle(Vec2 center, float radius, Rgba color) => Calls.Add($"FillCircle {center} {radius} {color}");
    public void StrokeCircle(Vec2 center, float radius, Rgba color, float thickness) => Calls.Add($"StrokeCircle {center} {radius}");
    public void FillTriangle(Vec2 a, Vec2 b, Vec2 c, Rgba color) => Calls.Add($"Triangle {a} {b} {c}");
    public void Line(Vec2 a, Vec2 b, float thickness, Rgba color) => Calls.Add($"Line {a} {b}");
    public void DrawText(string visualLine, Vec2 origin, float size, FontWeight weight, Rgba color) { Texts.Add((visualLine, origin, size, color)); Calls.Add($"Text {visualLine}"); }
    public void DrawPicture(Picture picture, RectF dest, float cornerRadius, Rgba tint) => Calls.Add($"Picture {dest}");
    public void PushClip(RectF rect) { _clipDepth++; Calls.Add($"PushClip {rect}"); }
    public void PopClip() { if (--_clipDepth < 0) throw new InvalidOperationException("PopClip without PushClip."); Calls.Add("PopClip"); }

    /// <summary>True when every clip and transform pushed was popped.</summary>
    public bool Balanced => _clipDepth == 0;
}
