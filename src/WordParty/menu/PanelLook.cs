using WordParty.Platform.Engine;
using WordParty.Platform.Host;

namespace WordParty.Menu;

/// <summary>Looks the menu's panels share on top of the house theme.</summary>
internal static class PanelLook
{
    /// <summary>A quiet surface on a white card: secondary buttons, rows.</summary>
    public static readonly Rgba Soft = Rgba.Hex("#F0EEFA");
    /// <summary>A soft red behind a delete icon.</summary>
    public static readonly Rgba SoftNegative = Rgba.Hex("#FDE4E5");

    /// <summary>A colour given as red, green, blue and alpha from 0 to 1.</summary>
    public static Rgba FromUnit(float r, float g, float b, float a) =>
        new(Unit(r), Unit(g), Unit(b), Unit(a));

    private static byte Unit(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>A secondary button for use on a white card (the house secondary is white itself).</summary>
    public static Button CardSecondary(string name, string label, float x, float y, float w, float h = Theme.ButtonHeight) =>
        Ui.Button(name, label, x, y, w, h, Soft, Theme.TextOnCard);

    /// <summary>A dialog card's title: bold, centred, dark.</summary>
    public static TextLabel CardTitle(string name, string text, float x, float y, float w, float h = 56, float size = 36) =>
        Ui.Label(name, text, x, y, w, h, size, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center);
}
