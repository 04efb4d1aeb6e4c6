using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>
/// A filled rectangle: a card, a backdrop, a banner. It blocks taps to what lies below unless
/// <see cref="Widget.BlocksInput"/> is turned off. A panel with <see cref="FillsViewport"/> covers the whole window
/// (a dialog's dim layer).
/// </summary>
public class Panel : Widget
{
    public Panel(string name = "") : base(name) => BlocksInput = true;

    /// <summary>Fill colour; null draws no fill (unless a gradient is set).</summary>
    public Rgba? Fill { get; set; }
    /// <summary>A vertical gradient in place of <see cref="Fill"/>, when both ends are set.</summary>
    public Rgba? GradientTop { get; set; }
    public Rgba? GradientBottom { get; set; }
    public float CornerRadius { get; set; }
    /// <summary>Draws the house shadow under the panel.</summary>
    public bool HasShadow { get; set; }
    public Rgba? BorderColor { get; set; }
    public float BorderWidth { get; set; }
    /// <summary>A bar of this colour along the right edge (a team row's colour; Persian rows lead at the right).</summary>
    public Rgba? RightBar { get; set; }
    public float RightBarWidth { get; set; } = Theme.ListRowBarWidth;
    /// <summary>Covers the whole window whatever its own rectangle, and takes every tap that reaches it.</summary>
    public bool FillsViewport { get; set; }

    /// <summary>The colour a player sees as this panel's colour (its fill, or the gradient's top).</summary>
    public virtual Rgba? CurrentColor => Fill ?? GradientTop;

    internal RectF DrawRect(DrawContext dc) => FillsViewport ? dc.Renderer.Viewport : WorldRect;

    /// <summary>The corner radius drawn, before scaling.</summary>
    protected virtual float EffectiveRadius => CornerRadius;

    protected internal override void DrawSelf(DrawContext dc) => DrawSurface(dc, Fill, GradientTop, GradientBottom);

    protected void DrawSurface(DrawContext dc, Rgba? fill, Rgba? top, Rgba? bottom)
    {
        var r = dc.Renderer;
        var rect = DrawRect(dc);
        var radius = Math.Min(EffectiveRadius * WorldScale, Math.Min(rect.W, rect.H) / 2);
        if (HasShadow)
            r.Shadow(rect, radius, dc.Fade(Theme.ShadowColor), Theme.ShadowBlur * WorldScale, Theme.ShadowOffset * WorldScale);
        if (top is { } t && bottom is { } b)
            r.FillVerticalGradient(rect, dc.Fade(t), dc.Fade(b));
        else if (fill is { } f && f.A > 0)
            r.FillRect(rect, dc.Fade(f), radius);
        if (RightBar is { } bar)
        {
            // An inset pill reads as the row's team mark; a strip flush with the edge fights the card's round corner.
            var w = RightBarWidth * WorldScale;
            var inset = Math.Min(10 * WorldScale, rect.H / 4);
            r.FillRect(new RectF(rect.Right - w - inset * 0.8f, rect.Y + inset, w, rect.H - 2 * inset), dc.Fade(bar), w / 2);
        }
        if (BorderColor is { } bc && BorderWidth > 0)
            r.StrokeRect(rect, dc.Fade(bc), BorderWidth * WorldScale, radius);
    }

    protected internal override void DrawOver(DrawContext dc)
    {
        var flash = GetValue(AnimProperty.Flash);
        if (flash > 0.001f)
        {
            var rect = DrawRect(dc);
            dc.Renderer.FillRect(rect, dc.Fade(Theme.Negative.WithAlpha(0.75f * Math.Clamp(flash, 0, 1))),
                Math.Min(EffectiveRadius * WorldScale, Math.Min(rect.W, rect.H) / 2));
        }
    }
}

/// <summary>
/// A tappable widget. <see cref="AddClick"/> adds a handler (handlers are never replaced; one added twice runs twice).
/// A click is a pointer pressed and released on the button; a hidden, covered or not <see cref="Tappable"/> button
/// does not react. Looks: hover lightens, pressed darkens and sinks 2 units, not tappable shows the disabled colour.
/// </summary>
public class Button : Panel
{
    private List<Action> _clicks = [];

    public Button(string name = "") : base(name)
    {
        Fill = Theme.Primary;
        CornerRadius = -1;
    }

    /// <summary>False makes the button ignore taps (it still blocks them) and, with <see cref="DisabledLook"/>, look disabled.</summary>
    public bool Tappable { get; set; } = true;
    /// <summary>Whether a not-tappable button takes the disabled colour and dims its label.</summary>
    public bool DisabledLook { get; set; } = true;
    /// <summary>The pressed colour; null darkens <see cref="Panel.Fill"/>.</summary>
    public Rgba? PressedFill { get; set; }

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Number of handlers added.</summary>
    public int ClickCount => _clicks.Count;

    /// <summary>Adds a handler run on every click, after those added before it. Returns this button.</summary>
    public Button AddClick(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _clicks.Add(handler);
        return this;
    }

    /// <summary>Drops every handler.</summary>
    public void RemoveAllClicks() => _clicks.Clear();

    /// <summary>Runs the handlers as a click would, if the button is shown and tappable. Returns whether it did.</summary>
    public bool Click()
    {
        if (!Tappable || !IsShownInTree) return false;
        foreach (var h in _clicks.ToArray()) h();
        return true;
    }

    public override Rgba? CurrentColor
    {
        get
        {
            if (!Tappable && DisabledLook) return Fill is null ? null : Theme.Disabled;
            if (Fill is not { } f) return null;
            if (IsPressed) return PressedFill ?? Theme.Darken(f, Theme.PressDarken);
            if (IsHovered) return Theme.Lighten(f, Theme.HoverLighten);
            return f;
        }
    }

    protected internal override float Sink => IsPressed && Tappable ? Theme.PressSink : 0;
    protected internal override float ChildrenOpacity => !Tappable && DisabledLook ? Theme.DisabledLabelOpacity : 1;

    /// <summary>A negative <see cref="Panel.CornerRadius"/> (the default) draws a pill.</summary>
    protected override float EffectiveRadius => CornerRadius < 0 ? Math.Min(Width, Height) / 2 : CornerRadius;

    protected internal override void DrawSelf(DrawContext dc) => DrawSurface(dc, CurrentColor, null, null);

    protected override void OnCloned()
    {
        base.OnCloned();
        _clicks = [];
        IsHovered = false;
        IsPressed = false;
    }
}

public enum TextAlign { Right, Center, Left }

/// <summary>
/// A text label. It shows <see cref="Text"/> exactly as given: callers hand in visual-order (shaped) text.
/// Lines split at '\n', each aligned on its own; the block of lines is centred vertically in the label.
/// </summary>
public class TextLabel : Widget
{
    public TextLabel(string name = "", string text = "") : base(name) => Text = text;

    public string Text { get; set; }
    public Rgba Color { get; set; } = Theme.TextOnCard;
    public float FontSize { get; set; } = Theme.BodySize;
    public FontWeight Weight { get; set; } = FontWeight.Regular;
    public TextAlign Align { get; set; } = TextAlign.Right;
    /// <summary>Shrinks the type (down to half) when the longest line is wider than the label.</summary>
    public bool ShrinkToFit { get; set; } = true;

    public IReadOnlyList<string> Lines => Text.Split('\n');

    protected internal override void DrawSelf(DrawContext dc)
    {
        if (string.IsNullOrEmpty(Text)) return;
        // Most labels are one line: drawn without splitting, as every frame draws them.
        var lines = Text.Contains('\n') ? Text.Split('\n') : null;
        var count = lines?.Length ?? 1;
        var rect = WorldRect;
        var size = FontSize * WorldScale;
        if (ShrinkToFit && rect.W > 0)
        {
            var widest = 0f;
            for (var i = 0; i < count; i++) widest = Math.Max(widest, dc.Text.MeasureWidth(lines?[i] ?? Text, size, Weight));
            if (widest > rect.W) size = Math.Max(size * 0.5f, size * rect.W / widest);
        }
        var lh = dc.Text.LineHeight(size);
        var y = rect.Y + (rect.H - lh * count) / 2;
        for (var i = 0; i < count; i++)
        {
            var line = lines?[i] ?? Text;
            var w = dc.Text.MeasureWidth(line, size, Weight);
            var x = Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Center => rect.X + (rect.W - w) / 2,
                _ => rect.Right - w,
            };
            if (line.Length > 0) dc.Renderer.DrawText(line, new Vec2(x, y), size, Weight, dc.Fade(Color));
            y += lh;
        }
    }
}

public enum ImageFit
{
    /// <summary>The whole picture shows, keeping its aspect ratio, centred.</summary>
    Contain,
    /// <summary>The picture fills the frame, keeping its aspect ratio; the overflow is clipped.</summary>
    Cover,
    /// <summary>The picture is stretched to the frame.</summary>
    Stretch,
}

/// <summary>A picture fitted into its frame with rounded corners. Without a picture it draws <see cref="Placeholder"/> if set.</summary>
public class ImageBox : Widget
{
    public ImageBox(string name = "") : base(name) { }

    public Picture? Picture { get; set; }
    public ImageFit Fit { get; set; } = ImageFit.Contain;
    public float CornerRadius { get; set; } = 16;
    public Rgba Tint { get; set; } = Theme.White;
    public Rgba? Placeholder { get; set; }

    /// <summary>Where the picture lands inside <paramref name="frame"/>.</summary>
    public static RectF FitInto(RectF frame, int width, int height, ImageFit fit)
    {
        if (fit == ImageFit.Stretch || width <= 0 || height <= 0) return frame;
        var sx = frame.W / width;
        var sy = frame.H / height;
        var s = fit == ImageFit.Contain ? Math.Min(sx, sy) : Math.Max(sx, sy);
        var w = width * s;
        var h = height * s;
        return new RectF(frame.X + (frame.W - w) / 2, frame.Y + (frame.H - h) / 2, w, h);
    }

    protected internal override void DrawSelf(DrawContext dc)
    {
        var rect = WorldRect;
        var radius = CornerRadius * WorldScale;
        if (Picture is { } p)
        {
            var dest = FitInto(rect, p.Width, p.Height, Fit);
            if (Fit == ImageFit.Cover) dc.Renderer.PushClip(rect);
            dc.Renderer.DrawPicture(p, dest, Math.Min(radius, Math.Min(dest.W, dest.H) / 2), dc.Fade(Tint));
            if (Fit == ImageFit.Cover) dc.Renderer.PopClip();
        }
        else if (Placeholder is { } ph)
        {
            dc.Renderer.FillRect(rect, dc.Fade(ph), radius);
        }
    }
}
