/*
 * Runs the word bank upgrade end to end on real database files: a test ships one bank, opens the
 * game so that it has a working copy, replaces the shipped file and opens again. Ship builds a
 * bank from text sources and returns its edition, which the tests compare with the working copy's
 * user_version. Rows and GameRows read the working copy without going through the data service, so
 * snapshots from before and after the second open can be compared. Ship has to come before the
 * first Open, since the game is set up without a shipped database.
 */
using System.Globalization;
using WordParty.Storage;
using WordParty.Tests.Storage;
using WordParty.WordBank;

namespace WordParty.Tests.Content;

/// <summary>
/// A player who started with an older bank gets the shipped one on the next start, and keeps their own words and
/// everything the game wrote.
/// </summary>
public sealed class WordBankUpgradeTests : IDisposable
{
    private const string Upgraded = "Word bank upgraded to edition";

    /// <summary>
    /// Word lines hold category, points and word, parted by tabs. Category 3 is missing here and
    /// the proverb «دوری و دوستی» is worth 1 point; NewBank adds the category, makes that proverb
    /// worth 2 and drops the other old words, so a leftover old row cannot pass for a new one.
    /// </summary>
    private static readonly (string File, string Text)[] OldBank =
    [
        ("content/bank/cat-01.txt", "# 01 حیوانات\n1\t1\tگربه\n1\t1\tسگ\n1\t2\tزرافه\n"),
        ("content/bank/cat-13.txt", "# 13 ضرب‌المثل‌ها\n13\t1\tدوری و دوستی\n"),
        ("content/categories.txt", "1\tحیوانات\n13\tضرب‌المثل‌ها\n"),
        ("content/rules.txt", "0\tقانون قدیمی\n1\tقانون قدیمی عادی\n"),
    ];

    private static readonly (string File, string Text)[] NewBank =
    [
        ("content/bank/cat-01.txt", "# 01 جانوران\n1\t1\tخرگوش\n1\t1\tاسب\n1\t1\tگاو\n1\t2\tپلنگ\n1\t3\tآفتاب‌پرست\n"),
        ("content/bank/cat-03.txt", "# 03 خوراکی‌ها\n3\t1\tنان\n3\t1\tپنیر\n"),
        ("content/bank/cat-13.txt", "# 13 ضرب‌المثل‌ها\n13\t1\tیک دست صدا ندارد\n13\t2\tدوری و دوستی\n"),
        ("content/categories.txt", "1\tجانوران\n3\tخوراکی‌ها\n13\tضرب‌المثل‌ها\n"),
        ("content/rules.txt", "0\tقانون تازه\n1\tقانون تازه عادی\n5\tقانون تازه پنج ثانیه\n"),
    ];

    private readonly TestGame _game = new(shipDatabase: false);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_older_bank_is_replaced_and_own_words_matches_and_history_stay()
    {
        var oldEdition = Ship(OldBank);
        var data = _game.Open();
        data.AddWord("کلمه خودمان", 2);
        data.AddWord("یکی دیگر", 3);
        data.InsertMatch("مسابقه", "1", "2", "3", "T,T", "4,0", "0,1", "1", "45");
        data.InsertSession(data.GetLastMatchID(), "2", "1");
        data.InsertTeam("1", "شیرها");
        data.InsertCategory("1", "1", "2", "1");
        data.InsertAds("180");
        data.getWord("1", "1");
        var ownId = data.getAddedWordsList()[0].ID;
        data.AddToTemp(ownId);
        // Taken after the last write and before the new bank is shipped, so a later difference can
        // only come from the second open.
        var kept = GameRows();
        var own = Rows("SELECT ID, content, cat_id, point FROM content WHERE cat_id='9999' ORDER BY ID");
        Assert.Equal(oldEdition, _game.Count("PRAGMA user_version"));

        var newEdition = Ship(NewBank);
        var upgraded = _game.Open();

        Assert.Single(_game.Logs.Messages, m => m.StartsWith(Upgraded, StringComparison.Ordinal));
        Assert.Equal(newEdition, _game.Count("PRAGMA user_version"));
        // IDs must follow the sources, file by file and line by line: five words of category 1,
        // two of 3, two of 13.
        Assert.Equal(["خرگوش|1|1", "اسب|1|1", "گاو|1|1", "پلنگ|1|2", "آفتاب‌پرست|1|3", "نان|3|1", "پنیر|3|1", "یک دست صدا ندارد|13|1", "دوری و دوستی|13|2"],
            Rows("SELECT content, cat_id, point FROM content WHERE cat_id<>'9999' ORDER BY ID"));
        Assert.Equal(["1|جانوران", "3|خوراکی‌ها", "13|ضرب‌المثل‌ها"], Rows("SELECT ID, CategoryName FROM categoryies ORDER BY rowid"));
        // Rule IDs are counted from 1 in source order, while the type is the source's first
        // column: the line starting with 5 becomes ID 3, type 5.
        Assert.Equal(["1|قانون تازه|0", "2|قانون تازه عادی|1", "3|قانون تازه پنج ثانیه|5"], Rows("SELECT ID, text, type FROM Rules ORDER BY ID"));

        // The players' rows, word for word and with their IDs.
        Assert.Equal(own, Rows("SELECT ID, content, cat_id, point FROM content WHERE cat_id='9999' ORDER BY ID"));
        Assert.Equal(kept, GameRows());
        Assert.Equal(2, upgraded.CountAddedWordsList());
        // The no-repeat list forgets the old bank's rows, whose IDs now belong to nothing or to new words, and keeps the rest.
        Assert.Equal(["0", ownId.ToString(CultureInfo.InvariantCulture)], Rows("SELECT QuestionID FROM TempQuestions ORDER BY ID"));
        // The draw may give any one-point word of category 1, so all three new ones are accepted.
        Assert.Contains(upgraded.getWord("1", "1"), new[] { "خرگوش", "اسب", "گاو" });
        Assert.Equal("جانوران", upgraded.GetSubject(1));

        // Once upgraded, the next start finds the bank current.
        _game.Open();
        // The log spans every open of this test, so a second upgrade would show as a second
        // message.
        Assert.Single(_game.Logs.Messages, m => m.StartsWith(Upgraded, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_upgrade_leaves_the_working_copy_as_it_was()
    {
        Ship(OldBank);
        var data = _game.Open();
        data.AddWord("کلمه خودمان", 2);
        // The rules table goes missing: the upgrade fails after the words have been replaced, and must roll them back.
        _game.Scalar("DROP TABLE Rules");
        var before = Rows("SELECT ID, content, cat_id, point FROM content ORDER BY ID");
        var oldEdition = _game.Count("PRAGMA user_version");

        Ship(NewBank);
        var after = _game.Open();
        _game.Open();

        // Two opens follow the new bank, yet the failure may be logged only once.
        Assert.Single(_game.Logs.Lines, l => l.Message.StartsWith("Word bank not upgraded", StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Logs.Messages, m => m.StartsWith(Upgraded, StringComparison.Ordinal));
        Assert.Equal(before, Rows("SELECT ID, content, cat_id, point FROM content ORDER BY ID"));
        // The edition must roll back with the words: a new number over old rows would make the
        // copy pass for current.
        Assert.Equal(oldEdition, _game.Count("PRAGMA user_version"));
        Assert.Contains(after.getWord("1", "1"), new[] { "گربه", "سگ" });
    }

    [Fact]
    public void A_shipped_file_without_an_edition_changes_nothing()
    {
        Ship(OldBank);
        _game.Open().AddWord("کلمه خودمان", 2);
        var before = Rows("SELECT ID, content, cat_id, point FROM content ORDER BY ID");

        DataService.ReleaseAllFiles();
        File.Delete(_game.ShippedPath);
        // SQLite's user_version is 0 unless set, so edition 0 amounts to a file that carries none.
        ShippedDatabase.Create(_game.ShippedPath, edition: 0);
        _game.Open();

        Assert.Equal(before, Rows("SELECT ID, content, cat_id, point FROM content ORDER BY ID"));
        // The success and the failure message both begin with "Word bank", so this rules out
        // either.
        Assert.DoesNotContain(_game.Logs.Messages, m => m.Contains("Word bank", StringComparison.Ordinal));
    }

    /// <summary>Builds a bank from the given sources into the game's shipped file and answers its edition.</summary>
    private long Ship((string File, string Text)[] files)
    {
        using var repo = new TempRepo();
        foreach (var (file, text) in files)
            repo.Write(file, text);
        var sources = WordBankSources.Load(repo.Content);
        // Must come before the build, which writes to a path that an earlier open may still be
        // using.
        DataService.ReleaseAllFiles();
        WordBankDatabase.Build(sources, _game.ShippedPath);
        return WordBankDatabase.Edition(sources);
    }

    /// <summary>
    /// Selects whole rows, so a change in any column shows. TempQuestions is left out because the
    /// upgrade does prune it.
    /// </summary>
    private List<string> GameRows() =>
    [
        .. Rows("SELECT * FROM Matchs ORDER BY ID"), .. Rows("SELECT * FROM Sessions ORDER BY ID"), .. Rows("SELECT * FROM Teams ORDER BY ID"),
        .. Rows("SELECT * FROM CController ORDER BY ID"), .. Rows("SELECT * FROM Ads ORDER BY ID"),
    ];

    /// <summary>
    /// Gives each row as its values joined by "|", such as "گربه|1|1"; a NULL reads as empty text.
    /// </summary>
    private List<string> Rows(string sql)
    {
        using var db = _game.Raw();
        return ShippedDatabaseTests.Rows(db, sql).Select(r => string.Join("|", r.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)))).ToList();
    }
}
