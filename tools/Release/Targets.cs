namespace WordParty.Release;

public enum TargetOs { Linux, Windows, MacOS }

/// <summary>A platform the game is packaged for, and where its package keeps what.</summary>
public sealed record Target(string Rid, TargetOs Os)
{
    public static readonly IReadOnlyList<Target> All =
    [
        new("linux-x64", TargetOs.Linux),
        new("win-x64", TargetOs.Windows),
        new("osx-x64", TargetOs.MacOS),
        new("osx-arm64", TargetOs.MacOS),
    ];

    public static Target Of(string rid) =>
        All.FirstOrDefault(t => t.Rid == rid)
        ?? throw new ArgumentException($"No package is made for '{rid}'; the platforms are {string.Join(", ", All.Select(t => t.Rid))}.");

    /// <summary>The player's name of the executable.</summary>
    public string ExecutableName => Os == TargetOs.Windows ? "WordParty.exe" : "WordParty";

    /// <summary>The executable as the publish writes it, named after the desktop project.</summary>
    public string PublishedExecutable => Os == TargetOs.Windows ? "WordParty.Desktop.exe" : "WordParty.Desktop";

    /// <summary>The native libraries that stay beside the single-file executable (the bundle cannot load them itself).</summary>
    public IReadOnlyList<string> NativeLibraries => Os switch
    {
        TargetOs.Linux => ["libraylib.so", "libe_sqlite3.so"],
        TargetOs.Windows => ["raylib.dll", "e_sqlite3.dll"],
        _ => ["libraylib.dylib", "libe_sqlite3.dylib"],
    };

    public string ArchiveExtension => Os == TargetOs.Linux ? ".tar.gz" : ".zip";

    /// <summary>The package's name without its extension, which is also its top folder: WordParty-VERSION-RID.</summary>
    public string PackageName(string version) => $"WordParty-{version}-{Rid}";

    /// <summary>
    /// Where the executable, its libraries, appsettings.json and assets/ sit inside the top folder: the top folder itself,
    /// or the application bundle's Contents/MacOS on macOS.
    /// </summary>
    public string GameFolder => Os == TargetOs.MacOS ? "WordParty.app/Contents/MacOS" : "";
}
