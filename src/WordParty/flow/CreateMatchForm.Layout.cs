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
        "هر نوبت یک کلمه با موضوع و سختی دلخواه",
        "هشت کلمه پشت سر هم در یک نوبت",
        "پنج کلمه را فقط با صدا برسانید",
        "ساعت مشترک؛ تیمی که وقتش تمام شود حذف است",
        "تک‌نفره؛ سه جواب در پنج ثانیه",
    ];

    private readonly List<Badge> _teamBadges = [];

    private const float CardX = Theme.Margin;
    private const float CardY = 100;
    private const float CardH = 684;
    private const float CardW = Ui.ContentWidth;
    private const float Pad = Theme.CardPadding;
    private const float Inner = CardW - 2 * Pad;
    private const float LabelW = 152;
    private const float ControlW = Inner - LabelW - 12;
    private const float RowH = 64;

    protected override void BuildLayout(SceneRoot root)
    {
        root.Add(Ui.Backdrop());

        // Top bar: back at the right end (Persian leads from the right), help at the left.
        Prev = root.Add(Ui.IconButton("Prev", IconKind.Back, Canvas.Width - Theme.Margin - Theme.MinTouchHeight, 20));
        Help = root.Add(Ui.IconButton("Help", IconKind.Help, Theme.Margin, 20));
        root.Add(Ui.Title("Title", TextShaper.Shape("مسابقه جدید"), 100, 20, Canvas.Width - 200, Theme.MinTouchHeight));

        var card = root.Add(Ui.Card("FormCard", CardX, CardY, CardW, CardH));

        // Mode
        var y = 22f;
        RowLabel(card, "LabelMode", "نوع بازی", y);
        var opener = card.Add(new Button("MatchType1")
        {
            Fill = SoftFill, CornerRadius = Theme.FieldRadius, BorderColor = Theme.FieldBorder, BorderWidth = Theme.FieldBorderWidth,
        });
        opener.At(Pad, y, ControlW, RowH);
        LabelMatchType = opener.Add(Ui.Label("LabelMatchType", TextShaper.Shape("انتخاب کنید"), 52, 0, ControlW - 70, RowH,
            26, FontWeight.Bold, LabelBlack));
        opener.Add(new Icon("Chevron", IconKind.Expand) { Color = Theme.TextOnCardSecondary }.At(16, (RowH - 24) / 2, 24, 24));

        // Teams and rounds
        y += RowH + 14;
        RowLabel(card, "LabelTeams", "تعداد تیم‌ها", y);
        var teams = Stepper(card, "TeamsStepper", "NumberOfteams", "Teams", "2", Pad, y, ControlW);
        NumberOfteams = teams.Value;
        PlusMinesTeamsNumber = [teams.Plus, teams.Minus];

        y += RowH + 14;
        RowLabel(card, "LabelRounds", "تعداد دورها", y);
        var rounds = Stepper(card, "RoundsStepper", "NumberOfRounds", "Rounds", "3", Pad, y, ControlW);
        NumberOfRounds = rounds.Value;
        PlusMinesRounds = [rounds.Plus, rounds.Minus];

        // Time: automatic or manual, and the manual length
        y += RowH + 14;
        RowLabel(card, "LabelTime", "زمان نوبت", y);
        var toggle = card.Add(Ui.Panel("TimeSwitch", Pad, y + 4, ControlW, 56, SoftFill, 28));
        var half = (ControlW - 12) / 2;
        // Automatic on the right, manual on the left.
        AutomaticMode =
        [
            toggle.Add(SwitchButton("AutomaticMode1", "خودکار", half + 6, half, selected: true)),
            toggle.Add(SwitchButton("AutomaticMode2", "خودکار", half + 6, half, selected: false)),
        ];
        ManualMode =
        [
            toggle.Add(SwitchButton("ManualMode1", "دستی", 6, half, selected: true)),
            toggle.Add(SwitchButton("ManualMode2", "دستی", 6, half, selected: false)),
        ];
        AutomaticMode[1].Hide();
        ManualMode[0].Hide();

        y += RowH + 10;
        var timer = Stepper(card, "TimeStepper", "Time", "Timer", "", Pad, y, Inner);
        Time = timer.Value;
        if (Time.TextLabel is { } timeText) timeText.FontSize = 24;
        PlusMinesTimer = [timer.Plus, timer.Minus];

        // Team names
        y += RowH + 16;
        card.Add(Ui.Panel("Divider", Pad, y, Inner, 2, Divider));
        y += 12;
        card.Add(Ui.Label("LabelNames", TextShaper.Shape("نام تیم‌ها"), Pad, y, Inner, 32, 22, FontWeight.Bold, Theme.TextOnCard));
        card.Add(Ui.Small("LabelNamesHint", TextShaper.Shape("خالی بماند، همین نام می‌ماند"), Pad, y, Inner * 0.62f, 32, null,
            TextAlign.Left));
        y += 42;
        const float fieldW = (Inner - 12) / 2;
        const float fieldH = 60;
        for (var i = 0; i < 6; i++)
        {
            var row = i / 2;
            var col = i % 2; // the first of each pair on the right
            var fx = col == 0 ? Pad + fieldW + 12 : Pad;
            var fy = y + row * (fieldH + 10);
            Teams.Add(card.Add(TeamField(i + 1, fx, fy, fieldW, fieldH)));
        }

        // The hint to choose a mode and the confirm button under the card.
        Selectit = root.Add(Ui.Panel("Selectit", CardX + 40, CardY + CardH + 12, CardW - 80, 48, Theme.Negative, 24));
        Selectit.Add(Ui.Label("SelectitText", TextShaper.Shape("اول نوع بازی را انتخاب کنید"), 16, 0, CardW - 112, 48,
            22, FontWeight.Bold, Theme.White, TextAlign.Center));
        Selectit.Hide();
        // Same place, same look: a name refused for holding nothing that draws.
        NameRefused = root.Add(Ui.Panel("NameRefused", CardX + 40, CardY + CardH + 12, CardW - 80, 48, Theme.Negative, 24));
        NameRefused.Add(Ui.Label("NameRefusedText", TextShaper.Shape(NameRefusalText), 16, 0, CardW - 112, 48,
            22, FontWeight.Bold, Theme.White, TextAlign.Center));
        NameRefused.Hide();

        Next = root.Add(Ui.PrimaryButton("Next", TextShaper.Shape("شروع مسابقه"), Theme.Margin,
            Canvas.Height - Theme.Margin - Theme.ButtonHeight, Ui.ContentWidth));

        BuildChooser(root);

        Guide = HelpGuide.Build(root);
        HelpPanel = Guide.FirstPage;
    }

    private static void RowLabel(Widget card, string name, string text, float y) =>
        card.Add(Ui.Label(name, TextShaper.Shape(text), Pad + Inner - LabelW, y, LabelW, RowH, 24, FontWeight.Bold, Theme.TextOnCard));

    private static StepperParts Stepper(Widget card, string rootName, string valueName, string buttons, string value,
        float x, float y, float w)
    {
        var parts = Ui.Stepper(rootName, value, x, y, w, RowH);
        parts.Value.Name = valueName;
        parts.Plus.Name = buttons + "Plus";
        parts.Minus.Name = buttons + "Minus";
        parts.Value.Fill = SoftFill;
        parts.Value.BorderColor = null;
        card.Add(parts.Root);
        return parts;
    }

    private static Button SwitchButton(string name, string text, float x, float w, bool selected)
    {
        var b = selected
            ? Ui.Button(name, TextShaper.Shape(text), x, 4, w, 48, Theme.Primary, Theme.White, Theme.PrimaryPressed)
            : Ui.Button(name, TextShaper.Shape(text), x, 4, w, 48, SoftFill, Theme.TextOnCardSecondary);
        if (b.FindChild("Label") is TextLabel l) l.FontSize = 24;
        return b;
    }

    private TextInput TeamField(int number, float x, float y, float w, float h)
    {
        var f = Ui.TextField($"Team{number}", "", x, y, w, h, characterLimit: 20, size: 22);
        const float badge = 30;
        var labelW = w - 14 - badge - 30;
        f.PlaceholderLabel!.At(14, 0, labelW, h);
        f.TextLabel!.At(14, 0, labelW, h);
        _teamBadges.Add(f.Add(Ui.Badge("Badge", w - 14 - badge / 2, h / 2,
            number.ToString(CultureInfo.InvariantCulture), badge)));
        _teamBadges[^1].Color = Theme.TeamColor(number);
        return f;
    }

    private void BuildChooser(SceneRoot root)
    {
        BlurSelect = root.Add(new Panel("BlurSelect") { Fill = Theme.Dim, FillsViewport = true, Shown = false });
        BlurSelect.At(0, 0, Canvas.Width, Canvas.Height);

        const float rowH = 84;
        const float gap = 12;
        const float top = 84;
        const float h = top + 5 * rowH + 4 * gap + Pad;
        DialogeSelect = root.Add(Ui.Card("DialogeSelect", CardX, (Canvas.Height - h) / 2, CardW, h));
        DialogeSelect.Shown = false;
        DialogeSelect.Add(Ui.Label("ChooserTitle", TextShaper.Shape("نوع بازی را انتخاب کنید"), Pad, 20, Inner, 48,
            30, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center));

        MatchType = new Button[6];
        MatchType[0] = Find<Button>("MatchType1");
        for (var i = 0; i < 5; i++)
        {
            var mode = GameModes.All[i];
            var b = DialogeSelect.Add(new Button($"MatchType{i + 2}") { Fill = SoftFill, CornerRadius = 20 });
            b.At(Pad, top + i * (rowH + gap), Inner, rowH);
            const float glyph = 52;
            b.Add(Ui.Label("ModeName", TextShaper.Shape(GameModes.Label(mode)), 16, 10, Inner - glyph - 48, 36,
                26, FontWeight.Bold, Theme.TextOnCard));
            b.Add(Ui.Label("ModeText", TextShaper.Shape(ModeDescriptions[i]), 16, 44, Inner - glyph - 48, 30,
                19, FontWeight.Regular, Theme.TextOnCardSecondary));
            b.Add(new ModeGlyph("Glyph", mode, Theme.TeamColors[i]).At(Inner - glyph - 16, (rowH - glyph) / 2, glyph, glyph));
            MatchType[i + 1] = b;
        }
    }

    // The five-second mode is played by single players, so the form speaks of players there.
    private void ShowParticipants(bool players)
    {
        Find<TextLabel>("LabelTeams").Text = TextShaper.Shape(players ? "تعداد بازیکن‌ها" : "تعداد تیم‌ها");
        Find<TextLabel>("LabelNames").Text = TextShaper.Shape(players ? "نام بازیکن‌ها" : "نام تیم‌ها");
    }

    // Inactive team fields read as switched off: a greyed surface and a greyed number.
    private void ShowFieldStates()
    {
        for (var i = 0; i < Teams.Count; i++)
        {
            var on = Teams[i].InputEnabled;
            Teams[i].Fill = on ? Theme.White : InactiveFieldFill;
            _teamBadges[i].Color = on ? Theme.TeamColor(i + 1) : Theme.Disabled;
        }
    }
}
