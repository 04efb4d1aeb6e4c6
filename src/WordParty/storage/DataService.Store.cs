using Microsoft.Extensions.Logging;

namespace WordParty.Storage;

// Matches, sessions, team names, category usage, category names, rules and advert intervals.
// The current match and session are the rows inserted last. IDs are handed out in ascending order on insert, so the
// highest ID is the newest row whatever the wall clock did: a clock turned back an hour (the end of daylight saving, a
// corrected clock) must not make an older match current and give a team its turn again. The time stamps stay as
// stored; nothing orders by them.
public sealed partial class DataService
{
    internal const string MatchsTable =
        "CREATE TABLE IF NOT EXISTS Matchs (ID INTEGER PRIMARY KEY,matchname VARCHAR,type VARCHAR,teamnumber VARCHAR,rounds VARCHAR,teamsinmatch VARCHAR,teamPoint VARCHAR,Fault VARCHAR,TypeOfTime VARCHAR,Time VARCHAR,updated_at datetime default current_timestamp);";

    internal const string TeamsTable =
        "CREATE TABLE IF NOT EXISTS Teams (ID INTEGER PRIMARY KEY,ForPlace VARCHAR,TeamName VARCHAR,updated_at datetime default current_timestamp);";

    private const string Newest = " ORDER BY ID DESC LIMIT 1";

    private void EnsureMatchs()
    {
        Execute(MatchsTable);
        EnsureLookupIndex("Matchs");
    }

    private void EnsureTeams()
    {
        Execute(TeamsTable);
        EnsureLookupIndex("Teams");
    }

    // ---- Matches ----

    /// <summary>Stores a new match; from then on it is the current one.</summary>
    public void InsertMatch(string matchname, string type, string teamnumber, string rounds, string teamsinmatch,
        string Points, string Fault, string TypeOfTime, string Time)
        => Insert(new Matchs
        {
            matchname = matchname, type = type, teamnumber = teamnumber, rounds = rounds, teamsinmatch = teamsinmatch,
            teamPoint = Points, Fault = Fault, TypeOfTime = TypeOfTime, Time = Time, updated_at = _context.Clock.Now,
        });

    /// <summary>Sets one field of a match; the insert time stamp stays, so the current match stays current.</summary>
    public void UpdateMach(int ID, string field, string value)
    {
        EnsureMatchs();
        Execute("UPDATE Matchs SET " + ColumnName(field) + "=" + Lit(value) + " WHERE ID=" + Int(ID));
    }

    /// <summary>At most one record with only <paramref name="Field"/> set; read it with ParseMatch.</summary>
    public List<Matchs> GetMatchDetail(int ID, string Field)
        => Query<Matchs>("SELECT " + ColumnName(Field) + " FROM Matchs WHERE ID=" + Int(ID) + Newest);

    /// <summary>The current match's ID, or 0 when there is none or it cannot be read.</summary>
    public int GetLastMatchID()
    {
        try
        {
            var rows = Query<Matchs>("SELECT ID FROM Matchs" + Newest);
            return rows.Count == 0 ? 0 : rows[0].ID;
        }
        catch (Exception e)
        {
            _log.LogDebug(e, "No current match");
            return 0;
        }
    }

    public int SumMatchs() => CountRows("SELECT * FROM Matchs");

    // ---- The end of a match ----

    internal const string MatchEndsTable =
        "CREATE TABLE IF NOT EXISTS MatchEnds (MatchID INTEGER PRIMARY KEY,updated_at datetime default current_timestamp);";

    /// <summary>
    /// Makes sure the table of ended matches exists; true when it had to be made now (a database from before the game
    /// kept the end of a match, whose last match's end must be worked out once from its record instead).
    /// </summary>
    public bool EnsureMatchEnds()
    {
        var existed = CountRows("SELECT name FROM sqlite_master WHERE type='table' AND name='MatchEnds'") > 0;
        if (!existed) Execute(MatchEndsTable);
        return !existed;
    }

    /// <summary>Records that the match is over; kept in the database so it goes with the last turn's points.</summary>
    public void MarkMatchEnded(int ID)
    {
        Execute(MatchEndsTable);
        Execute("INSERT OR IGNORE INTO MatchEnds(MatchID) VALUES(" + Int(ID) + ")");
    }

    /// <summary>True once <see cref="MarkMatchEnded"/> was recorded for the match.</summary>
    public bool IsMatchEnded(int ID)
    {
        Execute(MatchEndsTable);
        return CountRows("SELECT MatchID FROM MatchEnds WHERE MatchID=" + Int(ID)) > 0;
    }

    // ---- Sessions ----

    public void InsertSession(int MatchID, string RunningRound, string RunningTeam)
        => Insert(new Sessions { MatchID = MatchID, RunningRound = RunningRound, RunningTeam = RunningTeam, updated_at = _context.Clock.Now });

    /// <summary>The current session's ID, or 0 when there is none; a missing table goes to the caller.</summary>
    public int GetLastSessionID()
    {
        var rows = Query<Sessions>("SELECT ID FROM Sessions" + Newest);
        return rows.Count == 0 ? 0 : rows[0].ID;
    }

    /// <summary>At most one record with only <paramref name="Field"/> set; read it with ParseSession.</summary>
    public List<Sessions> GetSessionDetail(int ID, string Field)
        => Query<Sessions>("SELECT " + ColumnName(Field) + " FROM Sessions WHERE ID=" + Int(ID) + Newest);

    // ---- Team names ----

    public void InsertTeam(string ForPlace, string TeamName)
        => Insert(new Teams { ForPlace = ForPlace, TeamName = TeamName, updated_at = _context.Clock.Now });

    /// <summary>Renames every row of the place; the name is bound, so any text is kept intact.</summary>
    public void UpdateTeam(string ForPlace, string TeamName)
    {
        EnsureTeams();
        Execute("UPDATE Teams SET TeamName=$name WHERE ForPlace=" + Lit(ForPlace), ("$name", TeamName));
    }

    /// <summary>Whether the place has a row at all, whatever its name.</summary>
    public bool HasTeamRow(string ForPlace)
    {
        EnsureTeams();
        return CountRows("SELECT ID FROM Teams WHERE ForPlace=" + Lit(ForPlace) + " LIMIT 1") > 0;
    }

    /// <summary>The newest name of the place, or the empty text.</summary>
    public string GetTeamName(string ForePlace)
    {
        EnsureTeams();
        var rows = Query<Teams>("SELECT TeamName FROM Teams WHERE ForPlace=" + Lit(ForePlace) + Newest);
        return rows.Count == 0 ? "" : rows[0].TeamName ?? "";
    }

    // ---- Category usage and names ----

    public void InsertCategory(string Match_ID, string CAT_ID, string Point, string Team)
        => Insert(new CController { Match_ID = Match_ID, CAT_ID = CAT_ID, Point = Point, Team = Team });

    /// <summary>How often this team has chosen this category and difficulty in this match.</summary>
    public int CountUsedCategorys(string Match_ID, string CAT_ID, string Point, string Team)
        => CountRows("SELECT * FROM CController WHERE CAT_ID=" + Lit(CAT_ID) + " AND Point=" + Lit(Point)
                     + "  AND Team=" + Lit(Team) + " AND Match_ID=" + Lit(Match_ID));

    /// <summary>The category's display name, or the empty text.</summary>
    public string GetSubject(int ID)
    {
        var rows = Query<Categoryies>("SELECT CategoryName FROM categoryies WHERE ID= " + Int(ID) + " LIMIT 1");
        return rows.Count == 0 ? "" : rows[0].CategoryName ?? "";
    }

    // ---- Rules and adverts ----

    /// <summary>The rules of every mode and those of the given mode code.</summary>
    public List<Rules> getRulesList(string type)
        => Query<Rules>("SELECT * FROM Rules WHERE type='0' OR type=" + Lit(type));

    public void InsertAds(string time) => Insert(new Ads { timeads = time });

    public List<Ads> ShowAdTime() => Query<Ads>("SELECT timeads FROM Ads");
}
