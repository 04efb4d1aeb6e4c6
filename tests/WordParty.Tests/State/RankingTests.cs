/*
 * Checks how team points become a ranking. RankTeams turns a list of points into "points,team"
 * entries, best first, with teams numbered from 1; HaveWeWinner does the same for the newest match
 * in the database; CommaSeprateWinners reads one half of such an entry.
 */
using WordParty.State;
using WordParty.Tests.Storage;

namespace WordParty.Tests.State;

public class RankingTests
{
    /// <summary>
    /// The order among equal points is fixed too. In "0,0,1" team 3 swaps places with team 1,
    /// giving 3, 2, 1, so team 2 comes before team 1 although they are level; "4,4,1" needs no swap
    /// and keeps 1 before 2.
    /// </summary>
    [Theory]
    [InlineData("5,5", "5,1|5,2")]
    [InlineData("3,7", "7,2|3,1")]
    [InlineData("0,0,1", "1,3|0,2|0,1")]
    [InlineData("1,1,2", "2,3|1,2|1,1")]
    [InlineData("4,4,1", "4,1|4,2|1,3")]
    [InlineData("1,4,4", "4,2|4,3|1,1")]
    [InlineData("2,6,6,0", "6,2|6,3|2,1|0,4")]
    [InlineData("3,3,3,3,3,3", "3,1|3,2|3,3|3,4|3,5|3,6")]
    [InlineData("1,9,-2,9,4", "9,2|9,4|4,5|1,1|-2,3")]
    [InlineData("7", "7,1")]
    public void Teams_are_ranked_by_points_with_the_three_team_exchange_order(string points, string ranking)
        => Assert.Equal(ranking.Split('|'), StringParseHelper.RankTeams(points.Split(',').Select(int.Parse).ToList()));

    [Fact]
    public void The_ranking_of_the_current_match_counts_teams_that_are_out()
    {
        using var game = new TestGame();
        using var data = game.Open();
        // The older match has other points, so reading the wrong row would show 9s in the ranking.
        data.InsertMatch("old", "1", "2", "1", "T,T", "9,9", "0,0", "1", "45");
        data.InsertMatch("m", "1", "4", "3", "T,T,T,T", "0,0,0,0", "0,0,0,0", "1", "45");
        var id = data.GetLastMatchID();
        data.UpdateMach(id, "teamPoint", "2,8,5,8,,");
        // Team 2 is out but keeps its 8 points and first entry.
        data.UpdateMach(id, "teamsinmatch", "T,F,T,T,,");

        var ranking = StringParseHelper.HaveWeWinner(data);
        Assert.Equal(["8,2", "8,4", "5,3", "2,1"], ranking);
        Assert.Equal("8", StringParseHelper.CommaSeprateWinners(true, ranking[0]));
        Assert.Equal("2", StringParseHelper.CommaSeprateWinners(false, ranking[0]));
    }

    [Fact]
    public void Without_a_match_the_ranking_is_a_single_entry_and_bad_points_fail()
    {
        using var game = new TestGame();
        using var data = game.Open();
        // One entry, as for a single team with 1 point.
        Assert.Equal(["1,1"], StringParseHelper.HaveWeWinner(data));

        data.InsertMatch("m", "1", "2", "1", "T,T", "3,x", "0,0", "1", "45");
        Assert.Throws<FormatException>(() => StringParseHelper.HaveWeWinner(data));
    }

    [Theory]
    [InlineData(true, "14,2", "14")]
    [InlineData(false, "14,2", "2")]
    [InlineData(true, "-3,5", "-3")]
    [InlineData(true, "14", "14")]
    public void Reading_a_ranking_entry(bool points, string entry, string part)
        => Assert.Equal(part, StringParseHelper.CommaSeprateWinners(points, entry));

    [Fact]
    public void The_place_of_an_entry_without_a_comma_is_a_caller_error()
        => Assert.Throws<ArgumentOutOfRangeException>(() => StringParseHelper.CommaSeprateWinners(false, "14"));
}
