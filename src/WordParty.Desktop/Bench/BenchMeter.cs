using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace WordParty.Desktop.Bench;

/// <summary>
/// What the window benchmarks (bench/WordParty.WindowBench) read from a running program: the whole process's CPU
/// (every thread, the software rasteriser's included), frames, and resident memory, printed as "[bench] …" lines on
/// standard error. The game and the bare reference program both measure with this one file, so their figures compare.
/// </summary>
internal sealed class BenchMeter
{
    /// <summary>A frame longer than this missed a 60 FPS display's next refresh.</summary>
    public const double SlowFrameSeconds = 1.5 / 60;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double[] _rssAt;
    private int _nextRss;
    private double _sceneAt = double.NaN;
    private double _windowFrom, _windowCpu, _lastFrame, _worst;
    private int _frames, _slow;
    private bool _windowOpen, _windowDone;

    /// <param name="warmup">Seconds after the first frame of the scene before the frame window opens.</param>
    /// <param name="measure">Length of the frame window in seconds; 0 for none.</param>
    /// <param name="rssAt">Seconds after the scene's first frame at which resident memory is printed.</param>
    public BenchMeter(double warmup, double measure, double[] rssAt)
    {
        Warmup = warmup;
        Measure = measure;
        _rssAt = (double[])rssAt.Clone();
        // A few numbers: sorted by hand, since the framework's sort of doubles is compiled at run time.
        for (var i = 1; i < _rssAt.Length; i++)
            for (var j = i; j > 0 && _rssAt[j] < _rssAt[j - 1]; j--) (_rssAt[j], _rssAt[j - 1]) = (_rssAt[j - 1], _rssAt[j]);
    }

    public double Warmup { get; }
    public double Measure { get; }

    /// <summary>True once the frame window and every memory sample asked for are printed.</summary>
    public bool Done => !double.IsNaN(_sceneAt) && (Measure <= 0 || _windowDone) && _nextRss >= _rssAt.Length;

    /// <summary>Call after every presented frame. <paramref name="scene"/> is what that frame showed.</summary>
    public void AfterFrame(string scene, bool sceneReached)
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (!sceneReached) { _lastFrame = now; return; }
        if (double.IsNaN(_sceneAt))
        {
            _sceneAt = now;
            Print("first-frame", ("scene", scene), ("cpu_s", CpuSeconds()), ("rss_mib", ResidentMiB()));
            _windowFrom = now + Warmup;
        }

        if (Measure > 0 && !_windowDone)
        {
            if (!_windowOpen)
            {
                // The window opens at a presented frame: the frames counted are the ones after it.
                if (now >= _windowFrom)
                {
                    _windowOpen = true;
                    _windowFrom = now;
                    _windowCpu = CpuSeconds();
                }
            }
            else
            {
                var interval = now - _lastFrame;
                _worst = Math.Max(_worst, interval);
                if (interval > SlowFrameSeconds) _slow++;
                _frames++;
                var seconds = now - _windowFrom;
                if (seconds >= Measure)
                {
                    var cpu = CpuSeconds() - _windowCpu;
                    Print("frames", ("scene", scene), ("frames", _frames), ("seconds", seconds), ("fps", _frames / seconds),
                        ("cpu_s", cpu), ("cpu_ms_per_frame", 1000 * cpu / _frames), ("cpu_core_percent", 100 * cpu / seconds),
                        ("worst_frame_ms", 1000 * _worst), ("slow_frames", _slow), ("rss_mib", ResidentMiB()));
                    _windowDone = true;
                }
            }
        }

        while (_nextRss < _rssAt.Length && now - _sceneAt >= _rssAt[_nextRss])
        {
            var gc = GC.GetGCMemoryInfo();
            Print("rss", ("scene", scene), ("at_s", _rssAt[_nextRss]), ("rss_mib", ResidentMiB()), ("peak_mib", PeakMiB()),
                ("gc_heap_mib", gc.HeapSizeBytes / (1024.0 * 1024)), ("gc_committed_mib", gc.TotalCommittedBytes / (1024.0 * 1024)));
            _nextRss++;
        }
        _lastFrame = now;
    }

    public static void Print(string what, params (string Name, object Value)[] fields)
    {
        var line = new StringBuilder("[bench] ").Append(what);
        foreach (var (name, value) in fields)
            line.Append(' ').Append(name).Append('=').Append(value switch
            {
                double d => d.ToString("0.####", CultureInfo.InvariantCulture),
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString(),
            });
        Console.Error.WriteLine(line.ToString());
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRssKiB;
        public long F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, F13;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    /// <summary>User plus system CPU of the whole process, every thread, to the microsecond where the system says so.</summary>
    public static double CpuSeconds()
    {
        if (OperatingSystem.IsLinux() && GetRUsage(0, out var u) == 0)
            return u.UserSeconds + u.SystemSeconds + (u.UserMicros + u.SystemMicros) / 1e6;
        return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
    }

    /// <summary>Resident memory now.</summary>
    public static double ResidentMiB()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var pages = long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1], CultureInfo.InvariantCulture);
                return pages * Environment.SystemPageSize / (1024.0 * 1024);
            }
            catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException) { }
        }
        return Environment.WorkingSet / (1024.0 * 1024);
    }

    /// <summary>The most resident memory the process has had.</summary>
    public static double PeakMiB()
    {
        if (OperatingSystem.IsLinux() && GetRUsage(0, out var u) == 0) return u.MaxRssKiB / 1024.0;
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024);
    }
}
