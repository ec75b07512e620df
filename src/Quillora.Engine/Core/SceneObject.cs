namespace Quillora.Engine;

/// <summary>
/// A node of the scene tree: name, tag, active flag, ordered children, a <see cref="RectTransform"/>
/// and components. A destroyed object compares equal to null.
/// </summary>
public sealed class SceneObject
{
    internal readonly Scene _scene;
    internal SceneObject? _parent;
    internal readonly List<SceneObject> _children = new();
    internal readonly List<Component> _components = new(2);
    internal bool _activeSelf = true, _activeInHierarchy;
    internal bool _destroyed, _destroyPending;
    /// <summary>Which UI parts the object carries (see Scene.UiFlag), so drawing skips lookups.</summary>
    internal byte _ui;
    private string _name;

    public string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    public RectTransform transform { get; }
    public Scene scene => _scene;

    /// <summary>Creates an object as the last child of <paramref name="parent"/> (the current scene's root when null).</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(parent?._scene ?? Scene.Current ?? throw new InvalidOperationException("no scene is running"), name, parent, false) { }

    internal SceneObject(Scene scene, string name, SceneObject? parent, bool isRoot)
    {
        _scene = scene;
        _name = name ?? "";
        transform = new RectTransform();
        transform._go = this;
        transform._awoken = true;
        _components.Add(transform);
        if (isRoot)
        {
            _activeInHierarchy = true;
            return;
        }
        parent ??= scene.Root;
        if (parent._destroyed) throw new InvalidOperationException($"cannot create '{name}' under destroyed '{parent.name}'");
        _parent = parent;
        parent._children.Add(this);
        _activeInHierarchy = parent._activeInHierarchy;
        scene.HierarchyChanged();
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    /// <summary>True until the object is removed at the end of the frame in which it was destroyed.</summary>
    public bool exists => !_destroyed;
    /// <summary>Destroy has been called (it still exists until the end of the frame).</summary>
    public bool isDestroying => _destroyPending || _destroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        bool now = value && (_parent == null || _parent._activeInHierarchy);
        if (now != _activeInHierarchy) _scene.PropagateActive(this, now);
        _scene.HierarchyChanged();
    }

    // ---- hierarchy ----

    public SceneObject? parent => _parent;
    public int childCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<SceneObject> children => _children;

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        int cur = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (cur == index) return;
        list.RemoveAt(cur);
        list.Insert(index, this);
        _scene.HierarchyChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (the root when null) as its last child.
    /// With <paramref name="worldPositionStays"/> the world position, angle and scale are kept.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        if (_destroyed) return;
        if (_parent == null) throw new InvalidOperationException("the scene root cannot be moved");
        newParent ??= _scene.Root;
        if (ReferenceEquals(newParent, _parent)) return;
        for (var p = newParent; p != null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent.name}'");
        if (newParent._destroyed) throw new InvalidOperationException($"cannot move '{name}' under destroyed '{newParent.name}'");
        var keep = worldPositionStays ? transform.CaptureWorld() : default;
        _parent._children.Remove(this);
        _parent = newParent;
        newParent._children.Add(this);
        transform.MarkDirty();
        if (worldPositionStays) transform.RestoreWorld(keep);
        bool now = _activeSelf && newParent._activeInHierarchy;
        if (now != _activeInHierarchy) _scene.PropagateActive(this, now);
        _scene.HierarchyChanged();
    }

    /// <summary>
    /// Room for at least that many children, so that children moved in later (a tile sliding into an
    /// empty cell) make no garbage.
    /// </summary>
    public void ReserveChildren(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _children.EnsureCapacity(count);
    }

    public bool IsChildOf(SceneObject other)
    {
        for (var p = this; p != null; p = p._parent) if (ReferenceEquals(p, other)) return true;
        return false;
    }

    /// <summary>Path from the scene root, e.g. "Screens/HomeScreen/PlayButton" (the root itself is "").</summary>
    public string path
    {
        get
        {
            if (_parent == null) return "";
            var pp = _parent.path;
            return pp.Length == 0 ? name : pp + "/" + name;
        }
    }

    /// <summary>
    /// A path relative to this object ("A/B/C", each step a direct child), or a plain name: a direct
    /// child first, else the first descendant of that name (depth first). Includes inactive objects.
    /// </summary>
    public SceneObject? Find(string pathOrName)
    {
        ArgumentNullException.ThrowIfNull(pathOrName);
        if (pathOrName.Contains('/'))
        {
            var cur = this;
            foreach (var part in pathOrName.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                SceneObject? next = null;
                foreach (var c in cur._children) if (!c._destroyed && c.name == part) { next = c; break; }
                if (next == null) return null;
                cur = next;
            }
            return cur;
        }
        foreach (var c in _children) if (!c._destroyed && c.name == pathOrName) return c;
        return FindDescendant(pathOrName);
    }

    private SceneObject? FindDescendant(string n)
    {
        foreach (var c in _children)
        {
            if (c._destroyed) continue;
            if (c.name == n) return c;
            var d = c.FindDescendant(n);
            if (d != null) return d;
        }
        return null;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        c._go = this;
        init(c);
        return (T)AddComponent(c);
    }

    private Component AddComponent(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"cannot add a component to destroyed '{name}'");
        c._go = this;
        c._kind = MethodCache.KindOf(c.GetType());
        _components.Add(c);
        _scene.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IReadOnlyList<Component> components => _components;

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (c._destroyed) continue;
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(l, includeInactive);
        return l;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (_destroyed || (!includeInactive && !_activeInHierarchy)) return;
        GetComponents(into);
        foreach (var c in _children) c.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p != null; p = p._parent)
        {
            var t = p.GetComponent<T>();
            if (t != null) return t;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    // ---- statics (act on the current scene) ----

    /// <summary>Destroys the object (with its subtree) at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        obj._scene.Destroy(obj, delay);
    }

    /// <summary>Destroys one component at the end of this frame (or after a delay).</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component is null || component._destroyed) return;
        if (component is RectTransform) throw new InvalidOperationException("a RectTransform cannot be removed from its object");
        component._go._scene.Destroy(component, delay);
    }

    /// <summary>First active object with the name or root-relative path, in the current scene.</summary>
    public static SceneObject? FindInScene(string nameOrPath) => Scene.Current?.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => Scene.Current?.FindWithTag(tag);

    public static SceneObject[] FindGameObjectsWithTag(string tag) => Scene.Current?.FindAllWithTag(tag) ?? Array.Empty<SceneObject>();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scene.Current?.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Scene.Current?.FindObjectsOfType<T>(includeInactive) ?? new List<T>();

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        bool an = a is null || a._destroyed, bn = b is null || b._destroyed;
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    public override bool Equals(object? obj) => obj is SceneObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name;
}
