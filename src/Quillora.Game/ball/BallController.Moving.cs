using System.Collections;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The Moving-mode run: the ball sets off a few seconds after the board appears and travels inside one
/// block at a time (as its child, so a slide of that block carries it); at the end of each block the
/// path manager names the block it enters next, or the level is lost; once the track ahead is complete,
/// or the ball reaches the finish cell, the ordinary run takes over for the last stretch.
/// </summary>
public partial class BallController
{
    public const float Moving_Start_Delay = 5f;
    public const float Moving_Tutorial_Start_Delay = 1f;
    public const float Moving_Tutorial_Rate = 2f;
    public const float Moving_Start_Block_Rate = 0.5f;
    public const float Moving_Block_Rate = 0.2f;

    static bool Moving_Mode => GameDataManager.inst?.selectedMode == GameDataManager.Mode.MovingMode;

    /// <summary>On the ball's start: the Moving-mode run is scheduled, unless a hint is replaying the level.</summary>
    void Schedule_Moving_Mode_Run()
    {
        var gdm = GameDataManager.inst;
        if (gdm == null || gdm.selectedMode != GameDataManager.Mode.MovingMode || gdm.is_Hint_Showing) return;
        if (TutorialManager.is_Moving_Mode_Tutorial_Show)
        {
            speed_For_MovingMode = Moving_Tutorial_Rate;
            Invoke(nameof(Start_Move_For_Moving_Mode), Moving_Tutorial_Start_Delay);
        }
        else
        {
            Invoke(nameof(Start_Move_For_Moving_Mode), Moving_Start_Delay);
        }
    }

    public void Start_Move_For_Moving_Mode()
    {
        // With the leave-level pop-up open the ball sets off paused, under the pop-up and silent; closing
        // the pop-up raises it and turns the sound up.
        if (is_Ball_Roll) Set_At_Upper();
        var play = GamePlayScreenController.inst;
        if (play == null) return;
        current_BlockNumb = play.startBlockNumb;
        StartCoroutine(Move_For_Moving_Mode());
        try
        {
            AudioManager.inst?.Play_Ball_Roll_Sound();
            if (!is_Ball_Roll) AudioManager.inst?.Set_Ball_Roll_Volume(false);
        }
        catch (Exception)
        {
            // The ball rolls whatever the sound does.
        }
    }

    // The block whose movement the run watches, and where it stood when the control points were read.
    SceneObject? watchedBlock, ownBlock;
    Vector3 watchedAt, ownAt;

    /// <summary>Runs the ball over the block in cell <see cref="current_BlockNumb"/>, then decides where it goes.</summary>
    public IEnumerator Move_For_Moving_Mode()
    {
        routes.Clear();
        routNumber = current_BlockNumb;
        tParam = 0f;
        var cell = GamePlayScreenManager.Cell(routNumber);
        var block = cell.childCount > 0 ? cell.GetChild(0) : null;
        if (!TutorialManager.is_Moving_Mode_Tutorial_Show)
        {
            if (block != null && block.name.Contains("Start")) speed_For_MovingMode = Moving_Start_Block_Rate;
            else if (!GameDataManager.inst!.is_Hint_Showing) speed_For_MovingMode = Moving_Block_Rate;
        }
        speed_For_MovingMode *= movingMode_speedMultiplier;
        GamePlayScreenManager.Check_Reverse_ControllPoint_Of_Block_Route(routNumber, is_Reverse);
        var route = block != null ? MovingModePathManager.First_Route(block) : null;
        if (route == null)
        {
            // A cell without a track cannot be rolled over.
            GamePlayScreenManager.Game_Over();
            yield break;
        }
        routes.Add(route);
        gameObject.SetParent(block, true);

        Vector2 p0 = default, p1 = default, p2 = default, p3 = default;
        void Read_Points()
        {
            watchedBlock = Watched();
            watchedAt = watchedBlock?.transform.position ?? default;
            ownBlock = gameObject.parent;
            ownAt = ownBlock?.transform.position ?? default;
            has_Child_Change = false;
            var r = routes[0].gameObject;
            p0 = WorldOf(r.GetChild(0));
            p1 = WorldOf(r.GetChild(1));
            p2 = WorldOf(r.GetChild(2));
            p3 = WorldOf(r.GetChild(3));
        }
        Read_Points();

        while (tParam < 1f)
        {
            if (is_Ball_Roll)
            {
                tParam += Time.deltaTime * speed_For_MovingMode;
                if (Watched_Block_Moved())
                {
                    has_Child_Change = true;
                    Read_Points();
                }
                float t = tParam, u = 1f - t;
                ballPosition = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
                transform.position = new Vector3(ballPosition, 0f);
            }
            yield return WaitForEndOfFrame.Instance;
        }
        End_Of_Moving_Block();
    }

    SceneObject? Watched()
    {
        var grid = GamePlayScreenController.inst?.gridRT;
        if (grid == null || routNumber < 0 || routNumber >= grid.childCount) return null;
        var c = grid.GetChild(routNumber);
        return c.childCount > 0 ? c.GetChild(0) : null;
    }

    /// <summary>
    /// The watched block (the one last landed, or the ball's own at the start of a block) moved, or
    /// another block took its cell. The ball's own block counts too, so that the ball follows it while it
    /// is dragged even after another block was slid during this block, and when the window is resized.
    /// </summary>
    bool Watched_Block_Moved()
    {
        var now = Watched();
        if (now != watchedBlock) return true;
        if (now != null && now.transform.position != watchedAt) return true;
        var own = gameObject.parent;
        return own != ownBlock || (own != null && own.transform.position != ownAt);
    }

    /// <summary>The end of a block: lose, hand over to the ordinary run, or go on to the next block.</summary>
    void End_Of_Moving_Block()
    {
        tParam = 0f;
        routes.Clear();
        rootToGo = 0;
        var play = GamePlayScreenController.inst!;
        var here = GamePlayScreenManager.Cell(current_BlockNumb);
        bool onStart = here.childCount > 0 && here.GetChild(0).name.Contains("Start");
        if (onStart && !MovingModePathManager.Check_StartBlock_Next_Block(play.startBlockNumb))
        {
            GamePlayScreenManager.Game_Over();
            return;
        }
        var (cell, reverse) = MovingModePathManager.Find_Next_Block(current_BlockNumb);
        current_BlockNumb = cell;
        is_Reverse = reverse;
        if (cell == BlockParentController.NoCell)
        {
            GamePlayScreenManager.Game_Over();
            return;
        }
        if (cell == play.finishBlockNumb)
        {
            StopAllCoroutines();
            var next = GamePlayScreenManager.Cell(cell);
            var finish = next.childCount > 0 ? next.GetChild(0).GetComponent<FinishBlockController>() : null;
            if (finish != null) routes.AddRange(finish.routeArr);
            Hand_Over();
            return;
        }
        if (MovingModePathManager.Check_Complete_Path(Last_Collider_Object(reverse, cell)) && routes.Count > 0)
        {
            StopAllCoroutines();
            Hand_Over();
            return;
        }
        var target = GamePlayScreenManager.Cell(cell);
        if (target.childCount == 0 || target.GetChild(0).name.Contains("Filled"))
        {
            GamePlayScreenManager.Game_Over();
            return;
        }
        StopAllCoroutines();
        if (!TutorialManager.Check_Moving_Mode_Tutorial(cell)) StartCoroutine(Move_For_Moving_Mode());
    }

    /// <summary>
    /// The ordinary run rolls the collected routes at the Moving-mode rate. The level counts as ended
    /// from here on, whichever way the ball got to the finish, so nothing can move, reset or hint under it.
    /// </summary>
    void Hand_Over()
    {
        speed = 5f;
        rootToGo = 0;
        tParam = 0f;
        is_Move = true;
        GameDataManager.inst!.is_Game_Complete = true;
    }

    /// <summary>The entry track end of the block in a cell: the last end named "Right" (reversed) or "Left" (forwards).</summary>
    public SceneObject? Last_Collider_Object(bool is_Reverse, int currentBlockNumb)
    {
        SceneObject? found = null;
        try
        {
            foreach (var end in MovingModePathManager.Ends_In_Cell(currentBlockNumb))
                if (end.gameObject.name.Contains(is_Reverse ? "Right" : "Left")) found = end.gameObject;
        }
        catch (Exception)
        {
            return null;
        }
        return found;
    }
}
