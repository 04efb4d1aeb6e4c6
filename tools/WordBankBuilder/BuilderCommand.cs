/*
 * Turns command-line arguments into one build of the word database and reports the outcome as an
 * exit code. Run settles the two paths first, then loads the sources, checks them and writes the
 * database, in that order, so a malformed or failing source stops the run before the output file
 * is touched. The short overload supplies the game's draw rules, the longer one takes them from
 * its caller. Results and help go to the output writer, faults to the error writer.
 */
namespace WordParty.WordBank;

/// <summary>The command line of the word bank builder.</summary>
public static class BuilderCommand
{
    public const string SolutionFile = "WordParty.slnx";
    public const string DatabaseFile = "newwords.db";

    public const string Usage =
        "usage: dotnet run --project tools/WordBankBuilder [-- [--root <repo>] [--out <file>]]\n" +
        "Reads content/bank/cat-NN.txt, content/categories.txt, content/rules.txt, content/spelling.txt and\n" +
        "content/homographs.txt, checks them and writes assets/newwords.db.";

    /// <summary>
    /// Runs the builder with the game's draw rules; returns 0 when the file was written, 1 for a malformed source or one
    /// that fails a check, 2 for bad usage or an I/O failure.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, DrawRules.Game);

    /// <summary>The builder with other draw rules: small fixtures cannot fill the game's pools.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, DrawRules rules)
    {
        string? root = null;
        string? outPath = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard demands a following value, so a trailing --root falls to the default
                // case and ends the run with code 2. The value is taken even if it looks like an
                // option, and a repeated option replaces the earlier value.
                case "--root" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    outPath = args[++i];
                    break;
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    error.WriteLine($"unknown argument \"{args[i]}\"");
                    error.WriteLine(Usage);
                    return 2;
            }
        }

        // The program's own folder is searched only when the current folder leads nowhere; a given
        // --root is used without looking for the solution file.
        root ??= FindRepoRoot(Directory.GetCurrentDirectory()) ?? FindRepoRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            error.WriteLine($"cannot find the repository: no {SolutionFile} in this folder or above it; pass --root");
            return 2;
        }

        var content = Path.Combine(root, "content");
        // Only this default lies under root; a relative --out is resolved against the current
        // directory.
        outPath ??= Path.Combine(root, "assets", DatabaseFile);
        try
        {
            var sources = WordBankSources.Load(content);
            WordBankChecks.Ensure(sources, rules);
            WordBankDatabase.Build(sources, outPath);
            output.WriteLine($"{Path.GetFullPath(outPath)}: {sources.Words.Count} words in {sources.CategoriesWithBankFile.Count()} categories, " +
                $"{sources.Categories.Count} category names, {sources.Rules.Count} rules");
            return 0;
        }
        catch (WordBankFormatException e)
        {
            error.WriteLine($"error: {e.Message}");
            error.WriteLine("nothing was written");
            return 1;
        }
        catch (WordBankCheckException e)
        {
            foreach (var problem in e.Problems)
                error.WriteLine($"error: {problem}");
            error.WriteLine($"{e.Problems.Count} problem(s); nothing was written");
            return 1;
        }
        catch (IOException e)
        {
            error.WriteLine($"error: {e.Message}");
            return 2;
        }
        catch (UnauthorizedAccessException e)
        {
            error.WriteLine($"error: {e.Message}");
            return 2;
        }
    }

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds the solution file, or null.</summary>
    public static string? FindRepoRoot(string start)
    {
        // Parent is null at the file system's root, which ends the walk. From /repo/tools/x it
        // tries /repo/tools/x, /repo/tools, then /repo.
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
                return dir.FullName;
        }
        return null;
    }
}
