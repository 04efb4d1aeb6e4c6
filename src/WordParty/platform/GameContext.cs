using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace WordParty.Platform;

/// <summary>
/// The persistent key-value settings store. An absent text key reads "0" and an absent integer key reads 0.
/// Every write is durable when the call returns.
/// </summary>
public interface ISettingsStore
{
    string GetString(string key);
    void SetString(string key, string value);
    int GetInt(string key);
    void SetInt(string key, int value);
    bool HasKey(string key);
    /// <summary>Removes every key.</summary>
    void DeleteAll();
}

/// <summary>The local wall-clock time used for stored time stamps and advert dates (not the frame clock).</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>Uniform random integers; injectable so draws can be replayed in tests.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    int Next(int minInclusive, int maxExclusive);
}

public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _random;
    public SystemRandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : Random.Shared;
    public int Next(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
}

/// <summary>Where the game keeps its files.</summary>
public sealed record StoragePaths(string DataDirectory, string AssetsDirectory)
{
    public string DataFile(string name) => Path.Combine(DataDirectory, name);
    public string AssetFile(string name) => Path.Combine(AssetsDirectory, name);
}

/// <summary>
/// Application settings read from appsettings.json next to the executable, with environment overrides.
/// None of these values is written in code elsewhere.
/// </summary>
public sealed class AppSettings
{
    public string ConfigServer { get; set; } = "";
    public string OnlineCheckUrl { get; set; } = "";
    public string OnlineCheckMarker { get; set; } = "";
    /// <summary>Which advert network serves the zones: "house" (the game's own cards) or "none".</summary>
    public string AdNetwork { get; set; } = "house";
    public string AdAppKey { get; set; } = "";
    public string MenuInterstitialZone { get; set; } = "";
    public string MenuVideoZone { get; set; } = "";
    public string SetupInterstitialZone { get; set; } = "";
    public string SetupVideoZone { get; set; } = "";
    public string CategoryInterstitialZone { get; set; } = "";
    public string CategoryVideoZone { get; set; } = "";
    public string ResultsInterstitialZone { get; set; } = "";
    public string ResultsVideoZone { get; set; } = "";
    public string ApplicationPackageId { get; set; } = "";
    public string PromotionDeveloperId { get; set; } = "";
    public string SupportChatUrl { get; set; } = "";
    public string ChannelUrl { get; set; } = "";
    public string ProfileUrl { get; set; } = "";
    /// <summary>How long the connectivity check waits for the check page, in seconds.</summary>
    public double OnlineCheckTimeoutSeconds { get; set; } = 5;
    /// <summary>
    /// The longest wait for the remote settings and the pictures, in seconds: the configuration request and each picture
    /// download give up after it, and the start-up screen goes on to the main menu at most this long after its network
    /// work (the connectivity check) started.
    /// </summary>
    public double RemoteWaitSeconds { get; set; } = 8;
}

/// <summary>
/// The services one run of the game shares: handed to every controller and to every data service,
/// never reached through statics, so tests can build as many independent games as they like.
/// </summary>
public sealed class GameContext
{
    public GameContext(ISettingsStore settings, StoragePaths paths, AppSettings appSettings,
        IWallClock? clock = null, IRandomSource? random = null, ILoggerFactory? logs = null)
    {
        Settings = settings;
        Paths = paths;
        App = appSettings;
        Clock = clock ?? new SystemWallClock();
        Random = random ?? new SystemRandomSource();
        Logs = logs ?? NullLoggerFactory.Instance;
    }

    public ISettingsStore Settings { get; }
    public StoragePaths Paths { get; }
    public AppSettings App { get; }
    public IWallClock Clock { get; }
    public IRandomSource Random { get; }
    public ILoggerFactory Logs { get; }

    /// <summary>What could not be written at start (the data folder, or its log file); null when all is well.</summary>
    public DataFolderWarning? DataFolderWarning { get; init; }

    /// <summary>The game's log; every diagnostic line of the game goes here.</summary>
    public ILogger Log => _log ??= Logs.CreateLogger("WordParty");
    private ILogger? _log;
}
