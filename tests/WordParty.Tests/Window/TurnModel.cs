using WordParty.State;

namespace WordParty.Tests.Window;

/// <summary>
/// How the stored match may change in one step of play, from the rules alone: one finished turn (in the five-second
/// mode one verdict) with its points and the turn advance, or a new match at its start. Each check answers null when
/// the second state is such a step from the first, else what is wrong.
/// </summary>
internal static class TurnModel
{
    public static string Show(MatchView? v) => v is null || !v.Exists
        ? "no match"
        : $"match {v.MatchID} mode {v.Type} session {v.SessionID} round {v.RunningRound} team {v.RunningTeam}/{v.TeamNumber} " +
          $"in [{v.TeamsInMatch}] points [{v.TeamPoint}] faults [{v.Fault}]{(v.Ended ? " ended" : "")}";

    /// <summary>The same stored match, session and lists.</summary>
    public static string? Same(MatchView? a, MatchView? b)
    {
        if ((a is null || !a.Exists) && (b is null || !b.Exists)) return null;
        if (a is null || b is null) return $"{Show(a)} became {Show(b)}";
        return (a.MatchID, a.SessionID, a.TeamsInMatch, a.TeamPoint, a.Fault, a.RunningRound, a.RunningTeam, a.Ended)
            == (b.MatchID, b.SessionID, b.TeamsInMatch, b.TeamPoint, b.Fault, b.RunningRound, b.RunningTeam, b.Ended)
            ? null
            : $"{Show(a)} became {Show(b)}";
    }

    /// <summary>A new match after <paramref name="a"/>: a higher ID, everyone in, nothing scored, round 1 and the first place.</summary>
    public static string? NewMatch(MatchView? a, MatchView b)
    {
        if (!b.Exists) return "no match after a new one was set up";
        if (a is { Exists: true } && b.MatchID <= a.MatchID) return $"no new match: {Show(b)} after {Show(a)}";
        if (b.Ended || b.RunningRound != 1 || b.RunningTeam != 1 || b.Points.Any(p => p != 0) || b.Faults.Any(f => f != 0) || b.InMatch.Any(i => !i))
            return "a new match that is not at its start: " + Show(b);
        return null;
    }

    /// <summary>
    /// One finished turn of <paramref name="a"/>'s running place, with <paramref name="points"/> for it when the result
    /// panel showed them, and <paramref name="faults"/> recorded when the player knows them.
    /// </summary>
    public static string? OneTurn(MatchView a, MatchView b, int? points = null, int? faults = null)
    {
        string Fail(string why) => $"not one turn ({why}): {Show(a)} became {Show(b)}";
        if (!a.Exists || !b.Exists || a.MatchID != b.MatchID) return Fail("another match");
        if (a.Ended) return Fail("the match was over");
        return a.Mode == GameModes.Battle ? BattleRound(a, b, Fail) : Turn(a, b, points, faults, Fail);
    }

    private static string? Turn(MatchView a, MatchView b, int? points, int? faultsPlayed, Func<string, string> fail)
    {
        var place = a.RunningTeam;
        for (var p = 1; p <= a.TeamNumber; p++)
        {
            if (p == place) continue;
            if (a.PointsOf(p) != b.PointsOf(p) || a.FaultsOf(p) != b.FaultsOf(p)) return fail($"place {p} changed, {place} played");
        }
        var gained = b.PointsOf(place) - a.PointsOf(place);
        var faults = b.FaultsOf(place) - a.FaultsOf(place);
        if (points is { } shown && gained != shown) return fail($"the panel showed {shown} points, {gained} were stored");
        if (faultsPlayed is { } played && faults != played) return fail($"{played} faults recorded as {faults}");
        if (gained < 0 || faults < 0 || faults > 2 || (gained == 0 && faults != 0)) return fail($"{gained} points and {faults} faults");
        if (a.Mode == GameModes.FiveSecond && gained is not (0 or 5)) return fail($"a verdict of {gained} points");

        // The advance as the match screen makes it: a five-second verdict before the last player only passes on.
        if (a.Mode == GameModes.FiveSecond && place != StringParseHelper.LastTeam(a.TeamsInMatch))
        {
            var next = StringParseHelper.NextTeam(place, a.TeamNumber, a.TeamsInMatch);
            return (b.RunningRound, b.RunningTeam, b.SessionID, b.Ended, b.TeamsInMatch) == (a.RunningRound, next, a.SessionID + 1, false, a.TeamsInMatch)
                ? null
                : fail("the next player's session");
        }
        // The turn either kept the team in or (a lost golden choice) put it out; either way the advance follows from
        // the match as the turn left it, and a golden round rewrites the presence list to the tied teams.
        var kept = Advanced(a, b, a.TeamsInMatch);
        if (kept is null) return null;
        if (gained == 0 && a.IsIn(place) && !b.IsIn(place) && Advanced(a, b, StringParseHelper.CommaEncode(place, a.TeamsInMatch)) is null) return null;
        return fail(kept);
    }

    private static string? Advanced(MatchView a, MatchView b, string teams)
    {
        var left = MatchView.Of(a.Type, a.TeamNumber, a.Rounds, teams, b.TeamPoint, b.Fault, a.RunningRound, a.RunningTeam, a.MatchID);
        var advance = MatchRules.Advance(left);
        return advance.Kind switch
        {
            AdvanceKind.EndOfMatch => b.Ended && b.SessionID == a.SessionID && (b.RunningRound, b.RunningTeam) == (a.RunningRound, a.RunningTeam)
                && b.TeamsInMatch == teams ? null : "the end of the match",
            AdvanceKind.GoldenRound => !b.Ended && b.SessionID == a.SessionID + 1 && (b.RunningRound, b.RunningTeam) == (advance.Round, advance.Team)
                && b.TeamsInMatch == advance.TeamsInMatch ? null : $"a golden round of {advance.Golden}",
            _ => !b.Ended && b.SessionID == a.SessionID + 1 && (b.RunningRound, b.RunningTeam) == (advance.Round, advance.Team)
                && b.TeamsInMatch == teams ? null : $"the next turn, round {advance.Round} place {advance.Team}",
        };
    }

    private static string? BattleRound(MatchView a, MatchView b, Func<string, string> fail)
    {
        var outs = Enumerable.Range(1, a.TeamNumber).Where(p => a.IsIn(p) && !b.IsIn(p)).ToList();
        if (outs.Count != 1 || Enumerable.Range(1, a.TeamNumber).Any(p => !a.IsIn(p) && b.IsIn(p))) return fail("one team out");
        foreach (var p in Enumerable.Range(1, a.TeamNumber))
            if (b.PointsOf(p) != a.PointsOf(p) + (b.IsIn(p) ? 10 : 0)) return fail($"10 points for every team left, place {p}");
        var ended = a.RunningRound == a.Rounds || b.PlacesIn.Count() < 2;
        if (ended) return b.Ended && b.SessionID == a.SessionID ? null : fail("the end of the battle");
        return !b.Ended && b.SessionID == a.SessionID + 1 && (b.RunningRound, b.RunningTeam) == (a.RunningRound + 1, b.PlacesIn.First())
            ? null : fail("the next battle round");
    }
}
