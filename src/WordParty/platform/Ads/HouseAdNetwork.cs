using Microsoft.Extensions.Logging;
using WordParty.Platform.Engine;

namespace WordParty.Platform.Ads;

/// <summary>
/// The game's own advertising network for computers: it has no servers and shows house adverts, full-screen cards
/// that present a feature of the game (own words, the five-second mode, the golden round), drawn on the game's
/// <see cref="OverlayLayer"/> over whatever scene is showing. A requested advert is ready a moment later
/// (<see cref="FillSeconds"/> of game time); an interstitial can be closed at once, a rewarded video counts down
/// <see cref="VideoSeconds"/> before its reward and its close button. Callbacks run in the overlay phase of the frame.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    /// <summary>Game seconds between a request and its advert being ready.</summary>
    public const double FillSeconds = 0.5;
    /// <summary>Game seconds a rewarded video runs before it rewards and may be closed.</summary>
    public const int VideoSeconds = 5;
    private const double FadeSeconds = 0.25;

    private readonly Game _game;
    private readonly ILogger _log;
    private readonly CallbackQueue _queue;
    private readonly Dictionary<string, ZoneState> _zones = new(StringComparer.Ordinal);
    private HouseAdCard? _card;
    private ZoneState? _showing;
    private double _shownAt;
    private bool _rewarded;
    private int _nextPromo;

    public HouseAdNetwork(Game game)
    {
        _game = game;
        _log = game.Context.Log;
        _queue = new CallbackQueue(_log);
        // Each run starts its round of promotions somewhere else, so players do not meet the same card first every time.
        _nextPromo = game.Context.Random.Next(0, HouseAdCard.Promotions.Count);
        game.Overlay.Updated += Tick;
        game.Overlay.BackPressed += OnBack;
    }

    public string Name => AdNetworks.House;
    private bool IsInitialized { get; set; }

    /// <summary>The card on screen, or null.</summary>
    public HouseAdCard? Card => _card;

    public void Initialize(string appKey)
    {
        if (string.IsNullOrWhiteSpace(appKey)) _log.LogWarning("Ad network initialised without an application key");
        IsInitialized = true;
        _log.LogInformation("Ad network initialised: {Network}", Name);
    }

    public void RequestInterstitial(string zone, Action<string> onResponse, Action<AdError> onError) =>
        Request(zone, AdKind.Interstitial, onResponse, onError);

    public void RequestRewardedVideo(string zone, Action<string> onResponse, Action<AdError> onError) =>
        Request(zone, AdKind.RewardedVideo, onResponse, onError);

    private void Request(string zone, AdKind kind, Action<string> onResponse, Action<AdError> onError)
    {
        ArgumentNullException.ThrowIfNull(onResponse);
        ArgumentNullException.ThrowIfNull(onError);
        if (!IsInitialized) throw new AdRequestException("The ad network has not been initialised.");
        if (string.IsNullOrWhiteSpace(zone))
        {
            _queue.Post("on-error", () => onError(new AdError("no zone given")));
            return;
        }
        var state = Zone(zone);
        state.Kind = kind;
        state.OnResponse = onResponse;
        state.OnError = onError;
        state.Ready = false;
        state.ReadyAt = _game.Clock.Time + FillSeconds;
    }

    public void Show(string zone, Action<string> onOpen, Action<string> onClose, Action<string> onReward, Action<AdError> onError)
    {
        var state = Zone(zone ?? "");
        state.OnOpen = onOpen;
        state.OnClose = onClose;
        state.OnReward = onReward;
        state.OnShowError = onError;
        if (_card is not null)
        {
            _queue.Post("on-error", () => onError(new AdError("another advert is on screen")));
            return;
        }
        if (!state.Ready)
        {
            _queue.Post("on-error", () => onError(new AdError($"no advert ready for zone {zone}")));
            return;
        }
        state.Ready = false;
        var promo = HouseAdCard.Promotions[_nextPromo++ % HouseAdCard.Promotions.Count];
        _card = HouseAdCard.Build(promo, state.Kind);
        _card.Close.AddClick(CloseCard);
        _game.Overlay.Root.Add(_card);
        _showing = state;
        _shownAt = _game.Clock.Time;
        _rewarded = false;
        UpdateCard();
        _queue.Post("on-open", () => state.OnOpen?.Invoke(state.Id));
    }

    private void Tick(double dt)
    {
        var now = _game.Clock.Time;
        foreach (var z in _zones.Values)
        {
            if (z.OnResponse is null || z.Ready || now + 1e-9 < z.ReadyAt) continue;
            z.Ready = true;
            var respond = z.OnResponse;
            z.OnResponse = null;
            _queue.Post("on-response", () => respond(z.Id));
        }
        if (_card is not null) UpdateCard();
        _queue.Drain();
    }

    private void UpdateCard()
    {
        if (_card is null || _showing is null) return;
        var elapsed = _game.Clock.Time - _shownAt;
        var t = (float)Math.Clamp(elapsed / FadeSeconds, 0, 1);
        var ease = 1 - (1 - t) * (1 - t);
        _card.Opacity = ease;
        _card.Card.Scale = 0.92f + 0.08f * ease;
        if (_showing.Kind != AdKind.RewardedVideo) return;
        var left = VideoSeconds - elapsed;
        if (left > 1e-9)
        {
            _card.SetCountdown((int)Math.Ceiling(left - 1e-9));
            return;
        }
        if (_rewarded) return;
        _rewarded = true;
        _card.SetCountdown(0);
        var z = _showing;
        _queue.Post("on-reward", () => z.OnReward?.Invoke(z.Id));
    }

    private bool CanClose => _card is not null && _showing is not null && (_showing.Kind != AdKind.RewardedVideo || _rewarded);

    private void OnBack()
    {
        if (CanClose) CloseCard();
    }

    private void CloseCard()
    {
        if (!CanClose) return;
        var z = _showing!;
        _card!.Destroy();
        _card = null;
        _showing = null;
        _queue.Post("on-close", () => z.OnClose?.Invoke(z.Id));
    }

    private ZoneState Zone(string id)
    {
        if (!_zones.TryGetValue(id, out var z)) _zones[id] = z = new ZoneState(id);
        return z;
    }

    private sealed class ZoneState(string id)
    {
        public string Id { get; } = id;
        public AdKind Kind;
        public bool Ready;
        public double ReadyAt;
        public Action<string>? OnResponse;
        public Action<AdError>? OnError;
        public Action<string>? OnOpen, OnClose, OnReward;
        public Action<AdError>? OnShowError;
    }
}

public enum AdKind { Interstitial, RewardedVideo }
