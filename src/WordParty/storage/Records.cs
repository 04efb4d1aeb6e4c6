namespace WordParty.Storage;

/// <summary>
/// Marks the field the database assigns on insert, in ascending order: the make-table step declares it as the key and
/// inserts leave it out.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class PrimaryKeyAttribute : Attribute;

// Rows travel through these plain classes. Property names are the column names, letter for letter:
// reading maps columns to them case-sensitively and the make-table step declares them from them.
// Game numbers are decimal text; null is an absent value.

/// <summary>One match, written when it is set up.</summary>
public sealed class Matchs
{
    [PrimaryKey] public int ID { get; set; }
    public string? matchname { get; set; }
    public string? type { get; set; }
    public string? teamnumber { get; set; }
    public string? rounds { get; set; }
    public string? teamsinmatch { get; set; }
    public string? teamPoint { get; set; }
    public string? Fault { get; set; }
    public string? TypeOfTime { get; set; }
    public string? Time { get; set; }
    public DateTime updated_at { get; set; }
}

/// <summary>One state of play: which round and which team is running.</summary>
public sealed class Sessions
{
    [PrimaryKey] public int ID { get; set; }
    public int MatchID { get; set; }
    public string? RunningRound { get; set; }
    public string? RunningTeam { get; set; }
    public DateTime updated_at { get; set; }
}

/// <summary>The name shown for a team place ("1" to "6" teams, "7" to "12" five-second players).</summary>
public sealed class Teams
{
    [PrimaryKey] public int ID { get; set; }
    public string? ForPlace { get; set; }
    public string? TeamName { get; set; }
    public DateTime updated_at { get; set; }
}

/// <summary>A category and difficulty chosen by a team for one turn.</summary>
public sealed class CController
{
    [PrimaryKey] public int ID { get; set; }
    public string? Match_ID { get; set; }
    public string? CAT_ID { get; set; }
    public string? Point { get; set; }
    public string? Team { get; set; }
}

/// <summary>An advert interval appended by the play-time counter.</summary>
public sealed class Ads
{
    [PrimaryKey] public int ID { get; set; }
    public string? timeads { get; set; }
}

/// <summary>A row of the word bank (table "content").</summary>
public sealed class Words
{
    [PrimaryKey] public int ID { get; set; }
    public string? content { get; set; }
    public string? cat_id { get; set; }
    public string? point { get; set; }
}

/// <summary>A category's display name (table "categoryies").</summary>
public sealed class Categoryies
{
    [PrimaryKey] public int ID { get; set; }
    public string? CategoryName { get; set; }
}

/// <summary>One rule text; type "0" holds for every mode, "1" to "5" for that mode only.</summary>
public sealed class Rules
{
    [PrimaryKey] public int ID { get; set; }
    public string? text { get; set; }
    public string? type { get; set; }
}
