using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// Makes tweens in the current scene. Transform tweens are also extension methods of <see cref="RectTransform"/>.
/// Each takes an optional <c>reuse</c>: a tween made earlier by the same kind of call (on the same transform)
/// that has finished or been killed is played again instead of a new one being made, exactly as a new one
/// would play (default ease, one loop, no delay, no callbacks until they are set again). One still running,
/// of another kind or of another transform or scene is left alone and a new tween is made. A component that
/// keeps its tween in a field and passes it back each time tweens without making garbage.
/// </summary>
public static class Tweens
{
    private static Scene S => Scene.Current ?? throw new InvalidOperationException("no scene is running");

    public static FloatTween Value(float from, float to, float duration, Action<float> onValue, FloatTween? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var s = S;
        if (reuse is not null && reuse.Reusable(s)) { reuse.Renew(); reuse.Aim(from, to, onValue); return s.AddTween(reuse, null, duration); }
        return s.AddTween(new FloatTween(from, to, onValue), null, duration);
    }

    public static Vector2Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue, Vector2Tween? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var s = S;
        if (reuse is not null && reuse.Reusable(s)) { reuse.Renew(); reuse.Aim(from, to, onValue); return s.AddTween(reuse, null, duration); }
        return s.AddTween(new Vector2Tween(from, to, onValue), null, duration);
    }

    public static Vector3Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue, Vector3Tween? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var s = S;
        if (reuse is not null && reuse.Reusable(s)) { reuse.Renew(); reuse.Aim(from, to, onValue); return s.AddTween(reuse, null, duration); }
        return s.AddTween(new Vector3Tween(from, to, onValue), null, duration);
    }

    /// <summary>Kills the tweens of a target (optionally completing them). Returns how many.</summary>
    public static int Kill(SceneObject target, bool complete = false) => S.KillTweens(target, complete);

    public static void KillAll() => S.KillTweens(null, false);

    /// <summary>Running tweens in the current scene.</summary>
    public static int ActiveCount => Scene.Current?.TweenCount ?? 0;

    /// <summary>World position tween.</summary>
    public static Tween MoveTo(this RectTransform t, Vector3 world, float duration, Tween? reuse = null)
    {
        var s = t._go.scene;
        if (reuse is MoveTween m && ReferenceEquals(m._t, t) && m.Reusable(s)) { m.Renew(); m.Aim(world); return s.AddTween(m, t._go, duration); }
        return s.AddTween(new MoveTween(t, world), t._go, duration);
    }

    public static Tween MoveTo(this RectTransform t, Vector2 world, float duration, Tween? reuse = null) => t.MoveTo(new Vector3(world, 0), duration, reuse);

    public static Tween AnchorMoveTo(this RectTransform t, Vector2 anchored, float duration, Tween? reuse = null)
    {
        var s = t._go.scene;
        if (reuse is AnchorMoveTween m && ReferenceEquals(m._t, t) && m.Reusable(s)) { m.Renew(); m.Aim(anchored); return s.AddTween(m, t._go, duration); }
        return s.AddTween(new AnchorMoveTween(t, anchored), t._go, duration);
    }

    public static Tween ScaleTo(this RectTransform t, Vector3 scale, float duration, Tween? reuse = null) => Scale(t, null, scale, duration, reuse);
    public static Tween ScaleTo(this RectTransform t, float scale, float duration, Tween? reuse = null) => t.ScaleTo(new Vector3(scale), duration, reuse);

    /// <summary>Scale from a given value to the given end (the object's scale is set to <paramref name="from"/> when the tween starts).</summary>
    public static Tween ScaleFromTo(this RectTransform t, Vector3 from, Vector3 to, float duration, Tween? reuse = null) => Scale(t, from, to, duration, reuse);

    private static Tween Scale(RectTransform t, Vector3? from, Vector3 to, float duration, Tween? reuse)
    {
        var s = t._go.scene;
        if (reuse is ScaleTween m && ReferenceEquals(m._t, t) && m.Reusable(s)) { m.Renew(); m.Aim(to, from); return s.AddTween(m, t._go, duration); }
        return s.AddTween(new ScaleTween(t, to, from), t._go, duration);
    }

    /// <summary>Z angle to an absolute value, the short way round.</summary>
    public static Tween RotateTo(this RectTransform t, float zDegrees, float duration, Tween? reuse = null) => Rotate(t, zDegrees, false, duration, reuse);

    /// <summary>Z angle by a relative amount (negative is clockwise).</summary>
    public static Tween RotateBy(this RectTransform t, float zDegrees, float duration, Tween? reuse = null) => Rotate(t, zDegrees, true, duration, reuse);

    private static Tween Rotate(RectTransform t, float amount, bool relative, float duration, Tween? reuse)
    {
        var s = t._go.scene;
        if (reuse is RotateTween m && ReferenceEquals(m._t, t) && m.Reusable(s)) { m.Renew(); m.Aim(amount, relative); return s.AddTween(m, t._go, duration); }
        return s.AddTween(new RotateTween(t, amount, relative), t._go, duration);
    }

    /// <summary>Shakes the anchored position and returns it to where it was; linear unless eased otherwise.</summary>
    public static Tween Shake(this RectTransform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        var s = t._go.scene;
        return s.AddTween(new ShakeTween(t, strength, vibrato, randomness, fadeOut, s.NextShakeSeed()), t._go, duration);
    }
}
