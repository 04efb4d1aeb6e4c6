using Microsoft.Extensions.Logging;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;

namespace WordParty.Platform.Headless;

/// <summary>What a widget shows a player, read by name in tests.</summary>
/// <param name="Shown">The widget and all its ancestors are shown.</param>
/// <param name="Text">A label's or field's text, a button's label text, a badge's number; null for others.</param>
/// <param name="Color">A label's text colour, a panel's or button's current fill; null when it has none.</param>
/// <param name="Tappable">A shown button that takes taps (covered or not), or a shown field that takes typing.</param>
public sealed record WidgetState(bool Shown, string? Text, Rgba? Color, bool Tappable);

/// <summary>Options of a headless run.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Length of a frame for <see cref="HeadlessGame.Frame(double?, InputEvent[])"/> and the default of <see cref="HeadlessGame.Advance"/>.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60;
    public bool AudioAvailable { get; init; } = true;
    public DateTime WallClock { get; init; } = new(2024, 3, 5, 12, 0, 0, DateTimeKind.Local);
    public int RandomSeed { get; init; } = 1234;
    /// <summary>Runs on the fresh data directory before the game is built (seed settings.json, a database...).</summary>
    public Action<string>? PrepareDataDirectory { get; init; }
    /// <summary>Throws handler and routine errors out of the frame (the default for tests) instead of logging them.</summary>
    public bool RethrowErrors { get; init; } = true;
    /// <summary>A data directory to use instead of a fresh temp one (kept on dispose).</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Changes the application settings (server addresses, time limits) before the first scene opens.</summary>
    public Action<AppSettings>? ConfigureApp { get; init; }
}

/// <summary>
/// The game without a window: a fake clock advanced in frames of a chosen length, a temp data directory, approximate
/// text metrics, a silent recording audio backend, a header-only image decoder, a recording link opener and a recorded
/// log. A test boots a scene by name, then taps, types, pastes, presses back, advances game time and reads what a player
/// would see. Taps go through the same hit testing as a real click. Nothing here waits on the wall clock.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly bool _ownsDirectory;

    private HeadlessGame(string scene, Action<SceneRegistry>? scenes, HeadlessOptions options)
    {
        Options = options;
        _ownsDirectory = options.DataDirectory is null;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "wordparty-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        options.PrepareDataDirectory?.Invoke(DataDirectory);

        Logs = new LogRecorder();
        LoggerFactory = new GameLoggerFactory(LogLevel.Trace, Logs);
        WallClock = new FakeWallClock(options.WallClock);
        Opener = new RecordingUrlOpener();
        Text = new ApproximateTextMeasurer();
        Images = new HeaderImageDecoder();
        Intents = new RecordingIntentLauncher(Opener);
        Game? game = null;
        Audio = new HeadlessAudioBackend(() => game?.Clock.Time ?? 0, options.AudioAvailable);
        var host = new HostServices(Text, Audio, Images, Opener) { Intents = Intents };
        game = WordPartyGame.Build(host, new GameStartOptions(AppContext.BaseDirectory, DataDirectory), new GameBuildOptions
        {
            FirstScene = scene,
            ExtraScenes = scenes,
            Logs = LoggerFactory,
            WallClock = WallClock,
            Random = new SystemRandomSource(options.RandomSeed),
            Environment = _ => null,
            RethrowErrors = options.RethrowErrors,
            BeforeFirstScene = g =>
            {
                g.Sounds.Played += p => _sounds.Add(p);
                // A test never reaches past this machine: the shipped check page and server are outside addresses.
                // A test that wants them points these at its own loopback server.
                g.Context.App.OnlineCheckUrl = "";
                g.Context.App.ConfigServer = "";
                options.ConfigureApp?.Invoke(g.Context.App);
            },
        });
        Game = game;
    }

    /// <summary>Builds the game and opens <paramref name="scene"/>; <paramref name="scenes"/> may register test scenes first.</summary>
    public static HeadlessGame Boot(string scene, Action<SceneRegistry>? scenes = null, HeadlessOptions? options = null) =>
        new(scene, scenes, options ?? new HeadlessOptions());

    private readonly List<SoundPlayed> _sounds = [];

    public HeadlessOptions Options { get; }
    public Game Game { get; }
    public GameContext Context => Game.Context;
    public ISettingsStore Settings => Context.Settings;
    public string DataDirectory { get; }
    public LogRecorder Logs { get; }
    public ILoggerFactory LoggerFactory { get; }
    public FakeWallClock WallClock { get; }
    public RecordingUrlOpener Opener { get; }
    public ApproximateTextMeasurer Text { get; }
    public HeaderImageDecoder Images { get; }
    /// <summary>Every intent the game started, taken or not.</summary>
    public RecordingIntentLauncher Intents { get; }
    public HeadlessAudioBackend Audio { get; }
    /// <summary>Every voice sound players started, with the player's name, clip, loop or once.</summary>
    public IReadOnlyList<SoundPlayed> Sounds => _sounds;

    public string? Scene => Game.CurrentSceneName;
    public SceneController? Controller => Game.CurrentController;
    public double Time => Game.Clock.Time;

    // ----- time -----

    /// <summary>Runs one frame of <see cref="HeadlessOptions.FrameSeconds"/> (or <paramref name="seconds"/>) with the given input.</summary>
    public void Frame(double? seconds = null, params InputEvent[] input) => Game.Frame(seconds ?? Options.FrameSeconds, input);

    /// <summary>Runs one frame with the given input.</summary>
    public void Frame(params InputEvent[] input) => Frame(null, input);

    /// <summary>Runs <paramref name="count"/> frames without input.</summary>
    public void Frames(int count, double? seconds = null)
    {
        for (var i = 0; i < count; i++) Frame(seconds);
    }

    /// <summary>
    /// Moves game time on by <paramref name="seconds"/> in frames of <paramref name="frameSeconds"/> (the last frame
    /// shorter when the frames do not divide it). Returns the number of frames run.
    /// </summary>
    public int Advance(double seconds, double? frameSeconds = null)
    {
        var step = frameSeconds ?? Options.FrameSeconds;
        if (step <= 0) throw new ArgumentOutOfRangeException(nameof(frameSeconds), "A frame lasts more than zero seconds.");
        var frames = 0;
        var left = seconds;
        while (left > 1e-9)
        {
            var dt = Math.Min(step, left);
            if (left - dt < 1e-9) dt = left;
            Game.Frame(dt, []);
            left -= dt;
            frames++;
        }
        return frames;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game time pass. Returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double? frameSeconds = null)
    {
        var step = frameSeconds ?? Options.FrameSeconds;
        var end = Time + maxSeconds;
        while (!condition())
        {
            if (Time + 1e-9 >= end) return false;
            Game.Frame(Math.Min(step, end - Time), []);
        }
        return true;
    }

    // ----- input -----

    /// <summary>
    /// Taps the centre of the widget of that name as a player would (pointer down and up in one frame, through hit
    /// testing). Returns whether that widget took the tap: false when it is hidden, covered or not tappable.
    /// </summary>
    /// <exception cref="WidgetNotFoundException">No widget of that name in the scene.</exception>
    public bool Tap(string name) => Tap(Widget(name));

    /// <summary>Taps a widget (for copies that share a name).</summary>
    public bool Tap(Widget widget)
    {
        var at = widget.WorldRect.Center;
        var reacts = WillTake(widget, at);
        Frame(new PointerDown(at), new PointerUp(at));
        return reacts;
    }

    /// <summary>Taps a point of the canvas.</summary>
    public void TapAt(Vec2 point) => Frame(new PointerDown(point), new PointerUp(point));

    /// <summary>Taps the field to focus it, then types <paramref name="text"/> one character at a time, in one frame.</summary>
    public void Type(string fieldName, string text)
    {
        var field = Widget(fieldName);
        var at = field.WorldRect.Center;
        var events = new List<InputEvent> { new PointerDown(at), new PointerUp(at) };
        foreach (var rune in text.EnumerateRunes()) events.Add(new TextTyped(rune.Value));
        Frame(null, [.. events]);
    }

    /// <summary>Taps the field to focus it, then pastes <paramref name="text"/>, in one frame.</summary>
    public void Paste(string fieldName, string text)
    {
        var at = Widget(fieldName).WorldRect.Center;
        Frame(new PointerDown(at), new PointerUp(at), new TextPasted(text));
    }

    /// <summary>Presses a key in one frame (Backspace, Enter... reach the focused field).</summary>
    public void Press(GameKey key) => Frame(new KeyPressed(key));

    /// <summary>Presses keys one after another in one frame (arrows, Home, End, Delete... reach the focused field).</summary>
    public void Press(GameKey first, params GameKey[] more) => Frame(null, [new KeyPressed(first), .. more.Select(k => (InputEvent)new KeyPressed(k))]);

    /// <summary>Types <paramref name="text"/> into the focused field at its caret, in one frame, without tapping.</summary>
    public void TypeHere(string text) => Frame(null, [.. text.EnumerateRunes().Select(r => (InputEvent)new TextTyped(r.Value))]);

    /// <summary>Pastes <paramref name="text"/> into the focused field at its caret, in one frame, without tapping.</summary>
    public void PasteHere(string text) => Frame(new TextPasted(text));

    /// <summary>Presses the back key (Escape) in one frame.</summary>
    public void PressBack() => Press(GameKey.Back);

    /// <summary>Turns the mouse wheel over a widget.</summary>
    public void Scroll(string name, float delta) => Frame(new Wheel(Widget(name).WorldRect.Center, delta));

    // ----- reading -----

    private Widget RootOrThrow => Game.Root ?? throw new InvalidOperationException("No scene is open.");

    /// <summary>
    /// The widget of that name (or path "A/B"), hidden ones included: the scene's first, then the overlay's.
    /// </summary>
    /// <exception cref="WidgetNotFoundException">No such widget.</exception>
    public Widget Widget(string name) => Find(name) ?? throw new WidgetNotFoundException($"No widget '{name}' in scene {Scene} or on the overlay.");

    public T Get<T>(string name) where T : Widget =>
        RootOrThrow.Find(name) is null && Game.Overlay.Root.Find(name) is not null ? Game.Overlay.Root.Get<T>(name) : RootOrThrow.Get<T>(name);

    public Widget? Find(string name) => RootOrThrow.Find(name) ?? Game.Overlay.Root.Find(name);

    /// <summary>Every widget of that name, in tree order (copies of a template share one), the overlay's last.</summary>
    public IReadOnlyList<Widget> All(string name) =>
        RootOrThrow.Descendants().Concat(Game.Overlay.Root.Descendants()).Where(w => w.Name == name).ToArray();

    public WidgetState State(string name) => StateOf(Widget(name));

    public static WidgetState StateOf(Widget w)
    {
        var shown = w.IsShownInTree;
        return w switch
        {
            Button b => new WidgetState(shown, b.FindFirst<TextLabel>()?.Text, b.CurrentColor, shown && b.Tappable),
            TextInput i => new WidgetState(shown, i.Text, i.TextLabel?.Color, shown && i.InputEnabled),
            TextLabel l => new WidgetState(shown, l.Text, l.Color, false),
            Badge g => new WidgetState(shown, g.Text, g.Color, false),
            Panel p => new WidgetState(shown, null, p.CurrentColor, false),
            Icon c => new WidgetState(shown, null, c.Color, false),
            _ => new WidgetState(shown, null, null, false),
        };
    }

    public bool IsShown(string name) => State(name).Shown;
    public string? TextOf(string name) => State(name).Text;
    public Rgba? ColorOf(string name) => State(name).Color;
    public bool IsTappable(string name) => State(name).Tappable;

    /// <summary>Whether a tap at <paramref name="at"/> would reach <paramref name="widget"/> and make it act.</summary>
    public bool WillTake(Widget widget, Vec2 at)
    {
        var root = Game.InputRoot;
        if (root is null) return false;
        Widget? target = null;
        for (var w = WidgetTree.HitTest(root, at); w is not null; w = w.Parent)
            if (w is Button or TextInput) { target = w; break; }
        if (!ReferenceEquals(target, widget)) return false;
        return widget switch
        {
            Button b => b.Tappable,
            TextInput i => i.InputEnabled,
            _ => false,
        };
    }

    /// <summary>Draws the current frame into a recording renderer and returns it.</summary>
    public RecordingRenderer Draw(RectF? viewport = null)
    {
        var r = new RecordingRenderer(viewport);
        Game.Draw(r);
        return r;
    }

    /// <summary>The log messages so far.</summary>
    public IReadOnlyList<string> LogMessages => Logs.Messages;

    public void Dispose()
    {
        LoggerFactory.Dispose();
        if (!_ownsDirectory) return;
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
