namespace Quillora.Engine;

/// <summary>What a track animates. Scale sets x and y; Opacity sets the object's CanvasGroup alpha (or its graphic's alpha); positions are anchored.</summary>
public enum AnimProperty { Scale, ScaleX, ScaleY, Opacity, PositionX, PositionY, Angle, Active }

/// <summary>A key of a track: value at a time, eased towards the next key.</summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>One animated value of the object or of a descendant (path relative to the animator's object; "" is the object itself).</summary>
public sealed class AnimationTrack
{
    public string Path { get; }
    public AnimProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, AnimProperty property, params Keyframe[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
        Path = path ?? "";
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public float EndTime => _keys[^1].Time;

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 0; i < k.Length - 1; i++)
        {
            if (t < k[i + 1].Time)
            {
                float span = k[i + 1].Time - k[i].Time;
                float p = span <= 0 ? 1 : (t - k[i].Time) / span;
                return k[i].Value + (k[i + 1].Value - k[i].Value) * Easing.Evaluate(k[i].Ease, p);
            }
        }
        return k[^1].Value;
    }
}

/// <summary>At <see cref="Time"/> into the clip, calls the method <see cref="Function"/> on the components of the animator's object (no parameter, or one string/float/int parameter).</summary>
public sealed record AnimationEvent(float Time, string Function, string? StringParameter = null, float FloatParameter = 0);

/// <summary>A clip written in code: tracks and events over a length in seconds.</summary>
public sealed class AnimationClip
{
    public string Name { get; }
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    /// <summary>Length in seconds: as set, or the last key or event time.</summary>
    public float Length
    {
        get
        {
            if (_length is float l) return l;
            float m = 0;
            foreach (var t in Tracks) m = MathF.Max(m, t.EndTime);
            foreach (var e in Events) m = MathF.Max(m, e.Time);
            return m;
        }
        set => _length = value;
    }

    public AnimationClip Track(string path, AnimProperty property, params Keyframe[] keys)
    {
        Tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    /// <summary>A track from (time, value) pairs, linear between keys.</summary>
    public AnimationClip Track(string path, AnimProperty property, params (float time, float value)[] keys)
    {
        Tracks.Add(new AnimationTrack(path, property, keys.Select(k => new Keyframe(k.time, k.value)).ToArray()));
        return this;
    }

    public AnimationClip Event(float time, string function, string? stringParameter = null, float floatParameter = 0)
    {
        Events.Add(new AnimationEvent(time, function, stringParameter, floatParameter));
        return this;
    }
}
