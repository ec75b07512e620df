using System.Numerics;

namespace Quillora.Engine;

/// <summary>Anchors its object to the window's safe area (re-checked every frame). The object's parent should cover the window.</summary>
public sealed class SafeArea : Component
{
    private Rect _last;
    private Vector2 _lastScreen;

    public Rect lastSafeArea => _last;

    protected internal override void Awake() => Refresh();
    protected internal override void Update() => Refresh();

    public void Refresh()
    {
        var r = Screen.safeArea;
        var screen = new Vector2(Screen.width, Screen.height);
        if (r == _last && screen == _lastScreen) return;
        _last = r;
        _lastScreen = screen;
        var t = transform;
        t.anchorMin = new Vector2(r.x / screen.X, r.y / screen.Y);
        t.anchorMax = new Vector2((r.x + r.width) / screen.X, (r.y + r.height) / screen.Y);
        t.offsetMin = Vector2.Zero;
        t.offsetMax = Vector2.Zero;
    }
}
