using System.Collections;
using Microsoft.Extensions.Logging;
using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>
/// The controller of one scene: the screen's logic. Write it as a partial class in two files: <c>MainScene.cs</c> with the
/// logic (<see cref="Start"/>, <see cref="Update"/>, handlers) and <c>MainScene.Layout.cs</c> with <see cref="BuildLayout"/>,
/// which creates the widgets, names them and hands them to the controller's fields. A controller lives for one visit of
/// its scene: the engine makes a new one each time the scene opens, and nothing of it survives the switch away.
/// </summary>
public abstract class SceneController
{
    private Game? _game;

    /// <summary>The game this controller runs in.</summary>
    protected Game Game => _game ?? throw new InvalidOperationException("The controller is not attached to a game yet.");

    /// <summary>Settings, paths, app settings, wall clock, randomness and logs.</summary>
    protected GameContext Context => Game.Context;

    /// <summary>The scene's name, as registered.</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>The root of the scene's widget tree (the 540 × 960 canvas).</summary>
    public SceneRoot Root { get; private set; } = null!;

    internal void Attach(Game game, string sceneName, SceneRoot root)
    {
        _game = game;
        SceneName = sceneName;
        Root = root;
    }

    internal void RunBuildLayout() => BuildLayout(Root);
    internal void RunStart() => Start();
    internal void RunUpdate(double dt) => Update(dt);
    internal void RunLeave() => OnLeave();

    /// <summary>Builds the scene's widgets under <paramref name="root"/> and keeps the ones the logic needs in fields. Runs once, before <see cref="Start"/>.</summary>
    protected abstract void BuildLayout(SceneRoot root);

    /// <summary>The start routine: runs once when the scene opens, after the layout is built. Bind handlers here.</summary>
    protected virtual void Start() { }

    /// <summary>The per-frame routine, with the frame's length in seconds. Runs every frame after the input, before the timed routines.</summary>
    protected virtual void Update(double deltaSeconds) { }

    /// <summary>Runs when the scene is left, before its routines, animations and sound players stop.</summary>
    protected virtual void OnLeave() { }

    // ----- services -----

    /// <summary>The game clock (seconds of game time).</summary>
    protected GameClock Clock => Game.Clock;

    /// <summary>The game's log.</summary>
    protected ILogger Log => Context.Log;

    /// <summary>True in the frame in which the back key (Escape) went down.</summary>
    protected bool BackPressed => Game.BackPressed;

    /// <summary>True in the frame in which <paramref name="key"/> went down and no focused field took it.</summary>
    protected bool KeyPressed(GameKey key) => Game.KeysPressed.Contains(key);

    /// <summary>Acts on a button from the keyboard as a tap would (see <see cref="Game.PressButton"/>).</summary>
    protected bool PressButton(Button button) => Game.PressButton(button);

    /// <summary>Frames per second the game asks the host for.</summary>
    protected int TargetFrameRate { get => Game.TargetFrameRate; set => Game.TargetFrameRate = value; }

    /// <summary>Asks to switch to the scene of that name at the end of this frame (see <see cref="Game.ChangeScene"/>).</summary>
    protected void ChangeScene(string sceneName) => Game.ChangeScene(sceneName);

    /// <summary>Asks the host to close the game.</summary>
    protected void Quit() => Game.Quit();

    /// <summary>Starts a routine owned by this scene; its first step runs now.</summary>
    protected RoutineHandle StartRoutine(IEnumerator routine) => Game.Routines.Start(routine);

    protected void StopRoutine(RoutineHandle handle) => handle.Stop();

    /// <summary>Plays a named animation state (<see cref="AnimationStates"/>) on a widget.</summary>
    /// <exception cref="UnknownAnimationStateException">No state of that name.</exception>
    protected AnimationRun Play(Widget widget, string state) => Game.Animations.Play(widget, state);

    /// <summary>A sound player that belongs to this scene and stops when it ends.</summary>
    protected SoundPlayer CreateSoundPlayer(string name, string? clip = null) => Game.Sounds.CreatePlayer(name, clip);

    /// <summary>Finds a widget of the scene by name (or path "A/B").</summary>
    /// <exception cref="WidgetNotFoundException">No such widget.</exception>
    protected T Find<T>(string name) where T : Widget => Root.Get<T>(name);

    /// <summary>Opens a link with the system's handler; false (and a log line) when nothing could open it.</summary>
    protected bool OpenUrl(string url) => Game.OpenUrl(url);
}

/// <summary>The scenes of the game by name. A factory makes a fresh controller for every visit.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Func<SceneController>> _factories = new(StringComparer.Ordinal);

    /// <summary>Registers a scene.</summary>
    /// <exception cref="ArgumentException">A scene of that name is already registered.</exception>
    public SceneRegistry Add(string name, Func<SceneController> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        if (!_factories.TryAdd(name, factory)) throw new ArgumentException($"A scene named \"{name}\" is already registered.", nameof(name));
        return this;
    }

    /// <summary>
    /// Registers a scene under a name, replacing the one already there. Tests use it to put a stand-in in place of a
    /// screen they are not testing; the game itself registers with <see cref="Add(string, Func{SceneController})"/>.
    /// </summary>
    public SceneRegistry Set(string name, Func<SceneController> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        _factories[name] = factory;
        return this;
    }

    /// <summary>Like <see cref="Set(string, Func{SceneController})"/> for a controller with a parameterless constructor.</summary>
    public SceneRegistry Set<T>(string name) where T : SceneController, new() => Set(name, () => new T());

    /// <summary>Registers a scene whose controller has a parameterless constructor.</summary>
    public SceneRegistry Add<T>(string name) where T : SceneController, new() => Add(name, () => new T());

    public bool Contains(string name) => _factories.ContainsKey(name);

    public IReadOnlyCollection<string> Names => _factories.Keys;

    internal SceneController Create(string name) => _factories[name]();
}
