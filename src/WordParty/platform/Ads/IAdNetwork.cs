namespace WordParty.Platform.Ads;

/// <summary>Why an advert could not be had or shown.</summary>
public sealed record AdError(string Message)
{
    public override string ToString() => Message;
}

/// <summary>The request could not even be placed (the network was never initialised): the call fails at once.</summary>
public sealed class AdRequestException(string message) : InvalidOperationException(message);

/// <summary>
/// An advertising network for interstitial and rewarded video adverts by zone. Callbacks are kept per zone: a new
/// request or show for a zone replaces the callbacks registered for it before. Every callback is delivered later, on
/// the main thread, in the frame loop (never from inside the call that registered it).
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's name in the log ("house", "none").</summary>
    string Name { get; }

    /// <summary>Initialises the network with the application's key; called once, before any request.</summary>
    void Initialize(string appKey);

    /// <summary>Asks for an interstitial for the zone: <paramref name="onResponse"/> with the zone once one is ready to show, <paramref name="onError"/> when none can be had.</summary>
    /// <exception cref="AdRequestException">The request cannot be placed (not initialised).</exception>
    void RequestInterstitial(string zone, Action<string> onResponse, Action<AdError> onError);

    /// <summary>The same for a rewarded video.</summary>
    /// <exception cref="AdRequestException">The request cannot be placed (not initialised).</exception>
    void RequestRewardedVideo(string zone, Action<string> onResponse, Action<AdError> onError);

    /// <summary>Shows the zone's ready advert full-screen and reports its opening, closing, a reward and errors.</summary>
    void Show(string zone, Action<string> onOpen, Action<string> onClose, Action<string> onReward, Action<AdError> onError);
}
