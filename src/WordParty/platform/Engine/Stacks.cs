namespace WordParty.Platform.Engine;

/// <summary>Where children sit across a stack's axis (a vertical stack's horizontal, a horizontal stack's vertical).</summary>
public enum CrossAlign
{
    /// <summary>At the leading edge: the top of a horizontal stack; the right edge of a vertical one (Persian leads from the right).</summary>
    Start,
    Center,
    /// <summary>At the trailing edge: the bottom of a horizontal stack; the left edge of a vertical one.</summary>
    End,
    /// <summary>Stretched to the stack's inner size.</summary>
    Stretch,
}

/// <summary>Where the run of children sits along a stack's axis when they do not fill it.</summary>
public enum MainAlign
{
    /// <summary>From the leading end: the top of a vertical stack; the right end of a right-to-left horizontal one.</summary>
    Start,
    Center,
    End,
    /// <summary>The first child at the start, the last at the end, the rest spread evenly between.</summary>
    SpaceBetween,
}

/// <summary>
/// Lays its shown children out in a row or a column, in child order, with <see cref="Spacing"/> between them and
/// <see cref="Padding"/> around them, all in canvas units, so a screen is built from stacks instead of running sums of
/// positions. Each child keeps its own size along the axis unless it has a <see cref="Widget.Grow"/> weight, in which
/// case it shares the room left over with the other growing children in proportion to their weights. With
/// <see cref="FitContent"/> the stack's own size along its axis follows its children (a stack that grows children
/// keeps the size it was given). Hidden children take no room. Stacks nest: an inner stack arranges its own children
/// after the outer one has placed and sized it.
/// </summary>
public abstract class Stack : Widget
{
    protected Stack(string name) : base(name) { }

    public float Spacing { get; set; } = Theme.Gap;
    /// <summary>Room between the stack's edges and its children, on every side (see <see cref="PaddingX"/> and <see cref="PaddingY"/>).</summary>
    public float Padding { set { PaddingX = value; PaddingY = value; } }
    public float PaddingX { get; set; }
    public float PaddingY { get; set; }
    public CrossAlign CrossAlign { get; set; } = CrossAlign.Stretch;
    public MainAlign MainAlign { get; set; } = MainAlign.Start;
    /// <summary>The stack's size along its axis follows its children; off when a child grows into the room left.</summary>
    public bool FitContent { get; set; }

    /// <summary>True for a row, false for a column.</summary>
    protected abstract bool IsRow { get; }

    /// <summary>Whether a row runs from the right (its first child at the right end). Columns ignore it.</summary>
    protected virtual bool RightToLeft => false;

    protected internal override void ArrangeChildren(Host.ITextMeasurer text)
    {
        var shown = Children.Where(c => c.Shown).ToList();
        float Main(Widget w) => IsRow ? w.Width : w.Height;
        var mainPad = IsRow ? PaddingX : PaddingY;
        var crossPad = IsRow ? PaddingY : PaddingX;
        var crossSize = (IsRow ? Height : Width) - 2 * crossPad;

        // Children whose size follows their content (an inner stack, a wrapped label) measure themselves first, once
        // they know their width or height across this stack, so the run below uses their real sizes.
        foreach (var c in shown)
        {
            if (CrossAlign == CrossAlign.Stretch)
            {
                if (IsRow) c.Height = crossSize; else c.Width = crossSize;
            }
            c.ArrangeChildren(text);
        }

        var totalGrow = shown.Sum(c => Math.Max(0, c.Grow));
        var fixedLength = shown.Where(c => c.Grow <= 0).Sum(Main) + Spacing * Math.Max(0, shown.Count - 1);
        if (FitContent && totalGrow <= 0)
        {
            var length = fixedLength + 2 * mainPad;
            if (IsRow) Width = length; else Height = length;
        }
        var room = (IsRow ? Width : Height) - 2 * mainPad;
        var spare = Math.Max(0, room - fixedLength);
        if (totalGrow > 0)
        {
            foreach (var c in shown.Where(c => c.Grow > 0))
            {
                var size = spare * c.Grow / totalGrow;
                if (IsRow) c.Width = size; else c.Height = size;
            }
            spare = 0;
        }

        var gap = Spacing;
        var lead = 0f;
        switch (MainAlign)
        {
            case MainAlign.Center: lead = spare / 2; break;
            case MainAlign.End: lead = spare; break;
            case MainAlign.SpaceBetween when shown.Count > 1: gap += spare / (shown.Count - 1); break;
            case MainAlign.SpaceBetween: lead = spare / 2; break;
        }

        var at = mainPad + lead;
        foreach (var c in shown)
        {
            var across = CrossAlign switch
            {
                CrossAlign.Stretch => crossPad,
                CrossAlign.Center => crossPad + (crossSize - (IsRow ? c.Height : c.Width)) / 2,
                // A column's leading edge is the right one; a row's the top.
                CrossAlign.Start => IsRow ? crossPad : crossPad + crossSize - c.Width,
                _ => IsRow ? crossPad + crossSize - c.Height : crossPad,
            };
            if (IsRow)
            {
                c.X = RightToLeft ? Width - at - c.Width : at;
                c.Y = across;
            }
            else
            {
                c.X = across;
                c.Y = at;
            }
            at += Main(c) + gap;
        }
    }
}

/// <summary>A column: children from the top down (see <see cref="Stack"/>).</summary>
public sealed class VStack : Stack
{
    public VStack(string name = "") : base(name) { }

    protected override bool IsRow => false;
}

/// <summary>
/// A row: children from the right to the left by default, as Persian reads (see <see cref="Stack"/>); set
/// <see cref="LeftToRight"/> for a row of Latin text or a clock's digits.
/// </summary>
public sealed class HStack : Stack
{
    public HStack(string name = "") : base(name) { }

    /// <summary>Lays the children from the left instead.</summary>
    public bool LeftToRight { get; set; }

    protected override bool IsRow => true;
    protected override bool RightToLeft => !LeftToRight;
}

/// <summary>Building a layout in one expression.</summary>
public static class WidgetBuilding
{
    /// <summary>Adds <paramref name="children"/> to <paramref name="parent"/> in order and returns the parent.</summary>
    public static T With<T>(this T parent, params Widget[] children) where T : Widget
    {
        foreach (var c in children) parent.Add(c);
        return parent;
    }

    /// <summary>Sets the position and size and returns the widget as its own type.</summary>
    public static T Placed<T>(this T widget, float x, float y, float width, float height) where T : Widget
    {
        widget.At(x, y, width, height);
        return widget;
    }
}
