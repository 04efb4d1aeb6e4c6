/*
 * Lets a test define a whole scene inline by passing up to four delegates, which the overridden
 * lifecycle methods run when the engine calls them. The short members at the end pass straight on
 * to what the base class offers its subclasses, so that both the test and the delegates that are
 * handed the scene can use those services.
 */
using System.Collections;
using WordParty.Platform.Engine;

namespace WordParty.Tests.Engine;

/// <summary>A scene put together from delegates, with the controller's services opened up for tests.</summary>
internal sealed class LambdaScene : SceneController
{
    private readonly Action<SceneRoot>? _layout;
    private readonly Action<LambdaScene>? _start;
    private readonly Action<LambdaScene, double>? _update;
    private readonly Action<LambdaScene>? _leave;

    public LambdaScene(Action<SceneRoot>? layout = null, Action<LambdaScene>? start = null,
        Action<LambdaScene, double>? update = null, Action<LambdaScene>? leave = null)
    {
        _layout = layout;
        _start = start;
        _update = update;
        _leave = leave;
    }

    public int Counter;

    /// <summary>
    /// A delegate left out is null, and the null-conditional call then makes that step do nothing.
    /// Layout receives only the root, not the scene.
    /// </summary>
    protected override void BuildLayout(SceneRoot root) => _layout?.Invoke(root);
    protected override void Start() => _start?.Invoke(this);
    protected override void Update(double deltaSeconds) => _update?.Invoke(this, deltaSeconds);
    protected override void OnLeave() => _leave?.Invoke(this);

    public Game G => Game;
    public bool Back => BackPressed;
    public RoutineHandle Run(IEnumerator routine) => StartRoutine(routine);
    public AnimationRun Animate(Widget w, string state) => Play(w, state);
    public SoundPlayer Player(string name, string? clip = null) => CreateSoundPlayer(name, clip);
    public void Switch(string scene) => ChangeScene(scene);
    public T W<T>(string name) where T : Widget => Find<T>(name);
}
