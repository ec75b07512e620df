using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Engine;

/// <summary>Shared log of what the test components saw, with the frame of each entry.</summary>
internal sealed class EventLog
{
    public readonly List<(int Frame, string What)> Entries = new();
    public void Add(string what) => Entries.Add((Time.frameCount, what));
    public List<string> At(int frame) => Entries.Where(e => e.Frame == frame).Select(e => e.What).ToList();
    public List<int> FramesOf(string what) => Entries.Where(e => e.What == what).Select(e => e.Frame).ToList();
}

internal static class Build
{
    /// <summary>An object with a rectangle at a world centre (reference window: world = canvas units).</summary>
    public static SceneObject Box(string name, SceneObject? parent, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var t = o.transform;
        t.anchorMin = t.anchorMax = Vector2.Zero;
        t.sizeDelta = size;
        t.position = new Vector3(center, 0);
        return o;
    }

    public static Image ImageBox(string name, SceneObject? parent, Vector2 center, Vector2 size)
    {
        var o = Box(name, parent, center, size);
        return o.AddComponent<Image>();
    }
}
