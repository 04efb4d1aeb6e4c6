using System.Buffers.Binary;
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace WordParty.Storage;

/// <summary>
/// Brings a player's working copy up to the word bank this version ships. The game copies the shipped file only on
/// its first start, so without this a player keeps the bank of the version they first ran. The word bank builder
/// writes the bank's edition into the shipped file's user_version; when the working copy's differs, the rows of the
/// shipped tables (the bank's words, the category names, the rules) are replaced by the shipped ones in one
/// transaction. The players' own words (cat_id 9999) and every table the game writes (matches, sessions, teams,
/// category choices, adverts) are never touched; the no-repeat list keeps only what points at own words, since the
/// bank's rows get new IDs. A failure rolls everything back and the game goes on with the bank it had.
/// </summary>
internal static class WordBankUpgrade
{
    private const string OwnWords = DataService.OwnWordsCategory;

    // SQLite's file header keeps the user version as a big-endian integer at offset 60.
    private const int UserVersionOffset = 60;

    // Upgrades that failed in this process are not tried again on every screen; the next start tries again.
    private static readonly ConcurrentDictionary<(string Working, int Edition), byte> Failed = new();

    /// <summary>Upgrades the bank of <paramref name="working"/> when <paramref name="shippedPath"/> holds another edition.</summary>
    public static void EnsureCurrent(SqliteConnection working, string workingPath, string shippedPath, ILogger log)
    {
        int edition;
        try
        {
            edition = ShippedEdition(shippedPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing to compare with; the working copy serves as it is.
            log.LogWarning(e, "Shipped database not readable for the word bank check: {Path}", shippedPath);
            return;
        }
        // A file without an edition was not written by the word bank builder: nothing to compare.
        if (edition == 0 || Edition(working) == edition || Failed.ContainsKey((workingPath, edition)))
            return;

        try
        {
            var bank = ShippedBank.Read(shippedPath);
            Replace(working, bank, edition);
            log.LogInformation("Word bank upgraded to edition {Edition}: {Words} words, {Own} own words kept", edition, bank.Words.Count,
                Count(working, $"SELECT COUNT(*) FROM content WHERE CAST(cat_id AS TEXT)='{OwnWords}'"));
        }
        catch (SqliteException e)
        {
            Failed.TryAdd((workingPath, edition), 0);
            log.LogWarning(e, "Word bank not upgraded to edition {Edition}; the game keeps the bank it has", edition);
        }
    }

    /// <summary>The edition in a database file's header; 0 for a file too short to hold one.</summary>
    internal static int ShippedEdition(string path)
    {
        // Every screen opens a data service: four bytes read without a stream's buffer keep that cheap.
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Span<byte> version = stackalloc byte[4];
        return RandomAccess.Read(file, version, UserVersionOffset) < version.Length ? 0 : BinaryPrimitives.ReadInt32BigEndian(version);
    }

    private static int Edition(SqliteConnection connection) => (int)Count(connection, "PRAGMA user_version");

    private static void Replace(SqliteConnection working, ShippedBank bank, int edition)
    {
        using var transaction = working.BeginTransaction(deferred: false);
        Run(working, transaction, DataService.TempQuestionsTable);
        // The marker row (0) and entries of own words stay; an entry of a bank row would otherwise hide a new word.
        Run(working, transaction,
            $"DELETE FROM TempQuestions WHERE QuestionID<>0 AND QuestionID NOT IN (SELECT ID FROM content WHERE CAST(cat_id AS TEXT)='{OwnWords}')");
        // The cast keeps own words whatever the column's affinity; a row without a category is nobody's to delete.
        Run(working, transaction, $"DELETE FROM content WHERE CAST(cat_id AS TEXT)<>'{OwnWords}'");
        using (var insert = Command(working, transaction, "INSERT INTO content (content, cat_id, point) VALUES ($text, $cat, $point)"))
        {
            foreach (var (text, category, point) in bank.Words)
                Bind(insert, ("$text", text), ("$cat", category), ("$point", point));
        }

        Run(working, transaction, "DELETE FROM categoryies");
        using (var insert = Command(working, transaction, "INSERT INTO categoryies (ID, CategoryName) VALUES ($id, $name)"))
        {
            foreach (var (id, name) in bank.Categories)
                Bind(insert, ("$id", id), ("$name", name));
        }

        Run(working, transaction, "DELETE FROM Rules");
        using (var insert = Command(working, transaction, "INSERT INTO Rules (ID, text, type) VALUES ($id, $text, $type)"))
        {
            foreach (var (id, text, type) in bank.Rules)
                Bind(insert, ("$id", id), ("$text", text), ("$type", type));
        }

        Run(working, transaction, "PRAGMA user_version=" + edition.ToString(System.Globalization.CultureInfo.InvariantCulture));
        transaction.Commit();
    }

    /// <summary>The rows of the shipped tables, read before anything of the working copy changes.</summary>
    private sealed record ShippedBank(
        List<(object Text, object Category, object Point)> Words,
        List<(object Id, object Name)> Categories,
        List<(object Id, object Text, object Type)> Rules)
    {
        public static ShippedBank Read(string path)
        {
            var source = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
            using var shipped = new SqliteConnection(source);
            shipped.Open();
            return new(
                Rows(shipped, $"SELECT content, cat_id, point FROM content WHERE CAST(cat_id AS TEXT)<>'{OwnWords}' ORDER BY ID", r => (r[0], r[1], r[2])),
                Rows(shipped, "SELECT ID, CategoryName FROM categoryies ORDER BY rowid", r => (r[0], r[1])),
                Rows(shipped, "SELECT ID, text, type FROM Rules ORDER BY ID", r => (r[0], r[1], r[2])));
        }

        private static List<T> Rows<T>(SqliteConnection connection, string sql, Func<object[], T> row)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read())
            {
                var values = new object[reader.FieldCount];
                reader.GetValues(values);
                rows.Add(row(values));
            }
            return rows;
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static void Run(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = Command(connection, transaction, sql);
        command.ExecuteNonQuery();
    }

    private static void Bind(SqliteCommand command, params (string Name, object Value)[] values)
    {
        command.Parameters.Clear();
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    private static long Count(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
