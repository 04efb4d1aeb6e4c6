/*
 * Builds the results screen and keeps its widgets in fields that the rest of the class fills and
 * wires. BuildLayout has to run before Start, which binds clicks on these buttons and calls
 * papulate for each rank. The winner's texts, badge and confetti colours are left blank here for
 * papulate to set, and the other ranks become copies of the PrefabTeams row inside Content. The
 * confirmation dialogs are added last, after everything they may have to cover.
 */
using WordParty.Menu;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Flow;

public sealed partial class ResultsScene
{
    /// <summary>
    /// The fields from here on are null until BuildLayout assigns them; null! only quiets the
    /// compiler.
    /// </summary>
    private TextLabel WinnerName = null!;
    private TextLabel WinnerPoint = null!;
    private WinnerMark WinnerBadge = null!;
    private Confetti WinnerConfetti = null!;
    private Panel WinnerCard = null!;
    /// <summary>
    /// A template for ranks two and below; papulate copies it and fills in the copy.
    /// </summary>
    private Panel PrefabTeams = null!;
    private ListContainer Content = null!;
    private Button ReturnMain = null!;
    private Dialog PanelExit = null!;
    private Button Sure = null!;
    private Button Notnow = null!;
    private Button Redo = null!;
    private Dialog PanelRedo = null!;
    private Button SureRedo = null!;
    private Button NotnowRedo = null!;
    private Dialog PanelComment = null!;
    private Button SureComment = null!;
    private Button NotnowComment = null!;

    /// <summary>
    /// Handles that open and close the dialogs, kept beside the dialog widgets themselves.
    /// </summary>
    private ScenePanel _exit = null!;
    private ScenePanel _redo = null!;
    private ScenePanel _comment = null!;

    private const float W = Ui.ContentWidth;
    private const float CardTop = 96;
    /// <summary>
    /// The ranking list is placed from this height, so a taller card pushes the list down: 96 + 330
    /// + 22 = 448.
    /// </summary>
    private const float CardH = 330;
    private const float RowH = 68;

    protected override void BuildLayout(SceneRoot root)
    {
        root.Add(Ui.Backdrop());
        root.Add(Ui.Title("Title", TextShaper.Shape("پایان مسابقه"), Theme.Margin, Theme.Margin, W, Theme.MinTouchHeight));

        // The winner: a card with the team's mark in its colour under a crown, the name and the points, and confetti.
        WinnerCard = root.Add(Ui.Card("WinnerCard", Theme.Margin, CardTop, W, CardH));
        // Replaces the look that Ui.Card gives, so the winner stands out from the rows below.
        WinnerCard.Fill = Theme.White;
        WinnerCard.BorderColor = Theme.Golden;
        WinnerCard.BorderWidth = 4;
        var chip = WinnerCard.Add(Ui.Panel("WinnerChip", (W - 120) / 2, 18, 120, 34, Theme.Golden, 17));
        chip.Add(Ui.Label("WinnerChipText", TextShaper.Shape("برنده"), 0, 0, 120, 34, Theme.SmallSize + 2, FontWeight.Bold,
            Theme.TextOnCard, TextAlign.Center));
        // Parts of the card are stacked by hand: chip 18 to 52, badge 54 to 204, name 206 to 266,
        // points 266 to 310, within a height of 330.
        WinnerBadge = WinnerCard.Add(new WinnerMark("WinnerBadge")).Placed((W - 170) / 2, 54, 170, 150);
        WinnerName = WinnerCard.Add(Ui.Label("WinnerName", "", Theme.CardPadding, 206, W - 2 * Theme.CardPadding, 60, 40, FontWeight.Bold,
            Theme.TextOnCard, TextAlign.Center));
        WinnerPoint = WinnerCard.Add(Ui.Label("WinnerPoint", "", Theme.CardPadding, 266, W - 2 * Theme.CardPadding, 44, 30, FontWeight.Bold,
            Theme.TextOnCard, TextAlign.Center));
        // Covers the full canvas width from y = 40 to 386, and is added after the card so that it
        // falls in front of it.
        WinnerConfetti = root.Add(new Confetti("WinnerConfetti")).Placed(0, 40, Canvas.Width, CardTop + 250);

        // Height is given as 0 below and left to FitContent, since the number of rows depends on
        // the match.
        Content = root.Add(new ListContainer("Content") { Spacing = 10, FitContent = true });
        Content.At(Theme.Margin, CardTop + CardH + 22, W, 0);
        // Kept out of the scene tree; only its copies are added to Content.
        PrefabTeams = BuildRow();

        // Measured from the canvas's bottom edge, so the buttons stay in place however long the
        // list grows.
        const float by = Canvas.Height - Theme.Margin - Theme.ButtonHeight;
        // Two equal buttons and one gap fill the content width.
        var bw = (W - Theme.Gap) / 2;
        Redo = root.Add(Ui.PrimaryButton("Redo", TextShaper.Shape("بازی دوباره"), Theme.Margin + bw + Theme.Gap, by, bw));
        ReturnMain = root.Add(Ui.SecondaryButton("ReturnMain", TextShaper.Shape("منوی اصلی"), Theme.Margin, by, bw));

        // The texts go in unshaped here, while labels built directly in this method are shaped
        // first. Start opens this dialog after a delay, and only while the stored setting is "0".
        var comment = FlowDialogs.Confirm(Game, root, "PanelComment", "از بازی خوشتان آمد؟",
            "با امتیاز دادن به بازی در فروشگاه کمک کنید بهتر شود.", "SureComment", "امتیاز می‌دهم", Theme.Positive,
            "NotnowComment", "بعداً");
        (PanelComment, _comment, SureComment, NotnowComment) = comment;
        // The tuple is unpacked by position. Both buttons have the same type, so swapping them
        // would compile and start a replay from the refusing button.
        var redo = FlowDialogs.Confirm(Game, root, "PanelRedo", "بازی دوباره",
            "مسابقه‌ای تازه با همین تیم‌ها و همین تنظیمات شروع شود؟", "SureRedo", "شروع کن", Theme.Primary,
            "NotnowRedo", "نه");
        (PanelRedo, _redo, SureRedo, NotnowRedo) = redo;
        // Opened by the main menu button and also by the back key in Update.
        var exit = FlowDialogs.Confirm(Game, root, "PanelExit", "منوی اصلی",
            "به منوی اصلی برگردیم؟", "Sure", "برگرد", Theme.Primary, "Notnow", "بمان");
        (PanelExit, _exit, Sure, Notnow) = exit;
    }

    // A ranked team: 0 the rank's circle, 1 the name, 2 the points, 3 the rank, then the points' caption.
    private static Panel BuildRow()
    {
        // Child order is a contract: papulate reaches name, points and rank as children 1, 2 and
        // 3, so a new child belongs at the end.
        var row = new Panel("PrefabTeams") { Fill = Theme.Card, CornerRadius = 18, HasShadow = true, Shown = false };
        row.At(0, 0, W, RowH);
        const float circle = 44;
        // Leaves 28 units between the circle and the row's right edge.
        var cx = W - 28 - circle;
        row.Add(Ui.Panel("RankCircle", cx, (RowH - circle) / 2, circle, circle, PanelLook.Soft, circle / 2));
        // Fills the space from x = 130, where the points end, to 14 units before the circle.
        row.Add(Ui.Label("Name", "", 130, 0, cx - 14 - 130, RowH, 26, FontWeight.Bold, Theme.TextOnCard));
        // Read from the right: the points, then their caption.
        row.Add(Ui.Label("Points", "", 78, 0, 52, RowH, 30, FontWeight.Bold, Theme.TextOnCard, TextAlign.Left));
        // Uses the circle's exact rectangle, so the number is centred on it, and comes after it to
        // be drawn on top.
        row.Add(Ui.Label("Rank", "", cx, (RowH - circle) / 2, circle, circle, 24, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center));
        // The same in each row, so it is shaped here once and papulate leaves it alone.
        row.Add(Ui.Label("PointsCaption", TextShaper.Shape("امتیاز"), 10, 0, 64, RowH, Theme.SmallSize, FontWeight.Regular,
            Theme.TextOnCardSecondary));
        return row;
    }
}
