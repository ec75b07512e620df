using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// The scene's input: the injection methods a backend (desktop window or headless host) calls, and
/// the routing of those events to objects in the input step of the next <see cref="Scene.Tick"/>.
/// One pointer. Events keep their order; several in one frame are all delivered in that frame.
/// </summary>
public sealed class InputState
{
    private enum Kind : byte { Down, Move, Up, Back, Scroll, Key }
    private readonly record struct Event(Kind Kind, Vector2 Position, float Amount, KeyPress Key = default);

    /// <summary>Distance (world pixels) a press must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    private readonly Scene _scene;
    private readonly List<Event> _queue = new();
    private readonly PointerEventData _data = new();
    private readonly List<SceneObject> _hovered = new(), _newHover = new();
    private readonly List<KeyPress> _keys = new();
    private bool _known;

    internal InputState(Scene scene) => _scene = scene;

    // The handlers' calls, made when the first scene is (the static constructor), not at the first
    // press, drag or hover of the game.
    private static readonly Action<IPointerDownHandler, PointerEventData> CallPointerDown = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> CallInitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> CallBeginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> CallPointerUp = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IDragHandler, PointerEventData> CallDrag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> CallPointerClick = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IEndDragHandler, PointerEventData> CallEndDrag = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IScrollHandler, PointerEventData> CallScroll = static (h, d) => h.OnScroll(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> CallPointerExit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> CallPointerEnter = static (h, d) => h.OnPointerEnter(d);

    static InputState() { }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDownThisFrame { get; private set; }
    public bool PointerUpThisFrame { get; private set; }
    public bool BackThisFrame { get; private set; }
    public float ScrollThisFrame { get; private set; }
    /// <summary>Keys that went down this frame, in order (the back key is not among them).</summary>
    public IReadOnlyList<KeyPress> KeysThisFrame => _keys;

    // ---- injection (same calls for every backend) ----

    public void InjectPointerDown(Vector2 world) => _queue.Add(new Event(Kind.Down, world, 0));
    public void InjectPointerMove(Vector2 world) => _queue.Add(new Event(Kind.Move, world, 0));
    public void InjectPointerUp(Vector2 world) => _queue.Add(new Event(Kind.Up, world, 0));
    /// <summary>The device's back key (Escape on the desktop).</summary>
    public void InjectBackKey() => _queue.Add(new Event(Kind.Back, default, 0));
    /// <summary>Mouse wheel, in notches (positive away from the player).</summary>
    public void InjectScroll(float notches) => _queue.Add(new Event(Kind.Scroll, default, notches));
    /// <summary>A key going down, with the modifiers held (Escape is the back key, not a key here).</summary>
    public void InjectKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        if (key != Key.None) _queue.Add(new Event(Kind.Key, default, 0, new KeyPress(key, modifiers)));
    }

    // ---- routing ----

    internal void Process()
    {
        PointerDownThisFrame = PointerUpThisFrame = BackThisFrame = false;
        ScrollThisFrame = 0;
        _keys.Clear();
        bool hoverDone = false;
        for (int i = 0; i < _queue.Count; i++)
        {
            var e = _queue[i];
            switch (e.Kind)
            {
                case Kind.Down: Down(e.Position); hoverDone = true; break;
                case Kind.Move: Move(e.Position); hoverDone = true; break;
                case Kind.Up: Up(e.Position); hoverDone = true; break;
                case Kind.Back: BackThisFrame = true; break;
                case Kind.Scroll: Scroll(e.Amount); break;
                case Kind.Key: _keys.Add(e.Key); break;
            }
        }
        _queue.Clear();
        // things move under a still pointer too
        if (!hoverDone && _known && _scene.PointerHoverEachFrame) UpdateHover(_scene.Raycast(PointerPosition));
    }

    private void SetPosition(Vector2 p)
    {
        _data.delta = _known ? p - PointerPosition : Vector2.Zero;
        PointerPosition = p;
        _data.position = p;
        _known = true;
    }

    private void Down(Vector2 p)
    {
        if (PointerHeld) Up(PointerPosition); // a lost release: finish the old press first
        SetPosition(p);
        PointerHeld = true;
        PointerDownThisFrame = true;
        var hit = _scene.Raycast(p);
        UpdateHover(hit);
        _data.pressed = true;
        _data.pressPosition = p;
        _data.pointerCurrentRaycast = hit;
        _data.eligibleForClick = true;
        _data.dragging = false;
        _data.useDragThreshold = true;
        _data.scrollDelta = 0;
        var press = Handler<IPointerDownHandler>(hit);
        if (press != null) Execute(press, CallPointerDown);
        else press = Handler<IPointerClickHandler>(hit);
        _data.pointerPress = press;
        var drag = Handler<IDragHandler>(hit);
        _data.pointerDrag = drag;
        if (drag != null) Execute(drag, CallInitializePotentialDrag);
    }

    private void Move(Vector2 p)
    {
        SetPosition(p);
        var hit = _scene.Raycast(p);
        _data.pointerCurrentRaycast = hit;
        UpdateHover(hit);
        if (!PointerHeld) return;
        var drag = _data.pointerDrag;
        if (drag is null || drag._destroyed) return;
        if (!_data.dragging && (!_data.useDragThreshold || Vector2.Distance(p, _data.pressPosition) >= DragThreshold))
        {
            _data.dragging = true;
            Execute(drag, CallBeginDrag);
            // a drag on something else than the pressed object ends the press
            if (_data.pointerPress is not null && !ReferenceEquals(_data.pointerPress, drag))
            {
                Execute(_data.pointerPress, CallPointerUp);
                _data.pointerPress = null;
            }
            _data.eligibleForClick = false;
        }
        if (_data.dragging) Execute(drag, CallDrag);
    }

    private void Up(Vector2 p)
    {
        SetPosition(p);
        if (!PointerHeld) return;
        PointerHeld = false;
        PointerUpThisFrame = true;
        var hit = _scene.Raycast(p);
        _data.pointerCurrentRaycast = hit;
        _data.pressed = false;
        var press = _data.pointerPress;
        if (press is not null && !press._destroyed)
        {
            Execute(press, CallPointerUp);
            var click = Handler<IPointerClickHandler>(hit);
            if (_data.eligibleForClick && click is not null && ReferenceEquals(click, press))
                Execute(press, CallPointerClick);
        }
        if (_data.dragging && _data.pointerDrag is { } drag && !drag._destroyed)
            Execute(drag, CallEndDrag);
        _data.dragging = false;
        _data.pointerPress = null;
        _data.pointerDrag = null;
        _data.eligibleForClick = false;
        UpdateHover(hit);
    }

    private void Scroll(float amount)
    {
        ScrollThisFrame += amount;
        if (!_known) return;
        var target = Handler<IScrollHandler>(_scene.Raycast(PointerPosition));
        if (target is null) return;
        _data.scrollDelta = amount;
        Execute(target, CallScroll);
        _data.scrollDelta = 0;
    }

    /// <summary>Enter for the new target and its parents not hovered yet; exit for those left behind.</summary>
    private void UpdateHover(SceneObject? hit)
    {
        _newHover.Clear();
        for (var o = hit; o is not null && o._parent is not null; o = o._parent) _newHover.Add(o);
        for (int i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (_newHover.Contains(o) || o._destroyed) continue;
            Execute(o, CallPointerExit);
        }
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var o = _newHover[i];
            if (_hovered.Contains(o)) continue;
            _data.pointerEnter = o;
            Execute(o, CallPointerEnter);
        }
        _hovered.Clear();
        _hovered.AddRange(_newHover);
        _data.pointerEnter = hit;
    }

    /// <summary>The first object from <paramref name="start"/> up that has a live handler of that kind.</summary>
    private static SceneObject? Handler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o._parent)
        {
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i]._live) return o;
        }
        return null;
    }

    private void Execute<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i]._live) continue;
            try { call(h, _data); }
            catch (Exception ex) { _scene.Report(ex); }
        }
    }

    /// <summary>Forgets hover and press (the scene was rebuilt).</summary>
    internal void Reset()
    {
        _hovered.Clear();
        _data.pointerPress = null;
        _data.pointerDrag = null;
        _data.dragging = false;
    }
}
