namespace Quillora.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A running change over time. Starts in the tween step of the frame it was made in (at its start
/// value); ends in the first frame at or after delay + duration x loops, on the exact end value.
/// A tween with a target dies when the target is destroyed.
/// </summary>
public abstract class Tween
{
    internal Scene _scene = null!;
    internal SceneObject? _target;
    internal double _createdAt;
    internal float _duration, _delay;
    internal Ease _ease = Ease.OutExpo;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal bool _started, _killed, _completed;
    // In its scene's list of tweens: from its start until the tween step that finds it ended.
    internal bool _listed;
    private Action? _onUpdate, _onComplete, _onKill;

    /// <summary>The ease a tween of this kind starts with.</summary>
    internal virtual Ease DefaultEase => Ease.OutExpo;

    /// <summary>Whether this tween may be played again in that scene: it has finished or been killed.</summary>
    internal bool Reusable(Scene scene) => !IsActive && ReferenceEquals(_scene, scene);

    /// <summary>Back to the state of a tween just made (no settings, no callbacks), for another play.</summary>
    internal void Renew()
    {
        _started = _killed = _completed = false;
        _ease = DefaultEase;
        _loops = 1;
        _loopType = LoopType.Restart;
        _delay = 0;
        _onUpdate = _onComplete = _onKill = null;
        Progress = 0;
    }

    public float Duration => _duration;
    public bool IsActive => !_killed && !_completed;
    public bool IsComplete => _completed;
    public SceneObject? Target => _target;

    /// <summary>Value of the easing at the last step (0..1 within the current loop).</summary>
    public float Progress { get; private set; }

    public Tween SetEase(Ease ease) { _ease = ease; return this; }

    /// <summary>Number of plays; -1 repeats for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "loops is -1 (for ever) or at least 1");
        _loops = loops;
        _loopType = type;
        return this;
    }

    public Tween SetDelay(float seconds) { _delay = MathF.Max(0, seconds); return this; }
    public Tween SetTarget(SceneObject? target) { _target = target; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnKill(Action action) { _onKill += action; return this; }

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, jumps to its end and runs the completion).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_started) { Capture(); _started = true; }
            ApplyEnd();
            _completed = true;
            // Taken first: a callback may already be playing this tween again, with callbacks of its own.
            var (update, done, killed) = (_onUpdate, _onComplete, _onKill);
            update?.Invoke();
            done?.Invoke();
            killed?.Invoke();
        }
        else
        {
            _killed = true;
            _onKill?.Invoke();
        }
    }

    internal abstract void Capture();
    internal abstract void Apply(float eased, float linear);

    private void ApplyEnd()
    {
        bool backAtStart = _loopType == LoopType.Yoyo && _loops > 0 && _loops % 2 == 0;
        Progress = backAtStart ? 0 : 1;
        Apply(Progress, Progress);
    }

    /// <summary>Advances to the scene time; false once finished or killed.</summary>
    internal bool Step(double now)
    {
        if (!IsActive) return false;
        if (_target is not null && _target._destroyed)
        {
            _killed = true;
            return false;
        }
        double t = now - _createdAt - _delay;
        if (t < -Scene.TimeEpsilon) return true;
        if (t < 0) t = 0;
        if (!_started)
        {
            Capture();
            _started = true;
        }
        if (_loops > 0 && t + Scene.TimeEpsilon >= (double)_duration * _loops)
        {
            ApplyEnd();
            _completed = true;
            var (update, done, killed) = (_onUpdate, _onComplete, _onKill);
            update?.Invoke();
            done?.Invoke();
            killed?.Invoke();
            return false;
        }
        double loopPos = _duration <= 0 ? 0 : t / _duration;
        long k = (long)Math.Floor(loopPos + Scene.TimeEpsilon);
        float p = (float)Math.Clamp(loopPos - k, 0, 1);
        if (_loopType == LoopType.Yoyo && (k & 1) == 1) p = 1 - p;
        Progress = p;
        Apply(Easing.Evaluate(_ease, p), p);
        _onUpdate?.Invoke();
        return true;
    }
}
