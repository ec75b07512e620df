using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The path hint's pieces ("Prefab/HintStraight", "Prefab/HintCurve"), the start and finish lights, and
/// the Moving-mode hint's marker square and hand.
/// </summary>
public static class HintTemplates
{
    public const string Square_Template = "Prefab/HintSquare";
    public const string Hand_Template = "Prefab/HintHand";
    public const string Caption_Template = "Prefab/HintCaption";

    public static void Register()
    {
        Templates.Register(GamePlayScreenController.Hint_Straight_Template, parent => Piece(parent, "HintStraight", "Sprite/Hint/HintStraight"));
        Templates.Register(GamePlayScreenController.Hint_Curve_Template, parent => Piece(parent, "HintCurve", "Sprite/Hint/HintCurve"));
        Templates.Register(Square_Template, Square);
        Templates.Register(Hand_Template, Hand);
        Templates.Register(Caption_Template, Caption);
    }

    /// <summary>The line under the board that says what the Moving-mode hint asks for, and how far along it is.</summary>
    static SceneObject Caption(SceneObject parent)
    {
        var caption = Ui.Node(parent, "HintCaption", new Vector2(0.5f, 0f), new Vector2(940, 70), new Vector2(0, 468));
        Ui.Image(caption, "Sprite/UI/PanelDark", sliced: true);
        var text = Ui.Label(caption, "Text", "", 38, Ui.Cream, box: new Vector2(900, 70));
        caption.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        var fade = new AnimationClip("Show").Track("", AnimProperty.Opacity, (0f, 0f), (0.25f, 1f));
        caption.AddComponent<Animator>(a => a.controller = new AnimatorController("HintCaption").State("Show", fade).Default("Show"));
        caption.AddComponent<HintCaption>(c => c.text = text);
        return caption;
    }

    /// <summary>The dashed square that fills a cell, breathing gently, with the arrow of the slide in it.</summary>
    static SceneObject Square(SceneObject parent)
    {
        var square = new SceneObject("HintSquare", parent);
        square.transform.Stretch();
        Ui.Image(square, "Sprite/Hint/Square");
        var arrow = new SceneObject("Arrow", square);
        var t = arrow.transform;
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
        t.sizeDelta = new Vector2(GridManager.cellSize * 0.5f, GridManager.cellSize * 0.5f);
        Ui.Image(arrow, "Sprite/Hint/Arrow");
        // With reduced motion the square only brightens and dims.
        var pulse = new AnimationClip("Pulse", loop: true)
            .Pop("", (0f, 0.94f), (0.5f, 1.02f), (1f, 0.94f))
            .Track("", AnimProperty.Opacity, (0f, 0.75f), (0.5f, 1f), (1f, 0.75f));
        square.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        square.AddComponent<Animator>(a => a.controller = new AnimatorController("HintSquare").State("Pulse", pulse).Default("Pulse"));
        square.AddComponent<HintSquareController>(c => c.arrow = arrow);
        return square;
    }

    /// <summary>
    /// The pointing hand. Its fingertip (the top middle of the picture) rests a little below and right of
    /// the point it stands on, so it touches the tile without hiding the square's arrow.
    /// </summary>
    static SceneObject Hand(SceneObject parent)
    {
        var hand = new SceneObject("HintHand", parent);
        var t = hand.transform;
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
        t.pivot = new Vector2(0.3f, 1.3f);
        t.sizeDelta = new Vector2(170, 170);
        Ui.Image(hand, "Sprite/Hint/Hand");
        hand.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        hand.AddComponent<HandMovement>(h => h.rect = t);
        return hand;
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
