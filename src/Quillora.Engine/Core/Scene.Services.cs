/*
 * Supplies the steps that Tick calls each frame, plus the drawing and hit-testing walk over the
 * object tree. Audio and input run first, tweens, animators and triggers follow Update, and layout
 * and draw come after LateUpdate, so the draw list sees the frame's final positions. Component
 * hooks fill the tracked lists and the flag byte on each object; destruction later compacts those
 * lists. BuildDrawList and Raycast share one traversal: CollectLayers orders the layers, then
 * WalkLayer and Visit go through them, either emitting draw entries or recording a hit.
 */
using System.Numerics;

namespace Quillora.Engine;

// Per-frame services of the scene: screen, audio, input, tweens, animation, triggers, layout, draw.
public sealed partial class Scene
{
    /// <summary>
    /// Distinct bits OR-ed into an object's _ui byte. The tree walks test them first and call
    /// GetComponent only where a bit is set.
    /// </summary>
    internal const byte UiGraphic = 1, UiGroup = 2, UiCanvas = 4, UiMask = 8;

    /// <summary>Window size in pixels (world units).</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Safe area in window pixels (the whole window unless a backend says otherwise).</summary>
    public Rect SafeArea { get; set; }

    /// <summary>World rectangle of the letterboxed 9:16 canvas.</summary>
    public Rect CanvasRect { get; private set; }

    /// <summary>World units per canvas unit.</summary>
    public float CanvasScale { get; private set; } = 1f;

    /// <summary>Pointer injection and this frame's pointer/key state.</summary>
    public InputState Input { get; private set; } = null!;

    /// <summary>Where sound players play (silent unless a backend sets a device).</summary>
    public IAudioDevice Audio { get; set; } = new SilentAudioDevice();

    /// <summary>Text measuring for layout.</summary>
    public IFontMetrics FontMetrics { get; set; } = HeadlessFontMetrics.Instance;

    /// <summary>When set, the draw step of every tick rebuilds this list (what the renderer draws after the tick).</summary>
    public DrawList? DrawList { get; set; }

    /// <summary>Re-test what is under a still pointer every frame for enter/exit (once the pointer has been seen).</summary>
    public bool PointerHoverEachFrame { get; set; } = true;

    /// <summary>
    /// A slot becomes null when its tween is played again; TweenStep squeezes the nulls out.
    /// </summary>
    private readonly List<Tween?> _tweens = new(64);
    private readonly List<Animator> _animators = new();
    private readonly List<GridLayoutGroup> _grids = new();
    private TriggerWorld _triggers = null!;
    private uint _shakeSeed = 0x9E3779B9;
    /// <summary>
    /// Scratch list refilled by CollectLayers for every draw or raycast, so its contents mean
    /// nothing between calls.
    /// </summary>
    private readonly List<(SceneObject Obj, int Order, int Seq)> _layers = new();
    /// <summary>
    /// Written by Visit during a raycast. Each later hit overwrites the earlier one, so the last in
    /// drawing order remains.
    /// </summary>
    private SceneObject? _rayHit;
    private Vector2 _rayPoint;

    private void InitServices()
    {
        Input = new InputState(this);
        _triggers = new TriggerWorld(this);
    }

    /// <summary>Resizes the window: the root canvas is scaled to fit and centred (letterboxed).</summary>
    public void SetScreenSize(Vector2 size)
    {
        // Written as a negated test so that NaN is rejected along with zero and negative sizes.
        if (!(size.X > 0 && size.Y > 0)) throw new ArgumentOutOfRangeException(nameof(size), "the window must have a size");
        // Must be read before ScreenSize changes: a safe area that covered the old window follows
        // the new one, while a custom one is kept.
        bool safeWasFull = SafeArea == new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        ScreenSize = size;
        if (safeWasFull || SafeArea.width <= 0) SafeArea = new Rect(0, 0, size.X, size.Y);
        // The smaller ratio makes the whole reference canvas fit. A 1080x2400 window gives ratios
        // 1 and 1.25, so the scale is 1 and the canvas starts at y = (2400 - 1920) / 2 = 240.
        float s = MathF.Min(size.X / ReferenceResolution.X, size.Y / ReferenceResolution.Y);
        CanvasScale = s;
        var w = ReferenceResolution * s;
        CanvasRect = new Rect((size.X - w.X) / 2, (size.Y - w.Y) / 2, w.X, w.Y);
        var rt = Root.transform;
        rt.pivot = new Vector2(0.5f);
        rt.sizeDelta = ReferenceResolution;
        rt.localScale = new Vector3(s, s, 1);
        rt.anchoredPosition = size / 2;
    }

    private void AudioStep(float dt) => Audio.Update(dt);
    private void StopAudio() => Audio.StopAll();
    private void InputStep() => Input.Process();

    // ---- components the services track ----

    private void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Animator a: _animators.Add(a); break;
            case TriggerArea t: _triggers.Add(t); break;
            case GridLayoutGroup g: _grids.Add(g); break;
        }
        c._go._ui |= UiFlagOf(c);
    }

    private static byte UiFlagOf(Component c) => c switch
    {
        Graphic => UiGraphic,
        CanvasGroup => UiGroup,
        Canvas => UiCanvas,
        RectMask2D => UiMask,
        _ => 0,
    };

    /// <summary>
    /// Rebuilds the flags from the remaining components, because another one may need the same bit.
    /// DestroyComponentNow calls this before removing c from the list, hence the explicit skip.
    /// </summary>
    private void OnComponentDestroyed(Component c)
    {
        var o = c._go;
        byte f = 0;
        foreach (var k in o._components) if (!ReferenceEquals(k, c)) f |= UiFlagOf(k);
        o._ui = f;
    }

    private void OnObjectDestroyed(SceneObject o) { }

    internal void AreaGone(TriggerArea a) => _triggers.Gone(a);

    /// <summary>
    /// Reached from CompactLists once destruction has settled; in a tick that is after the steps
    /// that walk these lists.
    /// </summary>
    private void CompactServices()
    {
        Compact(_animators);
        Compact(_grids);
        _triggers.Compact();
    }

    // ---- tweens ----

    internal T AddTween<T>(T t, SceneObject? target, float duration) where T : Tween
    {
        // Zero is allowed; negative and NaN durations throw.
        if (!(duration >= 0)) throw new ArgumentOutOfRangeException(nameof(duration));
        t._scene = this;
        t._target = target;
        t._duration = duration;
        t._createdAt = GameTime;
        // A tween played again leaves its old place (it may still be there until the next step), so
        // it is stepped once a frame, after the tweens made before it, as a new one would be.
        if (t._listed)
        {
            // The old slot is nulled rather than removed, so indices stay valid if a tween
            // callback replays a tween while TweenStep is looping.
            for (int i = _tweens.Count - 1; i >= 0; i--)
                if (ReferenceEquals(_tweens[i], t)) { _tweens[i] = null; break; }
        }
        t._listed = true;
        _tweens.Add(t);
        return t;
    }

    internal int TweenCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t is { IsActive: true }) n++;
            return n;
        }
    }

    internal uint NextShakeSeed() => _shakeSeed = _shakeSeed * 1664525u + 1013904223u;

    /// <summary>
    /// A null target matches every active tween. Killed tweens keep their slots until TweenStep
    /// compacts the list, so this can run from inside a tween callback.
    /// </summary>
    internal int KillTweens(SceneObject? target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t is null || !t.IsActive || (target is not null && !ReferenceEquals(t._target, target))) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    private void TweenStep()
    {
        double now = GameTime;
        // tweens made by callbacks in this step start in it too
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t is null) continue;
            // The tween is marked killed before Report, because Report rethrows when no handler is
            // set and nothing after it would run.
            try { t.Step(now); }
            catch (Exception ex) { t._killed = true; Report(ex); }
        }
        // Keeps active tweens in order by writing them down to index w. With [A, null, finished B,
        // C] the list becomes [A, C] and the two tail slots are cut. A null slot leaves _listed
        // alone, since its tween already sits in a later slot.
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t is null) continue;
            if (t.IsActive) _tweens[w++] = t;
            else t._listed = false;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    private void AnimationStep(float dt)
    {
        // The count is fixed up front, so an animator added during this pass is first stepped next
        // frame.
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (!a._live) continue;
            try { a.Step(dt); }
            catch (Exception ex) { Report(ex); }
        }
    }

    private void TriggerStep() => _triggers.Step();

    private void LayoutStep()
    {
        // Count is re-read each time, so a grid added by a layout is handled in the same step,
        // before drawing.
        for (int i = 0; i < _grids.Count; i++)
        {
            var g = _grids[i];
            if (g._live) g.LayoutIfDirty();
        }
    }

    private void DrawStep()
    {
        if (DrawList != null) BuildDrawList(DrawList);
    }

    // ---- drawing order: the base layer, then override layers by sort order ----

    private void CollectLayers()
    {
        _layers.Clear();
        _layers.Add((Root, Root.GetComponent<Canvas>()?.sortingOrder ?? 0, 0));
        int seq = 0;
        FindLayers(Root, ref seq);
        // stable insertion sort: few layers
        for (int i = 1; i < _layers.Count; i++)
        {
            var x = _layers[i];
            int j = i - 1;
            // The strict comparison leaves equal orders in tree order. Root 0 followed by
            // overrides 5, -1, 5 sorts to -1, 0, 5, 5, so a negative order draws beneath the base
            // layer.
            while (j >= 0 && _layers[j].Order > x.Order) { _layers[j + 1] = _layers[j]; j--; }
            _layers[j + 1] = x;
        }
    }

    private void FindLayers(SceneObject o, ref int seq)
    {
        var ch = o._children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!c._activeInHierarchy || c._destroyed) continue;
            if ((c._ui & UiCanvas) != 0 && LayerCanvas(c) is { } cv) _layers.Add((c, cv.sortingOrder, ++seq));
            // The search continues below a layer too, so a nested override canvas becomes a layer
            // of its own.
            FindLayers(c, ref seq);
        }
    }

    /// <summary>
    /// FindLayers and Visit must share this test: Visit cuts a subtree exactly where FindLayers
    /// listed it. If they disagreed, a subtree would be drawn twice or not at all.
    /// </summary>
    private static Canvas? LayerCanvas(SceneObject o)
    {
        var cv = o.GetComponent<Canvas>();
        return cv != null && cv._live && cv.overrideSorting ? cv : null;
    }

    /// <summary>Fills the list with what is on screen now, in drawing order.</summary>
    public void BuildDrawList(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        list.ScreenSize = ScreenSize;
        list.CanvasRect = CanvasRect;
        list.Frame = FrameCount;
        CollectLayers();
        for (int i = 0; i < _layers.Count; i++) WalkLayer(list, _layers[i].Obj);
    }

    /// <summary>The topmost raycast target under a world point, in drawing order (null when none).</summary>
    public SceneObject? Raycast(Vector2 world)
    {
        // Walks the same layers in the same order as drawing, with a null list selecting hit
        // testing, so the hit left at the end is the topmost.
        _rayHit = null;
        _rayPoint = world;
        CollectLayers();
        for (int i = 0; i < _layers.Count; i++) WalkLayer(null, _layers[i].Obj);
        var hit = _rayHit;
        _rayHit = null;
        return hit;
    }

    /// <summary>
    /// A layer is visited outside its parents' recursion, so the alpha, raycast blocking and clip
    /// it inherits are gathered here by climbing the ancestors.
    /// </summary>
    private void WalkLayer(DrawList? list, SceneObject layer)
    {
        float alpha = 1f;
        bool blocks = true, hasClip = false;
        Rect clip = default;
        if (layer._parent is not null)
        {
            // Set once an ancestor group ignores its parents; groups above it no longer count, but
            // masks still do. With that group at 0.5 below another at 0.4, alpha is 0.5, not 0.2.
            bool groupsCut = false;
            for (var p = layer._parent; p is not null; p = p._parent)
            {
                if (!groupsCut && (p._ui & UiGroup) != 0 && p.GetComponent<CanvasGroup>() is { _live: true } g)
                {
                    alpha *= g.alpha;
                    if (!g.blocksRaycasts) blocks = false;
                    if (g.ignoreParentGroups) groupsCut = true;
                }
                if ((p._ui & UiMask) != 0 && p.GetComponent<RectMask2D>() is { _live: true })
                {
                    var wr = p.transform.worldRect;
                    clip = hasClip ? clip.Intersect(wr) : wr;
                    hasClip = true;
                }
            }
        }
        if (hasClip && list != null)
        {
            ref var c = ref list.Add(DrawKind.PushClip);
            c.Clip = clip;
            c.HasClip = true;
        }
        Visit(list, layer, alpha, blocks, hasClip, clip, true);
        if (hasClip && list != null) list.Add(DrawKind.PopClip);
    }

    /// <summary>
    /// State is passed by value, so changes made for one object reach its descendants but not its
    /// siblings. layerStart keeps a layer's own canvas from cutting the walk at its first object.
    /// </summary>
    private void Visit(DrawList? list, SceneObject o, float alpha, bool blocks, bool hasClip, Rect clip, bool layerStart)
    {
        if (!o._activeInHierarchy || o._destroyed) return;
        byte ui = o._ui;
        if (!layerStart && (ui & UiCanvas) != 0 && LayerCanvas(o) != null) return;
        if ((ui & UiGroup) != 0 && o.GetComponent<CanvasGroup>() is { _live: true } g)
        {
            alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            if (!g.blocksRaycasts) blocks = false;
        }
        // Drawing drops the whole subtree at zero alpha; raycasts carry on, so a fully transparent
        // target can still be hit.
        if (list != null && alpha <= 0) return;
        if ((ui & UiGraphic) != 0)
        {
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr._live) continue;
                if (list != null) gr.Emit(list, alpha);
                else if (blocks && gr.raycastTarget && (!hasClip || clip.Contains(_rayPoint)) && gr.transform.ContainsWorldPoint(_rayPoint)) _rayHit = o;
            }
        }
        bool pushed = false;
        // Saved before the mask narrows the clip, because the PopClip entry carries the clip that
        // applies again afterwards.
        bool outerHas = hasClip;
        Rect outer = clip;
        if ((ui & UiMask) != 0 && o.GetComponent<RectMask2D>() is { _live: true })
        {
            var wr = o.transform.worldRect;
            // Nested masks only ever narrow the area: the new clip is the overlap with the
            // inherited one.
            clip = hasClip ? clip.Intersect(wr) : wr;
            hasClip = true;
            pushed = true;
            if (list != null)
            {
                ref var c = ref list.Add(DrawKind.PushClip);
                c.Clip = clip;
                c.HasClip = true;
                c.Source = o;
            }
        }
        var ch = o._children;
        // Children follow the object's own graphics, so they draw over it and win a raycast
        // against it.
        for (int i = 0; i < ch.Count; i++) Visit(list, ch[i], alpha, blocks, hasClip, clip, false);
        if (pushed && list != null)
        {
            ref var c = ref list.Add(DrawKind.PopClip);
            c.Clip = outer;
            c.HasClip = outerHas;
            c.Source = o;
        }
    }
}
