using System.Globalization;

namespace WordParty.State;

/// <summary>What the turn advance decided.</summary>
public enum AdvanceKind
{
    /// <summary>Another team (or player) plays: a new session with <see cref="TurnAdvance.Round"/> and <see cref="TurnAdvance.Team"/>.</summary>
    NextTurn,
    /// <summary>The match is over.</summary>
    EndOfMatch,
    /// <summary>A golden round among the tied places starts with the session of <see cref="TurnAdvance.Round"/> and <see cref="TurnAdvance.Team"/>.</summary>
    GoldenRound,
}

/// <summary>The turn advance's decision.</summary>
/// <param name="Kind">What comes next.</param>
/// <param name="Round">The next session's round (a next turn or a golden round).</param>
/// <param name="Team">The next session's place (a next turn or a golden round).</param>
/// <param name="Golden">The tied places joined by "," (a golden round only).</param>
/// <param name="TeamsInMatch">The presence list that marks exactly the tied places "T" (a golden round only).</param>
public sealed record TurnAdvance(AdvanceKind Kind, int Round = 0, int Team = 0, string? Golden = null, string? TeamsInMatch = null);

/// <summary>What a battle round's time-out does to the match.</summary>
/// <param name="OutPlace">The place of the team that held the turn; it is out.</param>
/// <param name="TeamsInMatch">The presence list with that team out.</param>
/// <param name="TeamPoint">The points list with 10 more for every team still in.</param>
/// <param name="Ended">The match is over (the last round, or fewer than two teams left).</param>
/// <param name="NextRound">The next session's round when the match goes on.</param>
/// <param name="NextTeam">The next session's team: the first one still in.</param>
public sealed record BattleTimeOut(int OutPlace, string TeamsInMatch, string TeamPoint, bool Ended, int NextRound, int NextTeam);

/// <summary>
/// The rules that decide a match without a screen: the point formulas, the turn length, the turn advance through
/// teams, rounds and golden rounds, and the battle round's time-out. Every rule is a plain function of its inputs
/// (a <see cref="MatchView"/> and the turn's figures), so it is tested as a table.
/// </summary>
public static class MatchRules
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The text <see cref="TeamForGoldenRound"/> answers when one team alone has the most points.</summary>
    public const string Anyone = "Anyone";

    // ---- points ----

    /// <summary>One point for every full 30 seconds left: the seconds cut to a whole number, divided by 30 in whole numbers.</summary>
    public static int ExtraTimePoints(double timeremain) => Math.Max(0, (int)timeremain) / 30;

    /// <summary>
    /// The normal formula: the difficulty's points plus the extra-time points, less the faults and the word change;
    /// 0 with three faults or more, and never below 0.
    /// </summary>
    public static int NormalPoints(int categoryPoint, double timeremain, int faults, int wordChanged)
    {
        if (faults > 2) return 0;
        var p = categoryPoint + ExtraTimePoints(timeremain) - faults - wordChanged;
        return p >= 1 ? p : 0;
    }

    /// <summary>The speedy formula: the difficulty's points for every guessed word, less the faults; 0 with three faults or more.</summary>
    public static int SpeedyPoints(int categoryPoint, int guessed, int faults)
    {
        if (faults > 2) return 0;
        var p = categoryPoint * guessed - faults;
        return p >= 1 ? p : 0;
    }

    /// <summary>The sound formula: two points for every guessed word, less the faults; 0 with three faults or more.</summary>
    public static int SoundPoints(int guessed, int faults)
    {
        if (faults > 2) return 0;
        var p = 2 * guessed - faults;
        return p >= 1 ? p : 0;
    }

    /// <summary>How many of a turn's marks are "T".</summary>
    public static int Guessed(IEnumerable<string> answers) => answers.Count(a => a == "T");

    // ---- turn length ----

    /// <summary>
    /// The turn's length in seconds: with manual time the match's fixed time, except the five-second mode's five seconds;
    /// with automatic time the length the category choice set (normal and speedy), a minute (sound), 30 seconds per team
    /// still in (battle). Null for a mode the game does not know: the length stays as it was.
    /// </summary>
    public static float? TurnLength(string type, int typeOfTime, int time, int teamsIn, float chosen) => type switch
    {
        GameModes.NormalCode or GameModes.SpeedyCode => typeOfTime == TimeTypes.Manual ? time : chosen,
        GameModes.SoundCode => typeOfTime == TimeTypes.Manual ? time : 60,
        GameModes.BattleCode => typeOfTime == TimeTypes.Manual ? time : 30 * teamsIn,
        GameModes.FiveSecondCode => 5,
        _ => null,
    };

    // ---- the turn advance ----

    /// <summary>
    /// The places tied for the most points, joined by "," in ranking order (the lowest place first), or
    /// <see cref="Anyone"/> when one place alone leads. Every place takes part, those out of the match too.
    /// </summary>
    public static string TeamForGoldenRound(IReadOnlyList<int> pointsByPlace)
    {
        var ranking = StringParseHelper.RankTeams(pointsByPlace);
        if (ranking.Count == 0) return Anyone;
        var top = StringParseHelper.CommaSeprateWinners(true, ranking[0]);
        var tied = ranking.TakeWhile(e => StringParseHelper.CommaSeprateWinners(true, e) == top)
            .Select(e => StringParseHelper.CommaSeprateWinners(false, e)).ToList();
        return tied.Count == 1 ? Anyone : string.Join(",", tied);
    }

    /// <summary>
    /// Who plays next once the running team (or player) has played, from the match as it stands after the turn's writes:
    /// <list type="bullet">
    /// <item>after the last team still in has played the last round: the end, or a golden round among the places tied
    /// for the lead;</item>
    /// <item>when no team is left, or only the one that has just played: the same decision, so a team cannot win a tie
    /// by default because the others were put out;</item>
    /// <item>otherwise the next place still in, in the next round when the one that played was the last one still in.</item>
    /// </list>
    /// A golden round starts at the lowest tied place, so every tied team plays it, and it is played as the last round:
    /// when its last team has played, the same decision comes again.
    /// </summary>
    public static TurnAdvance Advance(MatchView v)
    {
        ArgumentNullException.ThrowIfNull(v);
        var r = v.RunningRound;
        var t = v.RunningTeam;
        var last = StringParseHelper.LastTeam(v.TeamsInMatch);
        if (r == v.Rounds && t >= last) return Decide(v, r);
        if (last == 100) return Decide(v, v.Rounds);
        var n = StringParseHelper.NextTeam(t, v.TeamNumber, v.TeamsInMatch);
        if (n == t) return Decide(v, v.Rounds);
        return new TurnAdvance(AdvanceKind.NextTurn, t + 1 > last ? r + 1 : r, n);
    }

    private static TurnAdvance Decide(MatchView v, int round)
    {
        var tied = TeamForGoldenRound(v.Points);
        if (tied == Anyone) return new TurnAdvance(AdvanceKind.EndOfMatch);
        var first = int.Parse(tied.Split(',')[0], NumberStyles.Integer, Inv);
        var inMatch = StringParseHelper.CommaEncodeWinner(tied, v.TeamsInMatch);
        return new TurnAdvance(AdvanceKind.GoldenRound, round, first, tied, inMatch);
    }

    /// <summary>
    /// A battle round's time-out: the team holding the turn (the <paramref name="runJangi"/>-th still in) is out, every
    /// team still in gets 10 points, and the match ends after its last round or when fewer than two teams are left;
    /// otherwise the next round starts with the first team still in.
    /// </summary>
    public static BattleTimeOut BattleTimeOut(MatchView v, int runJangi)
    {
        ArgumentNullException.ThrowIfNull(v);
        var outPlace = StringParseHelper.TeamInmatchIDs(runJangi, v.TeamsInMatch);
        var inMatch = outPlace >= 1 ? StringParseHelper.CommaEncode(outPlace, v.TeamsInMatch) : v.TeamsInMatch;
        var left = StringParseHelper.CountTeamInmatch(inMatch);
        var ended = v.RunningRound == v.Rounds || left < 2;
        var points = v.TeamPoint;
        for (var k = 1; k <= left; k++)
            points = StringParseHelper.CommaEncodePoints(StringParseHelper.TeamInmatchIDs(k, inMatch), 10, points);
        var first = StringParseHelper.TeamInmatchIDs(1, inMatch);
        return new BattleTimeOut(outPlace, inMatch, points, ended, v.RunningRound + 1, first);
    }
}
