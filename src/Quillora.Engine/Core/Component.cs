using System.Collections;

namespace Quillora.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the lifecycle methods in the
/// frame order described in the engine README. A destroyed component compares equal to null.
/// </summary>
public abstract class Component
{
    internal SceneObject _go = null!;
    internal bool _enabled = true;
    internal bool _awoken, _live, _started, _destroyed, _destroyPending, _startQueued, _awakePending;
    internal ComponentKind _kind;

    public SceneObject gameObject => _go;
    public RectTransform transform => _go.transform;
    public string name { get => _go.name; set => _go.name = value; }
    public string tag { get => _go.tag; set => _go.tag = value; }
    public bool CompareTag(string t) => _go.tag == t;

    /// <summary>True while the component exists (not yet destroyed at the end of a frame).</summary>
    public bool exists => !_destroyed;

    /// <summary>Enabled and on an active object, with OnEnable called.</summary>
    public bool isActiveAndEnabled => _live;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            if (value) _go.scene.Activate(this);
            else _go.scene.Deactivate(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => _go.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => _go.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _go.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _go.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => _go.GetComponentInParent<T>();

    // ---- scheduled calls by method name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => _go.scene.Scheduler.Add(this, methodName, delay, -1f);

    /// <summary>Calls the method first after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds (several times in one frame if the rate is shorter than a frame).</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (!(repeatRate > 0)) throw new ArgumentOutOfRangeException(nameof(repeatRate), "the repeat rate must be above 0");
        _go.scene.Scheduler.Add(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => _go.scene.Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => _go.scene.Scheduler.Cancel(this, methodName ?? throw new ArgumentNullException(nameof(methodName)));
    public bool IsInvoking(string methodName) => _go.scene.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => _go.scene.Scheduler.IsInvoking(this, null);

    // ---- routines ----

    /// <summary>Starts a routine; its first step runs now. The object must be active.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => StartCoroutine(routine, null);

    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine(IEnumerator)"/> does, in <paramref name="reuse"/> when
    /// that is a routine of this component that has ended (it is then the handle of the new run), else in
    /// a new one: a component that keeps its handle, and an enumerator it can rewind, starts a routine
    /// again and again without making garbage. Pass back only a handle no other routine is waiting on.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? reuse)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_destroyed) throw new InvalidOperationException($"cannot start a routine on destroyed component {GetType().Name}");
        if (!_go.activeInHierarchy) throw new InvalidOperationException($"cannot start a routine: '{_go.name}' is inactive");
        return _go.scene.Routines.Start(this, routine, reuse);
    }

    /// <summary>Starts the routine returned by the named parameterless method.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var m = MethodCache.FindRoutine(GetType(), methodName);
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllCoroutines() => _go.scene.Routines.StopAll(this);

    /// <summary>What <see cref="Invoke"/> of that name runs on this component.</summary>
    internal Action<Component> ScheduledMethod(string methodName) => PreparedCall(GetType(), methodName);

    /// <summary>
    /// Looks up, ahead of time, the method that <see cref="Invoke"/> and <see cref="InvokeRepeating"/>
    /// will call by that name on components of the type: the first call of a name otherwise does the
    /// lookup (reflection, and a little garbage) in the frame that makes it. Throws
    /// <see cref="MissingMethodException"/> as <see cref="Invoke"/> would.
    /// </summary>
    public static void PrepareInvoke(Type componentType, string methodName)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ArgumentNullException.ThrowIfNull(methodName);
        if (!typeof(Component).IsAssignableFrom(componentType)) throw new ArgumentException($"{componentType.Name} is not a component", nameof(componentType));
        PreparedCall(componentType, methodName);
    }

    private static Action<Component> PreparedCall(Type type, string methodName) =>
        MethodCache.Call(type, methodName) ?? throw new MissingMethodException($"{type.Name} has no parameterless method '{methodName}'");

    public static bool operator ==(Component? a, Component? b)
    {
        bool an = a is null || a._destroyed, bn = b is null || b._destroyed;
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public override bool Equals(object? obj) => obj is Component c ? this == c : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{_go?.name} ({GetType().Name})";
}

[Flags]
internal enum ComponentKind
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}
