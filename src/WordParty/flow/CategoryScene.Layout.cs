using WordParty.Menu;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Flow;

public sealed partial class CategoryScene
{
    private ScrollView ScrollRect = null!;
    private Button ScrollToBottom = null!;
    /// <summary>The block templates (not in the tree): 0 the golden choice, 1 a category (and the proverbs), 2 the
    /// players' own words, 3 the invitation to add them.</summary>
    private readonly Widget[] RowsPrefab = new Widget[4];
    private ListContainer Content = null!;
    private Dialog AddWordPanel = null!;
    private Button Prev = null!;
    private TextLabel TurnText = null!;
    private Badge TurnBadge = null!;

    private AddWord _addWord = null!;
    private ScenePanel _words = null!;

    private const float W = Ui.ContentWidth;
    private const float ListTop = 194;
    private const float BlockH = 96;
    private const float Pad = 16;
    /// <summary>The difficulty buttons: their size, the gap between them, and where each stands in a block (from the left).</summary>
    private const float ChoiceW = 80, ChoiceH = 66, ChoiceGap = 10;
    private static float ChoiceX(int difficulty) => Pad + (3 - difficulty) * (ChoiceW + ChoiceGap);
    private const float TitleX = Pad + 3 * ChoiceW + 2 * ChoiceGap + Pad;

    private static readonly string[] DifficultyNames = ["آسان", "متوسط", "سخت"];

    protected override void BuildLayout(SceneRoot root)
    {
        root.Add(Ui.Backdrop());
        const float icon = Theme.MinTouchHeight;
        Prev = root.Add(Ui.IconButton("Prev", IconKind.Back, Canvas.Width - Theme.Margin - icon, Theme.Margin, icon));
        root.Add(Ui.Title("Title", TextShaper.Shape("انتخاب موضوع"), 100, Theme.Margin, Canvas.Width - 200, icon));

        // Whose choice it is: the team's colour and number, and its name.
        var turn = root.Add(Ui.Panel("Turn", 70, 100, Canvas.Width - 140, 48, Theme.White.WithAlpha(0.14f), 24));
        TurnBadge = turn.Add(Ui.Badge("TurnBadge", turn.Width - 26, 24, "1", 40));
        TurnText = turn.Add(Ui.Label("TurnText", "", 20, 0, turn.Width - 72, 48, Theme.BodySize, FontWeight.Bold,
            Theme.TextOnBackground, TextAlign.Center));

        // Column heads over the difficulty buttons: every block's buttons stand in these three columns.
        var heads = Theme.Margin;
        root.Add(Ui.Label("HeadTopic", TextShaper.Shape("امتیاز هر کلمه:"), heads + TitleX, 156, W - TitleX - Pad, 32,
            Theme.SmallSize, FontWeight.Regular, Theme.TextOnBackgroundSecondary));
        for (var d = 1; d <= 3; d++)
            root.Add(Ui.Label("Head" + d, TextShaper.Shape(DifficultyNames[d - 1]), heads + ChoiceX(d) - 6, 156, ChoiceW + 12, 32,
                Theme.SmallSize, FontWeight.Bold, Theme.TextOnBackgroundSecondary, TextAlign.Center));

        ScrollRect = root.Add(Ui.ScrollList("ScrollRect", 0, ListTop, Canvas.Width, Canvas.Height - ListTop, spacing: 12));
        Content = (ListContainer)ScrollRect.Content!;
        Content.Padding = Theme.Margin;

        RowsPrefab[0] = BuildGolden();
        RowsPrefab[1] = BuildChoices("CategoryBlock");
        RowsPrefab[2] = BuildChoices("OwnWordsBlock");
        RowsPrefab[3] = BuildInvitation();

        // To the end of the grid, in the free corner of the top bar where it covers no choice.
        ScrollToBottom = root.Add(Ui.IconButton("ScrollToBottom", IconKind.Expand, Theme.Margin, Theme.Margin, icon));

        _addWord = AddWord.Place(Game, root);
        AddWordPanel = _addWord.Panel;
        _words = new WordsPanel(Game, _addWord);
    }

    // The golden choice: 0 the button (the whole golden block), 1 the title, then its worth, its risk and a star.
    private static Widget BuildGolden()
    {
        const float h = 120, textX = 150;
        var block = Ui.Group("GoldenBlock", 0, 0, W, h);
        block.Shown = false;
        var button = block.Add(new Button("Choose") { Fill = Theme.Golden, CornerRadius = 24, HasShadow = true });
        button.At(0, 0, W, h);
        button.Add(new Sweep("Sweep").Placed(0, 0, W, h));
        var ink = Rgba.Hex("#5A4300");
        block.Add(Ui.Label("Title", "", textX, 12, W - textX - 24, 46, 32, FontWeight.Bold, Theme.TextOnCard));
        block.Add(Ui.Label("Worth", TextShaper.Shape("30 امتیاز در 180 ثانیه"), textX, 58, W - textX - 24, 28,
            Theme.SmallSize, FontWeight.Bold, ink));
        block.Add(Ui.Label("Risk", TextShaper.Shape("اگر نگویید، تیم حذف می‌شود"), textX, 86, W - textX - 24, 26,
            Theme.SmallSize, FontWeight.Regular, ink));
        block.Add(new StarMark("Star").Placed(34, (h - 80) / 2, 80, 80));
        block.Add(UsedChip(20, (h - 36) / 2));
        return block;
    }

    // A category, the proverbs or the own words: 0, 1, 2 the buttons of difficulties 2, 3, 1, then the title.
    private static Widget BuildChoices(string name)
    {
        var block = new Panel(name) { Fill = Theme.Card, CornerRadius = 22, HasShadow = true, Shown = false };
        block.At(0, 0, W, BlockH);
        foreach (var d in new[] { 2, 3, 1 })
        {
            var b = block.Add(new ChoiceButton("Difficulty" + d));
            b.At(ChoiceX(d), (BlockH - ChoiceH) / 2, ChoiceW, ChoiceH);
            b.Add(Ui.Label("Points", "", 0, 0, ChoiceW, ChoiceH, 34, FontWeight.Bold, Theme.White, TextAlign.Center));
        }
        block.Add(new WrappedLabel("Title", "")
        {
            FontSize = 25, Weight = FontWeight.Bold, Color = Theme.TextOnCard, FitHeight = false,
        }.Placed(TitleX, 8, W - TitleX - Pad, BlockH - 16));
        return block;
    }

    // The invitation to add own words: 0 the button that opens the my-words panel, with its texts on it.
    private static Widget BuildInvitation()
    {
        const float h = 124, textX = 104;
        var block = Ui.Group("AddWordsBlock", 0, 0, W, h);
        block.Shown = false;
        var button = block.Add(new Button("OpenAddWord")
        {
            Fill = Theme.White.WithAlpha(0.12f), CornerRadius = 24, BorderColor = Theme.White.WithAlpha(0.55f), BorderWidth = 2,
        });
        button.At(0, 0, W, h);
        button.Add(Ui.Label("InviteTitle", TextShaper.Shape("کلمه‌های خودتان را بسازید"), textX, 14, W - textX - 24, 42, 27,
            FontWeight.Bold, Theme.TextOnBackground));
        button.Add(new WrappedLabel("InviteText", "")
        {
            FontSize = Theme.SmallSize, Color = Theme.TextOnBackgroundSecondary, FitHeight = false,
        }.Placed(textX, 58, W - textX - 24, 54));
        button.Add(Ui.IconButton("InvitePlus", IconKind.Plus, 24, (h - 60) / 2, 60, Theme.Primary));
        return block;
    }

    /// <summary>The "already taken" chip of the golden choice.</summary>
    private static Panel UsedChip(float x, float y)
    {
        var chip = Ui.Panel("UsedChip", x, y, 120, 36, Theme.TextOnCardSecondary, 18);
        chip.Add(Ui.Label("UsedText", TextShaper.Shape("انتخاب شده"), 0, 0, 120, 36, Theme.SmallSize, FontWeight.Bold, Theme.White,
            TextAlign.Center));
        chip.Shown = false;
        return chip;
    }

    /// <summary>The my-words panel as a panel of this screen: it opens with its own entrance and takes the back key first.</summary>
    private sealed class WordsPanel(Game game, AddWord words) : ScenePanel(game, words.Panel, "AddWordEntrance", "ExitAddWord")
    {
        public override void Open() => words.Enter();

        protected override bool OnBack() => words.HandleBack();
    }
}

/// <summary>
/// A difficulty button of the category grid. Once its team has taken it in this match it is <see cref="Used"/>: grey,
/// its points faded and struck through, with a tick in its corner, so it reads as taken and not merely paler.
/// </summary>
public sealed class ChoiceButton : Button
{
    public ChoiceButton(string name) : base(name)
    {
        Fill = Theme.Primary;
        PressedFill = Theme.PrimaryPressed;
        CornerRadius = 18;
    }

    /// <summary>Taken by the running team in this match (it is then not tappable as well).</summary>
    public bool Used { get; set; }

    protected internal override void DrawOver(DrawContext dc)
    {
        base.DrawOver(dc);
        if (!Used) return;
        var r = dc.Renderer;
        var rect = WorldRect;
        var ink = dc.Fade(Theme.TextOnCardSecondary);
        var s = WorldScale;
        r.Line(new Vec2(rect.X + rect.W * 0.2f, rect.Center.Y + rect.H * 0.2f), new Vec2(rect.Right - rect.W * 0.2f, rect.Center.Y - rect.H * 0.2f),
            4 * s, ink);
        var c = new Vec2(rect.Right - 4 * s, rect.Y + 4 * s);
        var radius = 13 * s;
        r.FillCircle(c, radius, ink);
        r.StrokeCircle(c, radius, dc.Fade(Theme.White), 2 * s);
        var white = dc.Fade(Theme.White);
        r.Line(new Vec2(c.X - radius * 0.45f, c.Y + radius * 0.02f), new Vec2(c.X - radius * 0.1f, c.Y + radius * 0.38f), 3 * s, white);
        r.Line(new Vec2(c.X - radius * 0.1f, c.Y + radius * 0.38f), new Vec2(c.X + radius * 0.5f, c.Y - radius * 0.35f), 3 * s, white);
    }
}

/// <summary>A light band sweeping across its rectangle (the golden choice's shine); it stops once its button is taken.</summary>
public sealed class Sweep : Widget
{
    public Sweep(string name) : base(name) { }

    protected internal override void DrawSelf(DrawContext dc)
    {
        if (Parent is Button { Tappable: false }) return;
        Shapes.Sweep(dc, WorldRect, 2.8f, 0.32f);
    }
}

/// <summary>A white star in a soft ring: the golden choice's mark.</summary>
public sealed class StarMark : Widget
{
    public StarMark(string name) : base(name) { }

    protected internal override void DrawSelf(DrawContext dc)
    {
        var rect = WorldRect;
        var s = Math.Min(rect.W, rect.H) / 2;
        dc.Renderer.FillCircle(rect.Center, s, dc.Fade(Theme.White.WithAlpha(0.35f)));
        Shapes.Star(dc.Renderer, rect.Center, s * 0.72f, dc.Fade(Theme.White));
    }
}
