namespace WordParty.Tests.Desktop;

/// <summary>
/// The real game in a child process with a data folder it cannot write: it reaches the menu, quits cleanly after its
/// screenshot, says so once, and leaves what is in the folder as it was. Run as root, the game is started as the user
/// "nobody", so that the folder's mode bits bind it as they bind a player.
/// </summary>
public class DataFolderWindowTests : IClassFixture<XDisplayFixture>, IDisposable
{
    private readonly XDisplayFixture _x;
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "wordparty-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderWindowTests(XDisplayFixture x)
    {
        _x = x;
        Directory.CreateDirectory(_temp);
        // The child may run as another user: it must get through to its own files and to the screenshot's folder.
        Open(_temp);
    }

    public void Dispose()
    {
        foreach (var dir in Directory.GetDirectories(_temp, "*", SearchOption.AllDirectories)) Open(dir);
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    private static void Open(string dir)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
    }

    private static void ReadOnly(string path, bool directory)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        if (directory) mode |= UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(path, mode);
    }

    /// <summary>Each case sets up the data folder and answers the warning the game must give once.</summary>
    public static TheoryData<string> Cases => new() { "a file", "under a file", "not writable", "read-only log" };

    private (string DataDir, string Warning) Arrange(string what)
    {
        var settings = "{\"texts\":{\"V12\":\"1\",\"SplashFirst\":\"1\",\"FirstPageHelper\":\"1\",\"LastDate\":\"2099-01-01 00:00:00\"},\"integers\":{}}";
        switch (what)
        {
            case "a file":
                File.WriteAllText(Path.Combine(_temp, "data"), "players' notes");
                return (Path.Combine(_temp, "data"), "The data folder cannot be written");
            case "under a file":
                File.WriteAllText(Path.Combine(_temp, "data"), "players' notes");
                return (Path.Combine(_temp, "data", "WordParty"), "The data folder cannot be written");
            case "not writable":
            {
                var dir = Directory.CreateDirectory(Path.Combine(_temp, "data")).FullName;
                File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
                File.WriteAllText(Path.Combine(dir, "wordparty.log"), "an old line\n");
                File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "newwords.db"), Path.Combine(dir, "newwords.db"));
                ReadOnly(dir, directory: true);
                return (dir, "The data folder cannot be written");
            }
            case "read-only log":
            {
                var dir = Directory.CreateDirectory(Path.Combine(_temp, "data")).FullName;
                Open(dir);
                File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
                File.WriteAllText(Path.Combine(dir, "wordparty.log"), "an old line\n");
                ReadOnly(Path.Combine(dir, "wordparty.log"), directory: false);
                return (dir, "The log file cannot be written");
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(what));
        }
    }

    private static Dictionary<string, string> Snapshot(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_data_folder_that_cannot_be_written_never_takes_the_game_down(string what)
    {
        Skip.If(_x.Display is null, "No X server for the window test: " + _x.Problem);
        Skip.If(OperatingSystem.IsWindows(), "the folder's rights are set with Unix mode bits");
        var (dataDir, warning) = Arrange(what);
        var shots = Directory.CreateDirectory(Path.Combine(_temp, "shots")).FullName;
        Open(shots);
        var before = Snapshot(_temp);

        var (code, log) = RunGame(_x.Display!, "--data-dir", dataDir, "--screenshot", Path.Combine(shots, "menu.png"), "--after", "5");

        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.Contains("Scene switch: SplashScene -> MainScene", log);
        Assert.Equal(1, Count(log, warning));
        Assert.DoesNotContain("Unhandled exception", log);
        Assert.True(File.Exists(Path.Combine(shots, "menu.png")), log);
        // Nothing that was in the folder (or stood in its place) was overwritten or removed; where the folder can be
        // written, the settings are the game's to write, the read-only log is not.
        var after = Snapshot(_temp);
        Assert.All(before.Where(f => what != "read-only log" || f.Key.EndsWith("wordparty.log", StringComparison.Ordinal)),
            f => Assert.Equal(f.Value, after.GetValueOrDefault(f.Key)));
    }

    private static int Count(string log, string text)
    {
        var n = 0;
        for (var i = log.IndexOf(text, StringComparison.Ordinal); i >= 0; i = log.IndexOf(text, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// The game as the window tests run it, as the user "nobody" when the tests run as root. Then it runs from a copy of
    /// its build output in the test's own folder: the checkout may lie in a folder only root can enter (a clone in
    /// `mktemp -d`), which would stop nobody before the game's first line.
    /// </summary>
    private (int ExitCode, string Log) RunGame(string display, params string[] args)
    {
        var home = Directory.CreateDirectory(Path.Combine(_temp, "home")).FullName;
        Open(home);
        var privileged = Environment.IsPrivilegedProcess;
        string[] launcher = privileged ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"] : [];
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = home, ["DOTNET_CLI_HOME"] = home, [Platform.DataDirectory.EnvironmentVariable] = "",
        };
        return WindowTests.RunGameVia(launcher, display, environment, args, dll: privileged ? GameCopy() : null);
    }

    private string GameCopy()
    {
        var from = Path.GetDirectoryName(WindowTests.DesktopDll())!;
        var to = Path.Combine(_temp, "game");
        if (!Directory.Exists(to))
        {
            foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
            Open(to);
        }
        return Path.Combine(to, Path.GetFileName(WindowTests.DesktopDll()));
    }
}
