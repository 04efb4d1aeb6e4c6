using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using WordParty.Platform;

namespace WordParty.Storage;

/// <summary>Whether the game's database file can be used.</summary>
public enum DataFileState
{
    /// <summary>A database with the game's tables that can be read and written.</summary>
    Ready,
    /// <summary>A file is there but cannot be used: cut short, not a database, damaged, read-only, not the game's.</summary>
    Unreadable,
    /// <summary>
    /// No file can be made or written: the data folder cannot be written (a sound file in it cannot take a write either),
    /// or no file is there and the shipped one is missing. A fresh file would not help.
    /// </summary>
    CannotBeMade,
}

/// <summary>What <see cref="DataFileCheck.Check"/> found.</summary>
/// <param name="State">Whether the file can be used.</param>
/// <param name="Path">The working database file.</param>
/// <param name="Reason">Why it cannot be used, for the log (empty when ready).</param>
public sealed record DataFileStatus(DataFileState State, string Path, string Reason)
{
    public bool Ready => State == DataFileState.Ready;
}

/// <summary>
/// Looks at the game's database file before a screen relies on it, and replaces a broken one when the players agree.
/// The check never writes to the file: a file that cannot be used is kept byte for byte as it is. Its result is kept
/// until the file changes (its length, its time of writing or its attributes), so screens can ask on every start: a
/// known file costs a few microseconds, a changed one well under a millisecond, and the first look of a run, which reads
/// every page, about 10 ms for a file of 7 MB.
/// </summary>
public static class DataFileCheck
{
    /// <summary>Marks the name of a broken file kept aside: "newwords.db.broken-&lt;time&gt;".</summary>
    public const string AsideMarker = ".broken-";

    // The shipped tables every screen reads; without them the file is not the game's.
    private static readonly string[] GameTables = ["content", "categoryies", "Rules"];
    private static readonly string[] SideFiles = ["-journal", "-wal", "-shm"];

    private static readonly object Gate = new();
    private static readonly Dictionary<string, (FileIdentity Seen, DataFileStatus Status)> Known = new(StringComparer.Ordinal);

    private readonly record struct FileIdentity(long Length, DateTime Written, FileAttributes Attributes);

    /// <summary>
    /// Whether the database file of <paramref name="context"/> can be used. A missing file is put in place from the
    /// shipped one first, as a data service would. Runs on any thread.
    /// </summary>
    public static DataFileStatus Check(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var path = context.Paths.DataFile(DataService.DefaultName);
        lock (Gate)
        {
            if (Directory.Exists(path)) return Remember(context, path, null, Unreadable(path, "a folder stands in its place"));
            if (!File.Exists(path))
            {
                try
                {
                    WorkingCopy.Install(context.Paths.AssetFile(DataService.DefaultName), path, context.Log);
                }
                catch (DatabaseUnavailableException e)
                {
                    return Remember(context, path, null, new DataFileStatus(DataFileState.CannotBeMade, path, e.Message));
                }
            }
            FileIdentity seen;
            try
            {
                var info = new FileInfo(path);
                seen = new FileIdentity(info.Length, info.LastWriteTimeUtc, info.Attributes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Remember(context, path, null, Unreadable(path, e.Message));
            }
            var wasReady = Known.TryGetValue(path, out var known) && known.Status.Ready;
            if (known.Status is not null && known.Seen == seen) return known.Status;
            // The page by page check once a run; after that a file found sound changes by the game's own writes, and
            // the quick looks (header, length, tables, writable) suffice: the full one costs 10 ms on a file of 7 MB.
            return Remember(context, path, seen, Inspect(path, thorough: !wasReady));
        }
    }

    /// <summary>Throws when the database file cannot be used; for work that runs beside the screens (seeding, counters).</summary>
    /// <exception cref="DatabaseUnavailableException">The file cannot be used; the message says why.</exception>
    public static void Require(GameContext context)
    {
        var status = Check(context);
        if (!status.Ready) throw new DatabaseUnavailableException($"The database file cannot be used ({status.Reason})", status.Path);
    }

    /// <summary>
    /// Sets the broken file aside as "newwords.db.broken-&lt;time&gt;" (with its journal files, so none of them is taken
    /// for the fresh file's), puts the shipped file in its place and seeds the default names. Returns the path the old
    /// file was kept under. Only on the players' word: nothing of the old file is lost, but it is no longer used.
    /// </summary>
    /// <exception cref="IOException">The old file could not be set aside or the fresh one not put in place.</exception>
    /// <exception cref="UnauthorizedAccessException">The data folder cannot be written.</exception>
    public static string Renew(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var path = context.Paths.DataFile(DataService.DefaultName);
        lock (Gate)
        {
            Known.Remove(path);
            DataService.ReleaseAllFiles();
            var stamp = context.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = path + AsideMarker + stamp;
            for (var i = 1; Exists(aside) || SideFiles.Any(s => Exists(aside + s)); i++)
                aside = path + AsideMarker + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);

            // The journal files first: one left beside the fresh file would be rolled into it as its own.
            foreach (var side in SideFiles)
                if (File.Exists(path + side)) File.Move(path + side, aside + side);
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else if (File.Exists(path)) File.Move(path, aside);
            context.Log.LogWarning("The database file was set aside as {Aside}", aside);

            WorkingCopy.Install(context.Paths.AssetFile(DataService.DefaultName), path, context.Log);
            using (var data = new DataService(DataService.DefaultName, context))
            {
                SplashScene.SeedTeams(data);
                SplashScene.SeedPlayers(data);
            }
            context.Settings.SetString(SplashScene.TeamsSeededKey, "1");
            context.Settings.SetString(SplashScene.PlayersSeededKey, "1");
            return aside;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static DataFileStatus Unreadable(string path, string reason) => new(DataFileState.Unreadable, path, reason);

    private static DataFileStatus Remember(GameContext context, string path, FileIdentity? seen, DataFileStatus status)
    {
        var before = Known.TryGetValue(path, out var known) ? known.Status : null;
        if (seen is { } s) Known[path] = (s, status);
        else Known.Remove(path);
        // Said once when it is found, not on every screen that asks.
        if (!status.Ready && status != before)
            context.Log.LogError("The database file cannot be used ({Reason}): {Path}", status.Reason, path);
        return status;
    }

    private static DataFileStatus Inspect(string path, bool thorough)
    {
        var header = new byte[100];
        int read;
        long length;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            length = stream.Length;
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(path, "it cannot be read: " + e.Message);
        }
        if (length == 0) return Unreadable(path, "it is empty");
        if (read < header.Length || !header.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8))
            return Unreadable(path, "it is not an SQLite database");

        // A journal beside the file means SQLite has a write to finish or undo first; the sizes prove nothing until then.
        if (!SideFiles.Take(2).Any(s => File.Exists(path + s)) && CutShort(header, length) is { } cut)
            return Unreadable(path, cut);

        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false,
            }.ToString());
            connection.Open();
            if (thorough)
            {
                using var check = connection.CreateCommand();
                check.CommandText = "PRAGMA quick_check(1)";
                var answer = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (answer != "ok") return Unreadable(path, "it is damaged: " + answer);
            }
            var tables = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            using (var list = connection.CreateCommand())
            {
                list.CommandText = "SELECT name FROM sqlite_master WHERE type='table'";
                using var reader = list.ExecuteReader();
                while (reader.Read()) tables.Add(reader.GetString(0));
            }
            if (GameTables.FirstOrDefault(t => !tables.Contains(t)) is { } missing)
                return Unreadable(path, $"it is not the game's database (no table {missing})");
            // Every write needs its journal beside the file: a folder that cannot be written is a file that cannot be.
            if (DataDirectory.CheckWritable(System.IO.Path.GetDirectoryName(path)!) is { } folder)
                return new DataFileStatus(DataFileState.CannotBeMade, path, "its folder cannot be written: " + folder);
            // Opened for writing, SQLite falls back to reading only when the system refuses writes.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                return Unreadable(path, "it is read-only");
        }
        catch (SqliteException e)
        {
            return Unreadable(path, e.Message);
        }
        return new DataFileStatus(DataFileState.Ready, path, "");
    }

    // The header's page size and, when it is current, its page count say how long the file must be.
    private static string? CutShort(byte[] header, long length)
    {
        var pageSize = (int)BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(16, 2));
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0) return "its header is damaged";
        if (length % pageSize != 0) return "it is cut short";
        var changes = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(24, 4));
        var validFor = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(92, 4));
        var pages = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28, 4));
        if (changes == validFor && pages > 0 && (long)pages * pageSize > length) return "it is cut short";
        return null;
    }
}
