using Microsoft.Data.Sqlite;

namespace WordParty.Tests.Storage;

/// <summary>
/// A small database in the shipped format: the word bank (content, with text-affinity cat_id and
/// point), category names, rules, and empty Matchs and Sessions tables. Every pool holds a handful of
/// rows so that draws, exhaustion and the no-repeat list can be checked exactly.
/// </summary>
public static class ShippedDatabase
{
    public static readonly (string Content, string Cat, string Point)[] Content =
    [
        // An ordinary pool of three, and a pool of one.
        ("سیب", "5", "2"), ("موز", "5", "2"), ("انار", "5", "2"),
        ("کتاب", "5", "1"),
        // Special-pair sources 1, 2, 9, 10: short words (under 8) and one long one each.
        ("گربه", "1", "1"), ("سگ", "1", "2"), ("کرگدن آفریقایی", "1", "3"),
        ("تهران", "2", "1"), ("شیراز", "2", "2"), ("سانفرانسیسکو", "2", "3"),
        ("فوتبال", "9", "1"), ("والیبال ساحلی", "9", "2"),
        ("دکتر", "10", "1"), ("مهندس کامپیوتر", "10", "2"),
        // Battle sources 2, 6, 10, 22 (short under 10).
        ("قرمز", "6", "1"), ("سبز زیتونی تیره", "6", "2"),
        ("شمشیر", "22", "1"), ("سپر", "22", "1"), ("منجنیق بزرگ قلعه", "22", "2"),
        // Proverbs: two longer than 25 characters, one short.
        ("آب که از سر گذشت چه یک وجب چه صد وجب", "13", "1"),
        ("کار نیکو کردن از پر کردن است", "13", "2"),
        ("دیر آی درست آی", "13", "3"),
        // Sound mode.
        ("زنبور", "20", "1"), ("قطار", "20", "2"), ("باران", "20", "3"),
        // Five-second stems: "1" asks with a letter, "2" without.
        ("میوه", "21", "1"), ("حیوان", "21", "1"), ("رنگ", "21", "2"),
        // A long item outside the proverbs, for the golden choice.
        ("یک جمله خیلی بلند برای انتخاب طلایی", "3", "3"),
    ];

    public static readonly (string Text, string Type)[] Rules =
    [
        ("هر تیم به نوبت بازی می‌کند", "0"), ("سه خطا نوبت را می‌سوزاند", "0"),
        ("قانون عادی", "1"), ("قانون سرعتی", "2"), ("قانون صدابازی", "3"), ("قانون جنگی", "4"), ("قانون پنج ثانیه", "5"),
    ];

    public static string CategoryName(int id) => "دسته " + id;

    public const string MatchsSchema =
        "CREATE TABLE Matchs (ID INTEGER PRIMARY KEY,matchname VARCHAR,type VARCHAR,teamnumber VARCHAR,rounds VARCHAR,teamsinmatch VARCHAR,teamPoint VARCHAR,Fault VARCHAR,TypeOfTime VARCHAR,Time VARCHAR,updated_at datetime default current_timestamp)";

    public const string SessionsSchema =
        "CREATE TABLE Sessions (ID INTEGER PRIMARY KEY AUTOINCREMENT NOT NULL,MatchID integer,RunningRound varchar,RunningTeam varchar,updated_at datetime)";

        /// <summary>
    /// The edition of the word bank the game ships: a fixture stamped with it counts as a database of this version, so
    /// the game leaves the fixture's few words as they are instead of bringing in the shipped bank.
    /// </summary>
    public static int CurrentEdition { get; } =
        WordParty.Storage.WordBankUpgrade.ShippedEdition(Path.Combine(AppContext.BaseDirectory, "assets", WordParty.Storage.DataService.DefaultName));

    /// <summary>
    /// Writes the file; <paramref name="matchTables"/> false leaves out Matchs and Sessions; <paramref name="edition"/>
    /// is the word bank's edition in its header (this version's by default, 0 for a file the builder never wrote).
    /// </summary>
    public static void Create(string path, bool matchTables = true, int? edition = null)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        void Run(string sql, params (string, object)[] args)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
            cmd.ExecuteNonQuery();
        }

        Run("CREATE TABLE content (ID INTEGER PRIMARY KEY,content VARCHAR,cat_id VARCHAR,point VARCHAR)");
        Run("CREATE TABLE categoryies (ID integer,CategoryName varchar)");
        Run("CREATE TABLE Rules (ID INTEGER PRIMARY KEY,text varchar,type varchar)");
        if (matchTables)
        {
            Run(MatchsSchema);
            Run(SessionsSchema);
        }
        foreach (var (content, cat, point) in Content)
            Run("INSERT INTO content (content, cat_id, point) VALUES ($c, $cat, $p)", ("$c", content), ("$cat", cat), ("$p", point));
        for (var id = 1; id <= 22; id++)
            Run("INSERT INTO categoryies (ID, CategoryName) VALUES ($id, $n)", ("$id", id), ("$n", CategoryName(id)));
        foreach (var (text, type) in Rules)
            Run("INSERT INTO Rules (text, type) VALUES ($t, $y)", ("$t", text), ("$y", type));
        Run("PRAGMA user_version = " + (edition ?? CurrentEdition).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static IEnumerable<string> Pool(Func<(string Content, string Cat, string Point), bool> where)
        => Content.Where(where).Select(r => r.Content);
}
