/*
 * Keeps one graphic's tint in step with three flags: interactable, pressed and pointer inside.
 * Setters, pointer handlers and the enable and disable hooks change their state first and then
 * call ApplyTint, which works the colour out afresh. Subclasses that override a pointer handler
 * need to call the base version, or the flags and tint go stale.
 */
namespace Wrenmark.Engine.UI;

/// <summary>Base of the controls: interactable flag and the state tint of a target graphic.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.Default;

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the state; by default a graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set
        {
            // The outgoing graphic goes back to white because ApplyTint only reaches the current
            // target; otherwise it would keep its last state colour.
            if (_targetGraphic is not null && _targetGraphic != value) _targetGraphic.Tint = Media.Color.White;
            _targetGraphic = value;
            ApplyTint();
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyTint();
        }
    }

    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        // Cleared so that a control disabled in mid-press does not come back looking pressed or
        // highlighted.
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        if (TargetGraphic is not { } g) return;
        // The first match wins: a control pressed and then left by the pointer stays Pressed, and
        // Disabled beats both. Only the _interactable flag selects Disabled, not the component's
        // enabled state.
        g.Tint = !_interactable ? _colors.Disabled
            : IsPointerDown ? _colors.Pressed
            : IsPointerInside ? _colors.Highlighted
            : _colors.Normal;
    }
}
