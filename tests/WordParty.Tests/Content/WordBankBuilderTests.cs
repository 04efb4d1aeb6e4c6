/*
 * Runs the builder from source text to finished database inside throwaway TempRepo folders.
 * WordBankSources.Load parses the files and throws WordBankFormatException at a malformed one;
 * WordBankDatabase.Build writes the rows, and BuilderCommand.Run wraps both with exit codes and
 * messages. The tests cover refused input first, then the order of IDs, identical bytes for
 * identical sources, and the edition number. A TempRepo already holds categories and rules, so a
 * test writes only the files it is about.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using WordParty.WordBank;

namespace WordParty.Tests.Content;

/// <summary>The builder turns sources into rows faithfully, or refuses them and names the place of the fault.</summary>
public class WordBankBuilderTests
{
    private const string Proverbs = "# 13 ضرب‌المثل‌ها\n";

    [Theory]
    [InlineData("content/bank/cat-13.txt", Proverbs + "13\t1\tیک\n13\t1\n", 3, "expected 3 fields")]
    [InlineData("content/bank/cat-13.txt", Proverbs + "13\t1\tیک\tدو\n", 2, "expected 3 fields")]
    [InlineData("content/bank/cat-13.txt", Proverbs + "13 1 یک\n", 2, "expected 3 fields")]
    [InlineData("content/bank/cat-13.txt", Proverbs + "# a comment\n\n12\t1\tیک\n", 4, "does not match the file's category 13")]
    [InlineData("content/bank/cat-13.txt", Proverbs + "013\t1\tیک\n", 2, "does not match")]
    [InlineData("content/bank/cat-13.txt", Proverbs + "13\t4\tیک\n", 2, "difficulty \"4\"")]
    [InlineData("content/bank/cat-21.txt", "# 21 سوالات پنج ثانیه‌ای\n21\t3\tمیوه\n", 2, "difficulty \"3\"")]
    [InlineData("content/bank/cat-13.txt", Proverbs + "13\t1\t\n", 2, "empty")]
    [InlineData("content/bank/cat-13.txt", Proverbs + "13\t1\tیک \n", 2, "begins or ends with a blank")]
    [InlineData("content/bank/cat-13.txt", Proverbs + "13\t1\t\u200Cیک\n", 2, "begins or ends with a blank")]
    [InlineData("content/bank/cat-13.txt", "13\t1\tیک\n", 1, "first line")]
    [InlineData("content/bank/cat-13.txt", "# 12 ضرب‌المثل‌ها\n13\t1\tیک\n", 1, "first line")]
    [InlineData("content/bank/cat-1.txt", "# 01 حیوانات\n1\t1\tگربه\n", 0, "unexpected file name")]
    [InlineData("content/bank/cat-23.txt", "# 23 چیزی\n23\t1\tگربه\n", 0, "not one of 1 to 22")]
    [InlineData("content/categories.txt", "1\tحیوانات\n1\tاشیا\n", 2, "named twice")]
    [InlineData("content/categories.txt", "1\tحیوانات\n23\tاشیا\n", 2, "category ID \"23\"")]
    [InlineData("content/rules.txt", "0\tقانون\n6\tقانون دیگر\n", 2, "rule type \"6\"")]
    [InlineData("content/rules.txt", "0\tقانون\tاضافه\n", 1, "expected 2 fields")]
    [InlineData("content/spelling.txt", "سؤال\tسوال\tاضافه\n", 1, "expected 2 fields")]
    [InlineData("content/spelling.txt", "# right, wrong\nسوال\tسوال\n", 2, "the same text")]
    [InlineData("content/spelling.txt", "سؤال\tسوال\nپرسش\tسوال\n", 2, "listed already on line 1")]
    [InlineData("content/homographs.txt", "شیر\t1\tجانور\n", 1, "expected 5 fields")]
    [InlineData("content/homographs.txt", "شیر\t1\tجانور\t1\tنوشیدنی\n", 1, "two different categories")]
    [InlineData("content/homographs.txt", "شیر\t1\tجانور\t23\tنوشیدنی\n", 1, "numbers from 1 to 22")]
    [InlineData("content/homographs.txt", "شیر\t1\tجانور\t3\tجانور\n", 1, "senses must differ")]
    [InlineData("content/homographs.txt", "شیر\t1\tجانور\t3\tنوشیدنی\nشیر\t9\tگیاه\t18\tلوله\n", 2, "listed twice")]
    public void Malformed_line_is_refused_with_its_file_and_line(string file, string text, int line, string problem)
    {
        using var repo = new TempRepo();
        repo.Write(file, text);

        var e = Assert.Throws<WordBankFormatException>(() => WordBankSources.Load(repo.Content));

        Assert.Equal(file, e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
        // The line number is left out of the message when it is 0: «content/rules.txt:2: …»
        // against «content/bank/cat-23.txt: …».
        Assert.StartsWith(line > 0 ? $"{file}:{line}: " : $"{file}: ", e.Message);
    }

    [Fact]
    public void Invalid_utf8_and_missing_files_are_refused()
    {
        using var repo = new TempRepo();
        // 0xD9 opens a two-byte UTF-8 sequence, but the newline 0x0A cannot continue it, so the
        // file is not valid UTF-8.
        repo.WriteBytes("content/bank/cat-13.txt", [.. Encoding.UTF8.GetBytes(Proverbs + "13\t1\t"), 0xD9, 0x0A]);
        Assert.Contains("not valid UTF-8", Assert.Throws<WordBankFormatException>(() => WordBankSources.Load(repo.Content)).Message);

        // The broken bank file has to go first, or it could be the one reported instead of the
        // missing rules file.
        File.Delete(Path.Combine(repo.Content, "bank", "cat-13.txt"));
        File.Delete(Path.Combine(repo.Content, "rules.txt"));
        Assert.Equal("content/rules.txt", Assert.Throws<WordBankFormatException>(() => WordBankSources.Load(repo.Content)).File);
    }

    [Fact]
    public void Command_refuses_a_bad_source_with_exit_code_1_and_leaves_the_old_database_alone()
    {
        using var repo = new TempRepo();
        repo.Write("content/bank/cat-13.txt", Proverbs + "13\t1\tیک\n");
        // This good run creates the database that the failing run must leave untouched.
        // DrawRules.None is needed because a bank of one row cannot fill the game's pools.
        Assert.Equal(0, BuilderCommand.Run(["--root", repo.Root], TextWriter.Null, TextWriter.Null, DrawRules.None));
        var before = File.ReadAllBytes(repo.Database);

        repo.Write("content/bank/cat-13.txt", Proverbs + "13\t1\tیک\n13\t9\tدو\n");
        var error = new StringWriter();
        var code = BuilderCommand.Run(["--root", repo.Root], TextWriter.Null, error, DrawRules.None);

        Assert.Equal(1, code);
        Assert.Contains("content/bank/cat-13.txt:3:", error.ToString());
        Assert.Equal(before, File.ReadAllBytes(repo.Database));
        // The folder holds the database and nothing else, so the failed run left no temporary or
        // journal file behind.
        Assert.Equal([BuilderCommand.DatabaseFile], Directory.GetFiles(Path.GetDirectoryName(repo.Database)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Command_rejects_unknown_arguments()
    {
        var error = new StringWriter();
        // Wrong arguments end with code 2, which keeps them apart from bad sources, which end with
        // 1.
        Assert.Equal(2, BuilderCommand.Run(["--rot", "x"], TextWriter.Null, error));
        Assert.Contains("usage:", error.ToString());
    }

    [Fact]
    public void Ids_follow_category_then_file_order_and_texts_arrive_intact()
    {
        using var repo = new TempRepo();
        // Written out of order on purpose: the file system's listing must not decide the IDs.
        repo.Write("content/bank/cat-13.txt", Proverbs + "13\t2\tدوم\n13\t1\tاول \"با\" نقل‌قول's\n");
        // The comment and the blank line between the rows must not use up an ID: the two rows get
        // 2 and 3.
        repo.Write("content/bank/cat-02.txt", "# 02 اشیا\n2\t3\tمیز\n\n# between\n2\t1\tصندلی\n");
        // With CRLF endings, a carriage return left on the line would show up at the end of the
        // text in row 1.
        repo.Write("content/bank/cat-01.txt", "# 01 حیوانات\r\n1\t1\tگربه\r\n");

        var sources = WordBankSources.Load(repo.Content);
        WordBankDatabase.Build(sources, repo.Database);

        using var db = ShippedDatabaseTests.Open(repo.Database);
        var rows = ShippedDatabaseTests.Rows(db, "SELECT ID, cat_id, point, content FROM content ORDER BY ID").Select(r => string.Join("|", r));
        // Categories come in numeric order, and rows keep their file order within one, so «دوم»
        // with difficulty 2 gets ID 4, before «اول» with difficulty 1. The quotes and the
        // apostrophe of the last row check that no text is altered on its way through SQL.
        Assert.Equal(["1|1|1|گربه", "2|2|3|میز", "3|2|1|صندلی", "4|13|2|دوم", "5|13|1|اول \"با\" نقل‌قول's"], rows);
        // These two rules come with the TempRepo; the test does not write them.
        Assert.Equal(["1|0|قانون همه حالت‌ها", "2|4|قانون حالت جنگی"],
            ShippedDatabaseTests.Rows(db, "SELECT ID, type, text FROM Rules ORDER BY ID").Select(r => string.Join("|", r)));
        Assert.Equal(["1|حیوانات", "2|اشیا", "13|ضرب‌المثل‌ها"],
            ShippedDatabaseTests.Rows(db, "SELECT ID, CategoryName FROM categoryies").Select(r => string.Join("|", r)));
    }

    [Fact]
    public void Same_sources_give_the_same_bytes_whatever_their_line_endings()
    {
        using var lf = new TempRepo();
        using var crlf = new TempRepo();
        var text = Proverbs + "13\t1\tیک\n13\t2\tدو\n";
        lf.Write("content/bank/cat-13.txt", text);
        // The same text with a UTF-8 byte order mark and CRLF endings. Neither may reach the rows,
        // or the bytes of the two databases would differ.
        crlf.WriteBytes("content/bank/cat-13.txt", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text.Replace("\n", "\r\n"))]);

        WordBankDatabase.Build(WordBankSources.Load(lf.Content), lf.Database);
        // Read before the second build overwrites the file, so the comparison below is between two
        // separate builds.
        var first = File.ReadAllBytes(lf.Database);
        // Built over an existing file: the result replaces it completely.
        WordBankDatabase.Build(WordBankSources.Load(lf.Content), lf.Database);
        WordBankDatabase.Build(WordBankSources.Load(crlf.Content), crlf.Database);

        Assert.Equal(first, File.ReadAllBytes(lf.Database));
        Assert.Equal(first, File.ReadAllBytes(crlf.Database));
        Assert.False(File.Exists(lf.Database + "-journal"));
    }

    [Fact]
    public void Edition_changes_with_any_row_and_only_with_the_rows()
    {
        // Each call loads a fresh repo, and the defaults hold names and rules steady, so a
        // comparison below differs from the first edition in one source only.
        long Edition(string bank, string names = "1\tحیوانات\n2\tاشیا\n13\tضرب‌المثل‌ها\n", string rules = "0\tقانون\n")
        {
            using var repo = new TempRepo();
            repo.Write("content/bank/cat-13.txt", Proverbs + bank);
            repo.Write("content/categories.txt", names);
            repo.Write("content/rules.txt", rules);
            return WordBankDatabase.Edition(WordBankSources.Load(repo.Content));
        }

        var first = Edition("13\t1\tیک\n13\t2\tدو\n");
        Assert.Equal(first, Edition("# a comment\n13\t1\tیک\n\n13\t2\tدو\n"));
        Assert.NotEqual(first, Edition("13\t1\tیک\n13\t3\tدو\n"));
        // The rows are the same but swapped. Order decides the IDs, so it has to change the
        // edition too.
        Assert.NotEqual(first, Edition("13\t2\tدو\n13\t1\tیک\n"));
        Assert.NotEqual(first, Edition("13\t1\tیک\n13\t2\tدو\n", names: "1\tجانوران\n2\tاشیا\n13\tضرب‌المثل‌ها\n"));
        Assert.NotEqual(first, Edition("13\t1\tیک\n13\t2\tدو\n", rules: "1\tقانون\n"));
        // SQLite keeps user_version as a signed 32-bit number that is 0 until set, so an edition
        // has to fit that range and stay above 0.
        Assert.InRange(first, 1, int.MaxValue);
    }
}
