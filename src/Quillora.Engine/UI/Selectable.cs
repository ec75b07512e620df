/*
 * Turns pointer events and the interactable flag into one tint on the target graphic. State
 * changes end in RefreshTint, which stores the chosen colour in _stateTint, and the graphic
 * multiplies it in when it draws. A subclass that overrides a pointer handler must still call the
 * base one, as Slider does, or the pressed and hovered flags go stale.
 */
namespace Quillora.Engine;

/// <summary>Base of buttons and sliders: interactable state and a colour tint of the target graphic.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pressed, _hovered;

    public bool interactable { get => _interactable; set { _interactable = value; RefreshTint(); } }

    /// <summary>The graphic tinted by the state (the object's own graphic unless set).</summary>
    public Graphic? targetGraphic { get; set; }

    public Color normalColor { get; set; } = Color.white;
    public Color highlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1);
    public Color pressedColor { get; set; } = new(0.784f, 0.784f, 0.784f, 1);
    public Color disabledColor { get; set; } = new(0.784f, 0.784f, 0.784f, 0.5f);

    public bool isPressed => _pressed;

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    /// <summary>Interactable, enabled, and no opacity group above switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !isActiveAndEnabled) return false;
        // Starts at this object, so its own group counts too; one enabled, non-interactable group
        // anywhere up the chain is enough to block it.
        for (var o = gameObject; o != null; o = o._parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        // Dropped here so that the object does not come back looking pressed or hovered when it is
        // enabled again.
        _pressed = false;
        _hovered = false;
        RefreshTint();
    }

    internal void RefreshTint()
    {
        var g = targetGraphic;
        if (g is null) return;
        // Disabled beats pressed and pressed beats hovered, so a button held under the pointer
        // shows pressedColor.
        g._stateTint = !IsInteractableQuick() ? disabledColor : _pressed ? pressedColor : _hovered ? highlightedColor : normalColor;
    }

    /// <summary>
    /// Without a game object there are no parents to walk, so only the flag decides.
    /// </summary>
    private bool IsInteractableQuick() => _interactable && (_go == null || IsInteractable());

    public virtual void OnPointerDown(PointerEventData e) { _pressed = true; RefreshTint(); }
    public virtual void OnPointerUp(PointerEventData e) { _pressed = false; RefreshTint(); }
    public virtual void OnPointerEnter(PointerEventData e) { _hovered = true; RefreshTint(); }
    public virtual void OnPointerExit(PointerEventData e) { _hovered = false; RefreshTint(); }
}
