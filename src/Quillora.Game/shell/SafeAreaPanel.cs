using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Keeps a panel over the device's safe area. On the desktop the safe area is the letterboxed game
/// area, so the panel is re-anchored whenever the window changes size. The anchors are taken in the
/// panel's parent, which on a phone covers the whole screen.
/// </summary>
public class SafeAreaPanel : Component
{
    public RectTransform? Panel;
    public Rect LastSafeArea;

    protected override void Awake()
    {
        Panel = transform;
        Refresh();
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var r = Screen.safeArea;
        if (r.x != LastSafeArea.x || r.y != LastSafeArea.y || r.width != LastSafeArea.width || r.height != LastSafeArea.height)
            ApplySafeArea(r);
    }

    public void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        var panel = Panel ?? transform;
        var area = panel.parent is { } p ? p.worldRect : new Rect(0, 0, Screen.width, Screen.height);
        if (area.width <= 0 || area.height <= 0) return;
        var min = new Vector2((r.x - area.x) / area.width, (r.y - area.y) / area.height);
        var max = new Vector2((r.x + r.width - area.x) / area.width, (r.y + r.height - area.y) / area.height);
        panel.anchorMin = Vector2.Clamp(min, Vector2.Zero, Vector2.One);
        panel.anchorMax = Vector2.Clamp(max, Vector2.Zero, Vector2.One);
        panel.offsetMin = Vector2.Zero;
        panel.offsetMax = Vector2.Zero;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            name, r.x, r.y, r.width, r.height, Screen.width, Screen.height));
    }
}
