using Microsoft.Data.Sqlite;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.State;
using WordParty.Storage;
using WordParty.Tests.Storage;

namespace WordParty.Tests.Menu;

/// <summary>A scene with nothing on it: where a test waits while it seeds settings and the database.</summary>
internal sealed class BareScene : SceneController
{
    protected override void BuildLayout(SceneRoot root) => root.Add(Ui.Backdrop());
}

/// <summary>
/// The real game without a window, holding the fixture database, opened on an empty scene so a test can seed the
/// settings, the game-wide state and the matches before it opens the menu.
/// </summary>
internal sealed class MenuHost : IDisposable
{
    public const string Bare = "TestBare";

    public MenuHost(double frameSeconds = 1.0 / 60)
    {
        Variables.ResetAllForTests();
        H = HeadlessGame.Boot(Bare, scenes => scenes.Add<BareScene>(Bare), new HeadlessOptions
        {
            FrameSeconds = frameSeconds,
            PrepareDataDirectory = dir => ShippedDatabase.Create(Path.Combine(dir, DataService.DefaultName)),
        });
    }

    public HeadlessGame H { get; }

    /// <summary>Opens the main menu at once, as the start-up screen's switch would.</summary>
    public void OpenMenu() => H.Game.OpenScene("MainScene");

    /// <summary>Opens the main menu with the welcome already seen, so nothing covers it.</summary>
    public void OpenMenuWelcomed()
    {
        H.Settings.SetString("FirstPageHelper", "1");
        OpenMenu();
    }

    /// <summary>Stores a match and its current session; returns the match's ID.</summary>
    public int SeedMatch(string rounds, string teamnumber, string teamsinmatch, string runningRound, string runningTeam)
    {
        using var data = new DataService(DataService.DefaultName, H.Context);
        var zeros = string.Join(",", Enumerable.Repeat("0", int.Parse(teamnumber, System.Globalization.CultureInfo.InvariantCulture)));
        data.InsertMatch("test", "1", teamnumber, rounds, teamsinmatch, zeros, zeros, "1", "45");
        var id = data.GetLastMatchID();
        data.InsertSession(id, runningRound, runningTeam);
        H.WallClock.Now = H.WallClock.Now.AddSeconds(1);
        return id;
    }

    public long Count(string sql) => CountIn(H.DataDirectory, sql);

    /// <summary>The first column of the first row of a statement on the game's database, read behind its back.</summary>
    public static long CountIn(string dataDirectory, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, DataService.DefaultName),
            Pooling = false,
        }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        DataService.ReleaseAllFiles();
        H.Dispose();
        Variables.ResetAllForTests();
    }
}
