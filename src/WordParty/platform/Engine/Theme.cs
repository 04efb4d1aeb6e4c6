using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>The house style in one place: every colour, size and component measure the screens use.</summary>
public static class Theme
{
    // Colours
    public static readonly Rgba BackgroundTop = Rgba.Hex("#3B2A8C");
    public static readonly Rgba BackgroundBottom = Rgba.Hex("#1E1B4B");
    public static readonly Rgba Card = Rgba.Hex("#FFFFFF").WithAlpha(0.96f);
    public static readonly Rgba ShadowColor = Rgba.Hex("#000000").WithAlpha(0.25f);
    public static readonly Vec2 ShadowOffset = new(0, 6);
    public const float ShadowBlur = 18;
    public static readonly Rgba TextOnCard = Rgba.Hex("#1F1B3A");
    public static readonly Rgba TextOnCardSecondary = Rgba.Hex("#6B6790");
    public static readonly Rgba TextOnBackground = Rgba.Hex("#FFFFFF");
    public static readonly Rgba TextOnBackgroundSecondary = Rgba.Hex("#C9C3FF");
    public static readonly Rgba Primary = Rgba.Hex("#FF8A3D");
    public static readonly Rgba PrimaryPressed = Rgba.Hex("#E5702A");
    public static readonly Rgba Positive = Rgba.Hex("#2DBE6C");
    public static readonly Rgba Negative = Rgba.Hex("#F0484E");
    public static readonly Rgba Golden = Rgba.Hex("#FFC83D");
    public static readonly Rgba Disabled = Rgba.Hex("#B9B6CC");
    /// <summary>Opacity of a disabled button's label.</summary>
    public const float DisabledLabelOpacity = 0.55f;
    public static readonly Rgba Dim = Rgba.Hex("#000000").WithAlpha(0.45f);
    /// <summary>A dialog's card: opaque, so nothing of the screen below shows through it (dialogs also stack).</summary>
    public static readonly Rgba DialogCard = Rgba.Hex("#FFFFFF");
    /// <summary>
    /// The ribbon of a regular round, with <see cref="RoundRibbonText"/>: a quiet colour of the palette, since gold is
    /// kept for the golden round and the winner.
    /// </summary>
    public static readonly Rgba RoundRibbon = TextOnBackgroundSecondary;
    public static readonly Rgba RoundRibbonText = TextOnCard;
    public static readonly Rgba FieldBorder = Rgba.Hex("#D8D4F0");
    public static readonly Rgba FieldBorderFocused = Primary;
    public static readonly Rgba White = Rgba.Hex("#FFFFFF");
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>The six team colours, team 1 first. Mark a team with its number as well; colour is never the only sign.</summary>
    public static readonly IReadOnlyList<Rgba> TeamColors =
    [
        Rgba.Hex("#FF5D8F"), Rgba.Hex("#2EC4B6"), Rgba.Hex("#FFB020"),
        Rgba.Hex("#7C5CFF"), Rgba.Hex("#36A3FF"), Rgba.Hex("#8BD346"),
    ];

    /// <summary>The colour of team place 1..6 (places 7..12, the single players, reuse them in order).</summary>
    public static Rgba TeamColor(int place) => TeamColors[((Math.Max(place, 1) - 1) % 6 + 6) % 6];

    // Type sizes
    public const float WordSize = 60;
    public const float ClockSize = 48;
    public const float TitleSize = 40;
    public const float ButtonTextSize = 30;
    public const float BodySize = 24;
    public const float SmallSize = 20;

    // Measures
    public const float Margin = 24;
    public const float Gap = 16;
    public const float MinTouchHeight = 64;
    public const float ButtonHeight = 72;
    public const float CardRadius = 24;
    public const float CardPadding = 24;
    public const float FieldRadius = 16;
    public const float FieldHeight = 64;
    public const float FieldBorderWidth = 2;
    public const float StepperButtonSize = 56;
    public const float ListRowHeight = 72;
    public const float ListRowBarWidth = 8;
    public const float BadgeSize = 36;
    public const float ScrollBarWidth = 5;
    /// <summary>How far a pressed button sinks.</summary>
    public const float PressSink = 2;
    /// <summary>How much hover lightens a button, and pressing darkens one without its own pressed colour.</summary>
    public const float HoverLighten = 0.06f;
    public const float PressDarken = 0.10f;

    /// <summary>Mixes towards white by <paramref name="amount"/> (0..1), keeping alpha.</summary>
    public static Rgba Lighten(Rgba c, float amount) => Rgba.Lerp(c, c with { R = 255, G = 255, B = 255 }, amount);

    /// <summary>Mixes towards black by <paramref name="amount"/> (0..1), keeping alpha.</summary>
    public static Rgba Darken(Rgba c, float amount) => Rgba.Lerp(c, c with { R = 0, G = 0, B = 0 }, amount);
}
