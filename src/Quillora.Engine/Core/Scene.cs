using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// The running scene: the object tree, the clock and every per-frame service. One scene runs at a
/// time (<see cref="Current"/>); the static facades (Time, Input, Tweens...) reach it.
/// </summary>
public sealed partial class Scene
{
    /// <summary>Tolerance when comparing game times, far below a frame.</summary>
    internal const double TimeEpsilon = 1e-6;

    public static Scene? Current { get; private set; }

    /// <summary>The reference canvas the game is laid out on.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public SceneObject Root { get; }

    internal readonly Scheduler Scheduler;
    internal readonly RoutineRunner Routines;

    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponentQueue = new();
    private readonly List<(object Target, double Due)> _delayedDestroys = new();
    private readonly List<Component> _scratch = new();
    private int _buildDepth;
    private bool _listsDirty;

    public int FrameCount { get; private set; }
    public double GameTime { get; private set; }
    public float DeltaTime { get; private set; }
    internal bool InEndOfFrame { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Grows with every change of child lists or active flags (layouts watch it).</summary>
    public long HierarchyVersion { get; private set; }

    /// <summary>
    /// Where exceptions thrown by game callbacks go. Null (the default) lets them propagate out of
    /// <see cref="Tick"/>; a desktop loop can log them and carry on.
    /// </summary>
    public Action<Exception>? ExceptionHandler { get; set; }

    public Scene(Vector2? screenSize = null)
    {
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Root = new SceneObject(this, "Canvas", null, true);
        InitServices();
        SetScreenSize(screenSize ?? ReferenceResolution);
        Current = this;
    }

    /// <summary>Makes this the scene the static facades reach.</summary>
    public void MakeCurrent() => Current = this;

    internal void Report(Exception ex)
    {
        if (ExceptionHandler == null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        ExceptionHandler(ex);
    }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>
    /// Runs <paramref name="build"/> with Awake and OnEnable held back, then runs them for every
    /// component added, in the order added: a built tree is complete before its first Awake.
    /// </summary>
    public void Build(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var prev = Current;
        Current = this;
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
            if (prev != null) Current = prev;
        }
        if (_buildDepth == 0) FlushPendingAwake();
    }

    private void FlushPendingAwake()
    {
        // Awake may build more; those are appended and handled in the same pass
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            c._awakePending = false;
            if (!c._destroyed) Activate(c);
        }
        _pendingAwake.Clear();
    }

    // ---- lifecycle ----

    internal void ComponentAdded(Component c)
    {
        if ((c._kind & ComponentKind.Update) != 0) _updaters.Add(c);
        if ((c._kind & ComponentKind.LateUpdate) != 0) _lateUpdaters.Add(c);
        OnComponentAdded(c);
        if (_buildDepth > 0)
        {
            c._awakePending = true;
            _pendingAwake.Add(c);
        }
        else Activate(c);
    }

    /// <summary>Awake (once, when the object is active), then OnEnable if enabled; queues Start.</summary>
    internal void Activate(Component c)
    {
        if (c._destroyed || !c._go._activeInHierarchy) return;
        if (c._awakePending && _buildDepth > 0) return;
        if (!c._awoken)
        {
            c._awoken = true;
            try { c.Awake(); } catch (Exception ex) { Report(ex); }
            if (c._destroyed || !c._go._activeInHierarchy) return;
        }
        if (c._enabled && !c._live)
        {
            c._live = true;
            try { c.OnEnable(); } catch (Exception ex) { Report(ex); }
            if (!c._started && !c._startQueued)
            {
                c._startQueued = true;
                _startQueue.Add(c);
            }
        }
    }

    internal void Deactivate(Component c)
    {
        if (!c._live) return;
        c._live = false;
        try { c.OnDisable(); } catch (Exception ex) { Report(ex); }
    }

    internal void PropagateActive(SceneObject o, bool active)
    {
        if (o._activeInHierarchy == active) return;
        o._activeInHierarchy = active;
        if (active)
        {
            for (int i = 0; i < o._components.Count; i++) Activate(o._components[i]);
        }
        else
        {
            for (int i = 0; i < o._components.Count; i++) Deactivate(o._components[i]);
            Routines.StopAllOn(o);
        }
        for (int i = 0; i < o._children.Count; i++)
        {
            var ch = o._children[i];
            if (ch._activeSelf) PropagateActive(ch, active);
        }
    }

    internal void Destroy(SceneObject obj, float delay)
    {
        if (obj._parent == null) throw new InvalidOperationException("the scene root cannot be destroyed");
        if (delay > 0)
        {
            _delayedDestroys.Add((obj, GameTime + delay));
            return;
        }
        if (obj._destroyPending) return;
        obj._destroyPending = true;
        _destroyQueue.Add(obj);
    }

    internal void Destroy(Component c, float delay)
    {
        if (delay > 0)
        {
            _delayedDestroys.Add((c, GameTime + delay));
            return;
        }
        if (c._destroyPending) return;
        c._destroyPending = true;
        _destroyComponentQueue.Add(c);
    }

    private void RunDestruction()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = GameTime + TimeEpsilon;
            for (int i = 0; i < _delayedDestroys.Count; i++)
            {
                var (t, due) = _delayedDestroys[i];
                if (due > now) continue;
                _delayedDestroys.RemoveAt(i--);
                if (t is SceneObject o) { if (!o._destroyed) Destroy(o, 0); }
                else if (t is Component c && !c._destroyed) Destroy(c, 0);
            }
        }
        // destroying may destroy more (OnDestroy); loop until settled
        while (_destroyQueue.Count > 0 || _destroyComponentQueue.Count > 0)
        {
            for (int i = 0; i < _destroyComponentQueue.Count; i++)
            {
                var c = _destroyComponentQueue[i];
                if (!c._destroyed) DestroyComponentNow(c);
            }
            _destroyComponentQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var o = _destroyQueue[i];
                if (o._destroyed) continue;
                o._parent?._children.Remove(o);
                DestroyTree(o);
                HierarchyChanged();
            }
            _destroyQueue.Clear();
        }
        if (_listsDirty) CompactLists();
    }

    private void DestroyTree(SceneObject o)
    {
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++) Deactivate(comps[i]);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c._awoken && c is not RectTransform)
            {
                try { c.OnDestroy(); } catch (Exception ex) { Report(ex); }
            }
        }
        o._destroyed = true;
        Scheduler.CancelAllOf(o);
        Routines.StopAllOn(o);
        OnObjectDestroyed(o);
        for (int i = 0; i < comps.Count; i++) comps[i]._destroyed = true;
        _listsDirty = true;
        for (int i = 0; i < o._children.Count; i++)
            if (!o._children[i]._destroyed) DestroyTree(o._children[i]);
        o._children.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        Deactivate(c);
        if (c._awoken)
        {
            try { c.OnDestroy(); } catch (Exception ex) { Report(ex); }
        }
        c._destroyed = true;
        Scheduler.Cancel(c, null);
        Routines.StopAll(c);
        OnComponentDestroyed(c);
        c._go._components.Remove(c);
        _listsDirty = true;
    }

    private void CompactLists()
    {
        _listsDirty = false;
        Compact(_updaters);
        Compact(_lateUpdaters);
        Compact(_startQueue);
        CompactServices();
    }

    internal static void Compact<T>(List<T> list) where T : Component
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c._destroyed) list[w++] = c;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    // ---- the frame ----

    /// <summary>
    /// One frame: clock, audio clock, input events, Start, Update, scheduled calls, routines, tweens,
    /// animations, trigger contacts, LateUpdate, layout, draw, destruction, end-of-frame routines
    /// (and destruction of what they destroyed).
    /// </summary>
    public void Tick(float dt)
    {
        if (HasQuit) return;
        if (!(dt >= 0)) throw new ArgumentOutOfRangeException(nameof(dt));
        var prev = Current;
        Current = this;
        try
        {
            FrameCount++;
            DeltaTime = dt;
            GameTime += dt;
            AudioStep(dt);
            InputStep();
            RunStarts();
            RunUpdates(_updaters, false);
            Scheduler.Run();
            Routines.RunFrameStep();
            TweenStep();
            AnimationStep(dt);
            TriggerStep();
            RunUpdates(_lateUpdaters, true);
            LayoutStep();
            DrawStep();
            RunDestruction();
            InEndOfFrame = true;
            try { Routines.RunEndOfFrameStep(); }
            finally { InEndOfFrame = false; }
            RunDestruction();
        }
        finally
        {
            if (prev != null && prev != this) Current = prev;
        }
    }

    private void RunStarts()
    {
        // a Start may create objects whose Start also runs now
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c._destroyed || c._started) continue;
            if (!c._live) continue; // waits until enabled
            c._started = true;
            try { c.Start(); } catch (Exception ex) { Report(ex); }
        }
        int w = 0;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (!c._destroyed && !c._started) _startQueue[w++] = c;
            else c._startQueued = false;
        }
        _startQueue.RemoveRange(w, _startQueue.Count - w);
    }

    private void RunUpdates(List<Component> list, bool late)
    {
        int n = list.Count; // objects made during this pass wait for their Start
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c._live || !c._started || c._destroyed) continue;
            try
            {
                if (late) c.LateUpdate(); else c.Update();
            }
            catch (Exception ex)
            {
                Report(ex);
            }
        }
    }

    // ---- application events ----

    private void ForEachLive(Action<Component> call)
    {
        _scratch.Clear();
        Collect(Root, _scratch);
        foreach (var c in _scratch)
        {
            if (c._destroyed || !c._live) continue;
            try { call(c); } catch (Exception ex) { Report(ex); }
        }
        _scratch.Clear();
    }

    private static void Collect(SceneObject o, List<Component> into)
    {
        if (!o._activeInHierarchy || o._destroyed) return;
        into.AddRange(o._components);
        foreach (var ch in o._children) Collect(ch, into);
    }

    public void SendApplicationPause(bool paused) { if (!HasQuit) ForEachLive(c => c.OnApplicationPause(paused)); }
    public void SendApplicationFocus(bool focused) { if (!HasQuit) ForEachLive(c => c.OnApplicationFocus(focused)); }

    /// <summary>OnApplicationQuit to every live component, then the whole tree is torn down (OnDisable, OnDestroy). Later ticks do nothing.</summary>
    public void Quit() => End(quitting: true);

    /// <summary>
    /// Ends the scene without the quit callbacks, as when it is simply let go (a test host disposed):
    /// the whole tree is torn down (OnDisable, OnDestroy), so nothing it subscribed stays behind. Later ticks do nothing.
    /// </summary>
    public void Close() => End(quitting: false);

    private void End(bool quitting)
    {
        if (HasQuit) return;
        var prev = Current;
        Current = this;
        try
        {
            if (quitting) ForEachLive(c => c.OnApplicationQuit());
            HasQuit = true;
            foreach (var ch in Root._children.ToArray()) if (!ch._destroyed) Destroy(ch, 0);
            RunDestruction();
            StopAudio();
        }
        finally
        {
            if (prev != null && prev != this) Current = prev;
        }
    }

    // ---- finding ----

    /// <summary>An active object by root-relative path ("A/B") or by name (depth first).</summary>
    public SceneObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        var o = Root.Find(nameOrPath);
        if (o != null && o._activeInHierarchy) return o;
        if (nameOrPath.Contains('/')) return null;
        return FindActiveByName(Root, nameOrPath);
    }

    private static SceneObject? FindActiveByName(SceneObject o, string n)
    {
        foreach (var c in o._children)
        {
            if (c._destroyed || !c._activeInHierarchy) continue;
            if (c.name == n) return c;
            var d = FindActiveByName(c, n);
            if (d != null) return d;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag) => FirstWithTag(Root, tag);

    // The first active object with the tag in depth-first order, found without a closure: the ball
    // looks for the finish as it arrives.
    private static SceneObject? FirstWithTag(SceneObject o, string tag)
    {
        var ch = o._children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (c._destroyed || !c._activeInHierarchy) continue;
            if (c.tag == tag) return c;
            if (FirstWithTag(c, tag) is { } found) return found;
        }
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var l = new List<SceneObject>();
        Walk(Root, false, o => { if (o.tag == tag) l.Add(o); });
        return l.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Root.GetComponentInChildren<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Root.GetComponentsInChildren<T>(includeInactive);

    private static void Walk(SceneObject o, bool includeInactive, Action<SceneObject> visit)
    {
        foreach (var c in o._children)
        {
            if (c._destroyed || (!includeInactive && !c._activeInHierarchy)) continue;
            visit(c);
            Walk(c, includeInactive, visit);
        }
    }
}
