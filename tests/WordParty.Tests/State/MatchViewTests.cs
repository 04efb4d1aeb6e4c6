/*
 * Checks how a match is read from a real test database into a MatchView and written back through
 * MatchStore. A test inserts matches and sessions as the stored strings, loads the view and
 * compares its parsed fields. MatchStore changes the record and its own view together, so the
 * tests reload from the database to see that both agree. A session belongs to the match whose ID
 * it carries, so GetLastMatchID is called after that match is inserted.
 */
using WordParty.State;
using WordParty.Storage;
using WordParty.Tests.Storage;

namespace WordParty.Tests.State;

public class MatchViewTests
{
    private static readonly string[] Names =
        ["تیم اول", "تیم دوم", "تیم سوم", "تیم چهارم", "تیم پنجم", "تیم ششم", "نفر اول", "نفر دوم", "نفر سوم", "نفر چهارم", "نفر پنجم", "نفر ششم"];

    /// <summary>
    /// Fills places 1 to 12, so Names[p - 1] belongs to place p: teams up to 6, players from 7. The
    /// caller disposes the game.
    /// </summary>
    private static TestGame Fixture()
    {
        var game = new TestGame();
        var data = game.Open();
        for (var p = 1; p <= 12; p++) data.InsertTeam(p.ToString(), Names[p - 1]);
        return game;
    }

    public static TheoryData<string, string, string, string, string, string, string, string> Matches => new()
    {
        // type, teams, rounds, teamsinmatch, teamPoint, Fault, round, team
        { "1", "4", "3", "T,T,T,T", "6,0,4,0", "1,0,0,0", "2", "3" },                 // a normal match mid-round
        { "5", "3", "3", "T,T,T", "5,0,10,", "0,0,0", "1", "2" },                     // five-second, players at 7 to 9
        { "2", "4", "3", "T,F,T,T,,", "9,4,12,0,,", "0,3,0,0,", "2", "4" },           // a team out, lists grown by writes
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void The_view_reads_the_current_match_and_session_field_by_field(string type, string teams, string rounds,
        string inMatch, string points, string faults, string round, string team)
    {
        using var game = Fixture();
        var data = game.Open();
        // An earlier match with other values in nearly every field, so a view that picked up the
        // wrong match or session would fail the comparison.
        data.InsertMatch("old", "4", "2", "5", "T,T", "1,1", "0,0", "2", "105");
        data.InsertSession(data.GetLastMatchID(), "5", "1");
        data.InsertMatch("m", type, teams, rounds, inMatch, points, faults, "2", "75");
        var id = data.GetLastMatchID();
        data.InsertSession(id, round, team);

        var v = MatchView.Load(data);

        var n = int.Parse(teams);
        Assert.True(v.Exists && v.IsPlayable && !v.Ended);
        Assert.Equal((id, type, n, int.Parse(rounds), 2, 75, int.Parse(round), int.Parse(team)),
            (v.MatchID, v.Type, v.TeamNumber, v.Rounds, v.TypeOfTime, v.Time, v.RunningRound, v.RunningTeam));
        // Only the first n entries belong to teams. "T,F,T,T,," splits into six, of which the last
        // two are left over from writes and must not appear in the view.
        Assert.Equal(inMatch.Split(',').Take(n).Select(e => e == "T"), v.InMatch);
        Assert.Equal(points.Split(',').Take(n).Select(e => e == "" ? 0 : int.Parse(e)), v.Points);
        Assert.Equal(faults.Split(',').Take(n).Select(int.Parse), v.Faults);
        Assert.Equal((inMatch, points, faults), (v.TeamsInMatch, v.TeamPoint, v.Fault));
        // Five-second matches are played by the players, whose names start at place 7, so the
        // second one stands at place 8 instead of 2.
        var first = type == GameModes.FiveSecondCode ? 7 : 1;
        Assert.Equal(Names.Skip(first - 1).Take(n), v.Names);
        Assert.Equal(first + 1, v.NamePlace(2));
    }

    /// <summary>
    /// Three ways to be unplayable: no match at all, a team count that is no number and a mode that
    /// is not known. The damaged matches get a valid session, so the one bad field is what decides.
    /// </summary>
    [Fact]
    public void No_match_or_a_damaged_record_gives_a_view_that_cannot_be_played()
    {
        using var game = Fixture();
        var data = game.Open();
        var none = MatchView.Load(data);
        Assert.False(none.Exists);
        Assert.False(none.IsPlayable);

        data.InsertMatch("m", "1", "x", "3", "T,T", "0,0", "0,0", "1", "45");
        data.InsertSession(data.GetLastMatchID(), "1", "1");
        Assert.False(MatchView.Load(data).IsPlayable);

        data.InsertMatch("m", "9", "2", "3", "T,T", "0,0", "0,0", "1", "45");
        data.InsertSession(data.GetLastMatchID(), "1", "1");
        Assert.False(MatchView.Load(data).IsPlayable);
    }

    /// <summary>
    /// The only session in the database, round 3 and team 2, belongs to the older match. The new
    /// one must not inherit it and starts at round 1, team 1.
    /// </summary>
    [Fact]
    public void A_match_whose_first_session_never_made_it_stands_at_its_start()
    {
        using var game = Fixture();
        var data = game.Open();
        data.InsertMatch("old", "1", "2", "3", "T,T", "0,0", "0,0", "1", "45");
        data.InsertSession(data.GetLastMatchID(), "3", "2");
        data.InsertMatch("new", "1", "3", "3", "T,T,T", "0,0,0", "0,0,0", "1", "45");

        var v = MatchView.Load(data);
        Assert.Equal((1, 1), (v.RunningRound, v.RunningTeam));
    }

    /// <summary>
    /// The exception comes after both writes, so the unchanged "0,0,0" and the old position show
    /// that they were rolled back. The same kind of turn then runs to its end and must show in the
    /// store's view and in a fresh load alike.
    /// </summary>
    [Fact]
    public void The_writes_of_a_turn_land_together_or_not_at_all_and_keep_the_view_in_step()
    {
        using var game = Fixture();
        var data = game.Open();
        data.InsertMatch("m", "1", "3", "3", "T,T,T", "0,0,0", "0,0,0", "1", "45");
        data.InsertSession(data.GetLastMatchID(), "1", "2");
        var store = new MatchStore(data, MatchView.Load(data));

        Assert.Throws<InvalidOperationException>(() => store.Together(() =>
        {
            store.AddPoints(2, 6);
            store.NextSession(1, 3);
            throw new InvalidOperationException("the power went");
        }));
        var after = MatchView.Load(data);
        Assert.Equal(("0,0,0", 1, 2), (after.TeamPoint, after.RunningRound, after.RunningTeam));

        // Starts again from the reloaded view, so the second turn builds on what the database
        // holds after the rollback.
        store = new MatchStore(data, after);
        store.Together(() =>
        {
            store.AddPoints(2, 6);
            store.AddFaults(2, 1);
            store.PutOut(3);
            store.NextSession(2, 1);
        });
        // Each list was written once and so ends in one empty entry: "0,0,0" becomes "0,6,0,".
        Assert.Equal(("0,6,0,", "0,1,0,", "T,T,F,", 2, 1), (store.View.TeamPoint, store.View.Fault, store.View.TeamsInMatch,
            store.View.RunningRound, store.View.RunningTeam));
        var reread = MatchView.Load(data);
        Assert.Equal(store.View.TeamPoint, reread.TeamPoint);
        Assert.Equal(store.View.TeamsInMatch, reread.TeamsInMatch);
        Assert.Equal([0, 6, 0], reread.Points);
        Assert.Equal((2, 1), (reread.RunningRound, reread.RunningTeam));
    }

    /// <summary>
    /// Both matches stand at round 3 of 3 and team 2 of 2, yet only the first counts as ended
    /// without EndMatch. The first Load has to come before the second insert, because the judging
    /// by position is meant for the last match of the older database.
    /// </summary>
    [Fact]
    public void The_end_of_a_match_is_kept_with_it_and_an_older_database_judges_its_last_match_once()
    {
        using var game = Fixture();
        var data = game.Open();
        // A database from before the end was kept: its last match stands at the last round's last team.
        data.InsertMatch("m", "1", "2", "3", "T,T", "4,2", "0,0", "1", "45");
        data.InsertSession(data.GetLastMatchID(), "3", "2");
        Assert.True(MatchView.Load(data).Ended);

        // From then on only the record decides: a match that stands at its last turn is not over until it was played.
        data.InsertMatch("m", "1", "2", "3", "T,T", "0,0", "0,0", "1", "45");
        data.InsertSession(data.GetLastMatchID(), "3", "2");
        var v = MatchView.Load(data);
        Assert.False(v.Ended);
        new MatchStore(data, v).EndMatch();
        Assert.True(MatchView.Load(data).Ended);
    }
}
