using Microsoft.Extensions.Logging;

namespace WordParty.Storage;

/// <summary>The shipped database could not be put in place; no working file was left behind.</summary>
public sealed class DatabaseUnavailableException(string message, string path, Exception? inner = null)
    : IOException(message, inner)
{
    /// <summary>The file that could not be read or written.</summary>
    public string Path { get; } = path;
}

/// <summary>
/// Puts the shipped database in the data directory the first time. The copy goes to a side file that
/// is renamed into place only once complete, so a kill during the copy leaves no half-written database,
/// and a missing or unreadable shipped file leaves no working file at all: the next start tries again.
/// </summary>
internal static class WorkingCopy
{
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    internal static string PartPath(string target) => target + ".part";

    // beforeRename runs between the complete side file and the rename; tests use it to stop there.
    internal static void Install(string source, string target, ILogger log, Action<string>? beforeRename = null)
    {
        log.LogInformation("Database not in Persistent path");

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError(e, "Shipped database cannot be read: {Path}", source);
            throw new DatabaseUnavailableException($"The shipped database cannot be read: {source}", source, e);
        }
        if (bytes.Length < SqliteHeader.Length || !bytes.AsSpan(0, SqliteHeader.Length).SequenceEqual(SqliteHeader))
        {
            log.LogError("Shipped database is not an SQLite file ({Length} bytes): {Path}", bytes.Length, source);
            throw new DatabaseUnavailableException($"The shipped database is not an SQLite file: {source}", source);
        }

        var part = PartPath(target);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(target))!);
            using (var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(part);
            // Never over an existing file: if one appeared meanwhile it is a live database.
            File.Move(part, target, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(part);
            if (File.Exists(target)) return;
            log.LogError(e, "Database could not be written: {Path}", target);
            throw new DatabaseUnavailableException($"The working database could not be written: {target}", target, e);
        }
        log.LogInformation("Database written");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
