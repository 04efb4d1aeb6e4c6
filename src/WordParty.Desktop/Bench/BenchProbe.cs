using System.Globalization;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;

namespace WordParty.Desktop.Bench;

/// <summary>
/// The game's side of the window benchmarks, asked for with the environment variable <see cref="Variable"/>
/// (unset in play, and then nothing of this runs). Its value is space-separated <c>key=value</c> pairs:
/// <list type="bullet">
/// <item><c>open=SCENE</c>: open this scene first instead of the start-up screen;</item>
/// <item><c>tap=A,B</c>: tap these widgets (names or paths, as <see cref="Widget.Find"/> takes them) in turn, each once it
/// is shown, through the same input a mouse click makes;</item>
/// <item><c>scene=SCENE</c>: the screen measured, after the taps (default: whatever the first frame shows);</item>
/// <item><c>warmup=S</c>, <c>measure=S</c>: a window of frames, <c>measure</c> seconds long, opened <c>warmup</c> seconds after
/// that screen's first frame;</item>
/// <item><c>rss=5,60</c>: resident memory at these seconds after that first frame.</item>
/// </list>
/// The game quits once every figure asked for is printed; with none, right after the screen's first frame.
/// </summary>
internal sealed class BenchProbe
{
    public const string Variable = "WORDPARTY_BENCH";

    /// <summary>Frames between one tap and looking for the next widget, so the first tap's effects are drawn.</summary>
    private const int FramesBetweenTaps = 20;

    private readonly BenchMeter _meter;
    private readonly Queue<string> _taps;
    private readonly List<InputEvent> _events = [];
    private Vec2? _releaseAt;
    private int _sinceTap = FramesBetweenTaps;

    private BenchProbe(string? open, IEnumerable<string> taps, string? scene, BenchMeter meter)
    {
        OpenScene = open;
        _taps = new Queue<string>(taps);
        Scene = scene;
        _meter = meter;
    }

    public string? OpenScene { get; }
    public string? Scene { get; }

    /// <summary>The probe the environment asks for, or null.</summary>
    /// <exception cref="ArgumentException">The value holds something this probe does not know.</exception>
    public static BenchProbe? FromEnvironment(Func<string, string?>? environment = null)
    {
        var value = (environment ?? Environment.GetEnvironmentVariable)(Variable);
        return string.IsNullOrWhiteSpace(value) ? null : Parse(value);
    }

    public static BenchProbe Parse(string value)
    {
        string? open = null, scene = null;
        var taps = new List<string>();
        double warmup = 0, measure = 0;
        var rss = Array.Empty<double>();
        foreach (var pair in value.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq <= 0) throw new ArgumentException($"{Variable}: '{pair}' is not key=value.");
            var (key, v) = (pair[..eq], pair[(eq + 1)..]);
            switch (key)
            {
                case "open": open = v; break;
                case "scene": scene = v; break;
                case "tap": taps.AddRange(v.Split(',', StringSplitOptions.RemoveEmptyEntries)); break;
                case "warmup": warmup = Seconds(v); break;
                case "measure": measure = Seconds(v); break;
                case "rss":
                    var times = v.Split(',', StringSplitOptions.RemoveEmptyEntries);
                    rss = new double[times.Length];
                    for (var i = 0; i < times.Length; i++) rss[i] = Seconds(times[i]);
                    break;
                default: throw new ArgumentException($"{Variable}: unknown key '{key}'.");
            }
        }
        return new BenchProbe(open, taps, scene, new BenchMeter(warmup, measure, rss));

        static double Seconds(string s) =>
            double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0 && double.IsFinite(d)
                ? d
                : throw new ArgumentException($"{Variable}: '{s}' is not a number of seconds.");
    }

    /// <summary>The frame's input with the probe's taps added.</summary>
    public IReadOnlyList<InputEvent> Input(IGameLoop game, IReadOnlyList<InputEvent> collected)
    {
        if (_releaseAt is null && _taps.Count == 0) return collected;
        _events.Clear();
        _events.AddRange(collected);
        if (_releaseAt is { } up)
        {
            _events.Add(new PointerUp(up));
            _releaseAt = null;
            _sinceTap = 0;
        }
        else if (++_sinceTap >= FramesBetweenTaps && (game as Game)?.InputRoot?.Find(_taps.Peek()) is { IsShownInTree: true } target)
        {
            var at = target.WorldRect.Center;
            _events.Add(new PointerMove(at));
            _events.Add(new PointerDown(at));
            _releaseAt = at;
            BenchMeter.Print("tap", ("widget", _taps.Dequeue()));
        }
        return _events;
    }

    /// <summary>After a presented frame; true when the game should quit.</summary>
    public bool AfterFrame(IGameLoop game)
    {
        var shown = (game as Game)?.CurrentSceneName ?? "";
        var reached = _taps.Count == 0 && _releaseAt is null && (Scene is null || shown == Scene);
        _meter.AfterFrame(shown, reached);
        return _meter.Done;
    }
}
