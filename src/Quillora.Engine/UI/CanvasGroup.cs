namespace Quillora.Engine;

/// <summary>Opacity for a whole subtree (multiplied down the tree), and whether it takes part in pointer events.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    /// <summary>False: nothing below catches the pointer.</summary>
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>False: buttons and sliders below do not react.</summary>
    public bool interactable { get; set; } = true;
    /// <summary>Ignore the opacity of groups above.</summary>
    public bool ignoreParentGroups { get; set; }
}
