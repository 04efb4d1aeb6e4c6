using System.Collections;
using System.Net.NetworkInformation;
using Microsoft.Extensions.Logging;
using WordParty.Platform;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Http;
using WordParty.State;

namespace WordParty.Storage;

/// <summary>
/// The game's small network services: the page fetch and connectivity check of the start-up, and the picture download
/// that fills the advert and event picture slots. None of them blocks the frame loop: the fetch and the check are
/// tasks that a routine waits for frame by frame, and the download is such a routine itself.
/// </summary>
public static class DataFetch
{
    /// <summary>How many characters of the check page are read.</summary>
    public const int PageChars = 80;
    /// <summary>The page fetch's time limit when none is given.</summary>
    public static readonly TimeSpan PageTimeout = TimeSpan.FromMilliseconds(5000);
    /// <summary>The largest picture accepted; a bigger one is not read to its end.</summary>
    public const long MaxPictureBytes = 4L * 1024 * 1024;

    /// <summary>
    /// The first <see cref="PageChars"/> characters of the page at <paramref name="resource"/> (fewer only when the page is
    /// shorter), when it answers with a status from 200 to 298; otherwise, or on any failure (unresolved address, refused
    /// connection, time limit, read error), the empty text. Nothing is logged.
    /// </summary>
    public static Task<string> GetHtmlFromUri(string resource, TimeSpan? timeout = null, CancellationToken cancel = default) =>
        GameHttp.GetTextPrefixAsync(resource, PageChars, timeout ?? PageTimeout, cancel);

    /// <summary>
    /// The connectivity check: true only when the check page (<see cref="AppSettings.OnlineCheckUrl"/>) answers and its
    /// first characters contain <see cref="AppSettings.OnlineCheckMarker"/>. Answers within the check's time limit
    /// (<see cref="AppSettings.OnlineCheckTimeoutSeconds"/>, 5 s) plus the one read.
    /// </summary>
    public static async Task<bool> isOnline(AppSettings? settings = null, CancellationToken cancel = default)
    {
        var app = settings ?? Game.Active?.Context.App ?? throw new InvalidOperationException("No settings for the connectivity check.");
        var page = await GetHtmlFromUri(app.OnlineCheckUrl, TimeSpan.FromSeconds(app.OnlineCheckTimeoutSeconds), cancel).ConfigureAwait(false);
        return page.Length > 0 && page.Contains(app.OnlineCheckMarker ?? "", StringComparison.Ordinal);
    }

    /// <summary>Whether the system reports any network interface up (loopback aside).</summary>
    public static bool NetworkReachable()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return true;
        }
    }

    /// <summary>
    /// A routine that downloads a picture from <paramref name="URL"/> and puts it in <see cref="Variables.sprite1"/> for
    /// <paramref name="type"/> 1 and in <see cref="Variables.sprite2"/> for any other type. A download that fails, is
    /// empty, larger than <see cref="MaxPictureBytes"/> or not a picture the host can decode leaves the slot as it was and
    /// logs "Download failed". <paramref name="arrived"/> runs when a picture was stored, <paramref name="finished"/> at the
    /// end either way. Start it with the scene's <c>StartRoutine</c>; it ends with the scene.
    /// </summary>
    public static IEnumerator loadSpriteImageFromUrl(string URL, int type, Action? arrived = null, Action? finished = null,
        CancellationToken cancel = default)
    {
        var game = Game.Running;
        var log = game.Context.Log;
        var decoder = game.Host.Images;
        var limit = TimeSpan.FromSeconds(game.Context.App.RemoteWaitSeconds);

        if (!NetworkReachable()) yield return null;

        var download = Fetch(URL, limit, decoder, cancel);
        yield return Wait.Until(() => download.IsCompleted);

        // Done by now, so reading the result does not wait; it is applied here, on the main thread.
        var (picture, reason) = download.Result;
        if (picture is null)
        {
            log.LogInformation("Download failed");
            log.LogDebug("Picture {Url} not stored: {Reason}", URL, reason);
        }
        else
        {
            if (type == 1) Variables.sprite1 = picture;
            else Variables.sprite2 = picture;
            arrived?.Invoke();
        }
        finished?.Invoke();
    }

    private static async Task<(Picture? Picture, string Reason)> Fetch(string url, TimeSpan limit, IImageDecoder decoder, CancellationToken cancel)
    {
        var result = await GameHttp.GetBytesAsync(url, limit, MaxPictureBytes, cancel: cancel).ConfigureAwait(false);
        if (!result.Ok) return (null, result.Error ?? "failed");
        if (result.Body.Length == 0) return (null, "empty body");
        try
        {
            // The host's decoder vets the header before it decodes and touches no GPU state.
            var picture = decoder.Decode(result.Body);
            return picture is null ? (null, "not a picture the game can show") : (picture, "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, "decoding failed: " + e.Message);
        }
    }
}
