using System.Globalization;
using WordParty.Platform.Ads;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Tests.Flow;

/// <summary>
/// The match screen's stand-in: it shows a button that plays the turn as the match screen ends one (the running team
/// scores <see cref="Points"/>, the turn advance decides who is next, the end or a golden round) and returns to the
/// rounds board. It keeps what the game-wide state held when it opened.
/// </summary>
internal sealed class StandInMatch : SceneController
{
    public static int Points = 4;
    public static (string? IDCat, string? PCat, float Seconds, int CategoryPoint, int SpecialCategory)? Handed;

    protected override void BuildLayout(SceneRoot root)
    {
        root.Add(Ui.Backdrop());
        root.Add(Ui.PrimaryButton("EndTurn", "end", 24, 400, 492));
    }

    protected override void Start()
    {
        Handed = (Variables.IDCat, Variables.PCat, Variables.timeremain, Variables.CategoryPoint, Variables.SpecialCategory);
        Find<Button>("EndTurn").AddClick(EndTurn);
    }

    private void EndTurn()
    {
        using var data = new DataService(DataService.DefaultName, Context);
        var store = new MatchStore(data, MatchView.Load(data, Log));
        TurnAdvance? advance = null;
        store.Together(() =>
        {
            store.AddPoints(store.View.RunningTeam, Points);
            advance = MatchRules.Advance(store.View);
            store.Apply(advance);
        });
        store.AfterAdvance(advance!, Context.Settings, Log);
        ChangeScene("RoundsScene");
    }
}

/// <summary>An advert network that records the zones asked for, or refuses every request as one not yet set up.</summary>
internal sealed class RecordingAdNetwork(bool refuse = false) : IAdNetwork
{
    public List<string> Requests { get; } = [];
    public string Name => "recording";
    public void Initialize(string appKey) { }

    public void RequestInterstitial(string zone, Action<string> onResponse, Action<AdError> onError) => Record("interstitial " + zone);
    public void RequestRewardedVideo(string zone, Action<string> onResponse, Action<AdError> onError) => Record("video " + zone);
    public void Show(string zone, Action<string> onOpen, Action<string> onClose, Action<string> onReward, Action<AdError> onError) { }

    private void Record(string what)
    {
        if (refuse) throw new AdRequestException("not initialised");
        Requests.Add(what);
    }
}

/// <summary>
/// The real game without a window on the fixture database with the default names of places 1 to 12, opened on an empty
/// scene so a test can store a match, usage records and own words before it opens a screen. "MatchScene" is the
/// stand-in above.
/// </summary>
internal sealed class FlowHost : IDisposable
{
    public const string Bare = "FlowBare";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <param name="dataDirectory">A folder to keep (a restart uses it again); null makes a fresh one.</param>
    /// <param name="seed">Writes the fixture database first.</param>
    public FlowHost(string? dataDirectory = null, bool seed = true)
    {
        Variables.ResetAllForTests();
        StandInMatch.Points = 4;
        StandInMatch.Handed = null;
        H = HeadlessGame.Boot(Bare, scenes =>
        {
            scenes.Add<Menu.BareScene>(Bare);
            scenes.Set<StandInMatch>("MatchScene");
        }, new HeadlessOptions
        {
            DataDirectory = dataDirectory,
            PrepareDataDirectory = seed ? FormGame.Seed : null,
        });
        // No advert comes up over the screens under test unless a test asks for one.
        H.Settings.SetString("LastDate", "2099-01-01 00:00:00");
    }

    public HeadlessGame H { get; }

    public string DatabasePath => Path.Combine(H.DataDirectory, DataService.DefaultName);

    /// <summary>Opens a scene at once.</summary>
    public void Open(string scene) => H.Game.OpenScene(scene);

    /// <summary>Stores a match and its current session; returns the match's ID.</summary>
    public int SeedMatch(string type, int teams, int rounds = 3, string? inMatch = null, string? points = null, int round = 1,
        int team = 1, int typeOfTime = 1, int time = 45)
    {
        using var data = new DataService(DataService.DefaultName, H.Context);
        var zeros = string.Join(",", Enumerable.Repeat("0", teams));
        data.InOneTransaction(() =>
        {
            data.EnsureMatchEnds();
            data.InsertMatch(TextShaper.Shape("مسابقه"), type, teams.ToString(Inv), rounds.ToString(Inv),
                inMatch ?? string.Join(",", Enumerable.Repeat("T", teams)), points ?? zeros, zeros,
                typeOfTime.ToString(Inv), time.ToString(Inv));
            data.InsertSession(data.GetLastMatchID(), round.ToString(Inv), team.ToString(Inv));
        });
        return data.GetLastMatchID();
    }

    /// <summary>Records that <paramref name="team"/> chose a category and difficulty in a match.</summary>
    public void Used(int match, string cat, string diff, string team)
    {
        using var data = new DataService(DataService.DefaultName, H.Context);
        data.InsertCategory(match.ToString(Inv), cat, diff, team);
    }

    /// <summary>Stores own words, one per difficulty given.</summary>
    public void OwnWords(params int[] difficulties)
    {
        using var data = new DataService(DataService.DefaultName, H.Context);
        for (var i = 0; i < difficulties.Length; i++) data.AddWord("کلمه " + i.ToString(Inv), difficulties[i]);
    }

    public void MarkEnded(int match)
    {
        using var data = new DataService(DataService.DefaultName, H.Context);
        data.MarkMatchEnded(match);
    }

    public RecordingAdNetwork Adverts(bool refuse = false)
    {
        var network = new RecordingAdNetwork(refuse);
        AdNetworks.Use(H.Game, network);
        H.Settings.SetString("LastDate", "2024-03-05 11:00:00");
        return network;
    }

    public int MatchCount() => Rows("SELECT ID FROM Matchs").Count;

    public List<Dictionary<string, string?>> Rows(string sql) => FormGame.Query(DatabasePath, sql);

    public void Execute(string sql)
    {
        using var c = FormGame.Open(DatabasePath);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The way out of a screen with its exit confirmation: the back key or <paramref name="button"/> brings it up, "not
    /// now" closes it and the screen stays, and the second time "sure" leaves for the main menu.
    /// </summary>
    public void AsksBeforeLeaving(bool key, string button)
    {
        var scene = H.Scene;
        void Ask()
        {
            if (key) H.PressBack(); else Assert.True(H.Tap(button));
            Assert.True(H.IsShown("PanelExit"));
        }
        Ask();
        Assert.True(H.Tap("Notnow"));
        H.Advance(0.5);
        Assert.False(H.IsShown("PanelExit"));
        Assert.Equal(scene, H.Scene);

        Ask();
        H.Advance(0.4);
        Assert.True(H.Tap("Sure"));
        Assert.Equal("MainScene", H.Scene);
    }

    public static string Shaped(string text) => TextShaper.Shape(text);

    public void Dispose()
    {
        DataService.ReleaseAllFiles();
        H.Dispose();
        Variables.ResetAllForTests();
    }
}
