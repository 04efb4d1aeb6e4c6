using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using WordParty.Platform.Engine;

namespace WordParty.Platform.Ads;

/// <summary>
/// The advertising network of each game, chosen by the setting <c>AdNetwork</c>: "house" (the game's own adverts, drawn
/// on the overlay) or "none" (every request answers an error). Any other value is logged and served as "none".
/// </summary>
public static class AdNetworks
{
    public const string House = "house";
    public const string None = "none";

    private static readonly ConditionalWeakTable<Game, IAdNetwork> Networks = new();

    /// <summary>The running game's network.</summary>
    public static IAdNetwork Current => For(Game.Running);

    /// <summary>The game's network, made on first use.</summary>
    public static IAdNetwork For(Game game) => Networks.GetValue(game, Create);

    /// <summary>Puts another network in place for a game (a platform's own SDK bridge, or a test's).</summary>
    public static void Use(Game game, IAdNetwork network)
    {
        Networks.Remove(game);
        Networks.Add(game, network);
    }

    private static IAdNetwork Create(Game game)
    {
        var setting = (game.Context.App.AdNetwork ?? "").Trim();
        if (setting.Equals(House, StringComparison.OrdinalIgnoreCase)) return new HouseAdNetwork(game);
        if (!setting.Equals(None, StringComparison.OrdinalIgnoreCase))
            game.Context.Log.LogWarning("Unknown AdNetwork setting {Setting}; no adverts", setting);
        return new NoAdNetwork(game);
    }
}

/// <summary>Callbacks waiting for the frame loop. Each runs on its own: one that throws is logged and the rest still run.</summary>
internal sealed class CallbackQueue
{
    private readonly Queue<(string What, Action Call)> _queue = new();
    private readonly ILogger _log;

    public CallbackQueue(ILogger log) => _log = log;

    public int Count => _queue.Count;

    public void Post(string what, Action call) => _queue.Enqueue((what, call));

    /// <summary>Runs what is queued now; callbacks posted meanwhile wait for the next frame.</summary>
    public void Drain()
    {
        for (var n = _queue.Count; n > 0 && _queue.Count > 0; n--)
        {
            var (what, call) = _queue.Dequeue();
            try
            {
                call();
            }
            catch (Exception e)
            {
                _log.LogError(e, "Advert callback {Callback} failed", what);
            }
        }
    }
}

/// <summary>No adverts at all: every request and show answers an error in the next frame.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    private readonly CallbackQueue _queue;
    private readonly ILogger _log;

    public NoAdNetwork(Game game)
    {
        _log = game.Context.Log;
        _queue = new CallbackQueue(_log);
        game.Overlay.Updated += _ => _queue.Drain();
    }

    public string Name => AdNetworks.None;

    public void Initialize(string appKey)
    {
        _log.LogInformation("Ad network initialised: {Network}", Name);
    }

    public void RequestInterstitial(string zone, Action<string> onResponse, Action<AdError> onError) => Refuse(onError);
    public void RequestRewardedVideo(string zone, Action<string> onResponse, Action<AdError> onError) => Refuse(onError);
    public void Show(string zone, Action<string> onOpen, Action<string> onClose, Action<string> onReward, Action<AdError> onError) => Refuse(onError);

    private void Refuse(Action<AdError> onError) =>
        _queue.Post("on-error", () => onError(new AdError("adverts are switched off (AdNetwork \"none\")")));
}
