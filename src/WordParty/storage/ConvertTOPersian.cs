using System.Collections;
using WordParty.Platform.Engine;
using WordParty.Platform.Text;

namespace WordParty.Storage;

/// <summary>
/// Mirrors one label in another in right-to-left form: every frame <see cref="Text2"/> shows <see cref="Text1"/>'s text
/// shaped for display. Start it on a screen with <see cref="Place"/>; it ends with the screen.
/// </summary>
public sealed class ConvertTOPersian
{
    public ConvertTOPersian(TextLabel Text1, TextLabel Text2)
    {
        this.Text1 = Text1 ?? throw new ArgumentNullException(nameof(Text1));
        this.Text2 = Text2 ?? throw new ArgumentNullException(nameof(Text2));
    }

    /// <summary>The source label (logical text).</summary>
    public TextLabel Text1 { get; }
    /// <summary>The label that shows the shaped text.</summary>
    public TextLabel Text2 { get; }

    /// <summary>One frame: <see cref="Text2"/> shows <see cref="Text1"/>'s text shaped.</summary>
    public void Update() => Text2.Text = TextShaper.Shape(Text1.Text);

    /// <summary>Runs the mirror on the current screen, from this frame on, until the screen ends.</summary>
    public static ConvertTOPersian Place(Game game, TextLabel Text1, TextLabel Text2)
    {
        ArgumentNullException.ThrowIfNull(game);
        var mirror = new ConvertTOPersian(Text1, Text2);
        game.Routines.Start(mirror.Run(), nameof(ConvertTOPersian));
        return mirror;
    }

    private IEnumerator Run()
    {
        while (true)
        {
            Update();
            yield return null;
        }
    }
}
