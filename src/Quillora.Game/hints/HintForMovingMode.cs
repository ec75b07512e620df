using System.Collections;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The Moving-mode hint: a guided replay of the level's winning slides. The board is placed again with
/// the ball on the start block; for each move a square with an arrow marks the cell to slide into, a hand
/// glides there, and only that block can be dragged, only that way. At some moves the ball is put further
/// along the track. After the last move the ball rolls off fast and finishes. The tutorial runs the same.
/// </summary>
public static class HintForMovingMode
{
    public enum SlideDirection { Left = 0, Right = 1, Up = 2, Down = 3 }

    /// <summary>The block the current move applies to (none before the first move).</summary>
    public static BlockControllForMovingModeHint? currentBlockController;
    public static SlideDirection slideDirection = SlideDirection.Right;
    /// <summary>Number of the move being shown, from 1.</summary>
    public static int currentMoveNumber = 1;
    /// <summary>Cell of the block the ball sits on during the demonstration.</summary>
    public static int current_BlockNumb;

    /// <summary>How near (in reference-canvas units) a track end or route point must lie to the ball to count as where it is.</summary>
    public const float Near = 30f;

    /// <summary>Everything back to its start: a new scene or level begins.</summary>
    public static void Reset()
    {
        currentBlockController = null;
        slideDirection = SlideDirection.Right;
        currentMoveNumber = 1;
        current_BlockNumb = 0;
    }

    static GamePlayScreenController Play => GamePlayScreenController.inst!;

    /// <summary>Starts the demonstration: the board placed again in its hint variant, the first move shown 0.1 s later.</summary>
    public static IEnumerator Generate_Hint()
    {
        currentMoveNumber = 1;
        currentBlockController = null;
        // The demonstration is the Moving-mode tutorial too: once it runs, the level plays on as any other.
        TutorialManager.is_Moving_Mode_Tutorial_Show = false;
        GamePlayScreenManager.Clear_Moving_Mode_Objects();
        var old = BallController.inst;
        if (old != null && !old.gameObject.isDestroying) old.gameObject.SetActive(false);
        LevelBlockAdder.inst!.Start_Couritine_AddBlock_In_Parent(true);
        yield return new WaitForSeconds(0.1f);

        var layout = Play.gridRT?.GetComponent<GridLayoutGroup>();
        if (layout != null) layout.enabled = false;
        current_BlockNumb = Play.startBlockNumb;
        BallController.inst?.gameObject.SetActive(true);
        Set_Up_Hint_For_Block();
        try { BallController.inst?.Set_At_Upper(); }
        catch (Exception) { /* the demonstration goes on with the ball drawn in place */ }
    }

    /// <summary>Shows the current move, or, with every move made, sets the ball off on its fast final run.</summary>
    public static void Set_Up_Hint_For_Block()
    {
        var ball = BallController.inst;
        try
        {
            ball?.Set_At_Upper();
            AudioManager.inst?.StopMusic("BallRoll");
        }
        catch (Exception)
        {
            // Neither the layer nor the sound stops the demonstration.
        }
        var level = Play.currentLevelData;
        var path = level.completePath;
        if (currentMoveNumber > path.Count)
        {
            if (ball == null) return;
            var cell = ball.gameObject.parent?.parent?.GetComponent<BlockParentController>();
            if (cell != null) ball.current_BlockNumb = cell.indexInGrid;
            Set_Current_Block_Reverse_Or_Not();
            ball.speed_For_MovingMode = 5f;
            ball.Start_Moving_Run();
            try { AudioManager.inst?.Play_Ball_Roll_Sound(); }
            catch (Exception) { /* the ball rolls silently */ }
            return;
        }
        Check_For_Ball_Position();
        var entry = path[currentMoveNumber - 1];
        var from = GamePlayScreenManager.Cell(entry.Position);
        currentBlockController = from.childCount > 0 ? from.GetChild(0).GetComponent<BlockControllForMovingModeHint>() : null;
        var fromCell = from.GetComponent<BlockParentController>();
        // A cell learns its neighbours 0.2 s after the board is made; a hint pressed sooner must not find them unset.
        fromCell?.Set_Box_Detail();
        int target = Get_Target_Block_Numb(entry.Name, fromCell);
        if (currentBlockController != null)
        {
            currentBlockController.Set_Slide_Direction_For_Block(slideDirection);
            currentBlockController.canMove = true;
        }
        // The line under the board first, so the hand is drawn over it where they meet.
        Show_Caption($"Slide the tile into the square  ({currentMoveNumber} of {path.Count})");
        var gm = GameManager.inst!;
        gm.Instantiate_Hint_Square(target);
        var to = GamePlayScreenManager.Cell(target);
        gm.Instantiate_Hint_Hand(from.transform.position, to.transform.position);
    }

    /// <summary>Says under the board what the current move asks for; it goes with the square and the hand.</summary>
    static void Show_Caption(string line)
    {
        var play = GamePlayScreenController.inst;
        if (play == null || !Templates.Exists(HintTemplates.Caption_Template)) return;
        var caption = Templates.Instantiate(HintTemplates.Caption_Template, play.gameObject).GetComponent<HintCaption>();
        if (caption?.text != null) caption.text.text = line;
    }

    /// <summary>The cell a block slides into on that side; sets <see cref="slideDirection"/>. Any other text gives 0.</summary>
    public static int Get_Target_Block_Numb(string? side, BlockParentController? currentBlockBlockParent)
    {
        if (currentBlockBlockParent == null) return 0;
        switch (side)
        {
            case "Right": slideDirection = SlideDirection.Right; return currentBlockBlockParent.rightBoxNumb;
            case "Left": slideDirection = SlideDirection.Left; return currentBlockBlockParent.leftBoxNumb;
            case "Up": slideDirection = SlideDirection.Up; return currentBlockBlockParent.upBoxNumb;
            case "Down": slideDirection = SlideDirection.Down; return currentBlockBlockParent.downBoxNumb;
            default: return 0;
        }
    }

    /// <summary>Before a marked move the ball is put on the entry of the block in the recorded cell, riding in it.</summary>
    public static void Check_For_Ball_Position()
    {
        var level = Play.currentLevelData;
        if (!level.ball_Position_For_MovingMode_Hint.TryGetValue(currentMoveNumber, out int cell)) return;
        var ball = BallController.inst;
        if (ball == null) return;
        MovingModePathManager.Check_Complete_Path(Last_Collider_Object());
        var c = GamePlayScreenManager.Cell(cell);
        if (c.childCount == 0) return;
        var block = c.GetChild(0);
        var route = MovingModePathManager.First_Route(block);
        if (route == null) return;
        ball.transform.position = route.gameObject.GetChild(0).transform.position;
        ball.gameObject.SetParent(block, true);
        current_BlockNumb = cell;
        ball.current_BlockNumb = cell;
    }

    static float Near_World => Near * (Scene.Current?.CanvasScale ?? 1f);

    static Vector2 World(SceneObject o) { var p = o.transform.position; return new Vector2(p.X, p.Y); }

    static readonly List<CollisionDetector> ballEnds = new(8);

    /// <summary>The track end to walk the board from: the one under the ball, or the start block's exit while the ball waits on it.</summary>
    public static SceneObject? Last_Collider_Object()
    {
        var ball = BallController.inst;
        if (ball == null) return null;
        var here = ball.gameObject.parent?.parent?.GetComponent<BlockParentController>();
        if (here == null) return null;
        int b = here.indexInGrid;
        var ends = MovingModePathManager.Ends_In_Cell(b, ballEnds);
        var at = World(ball.gameObject);
        float near = Near_World;
        if (b != Play.startBlockNumb)
            foreach (var e in ends)
                if (Vector2.Distance(World(e.gameObject), at) <= near) return e.gameObject;

        var c = GamePlayScreenManager.Cell(current_BlockNumb);
        var route = c.childCount > 0 ? MovingModePathManager.First_Route(c.GetChild(0)) : null;
        if (route == null) return null;
        string exit = route.is_Revered ? "Point1" : "Point4";
        foreach (var e in ends)
            for (int i = 0; i < route.gameObject.childCount; i++)
            {
                var point = route.gameObject.GetChild(i);
                if (point.name == exit && Vector2.Distance(World(e.gameObject), World(point)) <= near) return e.gameObject;
            }
        return null;
    }

    /// <summary>Which way the ball's block is to be run, from the route end the ball sits on.</summary>
    public static void Set_Current_Block_Reverse_Or_Not()
    {
        var ball = BallController.inst;
        var block = ball?.gameObject.parent;
        if (ball == null || block == null) return;
        var route = MovingModePathManager.First_Route(block);
        if (route == null) return;
        var at = World(ball.gameObject);
        float near = Near_World;
        for (int i = 0; i < route.gameObject.childCount; i++)
        {
            var point = route.gameObject.GetChild(i);
            if (Vector2.Distance(World(point), at) > near) continue;
            if (point.name == "Point4") ball.is_Reverse = true;
            else if (point.name == "Point1") ball.is_Reverse = false;
        }
    }
}
