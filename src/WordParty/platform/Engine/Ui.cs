using WordParty.Platform.Host;

namespace WordParty.Platform.Engine;

/// <summary>The parts of a stepper: minus and plus round buttons either side of a read-only value field.</summary>
public sealed record StepperParts(Widget Root, TextInput Value, Button Minus, Button Plus);

/// <summary>
/// The house components, so every screen looks alike. Rectangles are canvas units relative to the parent the widget
/// is added to. Texts are shown as given: shape Persian text (<c>TextShaper.Shape</c>) before handing it in.
/// </summary>
public static class Ui
{
    /// <summary>Full width inside the safe margins.</summary>
    public const float ContentWidth = Canvas.Width - 2 * Theme.Margin;

    /// <summary>The backdrop gradient with its soft shapes over the whole window. Add it first.</summary>
    public static Backdrop Backdrop(string name = "Backdrop") => new(name);

    /// <summary>An invisible group that lets taps through.</summary>
    public static Widget Group(string name, float x, float y, float w, float h)
    {
        var g = new Widget(name);
        g.At(x, y, w, h);
        return g;
    }

    /// <summary>A white card with the house radius and shadow.</summary>
    public static Panel Card(string name, float x, float y, float w, float h)
    {
        var p = new Panel(name) { Fill = Theme.Card, CornerRadius = Theme.CardRadius, HasShadow = true };
        p.At(x, y, w, h);
        return p;
    }

    /// <summary>A plain panel of one colour.</summary>
    public static Panel Panel(string name, float x, float y, float w, float h, Rgba fill, float radius = 0)
    {
        var p = new Panel(name) { Fill = fill, CornerRadius = radius };
        p.At(x, y, w, h);
        return p;
    }

    /// <summary>
    /// A dialog, hidden until opened (a <see cref="ScenePanel"/>, or played with an enter state): the dim layer over
    /// the whole window and a centred opaque card of <paramref name="width"/> × <paramref name="height"/>, reached as
    /// <see cref="Engine.Dialog.Card"/>. Put the content on the card, in its own coordinates. A tap on the dim layer
    /// closes the dialog once a <see cref="ScenePanel"/> runs it (unless that panel is not closable).
    /// </summary>
    public static Dialog Dialog(string name, float width = ContentWidth, float height = 420, string cardName = Engine.Dialog.CardChildName)
    {
        var d = new Dialog(name) { Shown = false, CardName = cardName };
        d.At(0, 0, Canvas.Width, Canvas.Height);
        var dim = d.Add(TapArea(Engine.Dialog.DimChildName, 0, 0, Canvas.Width, Canvas.Height));
        dim.FillsViewport = true;
        var card = d.Add(Card(cardName, (Canvas.Width - width) / 2, (Canvas.Height - height) / 2, width, height));
        card.Fill = Theme.DialogCard;
        return d;
    }

    /// <summary>A label in the house type. The defaults suit text on the backdrop.</summary>
    public static TextLabel Label(string name, string text, float x, float y, float w, float h,
        float size = Theme.BodySize, FontWeight weight = FontWeight.Regular, Rgba? color = null, TextAlign align = TextAlign.Right)
    {
        var l = new TextLabel(name, text) { FontSize = size, Weight = weight, Color = color ?? Theme.TextOnBackground, Align = align };
        l.At(x, y, w, h);
        return l;
    }

    /// <summary>A screen title: bold 40, centred, white (on the backdrop) unless <paramref name="color"/> says otherwise.</summary>
    public static TextLabel Title(string name, string text, float x, float y, float w, float h = 64, Rgba? color = null) =>
        Label(name, text, x, y, w, h, Theme.TitleSize, FontWeight.Bold, color ?? Theme.TextOnBackground, TextAlign.Center);

    /// <summary>Body text: regular 24, right-aligned, in the card text colour (for text on cards).</summary>
    public static TextLabel Body(string name, string text, float x, float y, float w, float h = 40,
        Rgba? color = null, TextAlign align = TextAlign.Right) =>
        Label(name, text, x, y, w, h, Theme.BodySize, FontWeight.Regular, color ?? Theme.TextOnCard, align);

    /// <summary>
    /// Running text the game writes itself (a welcome, a rule): the logical text wrapped by its measured width at
    /// <paramref name="size"/>, with <paramref name="paragraphSpacing"/> between its paragraphs ('\n'); the label's
    /// height follows its lines.
    /// </summary>
    public static TextLabel Paragraph(string name, string logicalText, float x, float y, float w, float size = Theme.BodySize,
        Rgba? color = null, TextAlign align = TextAlign.Right, float paragraphSpacing = 12)
    {
        var l = new TextLabel(name)
        {
            FontSize = size, Color = color ?? Theme.TextOnCard, Align = align, Overflow = TextOverflow.Wrap,
            ParagraphSpacing = paragraphSpacing,
        };
        l.LogicalText = logicalText;
        l.At(x, y, w, size * 1.6f);
        return l;
    }

    /// <summary>Small secondary text: regular 20.</summary>
    public static TextLabel Small(string name, string text, float x, float y, float w, float h = 32,
        Rgba? color = null, TextAlign align = TextAlign.Right) =>
        Label(name, text, x, y, w, h, Theme.SmallSize, FontWeight.Regular, color ?? Theme.TextOnCardSecondary, align);

    /// <summary>A pill button of a colour with a bold centred label (child "Label").</summary>
    public static Button Button(string name, string label, float x, float y, float w, float h, Rgba fill, Rgba? textColor = null,
        Rgba? pressed = null)
    {
        var b = new Button(name) { Fill = fill, PressedFill = pressed };
        b.At(x, y, w, h);
        if (label.Length > 0)
            b.Add(Label("Label", label, 0, 0, w, h, Theme.ButtonTextSize, FontWeight.Bold, textColor ?? Theme.White, TextAlign.Center));
        return b;
    }

    /// <summary>The orange primary action, 72 tall by default.</summary>
    public static Button PrimaryButton(string name, string label, float x, float y, float w, float h = Theme.ButtonHeight) =>
        Button(name, label, x, y, w, h, Theme.Primary, pressed: Theme.PrimaryPressed);

    /// <summary>A white button with dark text (a secondary choice, "not now").</summary>
    public static Button SecondaryButton(string name, string label, float x, float y, float w, float h = Theme.ButtonHeight) =>
        Button(name, label, x, y, w, h, Theme.White, Theme.TextOnCard);

    /// <summary>A green button (guessed, said, correct).</summary>
    public static Button PositiveButton(string name, string label, float x, float y, float w, float h = Theme.ButtonHeight) =>
        Button(name, label, x, y, w, h, Theme.Positive);

    /// <summary>A red button (not guessed, wrong, fault).</summary>
    public static Button NegativeButton(string name, string label, float x, float y, float w, float h = Theme.ButtonHeight) =>
        Button(name, label, x, y, w, h, Theme.Negative);

    /// <summary>A golden button (golden round, golden choice) with dark text.</summary>
    public static Button GoldenButton(string name, string label, float x, float y, float w, float h = Theme.ButtonHeight) =>
        Button(name, label, x, y, w, h, Theme.Golden, Theme.TextOnCard);

    /// <summary>
    /// A button that draws nothing itself: a tappable area over a card, a picture or a row. It still shows the pressed sink.
    /// </summary>
    public static Button TapArea(string name, float x, float y, float w, float h)
    {
        var b = new Button(name) { Fill = null, DisabledLook = false };
        b.At(x, y, w, h);
        return b;
    }

    /// <summary>A round button with a shape icon (child "Icon").</summary>
    public static Button IconButton(string name, IconKind icon, float x, float y, float size = Theme.MinTouchHeight,
        Rgba? fill = null, Rgba? iconColor = null)
    {
        var b = new Button(name) { Fill = fill ?? Theme.White.WithAlpha(0.18f) };
        b.At(x, y, size, size);
        var pad = size * 0.24f;
        b.Add(new Icon("Icon", icon) { Color = iconColor ?? Theme.White }.At(pad, pad, size - 2 * pad, size - 2 * pad));
        return b;
    }

    /// <summary>A text field (radius 16, white, bordered) with its "PersianText" and "Placeholder" children.</summary>
    public static TextInput TextField(string name, string placeholder, float x, float y, float w, float h = Theme.FieldHeight,
        int characterLimit = 0, float size = Theme.BodySize)
    {
        var f = new TextInput(name) { CharacterLimit = characterLimit };
        f.At(x, y, w, h);
        const float pad = 16;
        f.Add(Label(TextInput.PlaceholderChildName, placeholder, pad, 0, w - 2 * pad, h, size, FontWeight.Regular, Theme.TextOnCardSecondary));
        var typed = f.Add(Label(TextInput.TextChildName, "", pad, 0, w - 2 * pad, h, size, FontWeight.Regular, Theme.TextOnCard));
        typed.Overflow = TextOverflow.Clip;
        return f;
    }

    /// <summary>
    /// A stepper across <paramref name="w"/>: a plus button (56) at the right, a read-only value field in the middle
    /// and a minus button at the left. The value shows its text as it stands (not shaped again).
    /// </summary>
    public static StepperParts Stepper(string name, string value, float x, float y, float w, float h = Theme.FieldHeight)
    {
        var root = Group(name, x, y, w, h);
        var s = Theme.StepperButtonSize;
        var by = (h - s) / 2;
        var plus = root.Add(IconButton("Plus", IconKind.Plus, w - s, by, s, Theme.Primary));
        var minus = root.Add(IconButton("Minus", IconKind.Minus, 0, by, s, Theme.Primary));
        var field = root.Add(new TextInput("Value") { InputEnabled = false, ShapeText = false });
        field.At(s + 12, 0, w - 2 * s - 24, h);
        field.Add(Label(TextInput.TextChildName, value, 8, 0, field.Width - 16, h, Theme.ButtonTextSize, FontWeight.Bold, Theme.TextOnCard, TextAlign.Center));
        field.Text = value;
        return new StepperParts(root, field, minus, plus);
    }

    /// <summary>
    /// A list row: a card 72 tall with a team-colour bar on its right edge. Child 0 "Title" is the right-aligned name,
    /// child 1 "Value" the left-aligned figure (points), both in the card text colour.
    /// </summary>
    public static Panel ListRow(string name, Rgba? barColor, float w = ContentWidth, float h = Theme.ListRowHeight,
        string title = "", string value = "")
    {
        var row = new Panel(name) { Fill = Theme.Card, CornerRadius = 18, HasShadow = true, RightBar = barColor };
        row.At(0, 0, w, h);
        var barRoom = barColor is null ? 20 : Theme.ListRowBarWidth + 20;
        // A long name ends with «…» at the row's one size rather than shrinking out of step with the others.
        row.Add(Label("Title", title, w * 0.3f, 0, w * 0.7f - barRoom, h, Theme.BodySize, FontWeight.Bold, Theme.TextOnCard)).Overflow = TextOverflow.Ellipsis;
        row.Add(Label("Value", value, 20, 0, w * 0.3f - 20, h, Theme.BodySize, FontWeight.Bold, Theme.TextOnCard, TextAlign.Left)).Overflow = TextOverflow.Ellipsis;
        return row;
    }

    /// <summary>A badge (circle with a number) centred on (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    public static Badge Badge(string name, float cx, float cy, string text = "0", float size = Theme.BadgeSize)
    {
        var b = new Badge(name) { Text = text };
        b.At(cx - size / 2, cy - size / 2, size, size);
        return b;
    }

    /// <summary>A picture frame with rounded corners; the picture keeps its aspect ratio.</summary>
    public static ImageBox Image(string name, float x, float y, float w, float h, Picture? picture = null, float radius = 16)
    {
        var i = new ImageBox(name) { Picture = picture, CornerRadius = radius };
        i.At(x, y, w, h);
        return i;
    }

    /// <summary>A vertical scroll view whose child "Content" is a list (vertical, or a grid with the given cell).</summary>
    public static ScrollView ScrollList(string name, float x, float y, float w, float h, ListLayout layout = ListLayout.Vertical,
        float spacing = Theme.Gap, float cellWidth = 160, float cellHeight = 160)
    {
        var sv = new ScrollView(name) { Fill = null };
        sv.At(x, y, w, h);
        var list = new ListContainer(ScrollView.ContentChildName, layout) { Spacing = spacing, CellWidth = cellWidth, CellHeight = cellHeight, Padding = 8 };
        list.At(0, 0, w, h);
        sv.Add(list);
        return sv;
    }

    /// <summary>The loading animation: three bouncing dots.</summary>
    public static LoadingDots Loading(string name, float cx, float cy, float w = 120, float h = 40, Rgba? color = null)
    {
        var d = new LoadingDots(name) { Color = color ?? Theme.Primary };
        d.At(cx - w / 2, cy - h / 2, w, h);
        return d;
    }
}
