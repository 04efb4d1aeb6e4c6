using System.Text;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Platform.Engine;

/// <summary>
/// A one-line text input. <see cref="Text"/> is the logical text as typed; the child label "PersianText" shows it
/// shaped for display (or as it stands when <see cref="ShapeText"/> is off), and the child label "Placeholder" is shown
/// while the text is empty. A tap focuses it; typed characters, Backspace and pasted text reach the focused field while
/// <see cref="InputEnabled"/> holds; <see cref="CharacterLimit"/> caps the length. The caret blinks at 1 Hz.
/// </summary>
public class TextInput : Panel
{
    public const string TextChildName = "PersianText";
    public const string PlaceholderChildName = "Placeholder";

    private string _text = "";
    private string? _shownFor;

    public TextInput(string name = "") : base(name)
    {
        Fill = Theme.White;
        CornerRadius = Theme.FieldRadius;
        BorderColor = Theme.FieldBorder;
        BorderWidth = Theme.FieldBorderWidth;
    }

    /// <summary>The logical text. Setting it does not apply <see cref="CharacterLimit"/> and raises <see cref="ValueChanged"/> when it differs.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            Refresh();
            ValueChanged?.Invoke(_text);
        }
    }

    /// <summary>False stops typing, pasting and focus (the field still shows its text).</summary>
    public bool InputEnabled
    {
        get => _inputEnabled;
        set { _inputEnabled = value; if (!value) IsFocused = false; }
    }
    private bool _inputEnabled = true;

    /// <summary>Most characters (Unicode scalar values) the field takes by typing or pasting; 0 takes any number.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Whether "PersianText" shows the text shaped for right-to-left display (on) or as it stands (off).</summary>
    public bool ShapeText { get; set; } = true;

    public bool IsFocused { get; internal set; }
    internal double FocusTime;

    /// <summary>Raised with the new text after every change.</summary>
    public event Action<string>? ValueChanged;
    /// <summary>Raised with the text when Enter is pressed in the focused field.</summary>
    public event Action<string>? Submitted;

    public TextLabel? TextLabel => FindChild(TextChildName) as TextLabel;
    public TextLabel? PlaceholderLabel => FindChild(PlaceholderChildName) as TextLabel;

    /// <summary>Length of <see cref="Text"/> in Unicode scalar values.</summary>
    public int Length => CountRunes(_text);

    /// <summary>Takes one typed character as a player's key press would: ignored unless focused and enabled; control characters and characters past the limit are dropped. Returns whether it was taken.</summary>
    public bool Type(int codePoint)
    {
        if (!IsFocused || !InputEnabled || !Rune.IsValid(codePoint)) return false;
        var rune = new Rune(codePoint);
        if (Rune.IsControl(rune)) return false;
        if (CharacterLimit > 0 && Length >= CharacterLimit) return false;
        Text = _text + rune.ToString();
        return true;
    }

    /// <summary>Takes pasted text character by character, as if typed. Returns how many characters were taken.</summary>
    public int Paste(string text)
    {
        if (!IsFocused || !InputEnabled || string.IsNullOrEmpty(text)) return 0;
        var sb = new StringBuilder(_text);
        var count = Length;
        var taken = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (CharacterLimit > 0 && count >= CharacterLimit) break;
            sb.Append(rune.ToString());
            count++;
            taken++;
        }
        if (taken > 0) Text = sb.ToString();
        return taken;
    }

    /// <summary>Removes the last character (a whole scalar value) if focused and enabled.</summary>
    public bool Backspace()
    {
        if (!IsFocused || !InputEnabled || _text.Length == 0) return false;
        var cut = _text.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(_text[cut]) && char.IsHighSurrogate(_text[cut - 1])) cut--;
        Text = _text[..cut];
        return true;
    }

    internal void Submit()
    {
        if (IsFocused) Submitted?.Invoke(_text);
    }

    /// <summary>Brings the children up to date with the text; the layout pass calls this every frame as well.</summary>
    public void Refresh()
    {
        if (TextLabel is { } label && _shownFor != _text)
        {
            label.Text = ShapeText ? TextShaper.Shape(_text) : _text;
            _shownFor = _text;
        }
        if (PlaceholderLabel is { } ph) ph.Shown = _text.Length == 0;
    }

    protected internal override void ArrangeChildren(ITextMeasurer text) => Refresh();

    protected internal override void DrawSelf(DrawContext dc)
    {
        var saved = BorderColor;
        if (IsFocused && InputEnabled) BorderColor = Theme.FieldBorderFocused;
        base.DrawSelf(dc);
        BorderColor = saved;
    }

    protected internal override void DrawOver(DrawContext dc)
    {
        base.DrawOver(dc);
        if (!IsFocused || !InputEnabled) return;
        if ((dc.Time - FocusTime + 1e-6) % 1.0 >= 0.5) return; // 1 Hz: half a second on, half off
        var label = TextLabel;
        var area = label?.WorldRect ?? WorldRect.Inflate(-12 * WorldScale);
        var size = (label?.FontSize ?? Theme.BodySize) * WorldScale;
        var shown = label?.Text ?? "";
        var w = dc.Text.MeasureWidth(shown, size, label?.Weight ?? FontWeight.Regular);
        var align = label?.Align ?? TextAlign.Right;
        var left = align switch
        {
            TextAlign.Left => area.X,
            TextAlign.Center => area.X + (area.W - w) / 2,
            _ => area.Right - w,
        };
        // The logical end of right-to-left text is its visual left end.
        var x = StartsRightToLeft(_text) || _text.Length == 0 && align == TextAlign.Right ? left - 3 : left + w + 3;
        if (_text.Length == 0 && align != TextAlign.Right) x = align == TextAlign.Left ? area.X : area.X + area.W / 2;
        var h = dc.Text.LineHeight(size);
        var y = area.Y + (area.H - h) / 2;
        dc.Renderer.FillRect(new RectF(x, y + h * 0.1f, 2.5f * WorldScale, h * 0.8f), dc.Fade(Theme.TextOnCard));
    }

    internal static bool StartsRightToLeft(string s)
    {
        foreach (var ch in s)
        {
            if (ch is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFEFC') return true;
            if (char.IsLetter(ch)) return false;
        }
        return false;
    }

    private static int CountRunes(string s)
    {
        var n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        IsFocused = false;
        ValueChanged = null;
        Submitted = null;
        _shownFor = null;
    }
}
