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

    // The turn mark as the block was made, for a block used again after a turn.
    string? plainTurn;
    Vector2 plainTurnSize;
    bool fixedMarked;

    protected override void Start() => Mark();

    /// <summary>Sets the marks for the current setting; again for a block used again after a turn.</summary>
    public void Mark()
    {
        var turn = GetComponent<BlockController>()?.rotateImageObj;
        if (turn != null && turn.activeSelf)
        {
            var img = turn.GetComponent<Image>();
            if (plainTurn == null)
            {
                plainTurn = img?.spritePath ?? "";
                plainTurnSize = turn.transform.sizeDelta;
            }
            if (!PlayerSettings.High_Contrast)
            {
                if (img != null) img.spritePath = plainTurn;
                turn.transform.sizeDelta = plainTurnSize;
                return;
            }
            float size = GridManager.cellSize * Mark_Share;
            if (img != null) img.spritePath = AccessArt.Turn_Mark;
            turn.transform.sizeDelta = new Vector2(size, size);
            return;
        }
        if (!PlayerSettings.High_Contrast || fixedMarked) return;
        float fixedSize = GridManager.cellSize * Mark_Share;
        if (GetComponent<Image>()?.spritePath?.Contains("Fixed", StringComparison.Ordinal) != true) return;
        fixedMarked = true;
        var mark = new SceneObject("FixedMark", gameObject);
        var t = mark.transform;
        t.anchorMin = t.anchorMax = spot;
        t.sizeDelta = new Vector2(fixedSize, fixedSize);
        Ui.Image(mark, AccessArt.Fixed_Mark);
    }
}
