using System.Globalization;
using WordParty.Storage;

namespace WordParty.State;

/// <summary>
/// Per-team list strings: one comma-separated entry per team place ("T"/"F" still in or out, points,
/// faults). A changed list is written back with a comma after every entry, empty entries included, so
/// each change grows the tail by one empty entry; stored lists look like that and every reader copes.
/// </summary>
public static class StringParseHelper
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>"T,T" to "T,T,T,T,T,T" for "2" to "6" teams; "T,T" for anything else.</summary>
    public static string teamsStringCreator(string teams) => teams switch
    {
        "3" => "T,T,T",
        "4" => "T,T,T,T",
        "5" => "T,T,T,T,T",
        "6" => "T,T,T,T,T,T",
        _ => "T,T",
    };

    /// <summary>"0,0" to "0,0,0,0,0,0" for "2" to "6" teams; "0,0" for anything else.</summary>
    public static string teamsPointAndFaultCreator(string teams) => teams switch
    {
        "3" => "0,0,0",
        "4" => "0,0,0,0",
        "5" => "0,0,0,0,0",
        "6" => "0,0,0,0,0,0",
        _ => "0,0",
    };

    /// <summary>Entry <paramref name="witchteam"/> (from 1) of the list.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The list has no such entry.</exception>
    public static string CommaSeprate(int witchteam, string text) => Entry(Split(text), witchteam);

    /// <summary>The presence list with entry <paramref name="wichteam"/> set to "F".</summary>
    public static string CommaEncode(int wichteam, string text)
    {
        var entries = Split(text);
        _ = Entry(entries, wichteam);
        entries[wichteam - 1] = "F";
        return Join(entries);
    }

    /// <summary>The number list with <paramref name="HowMuch"/> added to entry <paramref name="wichteam"/>.</summary>
    /// <exception cref="FormatException">The entry is not a decimal integer.</exception>
    public static string CommaEncodePoints(int wichteam, int HowMuch, string text)
    {
        var entries = Split(text);
        var value = int.Parse(Entry(entries, wichteam), NumberStyles.Integer, Inv);
        entries[wichteam - 1] = (value + HowMuch).ToString(Inv);
        return Join(entries);
    }

    /// <summary>Every entry k of the presence list becomes "T" when k is one of <paramref name="wichteaminmatch"/>, else "F".</summary>
    public static string CommaEncodeWinner(string wichteaminmatch, string text)
    {
        var winners = new HashSet<string>(wichteaminmatch.Split(','), StringComparer.Ordinal);
        var entries = Split(text);
        for (var k = 1; k <= entries.Length; k++)
            entries[k - 1] = winners.Contains(k.ToString(Inv)) ? "T" : "F";
        return Join(entries);
    }

    /// <summary>How many entries are "T".</summary>
    public static int CountTeamInmatch(string text) => Split(text).Count(e => e == "T");

    /// <summary>The place of the <paramref name="wichteam"/>-th "T" entry; 0 when there are fewer.</summary>
    public static int TeamInmatchIDs(int wichteam, string text)
    {
        var entries = Split(text);
        var seen = 0;
        for (var place = 1; place <= entries.Length; place++)
        {
            if (entries[place - 1] == "T") seen++;
            if (seen == wichteam) return place;
        }
        return 0;
    }

    /// <summary>The place of the last "T" entry; 100 when there is none.</summary>
    public static int LastTeam(string text)
    {
        var entries = Split(text);
        for (var place = entries.Length; place >= 1; place--)
            if (entries[place - 1] == "T") return place;
        return 100;
    }

    /// <summary>
    /// The next place after <paramref name="CurrentRunning"/> that is still in, going round from
    /// <paramref name="Allteams"/> to 1; the running place itself when it is the only one left.
    /// </summary>
    /// <exception cref="ArgumentException">No place from 1 to <paramref name="Allteams"/> is still in.</exception>
    public static int NextTeam(int CurrentRunning, int Allteams, string text)
    {
        var entries = Split(text);
        var p = CurrentRunning;
        // One full round at most: without a "T" among the places the walk would never end.
        for (var step = 0; step < Math.Max(Allteams, 1); step++)
        {
            p++;
            if (p > Allteams) p = 1;
            if (p - 1 < entries.Length && entries[p - 1] == "T") return p;
        }
        throw new ArgumentException($"No team among places 1 to {Allteams} is still in: {text}", nameof(text));
    }

    /// <summary>
    /// The field that <paramref name="Chosser"/> names of the first record: 1 rounds, 2 teamnumber,
    /// 3 teamsinmatch, 4 teamPoint, 5 Fault, 6 type, 7 TypeOfTime, 8 Time. "1" for an empty list or an
    /// unknown chooser; null when the statement did not fill that field.
    /// </summary>
    public static string? ParseMatch(IReadOnlyList<Matchs> Matchs, int Chosser)
    {
        if (Matchs.Count == 0) return "1";
        var m = Matchs[0];
        return Chosser switch
        {
            1 => m.rounds,
            2 => m.teamnumber,
            3 => m.teamsinmatch,
            4 => m.teamPoint,
            5 => m.Fault,
            6 => m.type,
            7 => m.TypeOfTime,
            8 => m.Time,
            _ => "1",
        };
    }

    /// <summary>RunningRound (1) or RunningTeam (2) of the first record; "1" for an empty list or another chooser.</summary>
    public static string? ParseSession(IReadOnlyList<Sessions> Session, int Chosser)
    {
        if (Session.Count == 0) return "1";
        return Chosser switch
        {
            1 => Session[0].RunningRound,
            2 => Session[0].RunningTeam,
            _ => "1",
        };
    }

    // ---- Winner ranking ----

    /// <summary>
    /// The current match's teams ranked by points, best first, as entries "points,place". Teams out of
    /// the match take part too: only the points count.
    /// </summary>
    /// <exception cref="FormatException">A points entry or the team count is not a decimal integer.</exception>
    public static List<string> HaveWeWinner(DataService data)
    {
        var id = data.GetLastMatchID();
        var points = ParseMatch(data.GetMatchDetail(id, "teamPoint"), 4) ?? "";
        var teams = int.Parse(ParseMatch(data.GetMatchDetail(id, "teamnumber"), 2) ?? "", NumberStyles.Integer, Inv);
        var byPlace = new int[Math.Max(teams, 0)];
        for (var p = 1; p <= byPlace.Length; p++)
            byPlace[p - 1] = int.Parse(CommaSeprate(p, points), NumberStyles.Integer, Inv);
        return RankTeams(byPlace);
    }

    /// <summary>
    /// Ranks points given in place order (index 0 is place 1). Equal points keep place order, except
    /// that with three teams where places 1 and 2 tie below place 3 the order is 3, 2, 1: the three-team
    /// exchanges produce it, and matches already decided on this order must rank the same.
    /// </summary>
    public static List<string> RankTeams(IReadOnlyList<int> pointsByPlace)
    {
        var pairs = pointsByPlace.Select((points, i) => (Points: points, Place: i + 1)).ToArray();
        void SwapIfMore(int first, int second)
        {
            if (pairs[second].Points > pairs[first].Points) (pairs[first], pairs[second]) = (pairs[second], pairs[first]);
        }

        switch (pairs.Length)
        {
            case < 2:
                break;
            case 2:
                SwapIfMore(0, 1);
                break;
            case 3:
                SwapIfMore(0, 1);
                SwapIfMore(0, 2);
                SwapIfMore(1, 2);
                break;
            default:
                for (var i = 1; i < pairs.Length; i++)
                {
                    var moving = pairs[i];
                    var j = i - 1;
                    for (; j >= 0 && pairs[j].Points < moving.Points; j--) pairs[j + 1] = pairs[j];
                    pairs[j + 1] = moving;
                }
                break;
        }
        return pairs.Select(p => p.Points.ToString(Inv) + "," + p.Place.ToString(Inv)).ToList();
    }

    /// <summary>The points part (<paramref name="decide"/> true) or the place part (false) of a ranking entry.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The place part was asked of an entry without a comma.</exception>
    public static string CommaSeprateWinners(bool decide, string text) => Entry(text.Split(','), decide ? 1 : 2);

    // ---- List plumbing ----

    private static string[] Split(string text) => text.Split(',');

    private static string Entry(string[] entries, int place)
        => place >= 1 && place <= entries.Length
            ? entries[place - 1]
            : throw new ArgumentOutOfRangeException(nameof(place), place, $"The list has {entries.Length} entries.");

    private static string Join(string[] entries)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var e in entries) sb.Append(e).Append(',');
        return sb.ToString();
    }
}
