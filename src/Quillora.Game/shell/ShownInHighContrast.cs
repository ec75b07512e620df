using Quillora.Engine;

namespace Quillora;

/// <summary>Shows its target (a star slot's outline, say) only while high-contrast marks are on.</summary>
public class ShownInHighContrast : Component
{
    public SceneObject? target;

    protected override void OnEnable() => target?.SetActive(PlayerSettings.High_Contrast);

    /// <summary>Adds a high-contrast outline picture over a slot, as its last child.</summary>
    public static SceneObject Outline(SceneObject slot, string picture = AccessArt.Star_Outline)
    {
        var outline = new SceneObject("ContrastOutline", slot);
        outline.transform.Stretch();
        Ui.Image(outline, picture);
        outline.SetActive(false);
        slot.AddComponent<ShownInHighContrast>(s => s.target = outline);
        return outline;
    }
}
