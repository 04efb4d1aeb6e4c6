using System.Globalization;
using Microsoft.Extensions.Logging;
using WordParty.Platform;
using WordParty.Storage;

namespace WordParty.State;

/// <summary>
/// What a screen reads of the current match and session, read once with the match store's own statements
/// (<c>GetLastMatchID</c>, <c>GetMatchDetail</c>, <c>GetLastSessionID</c>, <c>GetSessionDetail</c>, read with
/// <c>ParseMatch</c> and <c>ParseSession</c>) so every stored format and name stays as it is. Team places count from 1;
/// the arrays hold places 1 to <see cref="TeamNumber"/> at indexes 0 to N − 1. The stored list texts are kept too, since
/// the list helpers change them entry by entry and write them back whole.
/// </summary>
public sealed class MatchView
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private MatchView() { }

    /// <summary>The current match's ID; 0 when no match is stored or the database could not tell.</summary>
    public int MatchID { get; private init; }
    public int SessionID { get; private init; }

    /// <summary>The stored mode code ("1" to "5"), compared as text.</summary>
    public string Type { get; private init; } = "";
    /// <summary>The mode (<see cref="GameModes"/>), or <see cref="GameModes.None"/> for a code the game does not know.</summary>
    public int Mode => GameModes.TryParse(Type, out var m) ? m : GameModes.None;
    public int TeamNumber { get; private init; }
    public int Rounds { get; private init; }
    public int TypeOfTime { get; private init; }
    public int Time { get; private init; }

    public int RunningRound { get; private set; }
    public int RunningTeam { get; private set; }

    /// <summary>"teamsinmatch" as stored: "T" or "F" by place, separated by commas.</summary>
    public string TeamsInMatch { get; private set; } = "";
    /// <summary>"teamPoint" as stored.</summary>
    public string TeamPoint { get; private set; } = "";
    /// <summary>"Fault" as stored.</summary>
    public string Fault { get; private set; } = "";

    /// <summary>Whether each place is still in the match.</summary>
    public bool[] InMatch { get; private set; } = [];
    public int[] Points { get; private set; } = [];
    public int[] Faults { get; private set; } = [];

    /// <summary>The stored names, by place (for the five-second mode, the players' names of places 7 to 12).</summary>
    public string[] Names { get; private init; } = [];

    /// <summary>True once the match's end is on record.</summary>
    public bool Ended { get; private set; }

    /// <summary>A match is stored.</summary>
    public bool Exists => MatchID != 0;

    /// <summary>A stored match whose record the game can play: a known mode, 2 to 6 places, rounds and a running place that read.</summary>
    public bool IsPlayable { get; private init; }

    public bool IsFiveSecond => Mode == GameModes.FiveSecond;
    public bool IsBattle => Mode == GameModes.Battle;

    /// <summary>The place under which a team's or player's name is stored: the five-second mode's players sit at 7 to 12.</summary>
    public int NamePlace(int place) => IsFiveSecond ? place + 6 : place;

    public string NameOf(int place) => place >= 1 && place <= Names.Length ? Names[place - 1] : "";
    public bool IsIn(int place) => place >= 1 && place <= InMatch.Length && InMatch[place - 1];
    public int PointsOf(int place) => place >= 1 && place <= Points.Length ? Points[place - 1] : 0;
    public int FaultsOf(int place) => place >= 1 && place <= Faults.Length ? Faults[place - 1] : 0;

    /// <summary>The places still in the match, in place order.</summary>
    public IEnumerable<int> PlacesIn => Enumerable.Range(1, InMatch.Length).Where(IsIn);

    /// <summary>The settings key that holds the golden round's state of a match ("ID:0" decided, "ID:1" announced).</summary>
    public const string GoldenCheckKey = "GoldenCheck";

    /// <summary>True when a golden round of this match has been decided (announced or not).</summary>
    public bool GoldenDecided(ISettingsStore settings) =>
        Exists && settings.GetString(GoldenCheckKey) is var g
        && (g == GoldenCheckText(":0") || g == GoldenCheckText(":1"));

    /// <summary>"GoldenCheck"'s value for this match with the given suffix.</summary>
    public string GoldenCheckText(string suffix) => MatchID.ToString(Inv) + suffix;

    /// <summary>Reads the current match and session; a match that is not stored gives a view that does not <see cref="Exists"/>.</summary>
    public static MatchView Load(DataService data, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var id = data.GetLastMatchID();
        string Match(string field, int chooser) => StringParseHelper.ParseMatch(data.GetMatchDetail(id, field), chooser) ?? "";

        var sessionId = data.GetLastSessionID();
        string Session(string field, int chooser) => StringParseHelper.ParseSession(data.GetSessionDetail(sessionId, field), chooser) ?? "";
        var roundText = Session("RunningRound", 1);
        var teamText = Session("RunningTeam", 2);
        // A match is set up together with its first session; a newest session of another match means the set-up was cut
        // short before it, and the new match stands at its start.
        var sessionMatch = sessionId == 0 ? 0 : data.GetSessionDetail(sessionId, "MatchID").FirstOrDefault()?.MatchID ?? 0;
        if (id != 0 && sessionId != 0 && sessionMatch != 0 && sessionMatch != id)
        {
            log?.LogWarning("The newest session belongs to match {Other}, not to the current match {Match}; it starts at round 1", sessionMatch, id);
            roundText = "1";
            teamText = "1";
        }

        var type = Match("type", 6);
        var teamsOk = TryInt(Match("teamnumber", 2), out var teams) && teams is >= 2 and <= 6;
        var roundsOk = TryInt(Match("rounds", 1), out var rounds) && rounds >= 1;
        TryInt(Match("TypeOfTime", 7), out var typeOfTime);
        if (!TryInt(Match("Time", 8), out var time)) time = TimeTypes.DefaultSeconds;
        var roundOk = TryInt(roundText, out var round);
        var teamOk = TryInt(teamText, out var team);
        var count = teamsOk ? teams : 0;

        var five = type == GameModes.FiveSecondCode;
        var view = new MatchView
        {
            MatchID = id,
            SessionID = sessionId,
            Type = type,
            TeamNumber = count,
            Rounds = rounds,
            TypeOfTime = typeOfTime,
            Time = time,
            RunningRound = round,
            RunningTeam = team,
            IsPlayable = id != 0 && GameModes.TryParse(type, out _) && teamsOk && roundsOk && roundOk && teamOk && team >= 1 && team <= count,
            Names = Enumerable.Range(1, count).Select(p => data.GetTeamName((five ? p + 6 : p).ToString(Inv))).ToArray(),
        };
        view.SetLists(Match("teamsinmatch", 3), Match("teamPoint", 4), Match("Fault", 5));
        if (id != 0) view.Ended = ReadEnded(data, view);
        return view;
    }

    /// <summary>
    /// A view built from the stored texts, for the rules' tables and for tests; <paramref name="names"/> by place.
    /// </summary>
    public static MatchView Of(string type, int teamNumber, int rounds, string teamsinmatch, string teamPoint, string fault,
        int runningRound, int runningTeam, int matchID = 1, int typeOfTime = TimeTypes.Automatic, int time = TimeTypes.DefaultSeconds,
        IReadOnlyList<string>? names = null, bool ended = false)
    {
        var view = new MatchView
        {
            MatchID = matchID, Type = type, TeamNumber = teamNumber, Rounds = rounds, TypeOfTime = typeOfTime, Time = time,
            RunningRound = runningRound, RunningTeam = runningTeam, IsPlayable = matchID != 0,
            Names = names?.ToArray() ?? Enumerable.Range(1, teamNumber).Select(p => "team " + p.ToString(Inv)).ToArray(),
        };
        view.SetLists(teamsinmatch, teamPoint, fault);
        view.Ended = ended;
        return view;
    }

    // A database kept from before the game recorded the end of a match has no record of it: its last match is judged
    // once the way the game used to judge it from its last session (at the last round's last team still in, no team
    // left, or only the running one), and a match so judged over is recorded as ended.
    private static bool ReadEnded(DataService data, MatchView view)
    {
        if (!data.EnsureMatchEnds()) return data.IsMatchEnded(view.MatchID);
        var over = LooksOver(view);
        if (over) data.MarkMatchEnded(view.MatchID);
        return over;
    }

    private static bool LooksOver(MatchView view)
    {
        var last = StringParseHelper.LastTeam(view.TeamsInMatch);
        if (view.RunningRound == view.Rounds && view.RunningTeam == last) return true;
        if (last == 100) return true;
        try
        {
            return StringParseHelper.NextTeam(view.RunningTeam, view.TeamNumber, view.TeamsInMatch) == view.RunningTeam;
        }
        catch (ArgumentException)
        {
            return true; // no team within the match's places is still in
        }
    }

    // ---- kept in step with the writes of a turn (MatchStore) ----

    internal void SetLists(string teamsinmatch, string teamPoint, string fault)
    {
        TeamsInMatch = teamsinmatch;
        TeamPoint = teamPoint;
        Fault = fault;
        InMatch = new bool[TeamNumber];
        Points = new int[TeamNumber];
        Faults = new int[TeamNumber];
        var inEntries = teamsinmatch.Split(',');
        var pointEntries = teamPoint.Split(',');
        var faultEntries = fault.Split(',');
        for (var i = 0; i < TeamNumber; i++)
        {
            InMatch[i] = i < inEntries.Length && inEntries[i] == "T";
            Points[i] = i < pointEntries.Length && TryInt(pointEntries[i], out var p) ? p : 0;
            Faults[i] = i < faultEntries.Length && TryInt(faultEntries[i], out var f) ? f : 0;
        }
    }

    internal void SetSession(int round, int team)
    {
        RunningRound = round;
        RunningTeam = team;
    }

    internal void SetEnded() => Ended = true;

    private static bool TryInt(string? text, out int value) => int.TryParse(text, NumberStyles.Integer, Inv, out value);
}
