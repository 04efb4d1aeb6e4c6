/*
 * Compares the committed database with a fresh build of ContentRepo.Sources, then queries it to
 * check its rows, its schema and the conditions the game draws with. Open and Rows are the base:
 * Count, Line and Dump turn their results into numbers and comparable text, and
 * WordBankBuilderTests uses both as well. xUnit creates a new instance for each test, so the
 * constructor and Dispose give every test its own temporary folder.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using WordParty.WordBank;

namespace WordParty.Tests.Content;

/// <summary>The committed <c>assets/newwords.db</c> is exactly what the sources give, and the game's statements find its rows.</summary>
public sealed class ShippedDatabaseTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wordbank-db-" + Guid.NewGuid().ToString("N"));

    public ShippedDatabaseTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A pooled connection keeps its file open, and Windows refuses to delete an open file, so
        // the pools are emptied before the folder goes.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Committed_database_is_byte_for_byte_the_build_of_the_sources()
    {
        var rebuilt = Path.Combine(_folder, "newwords.db");
        WordBankDatabase.Build(ContentRepo.Sources, rebuilt);

        Assert.True(File.Exists(ContentRepo.CommittedDatabase), "assets/newwords.db is missing: run dotnet run --project tools/WordBankBuilder");
        // Rows first: a difference there says what is stale, which a byte comparison cannot.
        Assert.Equal(Dump(rebuilt), Dump(ContentRepo.CommittedDatabase));
        Assert.True(File.ReadAllBytes(rebuilt).AsSpan().SequenceEqual(File.ReadAllBytes(ContentRepo.CommittedDatabase)),
            "assets/newwords.db holds the same rows but other bytes: rebuild it with dotnet run --project tools/WordBankBuilder");
    }

    [Fact]
    public void Committed_database_holds_the_sources_in_order_with_the_game_schema()
    {
        using var db = Open(ContentRepo.CommittedDatabase);
        var sources = ContentRepo.Sources;

        // Line prints the integer 13 and the text "13" alike, so the two typeof columns are what
        // proves that cat_id and point are stored as text.
        var content = Rows(db, "SELECT ID, content, cat_id, point, typeof(cat_id), typeof(point) FROM content ORDER BY ID");
        // IDs are expected to be the position in sources.Words counted from 1, without gaps, so
        // moving a word in the sources changes the IDs after it.
        var expected = sources.Words.Select((w, i) => new object?[]
        {
            (long)(i + 1), w.Text, w.Category.ToString(CultureInfo.InvariantCulture), w.Point, "text", "text",
        });
        Assert.Equal(expected.Select(Line), content.Select(Line));
        // Categories carry their own ID from the source, while the rules below are numbered by
        // position from 1.
        Assert.Equal(sources.Categories.Select(c => Line([(long)c.Id, c.Name])), Rows(db, "SELECT ID, CategoryName FROM categoryies ORDER BY rowid").Select(Line));
        Assert.Equal(sources.Rules.Select((r, i) => Line([(long)(i + 1), r.Text, r.Type])), Rows(db, "SELECT ID, text, type FROM Rules ORDER BY ID").Select(Line));

        // The main menu reads the newest match and session before any match exists: both tables are there, empty.
        Assert.Empty(Rows(db, "SELECT * FROM Matchs"));
        Assert.Empty(Rows(db, "SELECT * FROM Sessions"));
        Assert.Equal(
            ["ID INTEGER", "matchname VARCHAR", "type VARCHAR", "teamnumber VARCHAR", "rounds VARCHAR", "teamsinmatch VARCHAR", "teamPoint VARCHAR",
             "Fault VARCHAR", "TypeOfTime VARCHAR", "Time VARCHAR", "updated_at datetime"],
            Rows(db, "SELECT name, type FROM pragma_table_info('Matchs')").Select(r => $"{r[0]} {r[1]}"));
        // SQLite reports the declared types in its own letter case; only the names and the affinities matter.
        Assert.Equal(["ID integer", "MatchID integer", "RunningRound varchar", "RunningTeam varchar", "updated_at datetime"],
            Rows(db, "SELECT name, lower(type) FROM pragma_table_info('Sessions')").Select(r => $"{r[0]} {r[1]}"));
        // The pk column is the 1-based place of a column in the primary key, and 0 for a column
        // outside it.
        Assert.Equal(1, Count(db, "SELECT pk FROM pragma_table_info('Sessions') WHERE name='ID'"));
        Assert.Contains("autoincrement", (string)Rows(db, "SELECT sql FROM sqlite_master WHERE name='Sessions'")[0][0]!);
        Assert.Equal(WordBankDatabase.PageSize, (long)Rows(db, "PRAGMA page_size")[0][0]!);
        // The edition tells a player's copy of an older bank from this one.
        Assert.Equal((long)WordBankDatabase.Edition(sources), (long)Rows(db, "PRAGMA user_version")[0][0]!);
    }

    [Fact]
    public void Game_statements_compare_categories_both_quoted_and_bare()
    {
        // The draws write cat_id=20 and point='1' alike; text affinity makes both find the same rows.
        using var db = Open(ContentRepo.CommittedDatabase);
        foreach (var category in ContentRepo.Sources.CategoriesWithBankFile)
        {
            var inSource = ContentRepo.Rows(category).Count;
            Assert.Equal(inSource, Count(db, $"SELECT COUNT(*) FROM content WHERE cat_id={category}"));
            Assert.Equal(inSource, Count(db, $"SELECT COUNT(*) FROM content WHERE cat_id='{category}'"));
        }
        // Every pool the builder checks holds in the file what the draws' own conditions find: SQLite's LENGTH
        // counts as the builder does.
        foreach (var pool in DrawRules.Game.Pools)
        {
            // A null point or an unset length bound adds no condition. Categories 13 with point
            // "1" and no bounds give «cat_id IN (13) AND point='1'». Both bounds are strict:
            // ShorterThan 10 admits at most 9 characters.
            var sql = $"SELECT COUNT(*) FROM content WHERE cat_id IN ({string.Join(",", pool.Categories)})"
                + (pool.Point is null ? "" : $" AND point='{pool.Point}'")
                + (pool.Length.ShorterThan is { } s ? $" AND LENGTH(content)<{s}" : "")
                + (pool.Length.LongerThan is { } l ? $" AND LENGTH(content)>{l}" : "");
            // The same conditions applied in C# to the source rows; Admits gets the length from
            // ContentRepo.Length, which has to agree with SQLite's LENGTH for the counts to match.
            var inSources = ContentRepo.Sources.Words.Count(w =>
                pool.Categories.Contains(w.Category) && (pool.Point is null || w.Point == pool.Point) && pool.Length.Admits(ContentRepo.Length(w.Text)));
            Assert.True(inSources == Count(db, sql), $"{pool.Name}: {inSources} in the sources, {Count(db, sql)} by «{sql}»");
        }
        Assert.Equal(ContentRepo.Sources.Rules.Count(r => r.Type is "0" or "4"), Count(db, "SELECT COUNT(*) FROM Rules WHERE type='0' OR type='4'"));
    }

    internal static SqliteConnection Open(string path)
    {
        // Read-only mode makes a missing file an error instead of creating an empty database. With
        // pooling off, disposing the connection really closes the file. The caller owns the
        // connection.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Reads the whole result into memory before the command and reader are disposed. Integers
    /// arrive as long and text as string, which the casts in the callers rely on; a database NULL
    /// becomes null.
    /// </summary>
    internal static List<object?[]> Rows(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Takes the first column of the first row, so the statement must return at least one row with
    /// an integer there. It need not be a COUNT: the pk check above uses it too.
    /// </summary>
    private static long Count(SqliteConnection db, string sql) => (long)Rows(db, sql)[0][0]!;

    /// <summary>
    /// Values are joined with tabs in the invariant culture, so the text does not depend on the
    /// machine's settings. A null prints as an empty string.
    /// </summary>
    private static string Line(object?[] row) => string.Join("\t", row.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));

    /// <summary>Schema and every row of every table, as text.</summary>
    private static List<string> Dump(string path)
    {
        using var db = Open(path);
        var dump = Rows(db, "SELECT type, name, sql FROM sqlite_master ORDER BY name").Select(Line).ToList();
        // Tables are read by name and their rows by rowid, so two equal databases give equal
        // lists. Each line starts with its table's name, which tells where a difference lies.
        foreach (var table in Rows(db, "SELECT name FROM sqlite_master WHERE type='table' ORDER BY name").Select(r => (string)r[0]!))
            dump.AddRange(Rows(db, $"SELECT * FROM \"{table}\" ORDER BY rowid").Select(r => table + "\t" + Line(r)));
        return dump;
    }
}
