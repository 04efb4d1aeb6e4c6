using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Match;

// The normal mode: one word of the chosen category and difficulty; guessed, not guessed, three faults or the clock.
public sealed partial class MatchScene
{
    /// <summary>Shows the first word and binds the answer buttons.</summary>
    public void ButtonsOnNormallMode(DataService data)
    {
        ShowWord(TextShaper.Shape(DrawCategoryWord()));
        Correct.AddClick(NormalCorrect);
        Incorrect.AddClick(NormalIncorrect);
    }

    // The helper panel's ready button: the clue-giver reads the word and may change it before the clock starts.
    private void NormalReady()
    {
        NormallModeHelper.Hide();
        Play(Changeword, "ComeInsideLeft");
        Play(NormallModeHelperStartButton, "ComeInsideRight");
    }

    private void NormalStart()
    {
        if (startgame || _turnEnded) return;
        Buttons.Show();
        Play(Buttons, "OrginalButtons");
        Play(Bubbles, "Bubbles");
        startgame = true;
        Fault.Tappable = true;
        Play(Changeword, "GetOutLeft");
        Play(NormallModeHelperStartButton, "GetOutRight");
        NormallModeHelperReadyButton.Hide();
        NormallModeHelperStartButton.Tappable = false;
    }

    /// <summary>The word change: once per visit, and it costs the word-change point of the formula.</summary>
    private void ChangeWord()
    {
        if (_turnEnded || !Changeword.Tappable) return;
        Changeword.Tappable = false;
        ShowWord(TextShaper.Shape(DrawCategoryWord()));
        Variables.WordChanged = 1;
    }

    /// <summary>The normal formula with this turn's figures.</summary>
    public int TeamPointsCalculator() =>
        MatchRules.NormalPoints(Variables.CategoryPoint, Variables.timeremain, Variables.Faults, Variables.WordChanged);

    private void NormalCorrect()
    {
        if (!startgame || !BeginEnding()) return;
        var team = _runningTeam;
        var points = TeamPointsCalculator();
        var faults = Variables.Faults;

        // The breakdown first: the advance clears the turn's figures.
        PointSubject.Text = "+" + Variables.CategoryPoint.ToString(Inv);
        FaultText.Text = faults > 0 ? "-" + faults.ToString(Inv) : "0";
        ChangeWordText.Text = Variables.WordChanged > 0 ? "-" + Variables.WordChanged.ToString(Inv) : "0";
        PointExtraTime.Text = "+" + MatchRules.ExtraTimePoints(Variables.timeremain).ToString(Inv);
        PointSum.Text = points.ToString(Inv);
        PointSumSecond.Text = points.ToString(Inv);
        CorrectTeam.Text = TextShaper.Shape(View.NameOf(team));
        // A figure that changes nothing reads quietly; plus and minus in their colours.
        foreach (var label in new[] { PointSubject, PointExtraTime, FaultText, ChangeWordText })
            label.Color = label.Text is "0" or "+0" ? Theme.TextOnCardSecondary : label.Text.StartsWith('-') ? Theme.Negative : Theme.Positive;

        FinishTurn(() =>
        {
            _store.AddPoints(team, points);
            // A word that scores nothing leaves the fault record as it was.
            if (points != 0) _store.AddFaults(team, faults);
        });
        ShowPanel(PanelCorrect);
        PlayOnce(ClipNames.Correct);
    }

    private void NormalIncorrect()
    {
        if (!startgame || !BeginEnding()) return;
        LostTurn(_runningTeam, LostBy.NotGuessed);
    }
}
