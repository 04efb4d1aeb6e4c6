/*
 * Builds the widgets of the rounds board without reading any match data: the header buttons, two
 * ribbons on one spot, an empty list for the team rows, the start button and four dialogs.
 * BuildLayout has to run first, because Build, ShowRound, ShowNextLabel, papulate and
 * papulateRules use the fields it fills without a null check. Team rows and rules are not laid out
 * here one by one: templates are built once, then copied and filled by child index, so the order
 * of Add calls inside a template is part of the contract. PlayLeft draws the arrow on the start
 * button.
 */
using WordParty.Menu;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Flow;

public sealed partial class RoundsScene
{
    private TextLabel RoundsText = null!;
    /// <summary>Entry 0 the regular round's ribbon, entry 1 the golden round's.</summary>
    private readonly Ribbon[] Robban = new Ribbon[2];
    /// <summary>The row templates (not in the tree): 0 the running team (every team still in, in the battle and
    /// five-second modes), 1 a team out of the match, 2 a team still to play this round, 3 a team that has played.</summary>
    private readonly Panel[] rowsPrefs = new Panel[4];
    /// <summary>
    /// Empty until papulate adds one copied row per team, in order of place.
    /// </summary>
    private ListContainer Content = null!;
    private Panel RulesPrefab = null!;
    private ListContainer ContentRules = null!;
    private Button Next = null!;
    /// <summary>
    /// Names the running team under the button's title; ShowNextLabel hides it in the battle and
    /// five-second modes, where no single team has the turn.
    /// </summary>
    private TextLabel NextTeam = null!;
    private Button Prev = null!;
    private Button Rules = null!;
    private Dialog RulesPanel = null!;
    private Button ExitRules = null!;
    private TextLabel RulesMode = null!;
    private Dialog PanelExit = null!;
    private Button Sure = null!;
    private Button Notnow = null!;
    private Dialog PanelGoldenFirst = null!;
    private Button GoldenSure = null!;
    private WrappedLabel GoldenTeams = null!;
    private Dialog PanelGameEnded = null!;
    private Button EndedSure = null!;
    private TextLabel ModeLabel = null!;

    /// <summary>
    /// Build and Update open and close the dialogs through these four wrappers, not through the
    /// Dialog fields, so the enter and exit states named below apply.
    /// </summary>
    private ScenePanel _rules = null!;
    private ScenePanel _exit = null!;
    private ScenePanel _golden = null!;
    private ScenePanel _ended = null!;

    /// <summary>The regular round's ribbon: the light lavender of the house palette, so gold stays the golden round's.</summary>
    public static readonly Rgba RegularRibbon = Theme.TextOnBackgroundSecondary;

    private const float W = Ui.ContentWidth;
    /// <summary>
    /// Used by the templates and again by papulate, which sets it on every copied row; the offsets
    /// in BuildRow are worked out for this height.
    /// </summary>
    private const float RowH = 88;
    /// <summary>
    /// The ribbon ends at 106 + 74 = 180, which leaves 26 above the first row.
    /// </summary>
    private const float RowsTop = 206;
    private const float NextH = 116;
    /// <summary>Room the rules' text leaves for its bullet.</summary>
    private const float RuleBullet = 36;
    /// <summary>
    /// Both the size set on the template and the size papulateRules measures at before it shrinks a
    /// rule that is too wide; the two must agree or the scaling comes out wrong.
    /// </summary>
    private const float RuleTextSize = 22;

    /// <summary>
    /// Indexed by look, in the same order as rowsPrefs.
    /// </summary>
    private static readonly string[] RowNames = ["RowRunning", "RowOut", "RowToPlay", "RowPlayed"];

    protected override void BuildLayout(SceneRoot root)
    {
        root.Add(Ui.Backdrop());
        const float icon = Theme.MinTouchHeight;
        Prev = root.Add(Ui.IconButton("Prev", IconKind.Back, Canvas.Width - Theme.Margin - icon, Theme.Margin, icon));
        Rules = root.Add(Ui.Button("Rules", TextShaper.Shape("قوانین"), Theme.Margin, Theme.Margin, 150, icon,
            Theme.White.WithAlpha(0.18f), Theme.White));
        // The button's own label is narrowed to make room for the icon: in a width of 150 the text
        // takes 12 to 108 and the icon 108 to 138, leaving 12 at each end.
        var rulesLabel = Rules.FindFirst<TextLabel>()!;
        rulesLabel.FontSize = 26;
        rulesLabel.At(12, 0, 96, icon);
        Rules.Add(new Icon("RulesIcon", IconKind.Help) { Color = Theme.White }.At(108, (icon - 30) / 2, 30, 30));
        // Left blank because the mode is known only once the match is loaded; Build then writes
        // the same text here and in RulesMode.
        ModeLabel = root.Add(Ui.Label("ModeLabel", "", 190, Theme.Margin, 250, icon, 22, FontWeight.Bold,
            Theme.TextOnBackgroundSecondary, TextAlign.Center));

        // The round line on its ribbon, the regular one or the golden one.
        const float rx = 50, ry = 106, rw = Canvas.Width - 2 * rx, rh = 74;
        // Both ribbons fill the same rectangle and ShowRound shows exactly one of them. The text
        // is a separate child of root, so one label serves either ribbon.
        Robban[0] = root.Add(new Ribbon("Robban1", RegularRibbon, sweep: false)).Placed(rx, ry, rw, rh);
        Robban[1] = root.Add(new Ribbon("Robban2", Theme.Golden, sweep: true)).Placed(rx, ry, rw, rh);
        RoundsText = root.Add(Ui.Label("RoundsText", "", rx + 80, ry, rw - 160, rh, 34, FontWeight.Bold, Theme.TextOnCard,
            TextAlign.Center));

        Content = root.Add(new ListContainer("Content") { Spacing = 14, FitContent = true });
        // The height starts at 0 and is left to FitContent. Six rows, for example, need 6 * 88 + 5
        // * 14 = 598 and end at 804.
        Content.At(Theme.Margin, RowsTop, W, 0);

        // Build restyles template 0 for the battle and five-second modes before papulate copies
        // it, so a change to a template must come before the first copy.
        for (var i = 0; i < 4; i++) rowsPrefs[i] = BuildRow(i);

        Next = root.Add(Ui.PrimaryButton("Next", TextShaper.Shape("شروع نوبت"), Theme.Margin, Canvas.Height - Theme.Margin - NextH, W, NextH));
        // ShowNextLabel repeats this search after NextTeam has been added, so the button's own
        // label must stay ahead of NextTeam among its children.
        var nextLabel = Next.FindFirst<TextLabel>()!;
        nextLabel.FontSize = 40;
        // The title sits at 12 to 72 and the team name at 68 to 102. When there is no team name,
        // ShowNextLabel stretches the title over the full NextH. The 96 on each side keeps the
        // text clear of the arrow, which spans 30 to 74.
        nextLabel.At(96, 12, W - 192, 60);
        NextTeam = Next.Add(Ui.Label("NextTeam", "", 96, 68, W - 192, 34, 22, FontWeight.Bold, Theme.White.WithAlpha(0.92f), TextAlign.Center));
        // Forward points left in a right-to-left screen.
        Next.Add(new PlayLeft("NextArrow") { Color = Theme.White }.At(30, (NextH - 44) / 2, 44, 44));

        BuildRulesPanel(root);
        BuildGolden(root);
        BuildEnded(root);
        // The texts go in plain here, whereas the labels built directly are given shaped text.
        // Prev and the back key both open this question, and Build makes Sure lead to the main
        // menu.
        var exit = FlowDialogs.Confirm(Game, root, "PanelExit", "خروج از مسابقه",
            "مسابقه همین‌جا ذخیره می‌شود و بعداً از منوی اصلی می‌توانید ادامه‌اش بدهید.",
            "Sure", "خروج", Theme.Negative, "Notnow", "ادامه بازی");
        PanelExit = exit.Dialog;
        _exit = exit.Panel;
        Sure = exit.Sure;
        Notnow = exit.NotNow;
    }

    /// <summary>
    /// Builds the template for one look, 0 to 3. With team 2 running, papulate gives place 1 look
    /// 3, place 2 look 0 and place 3 look 2; a team not in the match gets look 1. It reads children
    /// 0, 1 and 2 by index, so new children belong after those.
    /// </summary>
    private static Panel BuildRow(int look)
    {
        var row = new Panel(RowNames[look]) { Fill = Theme.Card, CornerRadius = 20, HasShadow = true, Shown = false };
        row.At(0, 0, W, RowH);
        // nameRight is 46 + 40 = 86: the name ends 86 short of the row's right edge, and the tag
        // below it is given the same x, leaving the space beyond for the number badge.
        const float badge = 46, nameRight = badge + 40;
        // 0: the name, 1: the points.
        row.Add(Ui.Label("Name", "", 140, 8, W - nameRight - 140, 44, 27, FontWeight.Bold, Theme.TextOnCard));
        row.Add(Ui.Label("Points", "", 16, 6, 104, 50, 36, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center));
        // 2: the team's number in its colour, 3: the state of the team, with its label.
        row.Add(Ui.Badge("Number", W - 26 - badge / 2, RowH / 2, "", badge));
        // papulate and Build look this up by the name "Tag" and take its label as child 0, so both
        // the name and the label's position must stay.
        var tag = row.Add(new Chip("Tag", W - nameRight, 52, 28, PanelLook.Soft));
        tag.Add(Ui.Label("TagText", "", 0, 0, 28, 28, Theme.SmallSize, FontWeight.Bold, Theme.TextOnCardSecondary));
        row.Add(Ui.Label("PointsCaption", TextShaper.Shape("امتیاز"), 16, 54, 104, 26, Theme.SmallSize, FontWeight.Regular,
            Theme.TextOnCardSecondary, TextAlign.Center));
        row.Add(Ui.Panel("Divider", 132, 16, 2, RowH - 32, Rgba.Hex("#ECEAF6")));

        // Shapes the text itself, so callers pass it plain.
        void Tag(Rgba fill, Rgba ink, string text)
        {
            tag.Fill = fill;
            var label = tag.Child<TextLabel>(0);
            label.Color = ink;
            label.Text = TextShaper.Shape(text);
        }
        switch (look)
        {
            // In the battle and five-second modes Build removes this border and changes the tag's
            // fill and text, since this look then means only that the team is still in.
            case 0:
                row.BorderColor = Theme.Primary;
                row.BorderWidth = 4;
                Tag(Theme.Primary, Theme.White, "نوبت این تیم");
                break;
            // Also used for teams left out of a golden round; papulate then replaces the tag's
            // text on the copy, not on the template.
            case 1:
                row.Fill = Rgba.Hex("#DEDBEA");
                row.HasShadow = false;
                row.Child<TextLabel>(0).Color = Theme.TextOnCardSecondary;
                row.Child<TextLabel>(1).Color = Theme.TextOnCardSecondary;
                Tag(Theme.Negative, Theme.White, "حذف شد");
                break;
            case 2:
                Tag(PanelLook.Soft, Theme.TextOnCardSecondary, "منتظر نوبت");
                break;
            default:
                Tag(Theme.Positive, Theme.White, "بازی کرد");
                break;
        }
        return row;
    }

    private void BuildRulesPanel(SceneRoot root)
    {
        const float h = 840, pad = Theme.CardPadding;
        RulesPanel = root.Add(Ui.Dialog("RulesPanel", W, h));
        RulesPanel.Card.Fill = PanelLook.DialogCard;
        var card = RulesPanel.Card;
        card.Add(PanelLook.CardTitle("RulesTitle", TextShaper.Shape("قوانین بازی"), pad, 22, W - 2 * pad, 56, 36));
        RulesMode = card.Add(Ui.Label("RulesMode", "", pad, 78, W - 2 * pad, 32, Theme.SmallSize, FontWeight.Bold, Theme.Primary,
            TextAlign.Center));
        // The list stops 12 above the button: 120 plus its height is h - pad - 84, and the button
        // starts at h - pad - 72.
        var list = card.Add(Ui.ScrollList("RulesList", 6, 120, W - 12, h - 120 - pad - 72 - 12, spacing: 10));
        // papulateRules adds its copies to this inner container; the cast throws if the scroll
        // list holds another kind of content.
        ContentRules = (ListContainer)list.Content!;
        ExitRules = card.Add(Ui.PrimaryButton("ExitRules", TextShaper.Shape("متوجه شدم"), pad, h - pad - 72, W - 2 * pad));

        RulesPrefab = new Panel("RulesPrefab") { Fill = PanelLook.Soft, CornerRadius = 16, Shown = false };
        // The height of 80 is provisional: papulateRules sets each copy to its text height plus
        // 22, which is the label's top offset of 11 counted twice.
        RulesPrefab.At(0, 0, W - 12 - 16, 80);
        // 0: the bullet, 1: the rule.
        RulesPrefab.Add(Ui.Badge("Bullet", RulesPrefab.Width - 18, 27, "", 14)).Color = Theme.Primary;
        // The width comes to W - 76, and papulateRules shrinks the type against it: a line
        // measuring 1.1 times that width at size 22 gives size 20, unless the small size is
        // larger.
        RulesPrefab.Add(Ui.Label("RuleText", "", 12, 11, RulesPrefab.Width - RuleBullet - 12, 60, RuleTextSize, FontWeight.Regular,
            Theme.TextOnCard));
        _rules = new ScenePanel(Game, RulesPanel, "RulesEnter", "RulesExitn");
    }

    private void BuildGolden(SceneRoot root)
    {
        const float h = 520, pad = Theme.CardPadding;
        PanelGoldenFirst = root.Add(Ui.Dialog("PanelGoldenFirst", W, h));
        var card = PanelGoldenFirst.Card;
        card.Fill = PanelLook.DialogCard;
        card.BorderColor = Theme.Golden;
        card.BorderWidth = 5;
        card.Add(new Confetti("GoldenConfetti") { Colors = [Theme.Golden, Rgba.Hex("#FFE08A"), Theme.Primary], Pieces = 24 })
            .Placed(8, 8, W - 16, 200);
        card.Add(new Trophy("GoldenTrophy")).Placed((W - 120) / 2, 24, 120, 120);
        card.Add(PanelLook.CardTitle("GoldenTitle", TextShaper.Shape("دور طلایی!"), pad, 150, W - 2 * pad, 64, 44));
        card.Add(Ui.Body("GoldenLead", TextShaper.Shape("امتیاز این‌ها برابر شد:"), pad, 222, W - 2 * pad, 36,
            Theme.TextOnCardSecondary, TextAlign.Center));
        // Build fills this with the tied teams' names through LogicalText, unshaped. The box is
        // fixed at 260 to 340, just above the next text at 342.
        GoldenTeams = card.Add(new WrappedLabel("GoldenTeams", "")
        {
            FontSize = 28, Weight = FontWeight.Bold, Color = Theme.TextOnCard, Align = TextAlign.Center, FitHeight = false,
        }.Placed(pad, 260, W - 2 * pad, 80));
        card.Add(new WrappedLabel("GoldenText", "فقط همین‌ها یک دور دیگر بازی می‌کنند تا برنده معلوم شود.")
        {
            FontSize = Theme.BodySize, Color = Theme.TextOnCardSecondary, Align = TextAlign.Center, FitHeight = false,
        }.Placed(pad, 342, W - 2 * pad, 64));
        GoldenSure = card.Add(Ui.GoldenButton("GoldenSure", TextShaper.Shape("بزن بریم!"), pad, h - pad - 76, W - 2 * pad, 76));
        _golden = new ScenePanel(Game, PanelGoldenFirst, "CorrectDialoge", exitState: null);
    }

    /// <summary>
    /// Build opens this dialog when the match is over, and only then gives EndedSure its click to
    /// the results and makes Next untappable.
    /// </summary>
    private void BuildEnded(SceneRoot root)
    {
        const float h = 500, pad = Theme.CardPadding;
        PanelGameEnded = root.Add(Ui.Dialog("PanelGameEnded", W, h));
        var card = PanelGameEnded.Card;
        card.Fill = PanelLook.DialogCard;
        card.Add(new Confetti("EndedConfetti") { Colors = [Theme.Golden, .. Theme.TeamColors], Pieces = 30 }).Placed(8, 8, W - 16, 240);
        card.Add(new Trophy("EndedTrophy")).Placed((W - 140) / 2, 26, 140, 140);
        card.Add(PanelLook.CardTitle("EndedTitle", TextShaper.Shape("بازی تمام شد!"), pad, 176, W - 2 * pad, 64, 44));
        card.Add(new WrappedLabel("EndedText", "برنده معلوم شد. بیایید ببینیم چه کسی بیشترین امتیاز را گرفت!")
        {
            FontSize = Theme.BodySize, Color = Theme.TextOnCardSecondary, Align = TextAlign.Center, FitHeight = false,
        }.Placed(pad, 248, W - 2 * pad, 100));
        EndedSure = card.Add(Ui.PrimaryButton("EndedSure", TextShaper.Shape("دیدن نتیجه"), pad, h - pad - 80, W - 2 * pad, 80));
        EndedSure.FindFirst<TextLabel>()!.FontSize = 34;
        // It leads to the results and nowhere else: the back key goes past it to the exit question.
        _ended = new ScenePanel(Game, PanelGameEnded, "CorrectDialoge", exitState: null) { Closable = false };
    }
}

/// <summary>A "forward" arrow for a right-to-left screen: a triangle pointing left in a ring.</summary>
public sealed class PlayLeft : Widget
{
    public PlayLeft(string name) : base(name) { }

    public Rgba Color { get; set; } = Theme.White;

    protected internal override void DrawSelf(DrawContext dc)
    {
        var rect = WorldRect;
        var c = rect.Center;
        // Half the shorter side, so the arrow keeps its shape in any box. For the 44 by 44 box on
        // the start button s is 22: a ring of radius 20.9 with a stroke of 2.2, which never drops
        // below 2.
        var s = Math.Min(rect.W, rect.H) / 2;
        dc.Renderer.StrokeCircle(c, s * 0.95f, dc.Fade(Color.WithAlpha(0.85f)), Math.Max(2, s * 0.1f));
        // The tip lies 0.42 s left of the centre and the upright edge 0.3 s right of it; at s = 22
        // that is 9.24 and 6.6.
        dc.Renderer.FillTriangle(new Vec2(c.X - s * 0.42f, c.Y), new Vec2(c.X + s * 0.3f, c.Y - s * 0.42f),
            new Vec2(c.X + s * 0.3f, c.Y + s * 0.42f), dc.Fade(Color));
    }
}
