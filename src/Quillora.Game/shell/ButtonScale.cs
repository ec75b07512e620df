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

    public static Tween To(Component button, float scale, float duration, Ease ease)
    {
        var o = button.gameObject;
        if (running.TryGetValue(o, out var old) && old.IsActive) old.Kill();
        var t = button.transform.ScaleTo(new Vector3(scale, scale, 1f), duration).SetEase(ease);
        running.AddOrUpdate(o, t);
        return t;
    }
}
