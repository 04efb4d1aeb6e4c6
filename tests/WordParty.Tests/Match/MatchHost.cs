using System.Globalization;
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;
using WordParty.State;
using WordParty.Storage;
using WordParty.Tests.Menu;

namespace WordParty.Tests.Match;

/// <summary>
/// The match screen in the headless host, on the shipped word bank: a test seeds a match and its session and the
/// game-wide state the category choice leaves, opens the screen, and plays the turn with taps, keys and the fake clock.
/// </summary>
internal sealed class MatchHost : IDisposable
{
    public const string Bare = "TestBare";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static readonly string[] Names =
        ["تیم اول", "تیم دوم", "تیم سوم", "تیم چهارم", "تیم پنجم", "تیم ششم", "نفر اول", "نفر دوم", "نفر سوم", "نفر چهارم", "نفر پنجم", "نفر ششم"];

    public MatchHost(double frameSeconds = 1.0 / 60, bool audio = true)
    {
        Variables.ResetAllForTests();
        Variables.ResetVariables();
        H = HeadlessGame.Boot(Bare, scenes => scenes.Add<BareScene>(Bare), new HeadlessOptions
        {
            FrameSeconds = frameSeconds,
            AudioAvailable = audio,
        });
        using var data = Data();
        data.EnsureMatchEnds();
        for (var p = 1; p <= 12; p++) data.InsertTeam(p.ToString(Inv), Names[p - 1]);
    }

    public HeadlessGame H { get; }

    public DataService Data() => new(DataService.DefaultName, H.Context);

    /// <summary>Stores a match and its current session; returns the match's ID.</summary>
    public int SeedMatch(string type, int teams, int rounds = 3, string? inMatch = null, string? points = null, int round = 1, int team = 1,
        int typeOfTime = TimeTypes.Automatic, int time = TimeTypes.DefaultSeconds, string? faults = null)
    {
        using var data = Data();
        var zeros = string.Join(",", Enumerable.Repeat("0", teams));
        data.InsertMatch("m", type, teams.ToString(Inv), rounds.ToString(Inv), inMatch ?? string.Join(",", Enumerable.Repeat("T", teams)),
            points ?? zeros, faults ?? zeros, typeOfTime.ToString(Inv), time.ToString(Inv));
        var id = data.GetLastMatchID();
        data.InsertSession(id, round.ToString(Inv), team.ToString(Inv));
        return id;
    }

    /// <summary>What the category choice leaves for a normal or speedy turn.</summary>
    public static void Chose(string category, string point, int categoryPoint, float seconds, int special = 0)
    {
        Variables.IDCat = category;
        Variables.PCat = point;
        Variables.CategoryPoint = categoryPoint;
        Variables.timeremain = seconds;
        Variables.SpecialCategory = special;
    }

    /// <summary>Opens the match screen at once.</summary>
    public void Open() => H.Game.OpenScene(SceneNames.MatchScene);

    public WordParty.Match.MatchScene Screen => (WordParty.Match.MatchScene)H.Controller!;

    public MatchView Current()
    {
        using var data = Data();
        return MatchView.Load(data);
    }

    /// <summary>Taps the mode's start control(s): the normal mode's ready and start, the others' start.</summary>
    public void StartTurn()
    {
        foreach (var name in new[] { "NormallModeHelperReadyButton", "NormallModeHelperStartButton", "SpeedyModeHelperStartButton",
                     "SedaModeHelperStartButton", "JangiModeHelperStartButton", "FiveSecondModeHelperStartButton", "startGame5Second" })
        {
            var w = H.Find(name);
            if (w is null || !w.IsShownInTree) continue;
            H.Advance(0.5); // let a slide-in land
            Assert.True(H.Tap(name), name + " did not take the tap");
        }
        H.Frame();
    }

    public string Time => H.TextOf("Timetext")!;
    public float Left => Variables.timeremain;

    public long Count(string sql) => MenuHost.CountIn(H.DataDirectory, sql);

    public int Sessions(int match) => (int)Count("SELECT COUNT(*) FROM Sessions WHERE MatchID=" + match.ToString(Inv));

    public int Plays(string clip) => H.Sounds.Count(s => s.Clip == clip);

    public void Dispose()
    {
        DataService.ReleaseAllFiles();
        H.Dispose();
    }
}
