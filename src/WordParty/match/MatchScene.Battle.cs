using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Match;

// The battle mode: every team still in plays one round against one clock; "said" passes the turn and a new word to
// the next team, and the team holding the turn when the clock runs out is out while the others get 10 points.
public sealed partial class MatchScene
{
    /// <summary>Shows the first word and binds the pass.</summary>
    public void ButtonsOnJangiMode(DataService data)
    {
        ShowWord(TextShaper.Shape(DrawWord(data.getWordJangiMode)));
        Sayed.AddClick(BattlePass);
    }

    private void BattleStart()
    {
        if (startgame || _turnEnded) return;
        AnnounceTurn(HolderPlace);
        Buttons.Show();
        Play(Buttons, "OrginalButtons");
        JangiModeHelper.Hide();
        startgame = true;
        JangiModeHelperStartButton.Hide();
        Play(Bubbles, "Bubbles");
    }

    /// <summary>The place of the team holding the turn: the <see cref="RunJangi"/>-th of those in when the round began.</summary>
    private int HolderPlace => StringParseHelper.TeamInmatchIDs(RunJangi, _teamsAtStart);

    private void BattlePass()
    {
        if (!startgame || _turnEnded) return;
        RunJangi = RunJangi == teaminsidecountjangi ? 1 : RunJangi + 1;
        AnnounceTurn(HolderPlace);
        changeanimationJangi(data);
        ShowWord(TextShaper.Shape(DrawWord(data.getWordJangiMode)));
    }

    private void AnnounceTurn(int place)
    {
        YourTurn.Fill = Theme.TeamColor(place);
        YourTurnText.Color = TeamText(place);
        YourTurnText.Text = TextShaper.Shape("نوبت " + View.NameOf(place));
        Play(YourTurn, "YourTurnAnim");
        SetTeamPill(place);
    }

    /// <summary>
    /// The battle round's time-out: the holder is out, every team still in gets 10 points, and the next round starts
    /// or the match ends, all in one write; the room is told who went out before the board comes back.
    /// </summary>
    private void BattleTimeOut()
    {
        if (!BeginEnding()) return;
        var outcome = MatchRules.BattleTimeOut(View, RunJangi);
        try
        {
            _store.Together(() =>
            {
                _store.SetTeamsInMatch(outcome.TeamsInMatch);
                _store.SetPoints(outcome.TeamPoint);
                if (outcome.Ended) _store.EndMatch();
                else _store.NextSession(outcome.NextRound, outcome.NextTeam);
            });
            if (outcome.Ended) Variables.GoResult = 1;
            Variables.Faults = 0;
            Variables.SpecialCategory = 0;
        }
        catch (SqliteException e)
        {
            Log.LogError(e, "The battle round could not be written to match {Match}", View.MatchID);
            SavedFailed.Show();
        }
        Log.LogInformation("Battle round of match {Match}: place {Out} is out", View.MatchID, outcome.OutPlace);
        DeletedLine.LogicalText = "وقت در نوبت «" + View.NameOf(outcome.OutPlace) + "» تمام شد و حذف شد؛ تیم‌های دیگر 10 امتیاز گرفتند.";
        ShowPanel(PanelDeleted);
        PlayOnce(ClipNames.Eliminated);
    }

    /// <summary>
    /// One step of the circles: each moves one position on (3 → 4 → 5 → 6 leave, 2 → 3 takes the turn, 1 → 2), and at
    /// most one waiting circle joins, the one after the circle that has just left the turn.
    /// </summary>
    public void changeanimation(DataService data) => StepCircles(battle: false);

    /// <summary>The battle's step: when the last circle has had its turn, every circle goes back to the first arrangement.</summary>
    public void changeanimationJangi(DataService data) => StepCircles(battle: true);

    private void StepCircles(bool battle)
    {
        var n = Math.Min(StringParseHelper.CountTeamInmatch(View.TeamsInMatch), stateofcircles.Count);
        var moved = 0;
        var entered = false;
        for (var i = 0; i < n; i++)
        {
            switch (stateofcircles[i])
            {
                case "5": Move(i, "6"); break;
                case "4": Move(i, "5"); break;
                case "3": Move(i, "4"); moved++; break;
                case "2": Move(i, "3"); break;
                case "1": Move(i, "2"); break;
                default:
                    if (!entered && moved == 1)
                    {
                        Move(i, "1");
                        entered = true;
                    }
                    break;
            }
            if (battle && stateofcircles[^1] == "4")
            {
                for (var j = 0; j < n; j++)
                {
                    TeamsCircle[j].Show();
                    var position = j switch { 0 => "3", 1 => "2", 2 => "1", _ => "0" };
                    stateofcircles[j] = position;
                    Play(TeamsCircle[j], position == "0" ? "Team7" : "Team" + position);
                }
            }
        }
        ShowCircleNames();
    }

    private void Move(int circle, string position)
    {
        stateofcircles[circle] = position;
        Play(TeamsCircle[circle], "Team" + position);
    }

    // Only the circle whose turn it is carries its name; the others are too small to read it.
    private void ShowCircleNames()
    {
        for (var i = 0; i < TeamsCircle.Length; i++)
            TeamsCircleText[i].SetShown(i < stateofcircles.Count && stateofcircles[i] == "3");
    }
}
