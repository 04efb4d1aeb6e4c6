using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace WordParty.Release;

/// <summary>What to build and where.</summary>
/// <param name="RepositoryRoot">The folder holding WordParty.slnx.</param>
/// <param name="OutputDirectory">Where the archives are written.</param>
/// <param name="Compilation">How the game's code is compiled; ReadyToRun starts faster (measured, see the README).</param>
/// <param name="WorkDirectory">The publish and staging folder; a temporary one, removed afterwards, when null.</param>
public sealed record ReleaseOptions(
    string RepositoryRoot,
    string OutputDirectory,
    IReadOnlyList<Target> Targets,
    Compilation Compilation = Compilation.ReadyToRun,
    string? WorkDirectory = null,
    Action<string>? Log = null);

/// <summary>How the executable's code is compiled.</summary>
public enum Compilation
{
    /// <summary>Intermediate code, compiled by the JIT as it runs.</summary>
    Jit,
    /// <summary>Precompiled native code beside the intermediate code, which the JIT can still replace with better code.</summary>
    ReadyToRun,
    /// <summary>One native executable, no JIT (builds only for the platform it is built on).</summary>
    NativeAot,
}

/// <summary>A built package and its archive.</summary>
public sealed record Package(Target Target, string Version, string Archive);

/// <summary>Builds the self-contained packages: publish, lay out, pack.</summary>
public static partial class ReleaseBuilder
{
    public const string DesktopProject = "src/WordParty.Desktop/WordParty.Desktop.csproj";
    public const string GameProject = "src/WordParty/WordParty.csproj";

    /// <summary>The folder holding WordParty.slnx at or above <paramref name="start"/>; null when there is none.</summary>
    public static string? FindRepository(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "WordParty.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>The game's version, from the <c>Version</c> property of its project file (the one place it is written).</summary>
    public static string ReadVersion(string repositoryRoot)
    {
        var project = Path.Combine(repositoryRoot, GameProject);
        var version = XDocument.Load(project).Descendants("Version").Select(v => v.Value.Trim()).FirstOrDefault();
        if (version is null || !VersionPattern().IsMatch(version))
            throw new InvalidDataException($"{project} has no Version of the form MAJOR.MINOR.PATCH (found '{version}').");
        return version;
    }

    [GeneratedRegex(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$")]
    private static partial Regex VersionPattern();

    /// <summary>Builds every target's package (side by side, each in its own build folder) and returns them in order.</summary>
    public static IReadOnlyList<Package> Build(ReleaseOptions options)
    {
        var log = options.Log ?? Console.WriteLine;
        var version = ReadVersion(options.RepositoryRoot);
        var ownWork = options.WorkDirectory is null;
        var work = options.WorkDirectory ?? Path.Combine(Path.GetTempPath(), "wordparty-release-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(work);
        Directory.CreateDirectory(options.OutputDirectory);
        Exception? failed = null;
        try
        {
            var tasks = options.Targets.Select(t => Task.Run(() =>
            {
                var clock = Stopwatch.StartNew();
                var published = Publish(t, options.RepositoryRoot, Path.Combine(work, t.Rid), version, options.Compilation);
                var top = Stage(t, published, Path.Combine(work, t.Rid, "stage"), options.RepositoryRoot, version);
                var archive = Path.Combine(options.OutputDirectory, t.PackageName(version) + t.ArchiveExtension);
                Archives.Pack(top, archive, name => ModeOf(t, name));
                log($"{Path.GetFileName(archive)}: {new FileInfo(archive).Length / 1024.0 / 1024.0:F1} MiB in {clock.Elapsed.TotalSeconds:F0} s");
                return new Package(t, version, archive);
            })).ToArray();
            Task.WaitAll(tasks);
            return tasks.Select(t => t.Result).ToList();
        }
        catch (AggregateException e)
        {
            failed = e;
            throw new InvalidOperationException($"The packages could not be built (logs in {work}):\n"
                + string.Join("\n", e.InnerExceptions.Select(x => x.Message)), e);
        }
        catch (Exception e)
        {
            failed = e;
            throw;
        }
        finally
        {
            // A failed build keeps its folder: the publish logs are there.
            if (ownWork && failed is null) TryDelete(work);
        }
    }

    /// <summary>
    /// Publishes the desktop host self-contained and single-file for <paramref name="target"/> into a build folder of its
    /// own (so builds side by side, or beside a developer's build, never share intermediate files). Returns the
    /// publish folder.
    /// </summary>
    public static string Publish(Target target, string repositoryRoot, string buildFolder, string version, Compilation compilation)
    {
        var output = Path.Combine(buildFolder, "publish");
        var args = new List<string>
        {
            "publish", Path.Combine(repositoryRoot, DesktopProject),
            "-c", "Release", "-r", target.Rid, "--self-contained", "true",
            "--artifacts-path", Path.Combine(buildFolder, "artifacts"), "-o", output,
            // The executable's file version is the game's.
            $"-p:Version={version}",
            "-p:DebugType=none", "-p:GenerateDocumentationFile=false",
            "-p:UseSharedCompilation=false", "-nodeReuse:false", "-nologo",
        };
        args.AddRange(compilation switch
        {
            Compilation.NativeAot => ["-p:PublishAot=true"],
            Compilation.ReadyToRun => ["-p:PublishSingleFile=true", "-p:PublishReadyToRun=true"],
            _ => ["-p:PublishSingleFile=true", "-p:PublishReadyToRun=false"],
        });
        Run("dotnet", args, repositoryRoot, Path.Combine(buildFolder, "publish.log"));
        return output;
    }

    /// <summary>
    /// Lays the package out in <paramref name="stageFolder"/> and returns its top folder: the executable under the
    /// player's name, its native libraries, appsettings.json and assets/, the licences, and the platform's own pieces
    /// (the desktop entry and icon on Linux, the application bundle on macOS).
    /// </summary>
    public static string Stage(Target target, string publishFolder, string stageFolder, string repositoryRoot, string version)
    {
        if (Directory.Exists(stageFolder)) Directory.Delete(stageFolder, true);
        var top = Path.Combine(stageFolder, target.PackageName(version));
        var game = Path.Combine(top, target.GameFolder);
        Directory.CreateDirectory(game);
        var files = Path.Combine(repositoryRoot, "tools", "Release", "files");

        foreach (var source in Directory.EnumerateFiles(publishFolder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(publishFolder, source);
            if (!Ships(target, rel)) continue;
            var name = rel == target.PublishedExecutable ? target.ExecutableName : rel;
            var dest = Path.Combine(game, name);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(source, dest);
        }
        foreach (var lib in target.NativeLibraries.Append(target.ExecutableName))
            if (!File.Exists(Path.Combine(game, lib)))
                throw new FileNotFoundException($"The {target.Rid} publish has no {lib}; it has "
                    + string.Join(", ", Directory.EnumerateFileSystemEntries(publishFolder).Select(Path.GetFileName)), Path.Combine(publishFolder, lib));

        File.Copy(Path.Combine(repositoryRoot, "LICENSE"), Path.Combine(top, "LICENSE.txt"));
        var licences = Path.Combine(top, "licenses");
        Directory.CreateDirectory(licences);
        foreach (var text in Directory.EnumerateFiles(Path.Combine(repositoryRoot, "tools", "Release", "licenses")))
            File.Copy(text, Path.Combine(licences, Path.GetFileName(text)));
        File.Copy(Path.Combine(repositoryRoot, "assets", "fonts", "OFL.txt"), Path.Combine(licences, "Vazirmatn-OFL.txt"));
        var runtime = RuntimePackFolder(Path.Combine(Path.GetDirectoryName(publishFolder)!, "artifacts"), target.Rid);
        File.Copy(Path.Combine(runtime, "LICENSE.TXT"), Path.Combine(licences, "dotnet-LICENSE.txt"));
        File.Copy(Path.Combine(runtime, "THIRD-PARTY-NOTICES.TXT"), Path.Combine(licences, "dotnet-THIRD-PARTY-NOTICES.txt"));

        var icons = Path.Combine(repositoryRoot, "assets", "icon");
        switch (target.Os)
        {
            case TargetOs.Linux:
                File.Copy(Path.Combine(files, "wordparty.desktop"), Path.Combine(top, "wordparty.desktop"));
                File.Copy(Path.Combine(files, "install-desktop-entry.sh"), Path.Combine(top, "install-desktop-entry.sh"));
                File.Copy(Path.Combine(icons, "wordparty-256.png"), Path.Combine(top, "wordparty.png"));
                break;
            case TargetOs.MacOS:
                var contents = Path.Combine(top, "WordParty.app", "Contents");
                Directory.CreateDirectory(Path.Combine(contents, "Resources"));
                File.Copy(Path.Combine(icons, "wordparty.icns"), Path.Combine(contents, "Resources", "wordparty.icns"));
                var plist = File.ReadAllText(Path.Combine(files, "Info.plist"))
                    .Replace("{VERSION}", version, StringComparison.Ordinal)
                    .Replace("{IDENTIFIER}", BundleIdentifier(Path.Combine(game, "appsettings.json")), StringComparison.Ordinal);
                File.WriteAllText(Path.Combine(contents, "Info.plist"), plist);
                break;
        }
        return top;
    }

    /// <summary>Whether a file of the publish goes into the package (debug files and the other platforms' icons stay out).</summary>
    private static bool Ships(Target target, string relative)
    {
        var ext = Path.GetExtension(relative);
        if (ext is ".pdb" or ".dbg" or ".xml" or ".dwarf") return false;
        if (ext == ".ico") return target.Os == TargetOs.Windows;
        if (ext == ".icns") return false; // the bundle keeps it in Contents/Resources
        return true;
    }

    /// <summary>The Unix mode a packed file gets: executable for the game, its libraries and scripts.</summary>
    public static UnixFileMode ModeOf(Target target, string archiveName)
    {
        var name = archiveName.Split('/')[^1];
        var executable = name == target.ExecutableName || target.NativeLibraries.Contains(name) || name.EndsWith(".sh", StringComparison.Ordinal);
        return executable ? Archives.ExecutableMode : Archives.FileMode;
    }

    /// <summary>The bundle's identifier: the game's application identifier from its settings.</summary>
    private static string BundleIdentifier(string appSettings)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(appSettings));
        return doc.RootElement.TryGetProperty("ApplicationPackageId", out var id) && id.GetString() is { Length: > 0 } s ? s : "WordParty";
    }

    /// <summary>The .NET runtime pack the publish bundled (its licence and notices ship with the package).</summary>
    private static string RuntimePackFolder(string artifacts, string rid)
    {
        var assets = Path.Combine(artifacts, "obj", "WordParty.Desktop", "project.assets.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(assets));
        var root = doc.RootElement;
        var packages = root.GetProperty("packageFolders").EnumerateObject().Select(p => p.Name).ToList();
        var wanted = "Microsoft.NETCore.App.Runtime." + rid;
        foreach (var framework in root.GetProperty("project").GetProperty("frameworks").EnumerateObject())
        {
            if (!framework.Value.TryGetProperty("downloadDependencies", out var downloads)) continue;
            foreach (var d in downloads.EnumerateArray())
            {
                if (!string.Equals(d.GetProperty("name").GetString(), wanted, StringComparison.OrdinalIgnoreCase)) continue;
                var version = d.GetProperty("version").GetString()!.Trim('[', ']', ' ').Split(',')[0].Trim();
                foreach (var folder in packages)
                {
                    var pack = Path.Combine(folder, wanted.ToLowerInvariant(), version);
                    if (File.Exists(Path.Combine(pack, "LICENSE.TXT"))) return pack;
                }
            }
        }
        throw new FileNotFoundException($"The runtime pack {wanted} was not found through {assets}.");
    }

    /// <summary>Runs a build command with its output in <paramref name="logFile"/>; a failure names the log and shows its end.</summary>
    internal static void Run(string exe, IEnumerable<string> args, string workingDirectory, string logFile)
    {
        var psi = new ProcessStartInfo(exe) { WorkingDirectory = workingDirectory, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A build started from inside another one (the tests run under dotnet test) must not inherit its MSBuild settings.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(key);
        psi.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        Directory.CreateDirectory(Path.GetDirectoryName(logFile)!);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var text = output.Result + errors.Result;
        File.WriteAllText(logFile, text);
        if (p.ExitCode != 0)
        {
            var tail = string.Join('\n', text.Split('\n').Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)).TakeLast(10));
            throw new InvalidOperationException($"{exe} {string.Join(' ', args.Take(2))} failed with exit code {p.ExitCode}; see {logFile}\n{tail}");
        }
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
