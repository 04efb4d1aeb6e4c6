/*
 * Reads the command line and runs either the start-up comparison or the package build, both
 * against the repository found above the current directory. Bad usage or a missing repository
 * returns 2, and a build failure of an expected kind returns 1 with its message on the error
 * stream. The comparison supplies its own exit code.
 */
using WordParty.Release;

// The release command: self-contained packages of the game for players, and the start-up comparison behind its build
// choice. See the README's "Release" section.
const string Usage =
    "Usage: dotnet run --project tools/Release -- [--rid RID]... [--out DIR] [--no-ready-to-run]\n" +
    "       dotnet run --project tools/Release -- startup [--runs N]\n" +
    "  --rid RID            build only this platform (linux-x64, win-x64, osx-x64, osx-arm64); default all four\n" +
    "  --out DIR            where the packages go (default: dist/ in the repository)\n" +
    "  --no-ready-to-run    leave the game's code to the JIT compiler (slower start)\n" +
    "  startup              build the linux-x64 candidates and time their start-up side by side (needs an X display)\n" +
    "  --runs N             start-up runs of each candidate (default 7)";

var repo = ReleaseBuilder.FindRepository(Environment.CurrentDirectory);
if (repo is null)
{
    Console.Error.WriteLine("Run the release command inside the repository.");
    return 2;
}
try
{
    if (args.Length > 0 && args[0] == "startup")
    {
        var runs = 7;
        for (var i = 1; i < args.Length; i++)
        {
            // The increment inside the condition steps onto the number, so "--runs 5" uses up two
            // arguments. A missing, unreadable or out-of-range count (1 to 100) falls through to
            // the usage text.
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out runs) && runs is > 0 and <= 100) continue;
            Console.Error.WriteLine(Usage);
            return 2;
        }
        return StartupComparison.Run(repo, runs, Console.WriteLine);
    }

    var rids = new List<string>();
    var outDir = Path.Combine(repo, "dist");
    var compilation = Compilation.ReadyToRun;
    for (var i = 0; i < args.Length; i++)
    {
        switch (args[i])
        {
            // With no value after it, the guard fails and the option ends in the default case as
            // unknown.
            case "--rid" when i + 1 < args.Length:
                rids.Add(args[++i]);
                break;
            case "--out" when i + 1 < args.Length:
                outDir = Path.GetFullPath(args[++i]);
                break;
            case "--no-ready-to-run":
                compilation = Compilation.Jit;
                break;
            case "-h" or "--help":
                Console.WriteLine(Usage);
                return 0;
            default:
                Console.Error.WriteLine($"Unknown option '{args[i]}'.\n{Usage}");
                return 2;
        }
    }
    // Repeated platforms are merged because each target builds in a folder named after its rid,
    // which two equal ones would share.
    var targets = rids.Count == 0 ? Target.All : rids.Distinct().Select(Target.Of).ToList();
    var packages = ReleaseBuilder.Build(new ReleaseOptions(repo, outDir, targets, compilation));
    foreach (var p in packages) Console.WriteLine(p.Archive);
    return 0;
}
catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or InvalidDataException)
{
    // Build wraps the failures of its parallel targets in one InvalidOperationException, so they
    // arrive here as a single message. Exception types outside this filter still end the program
    // unhandled.
    Console.Error.WriteLine(e.Message);
    return 1;
}
