namespace Quillora.Engine;

/// <summary>One state of an animation set: a clip, a speed (optionally times a float parameter) and where it goes next.</summary>
public sealed class AnimatorState
{
    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>Float parameter multiplied into the speed (e.g. "animSpeed"); null for none.</summary>
    public string? SpeedParameter { get; set; }
    /// <summary>State entered when a non-looping clip reaches its end; null stays on the last pose.</summary>
    public string? NextState { get; set; }
    internal readonly List<(string Trigger, string To)> Transitions = new();

    internal AnimatorState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }
}

/// <summary>
/// A named animation set ("PopUp"): states with clips, a default state, and transitions fired by
/// triggers, from one state or from any state.
/// </summary>
public sealed class AnimatorController
{
    public string Name { get; }
    public string? DefaultState { get; private set; }
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    internal readonly List<(string Trigger, string To)> AnyState = new();

    public AnimatorController(string name) => Name = name;

    public IReadOnlyCollection<AnimatorState> States => _states.Values;

    // The same, walked without boxing an enumerator.
    internal Dictionary<string, AnimatorState>.ValueCollection StateValues => _states.Values;

    /// <summary>Adds a state; the first one added is the default.</summary>
    public AnimatorController State(string name, AnimationClip clip, float speed = 1f, string? speedParameter = null, string? next = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_states.ContainsKey(name)) throw new ArgumentException($"state '{name}' already exists in '{Name}'");
        _states[name] = new AnimatorState(name, clip) { Speed = speed, SpeedParameter = speedParameter, NextState = next };
        DefaultState ??= name;
        return this;
    }

    public AnimatorController Default(string state)
    {
        if (!_states.ContainsKey(state)) throw new ArgumentException($"no state '{state}' in '{Name}'");
        DefaultState = state;
        return this;
    }

    /// <summary>When <paramref name="trigger"/> is set while in <paramref name="from"/> ("*" = any state), go to <paramref name="to"/>.</summary>
    public AnimatorController OnTrigger(string from, string trigger, string to)
    {
        if (from == "*") AnyState.Add((trigger, to));
        else GetState(from).Transitions.Add((trigger, to));
        return this;
    }

    public AnimatorState GetState(string name) =>
        _states.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no state '{name}' in animation set '{Name}'");

    public bool HasState(string name) => _states.ContainsKey(name);
}
