using WordParty.Platform.Host;
using WordParty.Platform.Text;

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
    /// <summary>
    /// Shows the disabled look while the button stays tappable: a stepper's button at its bound, which can go no
    /// further (a tap there only says so).
    /// </summary>
    public bool LooksDisabled { get; set; }
    /// <summary>Pressing it leaves the typing focus where it is (a choice beside a text field, its save button).</summary>
    public bool KeepsFocus { get; set; }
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
            if (ShowsDisabled) return Fill is null ? null : Theme.Disabled;
            if (Fill is not { } f) return null;
            if (IsPressed) return PressedFill ?? Theme.Darken(f, Theme.PressDarken);
            if (IsHovered) return Theme.Lighten(f, Theme.HoverLighten);
            return f;
        }
    }

    private bool ShowsDisabled => (!Tappable && DisabledLook) || LooksDisabled;

    protected internal override float Sink => IsPressed && Tappable && !LooksDisabled ? Theme.PressSink : 0;
    protected internal override float ChildrenOpacity => ShowsDisabled ? Theme.DisabledLabelOpacity : 1;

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

/// <summary>What a label does with a line wider than itself. Text never crosses a label's edges and is never drawn below <see cref="TextLabel.MinimumSize"/>.</summary>
public enum TextOverflow
{
    /// <summary>The type shrinks to fit, down to <see cref="TextLabel.MinimumSize"/> (or its own size, if smaller); a line still too wide then ends with «…».</summary>
    Shrink,
    /// <summary>One size; a line too wide ends with «…».</summary>
    Ellipsis,
    /// <summary>
    /// Lines break at spaces by the measured width (a word wider than the label breaks between letters), at one size;
    /// with <see cref="TextLabel.FitHeight"/> the label's height follows its lines, so the row or stack holding it grows.
    /// </summary>
    Wrap,
    /// <summary>
    /// For a line being typed: it shrinks like <see cref="Shrink"/>; a line still too wide is clipped at the label's
    /// edges with its logical end (where typing goes on) in view. Text fields use it.
    /// </summary>
    Clip,
}

/// <summary>
/// A text label. It shows <see cref="Text"/> exactly as given: callers hand in visual-order (shaped) text, or the
/// logical text through <see cref="LogicalText"/>, which shapes it and lets wrapping and «…» cut it between words in
/// reading order. Lines split at '\n', each aligned on its own; the block of lines is centred vertically in the label.
/// A line wider than the label is handled by <see cref="Overflow"/>: it never touches or crosses the label's edges and
/// is never drawn smaller than <see cref="MinimumSize"/>.
/// </summary>
public class TextLabel : Widget
{
    /// <summary>The smallest type a label draws: the house's small size.</summary>
    public const float MinimumSize = Theme.SmallSize;

    /// <summary>What ends a line cut short.</summary>
    public const string Ellipsis = "…";

    private string _text = "";
    private string? _logical;
    private LineFit? _fit;

    public TextLabel(string name = "", string text = "") : base(name) => Text = text;

    /// <summary>The text as drawn (visual order). Setting it forgets <see cref="LogicalText"/>.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            _logical = null;
            _fit = null;
        }
    }

    /// <summary>
    /// The text as written (logical order), or null when only <see cref="Text"/> was given. Setting it shows it
    /// shaped; wrapping and «…» then work on the words in reading order and shape each line anew.
    /// </summary>
    public string? LogicalText
    {
        get => _logical;
        set
        {
            _text = TextShaper.Shape(value ?? "");
            _logical = value ?? "";
            _fit = null;
        }
    }

    public Rgba Color { get; set; } = Theme.TextOnCard;
    public float FontSize { get; set; } = Theme.BodySize;
    public FontWeight Weight { get; set; } = FontWeight.Regular;
    public TextAlign Align { get; set; } = TextAlign.Right;
    public TextOverflow Overflow { get; set; } = TextOverflow.Shrink;
    /// <summary>With <see cref="TextOverflow.Wrap"/>: the label's height follows its lines (on by default).</summary>
    public bool FitHeight { get; set; } = true;
    /// <summary>Extra room between paragraphs (lines of the text split at '\n') of a wrapped label, canvas units.</summary>
    public float ParagraphSpacing { get; set; }
    /// <summary>Room kept free at the edge the text is aligned to (the right of right-aligned text), canvas units: a text field keeps its caret clear of the placeholder this way.</summary>
    public float AlignInset { get; set; }

    /// <summary>The lines as drawn: the wrapped lines of a wrapped label after layout, else the text's own lines.</summary>
    public IReadOnlyList<string> Lines => _fit is { } f && Overflow == TextOverflow.Wrap ? f.Lines : _text.Split('\n');

    /// <summary>The lines and type size (canvas units) the label draws at its current width.</summary>
    public (IReadOnlyList<string> Lines, float Size) Fitted(ITextMeasurer text)
    {
        var f = Fit(text);
        return (f.Lines, f.FittedSize);
    }

    private sealed record LineFit(string Text, float Width, float Size, FontWeight Weight, TextOverflow Overflow, float Inset,
        string[] Lines, float FittedSize, bool[] ParagraphStarts);

    private LineFit Fit(ITextMeasurer m)
    {
        var room = Math.Max(0, Width - AlignInset);
        if (_fit is { } f && f.Text == _text && f.Width == room && f.Size == FontSize && f.Weight == Weight && f.Overflow == Overflow
            && f.Inset == AlignInset)
            return f;
        string[] lines;
        bool[] starts;
        var size = FontSize;
        if (Overflow == TextOverflow.Wrap)
        {
            (lines, starts) = TextFitting.Wrap(_logical, _text, room, size, Weight, m);
        }
        else
        {
            var visual = _text.Split('\n');
            var logical = _logical?.Split('\n');
            if (logical is not null && logical.Length != visual.Length) logical = null;
            // Loops rather than the query operators: a label's fit is on the way to the game's first frame, and those
            // are compiled at run time for these element types.
            starts = new bool[visual.Length];
            for (var i = 0; i < starts.Length; i++) starts[i] = true;
            if (Overflow != TextOverflow.Ellipsis && room > 0)
            {
                var widest = 0f;
                foreach (var l in visual) widest = Math.Max(widest, m.MeasureWidth(l, size, Weight));
                if (widest > room) size = Math.Max(Math.Min(size, MinimumSize), size * room / widest);
            }
            lines = new string[visual.Length];
            for (var i = 0; i < visual.Length; i++)
                lines[i] = Overflow == TextOverflow.Clip || m.MeasureWidth(visual[i], size, Weight) <= room
                    ? visual[i]
                    : TextFitting.Shorten(logical?[i].TrimEnd('\r'), visual[i], room, size, Weight, m);
        }
        return _fit = new LineFit(_text, room, FontSize, Weight, Overflow, AlignInset, lines, size, starts);
    }

    // The lines after the first that open a paragraph: each adds a paragraph's spacing above itself.
    private static int ParagraphBreaks(bool[] starts)
    {
        var n = 0;
        for (var i = 1; i < starts.Length; i++)
            if (starts[i]) n++;
        return n;
    }

    protected internal override void ArrangeChildren(ITextMeasurer text)
    {
        if (Overflow != TextOverflow.Wrap) return;
        var f = Fit(text);
        if (!FitHeight) return;
        var paragraphs = ParagraphBreaks(f.ParagraphStarts);
        Height = f.Lines.Length * text.LineHeight(f.FittedSize) + paragraphs * ParagraphSpacing;
    }

    protected internal override void DrawSelf(DrawContext dc)
    {
        if (string.IsNullOrEmpty(_text)) return;
        var f = Fit(dc.Text);
        var rect = WorldRect;
        var scale = WorldScale;
        var size = f.FittedSize * scale;
        var lh = dc.Text.LineHeight(size);
        var gaps = ParagraphBreaks(f.ParagraphStarts) * ParagraphSpacing * scale;
        var y = rect.Y + (rect.H - lh * f.Lines.Length - gaps) / 2;
        var clip = Overflow == TextOverflow.Clip;
        if (clip) dc.Renderer.PushClip(rect);
        for (var i = 0; i < f.Lines.Length; i++)
        {
            var line = f.Lines[i];
            if (i > 0 && f.ParagraphStarts[i]) y += ParagraphSpacing * scale;
            var w = dc.Text.MeasureWidth(line, size, Weight);
            var x = rect.X + LineOffset(w / scale, line) * scale;
            if (line.Length > 0) dc.Renderer.DrawText(line, new Vec2(x, y), size, Weight, dc.Fade(Color));
            y += lh;
        }
        if (clip) dc.Renderer.PopClip();
    }

    /// <summary>
    /// Where a line <paramref name="width"/> wide (canvas units) starts, from the label's left edge, by the alignment and
    /// <see cref="AlignInset"/>; a clipped line wider than the label keeps its logical end in view (the left of a
    /// right-to-left line).
    /// </summary>
    internal float LineOffset(float width, string visualLine)
    {
        var room = Math.Max(0, Width - AlignInset);
        if (width > room && Overflow == TextOverflow.Clip)
            return TextShaper.HasRightToLeft(visualLine) ? 0 : room - width;
        return Align switch
        {
            TextAlign.Left => AlignInset,
            TextAlign.Center => (room - width) / 2,
            _ => room - width,
        };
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
