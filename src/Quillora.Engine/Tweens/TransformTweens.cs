/*
 * Tweens that change a RectTransform's position, scale or rotation, or shake it. The base Tween
 * calls Capture once per play, when the delay is over, and then Apply at each step. Every Apply
 * computes from the captured start, not from the current value, so steps add up no error and each
 * loop begins at the same place.
 */
using System.Numerics;

namespace Quillora.Engine;

internal sealed class MoveTween : Tween
{
    internal readonly RectTransform _t;
    private Vector3 _to;
    private Vector3 _from;
    public MoveTween(RectTransform t, Vector3 to) { _t = t; _to = to; }
    /// <summary>
    /// Changes only the goal; the start is read again at the next Capture, which needs Renew to
    /// have cleared _started.
    /// </summary>
    internal void Aim(Vector3 to) => _to = to;
    internal override void Capture() => _from = _t.position;
    /// <summary>
    /// The factor is not clamped, so a Back ease carries the position past either end.
    /// </summary>
    internal override void Apply(float e, float linear) => _t.position = _from + (_to - _from) * e;
}

internal sealed class AnchorMoveTween : Tween
{
    internal readonly RectTransform _t;
    private Vector2 _to;
    private Vector2 _from;
    public AnchorMoveTween(RectTransform t, Vector2 to) { _t = t; _to = to; }
    internal void Aim(Vector2 to) => _to = to;
    internal override void Capture() => _from = _t.anchoredPosition;
    internal override void Apply(float e, float linear) => _t.anchoredPosition = _from + (_to - _from) * e;
}

internal sealed class ScaleTween : Tween
{
    internal readonly RectTransform _t;
    private Vector3 _to;
    private Vector3? _fromGiven;
    private Vector3 _from;
    public ScaleTween(RectTransform t, Vector3 to, Vector3? from) { _t = t; _to = to; _fromGiven = from; }
    internal void Aim(Vector3 to, Vector3? from) { _to = to; _fromGiven = from; }
    /// <summary>
    /// A given start replaces the current scale only here, so during a delay the object keeps the
    /// scale it has.
    /// </summary>
    internal override void Capture() => _from = _fromGiven ?? _t.localScale;
    internal override void Apply(float e, float linear) => _t.localScale = _from + (_to - _from) * e;
}

internal sealed class RotateTween : Tween
{
    internal readonly RectTransform _t;
    private float _amount;
    private bool _relative;
    private float _from, _delta;
    public RotateTween(RectTransform t, float amount, bool relative) { _t = t; _amount = amount; _relative = relative; }
    /// <summary>
    /// Takes effect at the next Capture, where _delta is worked out.
    /// </summary>
    internal void Aim(float amount, bool relative) { _amount = amount; _relative = relative; }

    internal override void Capture()
    {
        _from = _t.localEulerZ;
        if (_relative) _delta = _amount;
        else
        {
            // the short way round
            float d = (_amount - _from) % 360f;
            // The remainder keeps its sign and lies within -360..360, so one correction is enough:
            // from 350 to 10 gives -340, then +20.
            if (d > 180) d -= 360; else if (d < -180) d += 360;
            _delta = d;
        }
    }

    internal override void Apply(float e, float linear) => _t.localEulerZ = _from + _delta * e;
}

internal sealed class ShakeTween : Tween
{
    private readonly RectTransform _t;
    private readonly Vector2 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly uint _seed;
    private Vector2 _origin;
    private Vector2[] _points = Array.Empty<Vector2>();

    public ShakeTween(RectTransform t, Vector2 strength, int vibrato, float randomness, bool fadeOut, uint seed)
    {
        _t = t; _strength = strength; _vibrato = Math.Max(1, vibrato); _randomness = randomness; _fadeOut = fadeOut; _seed = seed;
        // The base field starts as OutExpo, and DefaultEase is read only by Renew, so the first
        // play needs this too.
        _ease = Ease.Linear;
    }

    internal override Ease DefaultEase => Ease.Linear;

    internal override void Capture()
    {
        _origin = _t.anchoredPosition;
        // Vibrato 10 over 0.5 s gives n = 6: five random points between two zero ones, with fades
        // 1, 0.8, 0.6, 0.4 and 0.2.
        int n = Math.Max(2, (int)MathF.Round(_vibrato * _duration)) + 1;
        _points = new Vector2[n + 1];
        // The generator would stay at zero for ever from a zero state.
        uint s = _seed | 1;
        float angle = Next(ref s) * 360f;
        for (int i = 1; i < n; i++)
        {
            float fade = _fadeOut ? 1f - (float)(i - 1) / (n - 1) : 1f;
            // Each point lies roughly opposite the last, off by at most _randomness degrees.
            if (i > 1) angle += 180f + (Next(ref s) * 2 - 1) * _randomness;
            float rad = angle * Mathf.Deg2Rad;
            _points[i] = new Vector2(MathF.Cos(rad) * _strength.X, MathF.Sin(rad) * _strength.Y) * fade;
        }
        _points[0] = Vector2.Zero;
        _points[n] = Vector2.Zero;
    }

    private static float Next(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        // The low 24 bits divided by 2^24 give a value from 0 up to but not including 1.
        return (s & 0xFFFFFF) / 16777216f;
    }

    internal override void Apply(float e, float linear)
    {
        int segs = _points.Length - 1;
        float f = e * segs;
        // At e = 1 the index would be one too high; capped, the fraction becomes 1 and the last
        // point, zero, puts the object back at _origin.
        int i = Math.Min((int)f, segs - 1);
        var off = Vector2.Lerp(_points[i], _points[i + 1], f - i);
        _t.anchoredPosition = _origin + off;
    }
}
