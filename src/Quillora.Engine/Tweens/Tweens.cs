using System.Numerics;

namespace Quillora.Engine;

/// <summary>Makes tweens in the current scene. Transform tweens are also extension methods of <see cref="RectTransform"/>.</summary>
public static class Tweens
{
    private static Scene S => Scene.Current ?? throw new InvalidOperationException("no scene is running");

    public static FloatTween Value(float from, float to, float duration, Action<float> onValue) =>
        S.AddTween(new FloatTween(from, to, onValue ?? throw new ArgumentNullException(nameof(onValue))), null, duration);

    public static Vector2Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) =>
        S.AddTween(new Vector2Tween(from, to, onValue ?? throw new ArgumentNullException(nameof(onValue))), null, duration);

    public static Vector3Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        S.AddTween(new Vector3Tween(from, to, onValue ?? throw new ArgumentNullException(nameof(onValue))), null, duration);

    /// <summary>Kills the tweens of a target (optionally completing them). Returns how many.</summary>
    public static int Kill(SceneObject target, bool complete = false) => S.KillTweens(target, complete);

    public static void KillAll() => S.KillTweens(null, false);

    /// <summary>Running tweens in the current scene.</summary>
    public static int ActiveCount => Scene.Current?.TweenCount ?? 0;

    /// <summary>World position tween.</summary>
    public static Tween MoveTo(this RectTransform t, Vector3 world, float duration) => t._go.scene.AddTween(new MoveTween(t, world), t._go, duration);
    public static Tween MoveTo(this RectTransform t, Vector2 world, float duration) => t.MoveTo(new Vector3(world, 0), duration);
    public static Tween AnchorMoveTo(this RectTransform t, Vector2 anchored, float duration) => t._go.scene.AddTween(new AnchorMoveTween(t, anchored), t._go, duration);
    public static Tween ScaleTo(this RectTransform t, Vector3 scale, float duration) => t._go.scene.AddTween(new ScaleTween(t, scale, null), t._go, duration);
    public static Tween ScaleTo(this RectTransform t, float scale, float duration) => t.ScaleTo(new Vector3(scale), duration);
    /// <summary>Scale from a given value to the given end (the object's scale is set to <paramref name="from"/> when the tween starts).</summary>
    public static Tween ScaleFromTo(this RectTransform t, Vector3 from, Vector3 to, float duration) => t._go.scene.AddTween(new ScaleTween(t, to, from), t._go, duration);
    /// <summary>Z angle to an absolute value, the short way round.</summary>
    public static Tween RotateTo(this RectTransform t, float zDegrees, float duration) => t._go.scene.AddTween(new RotateTween(t, zDegrees, false), t._go, duration);
    /// <summary>Z angle by a relative amount (negative is clockwise).</summary>
    public static Tween RotateBy(this RectTransform t, float zDegrees, float duration) => t._go.scene.AddTween(new RotateTween(t, zDegrees, true), t._go, duration);

    /// <summary>Shakes the anchored position and returns it to where it was; linear unless eased otherwise.</summary>
    public static Tween Shake(this RectTransform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        var s = t._go.scene;
        return s.AddTween(new ShakeTween(t, strength, vibrato, randomness, fadeOut, s.NextShakeSeed()), t._go, duration);
    }
}
