namespace WordParty.Platform;

/// <summary>Where the game keeps its files between runs.</summary>
public static class DataDirectory
{
    /// <summary>The environment variable that moves the data directory.</summary>
    public const string EnvironmentVariable = "WORDPARTY_DATA_DIR";
    public const string FolderName = "WordParty";

    /// <summary>
    /// The data directory: the command-line override, else <see cref="EnvironmentVariable"/>, else
    /// <c>$XDG_DATA_HOME/WordParty</c> (default <c>~/.local/share/WordParty</c>) on Linux and the local application-data
    /// folder elsewhere. <paramref name="environment"/> reads a variable (the process environment by default).
    /// </summary>
    public static string Resolve(string? commandLineOverride, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return Path.GetFullPath(commandLineOverride);
        if (environment(EnvironmentVariable) is { Length: > 0 } fromEnv && !string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (OperatingSystem.IsLinux())
        {
            var xdg = environment("XDG_DATA_HOME");
            var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir = string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "share") : xdg;
            return Path.Combine(baseDir, FolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
    }

    /// <summary>
    /// Creates <paramref name="directory"/> when missing and proves that a file can be written in it: a file of its own
    /// with a fresh name is made and removed again, so nothing already there is touched, let alone overwritten. Returns
    /// null when it can, else why not (it is a file, lies under a file, or the system refuses writes).
    /// </summary>
    public static string? CheckWritable(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var probe = Path.Combine(directory, ".write-check-" + Path.GetRandomFileName());
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "no permission to write there";
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}

/// <summary>What the game could not write when it started: its data folder, or only its log file there.</summary>
/// <param name="Path">The folder, or the log file when only the log cannot be written.</param>
/// <param name="OnlyTheLog">The folder can be written, the log file in it cannot (it is read-only, say).</param>
/// <param name="Reason">The system's own words, for the console.</param>
public sealed record DataFolderWarning(string Path, bool OnlyTheLog, string Reason);
