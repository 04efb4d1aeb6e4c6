using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Menu;

public sealed partial class UpdateDialoge
{
    /// <summary>The notice (a dialog over the menu); it plays "UpdateDialogeExit".</summary>
    public Dialog panel { get; private set; } = null!;
    /// <summary>Update, for a forced update.</summary>
    public Button ForceUpdate { get; private set; } = null!;
    /// <summary>Update, for an optional update.</summary>
    public Button Update { get; private set; } = null!;
    /// <summary>Put it off, for an optional update.</summary>
    public Button NotNow { get; private set; } = null!;
    /// <summary>The description lines, in order.</summary>
    public ListContainer Content { get; private set; } = null!;
    /// <summary>The line template (not in the tree); child 1 holds the text.</summary>
    public Panel Prefab { get; private set; } = null!;
    private ScrollView Lines = null!;

    private const float CardW = Ui.ContentWidth;
    private const float MaxCardHeight = 640;
    private const float ListTop = 186;
    private const float Pad = Theme.CardPadding;
    private const float Inner = CardW - 2 * Pad;
    private const float TextSize = 22;
    private const float MinRowHeight = 44;

    private void BuildLayout(Widget parent, string name)
    {
        panel = parent.Add(Ui.Dialog(name, CardW, MaxCardHeight));
        var card = panel.Card;

        // A badge over the title: something new has come (in the primary colour: gold is the golden round's).
        card.Add(new Badge("NewBadge") { Color = Theme.Primary, TextColor = Theme.White, Text = "!" }.At(CardW / 2 - 30, 22, 60, 60));
        card.Add(PanelLook.CardTitle("UpdateTitle", TextShaper.Shape("نسخه تازه رسید!"), Pad, 90, Inner));
        card.Add(Ui.Small("UpdateHint", TextShaper.Shape("در این نسخه:"), Pad, 150, Inner, 32));

        Lines = card.Add(Ui.ScrollList("UpdateLines", Pad, ListTop, Inner, MaxCardHeight - ListTop - 2 * Pad - Theme.ButtonHeight, spacing: 4));
        Content = (ListContainer)Lines.Content!;
        Content.Padding = 4;

        var by = MaxCardHeight - Pad - Theme.ButtonHeight;
        ForceUpdate = card.Add(Ui.PrimaryButton("ForceUpdate", TextShaper.Shape("به‌روزرسانی"), Pad, by, Inner));
        var bw = (Inner - Theme.Gap) / 2;
        Update = card.Add(Ui.PrimaryButton("Update", TextShaper.Shape("به‌روزرسانی"), CardW - Pad - bw, by, bw));
        NotNow = card.Add(PanelLook.CardSecondary("NotNow", TextShaper.Shape("بعداً"), Pad, by, bw));

        Prefab = BuildLine();
    }

    private static Panel BuildLine()
    {
        var w = Inner - 8;
        var line = new Panel("Prefab") { Fill = null, BlocksInput = false, Shown = false };
        line.At(0, 0, w, MinRowHeight);
        // 0: a bullet at the right, where the line starts; 1: the text.
        line.Add(Ui.Panel("Bullet", w - 14, MinRowHeight / 2 - 5, 10, 10, Theme.Primary, 5));
        line.Add(Ui.Label("Text", "", 0, 0, w - 26, MinRowHeight, TextSize, FontWeight.Regular, Theme.TextOnCard));
        return line;
    }
}
