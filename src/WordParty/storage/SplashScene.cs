using System.Collections;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using WordParty.Menu;
using WordParty.Platform;
using WordParty.Platform.Ads;
using WordParty.Platform.Engine;
using WordParty.Platform.Http;
using WordParty.State;

namespace WordParty.Storage;

/// <summary>
/// The start-up screen. It prepares the settings store and seeds the default names on the first run, checks the
/// connection, reads the remote settings, downloads the pictures they switch on, initialises the ad network and hands
/// over to "MainScene". The window never freezes meanwhile: the first-use database work, the connectivity check and
/// every request run off the frame loop and are picked up by routines when they are done. The network work has one
/// bound (<see cref="AppSettings.RemoteWaitSeconds"/> from the start of the check), and a step that throws is logged and
/// ends the screen, so it always hands over.
/// </summary>
public sealed partial class SplashScene : SceneController
{
    public const string NextScene = SceneNames.MainScene;
    public const string FetchPath = "/fetch.php?user=1";
    public const string UserAgent =
        "Mozilla/5.0 (Windows NT 10.0; WOW64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/55.0.2883.87 Safari/537.36";
    /// <summary>The largest configuration answer read; the real one is a few hundred bytes.</summary>
    public const long MaxConfigBytes = 256 * 1024;

    /// <summary>Settings key: "1" once the team names of places 1 to 6 and the category usage seed are written.</summary>
    public const string TeamsSeededKey = "SplashFirstS7";
    /// <summary>Settings key: "1" once the player names of places 7 to 12 are written.</summary>
    public const string PlayersSeededKey = "SplashFirstT7";

    /// <summary>Default names of the team places "1" to "6".</summary>
    public static readonly IReadOnlyList<string> TeamNames = ["تیم اول", "تیم دوم", "تیم سوم", "تیم چهارم", "تیم پنجم", "تیم ششم"];
    /// <summary>Default names of the five-second players, places "7" to "12".</summary>
    public static readonly IReadOnlyList<string> PlayerNames = ["نفر اول", "نفر دوم", "نفر سوم", "نفر چهارم", "نفر پنجم", "نفر ششم"];

    // Made when the remote settings arrive, not with the screen: its first frame needs nothing of the serializer.
    private static JsonSerializerOptions? _json;
    private static JsonSerializerOptions Json => _json ??= new() { IncludeFields = true };

    private TextLabel Title = null!;
    private LoadingDots Loading = null!;
    private readonly CancellationTokenSource _leaving = new();
    private int _downloadsStarted, _downloadsFinished;
    private int _loggedState = -1;
    private bool _handingOver;

    /// <summary>Seconds left before the screen may hand over; counted down in the states 1 and 3 to 5.</summary>
    public double TimeRemain { get; private set; } = 3;

    /// <summary>
    /// The connectivity state: 0 until the check answers, 1 offline, 2 online with the configuration requested,
    /// 3 configuration read, 4 one picture arrived, 5 both arrived.
    /// </summary>
    public int internet { get; private set; }

    /// <summary>Game time at which the network work (the connectivity check) started; NaN before.</summary>
    public double NetworkStartedAt { get; private set; } = double.NaN;

    /// <summary>1 once the configuration request has been started.</summary>
    public int started { get; private set; }

    /// <summary>The default of the one bound on the network work, for a setting that is no length of time.</summary>
    public const double DefaultWaitSeconds = 8;

    protected override void Start()
    {
        TargetFrameRate = 60;
        StartRoutine(Step(FirstUseThenCheck(), "first use and connectivity check"));
    }

    protected override void OnLeave() => _leaving.Cancel();

    // The one bound on the whole network work: RemoteWaitSeconds, or its default when the setting is no length of time.
    private double WaitBound => Context.App.RemoteWaitSeconds is var s && double.IsFinite(s) && s >= 0 ? s : DefaultWaitSeconds;

    protected override void Update(double deltaSeconds)
    {
        if (PastTheBound()) return;
        switch (internet)
        {
            case 0:
                break;
            case 1:
                TimeRemain -= deltaSeconds;
                if (TimeRemain <= 0) ChangeScene(NextScene);
                break;
            case 2:
                if (started == 0)
                {
                    started = 1;
                    StartRoutine(Step(RequestConfiguration(), "configuration request"));
                }
                break;
            case 3 or 4 or 5:
                TimeRemain -= deltaSeconds;
                if (TimeRemain <= 0) HandOverWhenPicturesAreIn();
                break;
        }
    }

    /// <summary>
    /// The check, the remote settings and the pictures share one bound counted from the start of the check: each keeps
    /// its own limit, but steps that each answer just inside theirs must not add up to a screen that stays three times
    /// as long. Once it has passed the screen goes on to the main menu, whatever is still on its way.
    /// </summary>
    private bool PastTheBound()
    {
        if (double.IsNaN(NetworkStartedAt) || Clock.Time - NetworkStartedAt < WaitBound) return false;
        if (!_handingOver)
        {
            if (internet is 3 or 4 or 5)
                Log.LogInformation("Pictures still missing after {Seconds} s of start-up; going on to the main menu", WaitBound);
            else
                Log.LogInformation("No answer within {Seconds} s of start-up; going on to the main menu", WaitBound);
            HandOver();
        }
        return true;
    }

    private void HandOver()
    {
        _handingOver = true;
        ChangeScene(NextScene);
    }

    /// <summary>
    /// Runs one step of the start-up as a routine. A step that throws is logged and the screen goes on to the main menu
    /// (or <paramref name="onFailure"/> runs): a start-up that stops half-way must not keep the players on this screen.
    /// </summary>
    private IEnumerator Step(IEnumerator step, string what, Action? onFailure = null)
    {
        while (true)
        {
            bool more;
            try
            {
                more = step.MoveNext();
            }
            catch (Exception e)
            {
                Log.LogError(e, "Start-up step {What} failed; going on to the main menu", what);
                if (onFailure is not null) onFailure();
                else HandOver();
                yield break;
            }
            if (!more) yield break;
            yield return step.Current;
        }
    }

    // Steps 1 and 2: only settings keys, on the main thread.
    private void PrepareSettings()
    {
        var settings = Context.Settings;
        if (settings.GetString("V12") == "0")
        {
            settings.DeleteAll();
            settings.SetString("V12", "1");
            settings.SetString(AdPlacement.LastDateKey, AdPlacement.FormatDate(Context.Clock.Now.AddMinutes(1)));
        }
        if (settings.GetString("SplashFirst") == "0")
        {
            settings.SetString("LastMatch", "0");
            settings.SetString("SplashFirst", "1");
        }
    }

    private IEnumerator FirstUseThenCheck()
    {
        var settings = Context.Settings;
        var context = Context;

        // The game's first frame goes up before any of this starts: the screen shows at once, and the work below (the
        // settings written, the database's first open, its copy and seed) runs in and beside the frames after it, which
        // the screen waits out anyway.
        while (Clock.Frame < 2) yield return Wait.NextFrame;
        PrepareSettings();

        // The first use copies the shipped database and writes the seed rows: off the frame loop, one step at a time,
        // each key set only once its rows are in. A failure leaves its key unset, so the next start tries again, and the
        // start-up goes on: a missing database must not hold the players on this screen.
        if (settings.GetString(TeamsSeededKey) == "0")
        {
            var seeding = Task.Run(() =>
            {
                // A file that cannot be used is told to the players on the menu and kept as it is: nothing is written into it.
                DataFileCheck.Require(context);
                using var data = new DataService(DataService.DefaultName, context);
                SeedTeams(data);
            });
            yield return Wait.Until(() => seeding.IsCompleted);
            if (Seeded(seeding, "team names")) settings.SetString(TeamsSeededKey, "1");
        }
        if (settings.GetString(PlayersSeededKey) == "0")
        {
            var seeding = Task.Run(() =>
            {
                DataFileCheck.Require(context);
                using var data = new DataService(DataService.DefaultName, context);
                SeedPlayers(data);
            });
            yield return Wait.Until(() => seeding.IsCompleted);
            if (Seeded(seeding, "player names")) settings.SetString(PlayersSeededKey, "1");
        }

        NetworkStartedAt = Clock.Time;
        var check = DataFetch.isOnline(Context.App, _leaving.Token);
        yield return Wait.Until(() => check.IsCompleted);
        var online = check.IsCompletedSuccessfully && check.Result;
        Log.LogInformation("Connectivity check: {State}", online ? "online" : "offline");
        internet = online ? 2 : 1;

        AdNetworks.For(Game).Initialize(Context.App.AdAppKey);
    }

    /// <summary>
    /// The first start's seed of the team places: the category usage row, then the default names of the places 1 to 6
    /// that have no row yet. A settings file that was lost or unreadable brings the first-start work back; the names the
    /// players gave their teams stay.
    /// </summary>
    public static void SeedTeams(DataService data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.InsertCategory("0", "0", "0", "0");
        SeedNames(data, 1, TeamNames);
    }

    /// <summary>The default names of the five-second players, places 7 to 12, for the places that have no row yet.</summary>
    public static void SeedPlayers(DataService data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SeedNames(data, 7, PlayerNames);
    }

    private static void SeedNames(DataService data, int firstPlace, IReadOnlyList<string> names)
    {
        for (var i = 0; i < names.Count; i++)
        {
            var place = Place(firstPlace + i);
            if (!data.HasTeamRow(place)) data.InsertTeam(place, names[i]);
        }
    }

    private bool Seeded(Task seeding, string what)
    {
        if (seeding.IsCompletedSuccessfully) return true;
        var why = seeding.Exception?.GetBaseException();
        // A file that cannot be used was logged by its check; the menu tells the players.
        if (why is DatabaseUnavailableException) Log.LogWarning("Seeding the default {What} failed; the next start tries again", what);
        else Log.LogError(why, "Seeding the default {What} failed; the next start tries again", what);
        return false;
    }

    private IEnumerator RequestConfiguration()
    {
        var server = Context.App.ConfigServer;
        if (!GameHttp.TryWebAddress(server, out var uri, out _) || !GameHttp.IsSecureOrLoopback(uri))
        {
            // Remote settings decide which pictures are fetched and which link a tap opens: never over plain http.
            Log.LogWarning("Remote settings skipped: the configuration server must be an https address, not \"{Server}\"", server);
            internet = 1;
            yield break;
        }

        var request = GameHttp.GetBytesAsync(server.Trim().TrimEnd('/') + FetchPath,
            TimeSpan.FromSeconds(Context.App.RemoteWaitSeconds), MaxConfigBytes,
            new Dictionary<string, string> { ["User-Agent"] = UserAgent }, _leaving.Token);
        yield return Wait.Until(() => request.IsCompleted);
        var answer = request.Result;

        if (!answer.Ok)
        {
            Log.LogInformation("testing: WWW Error: {Error}{Body}", answer.Error, ForLog(answer.BodyText));
            HandOver();
            yield break;
        }

        FetchData? data;
        try
        {
            data = JsonSerializer.Deserialize<FetchData>(answer.Body, Json);
        }
        catch (JsonException e)
        {
            data = null;
            Log.LogWarning("Remote settings unreadable ({Reason}); going on to the main menu", e.Message);
        }
        if (data is null)
        {
            HandOver();
            yield break;
        }

        Copy(data);
        if (Variables.adactive == "1") StartDownload(Variables.adimage, 1);
        if (Variables.eventstatus == "1") StartDownload(Variables.eventimage, 2);
        Variables.loaded = 1;
        TimeRemain = 2;
        internet = 3;
    }

    private void StartDownload(string url, int type)
    {
        _downloadsStarted++;
        // A download that throws counts as one that failed: the other picture may still come.
        StartRoutine(Step(DataFetch.loadSpriteImageFromUrl(url, type,
            arrived: () => internet++, finished: () => _downloadsFinished++, cancel: _leaving.Token),
            "picture download", onFailure: () => _downloadsFinished++));
    }

    private void HandOverWhenPicturesAreIn()
    {
        var ad = Variables.adactive == "1";
        var ev = Variables.eventstatus == "1";
        if ((ad && ev && internet == 5) || (ad != ev && internet == 4) || (!ad && !ev))
        {
            HandOver();
        }
        else if (_downloadsFinished >= _downloadsStarted)
        {
            Log.LogInformation("A picture did not arrive; going on to the main menu");
            HandOver();
        }
        // The state of the wait, written when it changes: once a frame it would fill the log with one number.
        if (internet != _loggedState)
        {
            _loggedState = internet;
            Log.LogInformation("{Internet}", internet);
        }
    }

    // A member without a value leaves the game-wide field at its start value: flags off, this build's version, no lines.
    private static void Copy(FetchData data)
    {
        Variables.updateforce = data.updateforce ?? "0";
        Variables.updateversion = data.updateversion ?? Variables.ThisVersion;
        Variables.updatedescrb = data.updatedescrb?.Where(l => l is not null).Select(l => l!).ToList();
        Variables.adactive = data.adactive ?? "0";
        Variables.adlink = data.adlink ?? "0";
        Variables.adimage = data.adimage ?? "0";
        Variables.eventstatus = data.eventstatus ?? "0";
        Variables.eventimage = data.eventimage ?? "0";
    }

    private static string Place(int place) => place.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // What a server sent goes into the log on one line and not at any length.
    private static string ForLog(string body)
    {
        if (body.Length == 0) return "";
        var sb = new StringBuilder(" ");
        foreach (var ch in body.Length > 200 ? body[..200] : body) sb.Append(char.IsControl(ch) ? ' ' : ch);
        if (body.Length > 200) sb.Append('…');
        return sb.ToString();
    }
}
