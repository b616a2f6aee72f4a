using System.Numerics;

namespace Wrenmark.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the track (left to right).
/// The fill grows from the left of its parent; the handle sits at the value's point of its parent.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;
    // Track units between the press and the handle's centre, so grabbing the handle does not jump it.
    private float _grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The rectangle whose width the pointer maps onto; the slider's own by default.</summary>
    public RectTransform? Track { get; set; }
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; Value = _value; UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Value = _value; UpdateVisuals(); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Value = _value; UpdateVisuals(); }
    }

    /// <summary>Clamped to the range (rounded when whole numbers); listeners hear only real changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>A press on the handle grabs it where it was pressed; a press elsewhere on the track jumps there.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _grabOffset = 0;
        if (HandleRect is { } handle && handle.ContainsScreenPoint(eventData.Position) && TrackRect is { } track)
        {
            var press = track.ScreenToLocal(eventData.Position).X;
            var centre = track.ScreenToLocal(handle.LocalToScreen(handle.LocalRect.Center)).X;
            _grabOffset = press - centre;
            return;
        }
        SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    protected internal override void LateUpdate() => UpdateVisuals();

    private RectTransform? TrackRect => Track ?? Transform as RectTransform;

    private void SetFromPointer(Vector2 windowPixel)
    {
        if (TrackRect is not { } track) return;
        var rect = track.LocalRect;
        if (rect.Width <= 0) return;
        var local = track.ScreenToLocal(windowPixel);
        NormalizedValue = (local.X - _grabOffset - rect.X) / rect.Width;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect is { } fill && fill.Parent is RectTransform fillArea)
        {
            fill.Stretch = false;
            fill.Anchor = new Vector2(0, 0.5f);
            fill.Pivot = new Vector2(0, 0.5f);
            fill.AnchoredPosition = new Vector2(0, fill.AnchoredPosition.Y);
            fill.Size = new Vector2(fillArea.Size.X * n, fill.Size.Y);
        }
        if (HandleRect is { } handle)
        {
            handle.Anchor = new Vector2(n, handle.Anchor.Y);
            handle.AnchoredPosition = new Vector2(0, handle.AnchoredPosition.Y);
        }
    }
}
