namespace WordParty.Platform.Engine;

/// <summary>
/// A panel over a screen (a dialog, a chooser, a guide, a confirmation) with the three hooks every such panel needs:
/// <see cref="Open"/> shows it with its enter state, <see cref="Close"/> plays its exit state (which hides it at its
/// end), and the back key reaches it before the scene while it is open (through <see cref="Widget.BackHandler"/>).
/// By default the back key closes it; a panel that must stay (a forced update) sets <see cref="Closable"/> to false
/// and lets the key go on to what lies below, and a panel with more inside it (a confirmation on top of a list)
/// overrides <see cref="OnBack"/>. A panel being closed counts as closed, so a second press goes on to what lies below.
/// </summary>
public class ScenePanel
{
    private readonly Game _game;
    // Game time until which the panel is on its way out; a panel shown again by other means after that is open.
    private double _closingUntil = double.NegativeInfinity;

    /// <param name="game">The game whose animations play the states.</param>
    /// <param name="widget">The panel's widget (a <see cref="Dialog"/> or any other); hidden until opened.</param>
    /// <param name="enterState">The state played by <see cref="Open"/>; null only shows the widget.</param>
    /// <param name="exitState">The state played by <see cref="Close"/>; null hides the widget at once.</param>
    public ScenePanel(Game game, Widget widget, string? enterState = "GeneralDialogesInput", string? exitState = "GeneralDialogesExit")
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(widget);
        if (enterState is not null && !AnimationStates.Contains(enterState)) throw new UnknownAnimationStateException(enterState);
        if (exitState is not null && !AnimationStates.Contains(exitState)) throw new UnknownAnimationStateException(exitState);
        _game = game;
        Widget = widget;
        EnterState = enterState;
        ExitState = exitState;
        widget.BackHandler = () => IsOpen && OnBack();
    }

    public Widget Widget { get; }
    public string? EnterState { get; }
    public string? ExitState { get; }

    /// <summary>Whether the back key closes the panel (true by default).</summary>
    public bool Closable { get; set; } = true;

    /// <summary>True while the panel is on screen and not on its way out.</summary>
    public bool IsOpen => Widget.IsShownInTree && _game.Clock.Time >= _closingUntil;

    /// <summary>Raised after the panel was opened, and after <see cref="Close"/> started.</summary>
    public event Action? Opened;
    public event Action? Closed;

    /// <summary>Shows the panel and plays its enter state.</summary>
    public virtual void Open()
    {
        _closingUntil = double.NegativeInfinity;
        Widget.Show();
        if (EnterState is { } enter) _game.Animations.Play(Widget, enter);
        Opened?.Invoke();
    }

    /// <summary>Plays the exit state (the panel hides at its end), or hides it at once without one. Closing a closed panel does nothing.</summary>
    public virtual void Close()
    {
        if (!IsOpen) return;
        if (ExitState is { } exit)
        {
            _closingUntil = _game.Clock.Time + AnimationStates.DurationOf(exit, Widget);
            _game.Animations.Play(Widget, exit);
        }
        else
        {
            Widget.Hide();
        }
        Closed?.Invoke();
    }

    /// <summary>The back key while the panel is open: returns whether the panel took it. By default it closes a closable panel.</summary>
    protected virtual bool OnBack()
    {
        if (!Closable) return false;
        Close();
        return true;
    }
}
