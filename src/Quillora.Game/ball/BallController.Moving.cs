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
        Start_Moving_Run();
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

    // The Moving-mode run, block after block, in one routine object played again in its old handle.
    MovingRun? movingRun;
    Coroutine? movingRoutine;

    /// <summary>
    /// Sets the Moving-mode run going from the block in cell <see cref="current_BlockNumb"/>; its first step
    /// runs at once. A run still going is stopped first: there is only one ball to carry.
    /// </summary>
    public void Start_Moving_Run()
    {
        movingRun ??= new MovingRun(this);
        if (movingRoutine is { IsDone: false })
        {
            // Not played again in a handle that may be stepping right now.
            StopCoroutine(movingRoutine);
            movingRoutine = null;
        }
        movingRoutine = StartCoroutine(movingRun.Begin(), movingRoutine);
    }

    /// <summary>
    /// The run's routine object and its handle, the path manager's lists and the ball's own drawing layer
    /// (switched off, so it draws in place until it sets off) made with the ball, so that setting off and
    /// going from block to block make no garbage.
    /// </summary>
    void Prepare_Moving_Run()
    {
        if (!Moving_Mode) return;
        MovingModePathManager.Prepare();
        if (gameObject.GetComponent<Canvas>() == null) gameObject.AddComponent<Canvas>().enabled = false;
        movingRun ??= new MovingRun(this);
        // Not begun, it ends at its first step: a handle to keep.
        movingRoutine ??= StartCoroutine(movingRun);
    }

    /// <summary>
    /// Runs the ball over the block in cell <see cref="current_BlockNumb"/> at the end of each frame, then
    /// decides where it goes: on into the next block in the same step (as a run started there would take
    /// its first step at once), or the run ends (lost, handed over, the tutorial took over).
    /// </summary>
    sealed class MovingRun : IEnumerator
    {
        readonly BallController ball;
        Vector2 p0, p1, p2, p3;
        bool begun, inBlock;
        // Counts the runs begun, so that a step finds out when a new run was begun while it was going.
        int runs;

        public MovingRun(BallController ball) => this.ball = ball;
        public object? Current => WaitForEndOfFrame.Instance;
        public void Reset() { }

        public MovingRun Begin()
        {
            begun = true;
            inBlock = false;
            runs++;
            return this;
        }

        public bool MoveNext()
        {
            if (!begun) return false;
            var b = ball;
            int run = runs;
            while (true)
            {
                if (!inBlock)
                {
                    bool entered = Enter_Block();
                    if (run != runs) return false;
                    if (!entered) return End();
                    inBlock = true;
                }
                else if (b.tParam >= 1f)
                {
                    inBlock = false;
                    bool goesOn = b.End_Of_Moving_Block();
                    if (run != runs) return false;
                    if (!goesOn) return End();
                    continue;
                }
                if (b.is_Ball_Roll)
                {
                    b.tParam += Time.deltaTime * b.speed_For_MovingMode;
                    if (b.Watched_Block_Moved())
                    {
                        b.has_Child_Change = true;
                        Read_Points();
                    }
                    float t = b.tParam, u = 1f - t;
                    b.ballPosition = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
                    b.transform.position = new Vector3(b.ballPosition, 0f);
                }
                return true;
            }
        }

        bool End()
        {
            begun = false;
            inBlock = false;
            return false;
        }

        /// <summary>The ball set on the block in its cell, its route turned the way it runs; false when the level is lost there.</summary>
        bool Enter_Block()
        {
            var b = ball;
            b.routes.Clear();
            b.routNumber = b.current_BlockNumb;
            b.tParam = 0f;
            var cell = GamePlayScreenManager.Cell(b.routNumber);
            var block = cell.childCount > 0 ? cell.GetChild(0) : null;
            if (!TutorialManager.is_Moving_Mode_Tutorial_Show)
            {
                if (block != null && block.name.Contains("Start")) b.speed_For_MovingMode = Moving_Start_Block_Rate;
                else if (!GameDataManager.inst!.is_Hint_Showing) b.speed_For_MovingMode = Moving_Block_Rate;
            }
            b.speed_For_MovingMode *= b.movingMode_speedMultiplier;
            GamePlayScreenManager.Check_Reverse_ControllPoint_Of_Block_Route(b.routNumber, b.is_Reverse);
            var route = block != null ? MovingModePathManager.First_Route(block) : null;
            if (route == null)
            {
                // A cell without a track cannot be rolled over.
                GamePlayScreenManager.Game_Over();
                return false;
            }
            b.routes.Add(route);
            b.gameObject.SetParent(block, true);
            Read_Points();
            return true;
        }

        void Read_Points()
        {
            var b = ball;
            b.watchedBlock = b.Watched();
            b.watchedAt = b.watchedBlock?.transform.position ?? default;
            b.ownBlock = b.gameObject.parent;
            b.ownAt = b.ownBlock?.transform.position ?? default;
            b.has_Child_Change = false;
            var r = b.routes[0].gameObject;
            p0 = WorldOf(r.GetChild(0));
            p1 = WorldOf(r.GetChild(1));
            p2 = WorldOf(r.GetChild(2));
            p3 = WorldOf(r.GetChild(3));
        }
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

    /// <summary>
    /// The end of a block: lose, hand over to the ordinary run, or go on to the next block (true: the run
    /// carries the ball into cell <see cref="current_BlockNumb"/>).
    /// </summary>
    bool End_Of_Moving_Block()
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
            return false;
        }
        var (cell, reverse) = MovingModePathManager.Find_Next_Block(current_BlockNumb);
        current_BlockNumb = cell;
        is_Reverse = reverse;
        if (cell == BlockParentController.NoCell)
        {
            GamePlayScreenManager.Game_Over();
            return false;
        }
        if (cell == play.finishBlockNumb)
        {
            var next = GamePlayScreenManager.Cell(cell);
            var finish = next.childCount > 0 ? next.GetChild(0).GetComponent<FinishBlockController>() : null;
            if (finish != null) routes.AddRange(finish.routeArr);
            Hand_Over();
            return false;
        }
        if (MovingModePathManager.Check_Complete_Path(Last_Collider_Object(reverse, cell)) && routes.Count > 0)
        {
            Hand_Over();
            return false;
        }
        var target = GamePlayScreenManager.Cell(cell);
        if (target.childCount == 0 || target.GetChild(0).name.Contains("Filled"))
        {
            GamePlayScreenManager.Game_Over();
            return false;
        }
        // The tutorial stops the ball's routines as it takes over.
        return !TutorialManager.Check_Moving_Mode_Tutorial(cell);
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

    readonly List<CollisionDetector> entryEnds = new(8);

    /// <summary>The entry track end of the block in a cell: the last end named "Right" (reversed) or "Left" (forwards).</summary>
    public SceneObject? Last_Collider_Object(bool is_Reverse, int currentBlockNumb)
    {
        SceneObject? found = null;
        try
        {
            foreach (var end in MovingModePathManager.Ends_In_Cell(currentBlockNumb, entryEnds))
                if (end.gameObject.name.Contains(is_Reverse ? "Right" : "Left")) found = end.gameObject;
        }
        catch (Exception)
        {
            return null;
        }
        return found;
    }
}
