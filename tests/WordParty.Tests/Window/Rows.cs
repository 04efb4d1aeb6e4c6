using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using WordParty.Platform;
using WordParty.Platform.Headless;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Tests.Window;

/// <summary>
/// The game's files read from the test, behind the running game's back: the match as the game's own reader sees it,
/// counts, the integrity check and the settings file. Every read opens and closes its own connection.
/// </summary>
internal static class Rows
{
    private static string Db(string dataDir) => Path.Combine(dataDir, DataService.DefaultName);

    /// <summary>The current match and session, read with the match screen's own reader; null while there is no database.</summary>
    public static MatchView? Current(string dataDir)
    {
        if (!File.Exists(Db(dataDir))) return null;
        var context = new GameContext(new MemorySettingsStore(), new StoragePaths(dataDir, Path.Combine(AppContext.BaseDirectory, "assets")), new AppSettings());
        try
        {
            using var data = new DataService(DataService.DefaultName, context);
            return MatchView.Load(data);
        }
        finally { SqliteConnection.ClearAllPools(); }
    }

    public static long Scalar(string dataDir, string sql)
    {
        using var c = Open(dataDir, SqliteOpenMode.ReadOnly);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public static List<string> Strings(string dataDir, string sql)
    {
        using var c = Open(dataDir, SqliteOpenMode.ReadOnly);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.IsDBNull(0) ? "" : r.GetString(0));
        return list;
    }

    /// <summary>Runs a statement on the database while the game is not running.</summary>
    public static void Execute(string dataDir, string sql)
    {
        using var c = Open(dataDir, SqliteOpenMode.ReadWrite);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static int Sessions(string dataDir, int match) =>
        (int)Scalar(dataDir, "SELECT COUNT(*) FROM Sessions WHERE MatchID=" + match.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored name of a place (1 to 12).</summary>
    public static string TeamName(string dataDir, int place) =>
        Strings(dataDir, "SELECT TeamName FROM Teams WHERE ForPlace='" + place.ToString(CultureInfo.InvariantCulture) + "' ORDER BY ID DESC LIMIT 1").Single();

    /// <summary>The own words in the order they were stored, with their difficulty.</summary>
    public static List<(string Word, string Point)> OwnWords(string dataDir)
    {
        using var c = Open(dataDir, SqliteOpenMode.ReadOnly);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT content, point FROM content WHERE cat_id='" + DataService.OwnWordsCategory + "' ORDER BY ID";
        using var r = cmd.ExecuteReader();
        var list = new List<(string, string)>();
        while (r.Read()) list.Add((r.GetString(0), r.IsDBNull(1) ? "" : r.GetValue(1).ToString()!));
        return list;
    }

    /// <summary>
    /// "ok", or what SQLite's integrity check found. Opened for writing, as the game opens it: a write cut short by a
    /// kill leaves a hot journal, which the first reader that may write rolls back (a read-only one cannot).
    /// </summary>
    public static string Integrity(string dataDir)
    {
        using var c = Open(dataDir, SqliteOpenMode.ReadWrite);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        using var r = cmd.ExecuteReader();
        var lines = new List<string>();
        while (r.Read()) lines.Add(r.GetString(0));
        return string.Join("; ", lines);
    }

    /// <summary>Null when settings.json is missing or reads as the game's settings; else what is wrong with it.</summary>
    public static string? SettingsProblem(string dataDir)
    {
        var path = Path.Combine(dataDir, JsonSettingsStore.FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not an object";
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private static SqliteConnection Open(string dataDir, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db(dataDir), Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }
}
