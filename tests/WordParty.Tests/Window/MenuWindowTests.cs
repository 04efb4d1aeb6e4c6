/*
 * Drives the game in its real window through two tests and checks what the player sees against
 * stored data, the game's own constants and sample files. Each step taps, types or pastes, then
 * waits for a window state that meets a condition; the asserts mostly read the state that wait
 * returned. The first test follows own words from entry through refusal and deletion to a scored
 * turn. The second starts a child server process, points the game at its address through
 * environment settings, and compares the window with the server's sample configuration and
 * picture. Steps depend on the screens left by earlier ones, so their order matters.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;
using WordParty.Menu;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Tests.Desktop;

namespace WordParty.Tests.Window;

/// <summary>
/// The main menu's panels in the real window: the my-words panel filled with ten words typed on the Persian layout and
/// their category played; the update notice, the advert picture and a house advert from the project's own
/// configuration server.
/// </summary>
[Trait("Category", "Window")]
public class MenuWindowTests : IClassFixture<XDisplayFixture>
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly XDisplayFixture _x;

    public MenuWindowTests(XDisplayFixture x) => _x = x;

    /// <summary>
    /// Order and difficulties matter below: the first word is entered twice to provoke the refusal,
    /// the third is deleted and retyped, and the four words of difficulty 2 are the ones the played
    /// turn may draw. One entry holds a space and another a zero-width non-joiner (U+200C), so both
    /// characters must survive typing, storing and listing.
    /// </summary>
    private static readonly (string Word, int Difficulty)[] Words =
    [
        ("سیب", 1), ("انار", 2), ("هندوانه", 3), ("کتاب", 1), ("مداد", 2),
        ("پنجره", 3), ("گربه", 1), ("ژاله", 2), ("چای داغ", 3), ("نی\u200Cلبک", 2),
    ];

    [SkippableFact]
    public void Ten_own_words_typed_on_the_panel_are_stored_listed_and_played_as_their_own_category()
    {
        var display = _x.Require();
        using var p = new WindowParty(display, new Artifacts("my-words")) { Mode = GameModes.Normal, Teams = 2, Golden = false };
        var g = p.G;
        p.Menu();
        g.Tap("AddWordNormall");
        var empty = g.WaitFor(s => s.CanTap("SaveButton") && s.CanTap("Close"), "the my-words panel");
        Assert.True(empty.Has("EmptyHint"));
        g.Shot("my-words-empty");

        // Enters one word and returns only when its row is listed. The count is the total number
        // of rows expected afterwards, so retyping a word while nine rows remain passes 10.
        // Without tapField the typing relies on the field already having focus.
        void Add((string Word, int Difficulty) w, int count, bool byEnter, bool tapField = false)
        {
            if (tapField) g.Tap("NewWord");
            g.TypePersian(w.Word);
            g.WaitFor(s => s.Text("NewWord") == w.Word, $"«{w.Word}» in the field", 10);
            // Buttons count from 0 and difficulties from 1, so difficulty 3 taps DeactiveButtons2
            // and waits for ActiveButtons2. Difficulty 1 taps nothing, so the wait also requires
            // the panel to be back on the first choice after a harder word, as when the fourth
            // word follows the third.
            if (w.Difficulty != 1) g.Tap("DeactiveButtons" + (w.Difficulty - 1).ToString(Inv));
            g.WaitFor(s => s.Has("ActiveButtons" + (w.Difficulty - 1).ToString(Inv)), "the difficulty");
            if (byEnter) g.Key("Return");
            else g.Tap("SaveButton");
            // Waiting for the empty field as well as the new row keeps the next word from being
            // typed behind the old one.
            g.WaitFor(s => s.All("Word").Count() == count && s.Text("NewWord") == "", $"row {count}", 10);
        }

        // Even indexes are saved with the button and odd ones with Return, so both ways of saving
        // are exercised five times.
        for (var i = 0; i < Words.Length; i++) Add(Words[i], i + 1, byEnter: i % 2 == 1);
        var listed = g.WaitFor(s => s.All("Word").Count() == 10, "ten rows");
        g.Shot("my-words-ten");
        // These comparisons are ordered: rows must appear in the order they were entered, with
        // points matching each word's difficulty and numbers running from 1 to 10.
        Assert.Equal(Words.Select(w => w.Word), listed.All("Word").Select(w => w.Text));
        Assert.Equal(Words.Select(w => AddWord.PointsShown(w.Difficulty.ToString(Inv))), listed.All("Points").Select(w => w.Text));
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n.ToString(Inv)), listed.All("Number").Select(w => w.Text));

        // The same word again is refused; an emoji alone is left out and the line over the field says so.
        g.TypePersian(Words[0].Word);
        g.Tap("SaveButton");
        var refused = g.WaitFor(s => s.Text("Placeholder") == AddWord.RefusalText, "the refusal");
        Assert.Equal(10, refused.All("Word").Count());
        g.Paste("\U0001F388");
        var left = g.WaitFor(s => s.Text("AddWordHint") == VisibleText.LeftOutText, "the left-out line");
        Assert.Equal("", left.Text("NewWord"));
        g.Shot("my-words-left-out");

        // The third word deleted after the question, and typed again: it comes last.
        var third = listed.All("Delete").ElementAt(2);
        // The earlier listing supplies the reference button. The tap waits for a tappable delete
        // button, from the third onwards, that SamePlace matches to it; the question must then
        // name the third word, which proves the right row was hit.
        g.Tap(s => s.All("Delete").Skip(2).FirstOrDefault(d => d.Tappable && d.SamePlace(third)), "the third row's delete");
        var question = g.WaitFor(s => s.CanTap("SureDelete"), "the delete question");
        Assert.Contains(Words[2].Word, question.Text("DeleteQuestion"));
        g.Tap("SureDelete");
        g.WaitFor(s => s.All("Word").Count() == 9, "nine rows");
        Add(Words[2], 10, byEnter: false, tapField: true); // the question took the typing focus
        var expected = Words.Where((_, i) => i != 2).Append(Words[2]).ToList();
        // Compares what is stored under the data directory, not the panel, so word, difficulty and
        // order are all checked after the delete and the re-entry.
        Assert.Equal(expected.Select(w => (w.Word, w.Difficulty.ToString(Inv))), Rows.OwnWords(p.DataDir));
        g.Tap("Close");
        g.WaitFor(s => !s.Has("AddWordPanel") && s.CanTap("StartGame"), "the menu again");

        // The category choice offers the own words now; their middle difficulty is worth 4 and draws one of its words.
        p.NewMatchFromMenu();
        g.WaitFor(s => s.CanTap("Next"), "the board");
        g.Tap("Next");
        g.WaitScene(SceneNames.Categoryscene);
        // The name Difficulty2 alone does not tell which category a button belongs to, so the
        // button must also lie inside the OwnWords block.
        var grid = g.WaitFor(s => s.Has("OwnWords") && s.Widgets.Any(w => w.Name == "Difficulty2" && w.Tappable && Inside(w, s.Find("OwnWords")!)), "the own words' choices");
        g.Shot("category-own-words");
        var own = grid.Find("OwnWords")!;
        Assert.Equal("4", grid.Widgets.First(w => w.Name == "Difficulty2" && Inside(w, own)).Text);
        // The block is looked up again in the same state as the button, so both positions belong
        // to one moment.
        g.Tap(s => s.Find("OwnWords") is { } block ? s.Widgets.FirstOrDefault(w => w.Name == "Difficulty2" && w.Tappable && Inside(w, block)) : null, "the own words' middle difficulty");
        g.WaitScene(SceneNames.MatchScene);
        g.Tap("NormallModeHelperReadyButton");
        var turn = g.WaitFor(s => s.CanTap("NormallModeHelperStartButton"), "the word");
        // Which word is drawn is not fixed, so any of the four with difficulty 2 passes.
        Assert.Contains(turn.Text("MyWord"), Words.Where(w => w.Difficulty == 2).Select(w => w.Word));
        Assert.Contains("کلمات من", turn.Text("TurnLine"));
        g.Tap("NormallModeHelperStartButton");
        g.Tap("Correct");
        var panel = g.WaitFor(s => s.CanTap("NextC"), "the guessed panel");
        Assert.Equal("+4", panel.Text("PointSubject"));
        // Ties the total on the panel to the points the match holds for team 1.
        Assert.Equal(int.Parse(panel.Text("PointSum")!, Inv), p.Current().PointsOf(1));
    }

    /// <summary>
    /// Tests the widget's centre, edges included: a block at X 100 with W 200 accepts centres from
    /// 100 to 300. A widget that overhangs the block still counts while its centre is within.
    /// </summary>
    private static bool Inside(Shown w, Shown block) =>
        w.CenterX >= block.X && w.CenterX <= block.X + block.W && w.CenterY >= block.Y && w.CenterY <= block.Y + block.H;

    [SkippableFact]
    public void The_configuration_server_tool_brings_the_update_notice_the_advert_picture_and_a_house_advert()
    {
        var display = _x.Require();
        var artifacts = new Artifacts("config-server");
        var temp = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "wordparty-config-" + Guid.NewGuid().ToString("N"))).FullName;
        // Declared outside the try, so the server outlives the game window, which is disposed when
        // the try block ends and before the temporary directory is deleted.
        using var server = ConfigServer.Start();
        try
        {
            // A link the game opens lands in a file instead of a browser.
            var bin = Directory.CreateDirectory(Path.Combine(temp, "bin")).FullName;
            var opened = Path.Combine(temp, "opened.txt");
            File.WriteAllText(Path.Combine(bin, "xdg-open"), $"#!/bin/sh\necho \"$1\" >> '{opened}'\n");
            if (OperatingSystem.IsLinux()) File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // Welcomed before, and the last advert long ago: the menu asks for one.
            var data = Directory.CreateDirectory(Path.Combine(temp, "data")).FullName;
            File.WriteAllText(Path.Combine(data, "settings.json"),
                "{\"texts\":{\"V12\":\"1\",\"SplashFirst\":\"1\",\"FirstPageHelper\":\"1\",\"LastMatch\":\"0\",\"LastDate\":\"2000-01-01 00:00:00\"},\"integers\":{}}");
            var options = new GameOptions
            {
                TimeScale = 1,
                Environment = new Dictionary<string, string>
                {
                    ["WORDPARTY_ConfigServer"] = server.Url,
                    ["WORDPARTY_OnlineCheckUrl"] = server.Url + "/check",
                    ["WORDPARTY_AdNetwork"] = "house",
                    ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
                },
            };
            using var g = GameWindow.Start(display, data, artifacts, options);
            g.WaitScene(SceneNames.MainScene, 40);

            // The house advert comes over the menu and its update notice; each closes in turn.
            var ad = g.WaitFor(s => s.CanTap("HouseAdClose"), "the house advert", 20);
            Assert.True(ad.Overlay);
            g.Shot("house-advert");
            g.Tap("HouseAdClose");
            // Requiring no overlay makes this wait until the advert has gone, not merely until the
            // notice is present beneath it.
            var notice = g.WaitFor(s => !s.Overlay && s.CanTap("NotNow") && s.CanTap("Update"), "the update notice", 20);
            g.Shot("update-notice");
            var sample = JsonDocument.Parse(File.ReadAllText(ConfigServer.SampleConfig)).RootElement;
            var lines = sample.GetProperty("updatedescrb").EnumerateArray().Select(e => e.GetString()!).ToList();
            var shown = notice.All("Text").Select(w => w.Text ?? "").ToList();
            // Every description line of the sample must be shown; other texts on screen are
            // allowed.
            Assert.All(lines, line => Assert.Contains(line, shown));
            g.Tap("NotNow");

            // The advert picture is drawn where the automation file puts it, the sample picture's colours in it.
            var menu = g.WaitFor(s => s.CanTap("StartGame") && !s.Has("UpdateDialoge") && s.Has("ADSSImage"), "the menu with its advert picture");
            g.Shot("menu-advert");
            var frame = menu.Find("ADSSImage")!;
            var pixels = g.Pixels() ?? throw new InvalidOperationException("no screenshot");
            // Only the middle half of the frame is averaged, matching the region MeanOfPng takes
            // from the file: a frame at X 100 with W 200 is read from 150 up to 250. Averages can
            // be compared although the picture is drawn at another size, and each channel may
            // differ by less than 40.
            var drawn = Mean(pixels.W, pixels.Rgb, frame.X + frame.W / 4, frame.Y + frame.H / 4, frame.W / 2, frame.H / 2);
            var picture = MeanOfPng(Path.Combine(Path.GetDirectoryName(ConfigServer.SampleConfig)!, "pictures", "advert.png"));
            Assert.True(Math.Abs(drawn.R - picture.R) < 40 && Math.Abs(drawn.G - picture.G) < 40 && Math.Abs(drawn.B - picture.B) < 40,
                $"the advert frame holds {drawn}, the picture is {picture}");
            Assert.True(menu.Has("events"), "the event picture");

            // Its link opens in the system's browser.
            g.Tap("ADSSButton");
            // The link is opened by another process, so the file is polled for up to ten seconds.
            // If it never appears, the read below throws and the test fails; Trim drops the
            // newline that echo adds.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(opened) && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(50);
            Assert.Equal(sample.GetProperty("adlink").GetString(), File.ReadAllText(opened).Trim());
            Assert.DoesNotContain("Unhandled exception", g.Log);
        }
        finally
        {
            // A directory that cannot be removed because of an IOException is left behind, so
            // cleanup does not replace the test's own result.
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Averages a rectangle of tightly packed rows, three bytes per pixel. The rectangle must fit
    /// within the width, since a larger x would index into the next row.
    /// </summary>
    private static (double R, double G, double B) Mean(int width, byte[] rgb, int x0, int y0, int w, int h)
    {
        double r = 0, gr = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                // With a width of 800, pixel (10, 2) starts at byte (2 * 800 + 10) * 3 = 4830.
                // Pixels beyond the end of the buffer are skipped and not counted; if none are
                // left the result is NaN, which fails the caller's tolerance check.
                var o = (y * width + x) * 3;
                if (o + 2 >= rgb.Length) continue;
                r += rgb[o]; gr += rgb[o + 1]; b += rgb[o + 2]; n++;
            }
        return (r / n, gr / n, b / n);
    }

    /// <summary>
    /// Averages the middle half of the picture on every second pixel in both directions: a width of
    /// 400 samples x from 100 to 298. The image holds native memory, hence the unload in the
    /// finally.
    /// </summary>
    private static (double R, double G, double B) MeanOfPng(string path)
    {
        var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        try
        {
            double r = 0, g = 0, b = 0;
            var n = 0;
            for (var y = image.Height / 4; y < image.Height * 3 / 4; y += 2)
                for (var x = image.Width / 4; x < image.Width * 3 / 4; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    r += c.R; g += c.G; b += c.B; n++;
                }
            return (r / n, g / n, b / n);
        }
        finally { Raylib.UnloadImage(image); }
    }
}

/// <summary>The project's configuration server (tools/ConfigServer) on a free port, as a child process.</summary>
internal sealed class ConfigServer : IDisposable
{
    private readonly Process _process;

    private ConfigServer(Process process, string url)
    {
        _process = process;
        Url = url;
    }

    public string Url { get; }

    /// <summary>The tool's own build output, next to the test's: tools/ConfigServer/bin/CONFIG/TFM/.</summary>
    private static string Folder
    {
        get
        {
            // The test's output directory ends in bin/CONFIG/TFM, so its own name gives the
            // framework and its parent's name the configuration. The tool must therefore already
            // be built with the same pair, and the test must run from below the directory holding
            // WordParty.slnx.
            var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var root = testDir;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "WordParty.slnx"))) root = root.Parent;
            return Path.Combine(root!.FullName, "tools", "ConfigServer", "bin", testDir.Parent!.Name, testDir.Name);
        }
    }

    public static string SampleConfig => Path.Combine(Folder, "sample", "config.json");

    /// <summary>
    /// Returns only once the server has printed its address, so Url is usable straight away. The
    /// caller owns the process from then on and ends it through Dispose.
    /// </summary>
    public static ConfigServer Start()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(Folder, "ConfigServer.dll"));
        psi.ArgumentList.Add("--port");
        // Port 0 lets the system pick a free port, which is why the address has to be read from
        // the output.
        psi.ArgumentList.Add("0");
        var p = Process.Start(psi)!;
        // The lines are discarded, but reading them keeps the error pipe from filling up and
        // blocking the child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Its address comes on the line that names it, after the host's own log lines.
        string? line = null;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 30)
        {
            var next = p.StandardOutput.ReadLineAsync();
            // A null line means the output has closed, so waiting longer is pointless. The single
            // read has its own limit because the loop checks the clock only between lines; a
            // silent server would otherwise hang the test.
            if (!next.Wait(TimeSpan.FromSeconds(30)) || next.Result is null) break;
            if (next.Result.Contains("configuration server on http://", StringComparison.Ordinal)) { line = next.Result; break; }
        }
        if (line is null)
        {
            p.Kill();
            throw new InvalidOperationException("the configuration server did not start");
        }
        // Keep reading so the server never blocks on a full pipe.
        _ = p.StandardOutput.ReadToEndAsync();
        // Takes everything from the scheme to the end of the line, so the address must be the last
        // thing printed there.
        return new ConfigServer(p, line[line.IndexOf("http://", StringComparison.Ordinal)..].Trim());
    }

    public void Dispose()
    {
        // Kill only requests the end, so the wait gives the process up to five seconds to go
        // before its handle is released.
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
