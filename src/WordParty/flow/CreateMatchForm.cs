using System.Collections;
using System.Globalization;
using WordParty.Flow.Help;
using WordParty.Menu;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Flow;

/// <summary>
/// The set-up form: mode, number of teams, rounds, automatic or manual time and the team names. Nothing is stored
/// until the confirm button, which writes the new match and its first session and opens the rounds board.
/// </summary>
public sealed partial class CreateMatchForm : SceneController
{
    /// <summary>The red of the blinking mode label; black is its resting colour.</summary>
    public static readonly Rgba BlinkRed = new(255, 0, 0, 255);
    public static readonly Rgba LabelBlack = new(0, 0, 0, 255);

    /// <summary>The line under the card when a name holds nothing that draws.</summary>
    public const string NameRefusalText = "نام باید دست‌کم یک حرف یا عدد داشته باشد";

    /// <summary>How long the mode label stays in one colour while it blinks.</summary>
    public const double BlinkSeconds = 0.3;

    private readonly List<TextInput> Teams = [];
    private TextInput NumberOfteams = null!;
    private TextInput NumberOfRounds = null!;
    /// <summary>Plus, minus.</summary>
    private Button[] PlusMinesTeamsNumber = null!;
    private Button[] PlusMinesRounds = null!;
    private Button[] PlusMinesTimer = null!;
    /// <summary>Entry 1 shown while automatic time is chosen; entry 2 shown while manual time is, and a tap on it chooses automatic.</summary>
    private Button[] AutomaticMode = null!;
    /// <summary>Entry 1 shown while manual time is chosen; entry 2 shown while automatic time is, and a tap on it chooses manual.</summary>
    private Button[] ManualMode = null!;
    private TextInput Time = null!;
    /// <summary>Entry 1 opens the mode chooser; entries 2 to 6 pick the modes 1 to 5.</summary>
    private Button[] MatchType = null!;
    private Panel DialogeSelect = null!;
    private Dialog BlurSelect = null!;
    private Button CloseSelect = null!;
    private ScenePanel _chooser = null!;
    private FormState? _beforeChooser;
    private TextLabel LabelMatchType = null!;
    private Panel Selectit = null!;
    private Panel NameRefused = null!;
    private TextLabel NameRefusedText = null!;
    private Button Next = null!;
    private Button Prev = null!;
    private Button Help = null!;
    private Dialog HelpPanel = null!;
    private HelpGuide Guide = null!;

    private string texter = TextShaper.Shape(" نسبت به سختی کلمه ");
    private DataService data = null!;
    /// <summary>True when the data-file notice stands in for the form.</summary>
    private bool _noData;

    private sealed record ModeSetup(int Code, string AutoTimeText, int TimeArgument, int TypeOfTime, int Time, bool BattleRounds,
        int Places);

    // The per-mode settings; TimeArgument is the argument TimeControll knows the mode by.
    private static readonly ModeSetup[] Modes =
    [
        new(GameModes.Normal, " نسبت به سختی کلمه ", 1, TimeTypes.Automatic, 45, false, 1),
        new(GameModes.Speedy, " نسبت به سختی کلمات ", 3, TimeTypes.Automatic, 45, false, 1),
        new(GameModes.Sound, " 1 دقیقه ", 2, TimeTypes.Manual, 60, false, 1),
        new(GameModes.Battle, " نسبت به تعداد تیم ها ", 5, TimeTypes.Automatic, 45, true, 1),
        new(GameModes.FiveSecond, "  5 ثانیه  ", 4, TimeTypes.Manual, 5, false, 2),
    ];

    private static ModeSetup ModeOf(int code) => Modes.First(m => m.Code == code);

    protected override void Start()
    {
        Variables.TypeOfMatch = GameModes.None;
        // Without a usable database there are no names to show and no match to store: the notice says so instead.
        if (_noData = DataFileNotice.PutUp(Game, Root)) return;
        UIControll.EnableTeams(2, Teams);
        UIControll.INC_DEC(NumberOfteams, PlusMinesTeamsNumber[0], PlusMinesTeamsNumber[1], 6, 2, true, Teams);
        UIControll.INC_DEC(NumberOfRounds, PlusMinesRounds[0], PlusMinesRounds[1], 30, 3, false, Teams);
        UIControll.INC_DECTimer(Time, PlusMinesTimer[0], PlusMinesTimer[1], 345, 45);

        data = new DataService(DataService.DefaultName, Context);
        for (var i = 0; i < 6; i++)
            SetPlaceholder(Teams[i], data.GetTeamName(Place(i + 1)));
        // An emoji or a letter the fonts lack is left out of a name as it is typed; the line under the card says so.
        foreach (var field in Teams) field.LeftOut += _ => ShowNameRefusal(VisibleText.LeftOutText);

        Time.Text = texter;

        // Closing the chooser without a pick (its close button, the back key, a tap beside it) leaves the form as it was.
        _chooser = new ScenePanel(Game, BlurSelect, enterState: null, exitState: null);
        _chooser.Closed += RestoreForm;
        CloseSelect.AddClick(_chooser.Close);
        MatchType[0].AddClick(OpenChooser);
        for (var i = 1; i <= 5; i++)
        {
            var mode = GameModes.All[i - 1];
            MatchType[i].AddClick(() => PickMode(mode));
        }

        PlusMinesTimer[0].Tappable = false;
        PlusMinesTimer[1].Tappable = false;

        AutomaticMode[1].AddClick(ChooseAutomaticTime);
        ManualMode[1].AddClick(ChooseManualTime);

        Help.AddClick(Guide.Open);
        Next.AddClick(Confirm);
        UIControll.Click(Prev, SceneNames.MainScene);

        Guide.StartPages();
        ShowFieldStates();
        CheckAds();
    }

    /// <summary>
    /// The back key goes back to the menu; an open chooser or help page takes it first and only closes itself, so
    /// the chosen mode and the typed names stay.
    /// </summary>
    protected override void Update(double deltaSeconds)
    {
        if (BackPressed) UIControll.ChangeScene(SceneNames.MainScene);
        if (_noData) return;
        ShowFieldStates();
    }

    protected override void OnLeave() => data?.Dispose();

    private void CheckAds() => AdPlacement.CheckAds(Context.App.SetupInterstitialZone, Context.App.SetupVideoZone);

    private static string Place(int place) => place.ToString(CultureInfo.InvariantCulture);

    private static void SetPlaceholder(TextInput field, string name)
    {
        if (field.PlaceholderLabel is { } p) p.Text = TextShaper.Shape(name);
    }

    // ---- the mode chooser and the modes ----

    private void OpenChooser()
    {
        _beforeChooser = Capture();
        PlusMinesRounds[0].Tappable = false;
        PlusMinesRounds[1].Tappable = false;
        Variables.TypeOfMatch = GameModes.None;
        TimeControll(1);
        FieldControll(1, data);
        DialogeSelect.Show();
        _chooser.Open();
    }

    /// <summary>What opening the chooser changes on the form, so that closing it without a pick can put it back.</summary>
    private sealed record FormState(int Mode, int TypeOfTime, int Seconds, string Texter, string Rounds, string TimeText,
        (Button Button, bool Shown, bool Tappable)[] Buttons, string[] Placeholders);

    private Button[] ModeButtons => [.. PlusMinesRounds, .. PlusMinesTimer, .. AutomaticMode, .. ManualMode];

    private FormState Capture() => new(Variables.TypeOfMatch, Variables.TypeOfTime, Variables.Time, texter,
        NumberOfRounds.Text, Time.Text, ModeButtons.Select(b => (b, b.Shown, b.Tappable)).ToArray(),
        Teams.Select(t => t.PlaceholderLabel?.Text ?? "").ToArray());

    private void RestoreForm()
    {
        if (_beforeChooser is not { } was) return;
        _beforeChooser = null;
        Variables.TypeOfMatch = was.Mode;
        Variables.TypeOfTime = was.TypeOfTime;
        Variables.Time = was.Seconds;
        texter = was.Texter;
        NumberOfRounds.Text = was.Rounds;
        Time.Text = was.TimeText;
        foreach (var (button, shown, tappable) in was.Buttons)
        {
            button.SetShown(shown);
            button.Tappable = tappable;
        }
        for (var i = 0; i < Teams.Count; i++)
            if (Teams[i].PlaceholderLabel is { } p) p.Text = was.Placeholders[i];
    }

    private void PickMode(int mode)
    {
        var setup = ModeOf(mode);
        PlusMinesRounds[0].Tappable = !setup.BattleRounds;
        PlusMinesRounds[1].Tappable = !setup.BattleRounds;
        NumberOfRounds.Text = setup.BattleRounds ? TextShaper.Shape("خودکار") : "3";
        Variables.TypeOfMatch = mode;
        TimeControll(setup.TimeArgument);
        FieldControll(setup.Places, data);
        _beforeChooser = null;
        Selectit.Hide();
        DialogeSelect.Hide();
        BlurSelect.Hide();
        LabelMatchType.Text = TextShaper.Shape(GameModes.Label(mode));
        LabelMatchType.Color = LabelBlack;
        ShowParticipants(mode == GameModes.FiveSecond);
    }

    /// <summary>
    /// The automatic time of a mode, known here by its own numbering: normal 1, sound 2, speedy 3, five-second 4,
    /// battle 5. Other values do nothing.
    /// </summary>
    private void TimeControll(int i)
    {
        var setup = i switch
        {
            1 => ModeOf(GameModes.Normal),
            2 => ModeOf(GameModes.Sound),
            3 => ModeOf(GameModes.Speedy),
            4 => ModeOf(GameModes.FiveSecond),
            5 => ModeOf(GameModes.Battle),
            _ => null,
        };
        if (setup is null) return;

        texter = TextShaper.Shape(setup.AutoTimeText);
        Time.Text = texter;
        AutomaticMode[0].Show();
        AutomaticMode[1].Hide();
        ManualMode[0].Hide();
        ManualMode[1].Show();
        PlusMinesTimer[0].Tappable = false;
        PlusMinesTimer[1].Tappable = false;

        // The five-second mode keeps its five seconds: manual time cannot be chosen there.
        var manualAllowed = setup.Code != GameModes.FiveSecond;
        AutomaticMode[0].Tappable = true;
        AutomaticMode[1].Tappable = manualAllowed;
        ManualMode[0].Tappable = manualAllowed;
        ManualMode[1].Tappable = manualAllowed;

        Variables.TypeOfTime = setup.TypeOfTime;
        Variables.Time = setup.Time;
    }

    private void ChooseAutomaticTime()
    {
        Variables.TypeOfTime = TimeTypes.Automatic;
        Variables.Time = TimeTypes.DefaultSeconds;
        Time.Text = texter;
        AutomaticMode[1].Hide();
        AutomaticMode[0].Show();
        ManualMode[1].Show();
        ManualMode[0].Hide();
        PlusMinesTimer[0].Tappable = false;
        PlusMinesTimer[1].Tappable = false;
    }

    private void ChooseManualTime()
    {
        Variables.TypeOfTime = TimeTypes.Manual;
        Variables.Time = TimeTypes.DefaultSeconds;
        Time.Text = TextShaper.Shape(UIControll.FortyFiveSeconds);
        AutomaticMode[1].Show();
        AutomaticMode[0].Hide();
        ManualMode[1].Hide();
        ManualMode[0].Show();
        PlusMinesTimer[0].Tappable = true;
        PlusMinesTimer[1].Tappable = true;
    }

    /// <summary>Fills the placeholders of the six fields with the stored names of places 1 to 6 (1) or 7 to 12 (2). Typed texts stay.</summary>
    private void FieldControll(int i, DataService data)
    {
        if (i is not (1 or 2)) return;
        var first = i == 1 ? 1 : 7;
        for (var k = 0; k < 6; k++)
            SetPlaceholder(Teams[k], data.GetTeamName(Place(first + k)));
    }

    private static bool isEmpty(TextInput etText) => etText.Text.Trim().Length == 0;

    // ---- confirm ----

    private void Confirm()
    {
        if (Variables.TypeOfMatch == GameModes.None)
        {
            StartRoutine(WaitStart());
            return;
        }

        if (RefuseInvisibleNames()) return;

        var first = Variables.TypeOfMatch == GameModes.FiveSecond ? 7 : 1;
        for (var k = 0; k < 6; k++)
            if (!isEmpty(Teams[k]))
                data.UpdateTeam(Place(first + k), Teams[k].Text);

        var teams = NumberOfteams.Text;
        var n = int.Parse(teams, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var rounds = Variables.TypeOfMatch == GameModes.Battle
            ? (n - 1).ToString(CultureInfo.InvariantCulture)
            : NumberOfRounds.Text;
        // The match and its first session go in together: a match without its session would resume at another
        // match's turn.
        data.InOneTransaction(() =>
        {
            data.EnsureMatchEnds();
            data.InsertMatch(TextShaper.Shape("مسابقه"), GameModes.Code(Variables.TypeOfMatch), teams, rounds,
                StringParseHelper.teamsStringCreator(teams), StringParseHelper.teamsPointAndFaultCreator(teams),
                StringParseHelper.teamsPointAndFaultCreator(teams), TimeTypes.Code(Variables.TypeOfTime),
                Variables.Time.ToString(CultureInfo.InvariantCulture));
            data.InsertSession(data.GetLastMatchID(), "1", "1");
        });
        UIControll.ChangeScene(SceneNames.RoundsScene);
    }

    /// <summary>
    /// A name that holds no letter or digit that draws (zero-width characters, marks) would show as a blank team. Such
    /// fields are emptied, so they keep their stored name as any empty field does, the first one takes the focus, the
    /// refusal shows under the card and nothing is stored: the players see what happened before the match starts.
    /// </summary>
    private bool RefuseInvisibleNames()
    {
        TextInput? firstRefused = null;
        foreach (var field in Teams)
        {
            if (isEmpty(field) || VisibleText.HasLetterOrDigit(field.Text)) continue;
            field.Text = "";
            firstRefused ??= field;
        }
        if (firstRefused is null) return false;
        ShowNameRefusal(NameRefusalText);
        if (firstRefused.InputEnabled) Game.Focus(firstRefused);
        return true;
    }

    private void ShowNameRefusal(string text)
    {
        Selectit.Hide();
        NameRefusedText.Text = TextShaper.Shape(text);
        NameRefused.Show();
    }

    /// <summary>Shows the hint and blinks the mode label red and black, ending red.</summary>
    private IEnumerator WaitStart()
    {
        NameRefused.Hide();
        Selectit.Show();
        LabelMatchType.Color = BlinkRed;
        yield return Wait.Seconds(BlinkSeconds);
        LabelMatchType.Color = LabelBlack;
        yield return Wait.Seconds(BlinkSeconds);
        LabelMatchType.Color = BlinkRed;
        yield return Wait.Seconds(BlinkSeconds);
        LabelMatchType.Color = LabelBlack;
        yield return Wait.Seconds(BlinkSeconds);
        LabelMatchType.Color = BlinkRed;
    }
}
