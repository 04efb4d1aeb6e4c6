/*
 * Builds the start-up screen's picture from top to bottom: backdrop, arc of team dots, title,
 * tagline and loading dots. It also assigns the Title and Loading fields, which hold null until
 * BuildLayout has run.
 */
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Storage;

public sealed partial class SplashScene
{
    protected override void BuildLayout(SceneRoot root)
    {
        root.Add(Ui.Backdrop());

        // Six team-colour dots in an arc over the title: the party, at a glance.
        var dots = root.Add(Ui.Group("TeamDots", 0, 250, Canvas.Width, 120));
        for (var i = 0; i < 6; i++)
        {
            // Offsets are measured from the middle of the row, between the third and fourth dots:
            // i = 0 gives 160 and i = 5 gives -160.
            var dx = (2.5f - i) * 64; // team 1 at the right, where Persian starts
            // The drop grows with the square of that distance, which bends the row into an arc:
            // 1.5 for the middle pair, 13.5 for the next and 37.5 for the outer pair.
            var dy = MathF.Abs(i - 2.5f) * MathF.Abs(i - 2.5f) * 6;
            dots.Add(new Badge($"Team{i + 1}")
            {
                Color = Theme.TeamColors[i],
                Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            }.At(Canvas.Width / 2 + dx - 24, 40 + dy, 48, 48));
        }

        Title = root.Add(Ui.Label("Title", TextShaper.Shape("پارتی کلمات"), Theme.Margin, 390, Ui.ContentWidth, 110,
            72, FontWeight.Bold, Theme.TextOnBackground, TextAlign.Center));
        root.Add(Ui.Label("Subtitle", TextShaper.Shape(Menu.MainScene.Tagline), Theme.Margin, 500, Ui.ContentWidth, 48,
            Theme.BodySize, FontWeight.Regular, Theme.TextOnBackgroundSecondary, TextAlign.Center));
        Loading = root.Add(Ui.Loading("Loading", Canvas.Width / 2, 640, 160, 48, Theme.Primary));
    }
}
