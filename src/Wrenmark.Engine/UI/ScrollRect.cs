using System.Numerics;

namespace Wrenmark.Engine.UI;

/// <summary>
/// A vertical scroll view: drag the content (with elastic overscroll that springs back on release and
/// coasting afterwards) or turn the wheel. The content moves through its local position, which game code
/// may read and write; the viewport clips it.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private RectTransform? _viewport;
    private bool _dragging;
    private float _pointerStart;
    private float _contentStart;
    private float _prevY;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle by default. It gets a clip.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    public MovementType Movement { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the spring takes to bring overscrolled content back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80;

    /// <summary>How far the wheel may push elastic content past its end, from where it springs back as after a drag; 0 stops it at the end.</summary>
    public float WheelOverscroll { get; set; }

    /// <summary>Vertical speed of the content in canvas units per second.</summary>
    public float Velocity { get; set; }
    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    private RectTransform? ViewRect => _viewport ?? Transform as RectTransform;

    /// <summary>0 with the content's bottom in view, 1 with its top in view.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            UiSystem.Current.ApplyLayouts();
            if (!Bounds(out var view, out var content)) return 0;
            var hidden = content.Height - view.Height;
            if (hidden <= 0) return view.Y > content.Y + 0.001f ? 1 : 0;
            return (view.Y - content.Y) / hidden;
        }
        set
        {
            UiSystem.Current.ApplyLayouts();
            if (Content is null || !Bounds(out var view, out var content)) return;
            var hidden = content.Height - view.Height;
            var newMin = view.Y - value * hidden;
            SetContentY(Content.LocalPosition.Y + newMin - content.Y);
            Velocity = 0;
        }
    }

    public void StopMovement() => Velocity = 0;

    /// <summary>How far the content reaches below the view's lower edge, in the view's units, as last laid out; 0 when it ends in view.</summary>
    public float HiddenBelow => Bounds(out var view, out var content) ? MathF.Max(0, view.Y - content.Y) : 0;

    /// <summary>How far the content reaches above the view's upper edge, in the view's units, as last laid out; 0 when it starts in view.</summary>
    public float HiddenAbove => Bounds(out var view, out var content) ? MathF.Max(0, content.YMax - view.YMax) : 0;


    protected internal override void Start() => EnsureMask();

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = 0;
    }

    private void EnsureMask()
    {
        var target = _viewport?.GameObject ?? (Awoken ? GameObject : null);
        if (target is { IsAlive: true } && target.GetComponent<RectMask>() is null) target.AddComponent<RectMask>();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = 0;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || ViewRect is not { } view) return;
        UiSystem.Current.ApplyLayouts();
        _dragging = true;
        Velocity = 0;
        _pointerStart = view.ScreenToLocal(eventData.Position).Y;
        _contentStart = Content.LocalPosition.Y;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || ViewRect is not { } view) return;
        var y = _contentStart + view.ScreenToLocal(eventData.Position).Y - _pointerStart;
        var offset = Offset(y - Content.LocalPosition.Y);
        y += offset;
        if (Movement == MovementType.Elastic && offset != 0) y -= RubberDelta(offset, view.LocalRect.Height);
        SetContentY(y);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        UiSystem.Current.ApplyLayouts();
        var y = Content.LocalPosition.Y - eventData.ScrollDelta * ScrollSensitivity;
        if (Movement != MovementType.Unrestricted)
        {
            var offset = Offset(y - Content.LocalPosition.Y);
            y += offset;
            if (Movement == MovementType.Elastic && WheelOverscroll > 0 && offset != 0)
                y -= Math.Clamp(offset, -WheelOverscroll, WheelOverscroll);
        }
        Velocity = 0;
        SetContentY(y);
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        var dt = Runtime.Current.Time.UnscaledDeltaTime;
        var y = Content.LocalPosition.Y;
        if (!_dragging && dt > 0)
        {
            var offset = Offset(0);
            if (offset != 0 || Velocity != 0)
            {
                if (Movement == MovementType.Elastic && offset != 0)
                {
                    var speed = Velocity;
                    y = SmoothDamp(y, y + offset, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    Velocity = speed;
                }
                else if (Inertia)
                {
                    Velocity *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(Velocity) < 1) Velocity = 0;
                    y += Velocity * dt;
                }
                else Velocity = 0;
                if (Movement == MovementType.Clamped) y += Offset(y - Content.LocalPosition.Y);
                SetContentY(y);
            }
        }
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var current = (Content.LocalPosition.Y - _prevY) / dt;
            Velocity += (current - Velocity) * MathF.Min(1, dt * 10);
        }
        _prevY = Content.LocalPosition.Y;
        _hasPrev = true;
    }

    private void SetContentY(float y)
    {
        if (Content is null || Content.LocalPosition.Y == y) return;
        Content.LocalPosition = Content.LocalPosition with { Y = y };
        OnValueChanged.Invoke(VerticalNormalizedPositionNoLayout());
    }

    private float VerticalNormalizedPositionNoLayout()
    {
        if (!Bounds(out var view, out var content)) return 0;
        var hidden = content.Height - view.Height;
        return hidden <= 0 ? (view.Y > content.Y + 0.001f ? 1 : 0) : (view.Y - content.Y) / hidden;
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's local space.</summary>
    private bool Bounds(out RectF view, out RectF content)
    {
        view = default;
        content = default;
        if (Content is null || ViewRect is not { } vr) return false;
        view = vr.LocalRect;
        content = UiDrawContext.Bounds(HierarchyOrder.MatrixTo(Content, vr), Content.LocalRect);
        return true;
    }

    /// <summary>How far the content would have to move back after moving by <paramref name="delta"/>.</summary>
    private float Offset(float delta)
    {
        if (Movement == MovementType.Unrestricted || !Bounds(out var view, out var content)) return 0;
        var min = content.Y + delta;
        var max = content.YMax + delta;
        if (content.Height < view.Height)
        {
            // Short content behaves as if it filled the view, anchored at its pivot.
            var excess = view.Height - content.Height;
            var pivot = Content!.Pivot.Y;
            min -= excess * pivot;
            max += excess * (1 - pivot);
        }
        var maxOffset = view.YMax - max;
        var minOffset = view.Y - min;
        if (maxOffset > 0.001f) return maxOffset;
        if (minOffset < -0.001f) return minOffset;
        return 0;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
