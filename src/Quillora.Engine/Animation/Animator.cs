using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Enabling it starts the default state at
/// time 0; a trigger set in a frame switches state in that frame's animation step (the new clip at
/// time 0, its events at 0 firing then); time advances from the next frame. Disabling keeps the pose.
/// A trigger no transition uses stays set until one does or it is reset.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    // Sized for a trigger up front, so setting one mid-level (the finish's spring) allocates nothing.
    private readonly HashSet<string> _triggers = new(1, StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _time, _prevTime;
    private bool _entered;
    private AnimatorController? _prepared;
    private SceneObject?[] _trackTargets = Array.Empty<SceneObject?>();

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            _entered = false;
            if (_awoken) Prepare();
        }
    }

    protected internal override void Awake() => Prepare();

    /// <summary>
    /// What playing the animation set needs, made as the object is made rather than when it first
    /// plays mid-level: room for the targets of its longest clip, its speed parameters (at 0, as an
    /// unset one reads) and the calls of its events.
    /// </summary>
    private void Prepare()
    {
        if (_controller == null) return;
        int most = 0;
        foreach (var s in _controller.StateValues)
        {
            most = Math.Max(most, s.Clip.Tracks.Count);
            if (s.SpeedParameter != null) _floats.TryAdd(s.SpeedParameter, 0f);
        }
        if (_trackTargets.Length < most) _trackTargets = new SceneObject?[most];
        PrepareEvents();
    }

    /// <summary>Name of the animation set ("PopUp"), or null.</summary>
    public string? controllerName => _controller?.Name;
    public string? currentStateName => _state?.Name;
    /// <summary>Seconds into the current state's clip.</summary>
    public float stateTime => _time;
    public bool IsInState(string name) => _state?.Name == name;

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Jumps to a state now (time 0).</summary>
    public void Play(string state)
    {
        if (_controller == null) throw new InvalidOperationException($"animator on '{name}' has no animation set");
        Enter(_controller.GetState(state));
    }

    protected internal override void OnEnable()
    {
        _state = null;
        _entered = false;
    }

    private void Enter(AnimatorState s)
    {
        PrepareEvents();
        _state = s;
        _time = 0;
        _prevTime = -1;
        _entered = true;
        var tracks = s.Clip.Tracks;
        if (_trackTargets.Length < tracks.Count) _trackTargets = new SceneObject?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
            _trackTargets[i] = tracks[i].Path.Length == 0 ? gameObject : gameObject.Find(tracks[i].Path);
    }

    internal void Step(float dt)
    {
        if (_controller == null) return;
        if (!_entered)
        {
            if (_controller.DefaultState == null) return;
            Enter(_controller.GetState(_controller.DefaultState));
        }
        else
        {
            var s = _state!;
            float speed = s.Speed * (s.SpeedParameter != null ? GetFloat(s.SpeedParameter) : 1f);
            _prevTime = _time;
            _time += dt * speed;
        }
        if (TakeTransition()) { }
        Evaluate();
    }

    private bool TakeTransition()
    {
        if (_triggers.Count == 0 || _state == null) return false;
        foreach (var (trig, to) in _state.Transitions)
            if (_triggers.Remove(trig)) { Enter(_controller!.GetState(to)); return true; }
        foreach (var (trig, to) in _controller!.AnyState)
            if (_triggers.Remove(trig)) { Enter(_controller.GetState(to)); return true; }
        return false;
    }

    private void Evaluate()
    {
        var s = _state!;
        var clip = s.Clip;
        float len = clip.Length;
        float t = _time;
        bool ended = false;
        if (clip.Loop && len > 0)
        {
            // events of every loop passed this frame
            while (t >= len)
            {
                FireEvents(_prevTime, len + 1e-6f);
                t -= len;
                _prevTime = -1;
                _time = t;
            }
        }
        else if (t >= len - 1e-6f)
        {
            t = len;
            ended = true;
        }
        Apply(clip, t);
        FireEvents(_prevTime, t + 1e-6f);
        if (ended && s.NextState != null && ReferenceEquals(_state, s) && enabled)
        {
            Enter(_controller!.GetState(s.NextState));
            Apply(_state!.Clip, 0);
            FireEvents(-1, 1e-6f);
        }
    }

    private void FireEvents(float after, float upTo)
    {
        var events = _state!.Clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > after && e.Time <= upTo) Dispatch(e);
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        bool found = false;
        var comps = gameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            var call = MethodCache.EventCall(c.GetType(), e.Function);
            if (call == null) continue;
            found = true;
            try
            {
                call(c, e);
            }
            catch (Exception ex)
            {
                gameObject.scene.Report(ex);
            }
        }
        if (!found)
            gameObject.scene.Report(new MissingMethodException($"animation '{_state!.Clip.Name}' on '{name}' calls '{e.Function}', which no component of the object has"));
    }

    /// <summary>
    /// The calls of every event of the animation set, looked up for this object's components when it is
    /// first played, so that no event has its call made (reflection, delegates) in the middle of play.
    /// </summary>
    private void PrepareEvents()
    {
        if (_prepared == _controller) return;
        _prepared = _controller;
        var comps = gameObject._components;
        foreach (var s in _controller!.StateValues)
            foreach (var e in s.Clip.Events)
                for (int i = 0; i < comps.Count; i++)
                    MethodCache.EventCall(comps[i].GetType(), e.Function);
    }

    private void Apply(AnimationClip clip, float t)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = _trackTargets[i];
            if (target is null || target._destroyed) continue;
            var tr = tracks[i];
            float v = tr.Evaluate(t);
            var rt = target.transform;
            switch (tr.Property)
            {
                case AnimProperty.Scale: rt.localScale = new Vector3(v, v, rt.localScale.Z); break;
                case AnimProperty.ScaleX: rt.localScale = new Vector3(v, rt.localScale.Y, rt.localScale.Z); break;
                case AnimProperty.ScaleY: rt.localScale = new Vector3(rt.localScale.X, v, rt.localScale.Z); break;
                case AnimProperty.PositionX: rt.anchoredPosition = new Vector2(v, rt.anchoredPosition.Y); break;
                case AnimProperty.PositionY: rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v); break;
                case AnimProperty.Angle: rt.localEulerZ = v; break;
                case AnimProperty.Active: target.SetActive(v >= 0.5f); break;
                case AnimProperty.Opacity:
                    var g = target.GetComponent<CanvasGroup>();
                    if (g != null) g.alpha = v;
                    else if (target.GetComponent<Graphic>() is { } gr) gr.color = gr.color.WithAlpha(v);
                    break;
            }
        }
    }
}
