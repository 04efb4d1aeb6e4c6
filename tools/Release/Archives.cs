/*
 * Turns a staged package folder into one archive, choosing the format from the archive's file
 * name. Pack lists the folder once, as sorted entries with forward-slash names, and gives that
 * list and a single time stamp to Tar or Zip. Both ask the caller's modeOf for the mode of files
 * only; directories get DirectoryMode.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace WordParty.Release;

/// <summary>Packs a folder into a .tar.gz or .zip that keeps each file's Unix mode (the executables stay executable).</summary>
public static class Archives
{
    /// <summary>Packs <paramref name="folder"/> (the package's top folder, kept as the archive's first path part).</summary>
    public static void Pack(string folder, string archive, Func<string, UnixFileMode> modeOf)
    {
        // Names are made relative to the parent, so they begin with the folder's own name. Pass
        // the folder without a trailing separator, or this yields the folder itself and that first
        // part is lost.
        var root = Path.GetDirectoryName(Path.GetFullPath(folder))!;
        // Ordinal order puts a directory ahead of its contents, as "pkg" sorts before "pkg/a", and
        // does not depend on the file system's listing order.
        var entries = Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Prepend(folder)
            .Select(p => (Path: p, Name: Path.GetRelativePath(root, p).Replace('\\', '/'), IsDirectory: Directory.Exists(p)))
            .OrderBy(e => e.Name, StringComparer.Ordinal)
            .ToList();
        var stamp = DateTimeOffset.UtcNow;
        stamp = new DateTimeOffset(stamp.Year, stamp.Month, stamp.Day, stamp.Hour, stamp.Minute, stamp.Second, TimeSpan.Zero);
        // Packing goes to a side file that is moved only once closed, so a failed run leaves an
        // earlier archive as it was.
        var part = archive + ".part";
        using (var file = File.Create(part))
        {
            if (archive.EndsWith(".tar.gz", StringComparison.Ordinal)) Tar(file, entries, stamp, modeOf);
            else Zip(file, entries, stamp, modeOf);
        }
        File.Move(part, archive, overwrite: true);
    }

    private static void Tar(Stream file, List<(string Path, string Name, bool IsDirectory)> entries, DateTimeOffset stamp, Func<string, UnixFileMode> modeOf)
    {
        using var gz = new GZipStream(file, CompressionLevel.Optimal);
        // Disposed in reverse order: the tar writer ends its archive first, then the gzip stream
        // flushes what remains.
        using var tar = new TarWriter(gz, TarEntryFormat.Pax);
        foreach (var (path, name, isDirectory) in entries)
        {
            var entry = new PaxTarEntry(isDirectory ? TarEntryType.Directory : TarEntryType.RegularFile, isDirectory ? name + "/" : name)
            {
                Mode = isDirectory ? DirectoryMode : modeOf(name),
                ModificationTime = stamp,
            };
            if (isDirectory)
            {
                tar.WriteEntry(entry);
                continue;
            }
            // The entry reads this stream during WriteEntry, so it has to stay open until then.
            using var data = File.OpenRead(path);
            entry.DataStream = data;
            tar.WriteEntry(entry);
        }
    }

    private static void Zip(Stream file, List<(string Path, string Name, bool IsDirectory)> entries, DateTimeOffset stamp, Func<string, UnixFileMode> modeOf)
    {
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (path, name, isDirectory) in entries)
        {
            var entry = zip.CreateEntry(isDirectory ? name + "/" : name, isDirectory ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
            // The high half of the external attributes is the Unix st_mode, file type included; unzip and the macOS
            // Archive Utility restore it.
            entry.ExternalAttributes = (int)((uint)((isDirectory ? 0x4000 : 0x8000) | (int)(isDirectory ? DirectoryMode : modeOf(name))) << 16);
            // Attributes and time are set before Open, since an archive in Create mode refuses a
            // new time once the entry has been opened for writing.
            entry.LastWriteTime = stamp;
            if (isDirectory) continue;
            using var target = entry.Open();
            using var source = File.OpenRead(path);
            source.CopyTo(target);
        }
    }

    /// <summary>
    /// Octal 755, or 0x1ED; with the directory bit 0x4000 a zip entry's high half becomes 0x41ED.
    /// </summary>
    public const UnixFileMode DirectoryMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    public const UnixFileMode ExecutableMode = DirectoryMode;
    /// <summary>
    /// Octal 644: the owner may write, others only read.
    /// </summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
}
