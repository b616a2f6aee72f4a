using System.Numerics;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.UI;

/// <summary>
/// Turns the pointer into interface events: raycasts the canvases, sends down, up, click, drag and scroll
/// to the nearest handler up the tree, and keeps the keyboard focus (the selected input field).
/// One per runtime; it runs first among the pointer systems, before updates.
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;
    private readonly Runtime _runtime;
    private List<GameObject> _hovered = new();
    private GameObject? _pressTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private Canvas? _pressCanvas;
    private bool _pressing;
    private bool _dragging;
    private bool _eligibleForClick;
    // A finger leaves nothing under it: after a touch ends nothing is hovered until a mouse moves or presses.
    private bool _pressIsTouch;
    private bool _touchLifted;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private InputField? _selected;

    internal EventSystem(UiSystem ui, Runtime runtime)
    {
        _ui = ui;
        _runtime = runtime;
    }

    public static EventSystem Current => UiSystem.Current.EventSystem;

    /// <summary>Window pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The input field that has the keyboard.</summary>
    public InputField? Selected => _selected is { IsAlive: true } s ? s : null;

    public bool IsDragging => _dragging;

    /// <summary>The object a held press went to, while the pointer is held.</summary>
    public GameObject? PressedObject => _pressing && _pressTarget is { IsAlive: true } p ? p : null;

    public List<RaycastResult> RaycastAll(Vector2 windowPixel)
    {
        var results = new List<RaycastResult>();
        _ui.Raycast(windowPixel, results);
        return results;
    }

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => _ui.Raycast(eventData.Position, results);

    /// <summary>Whether any raycast target of the interface, or the immediate interface, is under the pointer now.</summary>
    public bool IsPointerOverGameObject() => PointerCoveredAbove() || RaycastAll(_runtime.Input.PointerPosition).Count > 0;

    // The debug window floats above every canvas, so what it covers gets no canvas events.
    private bool PointerCoveredAbove() => _runtime.CoveredAbove(DrawLayer.Canvases, _runtime.Input.PointerPosition);

    public void SetSelected(InputField? field)
    {
        if (field is not null && !field.IsAlive) field = null;
        var old = Selected;
        if (old == field) return;
        _selected = field;
        if (old is not null) _runtime.Guard(old, old.OnDeselected);
        if (field is not null && _selected == field) _runtime.Guard(field, field.OnSelected);
    }

    private readonly List<RaycastResult> _hits = new();
    private bool _raycastOnce = true;

    internal void Process()
    {
        var input = _runtime.Input;
        _ui.ApplyLayouts();
        var pos = input.PointerPosition;
        // A pointer that rests without pressing, turning or touching changes nothing: the frame is spared
        // the raycast (what it hovers is looked at again once it moves).
        if (_raycastOnce || _pressing || input.PointerDown || input.PointerUp || input.Wheel != 0 || input.TouchCount > 0 || pos != _lastPosition)
            ProcessPointer(input, pos);
        ProcessKeyboard(input);
        _lastPosition = pos;
    }

    // Apart from Process, so the quiet frame does not make the closures the handlers below capture.
    private void ProcessPointer(InputState input, Vector2 pos)
    {
        _raycastOnce = false;
        _hits.Clear();
        if (!PointerCoveredAbove()) _ui.Raycast(pos, _hits);
        var hits = _hits;
        var top = hits.Count > 0 ? hits[0] : null;
        var data = new PointerEventData(pos)
        {
            Delta = pos - _lastPosition,
            PressPosition = _pressPosition,
            ScrollDelta = input.Wheel,
            PointerCurrentRaycast = top,
            CanvasPosition = top?.CanvasPosition ?? Vector2.Zero,
        };

        if (input.PointerDown || input.TouchCount > 0 || data.Delta != Vector2.Zero) _touchLifted = false;
        UpdateHover(_touchLifted ? null : top?.GameObject, data);
        if (input.PointerDown) Press(top, data);
        if (_pressing)
        {
            if (input.TouchCount > 0) _pressIsTouch = true;
            if (_pressCanvas is { IsAlive: true } pc) data.CanvasPosition = pc.ScreenToCanvas(pos);
            data.PressPosition = _pressPosition;
            data.PointerPress = _pressTarget;
            data.PointerDrag = _dragTarget;
            Drag(data);
            if (input.PointerUp || !input.PointerHeld)
            {
                var touch = _pressIsTouch;
                Release(top, data);
                if (touch)
                {
                    _touchLifted = true;
                    UpdateHover(null, data);
                }
            }
        }
        if (input.Wheel != 0 && top is not null)
            Execute<IScrollHandler>(top.GameObject, h => h.OnScroll(data));

    }

    private void ProcessKeyboard(InputState input)
    {
        if (input.IsPressed(Key.Tab)) MoveFocus(input.Shift ? -1 : 1);
        else if (Selected is { } field) _runtime.Guard(field, field.ProcessKeyboard, input);
    }

    private void Press(RaycastResult? top, PointerEventData data)
    {
        _pressing = true;
        _pressIsTouch = _runtime.Input.TouchCount > 0;
        _dragging = false;
        _eligibleForClick = true;
        _pressPosition = data.Position;
        data.PressPosition = data.Position;
        _pressCanvas = top?.Canvas;
        var go = top?.GameObject;
        var field = go?.GetComponentInParent<InputField>();
        SetSelected(field is not null && field.IsInteractable() ? field : null);
        if (go is null)
        {
            _pressTarget = _clickTarget = _dragTarget = null;
            return;
        }
        var down = Execute<IPointerDownHandler>(go, h => h.OnPointerDown(data));
        _clickTarget = FindHandler<IPointerClickHandler>(go);
        _pressTarget = down ?? _clickTarget;
        _dragTarget = FindHandler<IDragHandler>(go);
        if (_dragTarget is not null) ExecuteOn<IInitializePotentialDragHandler>(_dragTarget, h => h.OnInitializePotentialDrag(data));
    }

    private void Drag(PointerEventData data)
    {
        if (_dragTarget is not { IsAlive: true } target) return;
        if (!_dragging && Vector2.Distance(data.Position, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            data.Dragging = true;
            ExecuteOn<IBeginDragHandler>(target, h => h.OnBeginDrag(data));
            // A drag takes the press away from a control that does not drag itself (a button in a list).
            if (_pressTarget is not null && _pressTarget != target)
            {
                if (_pressTarget.IsAlive) ExecuteOn<IPointerUpHandler>(_pressTarget, h => h.OnPointerUp(data));
                _pressTarget = null;
            }
            if (_clickTarget != target) _eligibleForClick = false;
        }
        data.Dragging = _dragging;
        if (_dragging && data.Delta != Vector2.Zero) ExecuteOn<IDragHandler>(target, h => h.OnDrag(data));
    }

    private void Release(RaycastResult? top, PointerEventData data)
    {
        data.Dragging = _dragging;
        if (_pressTarget is { IsAlive: true } press) ExecuteOn<IPointerUpHandler>(press, h => h.OnPointerUp(data));
        if (_eligibleForClick && _clickTarget is { IsAlive: true } click
            && top?.GameObject is { } now && FindHandler<IPointerClickHandler>(now) == click)
            ExecuteOn<IPointerClickHandler>(click, h => h.OnPointerClick(data));
        if (_dragging && _dragTarget is { IsAlive: true } drag) ExecuteOn<IEndDragHandler>(drag, h => h.OnEndDrag(data));
        _pressing = false;
        _dragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _pressCanvas = null;
    }

    private List<GameObject> _chain = new();

    private void UpdateHover(GameObject? top, PointerEventData data)
    {
        var chain = _chain;
        chain.Clear();
        for (var t = top?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        foreach (var old in _hovered)
            if (old.IsAlive && !chain.Contains(old)) ExecuteOn<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        foreach (var now in chain)
            if (!_hovered.Contains(now)) ExecuteOn<IPointerEnterHandler>(now, h => h.OnPointerEnter(data));
        // The two lists trade places, so the next frame fills the old one.
        (_chain, _hovered) = (_hovered, chain);
    }

    private void MoveFocus(int direction)
    {
        var fields = GameObject.FindAll<InputField>().Where(f => f.IsInteractable()).ToList();
        if (fields.Count == 0) return;
        // Stay inside the form that has the focus; with none, the topmost form (drawn last) takes it.
        var scope = ScopeOf(Selected ?? fields[^1]);
        fields = fields.Where(f => ScopeOf(f) == scope).ToList();
        var index = Selected is { } s ? fields.IndexOf(s) : -1;
        var next = index < 0
            ? (direction > 0 ? fields[0] : fields[^1])
            : fields[((index + direction) % fields.Count + fields.Count) % fields.Count];
        SetSelected(next);
    }

    private static IFocusScope? ScopeOf(InputField field) => field.GameObject.GetComponentInParent<IFocusScope>();

    /// <summary>The nearest object from <paramref name="go"/> up whose enabled components handle <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    /// <summary>Sends to the nearest handler up the tree; returns the object that handled it.</summary>
    public static GameObject? Execute<T>(GameObject go, Action<T> send) where T : class, IEventSystemHandler
    {
        var target = FindHandler<T>(go);
        if (target is not null) ExecuteOn(target, send);
        return target;
    }

    private static void ExecuteOn<T>(GameObject go, Action<T> send) where T : class, IEventSystemHandler
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { send(handler); }
            catch (Exception e) { Log.Exception(e, $"in {c.GetType().Name} on '{c.Name}'"); }
        }
    }
}
