/*
 * Builds the release archives and checks what a player would unpack from them.
 * ReleasePackagesFixture runs the builder once and hands the same packages to the tests, which
 * read the archives and keep their own files in a temporary folder. The theory lists an archive
 * with List, compares the names with what its target needs, and then reads header fields of the
 * binaries through PortableExecutable and MachO. The Linux test unpacks its archive with tar, runs
 * the game in a bare environment until it has saved a screenshot, and compares Snapshot results
 * from before and after the run.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Raylib_cs;
using WordParty.Release;
using WordParty.State;

namespace WordParty.Tests.Desktop;

/// <summary>The four release packages, built once for the tests below (about a minute, side by side).</summary>
public sealed class ReleasePackagesFixture : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "wordparty-packages-" + Guid.NewGuid().ToString("N")[..12]);
    public IReadOnlyList<Package> Packages { get; }
    public TimeSpan BuildTime { get; }

    public ReleasePackagesFixture(Xunit.Abstractions.IMessageSink diagnostics)
    {
        var clock = Stopwatch.StartNew();
        var options = new ReleaseOptions(GameVersionTests.Repository(), Path.Combine(Folder, "out"), Target.All, Log: _ => { });
        try
        {
            Packages = ReleaseBuilder.Build(options);
        }
        catch (InvalidOperationException e)
        {
            // Once, on a busy machine, every publish came back without its native libraries and the next run was fine:
            // the failure is reported (with the folder that keeps its logs) and the build tried once more.
            diagnostics.OnMessage(new Xunit.Sdk.DiagnosticMessage("The release build failed once and is tried again: " + e.Message));
            // A second failure is not caught: it leaves the constructor, and xUnit then fails the
            // tests that use the fixture.
            Packages = ReleaseBuilder.Build(options);
        }
        BuildTime = clock.Elapsed;
    }

    /// <summary>
    /// Single throws when a target is missing or was packed twice, so a wrong set of packages shows
    /// up here.
    /// </summary>
    public Package Of(string rid) => Packages.Single(p => p.Target.Rid == rid);

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What a player downloads: the packages' contents, and the Linux one started as a player would start it.</summary>
public class PackageTests : IClassFixture<ReleasePackagesFixture>, IClassFixture<XDisplayFixture>, IDisposable
{
    private readonly ReleasePackagesFixture _packages;
    private readonly XDisplayFixture _x;
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each row of a theory, so the
    /// random part keeps their folders apart and Dispose removes just the one.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "wordparty-package-" + Guid.NewGuid().ToString("N")[..12]);

    public PackageTests(ReleasePackagesFixture packages, XDisplayFixture x)
    {
        _packages = packages;
        _x = x;
        Directory.CreateDirectory(_temp);
    }

    public void Dispose()
    {
        try { Directory.Delete(_temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Every entry of an archive with its Unix mode, and a way to read one.</summary>
    private sealed record Listing(Dictionary<string, UnixFileMode> Modes, Func<string, byte[]> Read);

    /// <summary>
    /// Gives both archive formats the same shape. A tar can only be read forwards, so its contents
    /// are copied into memory during the one pass; a zip has a directory, so its entries are opened
    /// when asked for. In both cases Read throws for a name that is not in the archive.
    /// </summary>
    private static Listing List(Package package)
    {
        var modes = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
        var contents = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (package.Archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var tar = new TarReader(new GZipStream(File.OpenRead(package.Archive), CompressionMode.Decompress));
            while (tar.GetNextEntry() is { } e)
            {
                // Folder entries end in a slash. Trimming it lets callers look up files and
                // folders by the same kind of path.
                modes[e.Name.TrimEnd('/')] = e.Mode;
                // The shift binds tighter than the comparison, so the limit is 256 × 2^20 bytes,
                // or 256 MiB. A larger entry is listed with its mode but cannot be read.
                if (e.DataStream is { } data && e.Length < 256 << 20)
                {
                    using var ms = new MemoryStream();
                    data.CopyTo(ms);
                    contents[e.Name] = ms.ToArray();
                }
            }
            return new Listing(modes, name => contents[name]);
        }
        var zip = ZipFile.OpenRead(package.Archive);
        // Zip keeps the Unix mode in the upper 16 bits of the external attributes. The mask drops
        // the file type and leaves the 12 permission bits: 0x81ED, a regular file with mode 755,
        // becomes 0x1ED.
        foreach (var e in zip.Entries) modes[e.FullName.TrimEnd('/')] = (UnixFileMode)((e.ExternalAttributes >> 16) & 0xFFF);
        // The archive stays open after List returns because this function goes back to it for each
        // read.
        return new Listing(modes, name =>
        {
            using var s = zip.GetEntry(name)!.Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        });
    }

    [Theory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-x64")]
    [InlineData("osx-arm64")]
    public void A_package_holds_the_game_its_native_library_assets_licences_and_icon(string rid)
    {
        var package = _packages.Of(rid);
        var target = package.Target;
        Assert.Equal($"WordParty-{GameVersion.Full}-{rid}{target.ArchiveExtension}", Path.GetFileName(package.Archive));
        var list = List(package);
        var top = $"WordParty-{GameVersion.Full}-{rid}";
        // An empty GameFolder means that the game lies directly in the top folder; otherwise it is
        // nested, and the paths below have to follow.
        var game = target.GameFolder.Length == 0 ? top : $"{top}/{target.GameFolder}";
        // With a single top folder, unpacking does not scatter files over the player's current
        // folder.
        Assert.All(list.Modes.Keys, name => Assert.True(name == top || name.StartsWith(top + "/", StringComparison.Ordinal), name));

        var must = new List<string>
        {
            $"{game}/{target.ExecutableName}", $"{game}/appsettings.json",
            $"{game}/assets/fonts/Vazirmatn-Regular.ttf", $"{game}/assets/fonts/Vazirmatn-Bold.ttf", $"{game}/assets/newwords.db",
            $"{game}/assets/icon/wordparty-32.png", $"{game}/assets/icon/wordparty-256.png",
            $"{top}/LICENSE.txt", $"{top}/licenses/Vazirmatn-OFL.txt", $"{top}/licenses/raylib-zlib.txt",
            $"{top}/licenses/Raylib-cs-zlib.txt", $"{top}/licenses/dotnet-LICENSE.txt", $"{top}/licenses/THIRD-PARTY-NOTICES.txt",
        };
        must.AddRange(target.NativeLibraries.Select(l => $"{game}/{l}"));
        must.AddRange(target.Os switch
        {
            TargetOs.Linux => [$"{top}/wordparty.desktop", $"{top}/wordparty.png", $"{top}/install-desktop-entry.sh"],
            TargetOs.Windows => [$"{game}/assets/icon/wordparty.ico"],
            _ => [$"{top}/WordParty.app/Contents/Info.plist", $"{top}/WordParty.app/Contents/Resources/wordparty.icns"],
        });
        // Collecting the missing names first lets one failure report them all, next to what the
        // archive does hold.
        var missing = must.Where(m => !list.Modes.ContainsKey(m)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing) + "\nhas: " + string.Join(", ", list.Modes.Keys));
        // Nothing of a developer's build: no debug files, no managed libraries beside the single-file executable.
        Assert.DoesNotContain(list.Modes.Keys, n => n.EndsWith(".pdb", StringComparison.Ordinal) || n.EndsWith(".dll", StringComparison.Ordinal) && !target.NativeLibraries.Contains(n.Split('/')[^1]));

        var exe = list.Read($"{game}/{target.ExecutableName}");
        var lib = list.Read($"{game}/{target.NativeLibraries[0]}");
        switch (target.Os)
        {
            case TargetOs.Windows:
                Assert.Equal((0x8664, 2), PortableExecutable(exe)); // x64, a windowed program (no console window)
                Assert.Equal(0x8664, PortableExecutable(lib).Machine);
                // The executable carries the icon (Explorer and the taskbar show it).
                Assert.True(exe.AsSpan().IndexOf(File.ReadAllBytes(Path.Combine(GameVersionTests.Repository(), "assets", "icon", "wordparty-256.png"))) >= 0);
                break;
            case TargetOs.MacOS:
                // Apple silicon runs no unsigned code: there the executable and the libraries carry a signature.
                var arm = rid == "osx-arm64";
                var cpu = arm ? 0x0100000C : 0x01000007;
                // The executable must carry a signature for both CPUs, while the library's is
                // checked for arm64 alone.
                Assert.Equal((cpu, true), MachO(exe));
                Assert.Equal(cpu, MachO(lib).Cpu);
                if (arm) Assert.True(MachO(lib).Signed);
                var plist = System.Text.Encoding.UTF8.GetString(list.Read($"{top}/WordParty.app/Contents/Info.plist"));
                // This compares the exact text, line break and two-space indent included, so a
                // change of layout in the plist fails here even if its meaning stays the same.
                Assert.Contains("<key>CFBundleExecutable</key>\n  <string>WordParty</string>", plist);
                Assert.Contains($"<key>CFBundleShortVersionString</key>\n  <string>{GameVersion.Full}</string>", plist);
                Assert.Contains("<string>wordparty.icns</string>", plist);
                Assert.Equal("icns"u8.ToArray(), list.Read($"{top}/WordParty.app/Contents/Resources/wordparty.icns")[..4]);
                break;
            default:
                Assert.Equal([0x7F, (byte)'E', (byte)'L', (byte)'F'], exe[..4]);
                var desktop = System.Text.Encoding.UTF8.GetString(list.Read($"{top}/wordparty.desktop"));
                Assert.Contains("Name[fa]=پارتی کلمات", desktop);
                Assert.Contains("Icon=wordparty", desktop);
                // The line break at the end makes the whole value match, not just its beginning.
                Assert.Contains($"StartupWMClass={WordParty.Desktop.DesktopHost.Title}\n", desktop);
                break;
        }
        if (target.Os != TargetOs.Windows)
        {
            // Unpacked by tar, unzip or the macOS Archive Utility, the game and its libraries are executable.
            foreach (var x in target.NativeLibraries.Append(target.ExecutableName))
                Assert.True(list.Modes[$"{game}/{x}"].HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), x);
            // A plain data file must not be executable, which shows that the modes are set file by
            // file and not for the whole archive.
            Assert.False(list.Modes[$"{game}/appsettings.json"].HasFlag(UnixFileMode.UserExecute));
        }
    }

    /// <summary>
    /// Reads two fields of a Windows executable. The number at 0x3C is the offset of the PE
    /// signature; the machine follows its 4 bytes. The optional header starts at 24 (4 for the
    /// signature and 20 for the file header) and holds the subsystem at 68.
    /// </summary>
    private static (int Machine, int Subsystem) PortableExecutable(byte[] file)
    {
        Assert.Equal("MZ"u8.ToArray(), file[..2]);
        var pe = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3C));
        Assert.Equal("PE\0\0"u8.ToArray(), file[pe..(pe + 4)]);
        return (BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 4)), BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 24 + 68)));
    }

    /// <summary>The CPU of a 64-bit Mach-O file, and whether it is code-signed (Apple silicon runs nothing unsigned).</summary>
    private static (int Cpu, bool Signed) MachO(byte[] file)
    {
        // This is the little-endian magic of a file for one CPU; a universal binary starts
        // differently and fails here.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(file));
        var cpu = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4));
        var commands = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16));
        var signed = false;
        // The load commands follow the 32-byte header. Each starts with its type and its full
        // size, so adding the size leads to the next one. The flag says that a signature command
        // is present; the signature itself is not verified.
        for (int i = 0, at = 32; i < commands; i++)
        {
            signed |= BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at)) == 0x1D; // LC_CODE_SIGNATURE
            at += BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4));
        }
        return (cpu, signed);
    }

    [SkippableFact]
    public void The_linux_package_unpacked_starts_without_dotnet_shows_the_menu_and_writes_nothing_beside_itself()
    {
        var display = _x.Require();
        var package = _packages.Of("linux-x64");
        var unpacked = Path.Combine(_temp, "unpacked");
        Directory.CreateDirectory(unpacked);
        // The system's tar also restores the file modes, without which the game could not be
        // started below.
        Run("tar", ["-xzf", package.Archive, "-C", unpacked]);
        var top = Path.Combine(unpacked, Path.GetFileName(package.Archive)[..^".tar.gz".Length]);
        var before = Snapshot(top);

        var home = Path.Combine(_temp, "home");
        Directory.CreateDirectory(home);
        var shot = Path.Combine(_temp, "menu.png");
        // Started from its own folder, as a file manager does, with nothing of .NET around it.
        var psi = new ProcessStartInfo(Path.Combine(top, "WordParty")) { UseShellExecute = false, WorkingDirectory = top, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--screenshot", shot, "--after", "5", "--size", "540x960" }) psi.ArgumentList.Add(a);
        // ProcessStartInfo begins with a copy of the test's own variables. Clearing must come
        // before the assignments, and it keeps settings such as DOTNET_ROOT from reaching the
        // game.
        psi.Environment.Clear();
        // A folder that holds dotnet is dropped whole, together with the other programs in it.
        var path = string.Join(':', (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Where(d => d.Length > 0 && !File.Exists(Path.Combine(d, "dotnet"))));
        Assert.DoesNotContain(path.Split(':'), d => d.Length > 0 && File.Exists(Path.Combine(d, "dotnet")));
        psi.Environment["PATH"] = path;
        // The data folder checked at the end lies under this HOME, so the run leaves the real
        // user's files alone.
        psi.Environment["HOME"] = home;
        psi.Environment["DISPLAY"] = display;
        psi.Environment["WORDPARTY_OnlineCheckUrl"] = "";
        psi.Environment["WORDPARTY_ConfigServer"] = "";
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs. If they were read after the wait, a full
        // pipe could block the game and the wait would time out.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // The title has to be read before the wait, since the window is gone once the game has
        // quit.
        var title = WindowTitle(display, p);
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            Assert.Fail("The packaged game did not quit after its screenshot.");
        }
        var log = output.Result + err.Result;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{log}");
        Assert.Contains("Scene switch: SplashScene -> MainScene", log);
        if (title is not null) Assert.Equal(WordParty.Desktop.DesktopHost.Title, title);

        var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(shot));
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<int>();
            // Every fourth pixel both ways gives 135 × 240 = 32,400 samples, plenty to tell a
            // drawn menu from an empty frame.
            for (var y = 0; y < 960; y += 4)
                for (var x = 0; x < 540; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(colours.Count > 40, $"only {colours.Count} colours: a blank frame\n{log}");
        }
        finally { Raylib.UnloadImage(image); }

        // The files went where the README says, and the package folder is as it was unpacked.
        var data = Path.Combine(home, ".local", "share", "WordParty");
        foreach (var f in new[] { "newwords.db", "settings.json", "wordparty.log" }) Assert.True(File.Exists(Path.Combine(data, f)), f + "\n" + log);
        // Equal snapshots mean that no entry was added, removed, resized or given a new write
        // time.
        Assert.Equal(before, Snapshot(top));
    }

    /// <summary>
    /// Describes a folder as text, one line per entry with path, size and write time; folders get
    /// -1 as their size. Sorting is needed because the file system promises no order. A folder's
    /// write time changes when something is created or deleted in it, so even a file that was
    /// removed again can leave a trace.
    /// </summary>
    private static string Snapshot(string folder) => string.Join('\n', Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetRelativePath(folder, f)} {(File.Exists(f) ? new FileInfo(f).Length : -1)} {File.GetLastWriteTimeUtc(f):O}"));

    /// <summary>The running game's window title, read with xdotool where it is installed (CI installs it); else null.</summary>
    private static string? WindowTitle(string display, Process game)
    {
        if (!File.Exists("/usr/bin/xdotool")) return null;
        // The window takes a while to appear, so the search is repeated up to 80 times with 50 ms
        // between tries. It stops early when the game ends, and the caller then skips the title
        // check.
        for (var i = 0; i < 80 && !game.HasExited; i++)
        {
            var psi = new ProcessStartInfo("/usr/bin/xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "WordParty", "getwindowname" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var x = Process.Start(psi)!;
            var text = x.StandardOutput.ReadToEnd().Trim();
            x.WaitForExit();
            // The search can match several windows and print a line for each; the first is taken.
            if (x.ExitCode == 0 && text.Length > 0) return text.Split('\n')[0];
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>
    /// Runs a helper program and fails the test with its error output if the exit code is not 0.
    /// The error stream is read to its end before the wait, so a long message cannot fill the pipe
    /// and stall the program.
    /// </summary>
    private static void Run(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{exe} failed: {err}");
    }
}
