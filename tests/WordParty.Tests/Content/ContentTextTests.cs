using System.Globalization;
using WordParty.WordBank;

namespace WordParty.Tests.Content;

/// <summary>How every text of the word bank is written: the characters it may use, its blanks, its repeats.</summary>
public class ContentTextTests
{
    private const char Zwnj = '\u200C';

    /// <summary>
    /// The Persian alphabet with hamza forms and ۀ, the blank, ZWNJ and the Persian comma. Arabic ي and ك,
    /// harakat, digits, Latin letters and any other punctuation are left out on purpose.
    /// </summary>
    public const string PersianLetters = "ءآأؤئابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهیۀ";

    private static readonly HashSet<char> ItemChars = [.. PersianLetters, ' ', Zwnj, '،'];

    // Rules also state numbers, in Persian digits, and may join clauses.
    private static readonly HashSet<char> RuleChars = [.. ItemChars, .. "۰۱۲۳۴۵۶۷۸۹", '؛', ':'];

    /// <summary>Light verbs that turn a word into an action: «عطسه کردن» is the battle word «عطسه» again.</summary>
    private static readonly string[] LightVerbs =
        ["کردن", "زدن", "شدن", "درآوردن", "گفتن", "دادن", "گرفتن", "کشیدن", "خوردن", "رفتن", "انداختن", "آمدن", "آوردن", "کوبیدن", "بازی کردن"];

    [Fact]
    public void Items_use_only_persian_letters_and_clean_blanks()
    {
        ContentRepo.NoneOf(ContentRepo.Sources.Words.SelectMany(w => Problems(w.Text, ItemChars).Select(p => $"{ContentRepo.Where(w)}: {p}")),
            "malformed items");
    }

    [Fact]
    public void Category_names_and_rules_use_only_persian_letters_and_clean_blanks()
    {
        var names = ContentRepo.Sources.Categories.SelectMany(c => Problems(c.Name, ItemChars).Select(p => $"content/categories.txt:{c.Line} «{c.Name}»: {p}"));
        var rules = ContentRepo.Sources.Rules.SelectMany(r => Problems(r.Text, RuleChars).Select(p => $"content/rules.txt:{r.Line} «{r.Text}»: {p}"));
        ContentRepo.NoneOf(names.Concat(rules), "malformed names or rules");
    }

    [Fact]
    public void Battle_words_repeat_no_word_of_another_pool()
    {
        // A battle round draws from categories 2, 6, 10 and 22 at once: «عطسه» there beside «عطسه کردن» is one
        // word twice. Words of the other pools would come back as well, in another mode.
        var others = ContentRepo.Sources.Words
            .Where(w => w.Category != 22)
            .SelectMany(w => WordOf(w.Text).Select(k => (Key: k, Row: w)))
            .ToLookup(x => x.Key, x => x.Row);
        var repeats = ContentRepo.Rows(22)
            .SelectMany(b => WordOf(b.Text).SelectMany(k => others[k]).Distinct().Select(o => $"{ContentRepo.Where(b)} = {ContentRepo.Where(o)}"));
        ContentRepo.NoneOf(repeats, "battle words that another pool holds");
    }

    [Theory]
    [InlineData("عطسه کردن", "عطسه")]
    [InlineData("صدای عطسه", "عطسه")]
    [InlineData("قایم‌باشک بازی کردن", "قایمباشک")]
    [InlineData("کلاغ پر", "کلاغپر")]
    public void A_word_is_the_same_word_with_a_light_verb_or_as_a_sound(string text, string word)
    {
        Assert.Contains(word, WordOf(text));
    }

    /// <summary>The word a text names, with and without the light verb after it or the «صدای» before it.</summary>
    private static IEnumerable<string> WordOf(string text)
    {
        yield return SameWordKey(text);
        if (text.StartsWith("صدای ", StringComparison.Ordinal))
            yield return SameWordKey(text["صدای ".Length..]);
        foreach (var verb in LightVerbs.Where(v => text.EndsWith(" " + v, StringComparison.Ordinal)))
            yield return SameWordKey(text[..^(verb.Length + 1)]);
    }

    [Fact]
    public void Bank_files_are_grouped_by_difficulty_and_headed_by_their_category_name()
    {
        var problems = new List<string>();
        var names = ContentRepo.Sources.Categories.ToDictionary(c => c.Id, c => c.Name);
        foreach (var file in ContentRepo.Sources.Words.GroupBy(w => w.Category))
        {
            var path = ContentRepo.BankFile(file.Key);
            var header = File.ReadLines(path).First();
            var expected = $"# {file.Key:D2} {names.GetValueOrDefault(file.Key, "?")}";
            if (header != expected)
                problems.Add($"{file.First().File}:1: header «{header}», expected «{expected}»");
            var previous = "1";
            foreach (var row in file)
            {
                if (string.CompareOrdinal(row.Point, previous) < 0)
                    problems.Add($"{ContentRepo.Where(row)}: difficulty {row.Point} after {previous}");
                previous = row.Point;
            }
        }
        ContentRepo.NoneOf(problems, "bank files out of shape");
    }

    [Fact]
    public void Every_category_is_named_and_every_mode_has_a_few_short_rules()
    {
        Assert.Equal(Enumerable.Range(1, 22), ContentRepo.Sources.Categories.Select(c => c.Id));

        foreach (var type in new[] { "0", "1", "2", "3", "4", "5" })
        {
            var rules = ContentRepo.Sources.Rules.Where(r => r.Type == type).ToList();
            Assert.True(rules.Count is >= 3 and <= 8, $"rule type {type}: {rules.Count} rules, 3 to 8 wanted");
        }
        // The board wraps rules at 42 characters; more than three lines stops being a short rule.
        ContentRepo.NoneOf(
            ContentRepo.Sources.Rules.Where(r => ContentRepo.Length(r.Text) > 3 * 42).Select(r => $"content/rules.txt:{r.Line} ({ContentRepo.Length(r.Text)} characters)"),
            "rules longer than three board lines");
    }

    [Fact]
    public void Every_mode_has_one_rule_that_says_what_counts_as_a_fault()
    {
        // The board shows the rules of type 0 with those of the mode; one of them, and one only, says what a fault is.
        foreach (var mode in new[] { "1", "2", "3", "4", "5" })
        {
            var faults = ContentRepo.Sources.Rules.Where(r => r.Type is "0" || r.Type == mode).Where(r => r.Text.StartsWith("خطاست اگر ", StringComparison.Ordinal)).ToList();
            Assert.True(faults.Count == 1, $"mode {mode}: {faults.Count} rules say what counts as a fault, one wanted");
        }
    }

    [Theory]
    [InlineData("گربه", true)]
    [InlineData("کتاب‌خانه", true)]
    [InlineData("از تو حرکت، از ما برکت", true)]
    [InlineData("كتاب", false)]        // Arabic kaf
    [InlineData("ماهي", false)]        // Arabic yeh
    [InlineData("گربه ", false)]
    [InlineData("دو  کلمه", false)]
    [InlineData("گربه.", false)]
    [InlineData("گربه،", false)]
    [InlineData("کتاب\u200C خانه", false)]
    [InlineData("کتاب\u200C\u200Cخانه", false)]
    [InlineData("مُرغ", false)]        // a haraka
    [InlineData("TV", false)]
    [InlineData("۳تا", false)]
    public void The_checks_themselves_tell_good_text_from_bad(string text, bool good)
    {
        Assert.Equal(good, Problems(text, ItemChars).Count == 0);
    }

    private static string SameWordKey(string text) => WordBankChecks.SameWordKey(text);

    internal static List<string> Problems(string text, HashSet<char> allowed)
    {
        var problems = new List<string>();
        if (text.Length == 0)
            return ["empty"];
        if (char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1]) || text[0] == Zwnj || text[^1] == Zwnj)
            problems.Add("blank at an end");
        if (text.Contains("  ", StringComparison.Ordinal))
            problems.Add("double space");
        if (text.Contains("\u200C\u200C", StringComparison.Ordinal) || text.Contains(" \u200C", StringComparison.Ordinal) || text.Contains("\u200C ", StringComparison.Ordinal))
            problems.Add("ZWNJ doubled or next to a blank");
        if (text.Contains('ي') || text.Contains('ك'))
            problems.Add("Arabic ي or ك; Persian writes ی and ک");
        var stray = text.Where(c => !allowed.Contains(c) && c is not ('ي' or 'ك')).Distinct().ToList();
        if (stray.Count > 0)
            problems.Add("characters outside the allowed set: " + string.Join(" ", stray.Select(c => $"U+{(int)c:X4}")));
        if (text[^1] is '،' or '؛' or ':')
            problems.Add("punctuation at the end");
        if (text.Contains('،') && !text.Contains("، ", StringComparison.Ordinal))
            problems.Add("a comma not followed by a blank");
        return problems;
    }
}
