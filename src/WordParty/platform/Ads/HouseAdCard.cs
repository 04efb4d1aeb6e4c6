using System.Globalization;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Platform.Ads;

/// <summary>What a house advert presents.</summary>
public enum PromoKind { OwnWords, FiveSecondMode, GoldenRound }

/// <summary>One house advert: its picture, colour and Persian texts (logical order, shaped when the card is built).</summary>
public sealed record Promotion(PromoKind Kind, Rgba Color, string Title, string Body);

/// <summary>
/// The full-screen card of a house advert: a dim layer over the whole window that takes every tap, and a white card
/// with the advert's coloured picture, title, text and, at the bottom, the close button ("HouseAdClose"). A rewarded
/// video shows its countdown ("HouseAdCountdown") in the button's place until it has run.
/// </summary>
public sealed class HouseAdCard : Panel
{
    public const string RootName = "HouseAd";

    public static readonly IReadOnlyList<Promotion> Promotions =
    [
        new(PromoKind.OwnWords, Rgba.Hex("#7C5CFF"), "کلمه‌های خودت!",
            "از منوی اصلی به کلمه‌های من برو، کلمه‌های دلخواهت را اضافه کن و با دوستانت بازی کن."),
        new(PromoKind.FiveSecondMode, Rgba.Hex("#2EC4B6"), "سوالات 5 ثانیه‌ای",
            "فقط پنج ثانیه وقت داری تا سه چیز را نام ببری. در مسابقه جدید این نوع بازی را انتخاب کن!"),
        new(PromoKind.GoldenRound, Rgba.Hex("#FFB020"), "دور طلایی",
            "امتیاز تیم‌ها مساوی شد؟ دور طلایی برنده را مشخص می‌کند. هیجان تا آخرین کلمه ادامه دارد!"),
    ];

    private const float CardX = Theme.Margin, CardY = 56, CardW = Canvas.Width - 2 * Theme.Margin, CardH = 848;

    private HouseAdCard() : base(RootName)
    {
        Fill = Rgba.Hex("#120F2E").WithAlpha(0.86f);
        FillsViewport = true;
        At(0, 0, Canvas.Width, Canvas.Height);
    }

    public Promotion Promotion { get; private init; } = Promotions[0];
    public AdKind Kind { get; private init; }
    public Panel Card { get; private set; } = null!;
    public Button Close { get; private set; } = null!;
    public TextLabel Countdown { get; private set; } = null!;

    public static HouseAdCard Build(Promotion promo, AdKind kind)
    {
        var ad = new HouseAdCard { Promotion = promo, Kind = kind };
        var card = ad.Add(Ui.Card("HouseAdCard", CardX, CardY, CardW, CardH));
        ad.Card = card;

        const float pad = Theme.CardPadding;
        const float bannerW = CardW - 2 * pad, bannerH = 400;
        var banner = card.Add(Ui.Panel("HouseAdBanner", pad, pad, bannerW, bannerH, promo.Color, 20));
        banner.Add(new PromoArt("HouseAdArt", promo.Kind, promo.Color).At(0, 20, bannerW, bannerH - 40));

        // The advert marker, leading at the right as Persian reads.
        var tagText = TextShaper.Shape(kind == AdKind.RewardedVideo ? "ویدیوی تبلیغاتی" : "آگهی");
        var tagW = kind == AdKind.RewardedVideo ? 170f : 84f;
        var tag = banner.Add(Ui.Panel("HouseAdTag", bannerW - tagW - 16, 16, tagW, 40, Theme.White.WithAlpha(0.28f), 20));
        tag.BlocksInput = false;
        tag.Add(Ui.Label("HouseAdTagText", tagText, 0, 0, tagW, 40, Theme.SmallSize, FontWeight.Bold, Theme.White, TextAlign.Center));

        card.Add(Ui.Title("HouseAdTitle", TextShaper.Shape(promo.Title), pad, pad + bannerH + 28, bannerW, 64, Theme.TextOnCard));
        card.Add(Ui.Body("HouseAdBody", TextShaper.ShapeParagraph(promo.Body, 34), pad + 8, pad + bannerH + 100, bannerW - 16, 170,
            Theme.TextOnCardSecondary, TextAlign.Center));

        const float buttonW = 300, buttonY = CardH - pad - Theme.ButtonHeight;
        ad.Close = card.Add(Ui.PrimaryButton("HouseAdClose", TextShaper.Shape("بستن"), (CardW - buttonW) / 2, buttonY, buttonW));
        ad.Countdown = card.Add(Ui.Label("HouseAdCountdown", "", pad, buttonY, bannerW, Theme.ButtonHeight,
            Theme.ButtonTextSize, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center));
        if (kind == AdKind.RewardedVideo)
        {
            ad.Close.Hide();
            ad.SetCountdown(HouseAdNetwork.VideoSeconds);
        }
        else
        {
            ad.Countdown.Hide();
        }
        return ad;
    }

    /// <summary>Shows the seconds left of a rewarded video; 0 swaps the countdown for the close button.</summary>
    public void SetCountdown(int seconds)
    {
        if (seconds <= 0)
        {
            Countdown.Hide();
            Close.Show();
            return;
        }
        Countdown.Text = TextShaper.Shape(seconds.ToString(CultureInfo.InvariantCulture) + " ثانیه تا پایان ویدیو");
        Countdown.Show();
        Close.Hide();
    }
}

/// <summary>The picture of a house advert, drawn from shapes on its coloured banner.</summary>
public sealed class PromoArt(string name, PromoKind kind, Rgba banner) : Widget(name)
{
    public PromoKind Kind { get; } = kind;

    /// <summary>The team colours the circling dots take: every one but the banner's own, so no dot melts into it.</summary>
    public IReadOnlyList<Rgba> DotColors { get; } = Theme.TeamColors.Where(c => c != banner).ToArray();

    protected internal override void DrawSelf(DrawContext dc)
    {
        var r = dc.Renderer;
        var rect = WorldRect;
        var c = rect.Center;
        var s = Math.Min(rect.W, rect.H) / 2;

        // Team dots circling the picture: the party around one computer.
        var dots = DotColors.Count;
        for (var i = 0; i < dots; i++)
        {
            var a = (float)(dc.Time * 0.5 + i * 2 * Math.PI / dots);
            var p = new Vec2(c.X + MathF.Cos(a) * s * 1.12f, c.Y + MathF.Sin(a) * s * 0.80f);
            r.FillCircle(p, s * 0.12f, dc.Fade(Theme.White));
            r.FillCircle(p, s * 0.09f, dc.Fade(DotColors[i]));
        }

        r.FillCircle(c, s * 0.72f, dc.Fade(Theme.White.WithAlpha(0.22f)));
        r.FillCircle(c, s * 0.58f, dc.Fade(Theme.White));
        var ink = dc.Fade(Theme.TextOnCard);
        switch (Kind)
        {
            case PromoKind.OwnWords:
                // Two word cards and a plus badge.
                r.FillRect(new RectF(c.X - s * 0.34f, c.Y - s * 0.30f, s * 0.56f, s * 0.40f), dc.Fade(Theme.TeamColors[3].WithAlpha(0.35f)), s * 0.06f);
                r.FillRect(new RectF(c.X - s * 0.24f, c.Y - s * 0.18f, s * 0.56f, s * 0.40f), dc.Fade(Theme.TeamColors[3]), s * 0.06f);
                for (var i = 0; i < 3; i++)
                    r.FillRect(new RectF(c.X - s * 0.16f, c.Y - s * 0.10f + i * s * 0.11f, s * (i == 2 ? 0.22f : 0.40f), s * 0.05f),
                        dc.Fade(Theme.White), s * 0.025f);
                var plus = new Vec2(c.X + s * 0.30f, c.Y + s * 0.26f);
                r.FillCircle(plus, s * 0.17f, dc.Fade(Theme.Primary));
                r.Line(new Vec2(plus.X - s * 0.09f, plus.Y), new Vec2(plus.X + s * 0.09f, plus.Y), s * 0.045f, dc.Fade(Theme.White));
                r.Line(new Vec2(plus.X, plus.Y - s * 0.09f), new Vec2(plus.X, plus.Y + s * 0.09f), s * 0.045f, dc.Fade(Theme.White));
                break;
            case PromoKind.FiveSecondMode:
                // A clock face showing 5.
                r.StrokeCircle(c, s * 0.46f, dc.Fade(Theme.TeamColors[1]), s * 0.06f);
                for (var i = 0; i < 12; i++)
                {
                    var a = i * MathF.PI / 6;
                    var o = new Vec2(c.X + MathF.Cos(a) * s * 0.40f, c.Y + MathF.Sin(a) * s * 0.40f);
                    var n = new Vec2(c.X + MathF.Cos(a) * s * 0.34f, c.Y + MathF.Sin(a) * s * 0.34f);
                    r.Line(o, n, Math.Max(1.5f, s * 0.02f), ink);
                }
                var size = s * 0.52f;
                var w = dc.Text.MeasureWidth("5", size, FontWeight.Bold);
                r.DrawText("5", new Vec2(c.X - w / 2, c.Y - dc.Text.LineHeight(size) / 2), size, FontWeight.Bold, ink);
                break;
            case PromoKind.GoldenRound:
                Star(r, c, s * 0.42f, s * 0.18f, dc.Fade(Theme.Golden));
                Star(r, c, s * 0.28f, s * 0.12f, dc.Fade(Rgba.Hex("#FFE08A")));
                break;
        }
    }

    private static void Star(IRenderer r, Vec2 c, float outer, float inner, Rgba color)
    {
        const int points = 5;
        Vec2 At(int i)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var rad = i % 2 == 0 ? outer : inner;
            return new Vec2(c.X + MathF.Cos(a) * rad, c.Y + MathF.Sin(a) * rad);
        }
        for (var i = 0; i < 2 * points; i++) r.FillTriangle(c, At(i), At(i + 1), color);
    }
}
