using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Menu;

public sealed partial class AddWord
{
    private static readonly string[] DifficultyNames = ["آسان", "متوسط", "سخت"];

    /// <summary>The whole panel (a dialog over the screen); it plays "ExitAddWord".</summary>
    public Dialog Panel { get; private set; } = null!;
    /// <summary>The selected look of difficulty 1, 2, 3.</summary>
    public Button[] ActiveButtons { get; } = new Button[3];
    /// <summary>The unselected look of difficulty 1, 2, 3; tapping one selects it.</summary>
    public Button[] DeactiveButtons { get; } = new Button[3];
    public Button SaveButton { get; private set; } = null!;
    public Button Close { get; private set; } = null!;
    /// <summary>The word being typed.</summary>
    public TextInput NewWord { get; private set; } = null!;
    /// <summary>The row template (not in the tree): 1 number, 2 word, 4 points, 5 delete button.</summary>
    public Panel RowsPrefab { get; private set; } = null!;
    /// <summary>The list rows, in list order.</summary>
    public ListContainer Content { get; private set; } = null!;
    public Dialog DeletePanel { get; private set; } = null!;
    public Button SureDelete { get; private set; } = null!;
    public Button NoDelete { get; private set; } = null!;

    private TextLabel EmptyHint = null!;
    /// <summary>The line over the field: how to add a word, or in the refusal colour what typing left out.</summary>
    private TextLabel Hint = null!;
    private Rgba HintColor;
    private const string HintText = "کلمه‌ات را بنویس، سختی‌اش را انتخاب کن و ذخیره کن";
    private TextLabel DeleteQuestion = null!;

    private const float CardW = Ui.ContentWidth;
    // Short enough to leave the menu's version line whole under it.
    private const float CardH = 840;
    private const float Pad = Theme.CardPadding;
    private const float Inner = CardW - 2 * Pad;
    private const float ListPadding = 8;
    private const float RowW = Inner - 2 * ListPadding;
    private const float RowH = Theme.ListRowHeight;

    private void BuildLayout(Widget parent, string name)
    {
        Panel = parent.Add(Ui.Dialog(name, CardW, CardH));
        var card = Panel.Card;

        card.Add(PanelLook.CardTitle("AddWordTitle", TextShaper.Shape("کلمه‌های من"), Pad + 56, 22, Inner - 112));
        // Back points right and sits at the right: the way out of a right-to-left screen.
        Close = card.Add(Ui.IconButton("Close", IconKind.Back, CardW - Pad - 52, 24, 52, PanelLook.Soft, Theme.TextOnCard));
        Hint = card.Add(Ui.Small("AddWordHint", TextShaper.Shape(HintText), Pad, 82, Inner, 30, align: TextAlign.Center));
        HintColor = Hint.Color;

        NewWord = card.Add(Ui.TextField("NewWord", TextShaper.Shape(PromptText), Pad, 124, Inner, Theme.FieldHeight, WordLimit));

        // Difficulty: the label leads at the right, then 1, 2, 3 from right to left.
        const float labelW = 80, gap = 10, bh = 56, by = 206;
        var bw = (Inner - labelW - 3 * gap) / 3;
        card.Add(Ui.Label("DifficultyLabel", TextShaper.Shape("سختی:"), CardW - Pad - labelW, by, labelW, bh,
            Theme.BodySize, FontWeight.Bold, Theme.TextOnCard));
        for (var k = 0; k < 3; k++)
        {
            var x = CardW - Pad - labelW - gap - (k + 1) * bw - k * gap;
            var text = TextShaper.Shape(DifficultyNames[k]);
            var off = Ui.Button($"DeactiveButtons{k}", text, x, by, bw, bh, PanelLook.Soft, Theme.TextOnCard);
            off.BorderColor = Theme.FieldBorder;
            off.BorderWidth = Theme.FieldBorderWidth;
            off.FindFirst<TextLabel>()!.FontSize = Theme.BodySize;
            off.KeepsFocus = true;
            DeactiveButtons[k] = card.Add(off);
            var on = Ui.Button($"ActiveButtons{k}", text, x, by, bw, bh, Theme.Primary, pressed: Theme.PrimaryPressed);
            on.KeepsFocus = true;
            on.FindFirst<TextLabel>()!.FontSize = Theme.BodySize;
            ActiveButtons[k] = card.Add(on);
        }

        SaveButton = card.Add(Ui.PrimaryButton("SaveButton", TextShaper.Shape("ذخیره کلمه"), Pad, 284, Inner, 68));
        SaveButton.KeepsFocus = true;

        // Column heads over the list.
        const float headY = 372;
        card.Add(Ui.Small("WordsHead", TextShaper.Shape("کلمه"), Pad + 120, headY, Inner - 120 - 64, 28));
        card.Add(Ui.Small("PointsHead", TextShaper.Shape("امتیاز"), Pad + ListPadding + PillX - 6, headY, PillW + 12, 28, align: TextAlign.Center));

        var list = card.Add(Ui.ScrollList("WordList", Pad, 404, Inner, CardH - 404 - Pad, spacing: 10));
        Content = (ListContainer)list.Content!;
        Content.Padding = ListPadding;
        EmptyHint = card.Add(Ui.Label("EmptyHint", TextShaper.Shape("هنوز کلمه‌ای نساخته‌ای.") + "\n" + TextShaper.Shape("اولین کلمه را بالا بنویس!"),
            Pad, 470, Inner, 120, Theme.BodySize, FontWeight.Regular, Theme.TextOnCardSecondary, TextAlign.Center));

        RowsPrefab = BuildRow();
        BuildDeletePanel();
    }

    private const float DeleteSize = Theme.MinTouchHeight;
    private const float PillX = DeleteSize + 12, PillW = 60, PillH = 38;

    // A long word wraps and the row grows with it; the delete button is a full touch target.
    private static Panel BuildRow()
    {
        var row = new GrowingPanel("RowsPrefab") { Fill = PanelLook.Soft, CornerRadius = 18, Shown = false, MinHeight = RowH, PaddingY = 12 };
        row.At(0, 0, RowW, RowH);
        const float circle = 40;
        // 0: the number's circle, 1: the number.
        row.Add(Ui.Panel("NumberCircle", RowW - 12 - circle, (RowH - circle) / 2, circle, circle, Theme.Primary, circle / 2));
        row.Add(Ui.Label("Number", "", RowW - 12 - circle, (RowH - circle) / 2, circle, circle,
            Theme.SmallSize, FontWeight.Bold, Theme.White, TextAlign.Center));
        // 2: the word.
        const float wordX = PillX + PillW + 12;
        var word = row.Add(Ui.Label("Word", "", wordX, 0, RowW - 12 - circle - 12 - wordX, RowH, Theme.BodySize, FontWeight.Bold, Theme.TextOnCard));
        word.Overflow = TextOverflow.Wrap;
        // 3: the points pill, 4: the points (white: gold is kept for the golden round).
        var pill = row.Add(Ui.Panel("PointsPill", PillX, (RowH - PillH) / 2, PillW, PillH, Theme.White, PillH / 2));
        pill.BorderColor = Theme.FieldBorder;
        pill.BorderWidth = Theme.FieldBorderWidth;
        row.Add(Ui.Label("Points", "", PillX, (RowH - PillH) / 2, PillW, PillH, Theme.BodySize, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center));
        // 5: delete.
        row.Add(Ui.IconButton("Delete", IconKind.Delete, 4, (RowH - DeleteSize) / 2, DeleteSize, PanelLook.SoftNegative, Theme.Negative));
        return row;
    }

    private void BuildDeletePanel()
    {
        const float w = 440, h = 320;
        DeletePanel = Panel.Add(Ui.Dialog("DeletePanel", w, h));
        var card = DeletePanel.Card;
        card.Add(PanelLook.CardTitle("DeleteTitle", TextShaper.Shape("پاک کردن کلمه"), Pad, 24, w - 2 * Pad));
        DeleteQuestion = card.Add(Ui.Body("DeleteQuestion", "", Pad, 92, w - 2 * Pad, 100, align: TextAlign.Center));
        DeleteQuestion.Overflow = TextOverflow.Wrap;
        DeleteQuestion.FitHeight = false;
        var bw = (w - 2 * Pad - Theme.Gap) / 2;
        SureDelete = card.Add(Ui.NegativeButton("SureDelete", TextShaper.Shape("پاک کن"), w - Pad - bw, h - Pad - 68, bw, 68));
        NoDelete = card.Add(PanelLook.CardSecondary("NoDelete", TextShaper.Shape("نه، بماند"), Pad, h - Pad - 68, bw, 68));
        SureDelete.AddClick(SureDeleteTapped);
        NoDelete.AddClick(NoDeleteTapped);
    }
}
