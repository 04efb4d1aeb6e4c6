using Microsoft.Extensions.Logging;
using WordParty.Platform;
using WordParty.Storage;

namespace WordParty.State;

/// <summary>
/// The writes a turn makes to the current match, each named for what it does, each made with the match store's own
/// statements (<c>UpdateMach</c> of "teamPoint", "Fault" and "teamsinmatch" with the list helpers, <c>InsertSession</c>)
/// so the stored texts look as they always have. The <see cref="View"/> is kept in step with every write. A turn's
/// writes go together in <see cref="Together"/>: a game closed half-way through them keeps none of them.
/// </summary>
public sealed class MatchStore
{
    private readonly DataService _data;

    public MatchStore(DataService data, MatchView view)
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
        View = view ?? throw new ArgumentNullException(nameof(view));
        if (!view.Exists) throw new InvalidOperationException("There is no current match to write to.");
    }

    public MatchView View { get; }
    public DataService Data => _data;
    private int Id => View.MatchID;

    /// <summary>Runs <paramref name="turnEnd"/> in one transaction (see <see cref="DataService.InOneTransaction"/>).</summary>
    public void Together(Action turnEnd) => _data.InOneTransaction(turnEnd);

    /// <summary>Adds <paramref name="amount"/> to the place's points ("teamPoint").</summary>
    public void AddPoints(int place, int amount)
    {
        var text = StringParseHelper.CommaEncodePoints(place, amount, View.TeamPoint);
        _data.UpdateMach(Id, "teamPoint", text);
        View.SetLists(View.TeamsInMatch, text, View.Fault);
    }

    /// <summary>Writes a whole points list (a battle round gives every team still in its points at once).</summary>
    public void SetPoints(string teamPoint)
    {
        _data.UpdateMach(Id, "teamPoint", teamPoint);
        View.SetLists(View.TeamsInMatch, teamPoint, View.Fault);
    }

    /// <summary>Adds <paramref name="amount"/> to the place's recorded faults ("Fault").</summary>
    public void AddFaults(int place, int amount)
    {
        var text = StringParseHelper.CommaEncodePoints(place, amount, View.Fault);
        _data.UpdateMach(Id, "Fault", text);
        View.SetLists(View.TeamsInMatch, View.TeamPoint, text);
    }

    /// <summary>Puts the place out of the match ("F" in "teamsinmatch").</summary>
    public void PutOut(int place) => SetTeamsInMatch(StringParseHelper.CommaEncode(place, View.TeamsInMatch));

    /// <summary>Writes a whole presence list (the golden round keeps only the tied places in).</summary>
    public void SetTeamsInMatch(string teamsinmatch)
    {
        _data.UpdateMach(Id, "teamsinmatch", teamsinmatch);
        View.SetLists(teamsinmatch, View.TeamPoint, View.Fault);
    }

    /// <summary>Inserts the next session: from then on that round and place are the current ones.</summary>
    public void NextSession(int round, int team)
    {
        _data.InsertSession(Id, round.ToString(System.Globalization.CultureInfo.InvariantCulture),
            team.ToString(System.Globalization.CultureInfo.InvariantCulture));
        View.SetSession(round, team);
    }

    /// <summary>Records that the match is over.</summary>
    public void EndMatch()
    {
        _data.MarkMatchEnded(Id);
        View.SetEnded();
    }

    /// <summary>
    /// Carries out the turn advance's decision in the database (a session, the golden round's presence list, the end).
    /// The game-wide flags and "GoldenCheck" that go with it are the caller's, once the transaction is through
    /// (<see cref="AfterAdvance"/>).
    /// </summary>
    public void Apply(TurnAdvance advance)
    {
        ArgumentNullException.ThrowIfNull(advance);
        switch (advance.Kind)
        {
            case AdvanceKind.NextTurn:
                NextSession(advance.Round, advance.Team);
                break;
            case AdvanceKind.EndOfMatch:
                EndMatch();
                break;
            case AdvanceKind.GoldenRound:
                SetTeamsInMatch(advance.TeamsInMatch!);
                NextSession(advance.Round, advance.Team);
                break;
        }
    }

    /// <summary>
    /// The game-wide state after an advance: the turn's faults and golden choice cleared, the end or the golden round
    /// flagged, and a decided golden round put on record for the rounds board to announce once ("GoldenCheck" becomes
    /// this match's ID with ":0" unless it already says ":1").
    /// </summary>
    public void AfterAdvance(TurnAdvance advance, ISettingsStore settings, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(advance);
        ArgumentNullException.ThrowIfNull(settings);
        Variables.SpecialCategory = 0;
        Variables.Faults = 0;
        switch (advance.Kind)
        {
            case AdvanceKind.EndOfMatch:
                Variables.GoResult = 1;
                break;
            case AdvanceKind.GoldenRound:
                Variables.GoldenRound = 1;
                if (settings.GetString(MatchView.GoldenCheckKey) != View.GoldenCheckText(":1"))
                    settings.SetString(MatchView.GoldenCheckKey, View.GoldenCheckText(":0"));
                log?.LogInformation("Golden round of match {Match} among places {Places}", Id, advance.Golden);
                break;
        }
    }
}
