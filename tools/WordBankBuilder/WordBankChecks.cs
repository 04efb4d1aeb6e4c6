using System.Globalization;
using System.Text;

namespace WordParty.WordBank;

/// <summary>A fault in what the sources say, at its place in them.</summary>
/// <param name="File">Source file, relative to the repository (content/...).</param>
/// <param name="Line">1-based line, or 0 when the fault concerns a whole file.</param>
public sealed record WordBankProblem(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}

/// <summary>The sources are well formed but break a rule of the bank; every fault found is listed.</summary>
public sealed class WordBankCheckException(IReadOnlyList<WordBankProblem> problems)
    : Exception($"{problems.Count} problem(s) in the word bank, the first: {problems[0]}")
{
    public IReadOnlyList<WordBankProblem> Problems { get; } = problems;
}

/// <summary>A length condition as a draw's SQL writes it: LENGTH(content)&lt;N and/or LENGTH(content)&gt;N, in characters.</summary>
public sealed record LengthRule(int? ShorterThan = null, int? LongerThan = null)
{
    public static readonly LengthRule Any = new();

    public bool Admits(int length) => (ShorterThan is not { } s || length < s) && (LongerThan is not { } l || length > l);

    public override string ToString() => (ShorterThan, LongerThan) switch
    {
        (null, null) => "any length",
        ({ } s, null) => $"shorter than {s} characters",
        (null, { } l) => $"longer than {l} characters",
        ({ } s, { } l) => $"longer than {l} and shorter than {s} characters",
    };
}

/// <summary>A pool that a draw of the game takes from, and how many items it must hold at least.</summary>
/// <param name="Point">The difficulty, or null for every difficulty.</param>
public sealed record PoolRule(string Name, IReadOnlyList<int> Categories, string? Point, LengthRule Length, int Minimum);

/// <summary>A length every item of a category must keep, because a draw would otherwise skip it or show it where it makes no sense.</summary>
public sealed record ItemRule(int Category, LengthRule Length, string Reason);

/// <summary>The pools and item lengths that the game's draws rely on.</summary>
public sealed record DrawRules(IReadOnlyList<PoolRule> Pools, IReadOnlyList<ItemRule> Items)
{
    public static readonly int[] OrdinaryCategories = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 15, 16, 17, 18, 19];

    /// <summary>
    /// The rules of the game's draws. Sizes are set so that a group playing every week goes a long while before a pool
    /// runs dry: a dry pool empties the no-repeat list of every pool at once.
    /// </summary>
    public static DrawRules Game { get; } = new(GamePools(), GameItems());

    /// <summary>No pools and no item lengths: for checking only what the texts say.</summary>
    public static DrawRules None { get; } = new([], []);

    private static List<PoolRule> GamePools()
    {
        var pools = new List<PoolRule>();
        string[] points = ["1", "2", "3"];
        // The category screen offers categories 1 to 12 and 14 to 20 (the sounds too), each at three difficulties.
        foreach (var c in OrdinaryCategories.Append(20))
        {
            foreach (var p in points)
                pools.Add(new($"category {c}, difficulty {p}", [c], p, LengthRule.Any, 100));
        }
        foreach (var p in points)
            pools.Add(new($"proverbs, difficulty {p}", [13], p, LengthRule.Any, 100));
        pools.Add(new("long proverbs of the golden choice", [13], null, new(LongerThan: 25), 100));
        pools.Add(new("five-second stems asked with a letter", [21], "1", LengthRule.Any, 140));
        pools.Add(new("five-second stems asked without a letter", [21], "2", LengthRule.Any, 100));
        pools.Add(new("battle words", [22], null, new(ShorterThan: 10), 150));
        // The battle draw picks one of categories 2, 6, 10 and 22 first, so each of them is a pool of its own.
        foreach (var c in new[] { 2, 6, 10 })
            pools.Add(new($"battle words from category {c}", [c], null, new(ShorterThan: 10), 100));
        // The golden pair ignores the no-repeat list; it only needs enough variety.
        foreach (var c in new[] { 1, 2, 9, 10 })
            pools.Add(new($"golden pair words from category {c}", [c], null, new(ShorterThan: 8), 40));
        pools.Add(new("long items of the golden choice", [.. Enumerable.Range(1, 22)], null, new(LongerThan: 22), 60));
        return pools;
    }

    private static List<ItemRule> GameItems() =>
    [
        new(22, new(ShorterThan: 10), "the battle draw takes only items shorter than 10 characters, so a longer battle word is never shown"),
        new(21, new(ShorterThan: 23), "the golden choice draws items longer than 22 characters from every category, and a question stem is no word to act out"),
    ];
}

/// <summary>
/// What the builder checks before it writes anything: every text in Persian letters, one spelling for each word,
/// no item twice in the bank (except the listed homographs), every item within its draw's length and every pool
/// at its minimum. Each fault is reported with its file and line.
/// </summary>
public static class WordBankChecks
{
    /// <summary>Arabic letters that look like Persian ones but are other characters, with the Persian letter meant.</summary>
    public static readonly IReadOnlyDictionary<char, char> ArabicLetters = new Dictionary<char, char>
    {
        ['\u064A'] = 'ی', // ي Arabic yeh
        ['\u0643'] = 'ک', // ك Arabic kaf
        ['\u0649'] = 'ی', // ى alef maksura
        ['\u0629'] = 'ه', // ة teh marbuta
    };

    private const string BankFolder = "content/bank";
    private const string HomographsPath = "content/" + WordBankSources.HomographsFile;
    private const string SpellingPath = "content/" + WordBankSources.SpellingFile;

    /// <summary>Every fault of <paramref name="sources"/> under <paramref name="rules"/>, ordered by file and line; empty when all is well.</summary>
    public static IReadOnlyList<WordBankProblem> Run(WordBankSources sources, DrawRules rules)
    {
        var problems = new List<WordBankProblem>();
        var texts = Texts(sources).ToList();
        problems.AddRange(texts.SelectMany(t => ArabicLetterProblems(t.File, t.Line, t.Text)));
        problems.AddRange(SpellingProblems(sources, texts));
        problems.AddRange(RepeatProblems(sources));
        problems.AddRange(ItemLengthProblems(sources, rules.Items));
        problems.AddRange(PoolProblems(sources, rules.Pools));
        return problems
            .OrderBy(p => p.File, StringComparer.Ordinal)
            .ThenBy(p => p.Line)
            .ToList();
    }

    /// <summary>Throws <see cref="WordBankCheckException"/> listing every fault, if there is one.</summary>
    public static void Ensure(WordBankSources sources, DrawRules rules)
    {
        var problems = Run(sources, rules);
        if (problems.Count > 0)
            throw new WordBankCheckException(problems);
    }

    /// <summary>Length as SQLite's LENGTH counts it for text: code points, blanks and ZWNJ included.</summary>
    public static int Length(string text) => text.EnumerateRunes().Count();

    /// <summary>
    /// The text a player hears: blanks and ZWNJ left out, so «کتاب‌خانه», «کتابخانه» and «کتاب خانه» are one word.
    /// </summary>
    public static string SameWordKey(string text) => text.Replace(" ", "", StringComparison.Ordinal).Replace("\u200C", "", StringComparison.Ordinal);

    private static IEnumerable<(string File, int Line, string Text)> Texts(WordBankSources sources)
    {
        foreach (var w in sources.Words)
            yield return (w.File, w.Line, w.Text);
        foreach (var c in sources.Categories)
            yield return ("content/" + WordBankSources.CategoriesFile, c.Line, c.Name);
        foreach (var r in sources.Rules)
            yield return ("content/" + WordBankSources.RulesFile, r.Line, r.Text);
    }

    private static IEnumerable<WordBankProblem> ArabicLetterProblems(string file, int line, string text)
    {
        foreach (var c in text.Distinct())
        {
            if (ArabicLetters.TryGetValue(c, out var persian))
                yield return new(file, line, $"«{text}» holds the Arabic letter {c} (U+{(int)c:X4}); Persian writes {persian}");
        }
    }

    private static IEnumerable<WordBankProblem> SpellingProblems(WordBankSources sources, List<(string File, int Line, string Text)> texts)
    {
        foreach (var s in sources.Spellings)
        {
            foreach (var c in s.Right.Concat(s.Wrong).Distinct().Where(ArabicLetters.ContainsKey))
                yield return new(SpellingPath, s.Line, $"the table holds the Arabic letter {c} (U+{(int)c:X4})");
            // A table whose right spelling holds another entry's wrong one could never be satisfied.
            foreach (var other in sources.Spellings.Where(o => o != s && ContainsWord(s.Right, o.Wrong)))
                yield return new(SpellingPath, s.Line, $"the right spelling «{s.Right}» holds «{other.Wrong}», which line {other.Line} calls wrong");
        }
        foreach (var (file, line, text) in texts)
        {
            foreach (var s in sources.Spellings.Where(s => ContainsWord(text, s.Wrong)))
                yield return new(file, line, $"«{text}» writes «{s.Wrong}»; this bank writes «{s.Right}» ({SpellingPath}:{s.Line})");
        }
    }

    /// <summary>Whether <paramref name="word"/> stands in <paramref name="text"/> as whole words, not as part of a longer word.</summary>
    public static bool ContainsWord(string text, string word)
    {
        for (var at = text.IndexOf(word, StringComparison.Ordinal); at >= 0; at = text.IndexOf(word, at + 1, StringComparison.Ordinal))
        {
            var end = at + word.Length;
            if ((at == 0 || !char.IsLetter(text[at - 1])) && (end == text.Length || !char.IsLetter(text[end])))
                return true;
        }
        return false;
    }

    private static IEnumerable<WordBankProblem> RepeatProblems(WordBankSources sources)
    {
        var homographs = sources.Homographs.ToDictionary(h => SameWordKey(h.Text), StringComparer.Ordinal);
        var groups = sources.Words.GroupBy(w => SameWordKey(w.Text), StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);

        foreach (var (key, rows) in groups)
        {
            if (rows.Count < 2)
                continue;
            homographs.TryGetValue(key, out var h);
            if (h is not null && IsHomographPair(rows, h))
                continue;
            var first = rows[0];
            var allowed = h is null ? "" : $"; {HomographsPath}:{h.Line} allows it once in category {h.FirstCategory} and once in category {h.SecondCategory}";
            foreach (var again in rows.Skip(1))
            {
                yield return new(again.File, again.Line,
                    $"«{again.Text}» repeats «{first.Text}» of {first.File}:{first.Line}; an item stands once in the bank{allowed}");
            }
        }

        foreach (var h in sources.Homographs)
        {
            var rows = groups.GetValueOrDefault(SameWordKey(h.Text)) ?? [];
            if (!IsHomographPair(rows, h) && rows.Count < 2)
            {
                yield return new(HomographsPath, h.Line,
                    $"«{h.Text}» is not in both category {h.FirstCategory} and category {h.SecondCategory}; drop the entry or the word");
            }
        }
    }

    private static bool IsHomographPair(List<WordRow> rows, HomographRow h)
        => rows.Count == 2 && rows.Any(r => r.Category == h.FirstCategory) && rows.Any(r => r.Category == h.SecondCategory);

    private static IEnumerable<WordBankProblem> ItemLengthProblems(WordBankSources sources, IReadOnlyList<ItemRule> rules)
    {
        foreach (var rule in rules)
        {
            foreach (var w in sources.Words.Where(w => w.Category == rule.Category && !rule.Length.Admits(Length(w.Text))))
                yield return new(w.File, w.Line, $"«{w.Text}» has {Length(w.Text)} characters; items of category {rule.Category} must be {rule.Length}: {rule.Reason}");
        }
    }

    private static IEnumerable<WordBankProblem> PoolProblems(WordBankSources sources, IReadOnlyList<PoolRule> pools)
    {
        foreach (var pool in pools)
        {
            bool InPool(WordRow w) => pool.Categories.Contains(w.Category) && (pool.Point is null || w.Point == pool.Point);
            var rows = sources.Words.Where(InPool).ToList();
            var count = rows.Count(w => pool.Length.Admits(Length(w.Text)));
            if (count >= pool.Minimum)
                continue;

            // Point at the end of the pool's rows, where more would go; at the file itself when it has none.
            var file = rows.Count > 0 ? rows[^1].File : $"{BankFolder}/cat-{pool.Categories[0].ToString("D2", CultureInfo.InvariantCulture)}.txt";
            var line = rows.Count > 0 ? rows[^1].Line : 0;
            var what = new StringBuilder($"the pool «{pool.Name}» holds {count} items");
            if (pool.Length != LengthRule.Any)
                what.Append($" {pool.Length}");
            what.Append($"; the game needs at least {pool.Minimum}");
            yield return new(file, line, what.ToString());
        }
    }
}
