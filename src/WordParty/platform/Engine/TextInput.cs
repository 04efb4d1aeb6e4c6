using System.Text;
using WordParty.Platform.Host;
using WordParty.Platform.Text;

namespace WordParty.Platform.Engine;

/// <summary>
/// A one-line text input. <see cref="Text"/> is the logical text as typed; the child label "PersianText" shows it
/// shaped for display (or as it stands when <see cref="ShapeText"/> is off), and the child label "Placeholder" is shown
/// while the text is empty. A tap focuses it with the caret at the end; typed characters and pasted text go in at the
/// caret, Backspace and Delete take the character before and after it, Home and End go to the logical start and end,
/// and the arrows move the caret the way it looks: in a right-to-left field (any right-to-left letter, or empty) Left
/// goes towards the logical end. All this while <see cref="InputEnabled"/> holds; <see cref="CharacterLimit"/> caps the
/// length. The caret is drawn where its logical place falls in the shaped line and blinks at 1 Hz, solid after a key.
/// </summary>
public class TextInput : Panel
{
    public const string TextChildName = "PersianText";
    public const string PlaceholderChildName = "Placeholder";

    private string _text = "";
    private int _caret;
    private string? _shownFor;
    private CaretLayout? _layout;
    private string? _layoutFor;
    private bool _layoutShaped;

    public TextInput(string name = "") : base(name)
    {
        Fill = Theme.White;
        CornerRadius = Theme.FieldRadius;
        BorderColor = Theme.FieldBorder;
        BorderWidth = Theme.FieldBorderWidth;
    }

    /// <summary>
    /// The logical text. Setting it does not apply <see cref="CharacterLimit"/>, puts the caret at the end and raises
    /// <see cref="ValueChanged"/> when it differs.
    /// </summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            Change(value, value.Length);
        }
    }

    /// <summary>
    /// The caret as a char index into <see cref="Text"/> (0 is the logical start). Setting it clamps to the text and
    /// never leaves it between the halves of a surrogate pair (it moves past the pair).
    /// </summary>
    public int CaretIndex
    {
        get => _caret;
        set => _caret = Snap(_text, value);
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

    /// <summary>
    /// Whether the arrows work right to left: the text is shaped and holds a right-to-left letter, or is empty (the
    /// game's fields are Persian). A line of Latin letters and digits only moves as Latin text does.
    /// </summary>
    public bool IsRightToLeft => ShapeText && (_text.Length == 0 || TextShaper.HasRightToLeft(_text));

    public bool IsFocused { get; internal set; }

    /// <summary>Enter leaves the typing focus in the field (for a field that takes one entry after another); by default Enter ends the typing.</summary>
    public bool KeepsFocusOnEnter { get; set; }
    /// <summary>Game time the caret's blink started from: the focus, or the last key that reached the field.</summary>
    internal double FocusTime;

    /// <summary>Raised with the new text after every change.</summary>
    public event Action<string>? ValueChanged;
    /// <summary>Raised with the text when Enter is pressed in the focused field.</summary>
    public event Action<string>? Submitted;

    public TextLabel? TextLabel => FindChild(TextChildName) as TextLabel;
    public TextLabel? PlaceholderLabel => FindChild(PlaceholderChildName) as TextLabel;

    /// <summary>Length of <see cref="Text"/> in Unicode scalar values.</summary>
    public int Length => CountRunes(_text);

    private bool Editable => IsFocused && InputEnabled;

    /// <summary>
    /// Raised when typing or a paste left out characters that <c>drawable</c> refused (the game's fonts cannot draw
    /// them: emoji, say), with those characters, so the screen can say why they did not appear.
    /// </summary>
    public event Action<string>? LeftOut;

    /// <summary>
    /// Takes one typed character at the caret as a player's key press would: ignored unless focused and enabled;
    /// control characters and characters past the limit are dropped, and so is a character <paramref name="drawable"/>
    /// refuses (then <see cref="LeftOut"/> is raised). Returns whether it was taken.
    /// </summary>
    public bool Type(int codePoint, Func<int, bool>? drawable = null)
    {
        if (!Editable || !Rune.IsValid(codePoint)) return false;
        var rune = new Rune(codePoint);
        if (Rune.IsControl(rune)) return false;
        if (drawable is not null && !drawable(codePoint))
        {
            LeftOut?.Invoke(rune.ToString());
            return false;
        }
        if (CharacterLimit > 0 && Length >= CharacterLimit) return false;
        var s = rune.ToString();
        Change(_text.Insert(_caret, s), _caret + s.Length);
        return true;
    }

    /// <summary>
    /// Takes pasted text at the caret, character by character as if typed: control characters and characters
    /// <paramref name="drawable"/> refuses are dropped (the latter raise <see cref="LeftOut"/> once, together), and what
    /// would pass the limit is cut off. Returns how many characters were taken.
    /// </summary>
    public int Paste(string text, Func<int, bool>? drawable = null)
    {
        if (!Editable || string.IsNullOrEmpty(text)) return 0;
        var sb = new StringBuilder();
        StringBuilder? left = null;
        var count = Length;
        var taken = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (drawable is not null && !drawable(rune.Value))
            {
                (left ??= new StringBuilder()).Append(rune.ToString());
                continue;
            }
            if (CharacterLimit > 0 && count >= CharacterLimit) break;
            sb.Append(rune.ToString());
            count++;
            taken++;
        }
        if (taken > 0) Change(_text.Insert(_caret, sb.ToString()), _caret + sb.Length);
        if (left is not null) LeftOut?.Invoke(left.ToString());
        return taken;
    }

    /// <summary>Removes the character (a whole scalar value) before the caret if focused and enabled.</summary>
    public bool Backspace()
    {
        if (!Editable || _caret == 0) return false;
        var from = Previous(_text, _caret);
        Change(_text.Remove(from, _caret - from), from);
        return true;
    }

    /// <summary>Removes the character (a whole scalar value) after the caret if focused and enabled.</summary>
    public bool Delete()
    {
        if (!Editable || _caret >= _text.Length) return false;
        var to = Next(_text, _caret);
        Change(_text.Remove(_caret, to - _caret), _caret);
        return true;
    }

    /// <summary>
    /// An editing key in the focused field: Backspace, Delete, Left, Right, Home, End. Returns whether it changed the
    /// text or moved the caret.
    /// </summary>
    public bool Press(GameKey key)
    {
        if (!Editable) return false;
        var was = _caret;
        switch (key)
        {
            case GameKey.Backspace: return Backspace();
            case GameKey.Delete: return Delete();
            case GameKey.Home: _caret = 0; break;
            case GameKey.End: _caret = _text.Length; break;
            case GameKey.Left: _caret = IsRightToLeft ? Next(_text, _caret) : Previous(_text, _caret); break;
            case GameKey.Right: _caret = IsRightToLeft ? Previous(_text, _caret) : Next(_text, _caret); break;
            default: return false;
        }
        return _caret != was;
    }

    private void Change(string text, int caret)
    {
        var changed = text != _text;
        _text = text;
        _caret = Snap(text, caret);
        if (!changed) return;
        Refresh();
        ValueChanged?.Invoke(_text);
    }

    /// <summary>The char index one scalar value before <paramref name="i"/>.</summary>
    private static int Previous(string s, int i)
    {
        if (i <= 0) return 0;
        i--;
        if (i > 0 && char.IsLowSurrogate(s[i]) && char.IsHighSurrogate(s[i - 1])) i--;
        return i;
    }

    /// <summary>The char index one scalar value after <paramref name="i"/>.</summary>
    private static int Next(string s, int i)
    {
        if (i >= s.Length) return s.Length;
        i++;
        if (i < s.Length && char.IsLowSurrogate(s[i]) && char.IsHighSurrogate(s[i - 1])) i++;
        return i;
    }

    private static int Snap(string s, int i)
    {
        i = Math.Clamp(i, 0, s.Length);
        if (i > 0 && i < s.Length && char.IsLowSurrogate(s[i]) && char.IsHighSurrogate(s[i - 1])) i++;
        return i;
    }

    internal void Submit()
    {
        if (IsFocused) Submitted?.Invoke(_text);
    }

    /// <summary>Brings the children up to date with the text; the layout pass calls this every frame as well.</summary>
    public void Refresh()
    {
        if (TextLabel is { } label)
        {
            if (_shownFor != _text)
            {
                if (ShapeText) label.LogicalText = _text;
                else label.Text = _text;
                _shownFor = _text;
            }
            // While typing, a line too wide for the field shows its end, where the caret is; at rest it ends with «…».
            if (label.Overflow is TextOverflow.Clip or TextOverflow.Shrink)
                label.Overflow = Editable ? TextOverflow.Clip : TextOverflow.Shrink;
        }
        if (PlaceholderLabel is { } ph)
        {
            ph.Shown = _text.Length == 0;
            // The caret of an empty field stands where typing starts, at the aligned edge: the prompt moves aside for it.
            ph.AlignInset = Editable && ph.Align != TextAlign.Center ? CaretRoom : 0;
        }
    }

    /// <summary>How far the placeholder of a focused empty field keeps from its aligned edge, where the caret stands.</summary>
    public const float CaretRoom = 14;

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
        if (!Editable) return;
        if ((dc.Time - FocusTime + 1e-6) % 1.0 >= 0.5) return; // 1 Hz: half a second on, half off
        var (x, y, h) = CaretGeometry(dc.Text, _caret);
        var w = 2.5f * WorldScale;
        dc.Renderer.FillRect(new RectF(x - w / 2, y + h * 0.1f, w, h * 0.8f), dc.Fade(Theme.TextOnCard));
    }

    /// <summary>The middle of the caret, in world units, as it would be drawn at <paramref name="index"/> (a char index into <see cref="Text"/>).</summary>
    public float CaretX(ITextMeasurer text, int index) => CaretGeometry(text, Snap(_text, index)).X;

    /// <summary>
    /// Puts the caret at the place of the text nearest to <paramref name="worldX"/> (as a tap there would); a point
    /// beside the text goes to the nearer end of the line as it is shown.
    /// </summary>
    public void PlaceCaretAt(float worldX, ITextMeasurer text)
    {
        var best = _text.Length;
        var bestDistance = float.MaxValue;
        for (var k = 0; k <= _text.Length; k = k < _text.Length ? Next(_text, k) : k + 1)
        {
            var d = Math.Abs(CaretGeometry(text, k).X - worldX);
            if (d < bestDistance) { bestDistance = d; best = k; }
        }
        _caret = best;
    }

    /// <summary>Whether <paramref name="worldX"/> falls over the drawn text (not the empty part of the field).</summary>
    internal bool IsOverText(float worldX, ITextMeasurer text)
    {
        if (_text.Length == 0) return false;
        var (left, width, _, _) = LineBox(text);
        return worldX >= left && worldX <= left + width;
    }

    private (float X, float Y, float H) CaretGeometry(ITextMeasurer text, int index)
    {
        var (left, width, size, area) = LineBox(text);
        var label = TextLabel;
        var weight = label?.Weight ?? FontWeight.Regular;
        var h = text.LineHeight(size);
        var y = area.Y + (area.H - h) / 2;
        var gap = 2.5f * WorldScale; // keeps the caret off the glyph at either end of the line
        float x;
        var layout = _text.Length == 0 ? null : Layout();
        if (layout is null)
        {
            var align = label?.Align ?? TextAlign.Right;
            if (_text.Length == 0)
                x = align switch { TextAlign.Left => area.X + gap, TextAlign.Center => area.X + area.W / 2, _ => area.Right - gap };
            else // a text the layout cannot follow: the caret stays at the logical end
                x = IsRightToLeft ? left - gap : left + width + gap;
            return (x, y, h);
        }
        var shown = layout.Shown;
        var at = layout.VisualOffset(index);
        var whole = (int)Math.Floor(at);
        x = left + text.MeasureWidth(shown[..whole], size, weight);
        if (at > whole && whole < shown.Length)
        {
            var glyphEnd = whole + 1 < shown.Length && char.IsHighSurrogate(shown[whole]) ? whole + 2 : whole + 1;
            x += (float)(at - whole) * text.MeasureWidth(shown[whole..glyphEnd], size, weight);
        }
        if (whole == 0) x -= gap;
        else if (whole >= shown.Length) x += gap;
        return (x, y, h);
    }

    /// <summary>Where the label draws the line: its left end and width, the type size it draws at, the label's area.</summary>
    private (float Left, float Width, float Size, RectF Area) LineBox(ITextMeasurer text)
    {
        var label = TextLabel;
        if (label is null)
        {
            var bare = WorldRect.Inflate(-12 * WorldScale);
            var plain = ShapeText ? TextShaper.Shape(_text) : _text;
            var bareSize = Theme.BodySize * WorldScale;
            var bareWidth = text.MeasureWidth(plain, bareSize, FontWeight.Regular);
            return (bare.Right - bareWidth, bareWidth, bareSize, bare);
        }
        var area = label.WorldRect;
        var scale = label.WorldScale;
        var (lines, fitted) = label.Fitted(text);
        var shown = lines.Count > 0 ? lines[0] : "";
        var size = fitted * scale;
        var w = text.MeasureWidth(shown, size, label.Weight);
        return (area.X + label.LineOffset(w / scale, shown) * scale, w, size, area);
    }

    private CaretLayout? Layout()
    {
        if (_layoutFor != _text || _layoutShaped != ShapeText)
        {
            _layout = ShapeText ? CaretLayout.Shaped(_text) : CaretLayout.Plain(_text);
            _layoutFor = _text;
            _layoutShaped = ShapeText;
        }
        return _layout;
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
        LeftOut = null;
        _shownFor = null;
        _layout = null;
        _layoutFor = null;
    }
}
