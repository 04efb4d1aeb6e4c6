/*
 * Fills a throwaway SQLite file so that benchmarks can measure DataService against a known amount
 * of data. The constructor does all the work: it makes a uniquely named folder, points a
 * GameContext at it, and writes the tables and rows straight through Microsoft.Data.Sqlite in a
 * single transaction. Callers then open a DataService with Context and DataService.DefaultName,
 * and dispose it before this object, whose Dispose deletes the folder.
 */
using WordParty.Platform.Headless;
using System.Globalization;
using Microsoft.Data.Sqlite;
using WordParty.Platform;
using WordParty.Storage;

namespace WordParty.Bench;

/// <summary>A database in the shipped format in a temp folder, filled to the size a long-played game reaches.</summary>
internal sealed class BenchDatabase : IDisposable
{
    public BenchDatabase(int matches, int sessions, int contentRows)
    {
        Root = Path.Combine(Path.GetTempPath(), "wordparty-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Context = new GameContext(new MemorySettingsStore(), new StoragePaths(Root, Root), new AppSettings(),
            random: new SystemRandomSource(1));

        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(Root, DataService.DefaultName), Pooling = false }.ToString());
        c.Open();
        // One transaction for the whole fill: outside it each INSERT would be a commit of its own,
        // far too slow for 100,000 rows. Leaving before Commit rolls everything back.
        using var tx = c.BeginTransaction();
        void Run(string sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        Run("CREATE TABLE content (ID INTEGER PRIMARY KEY,content VARCHAR,cat_id VARCHAR,point VARCHAR)");
        Run("CREATE TABLE categoryies (ID integer,CategoryName varchar)");
        Run("CREATE TABLE Rules (ID INTEGER PRIMARY KEY,text varchar,type varchar)");
        Run("CREATE TABLE Matchs (ID INTEGER PRIMARY KEY,matchname VARCHAR,type VARCHAR,teamnumber VARCHAR,rounds VARCHAR,teamsinmatch VARCHAR,teamPoint VARCHAR,Fault VARCHAR,TypeOfTime VARCHAR,Time VARCHAR,updated_at datetime default current_timestamp)");
        Run("CREATE TABLE Sessions (ID INTEGER PRIMARY KEY AUTOINCREMENT NOT NULL,MatchID integer,RunningRound varchar,RunningTeam varchar,updated_at datetime)");

        var start = new DateTime(2023, 1, 1, 12, 0, 0);
        string Stamp(int i) => start.AddSeconds(i / 3).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture); // three rows a second

        using (var insert = c.CreateCommand())
        {
            insert.CommandText = "INSERT INTO Matchs (matchname,type,teamnumber,rounds,teamsinmatch,teamPoint,Fault,TypeOfTime,Time,updated_at) VALUES ('m','1','4','3','T,T,T,T','3,5,2,8,,','0,1,0,0,','1','45',$t)";
            var t = insert.Parameters.Add("$t", SqliteType.Text);
            // Match row i takes the stamp of session i * 10, the first session that points to it.
            for (var i = 0; i < matches; i++) { t.Value = Stamp(i * 10); insert.ExecuteNonQuery(); }
        }
        using (var insert = c.CreateCommand())
        {
            insert.CommandText = "INSERT INTO Sessions (MatchID,RunningRound,RunningTeam,updated_at) VALUES ($m,$r,$team,$t)";
            var m = insert.Parameters.Add("$m", SqliteType.Integer);
            var r = insert.Parameters.Add("$r", SqliteType.Text);
            var team = insert.Parameters.Add("$team", SqliteType.Text);
            var t = insert.Parameters.Add("$t", SqliteType.Text);
            for (var i = 0; i < sessions; i++)
            {
                // IDs start at 1, so sessions 0 to 9 belong to match 1. Within a match the rounds
                // run 1,1,1,1,2,2,2,2,3,3, while the team cycles over i itself: session 10 opens
                // match 2 with team 3.
                m.Value = i / 10 + 1; r.Value = (i % 10 / 4 + 1).ToString(CultureInfo.InvariantCulture);
                team.Value = (i % 4 + 1).ToString(CultureInfo.InvariantCulture); t.Value = Stamp(i);
                insert.ExecuteNonQuery();
            }
        }
        using (var insert = c.CreateCommand())
        {
            insert.CommandText = "INSERT INTO content (content,cat_id,point) VALUES ($c,$cat,$p)";
            var text = insert.Parameters.Add("$c", SqliteType.Text);
            var cat = insert.Parameters.Add("$cat", SqliteType.Text);
            var p = insert.Parameters.Add("$p", SqliteType.Text);
            for (var i = 0; i < contentRows; i++)
            {
                // 22 categories by 3 difficulties; every seventh item is a long one.
                text.Value = i % 7 == 0 ? "عبارتی بلند برای انتخاب طلایی شماره " + i : "کلمه " + i;
                // The category changes with each row and the point after 22 rows, so the pairs
                // repeat every 66 rows. Row 26 gets category 5 and point 2, the pair that the word
                // draw benchmark asks for.
                cat.Value = (i % 22 + 1).ToString(CultureInfo.InvariantCulture);
                p.Value = (i / 22 % 3 + 1).ToString(CultureInfo.InvariantCulture);
                insert.ExecuteNonQuery();
            }
        }
        tx.Commit();
    }

    public string Root { get; }
    public GameContext Context { get; }

    /// <summary>
    /// Releases the data service's files before deleting the folder they are in. A folder that
    /// can't be deleted is left behind rather than failing the benchmark.
    /// </summary>
    public void Dispose()
    {
        DataService.ReleaseAllFiles();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

}
