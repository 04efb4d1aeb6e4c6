using System.Collections;
using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>
/// A short line over the foot of the screen for a few seconds, telling the players what could not be done (a link
/// nothing could open). It takes no taps; a new one replaces the one on show; it goes with its scene.
/// </summary>
public static class Toast
{
    public const string Name = "Toast";
    public const double Seconds = 3;

    /// <summary>Shows <paramref name="logicalText"/> (logical order; it is shaped here) on the current scene; returns the toast, or null without a scene.</summary>
    public static Panel? Show(Game game, string logicalText, double seconds = Seconds)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Root is not { } root) return null;
        root.FindChild(Name)?.Destroy();
        const float h = 60;
        var toast = new Panel(Name) { Fill = Theme.TextOnCard.WithAlpha(0.94f), CornerRadius = h / 2, BlocksInput = false };
        toast.At(Theme.Margin, Canvas.Height - 3 * Theme.Margin - Theme.ButtonHeight - h, Ui.ContentWidth, h);
        var label = toast.Add(Ui.Label("ToastText", "", 20, 0, Ui.ContentWidth - 40, h, Theme.BodySize, FontWeight.Bold,
            Theme.White, TextAlign.Center));
        label.LogicalText = logicalText;
        root.Add(toast);
        game.Animations.Play(toast, "GeneralDialogesInput");
        game.Routines.Start(Later(game, toast, seconds), Name);
        return toast;
    }

    private static IEnumerator Later(Game game, Panel toast, double seconds)
    {
        yield return Wait.Seconds(seconds);
        if (toast.IsDestroyed) yield break;
        game.Animations.Play(toast, "GeneralDialogesExit");
        yield return Wait.Seconds(AnimationStates.DurationOf("GeneralDialogesExit", toast));
        toast.Destroy();
    }
}
