/*
 * Exercises the database file from first start to daily use. Opening a TestGame copies the shipped
 * file to the working path through a side file that is renamed when complete, and later starts
 * keep the working file because it holds the players' own data. Further tests cover tables and
 * columns added on demand, the mapping from columns to fields, the text form of time stamps, and
 * the query plans. Results are often checked over a separate raw connection, so they show what is
 * really in the file and not what the service believes.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using WordParty.Storage;

namespace WordParty.Tests.Storage;

public class DatabaseFileTests
{
    [Fact]
    public void First_start_copies_the_shipped_file_once_and_the_second_start_copies_nothing()
    {
        using var game = new TestGame();
        Assert.False(File.Exists(game.WorkingPath));

        // The block closes the first service before the second start, as a real restart would.
        using (var first = game.Open())
        {
            Assert.Equal(["Database not in Persistent path", "Database written"], game.Logs.Messages);
            Assert.Equal(ShippedDatabase.CategoryName(7), first.GetSubject(7));
            first.InsertMatch("m", "1", "2", "3", "T,T", "0,0", "0,0", "1", "45");
        }

        game.Logs.Lines.Clear();
        // A newer shipped file must not replace the players' database.
        File.Delete(game.ShippedPath);
        // The fresh shipped file has no matches, so a second copy would show up below as a sum of
        // 0 instead of 1.
        ShippedDatabase.Create(game.ShippedPath);
        using var second = game.Open();
        Assert.Empty(game.Logs.Messages);
        Assert.Equal(1, second.SumMatchs());
        Assert.False(File.Exists(WorkingCopy.PartPath(game.WorkingPath)));
    }

    /// <summary>
    /// Each case pairs a name, which labels the test run, with an action that spoils the shipped
    /// path. The folder case has to delete the file first because both would use the same name.
    /// </summary>
    public static TheoryData<string, Action<string>> UnusableShippedFiles => new()
    {
        { "missing", path => File.Delete(path) },
        { "a folder in its place", path => { File.Delete(path); Directory.CreateDirectory(path); } },
        { "empty", path => File.WriteAllBytes(path, []) },
        { "not a database", path => File.WriteAllText(path, "<html>not found</html>") },
    };

    [Theory]
    [MemberData(nameof(UnusableShippedFiles))]
    public void An_unusable_shipped_file_leaves_no_working_file_and_says_where(string _, Action<string> spoil)
    {
        using var game = new TestGame();
        spoil(game.ShippedPath);

        var e = Assert.Throws<DatabaseUnavailableException>(() => game.Open());
        Assert.Equal(game.ShippedPath, e.Path);
        Assert.Contains(game.Logs.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error && l.Message.Contains(game.ShippedPath));
        Assert.DoesNotContain("Database written", game.Logs.Messages);
        // Neither a working file nor a side file may remain: a leftover working file would count
        // as installed at the next start and block the recovery tested below.
        Assert.Empty(Directory.GetFileSystemEntries(game.Paths.DataDirectory));

        // Once a good file is shipped the next start recovers by itself.
        if (Directory.Exists(game.ShippedPath)) Directory.Delete(game.ShippedPath);
        // File.Delete does nothing when the file does not exist, so this line also serves the
        // missing and folder cases.
        File.Delete(game.ShippedPath);
        ShippedDatabase.Create(game.ShippedPath);
        using var data = game.Open();
        Assert.Equal(0, data.GetLastMatchID());
    }

    [Fact]
    public void A_copy_killed_before_it_is_complete_leaves_no_database_and_the_next_start_copies_again()
    {
        using var game = new TestGame();
        // The hook throws when the side file is written but not yet renamed, the last moment at
        // which a kill can leave the copy unfinished. ThrowsAny accepts whatever exception type
        // reaches the caller, since only the state on disk matters here.
        Assert.ThrowsAny<Exception>(() => WorkingCopy.Install(game.ShippedPath, game.WorkingPath, NullLogger.Instance,
            beforeRename: _ => throw new OperationCanceledException("killed")));
        Assert.False(File.Exists(game.WorkingPath));

        // The side file may survive a kill; it is simply written again.
        File.WriteAllBytes(WorkingCopy.PartPath(game.WorkingPath), [1, 2, 3]);
        // The three junk bytes must be overwritten and not taken for a finished copy; reading a
        // category name proves that the real content arrived.
        using var data = game.Open();
        Assert.Equal(ShippedDatabase.CategoryName(1), data.GetSubject(1));
        Assert.False(File.Exists(WorkingCopy.PartPath(game.WorkingPath)));
    }

    [Fact]
    public void A_missing_data_directory_is_created()
    {
        using var game = new TestGame();
        // This overload deletes only an empty directory, so it must run before the database is
        // opened.
        Directory.Delete(game.Paths.DataDirectory);
        using var data = game.Open();
        Assert.True(File.Exists(game.WorkingPath));
    }

    [Fact]
    public void Inserting_into_a_file_without_Matchs_creates_the_table_with_every_column()
    {
        // The test ships its own file, without the match tables, in place of the default one.
        using var game = new TestGame(shipDatabase: false);
        ShippedDatabase.Create(game.ShippedPath, matchTables: false);
        using var data = game.Open();
        var m = new Matchs { matchname = "x", teamPoint = "0,0", updated_at = game.Clock.Now };
        data.Insert(m);

        Assert.Equal(["ID", "matchname", "type", "teamnumber", "rounds", "teamsinmatch", "teamPoint", "Fault", "TypeOfTime", "Time", "updated_at"],
            Columns(game, "Matchs"));
        // Insert writes the new key back into the object it was given.
        Assert.Equal(1, m.ID);
        Assert.Equal(1, data.GetLastMatchID());
    }

    [Fact]
    public void The_make_table_step_adds_the_columns_an_old_Matchs_table_lacks()
    {
        using var game = new TestGame(shipDatabase: false);
        ShippedDatabase.Create(game.ShippedPath, matchTables: false);
        // Without pooling, closing the connection releases the file, so nothing holds it open when
        // it is copied at the start.
        using (var c = new SqliteConnection($"Data Source={game.ShippedPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // An older build's table; one column differs only in letter case and must not be added twice.
            cmd.CommandText = "CREATE TABLE Matchs (ID INTEGER PRIMARY KEY,matchname VARCHAR,type VARCHAR,teamnumber VARCHAR,rounds VARCHAR,teamsinmatch VARCHAR,TEAMPOINT VARCHAR,updated_at datetime);"
                              + "INSERT INTO Matchs (matchname, type, TEAMPOINT, updated_at) VALUES ('old', '1', '4,4', '2023-01-01 10:00:00');";
            cmd.ExecuteNonQuery();
        }
        using var data = game.Open();
        data.InsertMatch("new", "2", "3", "2", "T,T,T", "0,0,0", "0,0,0", "2", "60");

        var columns = Columns(game, "Matchs");
        // The old table has eight columns, so whatever follows them was added, in the order of the
        // record's fields.
        Assert.Equal(["Fault", "TypeOfTime", "Time"], columns.Skip(8));
        Assert.Single(columns, c => c.Equals("teampoint", StringComparison.OrdinalIgnoreCase));
        var id = data.GetLastMatchID();
        // The old row keeps ID 1, so the new match gets 2. The old row reads as null in the added
        // columns, which callers of GetMatchDetail must expect.
        Assert.Equal(2, id);
        Assert.Equal("60", data.GetMatchDetail(id, "Time")[0].Time);
        Assert.Null(data.GetMatchDetail(1, "Fault")[0].Fault);
    }

    [Fact]
    public void Reading_fills_only_the_fields_whose_column_names_match_exactly()
    {
        using var game = new TestGame();
        using var data = game.Open();
        data.InsertMatch("m", "1", "2", "3", "T,T", "5,7", "0,0", "1", "45");

        // A partial SELECT is no error: the fields without a column keep their defaults, here 0,
        // null and DateTime.MinValue. A caller that forgets a column gets these values without any
        // warning.
        var only = Assert.Single(data.Query<Matchs>("SELECT teamPoint FROM Matchs"));
        Assert.Equal("5,7", only.teamPoint);
        Assert.Equal(0, only.ID);
        Assert.Null(only.matchname);
        Assert.Null(only.Time);
        Assert.Equal(DateTime.MinValue, only.updated_at);

        // Names are matched case-sensitively; unknown and NULL columns leave defaults.
        var wrongCase = Assert.Single(data.Query<Matchs>("SELECT teamPoint AS teampoint, NULL AS matchname, 42 AS extra FROM Matchs"));
        Assert.Null(wrongCase.teamPoint);
        Assert.Null(wrongCase.matchname);

        // Numbers read into text fields as decimal text, text into integer fields as numbers, stamps parse.
        var mixed = Assert.Single(data.Query<Sessions>("SELECT '7' AS ID, '12' AS MatchID, 3 AS RunningRound, updated_at FROM Matchs"));
        Assert.Equal(7, mixed.ID);
        Assert.Equal(12, mixed.MatchID);
        Assert.Equal("3", mixed.RunningRound);
        // The stamp is stored to the whole second, so it equals the test clock only because that
        // clock has no fraction.
        Assert.Equal(game.Clock.Now, mixed.updated_at);
    }

    [Fact]
    public void Time_stamps_are_stored_as_plain_local_text_whatever_the_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // This culture uses the Persian calendar, in which the date below falls in the year 1402.
        // Formatting with the current culture would store that year and spoil both parsing and
        // sorting of the stamps.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fa-IR");
        try
        {
            using var game = new TestGame();
            using var data = game.Open();
            data.InsertSession(1, "1", "1");
            Assert.Equal("2024-03-05 21:07:09", game.Scalar("SELECT updated_at FROM Sessions"));
            Assert.Equal("1", StateOf(data));
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests on this thread do not run
            // in the Persian culture.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }

        static string? StateOf(DataService d) => d.GetSessionDetail(d.GetLastSessionID(), "RunningTeam")[0].RunningTeam;
    }

    /// <summary>
    /// These repeat the text of the draw queries, so a change to a query must be made here too. The
    /// third one filters on LENGTH(content), which takes an index on that expression; an index on
    /// the plain column would not help.
    /// </summary>
    [Theory]
    [InlineData("SELECT * FROM content WHERE point='2' AND cat_id='5' AND ID NOT IN (SELECT QuestionID from TempQuestions) ORDER BY RANDOM() LIMIT 0,1")]
    [InlineData("SELECT * FROM content WHERE cat_id=20  AND ID NOT IN (SELECT QuestionID from TempQuestions) ORDER BY RANDOM() LIMIT 0,1")]
    [InlineData("SELECT * FROM content WHERE LENGTH(content)>22 AND ID NOT IN (SELECT QuestionID from TempQuestions) ORDER BY RANDOM() LIMIT 0,1")]
    public void Word_draws_do_not_scan_the_whole_word_bank(string sql)
    {
        using var game = new TestGame();
        // EXPLAIN QUERY PLAN compiles the statement, so content and TempQuestions must both exist
        // in the working file by then.
        using (var data = game.Open()) data.DeleteTempQuestions();
        // SQLite writes SCAN when it walks through a table or a whole index and SEARCH when it
        // looks rows up, so this refuses both kinds of full walk over content.
        Assert.DoesNotContain("SCAN content", Plan(game, sql));
    }

    [Fact]
    public void The_newest_row_lookups_are_served_by_indexes()
    {
        using var game = new TestGame();
        using (var data = game.Open()) data.InsertTeam("1", "a");
        foreach (var sql in new[]
                 {
                     "SELECT ID FROM Matchs ORDER BY ID DESC LIMIT 1",
                     "SELECT ID FROM Sessions ORDER BY ID DESC LIMIT 1",
                     "SELECT TeamName FROM Teams WHERE ForPlace='1' ORDER BY ID DESC LIMIT 1",
                 })
        {
            // The key orders the table itself, so the newest row is read without sorting anything.
            var plan = Plan(game, sql);
            // SQLite names a temporary B-tree in the plan when it has to sort. Teams must use an
            // index as well, because it filters on ForPlace and key order alone would mean passing
            // over the rows of other places.
            Assert.DoesNotContain("TEMP B-TREE", plan);
            if (sql.Contains("Teams")) Assert.Contains("INDEX", plan);
        }
    }

    /// <summary>
    /// Returns the plan as one text, a line per step; column 3 of each row holds the readable
    /// description.
    /// </summary>
    private static string Plan(TestGame game, string sql)
    {
        using var c = game.Raw();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "EXPLAIN QUERY PLAN " + sql;
        using var r = cmd.ExecuteReader();
        var lines = new List<string>();
        while (r.Read()) lines.Add(r.GetString(3));
        return string.Join("\n", lines);
    }

    private static List<string> Columns(TestGame game, string table)
    {
        using var c = game.Raw();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA table_info({table})";
        using var r = cmd.ExecuteReader();
        var names = new List<string>();
        while (r.Read()) names.Add(r.GetString(1));
        return names;
    }
}
