using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>
/// A layer above the scene for what the platform puts in front of the game (a full-screen advert). It belongs to the
/// game, not to a scene: it survives scene switches, and only whoever put a widget on it takes it off again.
/// <list type="bullet">
/// <item>It is drawn last, over the scene.</item>
/// <item>While any child of <see cref="Root"/> is shown it is modal: every tap, wheel turn and key goes to it and none
/// to the scene; the back key raises <see cref="BackPressed"/> instead of the scene's back flag; typing is dropped.</item>
/// <item><see cref="Updated"/> runs every frame after the scene's routines and before the animations, whether or not
/// anything is shown: platform services deliver their callbacks there, on the main thread.</item>
/// </list>
/// </summary>
public sealed class OverlayLayer
{
    internal OverlayLayer() { }

    /// <summary>The overlay's canvas (540 × 960, like a scene's root). Add full-screen widgets here.</summary>
    public SceneRoot Root { get; } = new("Overlay");

    /// <summary>True while something on the overlay is shown: it then takes all input.</summary>
    public bool IsActive
    {
        get
        {
            foreach (var c in Root.Children)
                if (c.Shown) return true;
            return false;
        }
    }

    /// <summary>Every frame, with the frame time, after the scene's routines (see the class summary).</summary>
    public event Action<double>? Updated;

    /// <summary>The back key went down while the overlay was active.</summary>
    public event Action? BackPressed;

    internal void Tick(double dt) => Updated?.Invoke(dt);

    internal void Back() => BackPressed?.Invoke();
}
