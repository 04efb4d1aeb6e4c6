/*
 * Checks two failure paths of DataService: opening a file that is not a database, and asking for a
 * session field that is not a plain column name. The first counts the process's open handles
 * afterwards, because a failed constructor gives the caller nothing to dispose. The second reads
 * the session again to show that the refused text did no harm.
 */
using Microsoft.Data.Sqlite;
using WordParty.Storage;

namespace WordParty.Tests.Storage;

public class StorageAuditTests
{
    // The handles this process holds on a file, read from /proc (Linux only; elsewhere the check is skipped).
    private static int OpenHandles(string path)
    {
        if (!Directory.Exists("/proc/self/fd")) return 0;
        var full = Path.GetFullPath(path);
        var n = 0;
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                // A descriptor can close between the listing and this read, hence the two catches
                // that skip it.
                if (new FileInfo(fd).LinkTarget == full) n++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return n;
    }

    [Fact]
    public void A_working_file_that_is_not_a_database_fails_to_open_and_leaves_no_connection_behind()
    {
        using var game = new TestGame();
        File.WriteAllText(game.WorkingPath, "this is not an SQLite database, it is long enough to be read as one");

        for (var attempt = 0; attempt < 3; attempt++)
            Assert.Throws<SqliteException>(() => new DataService(DataService.DefaultName, game.Context));

        // Releasing comes before counting, so only handles that outlive the release are found.
        DataService.ReleaseAllFiles();
        Assert.Equal(0, OpenHandles(game.WorkingPath));
    }

    [Fact]
    public void Session_fields_must_be_plain_column_names()
    {
        using var game = new TestGame();
        using var data = game.Open();
        data.InsertSession(1, "2", "3");
        var id = data.GetLastSessionID();
        Assert.Throws<ArgumentException>(() => data.GetSessionDetail(id, "RunningTeam FROM Sessions; DROP TABLE Sessions; --"));
        Assert.Throws<ArgumentException>(() => data.GetSessionDetail(id, "*"));
        Assert.Equal("3", Assert.Single(data.GetSessionDetail(id, "RunningTeam")).RunningTeam);
    }
}
