/*
 * Linear interpolation between two fixed ends for floats and for two- and three-component vectors,
 * each result handed to a callback. Both ends come from the caller through the constructor, or
 * through Aim when a finished tween is played again, so Capture has nothing to read when the tween
 * starts. Each Apply computes the new Value and then passes it to the callback.
 */
using System.Numerics;

namespace Quillora.Engine;

/// <summary>A float from one value to another, reported to a callback on every step.</summary>
public sealed class FloatTween : Tween
{
    private float _from, _to;
    private Action<float> _set;
    public float Value { get; private set; }

    internal FloatTween(float from, float to, Action<float> set) { _from = from; _to = to; _set = set; Value = from; }
    /// <summary>
    /// Resets the same state as the constructor on an existing instance, so Value reads the new
    /// start before the first step.
    /// </summary>
    internal void Aim(float from, float to, Action<float> set) { _from = from; _to = to; _set = set; Value = from; }
    internal override void Capture() { }
    /// <summary>
    /// Value is stored before the callback runs, so a callback reading it sees the current step.
    /// The eased fraction is not clamped: 10 to 20 gives 12.5 at 0.25 and 21 at 1.1.
    /// </summary>
    internal override void Apply(float e, float linear) { Value = _from + (_to - _from) * e; _set(Value); }
}

public sealed class Vector2Tween : Tween
{
    private Vector2 _from, _to;
    private Action<Vector2> _set;
    public Vector2 Value { get; private set; }

    internal Vector2Tween(Vector2 from, Vector2 to, Action<Vector2> set) { _from = from; _to = to; _set = set; Value = from; }
    internal void Aim(Vector2 from, Vector2 to, Action<Vector2> set) { _from = from; _to = to; _set = set; Value = from; }
    internal override void Capture() { }
    internal override void Apply(float e, float linear) { Value = _from + (_to - _from) * e; _set(Value); }
}

public sealed class Vector3Tween : Tween
{
    private Vector3 _from, _to;
    private Action<Vector3> _set;
    public Vector3 Value { get; private set; }

    internal Vector3Tween(Vector3 from, Vector3 to, Action<Vector3> set) { _from = from; _to = to; _set = set; Value = from; }
    internal void Aim(Vector3 from, Vector3 to, Action<Vector3> set) { _from = from; _to = to; _set = set; Value = from; }
    internal override void Capture() { }
    internal override void Apply(float e, float linear) { Value = _from + (_to - _from) * e; _set(Value); }
}
