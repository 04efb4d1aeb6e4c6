using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

public enum ListLayout { Vertical, Grid }

/// <summary>
/// Lays out its shown children in child order: a vertical list (each child keeps its height and, with
/// <see cref="StretchChildren"/>, takes the container's width) or a grid of <see cref="CellWidth"/> × <see cref="CellHeight"/>
/// cells filled row by row, from the right in <see cref="RightToLeft"/> order. With <see cref="FitContent"/> its height
/// follows its children, so a scroll view around it knows how far it scrolls.
/// </summary>
public class ListContainer : Widget
{
    public ListContainer(string name = "", ListLayout layout = ListLayout.Vertical) : base(name) => Layout = layout;

    public ListLayout Layout { get; set; }
    public float Spacing { get; set; } = Theme.Gap;
    public float Padding { get; set; }
    public float CellWidth { get; set; } = 160;
    public float CellHeight { get; set; } = 160;
    /// <summary>Grid columns; 0 fits as many as the width holds.</summary>
    public int Columns { get; set; }
    public bool RightToLeft { get; set; } = true;
    public bool StretchChildren { get; set; } = true;
    public bool FitContent { get; set; } = true;

    protected internal override void ArrangeChildren(ITextMeasurer text)
    {
        var y = Padding;
        if (Layout == ListLayout.Vertical)
        {
            var first = true;
            foreach (var c in Children)
            {
                if (!c.Shown) continue;
                if (StretchChildren) c.Width = Width - 2 * Padding;
                // A row that grows with its text measures itself before the rows below it are placed.
                c.ArrangeChildren(text);
                if (!first) y += Spacing;
                first = false;
                c.X = Padding;
                c.Y = y;
                if (StretchChildren) c.Width = Width - 2 * Padding;
                y += c.Height;
            }
        }
        else
        {
            var cols = Columns > 0 ? Columns : Math.Max(1, (int)((Width - 2 * Padding + Spacing) / (CellWidth + Spacing)));
            var used = cols * CellWidth + (cols - 1) * Spacing;
            var left = (Width - used) / 2;
            var i = 0;
            foreach (var c in Children)
            {
                if (!c.Shown) continue;
                var col = i % cols;
                var row = i / cols;
                var visualCol = RightToLeft ? cols - 1 - col : col;
                c.X = left + visualCol * (CellWidth + Spacing);
                c.Y = Padding + row * (CellHeight + Spacing);
                c.Width = CellWidth;
                c.Height = CellHeight;
                i++;
            }
            var rows = (i + cols - 1) / cols;
            y = Padding + rows * CellHeight + Math.Max(0, rows - 1) * Spacing;
        }
        if (FitContent) Height = y + Padding;
    }
}

/// <summary>
/// A clipped viewport over its child "Content". <see cref="NormalizedPosition"/> runs 0..1 on each axis:
/// X 0 is the left end and 1 the right end; Y 1 is the top (start) and 0 the bottom (end). Values outside 0..1 are
/// clamped. The mouse wheel and dragging scroll it; a drag that starts on a button inside cancels that button's press.
/// </summary>
public class ScrollView : Panel
{
    public const string ContentChildName = "Content";
    private Vec2 _normalized = new(0, 1);

    public ScrollView(string name = "") : base(name) { }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 80;

    public Widget? Content => FindChild(ContentChildName);

    public Vec2 NormalizedPosition
    {
        get => _normalized;
        set => _normalized = new Vec2(Math.Clamp(value.X, 0, 1), Math.Clamp(value.Y, 0, 1));
    }

    public float VerticalNormalizedPosition { get => _normalized.Y; set => NormalizedPosition = _normalized with { Y = value }; }
    public float HorizontalNormalizedPosition { get => _normalized.X; set => NormalizedPosition = _normalized with { X = value }; }

    /// <summary>How far the content overhangs the viewport on each axis (0 when it fits).</summary>
    public Vec2 ScrollRange => Content is { } c ? new Vec2(Math.Max(0, c.Width - Width), Math.Max(0, c.Height - Height)) : default;

    /// <summary>Moves the content by a distance in canvas units (positive dy brings later content into view).</summary>
    public void ScrollBy(float dx, float dy)
    {
        var range = ScrollRange;
        var nx = _normalized.X;
        var ny = _normalized.Y;
        if (Horizontal && range.X > 0) nx += dx / range.X;
        if (Vertical && range.Y > 0) ny -= dy / range.Y;
        NormalizedPosition = new Vec2(nx, ny);
    }

    protected internal override void ArrangeChildren(ITextMeasurer text)
    {
        // The content's size decides the scroll range, so it arranges before the offset is taken.
        Content?.ArrangeChildren(text);
    }

    protected internal override Vec2 ChildrenOffset
    {
        get
        {
            var range = ScrollRange;
            return new Vec2(-range.X * _normalized.X, -range.Y * (1 - _normalized.Y));
        }
    }

    protected internal override RectF? ChildrenClip => WorldRect;

    /// <summary>Whether a bar at the left edge shows, while the content is longer than the view, how far it scrolls (on by default).</summary>
    public bool ShowsScrollBar { get; set; } = true;
    /// <summary>The bar's colour: the secondary text colour, quiet on a card; set a light one over the backdrop.</summary>
    public Rgba ScrollBarColor { get; set; } = Theme.TextOnCardSecondary.WithAlpha(0.45f);

    protected internal override void DrawOver(DrawContext dc)
    {
        base.DrawOver(dc);
        var range = ScrollRange.Y;
        if (!ShowsScrollBar || !Vertical || range <= 0.5f || Content is not { } content || content.Height <= 0) return;
        // Persian lists lead at the right, so the bar keeps to the left edge, out of the rows' way.
        var rect = WorldRect;
        var s = WorldScale;
        var inset = 4 * s;
        var track = rect.H - 2 * inset;
        var thumb = Math.Max(32 * s, track * Height / content.Height);
        var y = rect.Y + inset + (track - thumb) * (1 - VerticalNormalizedPosition);
        var w = Theme.ScrollBarWidth * s;
        dc.Renderer.FillRect(new RectF(rect.X + 1 * s, rect.Y + inset, w, track), dc.Fade(ScrollBarColor.WithAlpha(ScrollBarColor.A / 255f * 0.35f)), w / 2);
        dc.Renderer.FillRect(new RectF(rect.X + 1 * s, y, w, thumb), dc.Fade(ScrollBarColor), w / 2);
    }
}

/// <summary>
/// A dialog: a dim layer over the whole window (its child "Dim", a tap area that a <see cref="ScenePanel"/> closes the
/// dialog with) and a centred opaque card, its child <see cref="CardName"/> ("Card"), holding the content. Nothing
/// under the dialog shows through the card.
/// </summary>
public class Dialog : Panel
{
    public const string CardChildName = "Card";
    public const string DimChildName = "Dim";

    public Dialog(string name = "") : base(name)
    {
        Fill = Theme.Dim;
        FillsViewport = true;
    }

    /// <summary>The name of the card child (a screen may give its card a name of its own).</summary>
    public string CardName { get; set; } = CardChildName;

    /// <summary>The card the content goes on.</summary>
    public Panel Card => FindChild(CardName) as Panel ?? throw new WidgetNotFoundException($"Dialog '{Name}' has no card.");

    /// <summary>The tap area of the dim layer, or null.</summary>
    public Button? Dim => FindChild(DimChildName) as Button;
}

/// <summary>
/// A panel whose height follows the wrapped labels among its children: at layout it takes the tallest of them plus
/// <see cref="PaddingY"/> above and below, never less than <see cref="MinHeight"/>, and keeps every child centred
/// vertically. A list row with a long word grows with it instead of letting it spill.
/// </summary>
public class GrowingPanel : Panel
{
    public GrowingPanel(string name = "") : base(name) { }

    public float MinHeight { get; set; }
    public float PaddingY { get; set; } = 8;

    protected internal override void ArrangeChildren(ITextMeasurer text)
    {
        var tallest = 0f;
        foreach (var c in Children)
        {
            if (!c.Shown || c is not TextLabel { Overflow: TextOverflow.Wrap } label) continue;
            label.ArrangeChildren(text);
            tallest = Math.Max(tallest, label.Height);
        }
        var height = Math.Max(MinHeight, tallest + 2 * PaddingY);
        var shift = (height - Height) / 2;
        foreach (var c in Children)
        {
            if (c is TextLabel { Overflow: TextOverflow.Wrap } label) label.Y = (height - label.Height) / 2;
            else c.Y += shift;
        }
        Height = height;
    }
}
