/*
 * Checks the category 21 stems inside the question frame they are asked in. The first test
 * rebuilds the questions a row can give, tests their shape, then passes the bare stem to
 * StemProblems, which the theory pins down with good and bad samples. Point decides the form: "1"
 * asks with a letter, any other value without one. Problems are collected as text and handed to
 * ContentRepo.NoneOf, so a new rule only has to add a message.
 */
namespace WordParty.Tests.Content;

/// <summary>The five-second questions are built from a stem; every stem has to read right in both forms.</summary>
public class FiveSecondStemTests
{
    // The letters the game picks from for a question asked with a letter.
    private const string Letters = "ضصثقفغعهخحجچشسیبلاتنمکگپظطزرذدئوژ";

    // Words that would turn a stem into a sentence or clash with the frame around it.
    private static readonly HashSet<string> SentenceWords =
    [
        "را", "حرف", "تا", "که", "است", "هست", "هستند", "نیست", "بود", "شود",
        "کنید", "بکنید", "بگویید", "بگید", "بگو", "ببرید", "بنویسید", "بیاورید", "بزنید", "ببینید",
    ];

    // The question around a stem is formal («را نام ببرید»); spoken forms inside it read wrong.
    private static readonly HashSet<string> SpokenWords = ["توی", "تو", "واسه", "یه", "چی", "رو", "اینا", "اونا"];

    [Fact]
    public void Five_second_questions_read_as_the_game_builds_them()
    {
        var problems = new List<string>();
        foreach (var row in ContentRepo.Rows(21))
        {
            var where = ContentRepo.Where(row);
            var questions = row.Point == "1"
                ? Letters.Select(letter => " 3تا " + row.Text + " با حرف " + letter + " را نام ببرید ").ToList()
                : [" 3تا " + row.Text + " را نام ببرید "];
            foreach (var q in questions)
            {
                // The frame puts a blank on both sides of the stem, so an empty stem, or one with
                // a blank at its edge, shows up here as two blanks in a row.
                if (!q.StartsWith(" 3تا ", StringComparison.Ordinal) || !q.EndsWith(" را نام ببرید ", StringComparison.Ordinal) || q.Contains("  ", StringComparison.Ordinal))
                    problems.Add($"{where}: «{q}» is not a well-formed question");
                // A stem that itself held « با حرف » would raise the count to 2 for point "1" and
                // to 1 for the others.
                if (CountOf(q, " با حرف ") != (row.Point == "1" ? 1 : 0))
                    problems.Add($"{where}: «{q}» has the letter part a wrong number of times");
            }
            problems.AddRange(StemProblems(row.Text).Select(p => $"{where}: {p}"));
        }
        ContentRepo.NoneOf(problems, "stems that do not read as questions");
    }

    [Fact]
    public void Both_kinds_of_stem_are_there_and_no_stem_is_asked_both_ways()
    {
        // A stem asked once with and once without a letter is a repeat a player notices.
        var rows = ContentRepo.Rows(21);
        var withLetter = rows.Where(r => r.Point == "1").Select(r => r.Text).ToHashSet();
        ContentRepo.NoneOf(rows.Where(r => r.Point == "2" && withLetter.Contains(r.Text)).Select(ContentRepo.Where), "stems of both kinds");
        // Without rows of both kinds the overlap check above would pass with nothing to compare.
        Assert.Contains(rows, r => r.Point == "1");
        Assert.Contains(rows, r => r.Point == "2");
    }

    [Theory]
    [InlineData("میوه", true)]
    [InlineData("اسم پسر", true)]
    [InlineData("چیز داخل یخچال", true)]
    [InlineData("چیز توی یخچال", false)]
    [InlineData("نام خانوادگی", true)]
    [InlineData("ورزش با توپ", true)]
    [InlineData("میوه‌ها", false)]
    [InlineData("میوه را بگویید", false)]
    [InlineData("چیزی که می‌پرد", false)]
    [InlineData("میوه‌ای نام ببرید", false)]
    [InlineData("میوه؟", false)]
    public void The_stem_check_tells_a_noun_phrase_from_a_sentence(string stem, bool good)
    {
        Assert.Equal(good, StemProblems(stem).Count == 0);
    }

    private static List<string> StemProblems(string stem)
    {
        var problems = new List<string>();
        // ZWNJ does not split words, so the prefix and suffix tests below still see it. The
        // else-if chain reports at most one problem per word.
        foreach (var word in stem.Split(' '))
        {
            if (SentenceWords.Contains(word))
                problems.Add($"«{word}» makes the stem a sentence");
            else if (SpokenWords.Contains(word))
                problems.Add($"«{word}» is spoken Persian; the question is formal");
            else if (word.StartsWith("می\u200C", StringComparison.Ordinal) || word.StartsWith("نمی\u200C", StringComparison.Ordinal))
                problems.Add($"«{word}» is a verb");
            else if (word.EndsWith("\u200Cها", StringComparison.Ordinal) || word.EndsWith("\u200Cهای", StringComparison.Ordinal))
                problems.Add($"«{word}» is plural; after 3تا Persian takes the singular");
        }
        if (!stem.All(c => ContentTextTests.PersianLetters.Contains(c) || c is ' ' or '\u200C'))
            problems.Add("a stem holds letters, blanks and ZWNJ only");
        return problems;
    }

    private static int CountOf(string text, string part)
    {
        var count = 0;
        // The search moves on by one character, not by the length of the part, so two matches that
        // share a blank both count. The part must not be empty.
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal))
            count++;
        return count;
    }
}
