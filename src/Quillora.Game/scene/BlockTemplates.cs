/*
 * Registers a factory for the cell and for each block under a string key, and builds the objects
 * when a factory runs. Ordinary, Start and Finish begin with Block for the picture and then call
 * Track, which lays a four-point route with collision detectors at its open ends. Positions are
 * fractions of the cell with y upwards, while sizes are multiples of GridManager.cellSize. Track
 * has to run before other children are added to a finish block, because Finish reaches its
 * detector through the block's first child.
 */
using System.Numerics;
using Quillora.Engine;
using Side = Quillora.BlockController.SwipeDirection;

namespace Quillora;

/// <summary>The cell template and every block template ("Prefab/Block/...") with its tracks, star and marks.</summary>
public static class BlockTemplates
{
    /// <summary>
    /// Each name ends a template key and a "Wood_" picture name, and is matched against the cases
    /// in Ordinary that lay the track. A name without a case there, such as "Filled", gives a block
    /// with a star and a mark but no route.
    /// </summary>
    public static readonly string[] Shapes = { "H", "V", "BL", "BR", "TL", "TR", "Plus", "Filled" };
    /// <summary>
    /// These strings go into template and picture names, as in "StartLeft", and are read back by
    /// ParseSide, so the two must agree.
    /// </summary>
    public static readonly string[] Sides = { "Left", "Right", "Up", "Down" };

    const float K = 0.27614f; // quarter-circle Bezier handle for a radius of half a cell

    public static void Register()
    {
        Templates.Register(ScreenTemplates.BlockParent, parent =>
        {
            var cell = new SceneObject("BlockParent", parent);
            cell.AddComponent<BlockParentController>();
            return cell;
        });
        foreach (var shape in Shapes)
        {
            // The factory closes over this per-pass local, so a block built after the loop has
            // ended still gets the shape of its own pass.
            string s = shape;
            Templates.Register(LevelBlockAdder.BlockTemplatePrefix + s, parent => Ordinary(parent, s));
        }
        foreach (var side in Sides)
        {
            string d = side;
            Templates.Register(LevelBlockAdder.BlockTemplatePrefix + "Start" + d, parent => Start(parent, d));
            Templates.Register(LevelBlockAdder.BlockTemplatePrefix + "Finish" + d, parent => Finish(parent, d));
        }
    }

    /// <summary>The shape after a quarter turn clockwise, from the one turn table the solver and the pack rotation use too; others stay.</summary>
    public static string Turned(string shape) => BlockShapes.IsTurnableShape(shape) ? BlockShapes.Turn_Clockwise(shape) : shape;

    /// <summary>
    /// Text other than the first three names, a misspelt one included, becomes Down without an
    /// error.
    /// </summary>
    static Side ParseSide(string s) => s switch
    {
        "Left" => Side.Left, "Right" => Side.Right, "Up" => Side.Up, _ => Side.Down,
    };

    /// <summary>Middle of a cell side, in cell fractions (y up).</summary>
    static Vector2 Mid(Side s) => s switch
    {
        Side.Left => new(0f, 0.5f), Side.Right => new(1f, 0.5f), Side.Up => new(0.5f, 1f), _ => new(0.5f, 0f),
    };

    static SceneObject Block(SceneObject parent, string name, string picture)
    {
        var b = new SceneObject(name, parent);
        b.transform.Stretch();
        Ui.Image(b, picture, raycast: true);
        return b;
    }

    /// <summary>
    /// With both anchors on one fraction and no size or offset, the object marks a bare point that
    /// follows the cell's size: (0, 0.5) stays on the middle of the left side however large the
    /// cell is.
    /// </summary>
    static SceneObject Point(SceneObject parent, string name, Vector2 at)
    {
        var p = new SceneObject(name, parent);
        var t = p.transform;
        t.anchorMin = t.anchorMax = at;
        t.sizeDelta = Vector2.Zero;
        t.anchoredPosition = Vector2.Zero;
        return p;
    }

    /// <summary>A track holder: the route through four points, then its two ends.</summary>
    static Route Track(SceneObject block, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, Side from, Side to,
        bool leftEnd = true, bool rightEnd = true, string holderName = "Track")
    {
        var holder = new SceneObject(holderName, block);
        holder.transform.Stretch();
        var routeObj = new SceneObject("Route", holder);
        routeObj.transform.Stretch();
        Point(routeObj, "Point1", p1);
        Point(routeObj, "Point2", p2);
        Point(routeObj, "Point3", p3);
        Point(routeObj, "Point4", p4);
        var route = routeObj.AddComponent<Route>();
        // An end is left out where the track stops at the cell's centre: Start drops the left one
        // and Finish the right one. The route has its four points either way.
        CollisionDetector? left = null, right = null;
        if (leftEnd)
        {
            var l = Point(holder, "LeftCollider", p1);
            l.tag = "Collider";
            left = l.AddComponent<CollisionDetector>(c => c.side = from);
        }
        if (rightEnd)
        {
            var r = Point(holder, "RightCollider", p4);
            r.tag = "Collider";
            right = r.AddComponent<CollisionDetector>(c => c.side = to);
        }
        // Linked both ways, so that either detector leads to the far end of the same track. With
        // one end missing nothing is linked here, and Finish sets the link itself.
        if (left != null && right != null)
        {
            left.otherColliderObj = right.gameObject;
            right.otherColliderObj = left.gameObject;
        }
        return route;
    }

    /// <summary>
    /// Inner points at thirds of the line give a cubic Bezier even speed. For H the four points are
    /// (0, 0.5), (1/3, 0.5), (2/3, 0.5) and (1, 0.5).
    /// </summary>
    static void Straight(SceneObject block, Side a, Side b, string holder = "Track")
    {
        var p1 = Mid(a);
        var p4 = Mid(b);
        Track(block, p1, Vector2.Lerp(p1, p4, 1f / 3f), Vector2.Lerp(p1, p4, 2f / 3f), p4, a, b, holderName: holder);
    }

    /// <summary>A quarter circle around the corner between sides a and b.</summary>
    static void Corner(SceneObject block, Side a, Side b)
    {
        // The two sides must be neighbours. With opposite sides the corner would fall on p1, and
        // normalising the zero vector for h2 would give NaN.
        var p1 = Mid(a);
        var p4 = Mid(b);
        // The left or right side gives the x and the upper or lower side the y. For BL, p1 is
        // (0.5, 0) and p4 is (0, 0.5), so the corner is (0, 0).
        var corner = new Vector2(a is Side.Left or Side.Right ? p1.X : p4.X, a is Side.Up or Side.Down ? p1.Y : p4.Y);
        // Handles leave each end at right angles to its side, towards the other end.
        var h1 = p1 + Vector2.Normalize(new Vector2(p4.X - corner.X, p4.Y - corner.Y)) * K;
        // For BL the handles come out as h1 (0.5, 0.276) and h2 (0.276, 0.5). The middle of that
        // curve is about (0.354, 0.354), the point StarSpot uses, so a change to K or to the ends
        // moves the track away from its star.
        var h2 = p4 + Vector2.Normalize(new Vector2(p1.X - corner.X, p1.Y - corner.Y)) * K;
        Track(block, p1, h1, h2, p4, a, b);
    }

    /// <summary>
    /// Adds the picture, the track, the star and the turn mark first, because the controller is
    /// then handed the last two. Star and mark start inactive and the hint input starts disabled,
    /// so they play no part until switched on.
    /// </summary>
    static SceneObject Ordinary(SceneObject parent, string shape)
    {
        var b = Block(parent, shape, LevelBlockAdder.BlockSpritePrefix + "Wood_" + shape);
        if (shape == "Plus") b.tag = "Empty";
        // Each route's stored direction (Point1 to Point4) is the one the Moving-mode run reads its
        // shape table by: H left to right, V bottom to top, BL and BR from the bottom, TL and TR upwards.
        switch (shape)
        {
            case "H": Straight(b, Side.Left, Side.Right); break;
            case "V": Straight(b, Side.Down, Side.Up); break;
            case "BL": Corner(b, Side.Down, Side.Left); break;
            case "BR": Corner(b, Side.Down, Side.Right); break;
            case "TL": Corner(b, Side.Left, Side.Up); break;
            case "TR": Corner(b, Side.Right, Side.Up); break;
            case "Plus":
                // A crossing needs two independent routes, so each gets a holder with a name of
                // its own, and neither is called "Track".
                Straight(b, Side.Left, Side.Right, "TrackH");
                Straight(b, Side.Down, Side.Up, "TrackV");
                break;
        }
        var star = StarObject(b, StarSpot(shape));
        var mark = new SceneObject("RotateImage", b);
        var mt = mark.transform;
        // Over the badge that the turnable picture carries in the corner its track leaves free.
        mt.anchorMin = mt.anchorMax = MarkSpot(shape);
        mt.sizeDelta = new Vector2(GridManager.cellSize * 0.3f, GridManager.cellSize * 0.3f);
        Ui.Image(mark, "Sprite/Rotate/TurnMark");
        mark.AddComponent<RotateImageRotation>();
        mark.SetActive(false);
        b.AddComponent<BlockController>(c =>
        {
            // Stores a template key, not an angle: the block this one becomes after a clockwise
            // quarter turn. A shape that Turned leaves alone gets its own key.
            c.rotatedObject = LevelBlockAdder.BlockTemplatePrefix + Turned(shape);
            c.star = star;
            c.rotateImageObj = mark;
        });
        // The Moving-mode hint's input, off until the hint places the board.
        b.AddComponent<BlockControllForMovingModeHint>(h => h.enabled = false);
        // Uses the same spot as RotateImage, so both have to go on reading MarkSpot to stay over
        // the picture's badge.
        b.AddComponent<ContrastMarks>(m => m.spot = MarkSpot(shape));
        return b;
    }

    /// <summary>
    /// Picks the corner opposite the bend: BR runs round the bottom right, so its mark goes to the
    /// top left. BL and the shapes without a bend share the top right.
    /// </summary>
    static Vector2 MarkSpot(string shape) => shape switch
    {
        "BR" => new(0.212f, 0.80f),
        "TL" => new(0.788f, 0.222f),
        "TR" => new(0.212f, 0.222f),
        _ => new(0.788f, 0.80f),
    };

    /// <summary>Where a block's star sits: on its track, halfway along.</summary>
    static Vector2 StarSpot(string shape) => shape switch
    {
        "BL" => new(0.3536f, 0.3536f),
        "BR" => new(1f - 0.3536f, 0.3536f),
        "TL" => new(0.3536f, 1f - 0.3536f),
        "TR" => new(1f - 0.3536f, 1f - 0.3536f),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>
    /// The picture is 0.42 of a cell wide, a radius of 0.21, while the contact circle has a radius
    /// of 0.12, so contact is judged well inside the drawn star.
    /// </summary>
    static SceneObject StarObject(SceneObject block, Vector2 at)
    {
        var star = new SceneObject("Star", block);
        var t = star.transform;
        t.anchorMin = t.anchorMax = at;
        float size = GridManager.cellSize * 0.42f;
        t.sizeDelta = new Vector2(size, size);
        Ui.Image(star, "Sprite/GamePlayScreen/Star");
        star.AddComponent<CircleArea>(a => a.radius = GridManager.cellSize * 0.12f);
        // Both tracks end on the value they start with, so the loop has no jump.
        var idle = new AnimationClip("Idle", loop: true)
            .Track("", AnimProperty.Scale, (0f, 1f), (0.6f, 1.1f), (1.2f, 1f))
            .Track("", AnimProperty.Angle, (0f, -6f), (0.6f, 6f), (1.2f, -6f));
        star.AddComponent<Animator>(a =>
        {
            a.controller = new AnimatorController("Star").State("Idle", idle, speedParameter: "animSpeed").Default("Idle");
            CalmMotion.Hold(a);
        });
        star.AddComponent<StarController>();
        star.SetActive(false);
        return star;
    }

    /// <summary>
    /// The track runs outwards from the centre to the exit, with a detector at the exit and none at
    /// the centre, where the ball is placed.
    /// </summary>
    static SceneObject Start(SceneObject parent, string sideName)
    {
        var side = ParseSide(sideName);
        var b = Block(parent, "Start" + sideName, LevelBlockAdder.BlockSpritePrefix + "Start" + sideName);
        b.tag = "start";
        var c = new Vector2(0.5f, 0.5f);
        var exit = Mid(side);
        Track(b, c, Vector2.Lerp(c, exit, 1f / 3f), Vector2.Lerp(c, exit, 2f / 3f), exit, side, side, leftEnd: false);

        // The spring sits behind the ball, on the side away from the exit.
        var spring = new SceneObject("Spring", b);
        var st = spring.transform;
        st.anchorMin = st.anchorMax = c;
        st.sizeDelta = new Vector2(GridManager.cellSize * 0.62f, GridManager.cellSize * 0.62f);
        // The angle counts counter-clockwise from an exit on the right, so Up is 90 and Down is
        // -90.
        st.localEulerZ = side switch { Side.Right => 0f, Side.Up => 90f, Side.Left => 180f, _ => -90f };
        Ui.Image(spring, "Sprite/UI/Glow").color = new Color(1f, 0.85f, 0.45f, 0f);
        var idle = new AnimationClip("Idle");
        // The squeeze is deepest at 0.12 s and the stretch peaks at 0.2 s. The event falls between
        // them, so the ball is let go while the spring opens; if the scale keys move, the event
        // has to move too. Opacity ends on 0, which hides the glow again.
        var launch = new AnimationClip("Launch")
            .Track("", AnimProperty.Scale, (0f, 1f), (0.12f, 0.7f), (0.2f, 1.25f), (0.4f, 1f))
            .Track("", AnimProperty.Opacity, (0f, 0f), (0.12f, 0.9f), (0.2f, 1f), (0.5f, 0f))
            .Event(0.16f, nameof(GeneralAnimationEvents.Start_Move_Ball));
        // Play has a transition from Idle alone, and Launch returns to Idle by itself, ready for
        // another launch.
        spring.AddComponent<Animator>(a => a.controller = new AnimatorController("Spring")
            .State("Idle", idle).State("Launch", launch, next: "Idle").Default("Idle").OnTrigger("Idle", "Play", "Launch"));
        spring.AddComponent<GeneralAnimationEvents>();

        HintTemplates.Light(b, HintController.Start_Tag, "Sprite/Hint/StartLight");
        Ball(b);
        return b;
    }

    /// <summary>
    /// The spin is on Body and Shine is its sibling, so the highlight keeps still while the ball
    /// turns. Scaling the parent, as the Finish clip does, changes both.
    /// </summary>
    static void Ball(SceneObject startBlock)
    {
        var ball = new SceneObject("Ball", startBlock);
        ball.tag = "Ball";
        var t = ball.transform;
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
        float size = GridManager.cellSize * 0.4f;
        t.sizeDelta = new Vector2(size, size);
        var body = new SceneObject("Body", ball);
        body.transform.Stretch();
        Ui.Image(body, "Sprite/GamePlayScreen/BallBody");
        body.AddComponent<BallSpin>();
        var shine = new SceneObject("Shine", ball);
        shine.transform.Stretch();
        Ui.Image(shine, "Sprite/GamePlayScreen/BallShine");
        ball.AddComponent<CircleArea>(a => a.radius = GridManager.cellSize * 0.15f);
        var sink = new AnimationClip("Finish")
            .Track("", AnimProperty.Scale, (0f, 1f), (0.5f, 1.08f), (0.9f, 0.78f));
        ball.AddComponent<Animator>(a =>
        {
            a.controller = new AnimatorController("Ball").State("Finish", sink).Default("Finish");
            // Finish is the default and the sole state, so an enabled animator would shrink the
            // ball at once. It stays off until the ball is to sink.
            a.enabled = false;
        });
        ball.AddComponent<BallController>();
    }

    /// <summary>
    /// The track runs inwards from the entry side to the centre, the reverse of Start, with a
    /// detector at the entry alone.
    /// </summary>
    static SceneObject Finish(SceneObject parent, string sideName)
    {
        var side = ParseSide(sideName);
        var b = Block(parent, "Finish" + sideName, LevelBlockAdder.BlockSpritePrefix + "Finish" + sideName);
        b.tag = "finish";
        var entry = Mid(side);
        var c = new Vector2(0.5f, 0.5f);
        var route = Track(b, entry, Vector2.Lerp(entry, c, 1f / 3f), Vector2.Lerp(entry, c, 2f / 3f), c, side, side,
            rightEnd: false);
        // Track's holder is child 0 because it is added right after Block. The null-forgiving
        // marks mean that a renamed or reordered child fails with a null reference while the block
        // is being built.
        var end = b.GetChild(0).Find("LeftCollider")!.GetComponent<CollisionDetector>()!;
        // There is no right end to pair with, so the detector becomes its own partner and the
        // reference is not left unset.
        end.otherColliderObj = end.gameObject;
        b.AddComponent<FinishBlockController>(f => f.routeArr = new[] { route });
        HintTemplates.Light(b, HintController.Finish_Tag, "Sprite/Hint/FinishLight");
        return b;
    }
}
