/*
 * Exercises DataService on matches, sessions, team names, used categories, rules and advert
 * intervals, each test in a fresh TestGame. Much of it concerns which row is current: rows are
 * inserted while the test's clock stands still, advances or goes back, and the last inserted must
 * win. Other tests pin what readers answer when rows or tables are absent, and that typed text
 * survives storage unchanged. Values are often read through StringParseHelper, which takes one
 * field out of the returned rows.
 */
using Microsoft.Data.Sqlite;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Tests.Storage;

public class StoreTests
{
    /// <summary>
    /// Reads one field of the current match. The chooser must name the same column as field: 3 goes
    /// with teamsinmatch, 4 with teamPoint and 6 with type.
    /// </summary>
    private static string CurrentField(DataService data, string field, int chooser)
        => StringParseHelper.ParseMatch(data.GetMatchDetail(data.GetLastMatchID(), field), chooser)!;

    [Fact]
    public void Without_a_match_the_readers_answer_no_match_and_one()
    {
        using var game = new TestGame();
        using var data = game.Open();
        Assert.Equal(0, data.GetLastMatchID());
        Assert.Equal(0, data.SumMatchs());
        Assert.Equal(0, data.GetLastSessionID());
        Assert.Empty(data.GetMatchDetail(0, "teamsinmatch"));
        // ID 0 yields no rows, and the parsers turn an empty list into "1", so callers get a
        // usable value before a first match exists.
        Assert.Equal("1", CurrentField(data, "teamsinmatch", 3));
        Assert.Equal("1", StringParseHelper.ParseSession(data.GetSessionDetail(0, "RunningTeam"), 2));
    }

    [Fact]
    public void Missing_tables_give_no_match_but_a_failing_session_read()
    {
        using var game = new TestGame(shipDatabase: false);
        ShippedDatabase.Create(game.ShippedPath, matchTables: false);
        using var data = game.Open();
        // A missing Matchs table reads as 0, just like an empty one, whereas the session readers
        // let SQLite's error through. Callers cannot treat the two alike.
        Assert.Equal(0, data.GetLastMatchID());
        Assert.Throws<SqliteException>(() => data.GetLastSessionID());
        Assert.Throws<SqliteException>(() => data.GetSessionDetail(0, "RunningRound"));
        Assert.Throws<SqliteException>(() => data.ShowAdTime());
    }

    [Theory]
    [InlineData(0)] // both matches in the same second
    [InlineData(1)]
    [InlineData(3600)]
    [InlineData(-3600)] // the clock was turned back an hour in between (the end of daylight saving)
    [InlineData(-86400)]
    public void The_later_match_stays_current_after_the_earlier_one_is_updated(int secondsBetween)
    {
        using var game = new TestGame();
        using var data = game.Open();
        data.InsertMatch("a", "1", "2", "2", "T,T", "0,0", "0,0", "1", "45");
        var first = data.GetLastMatchID();
        // With -3600 the second match is stamped 20:07:09 against the first one's 21:07:09, so
        // choosing by time would return the wrong match.
        game.Clock.Now = game.Clock.Now.AddSeconds(secondsBetween);
        data.InsertMatch("b", "3", "4", "3", "T,T,T,T", "0,0,0,0", "0,0,0,0", "2", "60");
        var second = data.GetLastMatchID();
        Assert.True(second > first);

        // The earlier match is now the last one written to, which must not make it current again.
        data.UpdateMach(first, "teamPoint", "9,9,");
        Assert.Equal(second, data.GetLastMatchID());
        Assert.Equal("3", CurrentField(data, "type", 6));
        Assert.Equal("0,0,0,0", CurrentField(data, "teamPoint", 4));
        // The text comes back exactly as given, trailing comma included.
        Assert.Equal("9,9,", data.GetMatchDetail(first, "teamPoint")[0].teamPoint);
        Assert.Equal(2, data.SumMatchs());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-3600)] // a clock set back between two turns still gives the later session
    public void Every_session_inserted_becomes_the_current_one_even_within_one_second(int secondsBetween)
    {
        using var game = new TestGame();
        using var data = game.Open();
        for (var team = 1; team <= 4; team++)
        {
            data.InsertSession(7, "2", team.ToString());
            var current = data.GetLastSessionID();
            // Each round inserts a different team, so a stale session shows up at once: after the
            // third insert the answer must be "3", not "2".
            Assert.Equal(team.ToString(), StringParseHelper.ParseSession(data.GetSessionDetail(current, "RunningTeam"), 2));
            Assert.Equal("2", StringParseHelper.ParseSession(data.GetSessionDetail(current, "RunningRound"), 1));
            game.Clock.Now = game.Clock.Now.AddSeconds(secondsBetween);
        }
        // The match number is read with a direct query, since the loop checks only the round and
        // the team.
        Assert.Equal(7, data.Query<Sessions>("SELECT MatchID FROM Sessions WHERE ID=" + data.GetLastSessionID())[0].MatchID);
    }

    [Fact]
    public void UpdateMach_on_an_unknown_match_changes_nothing_and_refuses_non_column_fields()
    {
        using var game = new TestGame();
        using var data = game.Open();
        data.InsertMatch("a", "1", "2", "2", "T,T", "0,0", "0,0", "1", "45");
        // No row has ID 99, so the update touches nothing and does not throw; match 1 keeps "0,0".
        data.UpdateMach(99, "teamPoint", "5,5,");
        Assert.Equal("0,0", CurrentField(data, "teamPoint", 4));
        // A field name becomes part of the SQL text and cannot be bound as a value, so anything
        // but a plain column name is refused with ArgumentException.
        Assert.Throws<ArgumentException>(() => data.UpdateMach(1, "teamPoint='1' --", "x"));
        Assert.Throws<ArgumentException>(() => data.GetMatchDetail(1, "ID; DROP TABLE Matchs"));
        Assert.Equal(1, data.SumMatchs());
    }

    /// <summary>
    /// OwnWordsTests runs on these texts too, so a case added here must also hold for AddWord and
    /// its duplicate count.
    /// </summary>
    public static TheoryData<string> TypedTexts => new()
    {
        "تیم \"شیرها\"",
        "it's ours",
        "100% برنده",
        "a_b%c",
        "'; DROP TABLE Teams; --",
        "پلنگ‌های صورتی", // with a zero-width non-joiner
        "",
    };

    [Theory]
    [MemberData(nameof(TypedTexts))]
    public void Team_names_are_stored_and_read_back_intact(string name)
    {
        using var game = new TestGame();
        using var data = game.Open();
        data.InsertTeam("3", "تیم ۳");
        data.InsertTeam("3", "تیم سه");
        data.InsertTeam("4", "تیم ۴");
        // Place 3 has two rows, and the rename reaches both: the count below is 2, while place 4
        // keeps its name.
        data.UpdateTeam("3", name);

        Assert.Equal(name, data.GetTeamName("3"));
        Assert.Equal(2, game.Count("SELECT COUNT(*) FROM Teams WHERE ForPlace='3' AND TeamName=" + DataService.Lit(name)));
        Assert.Equal("تیم ۴", data.GetTeamName("4"));
        data.InsertTeam("5", name);
        Assert.Equal(name, data.GetTeamName("5"));
    }

    [Fact]
    public void Team_names_of_an_empty_place_or_without_a_Teams_table_are_empty()
    {
        using var game = new TestGame();
        using var data = game.Open();
        Assert.Equal("", data.GetTeamName("7"));
        data.UpdateTeam("7", "x"); // nothing to rename
        Assert.Equal("", data.GetTeamName("7"));
        // Of two rows for one place the newest counts, also within the same second and under a clock set back.
        data.InsertTeam("8", "old");
        data.InsertTeam("8", "new");
        Assert.Equal("new", data.GetTeamName("8"));
        game.Clock.Now = game.Clock.Now.AddHours(-1);
        data.InsertTeam("8", "newest");
        Assert.Equal("newest", data.GetTeamName("8"));
    }

    [Fact]
    public void Used_categories_count_only_this_team_in_this_match()
    {
        using var game = new TestGame();
        using var data = game.Open();
        // The queried combination is inserted twice, and the rows after it each differ from it in
        // one value: the fourth, the first, then the third. A count that ignored one of those
        // would exceed 2.
        data.InsertCategory("0", "0", "0", "0");
        data.InsertCategory("4", "13", "2", "1");
        data.InsertCategory("4", "13", "2", "1");
        data.InsertCategory("4", "13", "2", "2");
        data.InsertCategory("5", "13", "2", "1");
        data.InsertCategory("4", "13", "3", "1");

        Assert.Equal(2, data.CountUsedCategorys("4", "13", "2", "1"));
        Assert.Equal(1, data.CountUsedCategorys("4", "13", "2", "2"));
        Assert.Equal(0, data.CountUsedCategorys("4", "7", "1", "1"));
        Assert.Equal(0, data.CountUsedCategorys("6", "13", "2", "1"));
    }

    [Fact]
    public void Category_names_rules_and_advert_intervals()
    {
        using var game = new TestGame();
        using var data = game.Open();
        Assert.Equal(ShippedDatabase.CategoryName(22), data.GetSubject(22));
        // The fixture names categories 1 to 22 only; an unknown number gives empty text, not an
        // exception.
        Assert.Equal("", data.GetSubject(400));

        var rules = data.getRulesList("4");
        // Type "0" rules are returned along with the requested type, here two plus one. Both sides
        // are sorted because the order of the rules is not part of the check.
        Assert.Equal(ShippedDatabase.Rules.Where(r => r.Type is "0" or "4").Select(r => r.Text).Order(), rules.Select(r => r.text).Order());
        Assert.All(rules, r => Assert.True(r.ID > 0));

        data.InsertAds("300");
        data.InsertAds("600");
        var ads = data.ShowAdTime();
        Assert.Equal(["300", "600"], ads.Select(a => a.timeads));
        // ShowAdTime leaves ID at 0, so a row's ID cannot identify an advert interval.
        Assert.All(ads, a => Assert.Equal(0, a.ID));
    }
}
