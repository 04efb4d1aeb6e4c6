using WordParty.Platform;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Menu;

public sealed partial class MainScene
{
    private Button StartGame = null!;
    /// <summary>Entry 0 shows while the sound is on and switches it off; entry 1 the other way round.</summary>
    private readonly Button[] SoundControll = new Button[2];
    private Button Helpme = null!;
    private new Button Quit = null!;
    private Dialog panelWelcome = null!;
    private Button WelcomeButton = null!;
    private Widget UnendedSection = null!;
    private Panel CountinuePanel = null!;
    private TextLabel UnendedRound = null!;
    private Button SureCountine = null!;
    private Button AddWordNormall = null!;
    private Button AddWordSmall = null!;
    private Dialog AddWordPanel = null!;
    private Widget ADSS = null!;
    private ImageBox ADSSImage = null!;
    private Button ADSSButton = null!;
    private FestivePicture events = null!;
    private Dialog UpdateDialoge = null!;
    private Dialog ConfirmExit = null!;
    private Button SureExit = null!;
    private Button NoExit = null!;

    private TextLabel Footer = null!;
    /// <summary>The small line that says the data folder (or its log) cannot be written, and where it is.</summary>
    private TextLabel DataFolderLine = null!;
    private bool _folderLineShown;

    private const float M = Theme.Margin;
    private const float StartHeight = 88;
    private const float RowHeight = 84;
    private const float BannerTop = 724;
    private const string StartLabel = "شروع بازی";
    /// <summary>The game's subtitle, as the start-up screen shows it too.</summary>
    public const string Tagline = "بازی گروهی حدس کلمه";
    private const float W = Ui.ContentWidth;

    private static readonly string[] WelcomeText =
    [
        "پارتی کلمات یک بازی گروهی برای دورهمی‌هاست.",
        "تیم‌ها به نوبت بازی می‌کنند: یک نفر کلمه‌ای را که روی صفحه می‌بیند با ادا، توضیح یا صدا نشان می‌دهد " +
        "و هم‌تیمی‌هایش پیش از تمام شدن وقت حدسش می‌زنند.",
        "هر کلمه امتیاز دارد و تیمی که بیشترین امتیاز را بگیرد برنده است.",
    ];

    protected override void BuildLayout(SceneRoot root)
    {
        root.Add(Ui.Backdrop());

        // Top bar: quit at the left; sound and support at the right, where a right-to-left eye starts.
        const float icon = Theme.MinTouchHeight;
        Quit = root.Add(Ui.IconButton("Quit", IconKind.Quit, M, M, icon));
        SoundControll[0] = root.Add(Ui.IconButton("SoundControll0", IconKind.SoundOn, Canvas.Width - M - icon, M, icon));
        SoundControll[1] = root.Add(Ui.IconButton("SoundControll1", IconKind.SoundOff, Canvas.Width - M - icon, M, icon));
        // The support button opens a chat with the makers: a speech bubble ("?" is the help guide's, on the set-up form).
        Helpme = root.Add(Ui.IconButton("Helpme", IconKind.Chat, Canvas.Width - M - 2 * icon - Theme.Gap, M, icon));

        root.Add(Ui.Label("Title", TextShaper.Shape("پارتی کلمات"), M, 100, W, 84, 64, FontWeight.Bold, Theme.TextOnBackground, TextAlign.Center));
        root.Add(Ui.Label("Tagline", TextShaper.Shape(Tagline), M, 182, W, 34, Theme.SmallSize + 2, FontWeight.Regular,
            Theme.TextOnBackgroundSecondary, TextAlign.Center));

        events = root.Add(new FestivePicture("events", "وقت بازیه!", "دوستانت را جمع کن"));

        StartGame = root.Add(Ui.PrimaryButton("StartGame", TextShaper.Shape(StartLabel), M, 0, W, StartHeight));
        StartGame.FindFirst<TextLabel>()!.FontSize = 36;

        AddWordNormall = root.Add(Ui.SecondaryButton("AddWordNormall", TextShaper.Shape("کلمه‌های من"), M, 0, W, RowHeight));

        // The resume offer takes the my-words row: the offer at the right, my words made small at the left.
        const float smallW = 176;
        var offerW = W - smallW - Theme.Gap;
        UnendedSection = root.Add(Ui.Group("UnendedSection", M + smallW + Theme.Gap, 0, offerW, RowHeight));
        CountinuePanel = UnendedSection.Add(Ui.Panel("CountinuePanel", 0, 0, offerW, RowHeight, Theme.Positive, RowHeight / 2));
        SureCountine = CountinuePanel.Add(Ui.PositiveButton("SureCountine", TextShaper.Shape("ادامه بازی قبلی"), 0, 0, offerW, RowHeight));
        var resumeLabel = SureCountine.FindFirst<TextLabel>()!;
        resumeLabel.FontSize = 28;
        resumeLabel.At(16, 6, offerW - 32, 42);
        UnendedRound = SureCountine.Add(Ui.Label("UnendedRound", "", 16, 46, offerW - 32, 28, Theme.SmallSize, FontWeight.Regular,
            Theme.White.WithAlpha(0.9f), TextAlign.Center));
        AddWordSmall = root.Add(Ui.SecondaryButton("AddWordSmall", TextShaper.Shape("کلمه‌های من"), M, 0, smallW, RowHeight));
        AddWordSmall.FindFirst<TextLabel>()!.FontSize = Theme.BodySize;

        // The advert banner at the foot of the menu.
        ADSS = root.Add(Ui.Group("ADSS", M, BannerTop, W, Canvas.Height - M - BannerTop));
        ADSSImage = ADSS.Add(Ui.Image("ADSSImage", 0, 0, W, ADSS.Height, radius: 18));
        ADSSButton = ADSS.Add(Ui.TapArea("ADSSButton", 0, 0, W, ADSS.Height));

        DataFolderLine = root.Add(Ui.Label("DataFolderLine", "", M, 0, W, FolderLineHeight, Theme.SmallSize, FontWeight.Regular,
            Theme.TextOnBackground, TextAlign.Center));
        DataFolderLine.Hide();

        Footer = root.Add(Ui.Label("Footer", TextShaper.Shape("نسخه " + WordParty.State.GameVersion.Full), M, Canvas.Height - M - 32, W, 32,
            Theme.SmallSize, FontWeight.Regular, Theme.TextOnBackgroundSecondary, TextAlign.Center));

        ArrangeColumn(bannerShown: false);

        BuildWelcome(root);
        _updateNotice = global::WordParty.Menu.UpdateDialoge.Place(Game, root);
        UpdateDialoge = _updateNotice.panel;
        _addWord = AddWord.Place(Game, root);
        AddWordPanel = _addWord.Panel;
        BuildConfirmExit(root);
    }

    /// <summary>
    /// Places the middle column: with the advert banner at the foot the event picture is shorter; without it the
    /// picture takes the room, so the menu never ends in an empty third.
    /// </summary>
    private void ArrangeColumn(bool bannerShown)
    {
        const float top = 240;
        var pictureH = bannerShown ? 216f : 320f;
        // The data folder's line takes its room from the picture when the banner leaves none below.
        if (_folderLineShown && bannerShown) pictureH -= FolderLineHeight + 8;
        events.At(M, top, W, pictureH);
        var y = top + pictureH + 28;
        StartGame.Y = y;
        y += StartHeight + 20;
        AddWordNormall.Y = y;
        UnendedSection.Y = y;
        AddWordSmall.Y = y;
        DataFolderLine.Y = y + RowHeight + 8;
        Footer.SetShown(!bannerShown);
    }

    private const float FolderLineHeight = 60;

    /// <summary>Shows the data folder's line: what cannot be written, and where, the path cut in its middle when long.</summary>
    private void ShowDataFolderLine(DataFolderWarning warning, bool bannerShown)
    {
        var what = warning.OnlyTheLog
            ? "گزارش بازی در این پرونده نوشته نمی‌شود:"
            : "پوشه‌ی داده‌های بازی نوشتنی نیست:";
        const int room = 46;
        var path = warning.Path.Length <= room ? warning.Path : warning.Path[..(room / 2 - 1)] + "…" + warning.Path[^(room / 2 - 1)..];
        DataFolderLine.Text = TextShaper.Shape(what) + "\n" + path;
        DataFolderLine.Show();
        _folderLineShown = true;
        ArrangeColumn(bannerShown);
    }

    /// <summary>
    /// Shapes the banner's frame to the advert's own proportions, sitting on the bottom margin, so the whole advert
    /// shows with its round corners instead of being cropped to a frame of another shape.
    /// </summary>
    private void FitBanner(Picture? picture)
    {
        var room = new RectF(M, BannerTop, W, Canvas.Height - M - BannerTop);
        var shown = picture is null ? room : ImageBox.FitInto(room, picture.Width, picture.Height, ImageFit.Contain);
        ADSS.At(shown.X, room.Bottom - shown.H, shown.W, shown.H);
        ADSSImage.At(0, 0, shown.W, shown.H);
        ADSSButton.At(0, 0, shown.W, shown.H);
    }

    private void BuildWelcome(SceneRoot root)
    {
        const float w = W, h = 680, pad = Theme.CardPadding;
        panelWelcome = root.Add(Ui.Dialog("panelWelcome", w, h));
        var card = panelWelcome.Card;
        // The six team colours in a row over the greeting.
        for (var i = 0; i < 6; i++)
            card.Add(new Badge($"WelcomeTeam{i + 1}") { Color = Theme.TeamColors[i], Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) }
                .At(w / 2 + (2.5f - i) * 52 - 20, 28 + MathF.Abs(i - 2.5f) * 6, 40, 40));
        // The game's own words, wrapped by their measured width with a little room between the paragraphs; the invite
        // follows wherever the text ends.
        card.Add(new VStack("WelcomeColumn") { Spacing = 10, FitContent = true }.Placed(pad, 96, w - 2 * pad, 0).With(
            PanelLook.CardTitle("WelcomeTitle", TextShaper.Shape("خوش آمدی!"), 0, 0, w - 2 * pad, 64, 40),
            Ui.Paragraph("WelcomeText", string.Join("\n", WelcomeText), 0, 0, w - 2 * pad, align: TextAlign.Center, paragraphSpacing: 14),
            Ui.Body("WelcomeInvite", TextShaper.Shape("دوستانت را جمع کن و بازی را شروع کن!"), 0, 0, w - 2 * pad, 44,
                Theme.Primary, TextAlign.Center)));
        WelcomeButton = card.Add(Ui.PrimaryButton("WelcomeButton", TextShaper.Shape("بزن بریم!"), pad, h - pad - 76, w - 2 * pad, 76));
    }

    private void BuildConfirmExit(SceneRoot root)
    {
        const float w = 460, h = 300, pad = Theme.CardPadding;
        ConfirmExit = root.Add(Ui.Dialog("ConfirmExit", w, h));
        var card = ConfirmExit.Card;
        card.Add(PanelLook.CardTitle("ExitTitle", TextShaper.Shape("خروج از بازی"), pad, 26, w - 2 * pad));
        card.Add(Ui.Body("ExitQuestion", TextShaper.Shape("می‌خواهی از بازی بیرون بروی؟"), pad, 98, w - 2 * pad, 60, align: TextAlign.Center));
        var bw = (w - 2 * pad - Theme.Gap) / 2;
        SureExit = card.Add(Ui.NegativeButton("SureExit", TextShaper.Shape("خروج"), w - pad - bw, h - pad - 72, bw));
        NoExit = card.Add(PanelLook.CardSecondary("NoExit", TextShaper.Shape("می‌مانم"), pad, h - pad - 72, bw));
    }
}
