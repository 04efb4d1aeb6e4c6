using System.Globalization;
using Microsoft.Extensions.Logging;
using WordParty.Platform.Ads;
using WordParty.Platform.Engine;
using WordParty.Storage;

namespace WordParty.Menu;

/// <summary>
/// Requests an interstitial advert for a zone and shows it as soon as the network has it ready. Every outcome is only
/// a log line; nothing in the game depends on it. Make a new object for each request: it lives on in the callbacks.
/// </summary>
public sealed class ADSInterstitial
{
    private string ZoneID = "";

    /// <summary>Asks the network for an interstitial; on its answer logs "on response " and the zone, then shows it.</summary>
    /// <exception cref="AdRequestException">The request could not be placed at all.</exception>
    public void RequestInterstitial(string ZoneID)
    {
        this.ZoneID = ZoneID;
        var (network, log) = AdLog.Network();
        network.RequestInterstitial(ZoneID,
            zone =>
            {
                log.LogInformation("on response {Zone}", zone);
                Show(this.ZoneID);
            },
            error => log.LogInformation("Error {Message}", error.Message));
    }

    /// <summary>Shows the zone's ready advert; opening, closing, a reward and errors are logged.</summary>
    public void Show(string ZoneID) => AdLog.Show(ZoneID);

    /// <summary>The mean of the advert intervals kept in the table "Ads", fraction dropped; 0 when it holds none.</summary>
    public int fetchtimeofads()
    {
        var game = Game.Running;
        using var data = new DataService(DataService.DefaultName, game.Context);
        data.MakeTable<Ads>();   // a database that never had an advert interval has no table yet: that reads as none
        var rows = data.ShowAdTime();
        if (rows.Count == 0) return 0;
        long sum = 0;
        foreach (var row in rows)
            if (long.TryParse(row.timeads, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) sum += v;
        return (int)(sum / rows.Count);
    }
}

/// <summary>The show call and its log lines, shared by both advert kinds.</summary>
internal static class AdLog
{
    public static (IAdNetwork Network, ILogger Log) Network()
    {
        var game = Game.Running;
        return (AdNetworks.For(game), game.Context.Log);
    }

    public static void Show(string zoneId)
    {
        var (network, log) = Network();
        network.Show(zoneId,
            zone => log.LogInformation("onOpenAd {Zone}", zone),
            zone => log.LogInformation("onCloseAd {Zone}", zone),
            zone => log.LogInformation("onReward {Zone}", zone),
            error => log.LogInformation("onError {Message}", error.Message));
    }
}
