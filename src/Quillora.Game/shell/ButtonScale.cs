using System.Numerics;
using System.Runtime.CompilerServices;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The one scale tween a button has at a time: the hover and the press both ease the same scale, so
/// a new one takes over from the one still running instead of the two pulling against each other.
/// </summary>
public static class ButtonScale
{
    static readonly ConditionalWeakTable<SceneObject, Tween> running = new();
    static readonly ConditionalWeakTable<SceneObject, StrongBox<float>> sizes = new();

    /// <summary>The button's size at rest (the UI scale it is given); the hover and the press are relative to it.</summary>
    public static float Rest(SceneObject button) => sizes.TryGetValue(button, out var s) ? s.Value : 1f;

    /// <summary>Gives the button a new size at rest, keeping a hover or a press in proportion.</summary>
    public static void Set_Rest(SceneObject button, float size)
    {
        float old = Rest(button);
        if (MathF.Abs(old - size) < 1e-4f) return;
        sizes.AddOrUpdate(button, new StrongBox<float>(size));
        if (running.TryGetValue(button, out var t) && t.IsActive) t.Kill(complete: true);
        var s = button.transform.localScale;
        float k = size / old;
        button.transform.localScale = new Vector3(s.X * k, s.Y * k, s.Z);
    }

    public static Tween To(Component button, float scale, float duration, Ease ease)
    {
        var o = button.gameObject;
        if (running.TryGetValue(o, out var old) && old.IsActive) old.Kill();
        float rest = Rest(o);
        var t = button.transform.ScaleTo(new Vector3(scale * rest, scale * rest, 1f), duration).SetEase(ease);
        running.AddOrUpdate(o, t);
        return t;
    }
}
