namespace WordParty.Storage;

// Word and question draws. Every draw avoids the items on the no-repeat list (TempQuestions) where it
// says so; a pool that has run dry empties the list, which frees the items of every pool at once.
public sealed partial class DataService
{
    internal const string TempQuestionsTable =
        "CREATE TABLE IF NOT EXISTS TempQuestions (ID INTEGER PRIMARY KEY,QuestionID INTEGER,updated_at datetime default current_timestamp);";

    /// <summary>The letters a five-second question may begin with.</summary>
    public const string FiveSecondLetters = "ضصثقفغعهخحجچشسیبلاتنمکگپظطزرذدئوژ";

    /// <summary>The category ID of the players' own words.</summary>
    public const string OwnWordsCategory = "9999";

    internal const string TempQuestionKey = "TempQuestion";

    private const string NotDrawn = " AND ID NOT IN (SELECT QuestionID from TempQuestions) ORDER BY RANDOM() LIMIT 0,1";

    private void EnsureTemp()
    {
        Execute(TempQuestionsTable);
        EnsureLookupIndex("TempQuestions");
    }

    private void StartMarker()
    {
        if (_context.Settings.GetString(TempQuestionKey) != "0") return;
        AddToTemp(0);
        _context.Settings.SetString(TempQuestionKey, "1");
    }

    private Words? DrawOne(string sql)
    {
        var rows = Query<Words>(sql);
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Draws an item not yet drawn from the pool; null after emptying the list when the pool ran dry.</summary>
    private Words? DrawOrEmpty(string sql)
    {
        var row = DrawOne(sql);
        if (row is null) DeleteTempQuestions();
        else AddToTemp(row.ID);
        return row;
    }

    /// <summary>A uniform integer from 1 to 4.</summary>
    private int OneToFour() => _context.Random.Next(1, 5);

    // ---- Draws ----

    /// <summary>
    /// One item of category <paramref name="ID"/> and difficulty <paramref name="POINT"/>, or with both "50"
    /// one item longer than 22 characters of any category. The empty text when the pool is used up
    /// (the list is then emptied, so the next call draws from the full pool).
    /// </summary>
    public string getWord(string ID, string POINT)
    {
        EnsureTemp();
        StartMarker();
        var sql = ID == "50" && POINT == "50"
            ? "SELECT * FROM content WHERE LENGTH(content)>22" + NotDrawn
            : "SELECT * FROM content WHERE point=" + Lit(POINT) + " AND cat_id=" + Lit(ID) + NotDrawn;
        return DrawOrEmpty(sql)?.content ?? "";
    }

    /// <summary>One long proverb, or " " + word + " " + word + " " from two different short-word categories.</summary>
    public string getWordSpecial()
    {
        EnsureTemp();
        if (OneToFour() == 1)
            return DrawOrEmpty("SELECT * FROM content WHERE cat_id=13 AND LENGTH(content)>25" + NotDrawn)?.content ?? "";

        var a = OneToFour();
        int b;
        do b = OneToFour(); while (b == a);
        // The pair ignores the no-repeat list: short words are few and may come back.
        string Short(int position)
            => DrawOne("SELECT * FROM content WHERE cat_id=" + Int(categoryidspecial(position)) + " AND LENGTH(content)<8 ORDER BY RANDOM() LIMIT 0,1")?.content ?? "";
        var first = Short(a);
        var second = Short(b);
        return " " + first + " " + second + " ";
    }

    /// <summary>One item of the sound mode's category 20.</summary>
    public string getWordSedaMode()
    {
        EnsureTemp();
        StartMarker();
        const string sql = "SELECT * FROM content WHERE cat_id=20 " + NotDrawn;
        var row = DrawOrEmpty(sql) ?? DrawOrEmpty(sql);
        return row?.content ?? "";
    }

    /// <summary>One item shorter than 10 characters of category 2, 6, 10 or 22, picked at random.</summary>
    public string getWordJangiMode()
    {
        EnsureTemp();
        var emptied = false;
        while (true)
        {
            var category = OneToFour() switch { 1 => 2, 2 => 6, 3 => 10, _ => 22 };
            var row = DrawOrEmpty("SELECT * FROM content WHERE cat_id=" + Int(category) + " AND LENGTH(content)<10" + NotDrawn);
            if (row is not null) return row.content ?? "";
            if (emptied) return "";
            emptied = true;
        }
    }

    /// <summary>A five-second question built from a stem of category 21 (point "1" with a letter, "2" without).</summary>
    public string getQuestionFiveSecond()
    {
        EnsureTemp();
        var emptied = false;
        while (true)
        {
            var row = DrawOrEmpty("SELECT * FROM content WHERE cat_id=21 " + NotDrawn);
            if (row is null)
            {
                // A second dry pool in one call means no stem of the pool makes a question: stop instead of
                // circling through it forever.
                if (emptied) return "";
                emptied = true;
                continue;
            }
            var question = row.point switch
            {
                "1" => " 3تا " + row.content + " با حرف " + GetRandomString(1) + " را نام ببرید ",
                "2" => " 3تا " + row.content + " را نام ببرید ",
                _ => "",
            };
            if (question != "") return question;
        }
    }

    // ---- Helpers ----

    /// <summary>Puts an ID on the no-repeat list.</summary>
    public void AddToTemp(int ID)
    {
        EnsureTemp();
        Execute("INSERT INTO TempQuestions(QuestionID) VALUES(" + Int(ID) + ")");
    }

    /// <summary>Empties the no-repeat list.</summary>
    public void DeleteTempQuestions()
    {
        EnsureTemp();
        Execute("DELETE FROM TempQuestions WHERE 1=1");
    }

    /// <summary>Positions 1 to 4 of the special pair map to the categories 1, 2, 9 and 10; any other to 0.</summary>
    public static int categoryidspecial(int postition) => postition switch { 1 => 1, 2 => 2, 3 => 9, 4 => 10, _ => 0 };

    /// <summary><paramref name="size"/> letters of <see cref="FiveSecondLetters"/>, drawn uniformly (repeats allowed).</summary>
    public string GetRandomString(int size)
    {
        var letters = new char[Math.Max(0, size)];
        for (var i = 0; i < letters.Length; i++) letters[i] = FiveSecondLetters[_context.Random.Next(0, FiveSecondLetters.Length)];
        return new string(letters);
    }

    // ---- The players' own words ----

    /// <summary>Stores an own word (bound, so any text is kept intact) under category 9999.</summary>
    public void AddWord(string Word, int Point)
        => Execute("INSERT INTO content (content, cat_id, point) VALUES ($word, 9999, " + Int(Point) + ")", ("$word", Word));

    public void DeleteWord(int ID) => Execute("DELETE FROM content WHERE ID=" + Int(ID));

    // The lookup index on (cat_id, point) would otherwise hand the rows back grouped by difficulty, not in the order added.
    public List<Words> getAddedWordsList() => Query<Words>("SELECT * FROM content WHERE cat_id='9999' ORDER BY ID");

    public int CountAddedWordsList() => CountRows("SELECT * FROM content WHERE cat_id='9999'");

    /// <summary>How many own words equal <paramref name="word"/> exactly.</summary>
    public int CountAddedWordsListDupes(string word)
        => CountRows("SELECT * FROM content WHERE cat_id='9999' AND content=$word", ("$word", word));

    /// <summary>How many own words have the difficulty <paramref name="type"/>.</summary>
    public int CountAddedWordsListBtType(string type)
        => CountRows("SELECT * FROM content WHERE cat_id='9999' AND point=" + Lit(type));
}
