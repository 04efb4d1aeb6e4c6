using System.Diagnostics;
using System.Globalization;
using System.Text;
using WordParty.Tests.Desktop;

namespace WordParty.Tests.Window;

/// <summary>Where a window test keeps what it saw: «TestResults/window/NAME/» at the repository's root.</summary>
internal sealed class Artifacts
{
    private int _shot;

    public Artifacts(string name)
    {
        Folder = Path.Combine(Root(), "TestResults", "window", name);
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>A new numbered file name in the folder, in the order things happened.</summary>
    public string Next(string tag, string extension)
    {
        var n = Interlocked.Increment(ref _shot);
        var safe = new string(tag.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '-').ToArray());
        return Path.Combine(Folder, n.ToString("D3", CultureInfo.InvariantCulture) + "-" + safe + extension);
    }

    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "WordParty.slnx"))) return d.FullName;
        return Path.GetTempPath();
    }
}

/// <summary>How a game is started for a window test.</summary>
internal sealed record GameOptions
{
    public double TimeScale { get; init; } = 4;
    public string Size { get; init; } = "540x960";
    /// <summary>A screenshot whenever the scene changes (off for the kill rounds, which start the game hundreds of times).</summary>
    public bool ShotEveryScene { get; init; } = true;
    public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();
}

/// <summary>
/// The built game in a real window of its own X display, started as a child process, read through its automation file
/// and played with real X input: xdotool moves the pointer to a widget's centre and presses the button for 100 ms,
/// holds keys for 100 ms, types Persian through the Persian keyboard layout, and pastes through the clipboard (xclip).
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly string _display;
    private readonly Artifacts _artifacts;
    private readonly GameOptions _options;
    private readonly string _automation;
    private readonly StringBuilder _output = new();
    private readonly string _logFile;
    private string _lastScene = "";
    private Stopwatch _sceneSince = Stopwatch.StartNew();
    private bool _sceneShot = true;
    private (int X, int Y, int W, int H)? _geometry;

    public Process Process { get; }
    public string WindowId { get; private set; } = "";
    public string DataDirectory { get; }

    private GameWindow(string display, string dataDir, Artifacts artifacts, GameOptions options)
    {
        _display = display;
        _artifacts = artifacts;
        _options = options;
        DataDirectory = dataDir;
        _automation = Path.Combine(Path.GetTempPath(), "wordparty-auto-" + Guid.NewGuid().ToString("N") + ".json");
        _logFile = artifacts.Next("game", ".log");

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(WindowTests.DesktopDll());
        foreach (var a in new[] { "--data-dir", dataDir, "--size", options.Size, "--automation", _automation,
                     "--time-scale", options.TimeScale.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["WORDPARTY_OnlineCheckUrl"] = "";
        psi.Environment["WORDPARTY_ConfigServer"] = "";
        psi.Environment["WORDPARTY_AdNetwork"] = "none";
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        psi.Environment.Remove(Platform.DataDirectory.EnvironmentVariable);
        foreach (var (k, v) in options.Environment) psi.Environment[k] = v;
        Process = Process.Start(psi)!;
        Process.OutputDataReceived += (_, e) => Keep(e.Data);
        Process.ErrorDataReceived += (_, e) => Keep(e.Data);
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (_output)
        {
            _output.AppendLine(line);
            try { File.AppendAllText(_logFile, line + "\n"); } catch (IOException) { }
        }
    }

    /// <summary>Everything the game printed so far.</summary>
    public string Log { get { lock (_output) return _output.ToString(); } }

    /// <summary>Starts the game and waits for its window and its first automation file.</summary>
    public static GameWindow Start(string display, string dataDir, Artifacts artifacts, GameOptions? options = null)
    {
        var g = new GameWindow(display, dataDir, artifacts, options ?? new GameOptions());
        try
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 60)
            {
                if (g.Process.HasExited) throw new InvalidOperationException($"The game ended at start (exit {g.Process.ExitCode}):\n{g.Log}");
                var found = g.XdoOutput("search", "--pid", g.Process.Id.ToString(CultureInfo.InvariantCulture));
                var id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
                if (id is not null && File.Exists(g._automation)) { g.WindowId = id; break; }
                Thread.Sleep(50);
            }
            if (g.WindowId.Length == 0) throw new TimeoutException("The game's window did not appear:\n" + g.Log);
            g.Xdo("windowfocus", "--sync", g.WindowId);
            return g;
        }
        catch
        {
            g.Dispose();
            throw;
        }
    }

    // ---- what is shown ----

    /// <summary>The newest automation file; a screenshot is kept whenever the scene changed since the last look.</summary>
    public Screen Read()
    {
        Exception? last = null;
        for (var i = 0; i < 100; i++)
        {
            try
            {
                var screen = Screen.Parse(File.ReadAllText(_automation));
                if (screen.Scene != _lastScene)
                {
                    _lastScene = screen.Scene;
                    _sceneSince = Stopwatch.StartNew();
                    _sceneShot = !_options.ShotEveryScene;
                }
                // Each scene once it has come in (the switch and its first animations take a moment).
                if (!_sceneShot && _sceneSince.Elapsed.TotalSeconds > 0.6)
                {
                    _sceneShot = true;
                    Shot(screen.Scene);
                }
                return screen;
            }
            catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
            {
                last = e;
                Thread.Sleep(10);
            }
        }
        throw new InvalidOperationException("The automation file could not be read", last);
    }

    /// <summary>Waits until <paramref name="until"/> holds for what is shown; fails with what was shown last.</summary>
    public Screen WaitFor(Func<Screen, bool> until, string what, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        Screen? screen = null;
        while (true)
        {
            if (Process.HasExited) throw new InvalidOperationException($"The game ended (exit {Process.ExitCode}) while waiting for {what}:\n{Tail()}");
            screen = Read();
            if (until(screen)) return screen;
            if (clock.Elapsed.TotalSeconds > seconds) break;
            Thread.Sleep(40);
        }
        Shot("timeout");
        throw new TimeoutException($"Waited {seconds} s for {what}; the window shows {screen}\n{Tail()}");
    }

    public Screen WaitScene(string scene, double seconds = 30) =>
        WaitFor(s => s.Scene == scene, "the scene " + scene, seconds);

    /// <summary>The last lines of the game's output.</summary>
    public string Tail(int lines = 30) => string.Join('\n', Log.Split('\n').TakeLast(lines));

    // ---- input ----

    /// <summary>
    /// Taps the widget once it takes taps and has stopped moving (panels slide in): the pointer to its centre, the
    /// button down, 100 ms, up.
    /// </summary>
    public Shown Tap(string name, double seconds = 20) => Tap(s => s.TappableOne(name), name, seconds);

    /// <summary>Taps the widget <paramref name="pick"/> finds, once it holds still.</summary>
    public Shown Tap(Func<Screen, Shown?> pick, string what, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var first = pick(WaitFor(s => pick(s) is not null, what + " to take a tap", Math.Max(1, seconds - clock.Elapsed.TotalSeconds)));
            Thread.Sleep(90);
            var second = pick(Read());
            if (first is not null && second is not null && first.SamePlace(second))
            {
                Click(second.CenterX, second.CenterY);
                return second;
            }
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} did not hold still to be tapped");
        }
    }

    /// <summary>A press of the left button at a point of the window, held 100 ms.</summary>
    public void Click(int x, int y)
    {
        Xdo("mousemove", "--window", WindowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(30);
        Xdo("mousedown", "1");
        Thread.Sleep(100);
        Xdo("mouseup", "1");
        Acted?.Invoke();
    }

    /// <summary>Raised as an input takes effect: a tap's release, a key's press.</summary>
    public event Action? Acted;

    /// <summary>One key (an X keysym name: "space", "BackSpace", "Escape", "f"), held 100 ms.</summary>
    public void Key(string key)
    {
        Xdo("keydown", key);
        Acted?.Invoke();
        Thread.Sleep(100);
        Xdo("keyup", key);
    }

    /// <summary>
    /// One key pressed and let go at once, by one xdotool call: the press and the release usually reach the game within
    /// the same frame, as a quick tap does when a frame runs long.
    /// </summary>
    public void KeyInOneFrame(string key)
    {
        Xdo("key", "--delay", "0", key);
        Acted?.Invoke();
    }

    /// <summary>A key with a modifier held around it ("ctrl", "v").</summary>
    public void Chord(string modifier, string key)
    {
        Xdo("keydown", modifier);
        Thread.Sleep(40);
        Xdo("keydown", key);
        Thread.Sleep(100);
        Xdo("keyup", key);
        Thread.Sleep(40);
        Xdo("keyup", modifier);
    }

    /// <summary>Types text on the Persian keyboard layout, key by key (each held a moment), then goes back to the US layout.</summary>
    public void TypePersian(string text)
    {
        Run("setxkbmap", "-display", _display, "ir");
        try
        {
            Thread.Sleep(150);
            Xdo("type", "--delay", "110", text);
        }
        finally
        {
            Thread.Sleep(150);
            Run("setxkbmap", "-display", _display, "us");
            Thread.Sleep(150);
        }
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard (xclip keeps serving it) and presses Ctrl+V.</summary>
    public void Paste(string text)
    {
        SetClipboard(_display, text);
        Chord("ctrl", "v");
    }

    internal static void SetClipboard(string display, string text)
    {
        var psi = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-selection", "clipboard", "-target", "UTF8_STRING", "-in" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var bytes = new UTF8Encoding(false).GetBytes(text);
        p.StandardInput.BaseStream.Write(bytes);
        p.StandardInput.Close();
        // xclip forks a child that owns the selection; the parent returns at once.
        if (!p.WaitForExit(10_000)) throw new TimeoutException("xclip did not take the text");
        if (p.ExitCode != 0) throw new InvalidOperationException("xclip failed: " + p.StandardError.ReadToEnd());
    }

    // ---- screenshots and the end ----

    /// <summary>Keeps a screenshot of the window as the next numbered artifact; returns its path (null if none could be taken).</summary>
    public string? Shot(string tag)
    {
        try
        {
            // The frame that matches the automation file just read is on screen a frame later.
            Thread.Sleep(120);
            _geometry ??= Geometry();
            if (_geometry is not { } g) return null;
            if (XCapture.Grab(_display, g.X, g.Y, g.W, g.H) is not { } pixels) return null;
            var file = _artifacts.Next(tag, ".png");
            File.WriteAllBytes(file, XCapture.Png(pixels.W, pixels.H, pixels.Rgb));
            return file;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The window's pixels now, for a look at what is drawn.</summary>
    public (int W, int H, byte[] Rgb)? Pixels()
    {
        _geometry ??= Geometry();
        return _geometry is { } g ? XCapture.Grab(_display, g.X, g.Y, g.W, g.H) : null;
    }

    private (int, int, int, int)? Geometry()
    {
        var values = XdoOutput("getwindowgeometry", "--shell", WindowId).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.TryParse(p[1], out var v) ? v : 0);
        return values.TryGetValue("WIDTH", out var w) && w > 0
            ? (values.GetValueOrDefault("X"), values.GetValueOrDefault("Y"), w, values.GetValueOrDefault("HEIGHT"))
            : null;
    }

    /// <summary>SIGKILL: no handler of the game runs.</summary>
    public void Kill()
    {
        if (!Process.HasExited) Process.Kill();
        Process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        try { Kill(); } catch (InvalidOperationException) { }
        Process.Dispose();
        try { File.Delete(_automation); } catch (IOException) { }
    }

    // ---- the X tools ----

    private void Xdo(params string[] args)
    {
        var (code, output) = RunWithOutput("xdotool", args);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {output}");
    }

    private string XdoOutput(params string[] args) => RunWithOutput("xdotool", args).Output;

    private void Run(string program, params string[] args)
    {
        var (code, output) = RunWithOutput(program, args);
        if (code != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({code}): {output}");
    }

    private (int Code, string Output) RunWithOutput(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException($"{program} did not return"); }
        return (p.ExitCode, output + err.Result);
    }
}
