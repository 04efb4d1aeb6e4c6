/*
 * Covers the services around the engine: the settings file, the data folder and app settings, the
 * start of the whole game, and the image header reader. The settings tests write through one store
 * and read through a newly opened one, which stands for a restart, and they put broken files in
 * place before opening. The composition test runs the real game with headless host services until
 * its start-up work is done. Tests that write files work in a temporary folder with a random name
 * and remove it afterwards.
 */
using System.Text;
using WordParty.Platform;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Tests.Engine;

/// <summary>
/// xUnit creates a new instance for each test case, so each has its own folder and log; Dispose
/// deletes the folder with all that was set aside in it.
/// </summary>
public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wordparty-settings-" + Guid.NewGuid().ToString("N"));
    private readonly LogRecorder _logs = new();

    public SettingsStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each call reads the file anew, so a value seen through a second store must have reached the
    /// disk. The clock stands still, which makes the time in a set-aside file's name predictable.
    /// </summary>
    private JsonSettingsStore Open() =>
        new(_dir, _logs.CreateLogger("test"), new FakeWallClock(new DateTime(2024, 3, 5, 14, 30, 0)));

    private string SettingsPath => Path.Combine(_dir, JsonSettingsStore.FileName);

    [Fact]
    public void Values_survive_a_restart_absent_keys_read_zero_and_clearing_empties_the_file()
    {
        var store = Open();
        // A missing text reads as "0", not as null or an empty string, so callers that must tell
        // the two apart need HasKey.
        Assert.Equal("0", store.GetString("Sounds"));
        Assert.Equal(0, store.GetInt("Timer"));
        store.SetString("Sounds", "1");
        store.SetString("Name", "تیم آبی");
        store.SetInt("Timer", 299);

        var again = Open();
        Assert.Equal("1", again.GetString("Sounds"));
        Assert.Equal("تیم آبی", again.GetString("Name"));
        Assert.Equal(299, again.GetInt("Timer"));
        Assert.True(again.HasKey("Timer"));

        again.DeleteAll();
        // A fresh store no longer has the key, so DeleteAll reached the file without any separate
        // save.
        Assert.False(Open().HasKey("Sounds"));
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Theory]
    [InlineData("{\"texts\":{\"Sounds\":\"1\"},\"integ")]       // cut short by a crash
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"texts\":{\"Sounds\":5}}")]                  // a number where a text belongs
    public void An_unreadable_file_reads_empty_is_set_aside_and_the_next_write_works(string content)
    {
        File.WriteAllText(SettingsPath, content);

        var store = Open();

        Assert.Equal("0", store.GetString("Sounds"));
        Assert.Single(_logs.Lines);
        var aside = Path.Combine(_dir, "settings.json.corrupt-20240305-143000");
        Assert.Equal(content, File.ReadAllText(aside));
        store.SetString("Sounds", "1");
        Assert.Equal("1", Open().GetString("Sounds"));
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_file_over_one_mebibyte_is_set_aside_whole_and_the_next_write_is_small_again()
    {
        // Valid JSON, only far too big: read as it stands it would be written back whole on every toggle.
        var padding = string.Concat(Enumerable.Range(0, 40_000).Select(i => $"\"pad{i}\":\"{new string('x', 20)}\","));
        // The padding ends in a comma, so the Sounds entry after it is what keeps the JSON valid.
        var content = "{\"texts\":{" + padding + "\"Sounds\":\"1\"},\"integers\":{}}";
        File.WriteAllText(SettingsPath, content);
        Assert.True(new FileInfo(SettingsPath).Length > JsonSettingsStore.MaxFileBytes);

        var store = Open();
        Assert.Equal("0", store.GetString("Sounds"));
        Assert.False(store.HasKey("pad7"));
        Assert.Equal(content, File.ReadAllText(Path.Combine(_dir, "settings.json.corrupt-20240305-143000")));
        store.SetString("Sounds", "1");
        // The store started empty, so only the new value is written and none of the padding
        // returns.
        Assert.InRange(new FileInfo(SettingsPath).Length, 1, 1024);
        Assert.Contains(_logs.Messages, m => m.Contains("over the limit", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_three_newest_set_aside_copies_are_kept()
    {
        var clock = new FakeWallClock(new DateTime(2024, 3, 5, 14, 30, 0));
        var made = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            File.WriteAllText(SettingsPath, "broken " + i);
            // Constructing the store is enough to read the broken file and move it aside, so the
            // instance itself is not needed.
            _ = new JsonSettingsStore(_dir, _logs.CreateLogger("test"), clock);
            made.Add("broken " + i);
            // Two in the same second take a counter after the time.
            if (i != 2) clock.Now = clock.Now.AddDays(1);
        }
        var kept = Directory.GetFiles(_dir, "settings.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["broken 2", "broken 3", "broken 4"], kept);
    }

    [Fact]
    public void A_stale_temp_file_from_a_crash_is_ignored()
    {
        Open().SetString("V12", "1");
        File.WriteAllText(SettingsPath + ".tmp", "{\"texts\":{\"V1");

        var store = Open();
        Assert.Equal("1", store.GetString("V12"));
        // A leftover temp file is not treated as damage: nothing is logged, and the write that
        // follows succeeds in spite of it.
        Assert.Empty(_logs.Lines);
        store.SetInt("CountShow", 2);
        Assert.Equal(2, Open().GetInt("CountShow"));
    }

    [Fact]
    public void Any_text_and_key_survive_the_file_which_stays_plain_ascii_json()
    {
        string[] texts =
        [
            "", "plain", "quote \" and backslash \\ and slash /", "line\nbreak\r\ttab\b\f", "\u0000\u001f\u007f",
            "<tag> & 'apostrophe' + `tick`", "تیم آبی", "emoji 🎉 and ZWNJ \u200c", "\u2028\u2029",
        ];
        var store = Open();
        // The text goes into the key as well, so keys are escaped under the same test; the index
        // keeps them distinct.
        for (var i = 0; i < texts.Length; i++) store.SetString("k" + i + texts[i], texts[i]);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);

        var bytes = File.ReadAllBytes(SettingsPath);
        // The range runs from line feed to tilde, so Persian letters, emoji and the delete
        // character must all be written as escapes.
        Assert.All(bytes, b => Assert.InRange(b, (byte)0x0A, (byte)0x7E));
        using (var doc = System.Text.Json.JsonDocument.Parse(bytes))
            Assert.Equal(texts.Length, doc.RootElement.GetProperty("texts").EnumerateObject().Count());
        var again = Open();
        for (var i = 0; i < texts.Length; i++) Assert.Equal(texts[i], again.GetString("k" + i + texts[i]));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Empty(_logs.Lines);
    }

    [Fact]
    public void Half_a_character_is_stored_as_the_replacement_mark_and_the_file_stays_readable()
    {
        var store = Open();
        store.SetString("Sounds", "1");
        store.SetString("Name", "a\ud83cb\udc00");

        var again = Open();
        Assert.Equal("a\ufffdb\ufffd", again.GetString("Name"));
        Assert.Equal("1", again.GetString("Sounds"));
        Assert.Empty(_logs.Lines);
    }

    [Fact]
    public void A_key_holds_one_kind_at_a_time()
    {
        var store = Open();
        store.SetInt("K", 3);
        // Storing a text under the key must drop the number, so GetInt falls back to 0.
        store.SetString("K", "x");

        Assert.Equal(0, Open().GetInt("K"));
        Assert.Equal("x", Open().GetString("K"));
    }
}

public class DataDirectoryAndAppSettingsTests
{
    /// <summary>
    /// Stands in for the process environment. For a key not listed, FirstOrDefault returns the
    /// default tuple, whose Value is null, just as an unset variable reads.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string Value)[] vars) =>
        key => vars.FirstOrDefault(v => v.Key == key).Value;

    [Fact]
    public void The_data_directory_comes_from_the_command_line_then_the_environment_then_the_platform()
    {
        Assert.Equal(Path.GetFullPath("/tmp/cli"), DataDirectory.Resolve("/tmp/cli", Env(("WORDPARTY_DATA_DIR", "/tmp/env"))));
        Assert.Equal(Path.GetFullPath("/tmp/env"), DataDirectory.Resolve(null, Env(("WORDPARTY_DATA_DIR", "/tmp/env"))));
        // These paths hold on Linux only: XDG_DATA_HOME wins over HOME, and without it the folder
        // goes under .local/share.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("/x/share/WordParty", DataDirectory.Resolve(null, Env(("XDG_DATA_HOME", "/x/share"), ("HOME", "/home/p"))));
            Assert.Equal("/home/p/.local/share/WordParty", DataDirectory.Resolve(null, Env(("HOME", "/home/p"))));
        }
    }

    [Fact]
    public void App_settings_come_from_the_file_next_to_the_executable_with_environment_overrides()
    {
        var settings = AppSettingsLoader.Load(AppContext.BaseDirectory);
        Assert.Equal("https://www.google.com/", settings.OnlineCheckUrl);
        Assert.Equal("schema.org/WebPage", settings.OnlineCheckMarker);
        Assert.Matches("^[a-z]{70}$", settings.AdAppKey);
        Assert.All(new[] { settings.MenuInterstitialZone, settings.MenuVideoZone, settings.SetupInterstitialZone, settings.SetupVideoZone,
            settings.CategoryInterstitialZone, settings.CategoryVideoZone, settings.ResultsInterstitialZone, settings.ResultsVideoZone },
            z => Assert.Matches("^[0-9a-f]{24}$", z));
        Assert.Matches("^[A-Za-z0-9]{10}$", settings.PromotionDeveloperId);
        Assert.Equal("ir.wordparty.game", settings.ApplicationPackageId);
        Assert.StartsWith("https://", settings.SupportChatUrl);

        // The variable belongs to the whole process, so the finally block unsets it with null;
        // otherwise later loads would still see this server.
        Environment.SetEnvironmentVariable("WORDPARTY_ConfigServer", "https://config.example.test");
        try
        {
            Assert.Equal("https://config.example.test", AppSettingsLoader.Load(AppContext.BaseDirectory).ConfigServer);
        }
        finally
        {
            Environment.SetEnvironmentVariable("WORDPARTY_ConfigServer", null);
        }
    }
}

public class CompositionTests
{
    [Fact]
    public void The_game_opens_the_splash_scene_with_its_shaped_title_and_logs_to_a_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wordparty-root-" + Guid.NewGuid().ToString("N"));
        try
        {
            var audio = new HeadlessAudioBackend(() => 0);
            // Built as Create builds it, with the outside check page and server blanked: a test stays on this machine.
            var game = WordPartyGame.Build(
                new HostServices(new ApproximateTextMeasurer(), audio, new HeaderImageDecoder(), new RecordingUrlOpener()),
                new GameStartOptions(AppContext.BaseDirectory, dir),
                new GameBuildOptions { BeforeFirstScene = g => { g.Context.App.OnlineCheckUrl = ""; g.Context.App.ConfigServer = ""; } });
            game.Frame(1.0 / 60, []);
            var frame = new RecordingRenderer(new RectF(0, -100, 540, 1160));
            game.Draw(frame);

            var engine = Assert.IsType<WordParty.Platform.Engine.Game>(game);
            Assert.Equal("SplashScene", engine.CurrentSceneName);
            Assert.Contains(frame.Texts, t => t.Text == TextShaper.Shape("پارتی کلمات"));
            Assert.Equal(60, game.TargetFrameRate);
            // The start-up screen copies the database and seeds it beside the frame loop: let it finish before the
            // folder goes (bounded: the offline path reaches the menu request within a few seconds of game time).
            for (var i = 0; i < 2000 && engine.Context.Settings.GetString("SplashFirstT7") != "1"; i++)
            {
                game.Frame(1.0 / 60, []);
                Thread.Sleep(1);
            }
            // The loop also ends when its frames run out, so this tells a finished start-up from
            // one that never got there.
            Assert.Equal("1", engine.Context.Settings.GetString("SplashFirstT7"));
            // The log is closed before it is read, and the database files are released before the
            // finally block deletes the folder, since open handles can block both.
            engine.Context.Logs.Dispose();
            WordParty.Storage.DataService.ReleaseAllFiles();
            var log = File.ReadAllText(Path.Combine(dir, "wordparty.log"), Encoding.UTF8);
            Assert.Contains("Scene switch: (none) -> SplashScene", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

public class HeadlessServiceTests
{
    [Fact]
    public void The_image_decoder_reads_png_and_jpeg_headers_and_refuses_the_rest()
    {
        // After the eight signature bytes come the chunk length 13 and "IHDR", then big-endian
        // width and height: 0, 0, 2, 0 is 512 and 0, 0, 1, 0 is 256.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 2, 0, 0, 0, 1, 0, 8, 6, 0, 0, 0 };
        // The FF E0 segment of length 4 has to be skipped to reach the frame header FF C0. That
        // header gives height before width, so 0, 90 and 0, 160 mean 160 by 90.
        var jpeg = new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0, 90, 0, 160, 3, 0, 0, 0, 0 };
        var decoder = new HeaderImageDecoder();

        // A refused image yields the default tuple, so the comparison fails cleanly instead of
        // throwing on null.
        Assert.Equal((512, 256, ".png"), decoder.Decode(png) is { } p ? (p.Width, p.Height, p.Format) : default);
        Assert.Equal((160, 90, ".jpg"), decoder.Decode(jpeg) is { } j ? (j.Width, j.Height, j.Format) : default);
        Assert.Null(decoder.Decode("GIF89a............"u8.ToArray()));
        // Twenty bytes end right after the width, so the height is missing and the header must be
        // refused.
        Assert.Null(decoder.Decode(png[..20]));
    }
}
