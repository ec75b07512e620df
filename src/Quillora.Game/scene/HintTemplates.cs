using Quillora.Engine;

namespace Quillora;

/// <summary>The path hint's pieces ("Prefab/HintStraight", "Prefab/HintCurve") and the start and finish lights.</summary>
public static class HintTemplates
{
    public static void Register()
    {
        Templates.Register(GamePlayScreenController.Hint_Straight_Template, parent => Piece(parent, "HintStraight", "Sprite/Hint/HintStraight"));
        Templates.Register(GamePlayScreenController.Hint_Curve_Template, parent => Piece(parent, "HintCurve", "Sprite/Hint/HintCurve"));
    }

    /// <summary>A piece that fills its cell: vertical bar, or the curve joining top and right, at rotation 0.</summary>
    static SceneObject Piece(SceneObject parent, string name, string sprite)
    {
        var piece = new SceneObject(name, parent);
        piece.transform.Stretch();
        Ui.Image(piece, sprite);
        piece.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        piece.AddComponent<HintController>();
        return piece;
    }

    /// <summary>The hidden light of a start or finish block, named "Hint" and tagged for the hint to find and keep.</summary>
    public static SceneObject Light(SceneObject block, string tag, string sprite)
    {
        var light = new SceneObject("Hint", block);
        light.tag = tag;
        light.transform.Stretch();
        Ui.Image(light, sprite);
        light.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        light.AddComponent<HintController>();
        light.SetActive(false);
        return light;
    }
}
