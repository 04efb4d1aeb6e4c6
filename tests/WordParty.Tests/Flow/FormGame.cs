using Microsoft.Data.Sqlite;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;
using WordParty.Tests.Engine;
using WordParty.Tests.Storage;

namespace WordParty.Tests.Flow;

/// <summary>
/// The set-up form in the headless host, on a data directory holding a database in the shipped format with the
/// default names of places 1 to 12, and with the game-wide state as the main menu leaves it.
/// </summary>
public sealed class FormGame : IDisposable
{
    public static readonly string[] DefaultNames =
    [
        "تیم اول", "تیم دوم", "تیم سوم", "تیم چهارم", "تیم پنجم", "تیم ششم",
        "نفر اول", "نفر دوم", "نفر سوم", "نفر چهارم", "نفر پنجم", "نفر ششم",
    ];

    public FormGame(string scene = "CreateMatchForm")
    {
        Variables.ResetVariables();
        H = HeadlessGame.Boot(scene, options: new HeadlessOptions { PrepareDataDirectory = Seed });
    }

    public HeadlessGame H { get; }

    public string DatabasePath => Path.Combine(H.DataDirectory, DataService.DefaultName);

    /// <summary>Writes the fixture database with the default names of places 1 to 12 into a data directory.</summary>
    public static void Seed(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, DataService.DefaultName);
        ShippedDatabase.Create(path);
        using var c = Open(path);
        using (var create = c.CreateCommand())
        {
            create.CommandText = "CREATE TABLE Teams (ID INTEGER PRIMARY KEY,ForPlace VARCHAR,TeamName VARCHAR,updated_at datetime default current_timestamp)";
            create.ExecuteNonQuery();
        }
        for (var i = 0; i < DefaultNames.Length; i++)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO Teams (ForPlace, TeamName, updated_at) VALUES ($p, $n, '2024-01-01 10:00:00')";
            cmd.Parameters.AddWithValue("$p", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            cmd.Parameters.AddWithValue("$n", DefaultNames[i]);
            cmd.ExecuteNonQuery();
        }
    }

    internal static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    // ---- reading the database behind the game's back ----

    public List<Dictionary<string, string?>> Rows(string sql) => Query(DatabasePath, sql);

    /// <summary>Every row a statement gives, read behind the game's back, each column as invariant text.</summary>
    public static List<Dictionary<string, string?>> Query(string path, string sql)
    {
        using var c = Open(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<Dictionary<string, string?>>();
        while (r.Read())
        {
            var row = new Dictionary<string, string?>();
            for (var i = 0; i < r.FieldCount; i++) row[r.GetName(i)] = r.IsDBNull(i) ? null : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
            rows.Add(row);
        }
        return rows;
    }

    public Dictionary<string, string?> OnlyMatch() => Assert.Single(Rows("SELECT * FROM Matchs"));

    public int MatchCount => Rows("SELECT ID FROM Matchs").Count;

    public string? TeamName(int place) =>
        Rows($"SELECT TeamName FROM Teams WHERE ForPlace='{place}' ORDER BY ID DESC LIMIT 1").Single()["TeamName"];

    // ---- acting on the form ----

    /// <summary>Opens the chooser and picks a mode (1 normal … 5 five-second).</summary>
    public void Pick(int mode)
    {
        Assert.True(H.Tap("MatchType1"));
        Assert.True(H.Tap($"MatchType{mode + 1}"));
    }

    public void TapTimes(string name, int times)
    {
        for (var i = 0; i < times; i++) Assert.True(H.Tap(name));
    }

    public TextInput Field(int number) => H.Get<TextInput>($"Team{number}");

    public Button Button(string name) => H.Get<Button>(name);

    public static string Shaped(string text) => TextShaper.Shape(text);

    public void Dispose()
    {
        H.Dispose();
        DataService.ReleaseAllFiles();
        Variables.ResetVariables();
    }
}
