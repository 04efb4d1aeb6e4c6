using System.Globalization;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;

namespace WordParty.Flow;

public sealed partial class RoundsScene
{
    private Button Prev = null!;
    private TextLabel RoundsText = null!;
    private Panel InfoCard = null!;
    private ListContainer TeamList = null!;
    private TextLabel NoMatch = null!;

    private const float InfoRowH = 46;
    private const float TeamRowH = 62;

    protected override void BuildLayout(SceneRoot root)
    {
        root.Add(Ui.Backdrop());
        Prev = root.Add(Ui.IconButton("Prev", IconKind.Back, Canvas.Width - Theme.Margin - Theme.MinTouchHeight, 24));
        root.Add(Ui.Title("Title", TextShaper.Shape("جدول دورها"), 100, 24, Canvas.Width - 200, Theme.MinTouchHeight));

        var ribbon = root.Add(Ui.Panel("Ribbon", 110, 104, Canvas.Width - 220, 60, Theme.Golden, 30));
        RoundsText = ribbon.Add(Ui.Label("RoundsText", "", 0, 0, Canvas.Width - 220, 60, 30, FontWeight.Bold, Theme.TextOnCard,
            TextAlign.Center));

        InfoCard = root.Add(Ui.Card("InfoCard", Theme.Margin, 184, Ui.ContentWidth, 4 * InfoRowH + 2 * 16));
        InfoRow(0, "نوع بازی", "ModeValue");
        InfoRow(1, "تعداد تیم‌ها", "TeamsValue");
        InfoRow(2, "تعداد دورها", "RoundsValue");
        InfoRow(3, "زمان نوبت", "TimeValue");

        TeamList = root.Add(new ListContainer("TeamList") { Spacing = 10, FitContent = true });
        TeamList.At(Theme.Margin, 184 + 4 * InfoRowH + 32 + 20, Ui.ContentWidth, 0);

        NoMatch = root.Add(Ui.Label("NoMatch", TextShaper.Shape("مسابقه‌ای در جریان نیست"), Theme.Margin, 420, Ui.ContentWidth, 60,
            Theme.BodySize, FontWeight.Bold, Theme.TextOnBackground, TextAlign.Center));
        NoMatch.Hide();
    }

    private void InfoRow(int i, string label, string valueName)
    {
        var y = 16 + i * InfoRowH;
        const float pad = Theme.CardPadding;
        const float w = Ui.ContentWidth - 2 * pad;
        InfoCard.Add(Ui.Label("Label" + valueName, TextShaper.Shape(label), pad + w * 0.6f, y, w * 0.4f, InfoRowH,
            22, FontWeight.Regular, Theme.TextOnCardSecondary));
        InfoCard.Add(Ui.Label(valueName, "", pad, y, w * 0.6f - 12, InfoRowH, 24, FontWeight.Bold, Theme.TextOnCard, TextAlign.Left));
        if (i > 0) InfoCard.Add(Ui.Panel("Rule" + i, pad, y, w, 1, Rgba.Hex("#ECEAF6")));
    }

    private void Show(MatchView? view)
    {
        if (view is null)
        {
            RoundsText.Text = "";
            Find<Widget>("Ribbon").Hide();
            InfoCard.Hide();
            NoMatch.Show();
            return;
        }

        RoundsText.Text = TextShaper.Shape("دور " + view.Round + " از " + view.Rounds);
        Find<TextLabel>("ModeValue").Text = TextShaper.Shape(GameModes.Label(view.Mode));
        if (view.Mode == GameModes.FiveSecond) Find<TextLabel>("LabelTeamsValue").Text = TextShaper.Shape("تعداد بازیکن‌ها");
        Find<TextLabel>("TeamsValue").Text = view.Teams.ToString(CultureInfo.InvariantCulture);
        Find<TextLabel>("RoundsValue").Text = view.Rounds;
        Find<TextLabel>("TimeValue").Text = TextShaper.Shape(TimeDescription(view.TypeOfTime, view.Time));

        for (var i = 0; i < view.Names.Count; i++)
        {
            var place = i + 1;
            var running = place == view.RunningTeam;
            var row = TeamList.Add(Ui.ListRow($"TeamRow{place}", Theme.TeamColor(place), Ui.ContentWidth, TeamRowH,
                TextShaper.Shape(view.Names[i]), running ? TextShaper.Shape(view.Mode == GameModes.FiveSecond ? "نوبت این بازیکن" : "نوبت این تیم") : ""));
            row.Child<TextLabel>(1).Color = Theme.Primary;
            row.Child<TextLabel>(1).FontSize = 20;
            row.Add(Ui.Badge("Number", Ui.ContentWidth - Theme.ListRowBarWidth - 30, TeamRowH / 2,
                place.ToString(CultureInfo.InvariantCulture), 32)).Color = Theme.TeamColor(place);
            // The name moves left of the number badge.
            var title = row.Child<TextLabel>(0);
            title.Width -= 40;
            if (running)
            {
                row.BorderColor = Theme.Primary;
                row.BorderWidth = 3;
            }
        }
    }
}
