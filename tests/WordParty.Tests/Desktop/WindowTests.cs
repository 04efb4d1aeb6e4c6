using System.Diagnostics;
using Raylib_cs;

namespace WordParty.Tests.Desktop;

/// <summary>
/// An X display for the window tests: the one in DISPLAY when it answers, else an Xvfb started here on a display number
/// drawn at random from a range other servers do not reach; Xvfb refuses a number that is taken (two fixtures starting
/// at once never share one) and reports the number once it listens on it (-displayfd).
/// </summary>
public sealed class XDisplayFixture : IDisposable
{
    private static readonly string[] XvfbPaths = ["/usr/bin/Xvfb", "/usr/local/bin/Xvfb"];
    private Process? _xvfb;

    public string? Display { get; }
    public string? Problem { get; }

    /// <summary>
    /// True where a display is expected (in CI, or wherever Xvfb is installed): there a display that did not start is a
    /// fault to see, not a reason to skip.
    /// </summary>
    public bool Expected { get; }

    public XDisplayFixture()
        : this(XvfbPaths.FirstOrDefault(File.Exists), Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("CI"))
    {
    }

    /// <summary>A display from the given Xvfb (null: none installed), DISPLAY and CI values.</summary>
    internal XDisplayFixture(string? xvfb, string? current, string? ci)
    {
        Expected = OperatingSystem.IsLinux() && (xvfb is not null || !string.IsNullOrEmpty(ci));
        if (!OperatingSystem.IsLinux()) { Problem = "window tests run on Linux only"; return; }
        if (!string.IsNullOrEmpty(current) && SocketFor(current) is { } s && File.Exists(s)) { Display = current; return; }
        if (xvfb is null) { Problem = "no X display and no Xvfb installed (apt-get install xvfb)"; return; }

        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        for (var attempt = 0; attempt < 6 && Display is null; attempt++)
        {
            // A number of its own, drawn far above the ones other Xvfbs scan up from: where the servers' lock files get
            // cleaned away, a scan from 0 can land on a display that is in use. A number taken after all fails to
            // start, and the next attempt draws another. The server is never reset when its last client leaves: a game
            // killed by a test and the next one started at once would otherwise meet it in the middle of its reset.
            var wanted = Random.Shared.Next(400, 30000);
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{wanted}", "-displayfd", "1", "-screen", "0", "1920x1200x24", "-nolisten", "tcp", "-noreset" })
                psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
            server.BeginErrorReadLine();
            // Xvfb writes the number once it listens on it; nothing else comes on that stream.
            var number = server.StandardOutput.ReadLineAsync();
            if (number.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(number.Result, out var n) && n == wanted)
            {
                _xvfb = server;
                Display = $":{n}";
                return;
            }
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
            server.Dispose();
        }
        Problem = "Xvfb did not start: " + string.Join(" | ", errors.TakeLast(5));
    }

    /// <summary>The display for a window test; skips the test where none is expected, fails it where one is.</summary>
    public string Require()
    {
        if (Display is not null) return Display;
        var why = "No X server for the window test: " + Problem;
        if (Expected) Assert.Fail(why + " (a display is expected here: CI is set or Xvfb is installed)");
        Skip.If(true, why);
        return null!;
    }

    private static string? SocketFor(string display)
    {
        if (!display.StartsWith(':')) return null;
        var number = display[1..].Split('.')[0];
        return $"/tmp/.X11-unix/X{number}";
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        _xvfb?.Dispose();
    }
}

public class XDisplayFixtureTests
{
    [SkippableFact]
    public void Where_a_display_is_expected_one_that_does_not_start_fails_the_test_and_elsewhere_skips_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        using (var broken = new XDisplayFixture("/bin/false", null, null))
        {
            Assert.Null(broken.Display);
            Assert.Throws<Xunit.Sdk.FailException>(() => broken.Require());
        }
        using (var inCi = new XDisplayFixture(null, null, "true"))
            Assert.Throws<Xunit.Sdk.FailException>(() => inCi.Require());
        using (var bare = new XDisplayFixture(null, null, null))
            Assert.Throws<SkipException>(() => bare.Require());
    }

    [SkippableFact]
    public void Fixtures_starting_at_once_get_displays_of_their_own()
    {
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        Skip.If(xvfb is null, "no Xvfb installed");
        var fixtures = Enumerable.Range(0, 4).AsParallel().WithDegreeOfParallelism(4).Select(_ => new XDisplayFixture(xvfb, null, null)).ToList();
        try
        {
            Assert.All(fixtures, f => Assert.True(f.Display is not null, f.Problem));
            Assert.Equal(fixtures.Count, fixtures.Select(f => f.Display).Distinct().Count());
        }
        finally
        {
            foreach (var f in fixtures) f.Dispose();
        }
    }
}

/// <summary>Runs the real game in a window (one per child process) and looks at what it drew.</summary>
public class WindowTests : IClassFixture<XDisplayFixture>, IDisposable
{
    private readonly XDisplayFixture _x;
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "wordparty-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests(XDisplayFixture x)
    {
        _x = x;
        Directory.CreateDirectory(_temp);
    }

    public void Dispose()
    {
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    internal static string DesktopDll()
    {
        // The desktop's own build output, found from the test's: <root>/tests/WordParty.Tests/bin/<Config>/<tfm>/.
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = testDir.Name;
        var config = testDir.Parent!.Name;
        var root = testDir;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "WordParty.slnx"))) root = root.Parent;
        if (root is not null)
        {
            var own = Path.Combine(root.FullName, "src", "WordParty.Desktop", "bin", config, tfm, "WordParty.Desktop.dll");
            if (File.Exists(own)) return own;
        }
        return Path.Combine(AppContext.BaseDirectory, "WordParty.Desktop.dll");
    }

    private (int ExitCode, string Log) RunGame(params string[] args) => RunGame(_x.Display!, new Dictionary<string, string>(), args);

    /// <summary>
    /// Runs the real game as a child process on <paramref name="display"/> until it quits after its screenshot, and
    /// returns its exit code and everything it printed. It never reaches past this machine: the shipped check page and
    /// configuration server are blanked. ALSA's complaints about a missing card are kept out of the log unless
    /// <paramref name="environment"/> says otherwise.
    /// </summary>
    internal static (int ExitCode, string Log) RunGame(string display, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunGameVia([], display, environment, args);

    /// <summary>
    /// As <see cref="RunGame(string, IReadOnlyDictionary{string, string}, string[])"/>, started through
    /// <paramref name="launcher"/> (a program and its arguments, put before "dotnet"); <paramref name="watch"/> runs on the
    /// started process (to sample it) before the wait for its end; <paramref name="dll"/> runs another copy of the game.
    /// </summary>
    internal static (int ExitCode, string Log) RunGameVia(IReadOnlyList<string> launcher, string display, IReadOnlyDictionary<string, string> environment,
        IReadOnlyList<string> args, Action<Process>? watch = null, string? dll = null)
    {
        var psi = new ProcessStartInfo(launcher.Count > 0 ? launcher[0] : "dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (launcher.Count > 0)
        {
            foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(dll ?? DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["WORDPARTY_OnlineCheckUrl"] = "";
        psi.Environment["WORDPARTY_ConfigServer"] = "";
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        watch?.Invoke(p);
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("The game did not quit after its screenshot.");
        }
        return (p.ExitCode, output.Result + err.Result);
    }

    private (Image Image, string Log) Screenshot(string size)
    {
        _x.Require();
        var file = Path.Combine(_temp, "shot dir", "frame.png"); // a space and a missing folder on purpose
        var (code, log) = RunGame("--screenshot", file, "--after", "1", "--size", size, "--data-dir", Path.Combine(_temp, "data"));
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.True(File.Exists(file), log);
        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        Assert.True(Raylib.IsImageValid(image));
        return (image, log);
    }

    private static bool Near(Color c, string hex, int tolerance)
    {
        var want = WordParty.Platform.Host.Rgba.Hex(hex);
        return Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;
    }

    [SkippableFact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_an_error_code()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X display check is Linux's");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(DesktopDll());
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(_temp, "data"));
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not stop");
        var lines = (output.Result + err.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, p.ExitCode); // not 139, a crash in native code
        var line = Assert.Single(lines);
        Assert.Contains("DISPLAY is not set", line);
        Assert.Contains("Xvfb", line);
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_game_draws_a_full_window_frame_on_its_backdrop(int width, int height)
    {
        var (image, log) = Screenshot($"{width}x{height}");
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var colours = new HashSet<int>();
            for (var y = 0; y < height; y += 3)
                for (var x = 0; x < width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(colours.Count > 40, $"only {colours.Count} colours: a blank or flat frame\n{log}");

            // The backdrop runs from its top colour to its bottom colour across the whole window, beside the column too.
            bool Band(int y0, int y1, string hex) =>
                Enumerable.Range(y0, y1 - y0).Any(y => Enumerable.Range(0, 8).Any(i => Near(Raylib.GetImageColor(image, i * (width - 1) / 7, y), hex, 16)));
            Assert.True(Band(0, height / 20, "#3B2A8C"), "top of the backdrop\n" + log);
            Assert.True(Band(height - height / 20, height, "#1E1B4B"), "bottom of the backdrop\n" + log);
            Assert.DoesNotContain("lacks", log);
        }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void The_preview_option_opens_the_named_scene_without_the_start_up_screen()
    {
        _x.Require();
        var (code, log) = RunGame("--scene", SceneNames.CreateMatchForm, "--screenshot", Path.Combine(_temp, "form.png"), "--after", "0.5",
            "--data-dir", Path.Combine(_temp, "data"));
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.Contains("Scene switch: (none) -> CreateMatchForm", log);
        Assert.DoesNotContain("SplashScene", log);
        Assert.True(File.Exists(Path.Combine(_temp, "form.png")), log);
    }

    [Fact]
    public void An_unknown_preview_scene_is_one_clear_line_and_a_failing_exit_before_any_window()
    {
        // No display at all: the name is checked before the window would open.
        var (code, log) = RunGame("", new Dictionary<string, string>(), "--scene", "MatchScreen", "--data-dir", Path.Combine(_temp, "data"));
        Assert.Equal(2, code);
        var line = log.Trim().Split('\n').Single();
        Assert.StartsWith("--scene: the game has no scene named 'MatchScreen'. Its scenes: ", line);
        Assert.Contains("MainScene", line);
        Assert.False(Directory.Exists(Path.Combine(_temp, "data")), "nothing is prepared for a refused option");
    }
}
