/*
 * Builds the form for setting up a match as a tree of widgets in code: a card with the settings
 * and six team name fields, two message strips under it, the confirm button, the mode chooser
 * dialog and the help guide. BuildLayout runs the whole construction and leaves the widgets that
 * change later in fields and arrays, where position carries meaning. Small factories make the
 * repeated pieces and name them, since some widgets are looked up again by name. The card's
 * contents must be attached before the chooser is built, because the chooser finds the opener
 * button that way. Two further methods refresh the finished tree: one swaps the wording between
 * teams and players, the other repaints the name fields by whether they accept input.
 */
using System.Globalization;
using WordParty.Flow.Help;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;

namespace WordParty.Flow;

public sealed partial class CreateMatchForm
{
    private static readonly Rgba SoftFill = Rgba.Hex("#F3F1FF");
    private static readonly Rgba InactiveFieldFill = Rgba.Hex("#ECEBF2");
    private static readonly Rgba Divider = Rgba.Hex("#E6E3F3");

    /// <summary>One line about each mode for the chooser, in the order of <see cref="GameModes.All"/>.</summary>
    public static readonly IReadOnlyList<string> ModeDescriptions =
    [
        "یک کلمه با موضوع و سختی دلخواه",
        "هشت کلمه پشت سر هم در یک نوبت",
        "پنج کلمه را فقط با صدا برسان",
        "ساعت مشترک؛ وقتت تمام شود، حذفی",
        "تک‌نفره؛ سه جواب در پنج ثانیه",
    ];

    /// <summary>
    /// Parallel to Teams: entry i is the number badge inside Teams[i]. TeamField appends here while
    /// its caller appends the field, so fields must be made once each and in number order, or
    /// ShowFieldStates would recolour the wrong badge.
    /// </summary>
    private readonly List<Badge> _teamBadges = [];

    private const float CardX = Theme.Margin;
    private const float CardY = 100;
    private const float CardH = 684;
    private const float CardW = Ui.ContentWidth;
    private const float Pad = Theme.CardPadding;
    private const float Inner = CardW - 2 * Pad;
    private const float LabelW = 152;
    /// <summary>
    /// What a settings row leaves for its control: the inner width less the label and the 12 of
    /// spacing that Row puts between them. A change to that spacing has to be made here too.
    /// </summary>
    private const float ControlW = Inner - LabelW - 12;
    private const float RowH = 64;
    /// <summary>
    /// Two fields and the 12 between them fill the inner width exactly; the name rows use the same
    /// 12 as their spacing.
    /// </summary>
    private const float FieldW = (Inner - 12) / 2;
    private const float FieldH = 60;

    protected override void BuildLayout(SceneRoot root)
    {
        root.Add(Ui.Backdrop());

        // Top bar: back at the right end (Persian leads from the right), help at the left.
        Prev = root.Add(Ui.IconButton("Prev", IconKind.Back, Canvas.Width - Theme.Margin - Theme.MinTouchHeight, 20));
        Help = root.Add(Ui.IconButton("Help", IconKind.Help, Theme.Margin, 20));
        root.Add(Ui.Title("Title", TextShaper.Shape("مسابقه جدید"), 100, 20, Canvas.Width - 200, Theme.MinTouchHeight));

        var card = root.Add(Ui.Card("FormCard", CardX, CardY, CardW, CardH));

        // The opener is made before the card's column exists and attached through the "LabelMode"
        // row below. Its name matters, as BuildChooser looks it up by "MatchType1".
        var opener = new Button("MatchType1")
        {
            Fill = SoftFill, CornerRadius = Theme.FieldRadius, BorderColor = Theme.FieldBorder, BorderWidth = Theme.FieldBorderWidth,
        };
        opener.At(0, 0, ControlW, RowH);
        LabelMatchType = opener.Add(Ui.Label("LabelMatchType", TextShaper.Shape("انتخاب کن"), 52, 0, ControlW - 70, RowH,
            26, FontWeight.Bold, LabelBlack));
        opener.Add(new Icon("Chevron", IconKind.Expand) { Color = Theme.TextOnCardSecondary }.At(16, (RowH - 24) / 2, 24, 24));

        var teams = Stepper("TeamsStepper", "NumberOfteams", "Teams", "2", ControlW);
        NumberOfteams = teams.Value;
        // Index 0 is plus and index 1 is minus, here and in the arrays for rounds and time.
        PlusMinesTeamsNumber = [teams.Plus, teams.Minus];
        var rounds = Stepper("RoundsStepper", "NumberOfRounds", "Rounds", "3", ControlW);
        NumberOfRounds = rounds.Value;
        PlusMinesRounds = [rounds.Plus, rounds.Minus];

        // Time: automatic or manual (one look of each shows at a time: automatic on the right, manual on the left),
        // and the manual length.
        AutomaticMode = [SwitchButton("AutomaticMode1", "خودکار", selected: true), SwitchButton("AutomaticMode2", "خودکار", selected: false)];
        ManualMode = [SwitchButton("ManualMode1", "دستی", selected: true), SwitchButton("ManualMode2", "دستی", selected: false)];
        AutomaticMode[1].Hide();
        ManualMode[0].Hide();
        var toggle = Ui.Panel("TimeSwitch", 0, 0, ControlW, 56, SoftFill, 28)
            .With(new HStack("TimeSwitchRow") { PaddingX = 6, PaddingY = 4, Spacing = 0 }.Placed(0, 0, ControlW, 56)
                .With(AutomaticMode[0], AutomaticMode[1], ManualMode[0], ManualMode[1]));
        var timer = Stepper("TimeStepper", "Time", "Timer", "", Inner);
        Time = timer.Value;
        if (Time.TextLabel is { } timeText) timeText.FontSize = 24;
        PlusMinesTimer = [timer.Plus, timer.Minus];

        // Team names: three rows of two, the first of each pair on the right.
        for (var i = 0; i < 6; i++) Teams.Add(TeamField(i + 1));
        var names = new VStack("TeamNames") { Spacing = 10, FitContent = true };
        for (var row = 0; row < 3; row++)
            names.Add(new HStack($"TeamRow{row + 1}") { Spacing = 12, Height = FieldH }.With(Teams[2 * row], Teams[2 * row + 1]));

        // The column stacks top to bottom in argument order. The time switch row is centred
        // instead of stretched because the switch is 56 high in a row of 64, which leaves 4 above
        // and below.
        card.Add(new VStack("FormColumn") { PaddingX = Pad, PaddingY = 22, Spacing = 12 }.Placed(0, 0, CardW, CardH).With(
            new VStack("Settings") { Spacing = 14, FitContent = true }.With(
                Row("LabelMode", "نوع بازی", opener),
                Row("LabelTeams", "تعداد تیم‌ها", teams.Root),
                Row("LabelRounds", "تعداد دورها", rounds.Root),
                Row("LabelTime", "زمان نوبت", toggle, CrossAlign.Center)),
            timer.Root,
            Ui.Panel("Divider", 0, 0, 0, 2, Divider),
            new HStack("NamesHead") { Height = 32, Spacing = 0 }.With(
                Grown(Ui.Label("LabelNames", TextShaper.Shape("نام تیم‌ها"), 0, 0, 0, 32, 22, FontWeight.Bold, Theme.TextOnCard)),
                Ui.Small("LabelNamesHint", TextShaper.Shape("خالی بماند، همین نام می‌ماند"), 0, 0, Inner * 0.62f, 32, null, TextAlign.Left)),
            names));

        // The hint to choose a mode and the confirm button under the card.
        Selectit = root.Add(Ui.Panel("Selectit", CardX + 40, CardY + CardH + 12, CardW - 80, 48, Theme.Negative, 24));
        Selectit.Add(Ui.Label("SelectitText", TextShaper.Shape("اول نوع بازی را انتخاب کن"), 16, 0, CardW - 112, 48,
            22, FontWeight.Bold, Theme.White, TextAlign.Center));
        Selectit.Hide();
        // Same place, same look: a name refused for holding nothing that draws.
        NameRefused = root.Add(Ui.Panel("NameRefused", CardX + 40, CardY + CardH + 12, CardW - 80, 48, Theme.Negative, 24));
        NameRefusedText = NameRefused.Add(Ui.Label("NameRefusedText", TextShaper.Shape(NameRefusalText), 16, 0, CardW - 112, 48,
            22, FontWeight.Bold, Theme.White, TextAlign.Center));
        NameRefused.Hide();

        Next = root.Add(Ui.PrimaryButton("Next", TextShaper.Shape("شروع مسابقه"), Theme.Margin,
            Canvas.Height - Theme.Margin - Theme.ButtonHeight, Ui.ContentWidth));

        BuildChooser(root);

        Guide = HelpGuide.Build(Game, root);
        HelpPanel = Guide.FirstPage;
    }

    /// <summary>
    /// Sets the widget's grow factor and returns the same widget, so it can be used inline in a
    /// With list. The names heading is created with width 0 and relies on this to get its width
    /// from the row.
    /// </summary>
    private static T Grown<T>(T widget, float grow = 1) where T : Widget
    {
        widget.Grow = grow;
        return widget;
    }

    // A row of the settings: its name at the right, its control filling the rest.
    private static HStack Row(string labelName, string text, Widget control, CrossAlign align = CrossAlign.Stretch) =>
        new HStack(labelName + "Row") { Height = RowH, Spacing = 12, CrossAlign = align }.With(
            Ui.Label(labelName, TextShaper.Shape(text), 0, 0, LabelW, RowH, 24, FontWeight.Bold, Theme.TextOnCard),
            control);

    /// <summary>
    /// The generic stepper comes back with its parts renamed, "Teams" giving "TeamsPlus" and
    /// "TeamsMinus", so the three steppers on the form stay distinguishable by name. The caller
    /// places Root in the layout and keeps the value and buttons.
    /// </summary>
    private static StepperParts Stepper(string rootName, string valueName, string buttons, string value, float width)
    {
        var parts = Ui.Stepper(rootName, value, 0, 0, width, RowH);
        parts.Value.Name = valueName;
        parts.Plus.Name = buttons + "Plus";
        parts.Minus.Name = buttons + "Minus";
        parts.Value.Fill = SoftFill;
        parts.Value.BorderColor = null;
        return parts;
    }

    private static Button SwitchButton(string name, string text, bool selected)
    {
        // Two visible halves add up to ControlW - 12, which is the switch's width less its row
        // padding of 6 on each side.
        const float half = (ControlW - 12) / 2;
        var b = selected
            ? Ui.Button(name, TextShaper.Shape(text), 0, 0, half, 48, Theme.Primary, Theme.White, Theme.PrimaryPressed)
            : Ui.Button(name, TextShaper.Shape(text), 0, 0, half, 48, SoftFill, Theme.TextOnCardSecondary);
        if (b.FindChild("Label") is TextLabel l) l.FontSize = 24;
        return b;
    }

    /// <summary>
    /// Also appends the new badge to _teamBadges, so a call has an effect beyond the returned
    /// field.
    /// </summary>
    private TextInput TeamField(int number)
    {
        var f = Ui.TextField($"Team{number}", "", 0, 0, FieldW, FieldH, characterLimit: 20, size: 22);
        // The name keeps clear of the team's number badge at the right.
        const float labelW = FieldW - 14 - TeamBadge - 24;
        f.PlaceholderLabel!.At(14, 0, labelW, FieldH);
        f.TextLabel!.At(14, 0, labelW, FieldH);
        _teamBadges.Add(f.Add(Ui.Badge("Badge", FieldW - 14 - TeamBadge / 2, FieldH / 2, number.ToString(CultureInfo.InvariantCulture), TeamBadge)));
        _teamBadges[^1].Color = Theme.TeamColor(number);
        return f;
    }

    private const float TeamBadge = 30;

    private void BuildChooser(SceneRoot root)
    {
        const float rowH = 84;
        const float gap = 12;
        const float top = 84;
        // Room for the heading, five rows and their four gaps: 84 + 420 + 48 = 552, plus the
        // bottom padding. The list inside gets h - top - Pad = 468, exactly its rows and gaps, so
        // another mode needs this sum and the loop changed together.
        const float h = top + 5 * rowH + 4 * gap + Pad;
        // The dim layer is the chooser's backdrop; the card on it is the chooser itself.
        var chooser = root.Add(Ui.Dialog("BlurSelect", CardW, h, cardName: "DialogeSelect"));
        BlurSelect = chooser;
        DialogeSelect = chooser.Card;
        // Inset by 56 at both sides, which keeps the title centred on the card and clear of the
        // close button, whose right edge is at Pad + 48.
        DialogeSelect.Add(Ui.Label("ChooserTitle", TextShaper.Shape("نوع بازی را انتخاب کن"), Pad + 56, 20, Inner - 112, 48,
            30, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center));
        CloseSelect = DialogeSelect.Add(new Button("CloseSelect") { Fill = SoftFill, CornerRadius = -1 });
        CloseSelect.At(Pad - 4, 18, 52, 52);
        CloseSelect.Add(new Icon("Icon", IconKind.Close) { Color = Theme.TextOnCard }.At(15, 15, 22, 22));

        var modes = DialogeSelect.Add(new VStack("Modes") { Spacing = gap }.Placed(Pad, top, Inner, h - top - Pad));
        // Slot 0 is the opener on the form and slots 1 to 5 are the dialog's choices, so mode i of
        // GameModes.All sits in slot i + 1 and is named "MatchType" followed by i + 2. The first
        // mode, for example, is slot 1, "MatchType2".
        MatchType = new Button[6];
        MatchType[0] = Find<Button>("MatchType1");
        for (var i = 0; i < 5; i++)
        {
            var mode = GameModes.All[i];
            var b = modes.Add(new Button($"MatchType{i + 2}") { Fill = SoftFill, CornerRadius = 20, Height = rowH });
            const float glyph = 52;
            b.Add(Ui.Label("ModeName", TextShaper.Shape(GameModes.Label(mode)), 16, 10, Inner - glyph - 48, 36,
                26, FontWeight.Bold, Theme.TextOnCard));
            // The description is assigned unshaped through LogicalText, unlike the mode name
            // above, which is passed through TextShaper first.
            b.Add(Ui.Label("ModeText", "", 16, 44, Inner - glyph - 48, 30,
                Theme.SmallSize, FontWeight.Regular, Theme.TextOnCardSecondary)).LogicalText = ModeDescriptions[i];
            b.Add(new ModeGlyph("Glyph", mode, Theme.TeamColors[i]).At(Inner - glyph - 16, (rowH - glyph) / 2, glyph, glyph));
            MatchType[i + 1] = b;
        }
    }

    // The five-second mode is played by single players, so the form speaks of players there.
    private void ShowParticipants(bool players)
    {
        // Finds the labels by the names given in BuildLayout. Row names its container
        // "LabelTeamsRow", so "LabelTeams" matches the label alone.
        Find<TextLabel>("LabelTeams").Text = TextShaper.Shape(players ? "تعداد بازیکن‌ها" : "تعداد تیم‌ها");
        Find<TextLabel>("LabelNames").Text = TextShaper.Shape(players ? "نام بازیکن‌ها" : "نام تیم‌ها");
    }

    // Inactive team fields read as switched off: a greyed surface and a greyed number.
    private void ShowFieldStates()
    {
        for (var i = 0; i < Teams.Count; i++)
        {
            // InputEnabled is only read here, so this has to run again after fields are switched
            // on or off for the colours to follow.
            var on = Teams[i].InputEnabled;
            Teams[i].Fill = on ? Theme.White : InactiveFieldFill;
            _teamBadges[i].Color = on ? Theme.TeamColor(i + 1) : Theme.Disabled;
        }
    }
}
