using System.Numerics;
using System.Text;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;

namespace Wrenmark.Engine.UI;

/// <summary>
/// A one-line text entry. It shows its text through <see cref="TextComponent"/> (masked in password mode,
/// so the real password is never drawn), the placeholder while empty, and a caret and selection while
/// it has the keyboard. Keys: arrows (Shift extends), Home/End, Backspace/Delete, Ctrl+A/C/X/V, Enter submits.
/// </summary>
public sealed class InputField : Selectable, IDragHandler
{
    private const char MaskChar = '\u2022';
    private const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~.";
    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _anchor;
    private int _caret;
    private float _scroll;
    private double _blinkStart;

    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Raised when the field loses the keyboard (after Enter, Tab, a press elsewhere or deactivation).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();
    /// <summary>Raised on Enter.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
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
    public string DisplayText => ContentType == ContentType.Password ? new string(MaskChar, _text.Length) : _text;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void Select(int from, int to)
    {
        _anchor = Math.Clamp(from, 0, _text.Length);
        _caret = Math.Clamp(to, 0, _text.Length);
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
        value ??= "";
        value = value.Replace("\r", "").Replace("\n", "");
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

    internal void OnSelected()
    {
        _caret = _anchor = _text.Length;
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
        ResetBlink();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || !IsFocused) return;
        _caret = IndexAt(eventData.Position);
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
        if (input.IsPressed(Key.Home)) MoveCaret(0, shift);
        if (input.IsPressed(Key.End)) MoveCaret(_text.Length, shift);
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
        if (input.IsPressed(Key.Enter))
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
        ResetBlink();
    }

    /// <summary>Replaces the selection with as much of the text as the content type and the limit allow.</summary>
    private void Insert(string s)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        var kept = _text.Remove(start, end - start);
        var accepted = new StringBuilder();
        foreach (var c in s)
        {
            if (c < ' ' || c == '\u007f') continue;
            if (CharacterLimit > 0 && kept.Length + accepted.Length >= CharacterLimit) break;
            if (ContentType == ContentType.Email && !EmailAccepts(c, kept, accepted)) continue;
            accepted.Append(c);
        }
        if (accepted.Length == 0 && start == end) return;
        _caret = _anchor = start + accepted.Length;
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
        if (_textComponent is { IsAlive: true } tc) tc.Value = DisplayText;
        if (_placeholder is { IsAlive: true } ph) ph.Enabled = _text.Length == 0;
    }

    // ---- one-line layout in the text component's rectangle ----

    private readonly record struct Line(float StartX, float Top, float Height, float[] Offsets);

    private Line Layout(Text tc, RectTransform rt)
    {
        var display = DisplayText;
        var offsets = new float[display.Length + 1];
        for (var i = 1; i <= display.Length; i++) offsets[i] = TextLayout.Width(display[..i], tc.FontSize, tc.Bold);
        var rect = rt.LocalRect;
        var total = offsets[^1];
        float startX;
        if (total <= rect.Width)
        {
            _scroll = 0;
            startX = rect.X + tc.Alignment.Horizontal() * (rect.Width - total);
        }
        else
        {
            var caretX = offsets[Math.Clamp(_caret, 0, display.Length)];
            if (caretX - _scroll > rect.Width) _scroll = caretX - rect.Width;
            if (caretX - _scroll < 0) _scroll = caretX;
            _scroll = Math.Clamp(_scroll, 0, total - rect.Width);
            startX = rect.X - _scroll;
        }
        var lh = tc.LineHeight;
        var v = tc.Alignment.Vertical();
        var top = rect.Y + v * rect.Height + (1 - v) * lh;
        return new Line(startX, top, lh, offsets);
    }

    private int IndexAt(Vector2 windowPixel)
    {
        if (_textComponent is not { IsAlive: true, RectTransform: { } rt } tc) return _text.Length;
        var line = Layout(tc, rt);
        var x = rt.ScreenToLocal(windowPixel).X - line.StartX;
        var best = 0;
        for (var i = 1; i < line.Offsets.Length; i++)
            if (MathF.Abs(line.Offsets[i] - x) < MathF.Abs(line.Offsets[best] - x)) best = i;
        return best;
    }

    internal void DrawText(UiDrawContext ctx, Matrix3x2 toPixels)
    {
        if (_textComponent is not { RectTransform: { } rt } tc) return;
        var line = Layout(tc, rt);
        var focused = IsFocused;
        ctx.PushClip(UiDrawContext.Bounds(toPixels, rt.LocalRect));
        if (focused && _anchor != _caret)
        {
            var a = line.Offsets[SelectionStart];
            var b = line.Offsets[SelectionEnd];
            var sel = ScreenQuad.From(toPixels, new RectF(line.StartX + a, line.Top - line.Height, b - a, line.Height));
            ctx.List.FillRect(sel.Rect, SelectionColor, 0, sel.Rotation);
        }
        var display = DisplayText;
        var color = tc.DrawnColor;
        if (display.Length > 0 && color.A > 0)
        {
            var q = ScreenQuad.From(toPixels, new RectF(line.StartX, line.Top - line.Height, line.Offsets[^1], line.Height));
            ctx.List.DrawText(display, q.Rect, tc.FontSize * (line.Height > 0 ? q.Rect.Height / line.Height : 1), color, q.Rotation, tc.Bold);
        }
        var sinceEdit = Runtime.Current.Time.UnscaledSinceStart - _blinkStart;
        if (focused && (sinceEdit % 1.0) < 0.5)
        {
            var x = line.StartX + line.Offsets[Math.Clamp(_caret, 0, display.Length)];
            var caret = ScreenQuad.From(toPixels, new RectF(x - CaretWidth / 2, line.Top - line.Height, CaretWidth, line.Height));
            ctx.List.FillRect(caret.Rect, CaretColor, 0, caret.Rotation);
        }
        ctx.PopClip();
    }
}
