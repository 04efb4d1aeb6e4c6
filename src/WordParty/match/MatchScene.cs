using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Match;

/// <summary>
/// The match screen: every visit plays one turn of the current match — one team's turn in the normal, speedy and
/// sound modes, one round passed from team to team in the battle mode, one question for every player still in the
/// five-second mode — and ends by going back to the rounds board.
/// <para>
/// A turn ends once. Whichever ending comes first (the clock, the last answer, the third fault, a verdict) sets one
/// flag, and every handler and the time-out step stop at it. The turn's points, faults and eliminations are written
/// together with the turn advance (the next session, the end of the match, the golden round) in one transaction when
/// the turn ends, so a game closed on a result panel neither counts the turn twice nor loses it; the continue buttons
/// then only change the scene.
/// </para>
/// </summary>
public sealed partial class MatchScene : SceneController
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---- the screen's state ----
    private bool startgame;
    private bool check;
    private bool secondcheck;
    private bool Soundplayed;
    private bool SoundplayedForCountDown;
    private bool flaglastteam;
    private readonly List<string> stateofcircles = [];
    private int teaminsidecountjangi;
    private int RunJangi = 1;

    // The one ending of the turn, the pause, and the one switch back to the board.
    private bool _turnEnded;
    private bool _paused;
    private bool _leaving;
    private bool _lostByFaults;

    private DataService data = null!;
    private MatchStore _store = null!;
    private MatchView View => _store.View;
    private string _type = "";
    private string _teamsAtStart = "";
    private int _runningTeam;

    private SoundPlayer orginal = null!;
    private SoundPlayer Tiktak = null!;
    private SoundPlayer Ding = null!;

    private ScenePanel _pausePanel = null!;
    private ScenePanel _exitPanel = null!;

    /// <summary>True while the turn clock runs.</summary>
    public bool IsClockRunning => startgame;
    /// <summary>True once the turn (in the five-second mode, the round of questions) has ended.</summary>
    public bool HasTurnEnded => _turnEnded;
    public bool IsPaused => _paused;
    /// <summary>The pitch of the screen's music: 1.5 in a golden round and in the battle mode.</summary>
    public float MusicPitch => orginal?.Pitch ?? 1;
    /// <summary>True while the clock's tick-tock loop sounds.</summary>
    public bool IsTickTockPlaying => Tiktak?.IsPlaying == true;

    protected override void Start()
    {
        if (DataFileNotice.PutUp(Game, Root)) return;

        // 1. The screen's own music instead of the menu's.
        orginal = CreateSoundPlayer("orginal", ClipNames.MatchMusic);
        orginal.Loop = true;
        UIControll.StartOrStop(orginal, true);
        UIControll.StartOrStop(Variables.audio, false);
        Variables.AudioState = 0;

        // 2.
        Tiktak = CreateSoundPlayer("Tiktak", ClipNames.TickTock);
        Tiktak.Loop = true;
        Ding = CreateSoundPlayer("Ding", ClipNames.Ding);

        BindFrame();

        // 3. One data service for the whole visit.
        MatchView view;
        try
        {
            data = new DataService(DataService.DefaultName, Context);
            view = MatchView.Load(data, Log);
        }
        catch (Exception e) when (e is SqliteException or IOException or DatabaseUnavailableException)
        {
            Log.LogError(e, "The match screen cannot read the database; back to the main menu");
            UIControll.ChangeScene(SceneNames.MainScene);
            return;
        }
        if (!view.IsPlayable)
        {
            // Nothing to play is an error, never a turn that "scores" nothing.
            Log.LogError("The match screen found no match it can play (match {Match}); back to the main menu", view.MatchID);
            UIControll.ChangeScene(SceneNames.MainScene);
            return;
        }
        if (view.Ended)
        {
            Log.LogWarning("Match {Match} is over; the match screen goes back to the rounds board", view.MatchID);
            UIControll.ChangeScene(SceneNames.RoundsScene);
            return;
        }
        _store = new MatchStore(data, view);
        _type = view.Type;
        _teamsAtStart = view.TeamsInMatch;
        _runningTeam = view.RunningTeam;

        // 4.
        var name = TextShaper.Shape(view.NameOf(view.RunningTeam));
        // 5.
        ActivateObjects(_type, view.TeamsInMatch, name, data);
        // 6.
        gettime();
        // 7.
        if (Variables.GoldenRound == 1) orginal.Pitch = 1.5f;
        // 8.
        ShowTime();
        // 9.
        TypeOfMatchOperations(_type, data);
        // 10. Bound once; it reads the running team and the lists as the screen read them.
        Fault.AddClick(FaultHandler);
    }

    protected override void OnLeave()
    {
        Tiktak?.Stop();
        data?.Dispose();
    }

    // ---- the layout by mode ----

    /// <summary>Shows the mode's backdrop and helper panel, binds the helper's controls and, in the battle and five-second modes, sets up the team circles.</summary>
    public void ActivateObjects(string TypeOfMatch, string TeamsInside, string TeamNameForHelper, DataService data)
    {
        var index = TypeOfMatch switch { "1" => 0, "2" => 1, "3" => 2, "4" => 3, "5" => 4, _ => -1 };
        if (index >= 0) Background[index].Show();

        SetTeamPill(View.RunningTeam);
        switch (TypeOfMatch)
        {
            case GameModes.NormalCode:
                NormallModeHelper.Show();
                TeamNameNormall.Text = TeamNameForHelper;
                TeamNameNormall.Color = OnCard(View.RunningTeam);
                Fault.Show();
                Changeword.Show();
                NormallModeHelperStartButton.Show();
                Buttons.Hide();
                Sayed.Hide();
                Sayed5Second.Hide();
                NotSayed5Second.Hide();
                SpeedyModeQuestionCounter.Hide();
                NormallModeHelperReadyButton.AddClick(NormalReady);
                NormallModeHelperStartButton.AddClick(NormalStart);
                Changeword.AddClick(ChangeWord);
                break;
            case GameModes.SpeedyCode:
            case GameModes.SoundCode:
                var sound = TypeOfMatch == GameModes.SoundCode;
                (sound ? SedaModeHelper : SpeedyModeHelper).Show();
                var team = sound ? TeamNameSeda : TeamNameSpeedy;
                team.Text = TeamNameForHelper;
                team.Color = OnCard(View.RunningTeam);
                Fault.Show();
                Changeword.Hide();
                NormallModeHelperStartButton.Hide();
                SpeedyModeQuestionCounter.Show();
                BackgroundSeda.SetShown(sound);
                Sayed.Hide();
                Sayed5Second.Hide();
                NotSayed5Second.Hide();
                Buttons.Hide(); // they rise in when the clock starts
                (sound ? SedaModeHelperStartButton : SpeedyModeHelperStartButton).AddClick(ListStart);
                break;
            case GameModes.BattleCode:
                JangiModeHelper.Show();
                Fault.Hide();
                Changeword.Hide();
                NormallModeHelperStartButton.Hide();
                SpeedyModeQuestionCounter.Hide();
                TurnLine.Hide();
                Sayed.Show();
                Sayed5Second.Hide();
                NotSayed5Second.Hide();
                Correct.Hide();
                Incorrect.Hide();
                Buttons.Hide();
                orginal.Pitch = 1.5f;
                teaminsidecountjangi = StringParseHelper.CountTeamInmatch(TeamsInside);
                TeamNameJangi.Text = TeamNameForHelper;
                TeamNameJangi.Color = OnCard(View.RunningTeam);
                JangiModeHelperStartButton.AddClick(BattleStart);
                FirstCircles(TeamsInside, fiveSecond: false);
                break;
            case GameModes.FiveSecondCode:
                FiveSecondModeHelper.Show();
                TeamNameFiveSecond.Text = TeamNameForHelper;
                TeamNameFiveSecond.Color = OnCard(View.RunningTeam);
                Fault.Hide();
                Changeword.Hide();
                NormallModeHelperStartButton.Hide();
                SpeedyModeQuestionCounter.Hide();
                TurnLine.Hide();
                Buttons.Hide();
                Sayed.Hide();
                Correct.Hide();
                Incorrect.Hide();
                FiveSecondModeHelperStartButton.AddClick(FiveSecondHelperStart);
                startGame5Second.AddClick(StartFiveSeconds);
                FirstCircles(TeamsInside, fiveSecond: true);
                break;
            default:
                Log.LogWarning("Match mode {Type} is not one the match screen knows", TypeOfMatch);
                break;
        }
        FaultBadge.Hide();
        SpeedyEnd.Hide();
        // A fault counts once the clock runs; until then the button says so by its look.
        Fault.Tappable = false;
        ShowTurnLine(TypeOfMatch);
    }

    // The circles stand round the word card in the battle and five-second modes; the card moves down to make room.
    private void FirstCircles(string teamsInside, bool fiveSecond)
    {
        Circles.Show();
        WordCard.Y = RingCardTop;
        WordCard.Height = RingCardHeight;
        MyWord.Height = RingCardHeight - 40;
        Bubbles.Height = RingCardHeight;
        var count = Math.Min(StringParseHelper.CountTeamInmatch(teamsInside), TeamsCircle.Length);
        for (var i = 0; i < count; i++)
        {
            var place = StringParseHelper.TeamInmatchIDs(i + 1, teamsInside);
            var circle = TeamsCircle[i];
            circle.Show();
            circle.Fill = Theme.TeamColor(place);
            TeamsCircleNumber[i].Text = place.ToString(Inv);
            TeamsCircleNumber[i].Color = TeamText(place);
            TeamsCircleText[i].Text = TextShaper.Shape(View.NameOf(place));
            circle.Tag = place;
            var position = i switch { 0 => "3", 1 => "2", 2 => "1", _ => "0" };
            stateofcircles.Add(position);
            if (position != "0") Play(circle, "Team" + position);
        }
        ShowCircleNames();
    }

    /// <summary>Puts the turn length into <see cref="Variables.timeremain"/>: by mode and time type, or as the category choice left it.</summary>
    public void gettime()
    {
        var length = MatchRules.TurnLength(View.Type, View.TypeOfTime, View.Time, teaminsidecountjangi, Variables.timeremain);
        if (length is { } seconds) Variables.timeremain = seconds;
    }

    /// <summary>Binds the mode's buttons.</summary>
    public void TypeOfMatchOperations(string TypeOfMatch, DataService data)
    {
        switch (TypeOfMatch)
        {
            case GameModes.NormalCode: ButtonsOnNormallMode(data); break;
            case GameModes.SpeedyCode: ButtonsOnSpeedyMode(data); break;
            case GameModes.SoundCode: ButtonsOnSedaMode(data); break;
            case GameModes.BattleCode: ButtonsOnJangiMode(data); break;
            case GameModes.FiveSecondCode: ButtonsOnFiveSecondMode(data); break;
        }
    }

    // ---- what the room reads: the team, the clock, the category ----

    private void SetTeamPill(int place)
    {
        TeamPill.Fill = Theme.TeamColor(place);
        TeamPillText.Color = TeamText(place);
        TeamPillText.Text = TextShaper.Shape(View.NameOf(place) + "  ·  " + place.ToString(Inv));
    }

    /// <summary>A team's colour deep enough to read as text on a white card.</summary>
    private static Rgba OnCard(int place) => Theme.Darken(Theme.TeamColor(place), 0.18f);

    /// <summary>Dark or white text, whichever reads better on a team's colour.</summary>
    private static Rgba TeamText(int place)
    {
        var c = Theme.TeamColor(place);
        var luminance = (0.299 * c.R + 0.587 * c.G + 0.114 * c.B) / 255;
        return luminance > 0.62 ? Theme.TextOnCard : Theme.White;
    }

    private void ShowTurnLine(string type)
    {
        if (type is not (GameModes.NormalCode or GameModes.SpeedyCode)) return;
        string what;
        if (Variables.SpecialCategory == 1 || Variables.IDCat == "50") what = "موضوع طلایی";
        else if (Variables.IDCat == DataService.OwnWordsCategory) what = "کلمات من";
        else if (Variables.IDCat == "13") what = "ضرب المثل";
        else if (int.TryParse(Variables.IDCat, NumberStyles.Integer, Inv, out var id)) what = data.GetSubject(id);
        else what = "";
        var points = Variables.CategoryPoint.ToString(Inv) + " امتیاز";
        TurnLine.Text = TextShaper.Shape(what.Length == 0 ? points : what + "  ·  " + points);
        if (type == GameModes.SpeedyCode)
        {
            // The counter pill sits at the left end of the line, the category at the right.
            TurnLine.Align = TextAlign.Right;
            TurnLine.Width = W - SpeedyModeQuestionCounter.Width - Theme.Gap;
            TurnLine.X = M + SpeedyModeQuestionCounter.Width + Theme.Gap;
        }
    }

    /// <summary>The clock as "mm:ss", never below zero; in its last ten seconds it turns the negative colour and pulses.</summary>
    private void ShowTime()
    {
        var t = Math.Max(0, Variables.timeremain);
        Timetext.Text = FormatTime(t);
        var urgent = startgame && t <= 10;
        Timetext.Color = urgent ? Theme.Negative : Theme.White;
        ClockPill.Fill = urgent ? Theme.White : ClockFill;
        ClockPill.Scale = urgent ? 1 + 0.08f * (float)Math.Max(0, Math.Sin(Clock.Time * Math.PI * 2)) : 1;
    }

    /// <summary>Whole minutes and the seconds within the minute, two digits each, after rounding the time to the millisecond.</summary>
    public static string FormatTime(double seconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(Math.Max(0, seconds) * 1000));
        return string.Format(Inv, "{0:D2}:{1:D2}", (int)span.TotalMinutes, span.Seconds);
    }

    // ---- drawing a word that is never blank ----

    /// <summary>
    /// A word to show, never the empty text: a draw that comes back empty (a pool used up, which empties the no-repeat
    /// list) is made again, then the other difficulties of the category are tried, and when nothing is left at all
    /// the card says so.
    /// </summary>
    private string DrawWord(Func<string> draw, params Func<string>[] fallbacks)
    {
        var word = draw();
        if (string.IsNullOrWhiteSpace(word)) word = draw();
        foreach (var next in fallbacks)
        {
            if (!string.IsNullOrWhiteSpace(word)) break;
            word = next();
        }
        if (!string.IsNullOrWhiteSpace(word)) return word.Trim();
        Log.LogError("No word left to draw for category {Category} difficulty {Point}", Variables.IDCat, Variables.PCat);
        return NoWordLeft;
    }

    /// <summary>What the card says when the word bank has nothing left for the turn.</summary>
    public const string NoWordLeft = "کلمه‌ای نماند؛ خودتان یکی بگویید!";

    private string DrawCategoryWord()
    {
        if (Variables.SpecialCategory == 1)
            return DrawWord(data.getWordSpecial, () => data.getWord("50", "50"));
        var id = Variables.IDCat ?? "";
        var point = Variables.PCat ?? "";
        var others = new[] { "1", "2", "3" }.Where(p => p != point).Select(p => (Func<string>)(() => data.getWord(id, p))).ToArray();
        return DrawWord(() => data.getWord(id, point), others);
    }

    private void ShowWord(string shaped) => MyWord.Text = TextShaper.Paragraph(shaped, 27);

    // ---- the end of a turn ----

    /// <summary>Claims the turn's one ending; false when another ending came first.</summary>
    private bool BeginEnding()
    {
        if (_turnEnded) return false;
        _turnEnded = true;
        startgame = false;
        Tiktak.Stop();
        foreach (var b in new[] { Correct, Incorrect, Sayed, Changeword, NormallModeHelperStartButton })
            b.Tappable = false;
        PauseButton.Tappable = false;
        return true;
    }

    /// <summary>
    /// Writes the turn's outcome and the turn advance together, then sets the game-wide state the advance leaves. A
    /// database that refuses the writes keeps none of them: the panel says so, and the turn is played again.
    /// </summary>
    private void FinishTurn(Action writes)
    {
        TurnAdvance? advance = null;
        try
        {
            _store.Together(() =>
            {
                writes();
                advance = ButtonsOperation(data);
            });
        }
        catch (SqliteException e)
        {
            Log.LogError(e, "The end of the turn could not be written to match {Match}", View.MatchID);
            SavedFailed.Show();
            Variables.SpecialCategory = 0;
            Variables.Faults = 0;
            return;
        }
        _store.AfterAdvance(advance!, Context.Settings, Log);
    }

    /// <summary>
    /// The turn advance: who plays next and in which round, whether the match is over, and whether a golden round
    /// among the tied teams starts, recorded with the turn's own writes (see <see cref="MatchRules.Advance"/>).
    /// </summary>
    public TurnAdvance ButtonsOperation(DataService data)
    {
        var advance = MatchRules.Advance(View);
        _store.Apply(advance);
        Log.LogInformation("Turn advance of match {Match}: {Advance}", View.MatchID, advance);
        return advance;
    }

    /// <summary>The places tied for the most points joined by ",", or "Anyone" when one team alone leads.</summary>
    public string TeamForGoldenRound(DataService data) => MatchRules.TeamForGoldenRound(View.Points);

    /// <summary>Back to the rounds board, once: the turn is already written.</summary>
    private void ContinueToRounds()
    {
        if (_leaving) return;
        _leaving = true;
        UIControll.ChangeScene(SceneNames.RoundsScene);
    }

    private void PlayOnce(string clip) => CreateSoundPlayer(clip).PlayOneShot(clip);

    private void ShowPanel(Widget panel)
    {
        panel.Show();
        Play(panel, "CorrectDialoge");
    }
}
