using System.Globalization;
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Match;

// The speedy mode (eight words of the chosen category) and the sound mode (five sound words): a list answered word by
// word, then the end-of-list panel with a tick or a cross for every word and the turn's points.
public sealed partial class MatchScene
{
    private int ListLength => _type == GameModes.SoundCode ? 5 : 8;

    /// <summary>Draws the eight words and binds the answer buttons.</summary>
    public void ButtonsOnSpeedyMode(DataService data)
    {
        Variables.Speedyinit();
        for (var i = 0; i < 8; i++) Variables.setWords(TextShaper.Shape(DrawCategoryWord()));
        ShowWord(Variables.getWords(0));
        ShowCounter();
        Correct.AddClick(() => ListAnswer("T"));
        Incorrect.AddClick(() => ListAnswer("F"));
    }

    /// <summary>Draws the five sound words and binds the answer buttons.</summary>
    public void ButtonsOnSedaMode(DataService data)
    {
        Variables.Sedainit();
        ShowCounter();
        for (var i = 0; i < 5; i++) Variables.setWords(TextShaper.Shape(DrawWord(data.getWordSedaMode)));
        ShowWord(Variables.getWords(0));
        Correct.AddClick(() => ListAnswer("T"));
        Incorrect.AddClick(() => ListAnswer("F"));
    }

    private void ListStart()
    {
        if (startgame || _turnEnded) return;
        Buttons.Show();
        Play(Buttons, "OrginalButtons");
        (_type == GameModes.SoundCode ? SedaModeHelper : SpeedyModeHelper).Hide();
        startgame = true;
        Fault.Tappable = true;
        (_type == GameModes.SoundCode ? SedaModeHelperStartButton : SpeedyModeHelperStartButton).Hide();
        Play(Bubbles, "Bubbles");
    }

    private void ShowCounter() =>
        SpeedyQuestionNumber.Text = TextShaper.Shape(" " + (Variables.WhichWord + 1).ToString(CultureInfo.InvariantCulture) + "  از  "
            + ListLength.ToString(CultureInfo.InvariantCulture) + " ");

    /// <summary>One word answered: the next word, or after the last one the end of the list.</summary>
    private void ListAnswer(string mark)
    {
        if (!startgame || _turnEnded || Variables.WhichWord >= ListLength) return;
        Variables.setAnswers(Variables.WhichWord, mark);
        Variables.WhichWord++;
        if (Variables.WhichWord <= ListLength - 1)
        {
            ShowWord(Variables.getWords(Variables.WhichWord));
            ShowCounter();
            return;
        }
        // The last word plays the correct sound whatever its mark.
        PlayOnce(ClipNames.Correct);
        EndList(timedOut: false);
    }

    /// <summary>The speedy formula with this turn's figures.</summary>
    public int TeamPointsCalculatorSpeedy() =>
        MatchRules.SpeedyPoints(Variables.CategoryPoint, MatchRules.Guessed(Enumerable.Range(0, 8).Select(Variables.getAnswers)), Variables.Faults);

    /// <summary>The sound formula with this turn's figures.</summary>
    public int TeamPointsCalculatorSedaMode() =>
        MatchRules.SoundPoints(MatchRules.Guessed(Enumerable.Range(0, 5).Select(Variables.getAnswers)), Variables.Faults);

    // The end of the list, by its last answer or by the clock: the words not reached keep their cross.
    private void EndList(bool timedOut)
    {
        if (!BeginEnding()) return;
        var team = _runningTeam;
        var points = _type == GameModes.SoundCode ? TeamPointsCalculatorSedaMode() : TeamPointsCalculatorSpeedy();
        var faults = Variables.Faults;
        FinishTurn(() =>
        {
            _store.AddPoints(team, points);
            // The mode's own formula decides whether the turn's faults are recorded.
            if (points != 0) _store.AddFaults(team, faults);
        });
        MainBackground.Hide();
        Buttons.Hide();
        SpeedyEnd.Show();
        Play(SpeedyEnd, "SpeedyModeAnimation");
        ThisRoundPoints.Text = points.ToString(CultureInfo.InvariantCulture);
        SpeedyEndTeam.Text = TextShaper.Shape(View.NameOf(team) + (timedOut ? "  ·  وقت تمام شد" : ""));
        for (var i = 0; i < ListLength; i++) papulate(data, i);
    }

    /// <summary>Adds the summary row of word <paramref name="postion"/>: the word, and a tick or a cross.</summary>
    public void papulate(DataService data, int postion)
    {
        var row = Content.AddCopy(PrefabSpeedyWord);
        row.Name = "SpeedyWord" + postion.ToString(CultureInfo.InvariantCulture);
        row.Child<TextLabel>(0).Text = Variables.getWords(postion);
        var guessed = Variables.getAnswers(postion) != "F";
        row.Child(1).SetShown(guessed);
        row.Child(2).SetShown(!guessed);
    }
}
