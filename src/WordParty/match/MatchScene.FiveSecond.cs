using System.Collections;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Match;

// The five-second mode: single players in turn get a question and five seconds; the others judge whether it was said,
// and three seconds later the next player gets the next question. After the last player the turn advance runs.
public sealed partial class MatchScene
{
    /// <summary>Seconds between a verdict and the next player's question.</summary>
    public const double VerdictPause = 3;

    private bool _timeOutShown;
    private bool _verdictGiven;

    /// <summary>Shows the first question and binds the verdicts.</summary>
    public void ButtonsOnFiveSecondMode(DataService data)
    {
        ShowWord(TextShaper.Shape(DrawWord(data.getQuestionFiveSecond)));
        Sayed5Second.AddClick(Said);
        NotSayed5Second.AddClick(NotSaid);
    }

    private void FiveSecondHelperStart()
    {
        AnnounceTurn(View.RunningTeam);
        Timetext.Text = "00:05";
        startGame5Second.Show();
        FiveSecondModeHelper.Hide();
        Variables.timeremain = 5;
        FiveSecondModeHelperStartButton.Hide();
        Play(Bubbles, "Bubbles");
    }

    // Starts each player's five seconds; the same button serves every question of the visit.
    private void StartFiveSeconds()
    {
        if (startgame || _turnEnded) return;
        startGame5Second.Hide();
        check = false;
        startgame = true;
        secondcheck = false;
        _timeOutShown = false;
        _verdictGiven = false;
        Variables.timeremain = 5;
    }

    // The time is up: the verdicts are offered once, over a dimmed screen.
    private void FiveSecondTimeOut()
    {
        if (_timeOutShown) return;
        _timeOutShown = true;
        Sayed5Second.Tappable = true;
        NotSayed5Second.Tappable = true;
        Buttons.Show();
        Blur5Second.Show();
        Play(Buttons, "OrginalButtons");
    }

    private void Said() => Verdict(said: true);

    private void NotSaid() => Verdict(said: false);

    /// <summary>
    /// A verdict on the running player: 5 points when said; the next player's session, or after the last player the turn
    /// advance, written with it. The first verdict is the only one: both buttons stop taking taps at once.
    /// </summary>
    private void Verdict(bool said)
    {
        if (_verdictGiven || !_timeOutShown || _turnEnded) return;
        _verdictGiven = true;
        Sayed5Second.Tappable = false;
        NotSayed5Second.Tappable = false;
        check = false;
        startgame = false;
        if (!said) secondcheck = true;

        var player = View.RunningTeam;
        var round = View.RunningRound;
        var last = player == StringParseHelper.LastTeam(View.TeamsInMatch);
        if (last)
        {
            flaglastteam = true;
            _turnEnded = true;
            FinishTurn(() =>
            {
                if (said) _store.AddPoints(player, 5);
            });
        }
        else
        {
            var next = StringParseHelper.NextTeam(player, View.TeamNumber, View.TeamsInMatch);
            try
            {
                _store.Together(() =>
                {
                    if (said) _store.AddPoints(player, 5);
                    _store.NextSession(round, next);
                });
            }
            catch (SqliteException e)
            {
                Log.LogError(e, "The verdict could not be written to match {Match}", View.MatchID);
                SavedFailed.Show();
            }
        }

        if (said)
        {
            PanelCorrect5Second.Show();
            Play(PanelCorrect5Second, "CorrectDialoge");
            Blur5Second.Hide();
            PlayOnce(ClipNames.Correct);
        }
        else
        {
            PanelInCorrect5Second.Show();
            Play(PanelInCorrect5Second, "CorrectDialoge");
            PlayOnce(ClipNames.Wrong);
        }
        StartRoutine(WaitStart(data));
    }

    /// <summary>Three seconds on the verdict, then the next player's question, or the rounds board after the last player.</summary>
    public IEnumerator WaitStart(DataService data)
    {
        yield return Wait.Seconds(VerdictPause);
        PanelCorrect5Second.Hide();
        PanelInCorrect5Second.Hide();
        if (flaglastteam)
        {
            ContinueToRounds();
            yield break;
        }
        orginal.Volume = 1;
        Soundplayed = false;
        SoundplayedForCountDown = false;
        Timetext.Text = "00:05";
        Variables.timeremain = 5;
        AnnounceTurn(View.RunningTeam);
        changeanimation(data);
        ShowWord(TextShaper.Shape(DrawWord(data.getQuestionFiveSecond)));
        Buttons.Hide();
        // The dim layer of a "not said" would otherwise lie over the next player's question and start button.
        Blur5Second.Hide();
        startGame5Second.Show();
    }
}
