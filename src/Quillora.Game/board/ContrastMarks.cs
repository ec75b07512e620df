using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// With high-contrast marks on, a block says by shape what it is: a turnable block's mark becomes a
/// white disc with a black turning arrow, and a fixed block gets a black disc with a white padlock in
/// the corner its track leaves free. Decided when the block starts (its marks are set by then, also
/// for the block that replaces a turned one); off, it changes nothing.
/// </summary>
public class ContrastMarks : Component
{
    /// <summary>The corner of the block its track leaves free (the turn mark's place), in block fractions.</summary>
    public Vector2 spot = new(0.788f, 0.80f);

    public const float Mark_Share = 0.36f;

    protected override void Start()
    {
        if (!PlayerSettings.High_Contrast) return;
        float size = GridManager.cellSize * Mark_Share;
        var turn = GetComponent<BlockController>()?.rotateImageObj;
        if (turn != null && turn.activeSelf)
        {
            if (turn.GetComponent<Image>() is { } img) img.spritePath = AccessArt.Turn_Mark;
            turn.transform.sizeDelta = new Vector2(size, size);
            return;
        }
        if (GetComponent<Image>()?.spritePath?.Contains("Fixed", StringComparison.Ordinal) != true) return;
        var mark = new SceneObject("FixedMark", gameObject);
        var t = mark.transform;
        t.anchorMin = t.anchorMax = spot;
        t.sizeDelta = new Vector2(size, size);
        Ui.Image(mark, AccessArt.Fixed_Mark);
    }
}
