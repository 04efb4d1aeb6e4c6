/*
 * Tests pieces used around startup: the log factory and its console lines, the settings loader,
 * playback without a sound device, and the backdrop's slow drift. The log tests write to a
 * StringWriter or a recorder under a fixed clock. The settings tests use real files in a temporary
 * directory. The sound and backdrop tests boot a headless game, and the latter redraws it after
 * each frame to compare the recorded drawing calls.
 */
using Microsoft.Extensions.Logging;
using WordParty.Platform;
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;

namespace WordParty.Tests.Engine;

/// <summary>The game's own log factory and console lines, which replaced the logging libraries' on the way to the first frame.</summary>
public class GameLogsTests
{
    /// <summary>
    /// The debug line is below the Information threshold and must vanish, which leaves two. The
    /// fixed clock makes the time prefix predictable.
    /// </summary>
    [Fact]
    public void Lines_read_time_level_category_and_message_on_one_line_and_filter_by_level()
    {
        var console = new StringWriter();
        var clock = new FakeWallClock(new DateTime(2024, 3, 5, 14, 30, 9));
        using var logs = new GameLoggerFactory(LogLevel.Information, new ConsoleLogProvider(clock, console));
        var log = logs.CreateLogger("WordParty");
        log.LogDebug("not shown");
        log.LogInformation("Scene switch: {From} -> {To}", "(none)", "SplashScene");
        // The line break inside the exception message must become a space, since an entry has to
        // stay on one line for the split below to count entries.
        log.LogError(new InvalidOperationException("broken\nin two"), "Routine {Name} failed", "R");

        var lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Equal("14:30:09 info: WordParty[0] Scene switch: (none) -> SplashScene", lines[0]);
        Assert.StartsWith("14:30:09 fail: WordParty[0] Routine R failed System.InvalidOperationException: broken in two", lines[1]);
    }

    /// <summary>
    /// CreateLogger returns the same object for the same category, so callers can keep a logger for
    /// good. It has to pick up new providers itself; the late provider gets only what is logged
    /// after it was added, with no replay.
    /// </summary>
    [Fact]
    public void A_provider_added_later_reaches_the_loggers_made_before_it()
    {
        var first = new LogRecorder();
        var later = new LogRecorder();
        using var logs = new GameLoggerFactory(LogLevel.Trace, first);
        var log = logs.CreateLogger("A");
        log.LogInformation("one");
        logs.AddProvider(later);
        log.LogInformation("two");
        Assert.Same(log, logs.CreateLogger("A"));
        Assert.Equal(["one", "two"], first.Messages);
        Assert.Equal(["two"], later.Messages);
    }
}

public sealed class AppSettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the directory is created and
    /// deleted around each one. The random name keeps simultaneous runs from sharing a settings
    /// file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wordparty-appsettings-" + Guid.NewGuid().ToString("N"));

    public AppSettingsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes the JSON under the file name the loader expects, then loads it with the extra pairs
    /// as the later source, which overrides the file.
    /// </summary>
    private AppSettings Load(string json, params (string Key, string? Value)[] extra)
    {
        File.WriteAllText(Path.Combine(_dir, AppSettingsLoader.FileName), json);
        return AppSettingsLoader.Load(_dir, extra.Select(e => KeyValuePair.Create(e.Key, e.Value)));
    }

    /// <summary>
    /// The file's lower-case configserver must fill ConfigServer, and the nested object is skipped
    /// without an error. AdNetwork appears in both sources, and house from the extra pairs beats
    /// none from the file.
    /// </summary>
    [Fact]
    public void The_file_is_read_without_regard_to_case_with_comments_and_a_trailing_comma_and_a_later_source_wins()
    {
        var s = Load("""
            {
              // the test server
              "configserver": "https://a.example",
              "OnlineCheckTimeoutSeconds": 2.5,
              "AdNetwork": "none",
              "Nested": { "Ignored": 1 },
            }
            """, ("AdNetwork", "house"), ("ChannelUrl", ""));
        Assert.Equal("https://a.example", s.ConfigServer);
        Assert.Equal(2.5, s.OnlineCheckTimeoutSeconds);
        Assert.Equal("house", s.AdNetwork);
        Assert.Equal("", s.ChannelUrl);
        Assert.Equal(8, s.RemoteWaitSeconds); // not in the file: the default

        // A directory that does not exist is no error: the loader returns the defaults.
        Assert.Equal(new AppSettings().OnlineCheckUrl, AppSettingsLoader.Load(Path.Combine(_dir, "missing")).OnlineCheckUrl);
    }

    /// <summary>
    /// The cases are a value of the wrong type, a root that is not an object, and JSON that breaks
    /// off. Assert.Throws accepts only the exact type, so a JsonException from the parser has to be
    /// turned into an InvalidOperationException with a message.
    /// </summary>
    [Theory]
    [InlineData("{ \"RemoteWaitSeconds\": \"soon\" }")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"ConfigServer\": ")]
    public void A_file_that_cannot_be_read_as_settings_is_refused_with_its_reason(string json)
    {
        var e = Assert.Throws<InvalidOperationException>(() => Load(json));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}

/// <summary>
/// With no device, a player goes through the same calls but the backend receives a sound of zero
/// length. Click is therefore finished as soon as it starts, while h.Sounds still lists both plays.
/// Clip names remain known, so a wrong name can still be told from a silent one.
/// </summary>
public class SilentSoundTests
{
    [Fact]
    public void Without_a_device_a_clip_is_not_rendered_the_backend_gets_an_empty_sound()
    {
        SoundPlayer? music = null, click = null;
        using var h = HeadlessGame.Boot("S", s => s.Add("S", () => new LambdaScene(start: c =>
        {
            music = c.Player("Music", ClipNames.MenuMusic);
            music.Loop = true;
            music.Play();
            click = c.Player("Click", ClipNames.Click);
            click.Play();
        })), new HeadlessOptions { AudioAvailable = false });

        Assert.Equal(2, h.Sounds.Count); // the game still says what it played
        Assert.False(click!.IsPlaying); // a clip of no length is over at once
        Assert.Equal(0, HeadlessAudioBackend.WavDuration(ClipBank.Silence()));
        Assert.True(ClipBank.Has(ClipNames.MenuMusic));
        Assert.False(ClipBank.Has("trumpet"));
    }
}

public class BackdropDriftTests
{
    /// <summary>A renderer of a window at twice the canvas's size.</summary>
    private sealed class ScaledRenderer : WordParty.Platform.Host.IRenderer
    {
        /// <summary>
        /// Does the recording; the wrapper forwards to it and differs in PixelScale alone, which is
        /// how the drift learns the size of a window pixel.
        /// </summary>
        private readonly RecordingRenderer _inner = new();
        public List<string> Calls => _inner.Calls;
        public WordParty.Platform.Host.RectF Viewport => _inner.Viewport;
        /// <summary>
        /// At a scale of 2 a window pixel is half a canvas unit, so the drift may move in half
        /// units.
        /// </summary>
        public float PixelScale => 2;
        public void FillRect(WordParty.Platform.Host.RectF rect, WordParty.Platform.Host.Rgba color, float cornerRadius = 0) => _inner.FillRect(rect, color, cornerRadius);
        public void FillVerticalGradient(WordParty.Platform.Host.RectF rect, WordParty.Platform.Host.Rgba top, WordParty.Platform.Host.Rgba bottom) => _inner.FillVerticalGradient(rect, top, bottom);
        public void StrokeRect(WordParty.Platform.Host.RectF rect, WordParty.Platform.Host.Rgba color, float thickness, float cornerRadius = 0) => _inner.StrokeRect(rect, color, thickness, cornerRadius);
        public void Shadow(WordParty.Platform.Host.RectF rect, float cornerRadius, WordParty.Platform.Host.Rgba color, float blur, WordParty.Platform.Host.Vec2 offset) => _inner.Shadow(rect, cornerRadius, color, blur, offset);
        public void FillCircle(WordParty.Platform.Host.Vec2 center, float radius, WordParty.Platform.Host.Rgba color) => _inner.FillCircle(center, radius, color);
        public void StrokeCircle(WordParty.Platform.Host.Vec2 center, float radius, WordParty.Platform.Host.Rgba color, float thickness) => _inner.StrokeCircle(center, radius, color, thickness);
        public void FillTriangle(WordParty.Platform.Host.Vec2 a, WordParty.Platform.Host.Vec2 b, WordParty.Platform.Host.Vec2 c, WordParty.Platform.Host.Rgba color) => _inner.FillTriangle(a, b, c, color);
        public void Line(WordParty.Platform.Host.Vec2 a, WordParty.Platform.Host.Vec2 b, float thickness, WordParty.Platform.Host.Rgba color) => _inner.Line(a, b, thickness, color);
        public void DrawText(string visualLine, WordParty.Platform.Host.Vec2 origin, float size, WordParty.Platform.Host.FontWeight weight, WordParty.Platform.Host.Rgba color) => _inner.DrawText(visualLine, origin, size, weight, color);
        public void DrawPicture(WordParty.Platform.Host.Picture picture, WordParty.Platform.Host.RectF dest, float cornerRadius, WordParty.Platform.Host.Rgba tint) => _inner.DrawPicture(picture, dest, cornerRadius, tint);
        public void PushClip(WordParty.Platform.Host.RectF rect) => _inner.PushClip(rect);
        public void PopClip() => _inner.PopClip();
    }

    /// <summary>
    /// Draws 600 frames and counts how often the list of drawing calls differs from the frame
    /// before. A drift by fractions of a pixel would change nearly every frame; whole-pixel steps
    /// leave long runs of identical frames.
    /// </summary>
    [Fact]
    public void The_drift_moves_in_whole_window_pixels_so_most_frames_draw_the_backdrop_as_the_frame_before()
    {
        using var h = HeadlessGame.Boot("S", s => s.Add("S", () => new LambdaScene(layout: root => root.Add(Ui.Backdrop()))));
        string? last = null;
        int frames = 600, changed = 0;
        for (var i = 0; i < frames; i++)
        {
            h.Frame();
            // A new renderer per frame, so its call list holds that frame alone and can be
            // compared as one string.
            var r = new ScaledRenderer();
            h.Game.Draw(r);
            var now = string.Join('\n', r.Calls);
            // The first frame has nothing before it and is not counted as a change.
            if (last is not null && now != last) changed++;
            last = now;
        }
        // Ten seconds of drift: it does move, four times a second at most.
        Assert.InRange(changed, 1, 40);
    }
}
