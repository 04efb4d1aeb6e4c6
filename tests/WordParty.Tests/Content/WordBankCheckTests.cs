/*
 * Feeds small sources to WordBankChecks.Run and compares the problems with the expected places and
 * messages. These sources parse without error; their faults lie in content, such as Arabic
 * letters, wrong spellings, repeats, lengths or pools too small. Check writes the files to a
 * TempRepo, loads them and returns the problems without building a database. The last two tests go
 * through BuilderCommand.Run instead, to see how faults are printed and which draw rules apply
 * when none are passed.
 */
using WordParty.WordBank;

namespace WordParty.Tests.Content;

/// <summary>
/// The builder's checks on small sources that each hold one fault: every fault is found, at its file and line,
/// and sources without one pass.
/// </summary>
public class WordBankCheckTests
{
    /// <summary>
    /// These paths serve three ends: the file to write, the key into Headers, and the start of the
    /// expected «file:line».
    /// </summary>
    private const string Animals = "content/bank/cat-01.txt";
    private const string Foods = "content/bank/cat-03.txt";
    private const string Home = "content/bank/cat-18.txt";
    private const string Battle = "content/bank/cat-22.txt";
    private const string Stems = "content/bank/cat-21.txt";
    private const string Proverbs = "content/bank/cat-13.txt";
    private const string Spelling = "content/spelling.txt";
    private const string Homographs = "content/homographs.txt";

    private static readonly Dictionary<string, string> Headers = new()
    {
        [Animals] = "# 01 حیوانات\n",
        [Foods] = "# 03 خوراکی‌ها\n",
        [Home] = "# 18 خانه\n",
        [Battle] = "# 22 کلمات جنگی\n",
        [Stems] = "# 21 سؤالات پنج ثانیه‌ای\n",
        [Proverbs] = "# 13 ضرب‌المثل‌ها\n",
        ["content/bank/cat-02.txt"] = "# 02 اشیا\n",
        ["content/bank/cat-17.txt"] = "# 17 مدرسه\n",
    };

    /// <summary>A case: the files it writes (bank files get their header line first) and the faults expected, as «file:line» and a part of the message.</summary>
    public sealed record Case(string Name, (string File, string Text)[] Files, (string Where, string Says)[] Expected, bool GameItemRules = false)
    {
        /// <summary>
        /// Gives the test runner the short name to show for a case, in place of the record's full
        /// member list.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases() =>
    [
        new("Arabic yeh in an item", [(Animals, "1\t1\tماهي\n")], [($"{Animals}:2", "Arabic letter ي (U+064A)")]),
        new("Arabic kaf in a rule", [("content/rules.txt", "0\tقانون كلی\n")], [("content/rules.txt:1", "Arabic letter ك")]),
        new("alef maksura in a category name", [("content/categories.txt", "1\tحیوانى\n")], [("content/categories.txt:1", "Arabic letter ى")]),
        new("teh marbuta in an item", [(Home, "18\t1\tپنجره\n18\t2\tمدرسة\n")], [($"{Home}:3", "Arabic letter ة")]),

        new("a wrong spelling in an item", [(Spelling, "سؤال\tسوال\n"), (Animals, "1\t1\tگربه\n1\t2\tسوال گربه\n")],
            [($"{Animals}:3", "writes «سوال»; this bank writes «سؤال» (content/spelling.txt:1)")]),
        new("a wrong spelling before a ZWNJ", [(Spelling, "سؤال\tسوال\n"), (Animals, "1\t1\tسوال‌ها\n")], [($"{Animals}:2", "«سوال»")]),
        new("a wrong spelling in a rule", [(Spelling, "# table\nقلقلک\tغلغلک\n"), ("content/rules.txt", "0\tبی غلغلک\n")],
            [("content/rules.txt:1", "(content/spelling.txt:2)")]),
        new("a wrong spelling of two words", [(Spelling, "کلاغ‌پر\tکلاغ پر\n"), (Animals, "1\t1\tکلاغ پر\n")], [($"{Animals}:2", "«کلاغ پر»")]),
        new("a wrong spelling only inside a longer word is no fault", [(Spelling, "سؤال\tسوال\n"), (Animals, "1\t1\tسوالات\n")], []),
        new("a table that contradicts itself", [(Spelling, "قلقلک\tغلغلک\nغلغلک دادن\tقلقلک دادن\n")],
            [($"{Spelling}:2", "holds «غلغلک», which line 1 calls wrong")]),

        new("a repeat across categories", [(Animals, "1\t1\tشیر\n"), (Foods, "3\t2\tنان\n3\t2\tشیر\n")],
            [($"{Foods}:3", "«شیر» repeats «شیر» of content/bank/cat-01.txt:2")]),
        new("a repeat that differs in blanks and ZWNJ", [("content/bank/cat-02.txt", "2\t1\tکتاب‌خانه\n"), ("content/bank/cat-17.txt", "17\t1\tکتاب خانه\n")],
            [("content/bank/cat-17.txt:2", "repeats «کتاب‌خانه»")]),
        new("a repeat within a category", [(Animals, "1\t1\tگربه\n1\t3\tگربه\n")], [($"{Animals}:3", "repeats «گربه» of content/bank/cat-01.txt:2")]),
        new("a listed homograph in its two categories", [(Homographs, "شیر\t1\tجانور\t3\tنوشیدنی\n"), (Animals, "1\t1\tشیر\n"), (Foods, "3\t1\tشیر\n")], []),
        new("a listed homograph a third time",
            [(Homographs, "شیر\t1\tجانور\t3\tنوشیدنی\n"), (Animals, "1\t1\tشیر\n"), (Foods, "3\t1\tشیر\n"), (Home, "18\t1\tشیر\n")],
            [($"{Foods}:2", "content/homographs.txt:1 allows it once in category 1 and once in category 3"), ($"{Home}:2", "repeats «شیر»")]),
        new("a listed homograph in another category", [(Homographs, "شیر\t1\tجانور\t3\tنوشیدنی\n"), (Animals, "1\t1\tشیر\n"), (Home, "18\t1\tشیر\n")],
            [($"{Home}:2", "repeats «شیر»")]),
        new("a listed homograph that is not repeated", [(Homographs, "# list\nشیر\t1\tجانور\t3\tنوشیدنی\n"), (Animals, "1\t1\tشیر\n")],
            [($"{Homographs}:2", "not in both category 1 and category 3")]),

        new("a battle word too long for the battle draw", [(Battle, "22\t1\tخواب‌آلود\n22\t1\tخواب‌آلودگی\n")],
            [($"{Battle}:3", "has 11 characters; items of category 22 must be shorter than 10 characters")], GameItemRules: true),
        new("a five-second stem long enough for the golden choice", [(Stems, "21\t1\tمیوه\n21\t2\tچیز داخل یخچال مادربزرگ\n")],
            [($"{Stems}:3", "has 23 characters; items of category 21 must be shorter than 23 characters")], GameItemRules: true),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_fault_is_found_at_its_file_and_line(Case c)
    {
        // Emptying Pools keeps the game's length rules for single items but drops the pool
        // minimums, which a source of two rows could not meet.
        var rules = c.GameItemRules ? DrawRules.Game with { Pools = [] } : DrawRules.None;
        var problems = Check(c.Files, rules);

        // Comparing the whole list of places catches a missing, extra or misplaced problem. It
        // also proves that both lists are equally long, which the Zip below needs, as it stops
        // silently at the shorter one.
        Assert.Equal(c.Expected.Select(e => e.Where), problems.Select(p => $"{p.File}:{p.Line}"));
        foreach (var (expected, problem) in c.Expected.Zip(problems))
            Assert.Contains(expected.Says, problem.Message);
    }

    [Fact]
    public void A_pool_under_its_minimum_points_at_its_last_row_or_at_the_missing_file()
    {
        // Of the four pools only «hard proverbs» is full, needing 1 and having 1. «Short battle
        // words» needs 2 but gets only «قهر» with 3 characters, as «خداحافظی» has 8.
        var rules = new DrawRules(
        [
            new("easy proverbs", [13], "1", LengthRule.Any, 3),
            new("hard proverbs", [13], "3", LengthRule.Any, 1),
            new("short battle words", [22], null, new(ShorterThan: 5), 2),
            new("sports", [5], null, LengthRule.Any, 1),
        ], []);
        var problems = Check(
        [
            (Proverbs, "13\t1\tیک دست صدا ندارد\n13\t1\tدوری و دوستی\n13\t3\tاین نیز بگذرد\n"),
            (Battle, "22\t1\tقهر\n22\t2\tخداحافظی\n"),
        ], rules);

        Assert.Equal(
            [
                "content/bank/cat-05.txt: the pool «sports» holds 0 items; the game needs at least 1",
                "content/bank/cat-13.txt:3: the pool «easy proverbs» holds 2 items; the game needs at least 3",
                "content/bank/cat-22.txt:3: the pool «short battle words» holds 1 items shorter than 5 characters; the game needs at least 2",
            ],
            problems.Select(p => p.ToString()));
    }

    [Fact]
    public void Command_lists_every_fault_and_writes_nothing()
    {
        using var repo = new TempRepo();
        repo.Write(Animals, Headers[Animals] + "1\t1\tماهي\n1\t1\tگربه\n1\t2\tگربه\n");
        var error = new StringWriter();

        var code = BuilderCommand.Run(["--root", repo.Root], TextWriter.Null, error, DrawRules.None);

        Assert.Equal(1, code);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("error: content/bank/cat-01.txt:2: ", lines[0]);
        Assert.StartsWith("error: content/bank/cat-01.txt:4: ", lines[1]);
        // The summary comes after the faults, and its number must match the two lines above it.
        Assert.Equal("2 problem(s); nothing was written", lines[^1]);
        Assert.False(File.Exists(repo.Database));
    }

    [Fact]
    public void Game_rules_refuse_the_fixture_sources_that_the_rules_for_fixtures_accept()
    {
        // The command checks with the game's own pools unless told otherwise: a tiny bank never passes it.
        using var repo = new TempRepo();
        repo.Write(Proverbs, Headers[Proverbs] + "13\t1\tدوری و دوستی\n");
        var error = new StringWriter();

        // No rules are passed here, so the game's own apply. The run below passes DrawRules.None
        // for the same folder and succeeds, which shows that the pool sizes alone caused the
        // refusal.
        Assert.Equal(1, BuilderCommand.Run(["--root", repo.Root], TextWriter.Null, error));
        Assert.Contains("content/bank/cat-13.txt:2: the pool «proverbs, difficulty 1» holds 1 items; the game needs at least 100", error.ToString());
        Assert.Equal(0, BuilderCommand.Run(["--root", repo.Root], TextWriter.Null, TextWriter.Null, DrawRules.None));
    }

    /// <summary>
    /// Problems are returned as a list, but a malformed line would throw from Load before any check
    /// ran. The folder is deleted on return, so the result must be used without going back to the
    /// files.
    /// </summary>
    private static IReadOnlyList<WordBankProblem> Check((string File, string Text)[] files, DrawRules rules)
    {
        using var repo = new TempRepo();
        foreach (var (file, text) in files)
            repo.Write(file, Headers.GetValueOrDefault(file, "") + text);
        return WordBankChecks.Run(WordBankSources.Load(repo.Content), rules);
    }
}
