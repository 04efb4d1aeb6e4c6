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

    /// <summary>Resolves the directory and creates it when missing.</summary>
    public static string Prepare(string? commandLineOverride, Func<string, string?>? environment = null)
    {
        var dir = Resolve(commandLineOverride, environment);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
