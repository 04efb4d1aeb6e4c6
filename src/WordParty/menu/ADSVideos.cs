using Microsoft.Extensions.Logging;
using WordParty.Platform.Ads;

namespace WordParty.Menu;

/// <summary>
/// Requests a rewarded video advert for a zone and shows it as soon as the network has it ready. A reward is only
/// logged: watching earns nothing in the game. Make a new object for each request.
/// </summary>
public sealed class ADSVideos
{
    private string ZoneID = "";

    /// <summary>Asks the network for a rewarded video; on its answer logs "on response " and the zone, then shows it.</summary>
    /// <exception cref="AdRequestException">The request could not be placed at all.</exception>
    public void RequestVideo(string ZoneID)
    {
        this.ZoneID = ZoneID;
        var (network, log) = AdLog.Network();
        network.RequestRewardedVideo(ZoneID,
            zone =>
            {
                log.LogInformation("on response {Zone}", zone);
                Show(this.ZoneID);
            },
            error => log.LogInformation("Error {Message}", error.Message));
    }

    /// <summary>Shows the zone's ready video; opening, closing, the reward and errors are logged.</summary>
    public void Show(string ZoneID) => AdLog.Show(ZoneID);

    /// <summary>Minutes between videos: always 3.</summary>
    public int fetchtimeofads() => 3;
}
