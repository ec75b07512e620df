/*
 * Builds two tutorial pop-ups, each with a looping picture made of ordinary sprites moved by
 * keyframes. Frame makes the parts they share and returns the screen and an empty picture area;
 * Stars and Rotate fill that area with a row of objects and put an Animator on it. The clips find
 * their targets by paths such as Row/Ball, starting from the picture, so renaming or moving an
 * object breaks its track. Each loop is timed so that its restart fits the end of the last round.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The two tutorial pop-ups: collecting stars, and turning marked tiles. Each shows a little moving picture of what it teaches.</summary>
public static class TutorialTemplates
{
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    /// <summary>
    /// The unit for both pictures: the row is three tiles, 678 wide, and fits the 760 wide picture.
    /// Most offsets and sizes are multiples of it.
    /// </summary>
    const float Tile = 226f;

    public static void Register()
    {
        Templates.Register(ScreenTemplates.StarCollectTutorialScreen, Stars);
        Templates.Register(ScreenTemplates.RotateTutorialScreen, Rotate);
    }

    /// <summary>The pop-up frame: veil, panel with a ribbon, the picture area, the words and the close button.</summary>
    static (SceneObject Screen, SceneObject Picture) Frame(SceneObject parent, string name, string title, string body)
    {
        var screen = Ui.Fill(parent, name);
        // The veil is made first so that the panel lies over it.
        Ui.Dim(screen);
        var c = screen.AddComponent<TutorialDestroy>();
        var panel = Ui.Node(screen, "Panel", Centre, new Vector2(900, 1060), new Vector2(0, 40));
        Ui.Image(panel, "Sprite/UI/Panel", sliced: true);
        var ribbon = Ui.Node(panel, "Ribbon", Top, new Vector2(800, 200), new Vector2(0, 14));
        Ui.Image(ribbon, "Sprite/UI/Ribbon", sliced: true);
        var shadow = Ui.Label(ribbon, "Shadow", title, 60, Ui.Shadow, box: new Vector2(600, 90), pos: new Vector2(3, 17));
        var text = Ui.Label(ribbon, "Title", title, 60, Ui.Cream, box: new Vector2(600, 90), pos: new Vector2(0, 20));
        // The shadow has to be created before the title to lie behind it, so the link is made
        // afterwards. ShadowText then copies the title's words and font size, which keeps the two
        // matched if either changes.
        shadow.gameObject.AddComponent<ShadowText>(s => s.source = text);

        var picture = Ui.Node(panel, "Picture", Top, new Vector2(760, 330), new Vector2(0, -330));
        Ui.Image(picture, "Sprite/UI/PanelDark", sliced: true);
        var words = Ui.Label(panel, "Body", body, 44, Ui.Bark, bold: false, anchor: Top, box: new Vector2(780, 260), pos: new Vector2(0, -660));
        words.lineSpacing = 1.1f;
        Ui.TextButton(panel, "CloseBtn", "Sprite/UI/ButtonOrange", "GOT IT!", null, Bottom, new Vector2(400, 140), new Vector2(0, 110),
            () => c.Destroy_Object(), fontSize: 56).gameObject.AddComponent<DefaultButton>();
        // The name must match the panel node created above.
        Ui.PopUp(screen, "Panel");
        // The picture goes back to the caller as the root for its own objects and animation.
        return (screen, picture);
    }

    static SceneObject TileAt(SceneObject parent, string name, string sprite, float x)
    {
        var t = Ui.Node(parent, name, Centre, new Vector2(Tile, Tile), new Vector2(x, 0));
        Ui.Image(t, sprite);
        return t;
    }

    /// <summary>A start, a straight with a star and the finish; the ball rolls across and picks the star up, again and again.</summary>
    static SceneObject Stars(SceneObject parent)
    {
        var (screen, picture) = Frame(parent, "StarCollectTutorialScreen", "COLLECT STARS",
            "Lead the track over the tiles with stars.\nThe ball picks up every star it rolls over:\nall three make a perfect level!");
        var row = Ui.Node(picture, "Row", Centre, new Vector2(3 * Tile, Tile));
        // The tiles are centred one tile width apart, at -226, 0 and 226, so their edges meet and
        // the track looks unbroken.
        TileAt(row, "Start", "Sprite/GamePlayScreen/StartRight", -Tile);
        TileAt(row, "Straight", "Sprite/GamePlayScreen/Wood_H", 0);
        TileAt(row, "Finish", "Sprite/GamePlayScreen/FinishLeft", Tile);
        var star = Ui.Node(row, "Star", Centre, new Vector2(Tile * 0.42f, Tile * 0.42f));
        Ui.Image(star, "Sprite/GamePlayScreen/Star");
        star.AddComponent<CanvasGroup>();
        // Body and shine are separate children because the clip turns just the body; the highlight
        // stays put while the ball rolls.
        var ball = Ui.Node(row, "Ball", Centre, new Vector2(Tile * 0.4f, Tile * 0.4f), new Vector2(-Tile, 0));
        Ui.Image(Ui.Fill(ball, "Body"), "Sprite/GamePlayScreen/BallBody");
        Ui.Image(Ui.Fill(ball, "Shine"), "Sprite/GamePlayScreen/BallShine");
        var spark = Ui.Node(row, "Sparkle", Centre, new Vector2(Tile * 0.7f, Tile * 0.7f));
        Ui.Image(spark, "Sprite/UI/Sparkle");
        // Starts invisible, as in the clip's first opacity key.
        spark.AddComponent<CanvasGroup>(g => g.alpha = 0f);

        // The ball waits, rolls over the star (which pops and goes), rests in the finish, and all starts again.
        var roll = new AnimationClip("Roll", loop: true)
            .Track("Row/Ball", AnimProperty.PositionX, new Keyframe(0f, -Tile), new Keyframe(0.6f, -Tile), new Keyframe(2.4f, Tile, Ease.InOutQuad), new Keyframe(3.4f, Tile))
            .Track("Row/Ball/Body", AnimProperty.Angle, new Keyframe(0f, 0f), new Keyframe(0.6f, 0f), new Keyframe(2.4f, -330f, Ease.InOutQuad), new Keyframe(3.4f, -330f))
            .Track("Row/Star", AnimProperty.Opacity, (0f, 1f), (1.45f, 1f), (1.6f, 0f), (3.4f, 0f))
            .Track("Row/Star", AnimProperty.Scale, (0f, 1f), (1.45f, 1f), (1.6f, 1.6f), (3.4f, 1f))
            .Track("Row/Sparkle", AnimProperty.Opacity, (0f, 0f), (1.45f, 0f), (1.6f, 1f), (2.1f, 0f), (3.4f, 0f))
            .Track("Row/Sparkle", AnimProperty.Scale, (0f, 0.4f), (1.45f, 0.4f), (2.1f, 1.5f), (3.4f, 1.5f))
            .Track("Row/Sparkle", AnimProperty.PositionY, (0f, 0f), (1.5f, 0f), (2.1f, 60f), (3.4f, 60f));
        // The ball leaves at 0.6 s and arrives at 2.4 s, so its eased path crosses the star in the
        // middle at 1.5 s. The star fades from 1.45 to 1.6 s while the sparkle appears; move these
        // times together. The star shrinks back to normal size while it is invisible. The tracks
        // end at 3.4 s, when the ball jumps back to the start.
        picture.AddComponent<Animator>(a => { a.controller = new AnimatorController("StarTutorial").State("Roll", roll).Default("Roll"); CalmMotion.Hold(a); });
        return screen;
    }

    /// <summary>A marked corner tile that the hand taps, turning it a quarter turn clockwise at each tap, beside the mark to look for.</summary>
    static SceneObject Rotate(SceneObject parent)
    {
        var (screen, picture) = Frame(parent, "RotateTutorialScreen", "TURN THE TILES",
            "Tiles with this mark can turn.\nTap one to turn it a quarter turn clockwise,\nuntil its track joins the others.");
        var row = Ui.Node(picture, "Row", Centre, new Vector2(3 * Tile, Tile));
        // The tile stands left of the middle at about -124, which leaves room for the arrow at 113
        // and the mark at about 237.
        TileAt(row, "Tile", "Sprite/Rotate/ROT_BL", -Tile * 0.55f);
        var arrow = Ui.Node(row, "Arrow", Centre, new Vector2(90, 90), new Vector2(Tile * 0.5f, 0));
        Ui.Image(arrow, "Sprite/Hint/Arrow");
        arrow.transform.localEulerZ = 180f;
        var mark = Ui.Node(row, "Mark", Centre, new Vector2(130, 130), new Vector2(Tile * 1.05f, 0));
        Ui.Image(mark, "Sprite/Rotate/TurnMark");
        var hand = Ui.Node(row, "Hand", Centre, new Vector2(140, 140), new Vector2(-Tile * 0.55f + 40, -20));
        // With the pivot at the top middle, the hand hangs below its point and the press shrinks
        // it towards its upper edge, which stays on the tile.
        hand.transform.pivot = new Vector2(0.5f, 1f);
        Ui.Image(hand, "Sprite/Hint/Hand");

        // Four taps, a quarter turn each, and the tile is back where it began.
        var tap = new AnimationClip("Tap", loop: true);
        // The keys are gathered in lists because the four taps are computed in a loop, while Track
        // takes arrays.
        var angle = new List<Keyframe>();
        var press = new List<Keyframe>();
        for (int i = 0; i < 4; i++)
        {
            // One tap takes 1.1 s, so the taps start at 0, 1.1, 2.2 and 3.3 s.
            float t = i * 1.1f;
            // Repeats the angle the last tap ended on, so the tile rests until its turn begins.
            // For i = 2 it holds -180 until 2.45 s, then reaches -270 at 2.75 s. Negative angles
            // turn clockwise.
            angle.Add(new Keyframe(t + 0.25f, -90f * i));
            angle.Add(new Keyframe(t + 0.55f, -90f * (i + 1), Ease.OutBack));
            press.Add(new Keyframe(t + 0.05f, 1f));
            // The hand is fully pressed 0.05 s before the tile starts to turn, so the tap reads as
            // the cause.
            press.Add(new Keyframe(t + 0.2f, 0.84f));
            press.Add(new Keyframe(t + 0.35f, 1f));
        }
        // Both lists are closed at 4 * 1.1 = 4.4 s. An angle of -360 looks the same as 0, so the
        // loop restarts without a visible jump. A different number of taps needs new values here.
        angle.Add(new Keyframe(4.4f, -360f));
        press.Add(new Keyframe(4.4f, 1f));
        // The mark has keys for the first tap alone: it swells to 1.12 at 0.55 s and is back to
        // normal at 1.1 s.
        tap.Track("Row/Tile", AnimProperty.Angle, angle.ToArray())
            .Track("Row/Hand", AnimProperty.Scale, press.ToArray())
            .Track("Row/Mark", AnimProperty.Scale, (0f, 1f), (0.55f, 1.12f), (1.1f, 1f));
        // The controller is set before the animator is passed to CalmMotion.Hold; keep that order.
        picture.AddComponent<Animator>(a => { a.controller = new AnimatorController("TurnTutorial").State("Tap", tap).Default("Tap"); CalmMotion.Hold(a); });
        return screen;
    }
}
