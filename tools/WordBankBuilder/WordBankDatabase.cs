using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace WordParty.WordBank;

/// <summary>
/// Writes the shipped database file from the sources. The same sources always give the same bytes:
/// a fixed page size, IDs in source order, no time stamps, and a VACUUM at the end so that the
/// file's layout does not depend on the order of the work that built it. The file's user_version holds
/// <see cref="Edition"/>, by which the game tells a player's copy of an older bank from the one it ships.
/// </summary>
public static class WordBankDatabase
{
    public const int PageSize = 4096;

    /// <summary>The tables of the shipped file, as the game expects them.</summary>
    public static readonly IReadOnlyList<string> Schema =
    [
        "CREATE TABLE content (ID INTEGER PRIMARY KEY, content VARCHAR, cat_id VARCHAR, point VARCHAR)",
        "CREATE TABLE categoryies (ID INTEGER, CategoryName VARCHAR)",
        "CREATE TABLE Rules (ID INTEGER PRIMARY KEY, text VARCHAR, type VARCHAR)",
        // Empty: the main menu reads the newest match and session before any match exists.
        "CREATE TABLE Matchs (ID INTEGER PRIMARY KEY, matchname VARCHAR, type VARCHAR, teamnumber VARCHAR, rounds VARCHAR, " +
            "teamsinmatch VARCHAR, teamPoint VARCHAR, Fault VARCHAR, TypeOfTime VARCHAR, Time VARCHAR, " +
            "updated_at datetime default current_timestamp)",
        "CREATE TABLE Sessions (ID integer primary key autoincrement not null, MatchID integer, RunningRound varchar, " +
            "RunningTeam varchar, updated_at datetime)",
    ];

    /// <summary>
    /// The indexes of the game's word draws, by the names and on the columns the game gives them: a working copy of the
    /// shipped file has them from its first open, and the game, which makes any that a file lacks, finds nothing to do.
    /// </summary>
    public static readonly IReadOnlyList<string> Indexes =
    [
        "CREATE INDEX content_pool ON content(cat_id, point)",
        "CREATE INDEX content_length ON content(LENGTH(content))",
    ];

    /// <summary>
    /// Builds the database into a temporary file next to <paramref name="targetPath"/> and then moves it over the
    /// target in one step, so a failed build leaves the old file as it was.
    /// </summary>
    public static void Build(WordBankSources sources, string targetPath)
    {
        var target = Path.GetFullPath(targetPath);
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Write(sources, temp);
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
            File.Delete(temp + "-journal");
        }
    }

    /// <summary>Writes a fresh database file at <paramref name="path"/>, which must not exist yet.</summary>
    public static void Write(WordBankSources sources, string path)
    {
        if (File.Exists(path))
            throw new IOException($"{path} exists already; the word bank is always written into a new file");

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after the build, and the move over the target would fail on Windows.
            Pooling = false,
        }.ToString();

        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute(connection, $"PRAGMA page_size={PageSize.ToString(CultureInfo.InvariantCulture)}");
        Execute(connection, "PRAGMA journal_mode=DELETE");
        Execute(connection, "PRAGMA encoding='UTF-8'");

        using (var transaction = connection.BeginTransaction())
        {
            foreach (var statement in Schema)
                Execute(connection, statement, transaction);

            using (var insert = Command(connection, transaction, "INSERT INTO content (ID, content, cat_id, point) VALUES ($id, $text, $cat, $point)"))
            {
                var id = 0;
                foreach (var word in sources.Words)
                {
                    id++;
                    // cat_id and point are bound as text: the game compares them with quoted numbers.
                    Run(insert, ("$id", id), ("$text", word.Text), ("$cat", word.Category.ToString(CultureInfo.InvariantCulture)), ("$point", word.Point));
                }
            }

            using (var insert = Command(connection, transaction, "INSERT INTO categoryies (ID, CategoryName) VALUES ($id, $name)"))
            {
                foreach (var category in sources.Categories)
                    Run(insert, ("$id", category.Id), ("$name", category.Name));
            }

            using (var insert = Command(connection, transaction, "INSERT INTO Rules (ID, text, type) VALUES ($id, $text, $type)"))
            {
                var id = 0;
                foreach (var rule in sources.Rules)
                {
                    id++;
                    Run(insert, ("$id", id), ("$text", rule.Text), ("$type", rule.Type));
                }
            }

            // After the rows, so each index is built once from the whole table.
            foreach (var statement in Indexes)
                Execute(connection, statement, transaction);

            Execute(connection, $"PRAGMA user_version={Edition(sources).ToString(CultureInfo.InvariantCulture)}", transaction);
            transaction.Commit();
        }

        Execute(connection, "VACUUM");
        connection.Close();
    }

    /// <summary>
    /// A fingerprint of every row the file holds (words, category names, rules), from 1 to 2^31 - 1: any change of the
    /// bank gives, all but certainly, another number. FNV-1a over the rows' UTF-8, so it never depends on the platform.
    /// </summary>
    public static int Edition(WordBankSources sources)
    {
        var hash = 2166136261u;
        void Add(string text)
        {
            foreach (var b in Encoding.UTF8.GetBytes(text))
                hash = (hash ^ b) * 16777619u;
            // A separator that no text holds, so ("ab", "c") and ("a", "bc") differ.
            hash = (hash ^ 0xFF) * 16777619u;
        }
        foreach (var w in sources.Words)
        {
            Add(w.Category.ToString(CultureInfo.InvariantCulture));
            Add(w.Point);
            Add(w.Text);
        }
        foreach (var c in sources.Categories)
        {
            Add(c.Id.ToString(CultureInfo.InvariantCulture));
            Add(c.Name);
        }
        foreach (var r in sources.Rules)
        {
            Add(r.Type);
            Add(r.Text);
        }
        var edition = (int)(hash & 0x7FFFFFFF);
        return edition == 0 ? 1 : edition;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static void Run(SqliteCommand command, params (string Name, object Value)[] values)
    {
        command.Parameters.Clear();
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
