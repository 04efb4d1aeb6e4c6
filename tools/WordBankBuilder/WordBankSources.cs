using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace WordParty.WordBank;

/// <summary>One row of the word bank as written in <c>content/bank/cat-NN.txt</c>.</summary>
/// <param name="Category">Category ID, the NN of the file.</param>
/// <param name="Point">Difficulty text "1" to "3" (for the five-second stems "1" with a letter, "2" without).</param>
/// <param name="Text">The word, phrase, proverb or question stem.</param>
/// <param name="File">Source file, relative to the content folder.</param>
/// <param name="Line">1-based line in that file.</param>
public sealed record WordRow(int Category, string Point, string Text, string File, int Line);

/// <summary>A category's display name from <c>content/categories.txt</c>.</summary>
public sealed record CategoryRow(int Id, string Name, int Line);

/// <summary>A rule text from <c>content/rules.txt</c>; type "0" holds for every mode, "1" to "5" for one mode.</summary>
public sealed record RuleRow(string Type, string Text, int Line);

/// <summary>A line of <c>content/spelling.txt</c>: the one spelling the bank uses for a word, and a spelling it never uses.</summary>
public sealed record SpellingRow(string Right, string Wrong, int Line);

/// <summary>
/// A line of <c>content/homographs.txt</c>: a text that may stand in two categories because it names two different
/// things there, with the sense it has in each.
/// </summary>
public sealed record HomographRow(string Text, int FirstCategory, string FirstSense, int SecondCategory, string SecondSense, int Line);

/// <summary>
/// The reviewable text sources of the shipped word bank, read and checked for format: this class refuses lines
/// that cannot be turned into rows faithfully. What the rows say (repeats, spellings, pool sizes) is checked
/// afterwards by <see cref="WordBankChecks"/>.
/// </summary>
public sealed partial class WordBankSources
{
    public const int FirstCategory = 1;
    public const int LastCategory = 22;

    /// <summary>The five-second stems: "1" is asked with a letter, "2" without; there is no "3".</summary>
    public const int FiveSecondCategory = 21;

    public const string BankFolder = "bank";
    public const string CategoriesFile = "categories.txt";
    public const string RulesFile = "rules.txt";
    public const string SpellingFile = "spelling.txt";
    public const string HomographsFile = "homographs.txt";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private WordBankSources(IReadOnlyList<WordRow> words, IReadOnlyList<CategoryRow> categories, IReadOnlyList<RuleRow> rules,
        IReadOnlyList<SpellingRow> spellings, IReadOnlyList<HomographRow> homographs)
    {
        Words = words;
        Categories = categories;
        Rules = rules;
        Spellings = spellings;
        Homographs = homographs;
    }

    /// <summary>Every word row, by category ID and then in file order: the order in which IDs are given.</summary>
    public IReadOnlyList<WordRow> Words { get; }

    /// <summary>Category names, by ID.</summary>
    public IReadOnlyList<CategoryRow> Categories { get; }

    /// <summary>Rules in file order.</summary>
    public IReadOnlyList<RuleRow> Rules { get; }

    /// <summary>The spelling table, in file order. It is not written into the database.</summary>
    public IReadOnlyList<SpellingRow> Spellings { get; }

    /// <summary>The texts allowed in two categories, in file order. Not written into the database.</summary>
    public IReadOnlyList<HomographRow> Homographs { get; }

    /// <summary>The category IDs that have a bank file.</summary>
    public IEnumerable<int> CategoriesWithBankFile => Words.Select(w => w.Category).Distinct();

    /// <summary>
    /// Reads <paramref name="contentDir"/> (the repo's <c>content/</c> folder).
    /// Throws <see cref="WordBankFormatException"/> naming the file and line of the first malformed line.
    /// </summary>
    public static WordBankSources Load(string contentDir)
    {
        var bankDir = Path.Combine(contentDir, BankFolder);
        if (!Directory.Exists(bankDir))
            throw new WordBankFormatException(Path.Combine("content", BankFolder), 0, "the folder of the bank files is missing");

        var words = new List<WordRow>();
        foreach (var (category, path) in BankFiles(bankDir))
            words.AddRange(ReadBankFile(path, category));

        var categories = ReadCategories(Path.Combine(contentDir, CategoriesFile));
        var rules = ReadRules(Path.Combine(contentDir, RulesFile));
        var spellings = ReadSpellings(Path.Combine(contentDir, SpellingFile));
        var homographs = ReadHomographs(Path.Combine(contentDir, HomographsFile));
        return new WordBankSources(words, categories, rules, spellings, homographs);
    }

    private static IEnumerable<(int Category, string Path)> BankFiles(string bankDir)
    {
        var found = new SortedDictionary<int, string>();
        // Ordinal file-name order so that the listing never depends on the file system or the culture.
        foreach (var path in Directory.GetFiles(bankDir, "*.txt").OrderBy(p => p, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            var match = BankFileName().Match(name);
            if (!match.Success)
                throw new WordBankFormatException(Relative(path), 0, "unexpected file name; bank files are named cat-NN.txt with two digits");
            var category = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            if (category < FirstCategory || category > LastCategory)
                throw new WordBankFormatException(Relative(path), 0, $"category {category} is not one of {FirstCategory} to {LastCategory}");
            found.Add(category, path);
        }
        return found.Select(kv => (kv.Key, kv.Value));
    }

    private static IEnumerable<WordRow> ReadBankFile(string path, int category)
    {
        var file = Relative(path);
        var lines = ReadLines(path, file);
        var header = $"# {category:D2} ";
        if (lines.Length == 0 || !lines[0].StartsWith(header, StringComparison.Ordinal) || lines[0].Length == header.Length)
            throw new WordBankFormatException(file, 1, $"the first line must be the comment \"{header}<category name>\"");

        var rows = new List<WordRow>();
        foreach (var (fields, number) in Rows(lines, file, firstLine: 1, "category, difficulty, text"))
        {
            if (fields[0] != category.ToString(CultureInfo.InvariantCulture))
                throw new WordBankFormatException(file, number, $"category \"{fields[0]}\" does not match the file's category {category}");
            var allowed = category == FiveSecondCategory ? new[] { "1", "2" } : new[] { "1", "2", "3" };
            if (!allowed.Contains(fields[1], StringComparer.Ordinal))
                throw new WordBankFormatException(file, number, $"difficulty \"{fields[1]}\" is not one of {string.Join(", ", allowed)}");
            CheckText(fields[2], file, number);
            rows.Add(new WordRow(category, fields[1], fields[2], file, number));
        }
        return rows;
    }

    private static List<CategoryRow> ReadCategories(string path)
    {
        var file = Relative(path);
        var lines = ReadLines(path, file);
        var rows = new List<CategoryRow>();
        foreach (var (fields, number) in Rows(lines, file, firstLine: 0, "ID, name"))
        {
            if (!TryCategoryId(fields[0], out var id))
                throw new WordBankFormatException(file, number, $"category ID \"{fields[0]}\" is not a number from {FirstCategory} to {LastCategory}");
            if (rows.Any(r => r.Id == id))
                throw new WordBankFormatException(file, number, $"category {id} is named twice");
            CheckText(fields[1], file, number);
            rows.Add(new CategoryRow(id, fields[1], number));
        }
        rows.Sort((a, b) => a.Id.CompareTo(b.Id));
        return rows;
    }

    private static List<RuleRow> ReadRules(string path)
    {
        var file = Relative(path);
        var lines = ReadLines(path, file);
        var rows = new List<RuleRow>();
        foreach (var (fields, number) in Rows(lines, file, firstLine: 0, "type, text"))
        {
            if (fields[0] is not ("0" or "1" or "2" or "3" or "4" or "5"))
                throw new WordBankFormatException(file, number, $"rule type \"{fields[0]}\" is not one of 0 to 5");
            CheckText(fields[1], file, number);
            rows.Add(new RuleRow(fields[0], fields[1], number));
        }
        return rows;
    }

    private static List<SpellingRow> ReadSpellings(string path)
    {
        var file = Relative(path);
        var rows = new List<SpellingRow>();
        foreach (var (fields, number) in Rows(ReadLines(path, file), file, firstLine: 0, "right spelling, wrong spelling"))
        {
            CheckText(fields[0], file, number);
            CheckText(fields[1], file, number);
            if (fields[0] == fields[1])
                throw new WordBankFormatException(file, number, "the right and the wrong spelling are the same text");
            var earlier = rows.FirstOrDefault(r => r.Wrong == fields[1]);
            if (earlier is not null)
                throw new WordBankFormatException(file, number, $"«{fields[1]}» is listed already on line {earlier.Line}");
            rows.Add(new SpellingRow(fields[0], fields[1], number));
        }
        return rows;
    }

    private static List<HomographRow> ReadHomographs(string path)
    {
        var file = Relative(path);
        var rows = new List<HomographRow>();
        foreach (var (fields, number) in Rows(ReadLines(path, file), file, firstLine: 0, "text, category, sense, category, sense"))
        {
            CheckText(fields[0], file, number);
            if (!TryCategoryId(fields[1], out var first) || !TryCategoryId(fields[3], out var second))
                throw new WordBankFormatException(file, number, $"the categories must be numbers from {FirstCategory} to {LastCategory}");
            if (first == second)
                throw new WordBankFormatException(file, number, "a homograph stands in two different categories");
            CheckText(fields[2], file, number);
            CheckText(fields[4], file, number);
            if (fields[2] == fields[4])
                throw new WordBankFormatException(file, number, "the two senses must differ: a text with one sense belongs in one category");
            if (rows.Any(r => r.Text == fields[0]))
                throw new WordBankFormatException(file, number, $"«{fields[0]}» is listed twice");
            rows.Add(new HomographRow(fields[0], first, fields[2], second, fields[4], number));
        }
        return rows;
    }

    private static bool TryCategoryId(string text, out int id)
    {
        id = 0;
        // Plain decimal digits only: "07", "+7" or " 7" would be a different text in the cat_id column.
        if (text.Length == 0 || text[0] == '0' || !text.All(char.IsAsciiDigit))
            return false;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id >= FirstCategory && id <= LastCategory;
    }

    private static void CheckText(string text, string file, int line)
    {
        if (text.Length == 0)
            throw new WordBankFormatException(file, line, "the text is empty");
        if (IsEdgeBlank(text[0]) || IsEdgeBlank(text[^1]))
            throw new WordBankFormatException(file, line, "the text begins or ends with a blank");
        foreach (var c in text)
        {
            if (char.IsControl(c))
                throw new WordBankFormatException(file, line, $"the text holds the control character U+{(int)c:X4}");
        }
    }

    // ZWNJ and the direction marks are invisible: at the ends of a text they would only make two equal words differ.
    private static bool IsEdgeBlank(char c) => char.IsWhiteSpace(c) || c is '\u200C' or '\u200D' or '\u200E' or '\u200F' or '\uFEFF';

    /// <summary>
    /// The data lines of a source from <paramref name="firstLine"/> (0-based) on, split at TAB, with their 1-based line
    /// numbers; blank and comment lines are skipped, and a line with another number of fields than
    /// <paramref name="fieldNames"/> lists is refused.
    /// </summary>
    private static IEnumerable<(string[] Fields, int Number)> Rows(string[] lines, string file, int firstLine, string fieldNames)
    {
        var expected = fieldNames.Split(", ").Length;
        for (var i = firstLine; i < lines.Length; i++)
        {
            if (IsBlankOrComment(lines[i]))
                continue;
            var fields = lines[i].Split('\t');
            if (fields.Length != expected)
                throw new WordBankFormatException(file, i + 1, $"expected {expected} fields separated by TAB ({fieldNames}), found {fields.Length}");
            yield return (fields, i + 1);
        }
    }

    private static bool IsBlankOrComment(string line) => string.IsNullOrWhiteSpace(line) || line.StartsWith('#');

    private static string[] ReadLines(string path, string file)
    {
        if (!System.IO.File.Exists(path))
            throw new WordBankFormatException(file, 0, "the file is missing");
        string text;
        try
        {
            text = StrictUtf8.GetString(System.IO.File.ReadAllBytes(path));
        }
        catch (DecoderFallbackException)
        {
            throw new WordBankFormatException(file, 0, "the file is not valid UTF-8");
        }
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].EndsWith('\r'))
                lines[i] = lines[i][..^1];
        }
        // A final line feed does not open another line.
        return lines.Length > 0 && lines[^1].Length == 0 ? lines[..^1] : lines;
    }

    private static string Relative(string path)
    {
        // content/bank/cat-13.txt reads better in a message than an absolute path.
        var parts = Path.GetFullPath(path).Replace('\\', '/').Split('/');
        var at = Array.LastIndexOf(parts, "content");
        return at >= 0 ? string.Join('/', parts[at..]) : path;
    }

    [GeneratedRegex(@"^cat-(\d\d)\.txt$", RegexOptions.CultureInvariant)]
    private static partial Regex BankFileName();
}
