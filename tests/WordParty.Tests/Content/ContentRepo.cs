using System.Text;
using WordParty.WordBank;

namespace WordParty.Tests.Content;

/// <summary>The word bank's sources in this checkout, read once for all content tests.</summary>
internal static class ContentRepo
{
    private static readonly Lazy<WordBankSources> LazySources = new(() => WordBankSources.Load(ContentDir));

    public static string Root { get; } = BuilderCommand.FindRepoRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException($"no {BuilderCommand.SolutionFile} above {AppContext.BaseDirectory}");

    public static string ContentDir => Path.Combine(Root, "content");

    public static string CommittedDatabase => Path.Combine(Root, "assets", BuilderCommand.DatabaseFile);

    public static WordBankSources Sources => LazySources.Value;

    public static string BankFile(int category) => Path.Combine(ContentDir, "bank", $"cat-{category:D2}.txt");

    public static IReadOnlyList<WordRow> Rows(int category) => Sources.Words.Where(w => w.Category == category).ToList();

    /// <summary>Length as SQLite's LENGTH counts it: code points, blanks and ZWNJ included.</summary>
    public static int Length(string text) => WordBankChecks.Length(text);

    public static string Where(WordRow row) => $"{row.File}:{row.Line} «{row.Text}»";

    /// <summary>Fails with every offending row listed, so one run shows the whole list to fix.</summary>
    public static void NoneOf(IEnumerable<string> problems, string what)
    {
        var list = problems.ToList();
        if (list.Count > 0)
            Assert.Fail($"{what} ({list.Count}):\n" + string.Join("\n", list));
    }
}

/// <summary>A throw-away copy of a repo layout with its own content folder, for the builder's own tests.</summary>
internal sealed class TempRepo : IDisposable
{
    public TempRepo()
    {
        Root = Path.Combine(Path.GetTempPath(), "wordbank-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "content", "bank"));
        File.WriteAllText(Path.Combine(Root, BuilderCommand.SolutionFile), "<Solution />\n");
        Write("content/categories.txt", "1\tحیوانات\n2\tاشیا\n13\tضرب‌المثل‌ها\n");
        Write("content/rules.txt", "0\tقانون همه حالت‌ها\n4\tقانون حالت جنگی\n");
        Write("content/spelling.txt", "# right, wrong\n");
        Write("content/homographs.txt", "# text, category, sense, category, sense\n");
    }

    public string Root { get; }

    public string Content => Path.Combine(Root, "content");

    public string Database => Path.Combine(Root, "assets", BuilderCommand.DatabaseFile);

    public void Write(string relative, string text) => WriteBytes(relative, new UTF8Encoding(false).GetBytes(text));

    public void WriteBytes(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless; never fail a test over clean-up.
        }
    }
}
