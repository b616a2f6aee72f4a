using System.Numerics;
using System.Text;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;

namespace Wrenmark.Engine.UI;

/// <summary>
/// A text entry, one line or several (<see cref="LineType"/>). It shows its text through <see cref="TextComponent"/>
/// (masked in password mode, so the real password is never drawn), the placeholder while empty, and a caret
/// and selection while it has the keyboard. Keys: arrows (Shift extends), Home/End (of the line; with Ctrl of
/// the text), Backspace/Delete, Ctrl+A/C/X/V, Enter submits; in several lines Up/Down move between lines and
/// Shift+Enter starts a new one.
/// </summary>
public sealed class InputField : Selectable, IDragHandler
{
    private const char MaskChar = '\u2022';
    private const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~.";
    private string _text = "";
    private string _display = "";
    private ContentType _contentType = ContentType.Standard;
    private LineType _lineType = LineType.SingleLine;
    private readonly InputFieldLayout _layout = new();
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _anchor;
    private int _caret;
    private float _scroll;
    private float _scrollY;
    // Where a word broken between lines leaves one index at the end of a line and the start of the next,
    // the caret is drawn at the end when it got there by End or by a press there.
    private bool _caretAtLineEnd;
    // The x that Up and Down keep to over a run of presses, so a short line does not pull the caret left.
    private float? _goalX;
    private double _blinkStart;

    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Raised when the field loses the keyboard (after Enter, Tab, a press elsewhere or deactivation).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();
    /// <summary>Raised on Enter.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            UpdateDisplay();
        }
    }

    /// <summary>One line or several; going to one line drops the line breaks.</summary>
    public LineType LineType
    {
        get => _lineType;
        set
        {
            _lineType = value;
            SetText(_text, notify: true);
        }
    }

    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.24f, 0.15f, 0.14f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 0.98f, 0.75f);
    /// <summary>In canvas units.</summary>
    public float CaretWidth { get; set; } = 3;

    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent is not null && _textComponent.Field == this) _textComponent.Field = null;
            _textComponent = value;
            if (value is not null)
            {
                value.Field = this;
                value.Wrap = false;
            }
            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    /// <summary>The text; setting it keeps the character limit and raises the change event when it differs.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public bool IsFocused => EventSystem.Current.Selected == this;
    public int CaretPosition => _caret;
    public int SelectionStart => Math.Min(_anchor, _caret);
    public int SelectionEnd => Math.Max(_anchor, _caret);
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>What the text component shows: the text, or one dot per character for passwords.</summary>
    public string DisplayText => _display;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void Select(int from, int to)
    {
        _anchor = Math.Clamp(from, 0, _text.Length);
        _caret = Math.Clamp(to, 0, _text.Length);
        (_caretAtLineEnd, _goalX) = (false, null);
        ResetBlink();
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>Gives this field the keyboard.</summary>
    public void ActivateInputField() => EventSystem.Current.SetSelected(this);

    public void DeactivateInputField()
    {
        if (IsFocused) EventSystem.Current.SetSelected(null);
    }

    private void SetText(string? value, bool notify)
    {
        value = Lines(value ?? "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        var changed = value != _text;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        UpdateDisplay();
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    /// <summary>The text with its line breaks as this field keeps them: "\n" in several lines, none in one.</summary>
    private string Lines(string value)
    {
        if (!value.Contains('\r') && !value.Contains('\n')) return value;
        if (LineType == LineType.SingleLine) return value.Replace("\r", "").Replace("\n", "");
        return value.Replace("\r\n", "\n").Replace('\r', '\n');
    }

    internal void OnSelected()
    {
        _caret = _anchor = _text.Length;
        (_caretAtLineEnd, _goalX) = (false, null);
        ResetBlink();
    }

    internal void OnDeselected()
    {
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        var index = IndexAt(eventData.Position);
        if (Runtime.Current.Input.Shift) _caret = index;
        else _caret = _anchor = index;
        _goalX = null;
        ResetBlink();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || !IsFocused) return;
        _caret = IndexAt(eventData.Position);
        _goalX = null;
        ResetBlink();
    }

    internal void ProcessKeyboard(InputState input)
    {
        if (!IsInteractable()) return;
        var shift = input.Shift;
        if (input.Control)
        {
            if (input.IsPressed(Key.A)) SelectAll();
            if (input.IsPressed(Key.C)) Copy(input);
            if (input.IsPressed(Key.X) && Copy(input) && !ReadOnly) Insert("");
            if (input.IsPressed(Key.V) && !ReadOnly) Insert(input.Clipboard.Text ?? "");
        }
        if (input.IsPressed(Key.Left)) MoveCaret(_anchor != _caret && !shift ? SelectionStart : _caret - 1, shift);
        if (input.IsPressed(Key.Right)) MoveCaret(_anchor != _caret && !shift ? SelectionEnd : _caret + 1, shift);
        var multiLine = LineType == LineType.MultiLine && LaidOut();
        if (multiLine && input.IsPressed(Key.Up)) MoveLine(-1, shift);
        if (multiLine && input.IsPressed(Key.Down)) MoveLine(1, shift);
        if (input.IsPressed(Key.Home)) MoveCaret(multiLine && !input.Control ? _layout.Lines[CaretLine].Start : 0, shift);
        if (input.IsPressed(Key.End))
        {
            var line = multiLine && !input.Control ? CaretLine : -1;
            MoveCaret(line < 0 ? _text.Length : _layout.Lines[line].End, shift);
            _caretAtLineEnd = line >= 0 && _layout.EndsInsideWord(line);
        }
        if (!ReadOnly && input.IsPressed(Key.Backspace))
        {
            if (_anchor == _caret && _caret > 0) _anchor = _caret - 1;
            Insert("");
        }
        if (!ReadOnly && input.IsPressed(Key.Delete))
        {
            if (_anchor == _caret && _caret < _text.Length) _anchor = _caret + 1;
            Insert("");
        }
        if (!ReadOnly && !input.Control && input.Typed.Count > 0)
        {
            var typed = new StringBuilder();
            foreach (var c in input.Typed)
                if (c >= ' ' && c != '\u007f') typed.Append(c);
            if (typed.Length > 0) Insert(typed.ToString());
        }
        if (input.IsPressed(Key.Enter) && input.Shift && LineType == LineType.MultiLine && !ReadOnly)
        {
            Insert("\n");
            // The press made a new line, so a window's default button does not take it as well.
            input.Consume(Key.Enter);
        }
        else if (input.IsPressed(Key.Enter))
        {
            var text = _text;
            DeactivateInputField();
            OnSubmit.Invoke(text);
        }
        else if (input.IsPressed(Key.Escape)) DeactivateInputField();
    }

    /// <summary>Copies the selection; never in password mode.</summary>
    private bool Copy(InputState input)
    {
        if (ContentType == ContentType.Password || _anchor == _caret) return false;
        input.Clipboard.Text = SelectedText;
        return true;
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        (_caretAtLineEnd, _goalX) = (false, null);
        ResetBlink();
    }

    /// <summary>Lays the text out in its rectangle; false when there is none to lay it out in.</summary>
    private bool LaidOut()
    {
        if (_textComponent is not { IsAlive: true, RectTransform: { } rt } tc) return false;
        Place(tc, rt);
        return true;
    }

    /// <summary>To the place nearest the same x on the line above or below; past the first or last line, to the text's start or end.</summary>
    private void MoveLine(int direction, bool extend)
    {
        var line = CaretLine;
        var x = _goalX ?? _layout.OffsetOf(line, _caret) + LineShift(line);
        var target = line + direction;
        int to;
        var atEnd = false;
        if (target < 0) to = 0;
        else if (target >= _layout.Lines.Count) to = _text.Length;
        else
        {
            to = _layout.IndexAt(target, x - LineShift(target));
            atEnd = to == _layout.Lines[target].End && _layout.EndsInsideWord(target);
        }
        MoveCaret(to, extend);
        (_caretAtLineEnd, _goalX) = (atEnd, x);
    }

    /// <summary>How far the line's left end sits from the rectangle's left edge (centred or right-aligned text).</summary>
    private float LineShift(int line) =>
        _textComponent is { RectTransform: { } rt } tc ? LineLeft(tc, rt, line) - rt.LocalRect.X : 0;

    /// <summary>Replaces the selection with as much of the text as the content type and the limit allow.</summary>
    private void Insert(string s)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        var kept = _text.Remove(start, end - start);
        var accepted = new StringBuilder();
        foreach (var c in Lines(s))
        {
            if ((c < ' ' && c != '\n') || c == '\u007f') continue;
            if (CharacterLimit > 0 && kept.Length + accepted.Length >= CharacterLimit) break;
            if (ContentType == ContentType.Email && !EmailAccepts(c, kept, accepted)) continue;
            accepted.Append(c);
        }
        if (accepted.Length == 0 && start == end) return;
        _caret = _anchor = start + accepted.Length;
        (_caretAtLineEnd, _goalX) = (false, null);
        SetText(kept.Insert(start, accepted.ToString()), notify: true);
        ResetBlink();
    }

    private static bool EmailAccepts(char c, string kept, StringBuilder accepted)
    {
        if (c == '@') return !kept.Contains('@') && !accepted.ToString().Contains('@');
        return char.IsLetterOrDigit(c) || EmailSpecials.Contains(c);
    }

    private void ResetBlink() => _blinkStart = Runtime.HasCurrent ? Runtime.Current.Time.UnscaledSinceStart : 0;

    private void UpdateDisplay()
    {
        _display = _contentType == ContentType.Password ? new string(MaskChar, _text.Length) : _text;
        if (_textComponent is { IsAlive: true } tc) tc.Value = DisplayText;
        if (_placeholder is { IsAlive: true } ph) ph.Enabled = _text.Length == 0;
    }

    // ---- layout in the text component's rectangle ----

    /// <summary>
    /// Lays the text out, scrolled so the caret shows; returns the top of the first line and the line height
    /// (canvas units, local to the text rectangle).
    /// </summary>
    private (float Top, float LineHeight) Place(Text tc, RectTransform rt)
    {
        var rect = rt.LocalRect;
        var multiLine = LineType == LineType.MultiLine;
        _layout.Update(_display, tc.FontSize, multiLine ? rect.Width : 0, tc.Bold, multiLine);
        var lines = _layout.Lines;
        var lh = tc.LineHeight;
        var v = tc.Alignment.Vertical();
        if (!multiLine)
        {
            var line = lines[0];
            var total = line.Width;
            if (total <= rect.Width) _scroll = 0;
            else
            {
                var caretX = _layout.OffsetOf(0, _caret);
                if (caretX - _scroll > rect.Width) _scroll = caretX - rect.Width;
                if (caretX - _scroll < 0) _scroll = caretX;
                _scroll = Math.Clamp(_scroll, 0, total - rect.Width);
            }
            _scrollY = 0;
            return (rect.Y + v * rect.Height + (1 - v) * lh, lh);
        }
        var height = lines.Count * lh;
        if (height <= rect.Height)
        {
            _scrollY = 0;
            return (rect.Y + v * rect.Height + (1 - v) * height, lh);
        }
        // Lines scroll up and down so the caret's line stays in view.
        var caretTop = CaretLine * lh;
        if (caretTop < _scrollY) _scrollY = caretTop;
        if (caretTop + lh > _scrollY + rect.Height) _scrollY = caretTop + lh - rect.Height;
        _scrollY = Math.Clamp(_scrollY, 0, height - rect.Height);
        return (rect.YMax + _scrollY, lh);
    }

    private int CaretLine => _layout.LineOf(_caret, _caretAtLineEnd);

    private float LineLeft(Text tc, RectTransform rt, int line)
    {
        var rect = rt.LocalRect;
        var width = _layout.Lines[line].Width;
        if (LineType == LineType.SingleLine && width > rect.Width) return rect.X - _scroll;
        return rect.X + tc.Alignment.Horizontal() * (rect.Width - width);
    }

    private int IndexAt(Vector2 windowPixel)
    {
        _caretAtLineEnd = false;
        if (_textComponent is not { IsAlive: true, RectTransform: { } rt } tc) return _text.Length;
        var (top, lh) = Place(tc, rt);
        var local = rt.ScreenToLocal(windowPixel);
        var line = lh > 0 ? Math.Clamp((int)MathF.Floor((top - local.Y) / lh), 0, _layout.Lines.Count - 1) : 0;
        var index = _layout.IndexAt(line, local.X - LineLeft(tc, rt, line));
        _caretAtLineEnd = index == _layout.Lines[line].End && _layout.EndsInsideWord(line);
        return index;
    }

    internal void DrawText(UiDrawContext ctx, Matrix3x2 toPixels)
    {
        if (_textComponent is not { RectTransform: { } rt } tc) return;
        var (top, lh) = Place(tc, rt);
        var lines = _layout.Lines;
        var rect = rt.LocalRect;
        var focused = IsFocused;
        ctx.PushClip(UiDrawContext.Bounds(toPixels, rect));
        // Only the lines that reach into the rectangle are drawn.
        var first = lh > 0 ? Math.Clamp((int)MathF.Floor((top - rect.YMax) / lh), 0, lines.Count - 1) : 0;
        var last = lh > 0 ? Math.Clamp((int)MathF.Ceiling((top - rect.Y) / lh) - 1, 0, lines.Count - 1) : lines.Count - 1;
        if (focused && _anchor != _caret)
        {
            var (from, to) = (SelectionStart, SelectionEnd);
            for (var i = first; i <= last; i++)
            {
                var line = lines[i];
                if (to < line.Start || from > line.End) continue;
                var a = _layout.OffsetOf(i, Math.Max(from, line.Start));
                var b = _layout.OffsetOf(i, Math.Min(to, line.End));
                // A selected line break shows as a little more selection past the line's end.
                if (to > line.End && i + 1 < lines.Count && !_layout.EndsInsideWord(i)) b += lh * 0.3f;
                if (b <= a) continue;
                var x = LineLeft(tc, rt, i);
                var sel = ScreenQuad.From(toPixels, new RectF(x + a, top - (i + 1) * lh, b - a, lh));
                ctx.List.FillRect(sel.Rect, SelectionColor, 0, sel.Rotation);
            }
        }
        var color = tc.DrawnColor;
        if (color.A > 0)
            for (var i = first; i <= last; i++)
            {
                var line = lines[i];
                if (line.Text.Length == 0) continue;
                var q = ScreenQuad.From(toPixels, new RectF(LineLeft(tc, rt, i), top - (i + 1) * lh, line.Width, lh));
                ctx.List.DrawText(line.Text, q.Rect, tc.FontSize * (lh > 0 ? q.Rect.Height / lh : 1), color, q.Rotation, tc.Bold);
            }
        var sinceEdit = Runtime.Current.Time.UnscaledSinceStart - _blinkStart;
        if (focused && (sinceEdit % 1.0) < 0.5)
        {
            var i = CaretLine;
            var x = LineLeft(tc, rt, i) + _layout.OffsetOf(i, _caret);
            var caret = ScreenQuad.From(toPixels, new RectF(x - CaretWidth / 2, top - (i + 1) * lh, CaretWidth, lh));
            ctx.List.FillRect(caret.Rect, CaretColor, 0, caret.Rotation);
        }
        ctx.PopClip();
    }
}
