using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The focus ring's object: over the screens, under the splash and the adverts, never in the pointer's way.</summary>
public static class MenuFocusTemplate
{
    public static MenuFocus Build(SceneObject root)
    {
        var o = new SceneObject("MenuFocus", root);
        o.AddComponent<Canvas>(c => { c.overrideSorting = true; c.sortingOrder = MenuFocus.Ring_Order; });
        var ring = Ui.Node(o, "Ring", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        Ui.Image(ring, MenuFocus.Ring_Sprite, sliced: true);
        ring.SetActive(false);
        return o.AddComponent<MenuFocus>(f => f.ring = ring);
    }
}
