using Microsoft.Extensions.Logging;
using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>
/// The engine: runs the current scene frame by frame. One <see cref="Frame"/> does, in this order:
/// <list type="number">
/// <item>the clock moves on by the frame time; the back-key flag of the last frame clears;</item>
/// <item>input events, in the order they happened (taps reach buttons, keys reach the focused field, Escape sets <see cref="BackPressed"/>);</item>
/// <item>the scene's per-frame routine (<see cref="SceneController"/>.Update), then its timed routines;</item>
/// <item>the overlay's per-frame services (<see cref="OverlayLayer.Updated"/>);</item>
/// <item>animations;</item>
/// <item>a pending scene switch;</item>
/// <item>layout (containers place their children, world rectangles are computed).</item>
/// </list>
/// <see cref="Draw"/> then draws the tree, then the <see cref="Overlay"/> over it, and changes nothing.
/// While the overlay shows something it takes the input instead of the scene.
/// </summary>
public sealed class Game : IGameLoop
{
    private const float DragThreshold = 10;

    private SceneController? _controller;
    private string? _pending;
    private int _targetFrameRate = 60;

    // pointer state
    private Widget? _pressTarget;
    private ScrollView? _dragScroll;
    private Vec2 _downAt, _lastPointer;
    private bool _pointerDown, _dragging;
    private Button? _hovered;
    private TextInput? _focused;

    public Game(GameContext context, HostServices host, SceneRegistry scenes)
    {
        Context = context;
        Host = host;
        Scenes = scenes;
        Animations = new AnimationPlayer(Clock);
        Routines = NewRoutines();
        Sounds = new SoundSystem(host.Audio, Clock, context.Log);
        Active = this;
    }

    /// <summary>
    /// The game whose frame is running (or the last one built). Only for the few static screen helpers that are called
    /// by name without a controller at hand; everything else gets its services through its controller.
    /// </summary>
    public static Game? Active { get; private set; }

    /// <summary>The running game for a static screen helper; throws a clear error when no game has been built.</summary>
    /// <exception cref="InvalidOperationException">No game is running.</exception>
    public static Game Running => Active ?? throw new InvalidOperationException("No game is running: the screen helpers, links and adverts need one.");

    public GameContext Context { get; }
    public HostServices Host { get; }
    public SceneRegistry Scenes { get; }
    public GameClock Clock { get; } = new();
    public AnimationPlayer Animations { get; }
    public SoundSystem Sounds { get; }
    /// <summary>The current scene's routines; a new runner per scene, so nothing of the old scene resumes.</summary>
    public RoutineRunner Routines { get; private set; }
    /// <summary>The layer above every scene (adverts); it outlives scene switches.</summary>
    public OverlayLayer Overlay { get; } = new();
    /// <summary>The tree that input goes to now: the overlay while it is active, else the scene's.</summary>
    public Widget? InputRoot => Overlay.IsActive ? Overlay.Root : _controller?.Root;

    /// <summary>Errors in handlers and routines are thrown out of <see cref="Frame"/> (tests) instead of logged (play).</summary>
    public bool RethrowErrors
    {
        get => _rethrow;
        set
        {
            _rethrow = value;
            Sounds.RethrowErrors = value;
        }
    }
    private bool _rethrow;

    public string? CurrentSceneName => _controller?.SceneName;
    public SceneController? CurrentController => _controller;
    public SceneRoot? Root => _controller?.Root;
    /// <summary>The scene a switch was asked for in this frame, or null.</summary>
    public string? PendingScene => _pending;

    /// <summary>True during the frame in which the back key went down.</summary>
    public bool BackPressed { get; private set; }

    private readonly List<GameKey> _keys = [];

    /// <summary>
    /// The keys pressed in this frame that no focused field took (a field takes every key while it has the focus),
    /// in the order they went down; the back key is not among them (see <see cref="BackPressed"/>).
    /// </summary>
    public IReadOnlyList<GameKey> KeysPressed => _keys;

    /// <summary>
    /// Acts on a button from the keyboard as a tap on its centre would: only when the button is shown, tappable and not
    /// covered there; the click sound and the button's handlers run as for a tap. Returns whether it acted.
    /// </summary>
    public bool PressButton(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (InputRoot is not { } root || !button.Tappable || !button.IsShownInTree) return false;
        if (!ReferenceEquals(ClickTarget(WidgetTree.HitTest(root, button.WorldRect.Center)), button)) return false;
        ButtonClicking?.Invoke(button);
        return button.Click();
    }

    /// <summary>The field typing goes to, or null.</summary>
    public TextInput? FocusedInput => _focused;

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A frame rate is positive.");
    }

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Raised when a player's tap clicks a shown, tappable button, just before the button's handlers run. A handler
    /// added to the button from here runs in this same click. Clicks made from code (<see cref="Button.Click"/>) do not
    /// raise it.
    /// </summary>
    public event Action<Button>? ButtonClicking;

    public void Quit()
    {
        if (!QuitRequested) Context.Log.LogInformation("Quit requested");
        QuitRequested = true;
    }

    /// <summary>
    /// Asks for a switch to the scene <paramref name="sceneName"/>. It takes effect at the end of the current frame
    /// (after the animations), so the handler or routine that asked finishes first. A later request in the same frame
    /// replaces an earlier one: the last one wins. A name no scene has is a mistake in the game: with
    /// <see cref="RethrowErrors"/> (tests) it throws; in play it is logged as an error and changes nothing (an earlier
    /// valid request of the frame stays).
    /// </summary>
    /// <exception cref="KeyNotFoundException">No scene of that name, while <see cref="RethrowErrors"/> is set.</exception>
    public void ChangeScene(string sceneName)
    {
        if (!Scenes.Contains(sceneName))
        {
            if (RethrowErrors) throw new KeyNotFoundException($"No scene named \"{sceneName}\".");
            Context.Log.LogError("No scene named {Scene}; staying in {Current}", sceneName, CurrentSceneName ?? "(none)");
            return;
        }
        _pending = sceneName;
    }

    /// <summary>Switches to a scene at once (the first scene, or a test's start). Throws when no scene has the name.</summary>
    /// <exception cref="KeyNotFoundException">No scene of that name.</exception>
    public void OpenScene(string sceneName)
    {
        if (!Scenes.Contains(sceneName)) throw new KeyNotFoundException($"No scene named \"{sceneName}\".");
        _pending = null;
        SwitchTo(sceneName);
        WidgetTree.Layout(_controller!.Root, Host.Text);
    }

    /// <summary>Opens a link through the host; false (and a log line) when it could not.</summary>
    public bool OpenUrl(string url)
    {
        if (Host.Opener.TryOpen(url, out var error)) return true;
        Context.Log.LogWarning("Could not open {Url}: {Error}", url, error);
        return false;
    }

    public void Frame(double deltaSeconds, IReadOnlyList<InputEvent> input)
    {
        Active = this;
        Clock.Advance(deltaSeconds);
        BackPressed = false;
        _keys.Clear();

        foreach (var e in input) Guard(() => Dispatch(e), "input");

        if (_controller is { } c)
        {
            Guard(() => c.RunUpdate(deltaSeconds), "per-frame routine");
            if (ReferenceEquals(c, _controller)) Routines.Tick();
        }

        Guard(() => Overlay.Tick(deltaSeconds), "overlay");

        Animations.Tick();

        if (_pending is { } next)
        {
            _pending = null;
            SwitchTo(next);
        }

        if (_controller is { } now)
        {
            if (_focused is { } f && !f.IsShownInTree) Unfocus();
            WidgetTree.Layout(now.Root, Host.Text);
        }
        WidgetTree.Layout(Overlay.Root, Host.Text);
        Sounds.Update();
    }

    public void Draw(IRenderer renderer)
    {
        if (_controller is not null) WidgetTree.Draw(_controller.Root, new DrawContext(renderer, Host.Text, Clock.Time));
        if (Overlay.IsActive) WidgetTree.Draw(Overlay.Root, new DrawContext(renderer, Host.Text, Clock.Time));
    }

    // ----- scenes -----

    private RoutineRunner NewRoutines() => new(Clock) { ErrorHandler = HandleRoutineError };

    private bool HandleRoutineError(Exception e, RoutineHandle h)
    {
        if (RethrowErrors) return false;
        Context.Log.LogError(e, "Routine {Routine} of scene {Scene} failed", h.Name, CurrentSceneName);
        return true;
    }

    private void SwitchTo(string name)
    {
        var from = CurrentSceneName;
        if (_controller is { } old)
        {
            Guard(old.RunLeave, "leave");
            Routines.StopAll();
            Animations.StopAll();
            Sounds.EndScene();
        }
        ResetPointer();
        _focused = null;
        _hovered = null;
        _controller = null;
        Context.Log.LogInformation("Scene switch: {From} -> {To}", from ?? "(none)", name);

        Routines = NewRoutines();
        var controller = Scenes.Create(name);
        controller.Attach(this, name, new SceneRoot(name));
        _controller = controller;
        controller.RunBuildLayout();
        Guard(controller.RunStart, "start routine");
    }

    private void Guard(Action action, string what)
    {
        if (RethrowErrors) { action(); return; }
        try
        {
            action();
        }
        catch (Exception e)
        {
            Context.Log.LogError(e, "Error in the {What} of scene {Scene}", what, CurrentSceneName);
        }
    }

    // ----- input -----

    private void Dispatch(InputEvent e)
    {
        if (_controller is null) return;
        if (Overlay.IsActive)
        {
            // Modal: nothing reaches the scene, typing included.
            if (_focused is not null) Unfocus();
            if (e is KeyPressed { Key: GameKey.Back }) { Overlay.Back(); return; }
            if (e is TextTyped or TextPasted or KeyPressed) return;
        }
        var root = InputRoot!;
        switch (e)
        {
            case PointerDown d:
                ResetPointer();
                _pointerDown = true;
                _downAt = _lastPointer = d.Position;
                var hit = WidgetTree.HitTest(root, d.Position);
                _pressTarget = ClickTarget(hit);
                _dragScroll = Ancestor<ScrollView>(hit);
                if (_pressTarget is Button b && b.Tappable) b.IsPressed = true;
                if (_focused is { } f && !ReferenceEquals(_pressTarget, f) && _pressTarget is not Button { KeepsFocus: true }) Unfocus();
                break;
            case PointerMove m:
                UpdateHover(root, m.Position);
                if (_pointerDown && _dragScroll is { } sv)
                {
                    if (!_dragging && Distance(m.Position, _downAt) > DragThreshold)
                    {
                        _dragging = true;
                        if (_pressTarget is Button pb) pb.IsPressed = false;
                        _pressTarget = null;
                    }
                    if (_dragging) sv.ScrollBy(-(m.Position.X - _lastPointer.X), -(m.Position.Y - _lastPointer.Y));
                }
                _lastPointer = m.Position;
                break;
            case PointerUp u:
                var target = _pressTarget;
                ResetPointer();
                if (target is null) break;
                var under = ClickTarget(WidgetTree.HitTest(root, u.Position));
                if (!ReferenceEquals(under, target)) break;
                if (target is Button button)
                {
                    if (button.Tappable && button.IsShownInTree) ButtonClicking?.Invoke(button);
                    button.Click();
                }
                else if (target is TextInput input && input.InputEnabled)
                {
                    // The tap that focuses a field leaves the caret at the end; a later tap on the text moves it there.
                    if (ReferenceEquals(_focused, input))
                    {
                        if (input.IsOverText(u.Position.X, Host.Text)) input.PlaceCaretAt(u.Position.X, Host.Text);
                        input.FocusTime = Clock.Time;
                    }
                    else Focus(input);
                }
                break;
            case Wheel w:
                if (Ancestor<ScrollView>(WidgetTree.HitTest(root, w.Position)) is { } scroll)
                    scroll.ScrollBy(0, -w.Delta * scroll.WheelStep);
                break;
            case TextTyped t:
                // A field takes only what the host can draw: what is stored is what the players see.
                if (_focused is { } typed) { typed.Type(t.CodePoint, Host.Text.CanDraw); typed.FocusTime = Clock.Time; }
                break;
            case TextPasted p:
                if (_focused is { } pasted) { pasted.Paste(p.Text, Host.Text.CanDraw); pasted.FocusTime = Clock.Time; }
                break;
            case KeyPressed { Key: GameKey.Back }:
                // What lies on top closes first: the scene hears the key only when no shown panel takes it.
                if (!Offer(root, w => w.BackHandler)) BackPressed = true;
                break;
            case KeyPressed { Key: GameKey.Enter }:
                if (_focused is { } sub)
                {
                    sub.Submit();
                    if (ReferenceEquals(_focused, sub) && !sub.KeepsFocusOnEnter) Unfocus();
                }
                else if (!Offer(root, w => w.EnterHandler)) _keys.Add(GameKey.Enter);
                break;
            case KeyPressed k:
                // The caret stays solid after a key, so the player sees where it went.
                if (_focused is { } edited) { edited.Press(k.Key); edited.FocusTime = Clock.Time; }
                else _keys.Add(k.Key);
                break;
        }
    }

    /// <summary>Puts the typing focus on a field (as a tap on it does).</summary>
    public void Focus(TextInput input)
    {
        if (ReferenceEquals(_focused, input)) return;
        Unfocus();
        if (!input.InputEnabled || !input.IsShownInTree) return;
        _focused = input;
        input.IsFocused = true;
        input.CaretIndex = input.Text.Length;
        input.FocusTime = Clock.Time;
    }

    public void Unfocus()
    {
        if (_focused is { } f) f.IsFocused = false;
        _focused = null;
    }

    private void UpdateHover(Widget root, Vec2 p)
    {
        var over = ClickTarget(WidgetTree.HitTest(root, p)) as Button;
        if (ReferenceEquals(over, _hovered)) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = over;
        if (over is not null) over.IsHovered = true;
    }

    private void ResetPointer()
    {
        if (_pressTarget is Button b) b.IsPressed = false;
        _pressTarget = null;
        _dragScroll = null;
        _pointerDown = false;
        _dragging = false;
    }

    // Asks the shown widgets with a handler for a key, topmost first (later children and deeper ones lie on top).
    private static bool Offer(Widget w, Func<Widget, Func<bool>?> handlerOf)
    {
        if (!w.Shown || w.IsDestroyed) return false;
        for (var i = w.Children.Count - 1; i >= 0; i--)
            if (Offer(w.Children[i], handlerOf)) return true;
        return handlerOf(w) is { } handler && handler();
    }

    // A tap lands on the nearest button or field at or above what was hit (a label or picture inside a button).
    private static Widget? ClickTarget(Widget? hit)
    {
        for (var w = hit; w is not null; w = w.Parent)
            if (w is Button or TextInput) return w;
        return null;
    }

    private static T? Ancestor<T>(Widget? w) where T : Widget
    {
        for (; w is not null; w = w.Parent)
            if (w is T t) return t;
        return null;
    }

    private static float Distance(Vec2 a, Vec2 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
