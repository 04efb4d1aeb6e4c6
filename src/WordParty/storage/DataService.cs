using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using WordParty.Platform;

namespace WordParty.Storage;

/// <summary>
/// One connection to the game's database file, made fresh by every screen that needs it.
/// Each statement commits on its own. Dispose it (or let it go) when the screen is done.
/// </summary>
public sealed partial class DataService : IDisposable
{
    /// <summary>The one database the game uses.</summary>
    public const string DefaultName = "newwords.db";

    private readonly GameContext _context;
    private readonly ILogger _log;
    private readonly SqliteConnection _connection;

    /// <summary>Opens <paramref name="DatabaseName"/> in the data directory, copying the shipped file there on first use.</summary>
    /// <exception cref="DatabaseUnavailableException">No working file exists and the shipped one could not be copied.</exception>
    public DataService(string DatabaseName, GameContext context)
    {
        _context = context;
        _log = context.Log;
        Path = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", context.Paths.DataDirectory, DatabaseName);

        if (!File.Exists(Path))
            WorkingCopy.Install(context.Paths.AssetFile(DatabaseName), Path, _log);

        var builder = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
            UseWriteAheadLog();
            // A copy made by an earlier version gets the word bank this version ships; own words and matches stay.
            WordBankUpgrade.EnsureCurrent(_connection, Path, context.Paths.AssetFile(DatabaseName), _log);
            EnsureLookupIndexes();
        }
        catch
        {
            // A working file that is not a database fails here; callers that retry (the play-time counter
            // every minute) would otherwise pile up open handles that keep the file locked.
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Commits go to a write-ahead log, synced in full on every commit: as durable as the rollback journal, with one
    /// sync a commit instead of several (the word draw's commit to the no-repeat list is most of its time). The log mode
    /// stays with the file; a working copy of the shipped file takes it on its first open.
    /// </summary>
    private void UseWriteAheadLog()
    {
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;";
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // Only speed depends on it (a read-only or busy file keeps its journal): the game goes on without it.
            _log.LogWarning(e, "Write-ahead log not switched on");
        }
    }

    /// <summary>The working file this service is connected to.</summary>
    public string Path { get; }

    public void Dispose() => _connection.Dispose();

    /// <summary>
    /// Closes every pooled connection so the database files can be deleted, replaced or copied.
    /// Disposed connections otherwise keep the file open in the pool.
    /// </summary>
    public static void ReleaseAllFiles() => SqliteConnection.ClearAllPools();

    // ---- Generic access -------------------------------------------------------------------------

    /// <summary>Runs one statement and maps each result row to a record (columns matched by exact name).</summary>
    public List<T> Query<T>(string sql, params (string Name, object? Value)[] parameters) where T : new()
    {
        using var command = Command(sql, parameters);
        using var reader = command.ExecuteReader();
        return RecordMap.For<T>().ReadAll<T>(reader);
    }

    /// <summary>Runs one statement that returns no rows; answers the number of rows changed.</summary>
    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>The number of rows a statement returns, without building records.</summary>
    public int CountRows(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        using var reader = command.ExecuteReader();
        var n = 0;
        while (reader.Read()) n++;
        return n;
    }

    /// <summary>
    /// Creates the record's table (named like the type) when missing, or adds the columns an older
    /// table lacks, compared without regard to letter case.
    /// </summary>
    public void MakeTable<T>()
    {
        var map = RecordMap.For<T>();
        var existing = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var command = Command($"PRAGMA table_info({map.Table})", []))
        using (var reader = command.ExecuteReader())
        {
            var name = reader.GetOrdinal("name");
            while (reader.Read()) existing.Add(reader.GetString(name));
        }

        if (existing.Count == 0)
            Execute($"CREATE TABLE IF NOT EXISTS {map.Table} ({string.Join(",", map.Columns.Select(c => c.Declaration))})");
        else
            foreach (var c in map.Columns)
                // A key column cannot be added to a table afterwards; the rowid stands in for it.
                if (!c.IsKey && !existing.Contains(c.Name))
                    Execute($"ALTER TABLE {map.Table} ADD COLUMN {c.Declaration}");

        EnsureLookupIndex(map.Table);
    }

    /// <summary>Make-table step, then inserts every field but the ID and writes the assigned ID back.</summary>
    public int Insert<T>(T record) where T : notnull
    {
        MakeTable<T>();
        var map = RecordMap.For<T>();
        using (var command = Command(map.InsertSql, []))
        {
            map.Bind(command, record);
            command.ExecuteNonQuery();
        }
        using var last = Command("SELECT last_insert_rowid()", []);
        var id = Convert.ToInt32(last.ExecuteScalar(), CultureInfo.InvariantCulture);
        map.Key?.Property.SetValue(record, id);
        return id;
    }

    // ---- Transactions --------------------------------------------------------------------------------

    private SqliteTransaction? _transaction;

    /// <summary>True while <see cref="InOneTransaction"/> runs.</summary>
    public bool InTransaction => _transaction is not null;

    /// <summary>
    /// Runs <paramref name="work"/> so that every statement it makes on this service lands together or not at all: a
    /// turn's points and the next session, say, so a game closed between the two can neither count the turn twice nor
    /// lose it. A failure inside rolls everything back and goes to the caller. Nested calls join the outer one.
    /// </summary>
    public void InOneTransaction(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (_transaction is not null)
        {
            work();
            return;
        }
        _transaction = _connection.BeginTransaction(deferred: false);
        try
        {
            work();
            _transaction.Commit();
        }
        catch
        {
            try { _transaction.Rollback(); }
            catch (SqliteException) { /* the failure that got here is the one to report */ }
            throw;
        }
        finally
        {
            _transaction.Dispose();
            _transaction = null;
        }
    }

    // ---- Statement helpers -----------------------------------------------------------------------

    private SqliteCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = _transaction;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>A program value written into a statement as an SQL text literal.</summary>
    internal static string Lit(string? value) => "'" + (value ?? "").Replace("'", "''") + "'";

    /// <summary>A column name written into a statement; anything but a plain name is refused.</summary>
    internal static string ColumnName(string field)
        => ColumnPattern().IsMatch(field) ? field : throw new ArgumentException($"Not a column name: {field}", nameof(field));

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex ColumnPattern();

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- Indexes for the lookups that must stay fast as the tables grow ----------------------------

    // The team-name lookup, the word draws and their no-repeat test (the newest match and session are found by their key). Indexes change no stored row; a file without them
    // (an older working copy, the shipped one) gets them on first open.
    private static readonly (string Table, string Name, string Columns)[] LookupIndexes =
    [
        ("Teams", "Teams_place", "ForPlace, ID"),
        ("content", "content_pool", "cat_id, point"),
        ("content", "content_length", "LENGTH(content)"),
        ("TempQuestions", "TempQuestions_question", "QuestionID"),
    ];

    // Tables whose lookup indexes this service has seen, made or tried to make, so reads do not repeat the statements.
    private readonly HashSet<string> _indexed = new(StringComparer.OrdinalIgnoreCase);

    private void EnsureLookupIndexes()
    {
        var tables = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var indexes = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var command = Command("SELECT type, name FROM sqlite_master WHERE type IN ('table','index')", []))
        using (var reader = command.ExecuteReader())
            while (reader.Read())
                (reader.GetString(0) == "table" ? tables : indexes).Add(reader.GetString(1));

        foreach (var table in tables)
        {
            var wanted = LookupIndexes.Where(i => i.Table.Equals(table, StringComparison.OrdinalIgnoreCase)).ToList();
            if (wanted.Count == 0) continue;
            if (wanted.All(i => indexes.Contains(i.Name))) _indexed.Add(table);
            else EnsureLookupIndex(table);
        }
    }

    private void EnsureLookupIndex(string table)
    {
        // Asked once per table by this service, made or not: the word draws ask at every draw, and a file that refused
        // an index (read-only, busy) would otherwise log the same warning each time.
        if (!_indexed.Add(table)) return;
        foreach (var index in LookupIndexes.Where(i => i.Table.Equals(table, StringComparison.OrdinalIgnoreCase)))
        {
            try
            {
                Execute($"CREATE INDEX IF NOT EXISTS {index.Name} ON {table}({index.Columns})");
            }
            catch (SqliteException e)
            {
                // Only speed depends on it (a read-only or busy file, a column missing): the game goes on without it.
                _log.LogWarning(e, "Index {Index} not created", index.Name);
            }
        }
    }
}
