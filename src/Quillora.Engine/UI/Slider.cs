/*
 * Keeps a number in a range and mirrors it in the anchors of the fill and the handle. Code and
 * pointer input both end in Set, which limits the value, moves the visuals and then notifies.
 * Pointer input gets there through SetFromPointer, which turns a world position into a fraction of
 * the track.
 */
using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0..1 by default). Shows it by
/// stretching <see cref="fillRect"/> (anchor max x) and placing <see cref="handleRect"/>; pressing or
/// dragging along it sets the value when interactable.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool wholeNumbers { get; set; }
    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        // Equal bounds would divide by zero, so an empty range reads as 0.
        get => maxValue == minValue ? 0 : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    private void Set(float v, bool notify)
    {
        // The bounds are sorted first because Math.Clamp throws when its minimum is above its
        // maximum.
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        // With a range of 0 to 10, a normalized 0.25 gives 2.5, which rounds to the even 2, so the
        // handle lands at 0.2.
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        // Stored and shown before the event, so a listener that reads the slider sees the new
        // value.
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void Start() => UpdateVisuals();

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
    public void OnDrag(PointerEventData e) => SetFromPointer(e.position);

    private void SetFromPointer(Vector2 world)
    {
        if (!IsInteractable()) return;
        // The fill's parent is the track, because the fill's anchors are fractions of that
        // rectangle.
        var area = fillRect?.parent ?? transform;
        var local = area.InverseTransformPoint(world);
        var r = area.rect;
        if (r.width <= 0) return;
        // On a track from -100 to 100, local x 50 gives (50 + 100) / 200 = 0.75; positions past
        // either end stick to that end.
        normalizedValue = Mathf.Clamp01((local.X - r.xMin) / r.width);
    }
}
