using Microsoft.Extensions.Logging;
using WordParty.Platform.Engine;

namespace WordParty.Platform.Intents;

/// <summary>Starts intents through the running game's host and turns a refusal into a log line.</summary>
public static class IntentLayer
{
    /// <summary>The launcher of a game: the host's own, or the desktop's over its link opener.</summary>
    public static IIntentLauncher LauncherOf(Game game) =>
        game.Host.Intents ?? new DesktopIntentLauncher(game.Host.Opener);

    /// <summary>
    /// Starts the intent on the running game's activity. When no application takes it the platform's error is logged and
    /// false comes back; the game stays where it was.
    /// </summary>
    public static bool Start(Intent intent)
    {
        var game = Game.Running;
        try
        {
            LauncherOf(game).startActivity(intent);
            game.Context.Log.LogInformation("Intent started: {Intent}", intent.ToString());
            return true;
        }
        catch (ActivityNotFoundException e)
        {
            game.Context.Log.LogWarning("{Error}", e.Message);
            return false;
        }
    }

    /// <summary>
    /// Opens a link that came from outside (the remote settings' advert link) in the browser, but only an absolute
    /// http or https address; anything else is refused with a log line and nothing is opened.
    /// </summary>
    public static bool OpenRemoteLink(string? url)
    {
        if (!Http.GameHttp.TryWebAddress(url, out var uri, out var why))
        {
            Game.Active?.Context.Log.LogWarning("Remote link not opened: {Reason}", why);
            return false;
        }
        return Start(new Intent().setAction(Intent.ACTION_VIEW).setData(IntentUri.parse(uri.AbsoluteUri)));
    }
}
