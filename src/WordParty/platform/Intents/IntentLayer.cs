using Microsoft.Extensions.Logging;
using WordParty.Platform.Engine;

namespace WordParty.Platform.Intents;

/// <summary>Starts intents through the running game's host and turns a refusal into a log line.</summary>
public static class IntentLayer
{
    /// <summary>The launcher of a game: the host's own, or the desktop's over its link opener.</summary>
    public static IIntentLauncher LauncherOf(Game game) =>
        game.Host.Intents ?? new DesktopIntentLauncher(game.Host.Opener);

    /// <summary>What the players read when a link could not be opened at all.</summary>
    public const string NothingOpenedText = "این پیوند روی این دستگاه باز نشد";

    /// <summary>
    /// Starts the intent on the running game's activity. A store address that no application takes opens the store's
    /// web page for the same application in the browser instead (logged). When nothing can be opened the platform's
    /// error is logged, a short line says so on screen and false comes back; the game stays where it was.
    /// </summary>
    public static bool Start(Intent intent)
    {
        var game = Game.Running;
        var log = game.Context.Log;
        if (TryStart(game, intent, out var error)) return true;
        log.LogWarning("{Error}", error);
        if (StoreWebPages.For(intent.Data) is { } web)
        {
            var page = new Intent().setAction(Intent.ACTION_VIEW).setData(IntentUri.parse(web));
            if (TryStart(game, page, out var webError))
            {
                log.LogInformation("No store application for {Store}: opened its web page {Web}", intent.Data!.Text, web);
                return true;
            }
            log.LogWarning("{Error}", webError);
        }
        Toast.Show(game, NothingOpenedText);
        return false;
    }

    private static bool TryStart(Game game, Intent intent, out string? error)
    {
        try
        {
            LauncherOf(game).startActivity(intent);
            game.Context.Log.LogInformation("Intent started: {Intent}", intent.ToString());
            error = null;
            return true;
        }
        catch (ActivityNotFoundException e)
        {
            error = e.Message;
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
