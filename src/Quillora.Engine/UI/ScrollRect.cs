/*
 * Moves a content rectangle under a viewport in response to drags, the wheel and leftover speed. A
 * press stops any glide, the start of a drag records where content and pointer were, each drag
 * step moves the content and updates the velocity, and LateUpdate glides once the drag has ended.
 * These moves go through SetContent, which limits them with Range and cancels speed on an axis
 * that was held back. Setting the normalized position computes its own bounded move instead.
 * LateUpdate also compares positions and raises onValueChanged.
 */
using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (its own rectangle when unset) by
/// dragging and by the mouse wheel, kept inside the content's bounds. Put a <see cref="RectMask2D"/>
/// on the viewport to clip. After a drag the content glides on and slows down.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IInitializePotentialDragHandler
{
    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    public UIEvent<Vector2> onValueChanged { get; } = new();

    private Vector2 _velocity, _dragStartContent, _dragStartPointer, _lastContent;
    private bool _dragging;

    private RectTransform View => viewport ?? transform;

    public Vector2 velocity => _velocity;

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null) return;
        _dragging = true;
        // Each drag step works from these two starting points and the total pointer travel, so
        // rounding and clamping do not build up from step to step.
        _dragStartContent = content.anchoredPosition;
        _dragStartPointer = ToViewLocal(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        // A drag that began without content never set the flag, so its later steps are ignored.
        if (!_dragging || content is null) return;
        var d = ToViewLocal(e.position) - _dragStartPointer;
        var target = _dragStartContent + new Vector2(horizontal ? d.X : 0, vertical ? d.Y : 0);
        var before = content.anchoredPosition;
        SetContent(target);
        float dt = Time.deltaTime;
        // Uses the distance really moved after clamping, so pushing against an edge builds no
        // speed. Averaging with the old value smooths jitter: from rest, 10 units in 0.02 seconds
        // is 500 per second, stored as 250. A zero time step is skipped to avoid dividing by it.
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, (content.anchoredPosition - before) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content is null) return;
        // The wheel drives one axis only, and vertical wins when both are enabled.
        float d = e.scrollDelta * scrollSensitivity;
        // wheel up (positive) shows what is above: content moves down
        var delta = vertical ? new Vector2(0, -d) : horizontal ? new Vector2(d, 0) : Vector2.Zero;
        _velocity = Vector2.Zero;
        SetContent(content.anchoredPosition + delta);
    }

    private Vector2 ToViewLocal(Vector2 world) => View.InverseTransformPoint(world);

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        // When nothing glides and no drag is active, the content is still set to its own position,
        // which pulls it back inside if either rectangle has changed size.
        if (!_dragging && inertia && _velocity != Vector2.Zero)
        {
            float dt = Time.deltaTime;
            // Raising to the power of the time step makes slowing independent of frame rate: at
            // 0.135, two half-second steps each keep about 0.367, together 0.135.
            _velocity *= MathF.Pow(decelerationRate, dt);
            // Decay alone would never quite reach zero, so speeds under 1 unit per second are cut
            // off.
            if (_velocity.Length() < 1) _velocity = Vector2.Zero;
            SetContent(content.anchoredPosition + _velocity * dt);
        }
        else if (!_dragging) SetContent(content.anchoredPosition);
        // Comparing here catches moves from any source and raises at most one event per call,
        // however many drag or wheel steps came before.
        if (content.anchoredPosition != _lastContent)
        {
            _lastContent = content.anchoredPosition;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>How far the content may move from where it sits now, in the content's parent units: (minDelta, maxDelta).</summary>
    private (Vector2 Min, Vector2 Max) Range()
    {
        var view = View.worldRect;
        var cont = content!.worldRect;
        var parent = content.parent ?? transform;
        // World distances are divided by the parent's scale to become anchored units; the small
        // floor prevents division by zero.
        float scaleX = MathF.Max(1e-6f, parent.lossyScale.X), scaleY = MathF.Max(1e-6f, parent.lossyScale.Y);
        Vector2 min, max;
        // Content that fits has a single allowed move, to the left edge here and to the top edge
        // below. Otherwise, with a view from 0 to 100 and content from 0 to 300 at scale 1, it may
        // move from -200 to 0.
        if (cont.width <= view.width) { min.X = max.X = (view.xMin - cont.xMin) / scaleX; }
        else { min.X = (view.xMax - cont.xMax) / scaleX; max.X = (view.xMin - cont.xMin) / scaleX; }
        if (cont.height <= view.height) { min.Y = max.Y = (view.yMax - cont.yMax) / scaleY; }
        else { min.Y = (view.yMax - cont.yMax) / scaleY; max.Y = (view.yMin - cont.yMin) / scaleY; }
        return (min, max);
    }

    private void SetContent(Vector2 anchored)
    {
        var c = content!;
        var cur = c.anchoredPosition;
        // The limits are relative to the current position, so they must be read before the content
        // moves, and the request is turned into a delta to match.
        var (mn, mx) = Range();
        var want = anchored - cur;
        // A disabled axis is never moved, not even to bring it back into bounds.
        var d = new Vector2(horizontal ? Math.Clamp(want.X, mn.X, mx.X) : 0, vertical ? Math.Clamp(want.Y, mn.Y, mx.Y) : 0);
        if (d != Vector2.Zero) c.anchoredPosition = cur + d;
        // stop gliding against an edge
        if (d.X != want.X) _velocity.X = 0;
        if (d.Y != want.Y) _velocity.Y = 0;
    }

    /// <summary>0..1 on each axis: (0, 1) shows the top-left, (1, 0) the bottom-right.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content is null) return Vector2.Zero;
            var view = View.worldRect;
            var cont = content.worldRect;
            float hx = cont.width - view.width, hy = cont.height - view.height;
            float x = hx <= 0 ? 0 : (view.xMin - cont.xMin) / hx;
            // Measured from the bottom, so content aligned with the view's top gives 1, which is
            // also the answer when all of it fits.
            float y = hy <= 0 ? 1 : (view.yMin - cont.yMin) / hy;
            return new Vector2(Mathf.Clamp01(x), Mathf.Clamp01(y));
        }
        // An axis on which the content fits is left where it is. A value set during a drag lasts
        // only until the next drag step, which places the content from the drag's start again.
        set
        {
            if (content is null) return;
            var view = View.worldRect;
            var cont = content.worldRect;
            var parent = content.parent ?? transform;
            float hx = cont.width - view.width, hy = cont.height - view.height;
            var d = Vector2.Zero;
            // Finds where the content's left edge should be and moves by the difference: with 200
            // units hidden, 0.5 puts that edge 100 units left of the view's.
            if (hx > 0) d.X = ((view.xMin - Mathf.Clamp01(value.X) * hx) - cont.xMin) / MathF.Max(1e-6f, parent.lossyScale.X);
            if (hy > 0) d.Y = ((view.yMin - Mathf.Clamp01(value.Y) * hy) - cont.yMin) / MathF.Max(1e-6f, parent.lossyScale.Y);
            content.anchoredPosition += d;
            _velocity = Vector2.Zero;
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        // The other axis is written back with its current value, and any glide stops on both.
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    public void StopMovement() => _velocity = Vector2.Zero;
}
