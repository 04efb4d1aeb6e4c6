/*
 * Pins the text format in which a match keeps its per-team data: comma-separated lists whose
 * places count from 1, with T for a team still in and F for one that is out. The changing helpers
 * write a comma after every entry, so a list gains an empty tail entry with each change, and the
 * reading helpers must cope with that tail. Other tests cover the parsers that pick one field from
 * a record by number.
 */
using WordParty.State;
using WordParty.Storage;
using static WordParty.State.StringParseHelper;

namespace WordParty.Tests.State;

public class StringParseHelperTests
{
    /// <summary>
    /// The team count is compared as text: "7", "" and "04" all give the two-team list, so "04"
    /// does not count as 4.
    /// </summary>
    [Theory]
    [InlineData("2", "T,T", "0,0")]
    [InlineData("3", "T,T,T", "0,0,0")]
    [InlineData("4", "T,T,T,T", "0,0,0,0")]
    [InlineData("5", "T,T,T,T,T", "0,0,0,0,0")]
    [InlineData("6", "T,T,T,T,T,T", "0,0,0,0,0,0")]
    [InlineData("7", "T,T", "0,0")]
    [InlineData("", "T,T", "0,0")]
    [InlineData("04", "T,T", "0,0")]
    public void New_lists_have_one_entry_per_team_and_no_trailing_comma(string teams, string presence, string numbers)
    {
        Assert.Equal(presence, teamsStringCreator(teams));
        Assert.Equal(numbers, teamsPointAndFaultCreator(teams));
    }

    /// <summary>
    /// Splitting "0,3," yields "0", "3" and an empty entry; each is written back with its comma,
    /// which gives "2,3,,". The amount may be negative and may take a team below zero: 3 - 4 = -1.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "0,0", "0,3,")]
    [InlineData(1, 2, "0,3,", "2,3,,")]
    [InlineData(2, -4, "2,3,,", "2,-1,,,")]
    [InlineData(3, 0, "1,1,1", "1,1,1,")]
    public void Adding_points_writes_every_entry_back_with_a_comma(int place, int amount, string list, string result)
        => Assert.Equal(result, CommaEncodePoints(place, amount, list));

    [Theory]
    [InlineData(1, "T,T,T", "F,T,T,")]
    [InlineData(3, "F,T,T,", "F,T,F,,")]
    [InlineData(2, "T,F", "T,F,")]
    public void Putting_a_team_out_sets_its_entry_to_F(int place, string list, string result)
        => Assert.Equal(result, CommaEncode(place, list));

    /// <summary>
    /// Every entry is rewritten from the places alone, whatever it held before, so a team marked F
    /// returns as T when listed. The empty tail entry becomes a real F here: "T,F,T,T," has five
    /// entries and comes back with five letters.
    /// </summary>
    [Theory]
    [InlineData("1,3", "T,F,T,T,", "T,F,T,F,F,")]
    [InlineData("2", "T,T,T", "F,T,F,")]
    [InlineData("1,2,3", "F,F,F,,", "T,T,T,F,F,")]
    public void Only_the_golden_round_teams_stay_in(string places, string list, string result)
        => Assert.Equal(result, CommaEncodeWinner(places, list));

    [Fact]
    public void A_changed_list_grows_by_one_empty_entry_per_change_and_stays_readable()
    {
        var points = "0,0";
        // Turns 0, 2 and 4 give team 1 its 6 points, turns 1 and 3 give team 2 its 4, and the five
        // changes leave five commas at the end.
        for (var turn = 0; turn < 5; turn++) points = CommaEncodePoints(turn % 2 + 1, 2, points);
        Assert.Equal("6,4,,,,,", points);
        Assert.Equal("6", CommaSeprate(1, points));
        Assert.Equal("4", CommaSeprate(2, points));

        // Putting the same team out twice changes no letter but still adds a comma.
        var presence = CommaEncode(2, CommaEncode(2, "T,T,T"));
        Assert.Equal("T,F,T,,", presence);
        Assert.Equal(2, CountTeamInmatch(presence));
        Assert.Equal(3, LastTeam(presence));
        Assert.Equal(1, NextTeam(3, 3, presence));
    }

    [Theory]
    [InlineData("T,F,T,,", 2)]
    [InlineData("F,F", 0)]
    [InlineData("T,T,T,T,T,T", 6)]
    [InlineData("", 0)]
    public void Counting_teams_still_in(string list, int count) => Assert.Equal(count, CountTeamInmatch(list));

    /// <summary>
    /// The first argument counts only teams marked T: in "F,T,F,T" the second one stands at place
    /// 4. With fewer such teams than asked for, the result is 0, which is no valid place.
    /// </summary>
    [Theory]
    [InlineData(2, "F,T,F,T", 4)]
    [InlineData(3, "F,T,F,T", 0)]
    [InlineData(1, "F,T,F,T", 2)]
    [InlineData(1, "F,F,,", 0)]
    public void Finding_the_nth_team_still_in(int ordinal, string list, int place) => Assert.Equal(place, TeamInmatchIDs(ordinal, list));

    /// <summary>
    /// 100 is the answer when nobody is left in, a value above any place in these lists.
    /// </summary>
    [Theory]
    [InlineData("T,F,T,F,", 3)]
    [InlineData("F,F,", 100)]
    [InlineData("T", 1)]
    [InlineData("F,F,F,F,F,T,,,", 6)]
    public void Finding_the_last_team_still_in(string list, int place) => Assert.Equal(place, LastTeam(list));

    /// <summary>
    /// The search starts after the running team and wraps at the team count, so a team that is
    /// alone in the match follows itself, as in "F,T,F" with team 2 running.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "T,F,T,F,", 1)]
    [InlineData(1, 4, "T,F,T,T", 3)]
    [InlineData(2, 3, "F,T,F", 2)]
    [InlineData(6, 6, "F,F,F,F,T,T,,", 5)]
    [InlineData(4, 4, "T,T,T,T,F,F,", 1)] // entries beyond the teams are never visited
    public void The_next_team_goes_round_to_the_first(int running, int teams, string list, int next)
        => Assert.Equal(next, NextTeam(running, teams, list));

    /// <summary>
    /// The T at place 4 lies beyond the three teams and does not count, so no team can be found.
    /// </summary>
    [Fact]
    public void The_next_team_of_a_list_without_a_team_still_in_is_refused_rather_than_searched_for_ever()
        => Assert.Throws<ArgumentException>(() => NextTeam(1, 3, "F,F,F,T,"));

    /// <summary>
    /// Place 3 of "5,7," is the empty tail entry and can be read; without the last comma the same
    /// place is out of range.
    /// </summary>
    [Theory]
    [InlineData(2, "5,7,", "7")]
    [InlineData(3, "5,7,", "")]
    [InlineData(1, "T", "T")]
    public void Reading_one_entry(int place, string list, string entry) => Assert.Equal(entry, CommaSeprate(place, list));

    [Fact]
    public void Places_outside_the_list_and_non_numbers_are_caller_errors()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CommaSeprate(3, "5,7"));
        Assert.Throws<ArgumentOutOfRangeException>(() => CommaSeprate(0, "5,7"));
        Assert.Throws<ArgumentOutOfRangeException>(() => CommaEncode(4, "T,T,T"));
        Assert.Throws<ArgumentOutOfRangeException>(() => CommaEncodePoints(3, 1, "0,0"));
        // Place 3 exists here but is empty, so the failure comes from parsing it as a number, not
        // from the range.
        Assert.Throws<FormatException>(() => CommaEncodePoints(3, 1, "0,0,,"));
        Assert.Throws<FormatException>(() => CommaEncodePoints(1, 1, "x,0"));
    }

    [Fact]
    public void Parsing_a_record_picks_the_chosen_field()
    {
        var m = new Matchs
        {
            rounds = "r", teamnumber = "n", teamsinmatch = "t", teamPoint = "p", Fault = "f", type = "y", TypeOfTime = "tt", Time = "s",
        };
        // Codes 1 to 8 pick the fields in this order; the codes 0 and 9 match no field and give
        // "1".
        Assert.Equal(["r", "n", "t", "p", "f", "y", "tt", "s", "1", "1"], new[] { 1, 2, 3, 4, 5, 6, 7, 8, 0, 9 }.Select(c => ParseMatch([m], c)));
        // A field that is null in the record comes back as null; the "1" stands in for a missing
        // record or an unknown code, not for a missing value.
        Assert.Null(ParseMatch([new Matchs { teamPoint = "1,2" }], 3));
        Assert.Equal("1", ParseMatch([], 4));

        var s = new Sessions { RunningRound = "3", RunningTeam = "2" };
        Assert.Equal(["3", "2", "1"], new[] { 1, 2, 3 }.Select(c => ParseSession([s], c)));
        Assert.Equal("1", ParseSession([], 1));
        Assert.Equal("1", ParseSession([], 2));
    }
}
