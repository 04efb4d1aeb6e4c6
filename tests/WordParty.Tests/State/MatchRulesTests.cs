/*
 * Pins down the match rules as pure calculations: points per mode, turn length, golden round, the
 * advance to the next turn and the battle time-out. The simple rules take plain numbers from
 * inline rows. Advance and BattleTimeOut work on a MatchView built in memory from comma-separated
 * lists, so no database is needed. Places in those lists count from 1, and entries may trail
 * behind the last team.
 */
using WordParty.State;

namespace WordParty.Tests.State;

public class MatchRulesTests
{
    /// <summary>
    /// The time bonus is one point per full 30 seconds: 75 gives 2, 29 gives 0 and 59.999 gives 1.
    /// Faults and changed words come off the sum, which stops at 0. In the fifth row 30 + 5 − 3
    /// would be 32, but three faults override it.
    /// </summary>
    [Theory]
    [InlineData(4, 75, 1, 1, 4)]    // 4 + 2 − 1 − 1
    [InlineData(4, 29, 2, 0, 2)]    // 4 + 0 − 2
    [InlineData(6, 100, 0, 0, 9)]   // 6 + 3
    [InlineData(2, 20, 2, 0, 0)]    // 2 + 0 − 2 = 0
    [InlineData(30, 170, 3, 0, 0)]  // three faults score nothing whatever the time
    [InlineData(2, 10, 2, 1, 0)]    // below 0 is 0
    [InlineData(4, 59.999, 0, 0, 5)] // the seconds are cut before dividing
    [InlineData(4, -0.4, 0, 0, 4)]  // a clock past zero adds nothing
    public void The_normal_formula(int categoryPoint, double timeremain, int faults, int wordChanged, int expected) =>
        Assert.Equal(expected, MatchRules.NormalPoints(categoryPoint, timeremain, faults, wordChanged));

    /// <summary>
    /// Category points times words guessed, less the faults: 4 × 5 − 1 = 19. The last row would
    /// give 29, but the third fault makes it 0.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 1, 19)]
    [InlineData(6, 2, 0, 12)]
    [InlineData(2, 0, 2, 0)]
    [InlineData(4, 8, 3, 0)]
    public void The_speedy_formula(int categoryPoint, int guessed, int faults, int expected) =>
        Assert.Equal(expected, MatchRules.SpeedyPoints(categoryPoint, guessed, faults));

    /// <summary>
    /// Two points per guess less the faults, 3 × 2 − 1 = 5, with the same floor at 0 and the same
    /// three-fault rule.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 5)]
    [InlineData(5, 0, 10)]
    [InlineData(0, 2, 0)]
    [InlineData(5, 3, 0)]
    public void The_sound_formula(int guessed, int faults, int expected) => Assert.Equal(expected, MatchRules.SoundPoints(guessed, faults));

    /// <summary>
    /// With time type 1, modes "1" and "2" may follow different sources from "3" and "4": "1" takes
    /// the chosen length, "3" gives 60 and "4" gives 120 with four teams in. With type 2 the time
    /// argument counts, except in mode "5", which stays at 5 seconds.
    /// </summary>
    [Theory]
    [InlineData("4", 1, 45, 4, 90f, 120f)]
    [InlineData("3", 1, 45, 3, 90f, 60f)]
    [InlineData("5", 2, 105, 3, 90f, 5f)]
    [InlineData("1", 1, 45, 3, 165f, 165f)]
    [InlineData("2", 2, 45, 3, 165f, 45f)]
    [InlineData("4", 2, 45, 4, 0f, 45f)]
    [InlineData("3", 2, 75, 2, 0f, 75f)]
    public void The_turn_length_by_mode_and_time_type(string type, int typeOfTime, int time, int teamsIn, float chosen, float expected) =>
        Assert.Equal(expected, MatchRules.TurnLength(type, typeOfTime, time, teamsIn, chosen));

    [Fact]
    public void An_unknown_mode_leaves_the_length_as_it_was() => Assert.Null(MatchRules.TurnLength("7", 2, 45, 2, 90));

    /// <summary>
    /// Only a tie at the top counts. 1, 1, 2 has a tie below a single leader, so the result is
    /// Anyone, just as without any tie.
    /// </summary>
    [Theory]
    [InlineData(new[] { 12, 9, 12 }, "1,3")]
    [InlineData(new[] { 5, 5 }, "1,2")]
    [InlineData(new[] { 3, 7 }, MatchRules.Anyone)]
    [InlineData(new[] { 2, 6, 6, 0 }, "2,3")]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3 }, "1,2,3,4,5,6")]
    [InlineData(new[] { 1, 1, 2 }, MatchRules.Anyone)]
    public void The_golden_round_is_for_the_places_tied_for_the_lead(int[] points, string expected) =>
        Assert.Equal(expected, MatchRules.TeamForGoldenRound(points));

    /// <summary>
    /// Builds a view of mode "1" with no faults, one "0" per team, so only presence, points and
    /// position decide the outcome.
    /// </summary>
    private static MatchView View(int teams, int rounds, string inMatch, string points, int round, int team) =>
        MatchView.Of("1", teams, rounds, inMatch, points, string.Join(",", Enumerable.Repeat("0", teams)), round, team);

    /// <summary>
    /// Each row gives teams, rounds, presence, points, running round and running team. Teams that
    /// are out still count for the lead, so one of them can win or be brought back for a golden
    /// round. From "T,T,F," with 12, 9, 12 comes "T,F,T,F,": the empty fourth entry turns into an
    /// F.
    /// </summary>
    public static TheoryData<string, int, int, string, string, int, int, TurnAdvance> Advances => new()
    {
        { "next team in the round", 3, 2, "T,T,T", "0,0,0", 1, 1, new(AdvanceKind.NextTurn, 1, 2) },
        { "next round after the last team", 3, 2, "T,T,T", "0,0,0", 1, 3, new(AdvanceKind.NextTurn, 2, 1) },
        { "a team out is passed over", 3, 2, "T,F,T,", "0,0,0,", 1, 1, new(AdvanceKind.NextTurn, 1, 3) },
        { "after the last one still in, the next round", 3, 2, "T,F,T,", "0,0,0,", 1, 3, new(AdvanceKind.NextTurn, 2, 1) },
        { "the team that just put itself out", 3, 3, "T,F,T,", "0,0,0,", 1, 2, new(AdvanceKind.NextTurn, 1, 3) },
        { "the end, one team ahead", 3, 2, "T,T,T", "4,9,6", 2, 3, new(AdvanceKind.EndOfMatch) },
        { "a team out that leads alone wins", 4, 2, "T,T,T,F,", "4,9,6,12,", 2, 3, new(AdvanceKind.EndOfMatch) },
        { "a golden round, places 1 and 3 tied", 3, 2, "T,T,T", "12,9,12", 2, 3, new(AdvanceKind.GoldenRound, 2, 1, "1,3", "T,F,T,") },
        { "12–9–12 with team 3 out: both tied teams play", 3, 2, "T,T,F,", "12,9,12,", 2, 2, new(AdvanceKind.GoldenRound, 2, 1, "1,3", "T,F,T,F,") },
        { "inside a golden round, the next tied team", 3, 2, "T,F,T,", "12,9,12,", 2, 1, new(AdvanceKind.NextTurn, 2, 3) },
        { "a golden round still tied plays again", 3, 2, "T,F,T,", "14,9,14,", 2, 3, new(AdvanceKind.GoldenRound, 2, 1, "1,3", "T,F,T,F,") },
        { "a golden round decided", 3, 2, "T,F,T,", "14,9,16,", 2, 3, new(AdvanceKind.EndOfMatch) },
        { "only the team that played is left: it leads", 3, 3, "F,T,F,", "0,5,2,", 1, 2, new(AdvanceKind.EndOfMatch) },
        { "only the team that played is left, tied with one out", 3, 3, "F,T,F,", "5,5,2,", 1, 2, new(AdvanceKind.GoldenRound, 3, 1, "1,2", "T,T,F,F,") },
        { "nobody left", 2, 3, "F,F,", "0,3,", 1, 1, new(AdvanceKind.EndOfMatch) },
    };

    [Theory]
    [MemberData(nameof(Advances))]
    public void The_turn_advance(string situation, int teams, int rounds, string inMatch, string points, int round, int team, TurnAdvance expected)
    {
        // Round and team are compared for an ended match too, so it has to carry their default
        // values.
        var actual = MatchRules.Advance(View(teams, rounds, inMatch, points, round, team));
        // The presence list of the golden round is compared where the case names it.
        Assert.True(expected.Kind == actual.Kind && expected.Round == actual.Round && expected.Team == actual.Team
                    && expected.Golden == actual.Golden && (expected.TeamsInMatch is null || expected.TeamsInMatch == actual.TeamsInMatch),
            $"{situation}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The second-to-last input is the round, and the last picks among the teams still in, not by
    /// place: with places 1 and 3 in, 2 means place 3. That team goes out and the others still in
    /// get 10 points each. Each award is a write of its own, so four awards leave four empty
    /// entries. The flag is true when one team is left or the last round was played.
    /// </summary>
    public static TheoryData<string, int, int, string, string, int, int, BattleTimeOut> BattleTimeOuts => new()
    {
        // Every write of a list adds an empty entry at its end, as the stored lists always have.
        { "the second team holds the turn in round 1", 3, 2, "T,T,T", "0,0,0", 1, 2, new(2, "T,F,T,", "10,0,10,,", false, 2, 1) },
        { "places 1 and 3 in, the second of them holds it", 3, 2, "T,F,T,", "10,0,10,", 1, 2, new(3, "T,F,F,,", "20,0,10,,", true, 2, 1) },
        { "two teams left: the match ends", 4, 3, "F,T,T,F,", "10,20,20,0,", 2, 1, new(2, "F,F,T,F,,", "10,20,30,0,,", true, 3, 3) },
        { "the last round", 5, 4, "T,T,T,T,T", "0,0,0,0,0", 4, 5, new(5, "T,T,T,T,F,", "10,10,10,10,0,,,,", true, 5, 1) },
    };

    [Theory]
    [MemberData(nameof(BattleTimeOuts))]
    public void The_battle_time_out(string situation, int teams, int rounds, string inMatch, string points, int round, int runJangi,
        BattleTimeOut expected)
    {
        var v = MatchView.Of("4", teams, rounds, inMatch, points, string.Join(",", Enumerable.Repeat("0", teams)), round, 1);
        Assert.True(expected == MatchRules.BattleTimeOut(v, runJangi), $"{situation}: {MatchRules.BattleTimeOut(v, runJangi)}");
    }
}
