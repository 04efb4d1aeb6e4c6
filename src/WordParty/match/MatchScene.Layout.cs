/*
 * Builds the widget tree of the match screen in canvas coordinates and leaves its parts in private
 * fields, through which the rest of the scene shows, fills and animates them. BuildLayout calls
 * the builders in a fixed order, since what is added later lies on top: the turn's widgets, the
 * controls, the turn banner, the introductions, the results and the pause. The controls of the
 * five modes stand in the tree together, several in the same spot, so the play code must show one
 * set and hide the others. No click is bound and no score worked out here. The sound mode's
 * backdrop widget draws its moving rings from the frame time alone.
 */
using WordParty.Flow;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;

namespace WordParty.Match;

// The match screen is read from across a room: the clue-giver reads the word in a glance, the room reads the clock
// and whose turn it is from three metres, and the next action is always the biggest thing on the screen.
public sealed partial class MatchScene
{
    // ---- the widgets of the turn ----
    private readonly Backdrop[] Background = new Backdrop[5];
    /// <summary>
    /// The widget fields are null! because BuildLayout fills them, not a constructor: code that
    /// touches one before the layout is built fails with a null reference. The arrays exist from
    /// the start, but their elements are null until then as well.
    /// </summary>
    private Widget BackgroundSeda = null!;
    /// <summary>
    /// Parent of the clock, the turn line, the circles, the word card and the row under it, so
    /// whatever is done to this group takes them all along. The top bar, the answer row and the
    /// panels hang from the root instead and are not affected.
    /// </summary>
    private Widget MainBackground = null!;
    private Widget Bubbles = null!;
    private Panel YourTurn = null!;
    private TextLabel YourTurnText = null!;
    private Panel ClockPill = null!;
    private TextLabel Timetext = null!;
    private TextLabel TurnLine = null!;
    private Panel WordCard = null!;
    private TextLabel MyWord = null!;
    private Widget Buttons = null!;
    private Button Correct = null!, Incorrect = null!, Fault = null!, Changeword = null!, Sayed = null!;
    private Button Sayed5Second = null!, NotSayed5Second = null!, startGame5Second = null!;
    private Panel FaultBadge = null!;
    private TextLabel FaultBadgeText = null!;
    private Panel Blur5Second = null!;
    private Panel TeamPill = null!;
    private TextLabel TeamPillText = null!;
    private Button PauseButton = null!;
    private readonly Button[] SoundToggle = new Button[2];

    private Dialog NormallModeHelper = null!, SpeedyModeHelper = null!, SedaModeHelper = null!, JangiModeHelper = null!, FiveSecondModeHelper = null!;
    private Button NormallModeHelperReadyButton = null!, NormallModeHelperStartButton = null!, SpeedyModeHelperStartButton = null!;
    private Button SedaModeHelperStartButton = null!, JangiModeHelperStartButton = null!, FiveSecondModeHelperStartButton = null!;
    private TextLabel TeamNameNormall = null!, TeamNameSpeedy = null!, TeamNameSeda = null!;
    private TextLabel TeamNameJangi = null!, TeamNameFiveSecond = null!;

    private Panel SpeedyModeQuestionCounter = null!;
    private TextLabel SpeedyQuestionNumber = null!;
    private Panel SpeedyEnd = null!;
    private TextLabel ThisRoundPoints = null!;
    private TextLabel SpeedyEndTeam = null!;
    private Button NextSpeedy = null!;
    /// <summary>
    /// The pattern of a summary row. It is built with the layout but never added to the tree there,
    /// so it takes no place on the screen itself.
    /// </summary>
    private Panel PrefabSpeedyWord = null!;
    private ListContainer Content = null!;

    private Dialog PanelCorrect = null!, PanelInCorrect = null!, PanelDeleted = null!;
    private Button NextC = null!, NextIn = null!, NextD = null!;
    private TextLabel PointSubject = null!, PointExtraTime = null!, FaultText = null!, ChangeWordText = null!, PointSum = null!, PointSumSecond = null!;
    private TextLabel CorrectTeam = null!;
    /// <summary>
    /// These two take plain logical text through LogicalText, unlike the TextLabel fields, whose
    /// Persian text must go through TextShaper.Shape first.
    /// </summary>
    private WrappedLabel LostReason = null!, DeletedLine = null!;
    private Dialog PanelCorrect5Second = null!, PanelInCorrect5Second = null!;
    private TextLabel SavedFailed = null!;

    /// <summary>
    /// Index i means the same circle in the three arrays and in stateofcircles, whose entry is the
    /// digit of the circle's slot in the ring. ShowCircleNames shows the name only at "3", and
    /// StepCircles never moves more circles than stateofcircles has entries.
    /// </summary>
    private Widget Circles = null!;
    private readonly Panel[] TeamsCircle = new Panel[6];
    private readonly TextLabel[] TeamsCircleText = new TextLabel[6];
    private readonly TextLabel[] TeamsCircleNumber = new TextLabel[6];

    private Panel PauseOverlay = null!;
    private TextLabel PausedTime = null!;
    private Button ResumeButton = null!, LeaveButton = null!;
    private Dialog PanelExit = null!;
    private Button Sure = null!, Notnow = null!;

    private const float M = Theme.Margin;
    private const float W = Ui.ContentWidth;
    /// <summary>
    /// The card ends at 256 + 344 = 600, which leaves 16 above the row of Changeword and Fault at
    /// 616. A taller card needs that row moved too, as its 616 is written out and not derived from
    /// these.
    /// </summary>
    private const float CardTop = 256, CardHeight = 344;
    /// <summary>
    /// A lower and shorter place for a card that leaves room for the team circles: their group ends
    /// at 196 + 170 = 366, just above 372, and 372 + 268 = 640 stays clear of the turn banner at
    /// 650.
    /// </summary>
    private const float RingCardTop = 372, RingCardHeight = 268;
    private const float AnswerTop = 772, AnswerHeight = 112;
    /// <summary>
    /// Two such buttons and one gap fill the content width exactly, so the right one starts at M +
    /// HalfButton + Theme.Gap and ends at M + W.
    /// </summary>
    private const float HalfButton = (W - Theme.Gap) / 2;

    /// <summary>A dim layer nothing can be read through: the word must stay hidden behind the helper panels.</summary>
    private static readonly Rgba Cover = Rgba.Hex("#17143F");
    private static readonly Rgba ClockFill = Rgba.Hex("#000000").WithAlpha(0.32f);
    private static readonly Rgba RowRule = Rgba.Hex("#E6E3F3");

    // One tint of the house backdrop per mode, so a glance tells the mode.
    private static readonly (string Top, string Bottom)[] ModeBackdrops =
    [
        ("#3B2A8C", "#1E1B4B"), // normal: the house gradient
        ("#5B2A86", "#231A4E"), // speedy: warmer
        ("#214C8C", "#15204B"), // sound: cooler
        ("#6A2355", "#24163F"), // battle: a darker red
        ("#1F5E7A", "#142445"), // five-second: teal
    ];

    /// <summary>
    /// The order of the calls is the stacking order. The helper panels must come after BuildTurn
    /// for their opaque cover to hide the word, and the pause comes last so that it covers whatever
    /// the turn has on screen.
    /// </summary>
    protected override void BuildLayout(SceneRoot root)
    {
        for (var i = 0; i < Background.Length; i++)
        {
            // One backdrop per mode, all hidden at first. Flash picks 0, 1 and 2 for the normal,
            // speedy and sound modes, so the order of ModeBackdrops is fixed, and the table needs
            // as many entries as the Background array or this index runs out of range.
            Background[i] = root.Add(new Backdrop("Background" + i)
            {
                GradientTop = Rgba.Hex(ModeBackdrops[i].Top),
                GradientBottom = Rgba.Hex(ModeBackdrops[i].Bottom),
                Shown = false,
            });
        }
        // Added after the gradients and before the word card, so the rings run behind the card.
        // The centre of the box is at 150 + 280 = 430, close to the middle of the word card at 256
        // + 172 = 428.
        BackgroundSeda = root.Add(new SoundWaves("BackgroundSeda") { Shown = false }.Placed(0, 150, Canvas.Width, 560));

        BuildTurn(root);
        BuildTopBar(root);
        BuildButtons(root);

        // The banner spans 650 to 734 and so overlaps the row of Changeword and Fault, which ends
        // at 616 + 68 = 684. BlocksInput is off so that taps there still reach the buttons
        // beneath. AnnounceTurn sets its colour and text before playing its animation.
        YourTurn = root.Add(new Panel("YourTurn") { Fill = Theme.Primary, CornerRadius = 40, HasShadow = true, BlocksInput = false, Shown = false });
        YourTurn.At(M, 650, W, 84);
        YourTurnText = YourTurn.Add(Ui.Label("YourTurnText", "", 24, 0, W - 48, 84, 36, FontWeight.Bold, Theme.White, TextAlign.Center));

        BuildHelpers(root);
        BuildResults(root);
        BuildSpeedyEnd(root);
        BuildPause(root);
    }

    // ---- the turn: the clock, the word card, the team circles ----

    private void BuildTurn(SceneRoot root)
    {
        MainBackground = root.Add(Ui.Group("MainBackground", 0, 0, Canvas.Width, Canvas.Height));

        ClockPill = MainBackground.Add(Ui.Panel("ClockPill", (Canvas.Width - 232) / 2, 100, 232, 92, ClockFill, 46));
        Timetext = ClockPill.Add(Ui.Label("Timetext", "00:00", 0, 0, 232, 92, 64, FontWeight.Bold, Theme.White, TextAlign.Center));

        TurnLine = MainBackground.Add(Ui.Label("TurnLine", "", M, 204, W, 40, Theme.SmallSize + 2, FontWeight.Regular,
            Theme.TextOnBackgroundSecondary, TextAlign.Center));
        // Stands at the same height as TurnLine, at its left end: a long centred turn line would
        // run into it if both were shown.
        SpeedyModeQuestionCounter = MainBackground.Add(Ui.Panel("SpeedyModeQuestionCounter", M, 204, 132, 40, Theme.White.WithAlpha(0.16f), 20));
        SpeedyQuestionNumber = SpeedyModeQuestionCounter.Add(Ui.Label("SpeedyQuestionNumber", TextShaper.Shape(" 1  از  8 "), 0, 0, 132, 40,
            Theme.SmallSize + 2, FontWeight.Bold, Theme.White, TextAlign.Center));

        Circles = MainBackground.Add(Ui.Group("TeamsCircles", 0, 196, Canvas.Width, 170));
        // The seven slots are indexed by the digits 0 to 6 that StepCircles keeps in
        // stateofcircles, so slots cannot be reordered or dropped without changing that switch and
        // the "Team" clips it plays. A circle starting at 1 goes through 2, has its turn at 3 and
        // leaves through 4, 5 and 6. The last number, where given, is the opacity: 0 makes both
        // ends of the path invisible.
        Circles.Ring = new TeamRing(
        [
            new(new Vec2(-70, 62), 0.6f, 0),   // 0: waiting, off the left edge
            new(new Vec2(78, 62), 0.62f),      // 1 and 2 wait beside the centre
            new(new Vec2(166, 58), 0.72f),
            new(new Vec2(270, 52), 1f),        // 3: the team whose turn it is
            new(new Vec2(378, 58), 0.72f, 0.6f), // 4 to 6 leave to the right and fade
            new(new Vec2(460, 62), 0.62f, 0.25f),
            new(new Vec2(620, 62), 0.6f, 0),
        ]);
        for (var i = 0; i < TeamsCircle.Length; i++)
        {
            // Team places count from 1 and the array from 0, so circle 0 gets the colour of place
            // 1. The radius of 48 is half of the 96 side, which makes the square panel round.
            var circle = TeamsCircle[i] = Circles.Add(new Panel("TeamsCircle" + i) { Fill = Theme.TeamColor(i + 1), CornerRadius = 48, HasShadow = true, BlocksInput = false });
            circle.At(0, 0, 96, 96);
            circle.BorderColor = Theme.White;
            circle.BorderWidth = 3;
            TeamsCircleNumber[i] = circle.Add(Ui.Label("TeamsCircleNumber" + i, "", 0, 0, 96, 96, 44, FontWeight.Bold, Theme.White, TextAlign.Center));
            // The name is wider than its circle, so it starts left of it: -62 + 220 / 2 = 48, the
            // middle of the 96 wide circle. A new width needs a new offset to stay centred.
            TeamsCircleText[i] = circle.Add(Ui.Label("TeamsCircleText" + i, "", -62, 98, 220, 34, Theme.SmallSize + 2, FontWeight.Bold,
                Theme.White, TextAlign.Center));
            circle.Hide();
            // Every circle starts in slot 0, off the left edge and with opacity 0, so one that is
            // shown before it joins the ring does not appear in the middle of the screen.
            TeamRing.Place(circle, 0);
        }
        Circles.Hide();

        WordCard = MainBackground.Add(Ui.Card("WordCard", M, CardTop, W, CardHeight));
        WordCard.Fill = Theme.White;
        Bubbles = WordCard.Add(Ui.Group("Bubbles", 0, 0, W, CardHeight));
        MyWord = WordCard.Add(Ui.Label("MyWord", "", 24, 20, W - 48, CardHeight - 40, Theme.WordSize + 2, FontWeight.Bold, Theme.TextOnCard,
            TextAlign.Center));
        // Sits across the top left corner of the card, 14 outside it on both sides. FaultHandler
        // shows it at the first counted fault; it takes no taps, so it cannot cover a control for
        // the finger.
        FaultBadge = WordCard.Add(Ui.Panel("FaultBadge", -14, -14, 52, 52, Theme.Negative, 26));
        FaultBadge.BorderColor = Theme.White;
        FaultBadge.BorderWidth = 3;
        FaultBadge.BlocksInput = false;
        FaultBadgeText = FaultBadge.Add(Ui.Label("FaultBadgeText", "0", 0, 0, 52, 52, 26, FontWeight.Bold, Theme.White, TextAlign.Center));
        FaultBadge.Hide();

        // The secondary row under the card: change the word (right), a fault (left).
        Changeword = MainBackground.Add(KeyedButton("Changeword", "تعویض کلمه", "C", M + HalfButton + Theme.Gap, 616, HalfButton, 68,
            Theme.White, Theme.TextOnCard));
        Fault = MainBackground.Add(KeyedButton("Fault", "خطا", "F", M, 616, HalfButton, 68, Theme.Negative.WithAlpha(0.22f), Theme.White));
        Fault.BorderColor = Theme.Negative;
        Fault.BorderWidth = 3;
    }

    private void BuildTopBar(SceneRoot root)
    {
        const float icon = Theme.MinTouchHeight;
        PauseButton = root.Add(Ui.IconButton("PauseButton", IconKind.Pause, Canvas.Width - M - icon, 24, icon));
        // Both icons share one spot, and BindFrame and SetSound keep exactly one of them shown.
        // The first stands for sound on and switches it off when tapped, the second does the
        // reverse.
        SoundToggle[0] = root.Add(Ui.IconButton("SoundToggle0", IconKind.SoundOn, M, 24, icon));
        SoundToggle[1] = root.Add(Ui.IconButton("SoundToggle1", IconKind.SoundOff, M, 24, icon));
        // Takes the content width less an icon and a gap of 12 at each end, so it follows when the
        // touch size changes.
        TeamPill = root.Add(Ui.Panel("TeamPill", M + icon + 12, 28, W - 2 * (icon + 12), 56, Theme.Primary, 28));
        TeamPill.HasShadow = true;
        TeamPillText = TeamPill.Add(Ui.Label("TeamPillText", "", 16, 0, TeamPill.Width - 32, 56, 26, FontWeight.Bold, Theme.White, TextAlign.Center));
    }

    private void BuildButtons(SceneRoot root)
    {
        // The normal mode's start control waits in the answer row until the word has been read.
        NormallModeHelperStartButton = root.Add(KeyedButton("NormallModeHelperStartButton", "شروع", "Space", M, AnswerTop, W, AnswerHeight,
            Theme.Primary, Theme.White, 40));
        // It fills the same rectangle as the Buttons group, and HandleKeys tries it for Space
        // before Correct, so it has to be hidden whenever the answer buttons are in use.
        NormallModeHelperStartButton.Hide();

        // The round start button of the five-second mode, reused for every question:
        // StartFiveSeconds hides it and WaitStart shows it again for the next player. Its icon is
        // centred by 46 + 76 / 2 = 84, half of 168.
        var start5 = new Button("startGame5Second") { Fill = Theme.Primary, PressedFill = Theme.PrimaryPressed, HasShadow = true };
        start5.At((Canvas.Width - 168) / 2, AnswerTop - 40, 168, 168);
        start5.Add(new Icon("Icon", IconKind.Play) { Color = Theme.White }.At(46, 30, 76, 76));
        start5.Add(Ui.Label("Hint", "Space", 0, 112, 168, 30, Theme.SmallSize, FontWeight.Regular, Theme.White.WithAlpha(0.85f), TextAlign.Center));
        startGame5Second = root.Add(start5);
        startGame5Second.Hide();

        // Its place between the two neighbours matters: it dims the start button and the word,
        // added before it, while the verdict buttons, added after it, stay bright and tappable
        // above.
        Blur5Second = root.Add(new Panel("Blur5Second") { Fill = Theme.Dim.WithAlpha(0.6f), FillsViewport = true, Shown = false });
        Blur5Second.At(0, 0, Canvas.Width, Canvas.Height);

        // Three sets of controls overlap in this row: Correct with Incorrect, Sayed alone across
        // the full width, and the two verdicts of the five-second mode. Showing the group is not
        // enough; the buttons inside that belong to other modes have to be hidden, or the topmost
        // one takes the tap.
        Buttons = root.Add(Ui.Group("Buttons", 0, AnswerTop, Canvas.Width, AnswerHeight));
        Correct = Buttons.Add(KeyedButton("Correct", "درست گفتند", "Space", M + HalfButton + Theme.Gap, 0, HalfButton, AnswerHeight, Theme.Positive, Theme.White, 34));
        Incorrect = Buttons.Add(KeyedButton("Incorrect", "نشد", "Backspace", M, 0, HalfButton, AnswerHeight, Theme.Negative, Theme.White, 34));
        Sayed = Buttons.Add(KeyedButton("Sayed", "گفتیم! نوبت بعدی", "Space", M, 0, W, AnswerHeight, Theme.Positive, Theme.White, 38));
        Sayed5Second = Buttons.Add(KeyedButton("Sayed5Second", "گفت", "Space", M + HalfButton + Theme.Gap, 0, HalfButton, AnswerHeight, Theme.Positive, Theme.White, 36));
        NotSayed5Second = Buttons.Add(KeyedButton("NotSayed5Second", "نگفت", "Backspace", M, 0, HalfButton, AnswerHeight, Theme.Negative, Theme.White, 36));
    }

    /// <summary>A pill with a bold label and, under it, the keyboard key that does the same.</summary>
    private static Button KeyedButton(string name, string label, string key, float x, float y, float w, float h, Rgba fill, Rgba text,
        float size = Theme.ButtonTextSize)
    {
        // The key passed in is only printed. What the key really does is decided in HandleKeys, so
        // a change of one has to be made in the other too.
        var b = new Button(name) { Fill = fill, PressedFill = Theme.Darken(fill, 0.12f) };
        b.At(x, y, w, h);
        // The parts are shares of the height, so that one method serves every size. At h = 112 the
        // label runs from about 9 to 78 and the key line from about 74 to 106; the overlap of 4
        // pulls the key up under the text.
        var labelH = h * 0.62f;
        b.Add(Ui.Label("Label", TextShaper.Shape(label), 16, h * 0.08f, w - 32, labelH, size, FontWeight.Bold, text, TextAlign.Center));
        b.Add(Ui.Label("Key", key, 16, h * 0.08f + labelH - 4, w - 32, h * 0.28f, Theme.SmallSize - 2, FontWeight.Regular, text.WithAlpha(0.8f),
            TextAlign.Center));
        return b;
    }

    // ---- the helper panels that introduce a turn ----

    private static readonly string[][] HowToPlay =
    [
        [
            "یک نفر کلمه را می‌بیند و بی آنکه خود کلمه را بگوید، با ادا یا توضیح آن را به هم‌تیمی‌هایش می‌رساند.",
            "پیش از شروع، کلمه را یک بار می‌شود عوض کرد، به بهای یک امتیاز.",
        ],
        [
            "هشت کلمه پشت سر هم می‌آید: هر کدام را حدس زدند «درست» و اگر نشد «نشد» را بزن.",
            "هر کلمه‌ی درست امتیاز سختی‌اش را دارد و هر خطا یک امتیاز کم می‌کند.",
        ],
        [
            "پنج کلمه را فقط با صدا دربیاور: نه حرفی بزن و نه ادایی دربیاور.",
            "هر کلمه‌ی درست دو امتیاز دارد و هر خطا یک امتیاز کم می‌کند.",
        ],
        [
            "یک ساعت برای همه: کلمه را برسانید و «گفتیم» را بزنید تا نوبت به تیم بعدی برسد.",
            "تیمی که ساعت در نوبتش تمام شود حذف می‌شود و بقیه 10 امتیاز می‌گیرند.",
        ],
        [
            "هر بازیکن یک سؤال دارد و پنج ثانیه وقت تا سه جواب بگوید.",
            "وقتی وقت تمام شد، بقیه داوری می‌کنند: گفت یا نگفت. گفتن 5 امتیاز دارد.",
        ],
    ];

    /// <summary>
    /// Each call returns the dialog, its button and the label for the team's name, which go
    /// straight into the fields of that mode. The label is empty until a turn is prepared.
    /// </summary>
    private void BuildHelpers(SceneRoot root)
    {
        (NormallModeHelper, NormallModeHelperReadyButton, TeamNameNormall) = Helper(root, "NormallModeHelper", GameModes.Normal,
            "NormallModeHelperReadyButton", "آماده‌ام؛ کلمه را ببینم", "TeamNameNormall");
        (SpeedyModeHelper, SpeedyModeHelperStartButton, TeamNameSpeedy) = Helper(root, "SpeedyModeHelper", GameModes.Speedy,
            "SpeedyModeHelperStartButton", "شروع", "TeamNameSpeedy");
        (SedaModeHelper, SedaModeHelperStartButton, TeamNameSeda) = Helper(root, "SedaModeHelper", GameModes.Sound,
            "SedaModeHelperStartButton", "شروع", "TeamNameSeda");
        (JangiModeHelper, JangiModeHelperStartButton, TeamNameJangi) = Helper(root, "JangiModeHelper", GameModes.Battle,
            "JangiModeHelperStartButton", "شروع نبرد", "TeamNameJangi");
        (FiveSecondModeHelper, FiveSecondModeHelperStartButton, TeamNameFiveSecond) = Helper(root, "FiveSecondModeHelper", GameModes.FiveSecond,
            "FiveSecondModeHelperStartButton", "شروع", "TeamNameFiveSecond");
    }

    /// <summary>
    /// Builds one introduction; only the mode's glyph, title, rules and button text differ. The
    /// opaque Cover fill keeps the word unreadable until the player has pressed the button.
    /// </summary>
    private static (Dialog Panel, Button Start, TextLabel TeamName) Helper(SceneRoot root, string name, int mode, string startName, string startLabel,
        string teamName)
    {
        const float w = W, h = 640, pad = Theme.CardPadding, inner = w - 2 * pad;
        var d = root.Add(Ui.Dialog(name, w, h));
        d.Fill = Cover;
        var card = d.Card;
        card.Fill = Theme.White;
        card.Add(new ModeGlyph(name + "Glyph", mode, Theme.Primary).At((w - 84) / 2, 26, 84, 84));
        card.Add(Ui.Label(name + "Title", TextShaper.Shape(GameModes.Label(mode)), pad, 118, inner, 56, Theme.TitleSize, FontWeight.Bold,
            Theme.TextOnCard, TextAlign.Center));
        // The rules grow downwards from 186, while the line below them is fixed at 360. That
        // leaves 174 for the wrapped text, so longer rules or a third line can run into it.
        var lines = card.Add(new VStack(name + "Lines") { Spacing = 10, FitContent = true, CrossAlign = CrossAlign.Stretch }.Placed(pad, 186, inner, 0));
        // Modes count from 1 and the table from 0: mode 2 reads the entry at index 1. A new mode
        // needs its entry here, or this throws. The lines go in unshaped, as WrappedLabel takes
        // logical text.
        foreach (var line in HowToPlay[mode - 1])
            lines.Add(new WrappedLabel(name + "Line", line) { FontSize = Theme.BodySize - 2, Color = Theme.TextOnCardSecondary, Align = TextAlign.Center });
        card.Add(Ui.Label(name + "TurnOf", TextShaper.Shape("نوبت"), pad, 360, inner, 32,
            Theme.SmallSize, FontWeight.Regular, Theme.TextOnCardSecondary, TextAlign.Center));
        var team = card.Add(Ui.Label(teamName, "", pad, 392, inner, 68, 46, FontWeight.Bold, Theme.Primary, TextAlign.Center));
        var start = card.Add(KeyedButton(startName, startLabel, "Space", pad, h - pad - 104, inner, 104, Theme.Primary, Theme.White, 38));
        return (d, start, team);
    }

    // ---- the end of a turn ----

    private void BuildResults(SceneRoot root)
    {
        const float w = 472, pad = Theme.CardPadding, inner = w - 2 * pad;

        PanelCorrect = root.Add(Ui.Dialog("PanelCorrect", w, 620));
        PanelCorrect.Fill = Cover;
        var c = PanelCorrect.Card;
        c.Fill = Theme.White;
        var sumCircle = c.Add(Ui.Panel("PointSumCircle", (w - 112) / 2, 22, 112, 112, Theme.Positive, 56));
        PointSumSecond = sumCircle.Add(Ui.Label("PointSumSecond", "0", 0, 0, 112, 112, 52, FontWeight.Bold, Theme.White, TextAlign.Center));
        c.Add(Ui.Label("CorrectTitle", TextShaper.Shape("آفرین! درست گفتند"), pad, 144, inner, 52, 34, FontWeight.Bold, Theme.Positive, TextAlign.Center));
        CorrectTeam = c.Add(Ui.Label("CorrectTeam", "", pad, 194, inner, 36, Theme.BodySize, FontWeight.Bold, Theme.TextOnCardSecondary, TextAlign.Center));
        // Four rows of 50, the rule of 2 and the sum of 56 reach 244 + 258 = 502. The button
        // starts at 532 less the padding, so a fifth row, ending at 552, would run under it unless
        // the card grows.
        var rows = c.Add(new VStack("Breakdown") { Spacing = 0, FitContent = true }.Placed(pad, 244, inner, 0));
        PointSubject = BreakdownRow(rows, "RowSubject", "امتیاز کلمه", "PointSubject", Theme.Positive);
        PointExtraTime = BreakdownRow(rows, "RowExtraTime", "امتیاز وقت اضافه", "PointExtraTime", Theme.Positive);
        FaultText = BreakdownRow(rows, "RowFault", "خطا", "FaultText", Theme.Negative);
        ChangeWordText = BreakdownRow(rows, "RowChangeWord", "تعویض کلمه", "ChangeWordText", Theme.Negative);
        rows.Add(Ui.Panel("SumRule", 0, 0, inner, 2, Theme.TextOnCard));
        var sum = rows.Add(Ui.Group("RowSum", 0, 0, inner, 56));
        sum.Add(Ui.Label("RowSumLabel", TextShaper.Shape("جمع"), inner / 2, 0, inner / 2, 56, 28, FontWeight.Bold, Theme.TextOnCard));
        PointSum = sum.Add(Ui.Label("PointSum", "0", 0, 0, inner / 2, 56, 34, FontWeight.Bold, Theme.TextOnCard, TextAlign.Left));
        NextC = c.Add(KeyedButton("NextC", "ادامه", "Space", pad, 620 - pad - 88, inner, 88, Theme.Primary, Theme.White, 32));

        (PanelInCorrect, NextIn, LostReason) = LostPanel(root, "PanelInCorrect", "نوبت سوخت", "NextIn", "LostReason");
        (PanelDeleted, NextD, DeletedLine) = LostPanel(root, "PanelDeleted", "حذف شد", "NextD", "DeletedLine");

        // Added after the three result dialogs, because their opaque covers would hide it
        // otherwise. The verdict panels that follow have a transparent fill and leave it readable.
        // It is shown when writing the result to the store throws a SqliteException, while the
        // turn's panels still appear as usual.
        SavedFailed = root.Add(Ui.Label("SavedFailed", TextShaper.Shape("نتیجه‌ی این نوبت ذخیره نشد؛ نوبت دوباره بازی می‌شود."), M, 880, W, 40,
            Theme.SmallSize, FontWeight.Bold, Theme.Golden, TextAlign.Center));
        SavedFailed.Hide();

        PanelCorrect5Second = VerdictPanel(root, "PanelCorrect5Second", "گفت! 5 امتیاز", Theme.Positive, IconKind.Tick);
        PanelInCorrect5Second = VerdictPanel(root, "PanelInCorrect5Second", "نگفت", Theme.Negative, IconKind.Close);
    }

    private static TextLabel BreakdownRow(Widget rows, string name, string label, string valueName, Rgba valueColor)
    {
        // The row takes its width from the stack, so the stack must have been placed before the
        // first row is added. The caption gets the right 60 percent and the value the left 40, in
        // Persian reading order.
        var inner = rows.Width;
        var row = rows.Add(Ui.Group(name, 0, 0, inner, 50));
        row.Add(Ui.Label(name + "Label", TextShaper.Shape(label), inner * 0.4f, 0, inner * 0.6f, 50, Theme.BodySize, FontWeight.Regular, Theme.TextOnCard));
        var value = row.Add(Ui.Label(valueName, "0", 0, 0, inner * 0.4f, 50, 28, FontWeight.Bold, valueColor, TextAlign.Left));
        row.Add(Ui.Panel(name + "Rule", 0, 49, inner, 1, RowRule));
        return value;
    }

    /// <summary>
    /// The common form of the two bad endings, a turn without points and a team put out. The
    /// sentence starts empty, since it names the team and the reason, which LostTurn and
    /// BattleTimeOut fill in just before showing the panel.
    /// </summary>
    private static (Dialog, Button, WrappedLabel) LostPanel(SceneRoot root, string name, string title, string next, string lineName)
    {
        const float w = 472, h = 440, pad = Theme.CardPadding, inner = w - 2 * pad;
        var d = root.Add(Ui.Dialog(name, w, h));
        d.Fill = Cover;
        var c = d.Card;
        c.Fill = Theme.White;
        var mark = c.Add(Ui.Panel(name + "Mark", (w - 104) / 2, 24, 104, 104, Theme.Negative, 52));
        mark.Add(new Icon(name + "Icon", IconKind.Close) { Color = Theme.White }.At(28, 28, 48, 48));
        c.Add(Ui.Label(name + "Title", TextShaper.Shape(title), pad, 140, inner, 56, 38, FontWeight.Bold, Theme.Negative, TextAlign.Center));
        // With FitHeight off the text keeps its box of 120 whatever its length, so a short
        // sentence and a long one leave the rest of the card where it is. The box ends at 324, and
        // the button starts at 352 less the padding.
        var line = c.Add(new WrappedLabel(lineName, "") { FontSize = Theme.BodySize, Color = Theme.TextOnCard, Align = TextAlign.Center, FitHeight = false });
        line.At(pad, 204, inner, 120);
        var button = c.Add(KeyedButton(next, "ادامه", "Space", pad, h - pad - 88, inner, 88, Theme.Primary, Theme.White, 32));
        return (d, button, line);
    }

    /// <summary>
    /// A verdict has no button: WaitStart hides the panel again after VerdictPause seconds. This is
    /// why it neither covers the screen nor blocks input. A second verdict is kept out elsewhere,
    /// by _verdictGiven and the Tappable flags.
    /// </summary>
    private static Dialog VerdictPanel(SceneRoot root, string name, string title, Rgba color, IconKind icon)
    {
        const float w = 400, h = 260;
        var d = root.Add(Ui.Dialog(name, w, h));
        d.Fill = Theme.Transparent;
        d.BlocksInput = false;
        var c = d.Card;
        c.Fill = Theme.White;
        var mark = c.Add(Ui.Panel(name + "Mark", (w - 104) / 2, 28, 104, 104, color, 52));
        mark.Add(new Icon(name + "Icon", icon) { Color = Theme.White }.At(26, 26, 52, 52));
        c.Add(Ui.Label(name + "Title", TextShaper.Shape(title), 24, 148, w - 48, 80, 40, FontWeight.Bold, color, TextAlign.Center));
        return d;
    }

    private void BuildSpeedyEnd(SceneRoot root)
    {
        const float w = W, h = 768, pad = Theme.CardPadding, inner = w - 2 * pad;
        // The card ends at 112 + 768 = 880, exactly where the SavedFailed line begins, so that
        // message stays readable below the summary. A taller card would cover it, being added
        // later.
        SpeedyEnd = root.Add(Ui.Card("SpeedyEnd", M, 112, w, h));
        SpeedyEnd.Fill = Theme.White;
        SpeedyEnd.Add(Ui.Label("SpeedyEndTitle", TextShaper.Shape("پایان فهرست"), pad, 18, inner, 52, 36, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center));
        SpeedyEndTeam = SpeedyEnd.Add(Ui.Label("SpeedyEndTeam", "", pad, 66, inner, 34, Theme.SmallSize + 2, FontWeight.Bold, Theme.TextOnCardSecondary,
            TextAlign.Center));
        // The list grows with its rows, but the total below is fixed at 584. Eight rows of 52 with
        // seven gaps of 6 make 458 and end at 566; a ninth would end at 624 and overlap the total.
        Content = SpeedyEnd.Add(new ListContainer("Content") { Spacing = 6, FitContent = true, StretchChildren = true });
        Content.At(pad, 108, inner, 0);

        // A summary row: the word at the right, a tick or a cross at the left.
        PrefabSpeedyWord = new Panel("PrefabSpeedyWord") { Fill = Rgba.Hex("#F4F2FC"), CornerRadius = 14 };
        PrefabSpeedyWord.At(0, 0, inner, 52);
        PrefabSpeedyWord.Add(Ui.Label("Word", "", 62, 0, inner - 80, 52, Theme.BodySize, FontWeight.Bold, Theme.TextOnCard));
        // Tick and Cross lie on the same spot and are both present in the pattern, so a filled row
        // has to hide one of them. The word starts at 62, clear of the mark that ends at 12 + 36 =
        // 48.
        var tick = PrefabSpeedyWord.Add(Ui.Panel("Tick", 12, 8, 36, 36, Theme.Positive, 18));
        tick.Add(new Icon("TickIcon", IconKind.Tick) { Color = Theme.White }.At(7, 7, 22, 22));
        var cross = PrefabSpeedyWord.Add(Ui.Panel("Cross", 12, 8, 36, 36, Theme.Negative, 18));
        cross.Add(new Icon("CrossIcon", IconKind.Close) { Color = Theme.White }.At(9, 9, 18, 18));

        var total = SpeedyEnd.Add(Ui.Group("SpeedyTotal", pad, 584, inner, 72));
        total.Add(Ui.Label("SpeedyTotalLabel", TextShaper.Shape("امتیاز این نوبت"), inner / 2, 0, inner / 2, 72, 28, FontWeight.Bold, Theme.TextOnCard));
        ThisRoundPoints = total.Add(Ui.Label("ThisRoundPoints", "0", 0, 0, inner / 2, 72, 56, FontWeight.Bold, Theme.Positive, TextAlign.Left));
        NextSpeedy = SpeedyEnd.Add(KeyedButton("NextSpeedy", "ادامه", "Space", pad, h - pad - 88, inner, 88, Theme.Primary, Theme.White, 32));
        SpeedyEnd.Hide();
    }

    // ---- the pause and leaving the match ----

    private void BuildPause(SceneRoot root)
    {
        // An opaque fill over the whole viewport, so that nobody can study the word while the
        // clock stands. BindFrame wraps it in a PausePanel, whose back key opens the exit question
        // instead of closing the pause.
        PauseOverlay = root.Add(new Panel("PauseOverlay") { Fill = Rgba.Hex("#1B1745"), FillsViewport = true, Shown = false });
        PauseOverlay.At(0, 0, Canvas.Width, Canvas.Height);
        var col = PauseOverlay.Add(new VStack("PauseColumn") { Spacing = 20, FitContent = true, CrossAlign = CrossAlign.Center }.Placed(M, 250, W, 0));
        col.Add(new Icon("PauseIcon", IconKind.Pause) { Color = Theme.TextOnBackgroundSecondary }.At(0, 0, 72, 72));
        col.Add(Ui.Label("PauseTitle", TextShaper.Shape("مکث"), 0, 0, W, 64, 48, FontWeight.Bold, Theme.White, TextAlign.Center));
        PausedTime = col.Add(Ui.Label("PausedTime", "00:00", 0, 0, W, 80, 64, FontWeight.Bold, Theme.TextOnBackgroundSecondary, TextAlign.Center));
        col.Add(Ui.Label("PauseHint", TextShaper.Shape("ساعت ایستاده و کلمه پنهان است."), 0, 0, W, 40, Theme.BodySize, FontWeight.Regular,
            Theme.TextOnBackgroundSecondary, TextAlign.Center));
        // Both keys on the label work: P calls Resume while the match is paused, and Space reaches
        // this button first because it heads the list in HandleKeys.
        ResumeButton = PauseOverlay.Add(KeyedButton("ResumeButton", "ادامه‌ی نوبت", "P  /  Space", M, 700, W, 112, Theme.Primary, Theme.White, 38));
        LeaveButton = PauseOverlay.Add(Ui.Button("LeaveButton", TextShaper.Shape("خروج از مسابقه"), M + 96, 836, W - 192, 64,
            Theme.White.WithAlpha(0.14f), Theme.White));

        const float w = 472, h = 340, pad = Theme.CardPadding, inner = w - 2 * pad;
        // Added after the pause overlay so that it opens on top of it. It is also reached without
        // a pause, by the back key before the clock starts. Leaving through Sure only changes the
        // scene and writes nothing, which is what the text on the card tells the players.
        PanelExit = root.Add(Ui.Dialog("PanelExit", w, h));
        PanelExit.Fill = Cover;
        PanelExit.Card.Fill = Theme.White;
        var card = PanelExit.Card;
        card.Add(Ui.Label("ExitTitle", TextShaper.Shape("از مسابقه بیرون می‌روی؟"), pad, 26, inner, 56, 32, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center));
        card.Add(new WrappedLabel("ExitLine", "این نوبت حساب نمی‌شود. مسابقه می‌ماند و از صفحه‌ی اصلی می‌شود ادامه‌اش داد.")
        {
            FontSize = Theme.BodySize - 2, Color = Theme.TextOnCardSecondary, Align = TextAlign.Center, FitHeight = false,
        }.Placed(pad, 92, inner, 110));
        // Half the inner width less the gap, so the two buttons sit side by side between the
        // paddings. HandleKeys has no key for either, so Space cannot confirm leaving.
        var bw = (inner - Theme.Gap) / 2;
        Sure = card.Add(Ui.NegativeButton("Sure", TextShaper.Shape("خروج"), w - pad - bw, h - pad - 72, bw));
        Notnow = card.Add(Ui.Button("Notnow", TextShaper.Shape("می‌مانم"), pad, h - pad - 72, bw, 72, Rgba.Hex("#F0EEFA"), Theme.TextOnCard));
    }
}

/// <summary>The sound mode's backdrop: soft rings spreading from the word, like sound waves.</summary>
internal sealed class SoundWaves : Widget
{
    public SoundWaves(string name) : base(name) { }

    /// <summary>
    /// Keeps no state between frames: each ring's size and strength follow from dc.Time alone, so
    /// hiding the widget and showing it again needs no reset.
    /// </summary>
    protected internal override void DrawSelf(DrawContext dc)
    {
        var rect = WorldRect;
        var c = rect.Center;
        for (var i = 0; i < 4; i++)
        {
            // The phase runs from 0 to 1 in 4 units of time, and the four rings are a quarter
            // apart. At time 2, ring 1 has 0.5 + 0.25 = 0.75, so its radius is 0.5875 of the width
            // and its opacity 0.025. The spacing must stay one over the number of rings: a fifth
            // ring at this step would coincide with the first.
            var phase = (float)((dc.Time * 0.25 + i * 0.25) % 1.0);
            var radius = rect.W * (0.25f + 0.45f * phase);
            // Opacity reaches 0 as the phase nears 1, so a ring has faded out before it jumps back
            // to the smallest radius. The radius comes from WorldRect and is already scaled; the
            // line width is not, hence WorldScale.
            dc.Renderer.StrokeCircle(c, radius, dc.Fade(Theme.White.WithAlpha(0.10f * (1 - phase))), 6 * WorldScale);
        }
    }
}
