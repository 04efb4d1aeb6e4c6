/*
 * Builds the help guide as a chain of dialogs and wires the buttons that turn its pages. Build
 * runs two passes over Pages: the first makes each dialog and its ScenePanel, the second makes a
 * controller per page that holds its neighbours. The controllers bind their clicks only when
 * StartPages runs, so that call has to follow Build before the buttons do anything. Open shows
 * page one through its ScenePanel; after that the controllers hide one page and show another, and
 * no current page number is kept.
 */
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Flow.Help;

/// <summary>One page of the help guide: its picture, title and text (logical Persian, paragraphs split at '\n').</summary>
public sealed record HelpPageText(HelpArt Art, string Title, string Body);

/// <summary>
/// The help guide: a chain of full-screen pages, one shown at a time. The first page is named "HelpPanel", the others
/// "HelpPage2" onwards; page n's buttons are "HelpNext{n}", "HelpPrev{n}" and "HelpExit{n}".
/// </summary>
public sealed class HelpGuide
{
    public const string FirstPageName = "HelpPanel";

    /// <summary>The guide's pages in order: a welcome, one page per mode, scoring, and the golden choice and round.</summary>
    public static readonly IReadOnlyList<HelpPageText> Pages =
    [
        new(HelpArt.Welcome, "به پارتی کلمات خوش آمدی!",
            "دو تا شش تیم دور یک کامپیوتر جمع می‌شوند و به نوبت بازی می‌کنند. در هر نوبت یک نفر کلمه‌ای را که روی صفحه می‌آید "
            + "با پانتومیم، توضیح یا صدا به هم‌تیمی‌هایش می‌رساند تا پیش از تمام شدن وقت حدسش بزنند.\n"
            + "اول نوع بازی، تعداد تیم‌ها و تعداد دورها را انتخاب کن. بعد از دور آخر، تیمی که بیشترین امتیاز را دارد برنده است."),
        new(HelpArt.Normal, "بازی عادی",
            "تیمی که نوبتش است یک موضوع و یک سختی انتخاب می‌کند و یک کلمه می‌گیرد.\n"
            + "کلمه‌های آسان 2 امتیاز دارند، متوسط 4 و سخت 6. ضرب‌المثل‌ها 3، 5 و 7 امتیاز دارند.\n"
            + "وقت نوبت با سختی بیشتر می‌شود: 90، 105 یا 120 ثانیه، و برای ضرب‌المثل‌ها 105، 120 یا 165 ثانیه.\n"
            + "هر تیم هر سختیِ هر موضوع را فقط یک بار در مسابقه می‌تواند بگیرد."),
        new(HelpArt.Speedy, "بازی سرعتی",
            "هر نوبت هشت کلمه پشت سر هم دارد. بعد از هر کلمه بزن که گفتند یا رد شد تا کلمه بعدی بیاید.\n"
            + "هر کلمه درست به اندازه سختی انتخاب‌شده امتیاز دارد (2، 4 یا 6، و ضرب‌المثل 3، 5 یا 7) و هر خطا یک امتیاز کم می‌کند.\n"
            + "نوبت با کلمه هشتم یا با تمام شدن وقت تمام می‌شود و همه کلمه‌ها با تیک و ضربدر نشان داده می‌شوند."),
        new(HelpArt.Sound, "صدابازی",
            "هر نوبت پنج کلمه دارد و آن‌ها را فقط با صدا درآوردن می‌رسانی؛ حرف زدن ممنوع!\n"
            + "هر کلمه درست 2 امتیاز دارد و هر خطا یک امتیاز کم می‌کند.\n"
            + "وقت خودکار هر نوبت 60 ثانیه است."),
        new(HelpArt.Battle, "بازی جنگی",
            "همه تیم‌ها با یک ساعت مشترک بازی می‌کنند: برای هر تیم 30 ثانیه.\n"
            + "تیمی که نوبتش است کلمه را می‌رساند و همین که هم‌تیمی‌ها گفتند، نوبت با یک کلمه تازه به تیم بعدی می‌رسد.\n"
            + "وقتی ساعت تمام شود، تیمی که نوبت دستش است حذف می‌شود و هر تیمی که مانده 10 امتیاز می‌گیرد.\n"
            + "تعداد دورها خودکار است: یکی کمتر از تعداد تیم‌ها."),
        new(HelpArt.FiveSecond, "سوالات 5 ثانیه‌ای",
            "این بازی تک‌نفره است؛ به جای اسم تیم‌ها اسم بازیکن‌ها را بنویس.\n"
            + "هر بازیکن به نوبت یک سوال می‌گیرد و 5 ثانیه وقت دارد سه چیز از یک دسته نام ببرد؛ گاهی همه باید با یک حرف مشخص شروع شوند.\n"
            + "اگر گفت 5 امتیاز می‌گیرد و سه ثانیه بعد نوبت بازیکن بعدی است."),
        new(HelpArt.Scoring, "امتیاز و خطا",
            "در بازی عادی برای هر 30 ثانیه کاملی که از وقت باقی بماند، تیم یک امتیاز اضافه می‌گیرد.\n"
            + "اگر بازیکن قانون را بشکند، دکمه خطا را بزن. هر خطا یک امتیاز کم می‌کند و خطای سوم نوبت را می‌سوزاند، بی هیچ امتیازی.\n"
            + "در بازی عادی می‌توانی کلمه را یک بار عوض کنی؛ این کار یک امتیاز خرج دارد."),
        new(HelpArt.Golden, "موضوع طلایی و دور طلایی",
            "موضوع طلایی فقط در بازی عادی است: یک کلمه سخت با 30 امتیاز و 180 ثانیه وقت. هر تیم فقط یک بار می‌تواند آن را بگیرد "
            + "و اگر نتواند برساند از مسابقه حذف می‌شود!\n"
            + "دور طلایی: اگر در پایان چند تیم با هم بیشترین امتیاز را داشته باشند، فقط همان‌ها یک دور دیگر بازی می‌کنند تا برنده معلوم شود."),
    ];

    /// <summary>
    /// Backs the picture frame at the top of each card.
    /// </summary>
    private static readonly Rgba PictureTint = Rgba.Hex("#F3F1FF");
    /// <summary>
    /// Fill of the back button, set apart from the primary button that leads forward.
    /// </summary>
    private static readonly Rgba QuietButton = Rgba.Hex("#EEEBFA");

    /// <summary>
    /// Runs parallel to _panels: index i in both is the page built from Pages[i], so the two must
    /// be filled together.
    /// </summary>
    private readonly List<Dialog> _pages = [];
    /// <summary>
    /// Open and IsOpen work through these, while the controllers turn pages on the dialogs in
    /// _pages.
    /// </summary>
    private readonly List<ScenePanel> _panels = [];
    /// <summary>
    /// Start routines waiting for StartPages; empty once it has run.
    /// </summary>
    private readonly List<Action> _starts = [];

    /// <summary>The pages in order; entry 0 is the first page, "HelpPanel".</summary>
    public IReadOnlyList<Dialog> PagePanels => _pages;
    /// <summary>
    /// Relies on Build having filled the list; on an empty list the index throws.
    /// </summary>
    public Dialog FirstPage => _pages[0];

    /// <summary>True while a page of the guide is on screen.</summary>
    public bool IsOpen => _panels.Any(p => p.IsOpen);

    /// <summary>Opens the guide at its first page.</summary>
    public void Open() => _panels[0].Open();

    /// <summary>
    /// Builds every page, hidden, on top of what <paramref name="root"/> already holds. The back key and a tap beside
    /// the card close the page on show, as its close button does; pages turn without animation.
    /// </summary>
    public static HelpGuide Build(Game game, Widget root)
    {
        // The guide is filled in place and returned only once its pages and controllers exist.
        var guide = new HelpGuide();
        for (var i = 0; i < Pages.Count; i++)
        {
            // Each page goes onto root in guide order, and the dialog that comes back is kept for
            // the wiring below.
            var page = root.Add(BuildPage(i, Pages[i]));
            guide._pages.Add(page);
            // Null for both states means no enter or exit animation is named for the page.
            guide._panels.Add(new ScenePanel(game, page, enterState: null, exitState: null));
        }

        // Wiring waits for a second pass because a page's controller needs the dialog after it,
        // which does not exist yet while the first pass is building that page.
        var count = guide._pages.Count;
        for (var i = 0; i < count; i++)
        {
            // Widget names count from 1 and the list from 0: i = 2 is page 3, with HelpNext3,
            // HelpPrev3 and HelpExit3.
            var n = i + 1;
            var page = guide._pages[i];
            var next = page.Get<Button>($"HelpNext{n}");
            var exit = page.Get<Button>($"HelpExit{n}");
            // The first page is handled apart because BuildPage gives it no HelpPrev1 button, so
            // looking one up here would find nothing.
            if (i == 0)
            {
                // Takes index 1 directly, so Pages must keep at least two entries.
                var one = new HelperOne { Next = next, Exit = exit, panel = page, nextPanel = guide._pages[1] };
                guide._starts.Add(one.Start);
            }
            else if (i == count - 1)
            {
                // There is no following page, so this controller gets no nextPanel and its Next
                // button closes the guide.
                var four = new HelperFour
                {
                    Next = next, Prev = page.Get<Button>($"HelpPrev{n}"), Exit = exit, panel = page, prevPanel = guide._pages[i - 1],
                };
                // Only the method is stored here; the clicks are bound when StartPages calls it.
                guide._starts.Add(four.Start);
            }
            else
            {
                // Middle pages need both neighbours. With eight pages this branch takes i = 1 to
                // 6, so i - 1 and i + 1 stay inside the list.
                var two = new HelperTwo
                {
                    Next = next, Prev = page.Get<Button>($"HelpPrev{n}"), Exit = exit, panel = page,
                    nextPanel = guide._pages[i + 1], prevPanel = guide._pages[i - 1],
                };
                guide._starts.Add(two.Start);
            }
        }
        return guide;
    }

    /// <summary>Runs every page controller's start routine once.</summary>
    public void StartPages()
    {
        // Clearing the list afterwards makes a second call do nothing; otherwise each button would
        // get its handler twice.
        foreach (var start in _starts) start();
        _starts.Clear();
    }

    /// <summary>
    /// Lays out one card from top to bottom and returns the dialog without click handlers. The
    /// button names set here are the ones Build looks up, so the two must change together.
    /// </summary>
    private static Dialog BuildPage(int index, HelpPageText text)
    {
        var n = index + 1;
        // Changes only the label of the forward button; what that button does is decided by the
        // controller Build picks.
        var last = index == Pages.Count - 1;
        const float w = Ui.ContentWidth;
        const float h = 820;
        // Width left between the card's side paddings; the picture, dots, title, body and buttons
        // are all sized from it.
        const float inner = w - 2 * Theme.CardPadding;
        var page = Ui.Dialog(index == 0 ? FirstPageName : $"HelpPage{n}", w, h, cardName: "HelpCard");
        var card = page.Card;

        // The picture sits 12 units inside the frame on each side, hence 236 - 24 = 212 for its
        // height and inner - 24 for its width.
        var frame = card.Add(Ui.Panel("PictureFrame", Theme.CardPadding, Theme.CardPadding, inner, 236, PictureTint, 20));
        frame.Add(new HelpPicture("Picture", text.Art).At(12, 12, inner - 24, 212));

        // Added after the frame because it overlaps the picture's top left corner and has to lie
        // over it.
        var exit = card.Add(new Button($"HelpExit{n}") { Fill = Theme.White, CornerRadius = -1, HasShadow = true });
        exit.At(Theme.CardPadding + 10, Theme.CardPadding + 10, 52, 52);
        // Centred in the 52 unit button: (52 - 24) / 2 = 14.
        exit.Add(new Icon("Icon", IconKind.Close) { Color = Theme.TextOnCard }.At(14, 14, 24, 24));

        // Heights below the picture are fixed by hand: dots from 276 to 288, title from 300 to
        // 356, body from 376 to 696. Making one taller means moving those under it.
        card.Add(new PageDots("Dots", Pages.Count, index).At(Theme.CardPadding, 276, inner, 12));
        card.Add(Ui.Label("Title", TextShaper.Shape(text.Title), Theme.CardPadding, 300, inner, 56,
            34, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center));
        // The body is handed over in logical order, unlike the title, which is shaped first. It
        // has 320 units of height, so longer help text has to be checked against the buttons
        // below.
        card.Add(new WrappedLabel("Body", text.Body)
        {
            FontSize = 22, Weight = FontWeight.Regular, Color = Theme.TextOnCard, Align = TextAlign.Right, ParagraphSpacing = 10,
        }.At(Theme.CardPadding, 376, inner, 320));

        // Measured up from the card's bottom edge, so the button row follows a change of h while
        // the parts above stay put.
        const float by = h - Theme.CardPadding - Theme.MinTouchHeight;
        // Two halves and one gap add up to inner, so a pair of buttons fills the row exactly.
        var half = (inner - Theme.Gap) / 2;
        var nextLabel = TextShaper.Shape(last ? "متوجه شدم" : "بعدی");
        if (index == 0)
        {
            // A lone button takes half the row and starts a quarter of the way in, which centres
            // it.
            card.Add(Ui.PrimaryButton($"HelpNext{n}", nextLabel, Theme.CardPadding + inner / 4, by, inner / 2, Theme.MinTouchHeight));
        }
        else
        {
            // Persian reads right to left: back on the right, forward on the left.
            card.Add(Ui.Button($"HelpPrev{n}", TextShaper.Shape("قبلی"), Theme.CardPadding + half + Theme.Gap, by, half,
                Theme.MinTouchHeight, QuietButton, Theme.TextOnCard));
            card.Add(Ui.PrimaryButton($"HelpNext{n}", nextLabel, Theme.CardPadding, by, half, Theme.MinTouchHeight));
        }

        return page;
    }
}
