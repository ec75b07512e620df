/*
 * Runs the operations that the board, ball and end screens share: filling and clearing the grid,
 * undo, the track check and the resets. State lives in singletons such as
 * GamePlayScreenController, GameDataManager and BallController, so most calls need those to exist
 * already. Check_Path rebuilds the ball's route list by hopping from block to block, and on
 * reaching the finish passes to Complete, whose is_Game_Complete flag stops further checks while
 * it is set. A reset clears counters, hints, moves and ball before LevelBlockAdder refills the
 * cells. The two block events go through Handlers, while the three hint events are ordinary
 * delegates.
 */
using Quillora.Engine;

namespace Quillora;

/// <summary>Play operations shared by the board, the ball and the end screens.</summary>
public static class GamePlayScreenManager
{
    public delegate void ResetBlock();
    public delegate void hintManage();

    // The blocks' two events keep their handlers in lists of their own: a block entering or leaving the
    // board (a turn) then changes no delegate lists, so it costs no garbage. Raised as a delegate would
    // be: the handlers there when raised, in the order they were added.
    static readonly Handlers swipeHandlers = new(), resetHandlers = new();

    public static event ResetBlock? Reset_Swipe_Direction_Of_Block
    {
        add => swipeHandlers.Add(value);
        remove => swipeHandlers.Remove(value);
    }

    public static event ResetBlock? Reset_Block_Info
    {
        add => resetHandlers.Add(value);
        remove => resetHandlers.Remove(value);
    }

    /// <summary>
    /// Keeps handlers in the order added, duplicates included. The list is touched only under its
    /// lock, while handlers run outside it, so a handler may add or remove others; such a change
    /// shows from the next raise on.
    /// </summary>
    sealed class Handlers
    {
        readonly List<ResetBlock> list = new(64);
        /// <summary>
        /// Reused by each outermost raise so that raising allocates nothing while the handlers fit.
        /// It grows on demand and does not shrink.
        /// </summary>
        ResetBlock[] raising = new ResetBlock[64];
        /// <summary>
        /// Number of raises of this list now running. Above zero, the shared array is in use and
        /// must not be overwritten.
        /// </summary>
        int depth;

        public int Count { get { lock (list) return list.Count; } }

        public void Add(ResetBlock? h)
        {
            if (h == null) return;
            lock (list) list.Add(h);
        }

        /// <summary>Removes the last one added that is equal, as a delegate's -= does.</summary>
        public void Remove(ResetBlock? h)
        {
            if (h == null) return;
            // The walk runs from the end because a delegate's -= drops the last match: with A, B,
            // A, removing A leaves A, B. A handler that is not in the list is ignored.
            lock (list)
                for (int i = list.Count - 1; i >= 0; i--)
                    if (list[i].Equals(h)) { list.RemoveAt(i); return; }
        }

        public void Clear() { lock (list) list.Clear(); }

        public void Raise()
        {
            // A handler may raise the other list's event; this one is raised over a copy of its own
            // (a nested raise of the same list, which no handler makes, gets a fresh copy).
            ResetBlock[] copy;
            int n;
            lock (list)
            {
                n = list.Count;
                copy = depth == 0 ? raising : new ResetBlock[n];
                // Only the shared array can be too short, since a nested copy has exactly n slots.
                // Doubling leaves room: 65 handlers against 64 slots give a new array of 130.
                if (copy.Length < n) raising = copy = new ResetBlock[n * 2];
                list.CopyTo(copy);
                // Raised under the same lock that chose the array, so a raise on another thread
                // sees it taken and makes its own.
                depth++;
            }
            try
            {
                // Bounded by n and not by the array's length, as the slots past n are empty. If a
                // handler throws, the ones after it are not called and the exception goes on to
                // the caller.
                for (int i = 0; i < n; i++) copy[i]();
            }
            finally
            {
                lock (list) depth--;
                // Emptying the slots keeps the shared array from holding on to blocks that have
                // since left the board.
                Array.Clear(copy, 0, n);
            }
        }
    }
    public static event hintManage? Hint_Fed_In;
    public static event hintManage? Hint_Fed_Out;
    public static event hintManage? Destroy_Hint;

    /// <summary>How many handlers the five events hold (none may outlive the scene whose objects added them).</summary>
    internal static int Subscriber_Count =>
        swipeHandlers.Count + resetHandlers.Count
        + (Hint_Fed_In?.GetInvocationList().Length ?? 0) + (Hint_Fed_Out?.GetInvocationList().Length ?? 0)
        + (Destroy_Hint?.GetInvocationList().Length ?? 0);

    /// <summary>Drops every handler: a new scene's blocks and hint pieces subscribe afresh.</summary>
    public static void Clear_Events()
    {
        // The lists are emptied in place, as the fields are readonly. A raise already under way
        // still calls the handlers it copied.
        swipeHandlers.Clear();
        resetHandlers.Clear();
        Hint_Fed_In = null;
        Hint_Fed_Out = null;
        Destroy_Hint = null;
    }

    public static void Raise_Reset_Swipe_Direction_Of_Block() => swipeHandlers.Raise();
    public static void Raise_Reset_Block_Info() => resetHandlers.Raise();
    public static void Raise_Hint_Fed_In() => Hint_Fed_In?.Invoke();
    public static void Raise_Hint_Fed_Out() => Hint_Fed_Out?.Invoke();

    /// <summary>
    /// The null-forgiving mark checks nothing: with no play screen this returns null, and the first
    /// member access, as in Grid, throws.
    /// </summary>
    static GamePlayScreenController Play => GamePlayScreenController.inst!;
    static SceneObject Grid => Play.gridRT!;

    // --- grid ---

    public static void Instantiate_BlockParent_In_Grid()
    {
        // The side length must be set before this runs; GridManager stores it first. Cells are
        // appended row by row, so the child index is the cell number (row * n + column) only when
        // the grid starts out empty.
        int n = GameDataManager.inst!.raw_Column_Count;
        var grid = Grid;
        for (int k = 0; k < n * n; k++)
        {
            var cell = Templates.Instantiate(Play.blockParent, grid);
            cell.name = k.ToString();
            // Room for a tile and the one a turn brings in, also in the cell that starts free.
            cell.ReserveChildren(4);
            cell.SetAsLastSibling();
        }
    }

    public static void Clear_Grid()
    {
        try
        {
            var grid = Grid;
            // Walking forward by index relies on Destroy leaving the child list as it is until
            // later; if children left at once, every second cell would be skipped.
            for (int i = 0; i < grid.childCount; i++) SceneObject.Destroy(grid.GetChild(i));
        }
        catch (Exception)
        {
            // A reset always proceeds.
        }
    }

    /// <summary>True exactly when the cell with this index exists and has no children at all.</summary>
    public static bool Check_Block_Input_Available(int number)
    {
        if (number == BlockParentController.NoCell) return false;
        var grid = Grid;
        if (number < 0 || number >= grid.childCount) return false;
        return grid.GetChild(number).childCount == 0;
    }

    public static SceneObject Cell(int index) => Grid.GetChild(index);

    // --- undo ---

    public static void Undo_Button()
    {
        var gdm = GameDataManager.inst!;
        if (gdm.selectedMode == GameDataManager.Mode.MovingMode) return;
        var list = gdm.undoMovesList;
        // Takes entries from the newest back until one can be used, so dropped entries do not cost
        // the player a press.
        while (list.Count > 0)
        {
            var block = list[^1] as BlockController;
            list.RemoveAt(list.Count - 1);
            // An entry for a block that no longer exists, or without history, is dropped.
            if (block == null || block.gameObject.isDestroying || block.allPositionForUndo.Count == 0) continue;
            // Each block keeps its own history of cells; the last one is where it stood before its
            // latest move.
            int to = block.allPositionForUndo[^1];
            block.allPositionForUndo.RemoveAt(block.allPositionForUndo.Count - 1);
            var cell = Cell(to);
            if (cell.childCount > 0) return;
            // Parent, currentParent and position change together: the cell's child decides what
            // the track check finds, and a zero anchored position is what CollisionDetector takes
            // as resting.
            block.gameObject.SetParent(cell, false);
            block.currentParent = to;
            block.transform.anchoredPosition = System.Numerics.Vector2.Zero;
            AudioManager.inst?.Play("MoveBlock");
            // Raised only after the block is in its new cell, so handlers see the board as it now
            // stands.
            resetHandlers.Raise();
            return;
        }
    }

    // --- track check ---

    public static void Add_Block_In_Route(Route route)
    {
        var routes = BallController.inst!.routes;
        // A loop rather than Contains, whose first call in a run makes the list's equality comparer mid-level.
        for (int i = 0; i < routes.Count; i++)
            if (routes[i].Equals(route)) return;
        routes.Add(route);
    }

    /// <summary>
    /// Takes the holder and not the block, because a block with several holders can carry several
    /// tracks, and the end that was touched tells which one the ball is on.
    /// </summary>
    static Route? RouteOf(SceneObject holder)
    {
        for (int i = 0; i < holder.childCount; i++)
        {
            var r = holder.GetChild(i).GetComponent<Route>();
            if (r != null) return r;
        }
        return null;
    }

    static Route? FirstRouteIn(SceneObject block)
    {
        for (int h = 0; h < block.childCount; h++)
        {
            var r = RouteOf(block.GetChild(h));
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Follows the track from the start block: the end that touches the current block leads to that
    /// block's route, then to its other end, then to whatever that end touches. Any gap ends the
    /// walk, leaving in the ball's list only the routes linked so far.
    /// </summary>
    public static void Check_Path()
    {
        var gdm = GameDataManager.inst!;
        if (gdm.is_Game_Complete) return;
        var play = Play;
        var ball = BallController.inst;
        if (ball == null) return;
        // Marks the check as running. The finally block lowers it on every way out, early returns
        // included.
        play.is_Path_Coroutine_Enable = true;
        try
        {
            ball.routes.Clear();
            var startCell = Cell(play.startBlockNumb);
            if (startCell.childCount == 0) return;
            var startBlock = startCell.GetChild(0);
            var startRoute = FirstRouteIn(startBlock);
            if (startRoute == null) return;
            Add_Block_In_Route(startRoute);
            var startEnd = CollisionDetector.FirstEnd(startBlock);
            var e = startEnd?.Touching();

            int n = gdm.raw_Column_Count;
            // At most n * n blocks are followed, 16 on a 4 by 4 board, so a track that never
            // reaches the finish cannot keep the walk going for ever.
            for (int step = 0; step < n * n; step++)
            {
                if (e == null) return;
                // An end that names itself as its other end marks the finish, which has no way
                // out.
                if (e.otherColliderObj == e.gameObject)
                {
                    // The start touches the finish directly.
                    Complete(play, gdm);
                    return;
                }
                var route = RouteOf(e.gameObject.parent!);
                if (route == null) return;
                // The ball must run from the end it enters by. Entering at RightCollider needs
                // Point4 as the first control point, any other end needs Point1; if the first
                // child is not the needed one, the route is reversed.
                string need = e.gameObject.name == "RightCollider" ? "Point4" : "Point1";
                if (route.gameObject.GetChild(0).name != need) route.Reverse_ControlPoints_Route();
                var other = e.otherColliderObj?.GetComponent<CollisionDetector>();
                var f = other?.Touching();
                if (f == null) return;
                // Added only once the next block is known to touch, so the last block before a gap
                // stays out of the list.
                Add_Block_In_Route(route);
                if (f.otherColliderObj == f.gameObject)
                {
                    Complete(play, gdm);
                    return;
                }
                e = f;
            }
        }
        finally
        {
            play.is_Path_Coroutine_Enable = false;
        }
    }

    /// <summary>
    /// Ends a won level. The finish's curves go in last, in array order, after the routes
    /// Check_Path has gathered, so the ball's list is whole before the delayed call fires 0.2
    /// seconds later.
    /// </summary>
    static void Complete(GamePlayScreenController play, GameDataManager gdm)
    {
        var finishCell = Cell(play.finishBlockNumb);
        var finish = finishCell.childCount > 0 ? finishCell.GetChild(0).GetComponent<FinishBlockController>() : null;
        if (finish != null)
            foreach (var r in finish.routeArr) Add_Block_In_Route(r);
        // The countdown must stop here, or it would go on running after the track is complete.
        if (gdm.selectedMode == GameDataManager.Mode.TimeMode)
            play.CancelInvoke(nameof(GamePlayScreenController.Time_Mode_Count_Down));
        play.Invoke(nameof(GamePlayScreenController.Spring_Anim_Invoke), 0.2f);
        AudioManager.inst?.Play("BallShoot");
        gdm.is_Game_Complete = true;
    }

    /// <summary>Makes the first route in a cell run backwards (true) or forwards (false).</summary>
    public static void Check_Reverse_ControllPoint_Of_Block_Route(int routNumber, bool is_Reverse)
    {
        var cell = Cell(routNumber);
        if (cell.childCount == 0) return;
        var route = FirstRouteIn(cell.GetChild(0));
        // Reverses only when the flag differs from the wish, so repeated calls with the same value
        // change nothing.
        if (route != null && route.is_Revered != is_Reverse) route.Reverse_ControlPoints_Route();
    }

    // --- fast, restart and teardown ---

    public static void Fast_Button()
    {
        var ball = BallController.inst;
        if (ball == null) return;
        if (GameDataManager.inst!.selectedMode == GameDataManager.Mode.MovingMode)
        {
            // In Moving mode the button works during play and sets 2 however often it is pressed.
            // In the other modes it works only once the track is complete, and a second press does
            // nothing because 2 is already above 1.
            if (ball.movingMode_speedMultiplier <= 2)
            {
                GameManager.inst?.Play_Click_Sound();
                ball.movingMode_speedMultiplier = 2;
            }
            return;
        }
        if (ball.speedMultiplier <= 1 && GameDataManager.inst.is_Game_Complete)
        {
            GameManager.inst?.Play_Click_Sound();
            ball.speedMultiplier = 2;
        }
    }

    public static void Destroy_Hints() => Destroy_Hint?.Invoke();

    /// <summary>Removes the Moving-mode hint's square and hand (and the line saying what to do), if they are there.</summary>
    public static void Clear_Moving_Mode_Objects()
    {
        foreach (var square in SceneObject.FindObjectsOfType<HintSquareController>())
            if (!square.gameObject.isDestroying) SceneObject.Destroy(square.gameObject);
        foreach (var hand in SceneObject.FindObjectsOfType<HandMovement>())
            if (!hand.gameObject.isDestroying) SceneObject.Destroy(hand.gameObject);
        foreach (var caption in SceneObject.FindObjectsOfType<HintCaption>())
            if (!caption.gameObject.isDestroying) SceneObject.Destroy(caption.gameObject);
    }

    public static void Destroy_Ball()
    {
        var ball = BallController.inst;
        if (ball != null && !ball.gameObject.isDestroying) SceneObject.Destroy(ball.gameObject);
    }

    public static void Reset_Level_Btn_Event()
    {
        var gdm = GameDataManager.inst!;
        // Read before any reload, which empties this list. In the modes other than Moving, a board
        // without moves is still in its opening state, so clearing the hints is enough.
        bool moved = gdm.undoMovesList.Count > 0;
        switch (gdm.selectedMode)
        {
            case GameDataManager.Mode.MovingMode:
                Clear_Moving_Mode_Objects();
                HintForMovingMode.currentMoveNumber = 1;
                Reset_Btn_New_Level_Load();
                break;
            case GameDataManager.Mode.TimeMode:
                if (!moved) Destroy_Hints();
                else
                {
                    Reset_Btn_New_Level_Load();
                    // The reload has cancelled the countdown, so Time mode has to start it again,
                    // one second later.
                    Play.Invoke(nameof(GamePlayScreenController.Start_Timer), 1f);
                }
                break;
            default:
                if (!moved) Destroy_Hints();
                else Reset_Btn_New_Level_Load();
                break;
        }
    }

    /// <summary>
    /// Puts the same level back to its opening state. The move list is emptied because its entries
    /// point at blocks that are about to be destroyed, and the refill comes last, once hints and
    /// ball are gone.
    /// </summary>
    public static void Reset_Btn_New_Level_Load()
    {
        var play = Play;
        play.Clear_Counters();
        HintForMovingMode.currentMoveNumber = 1;
        Destroy_Hints();
        play.Set_Move_Or_Time();
        play.CancelInvoke(nameof(GamePlayScreenController.Time_Mode_Count_Down));
        GameDataManager.inst!.is_Hint_Showing = false;
        GameDataManager.inst.undoMovesList.Clear();
        Destroy_Ball();
        LevelBlockAdder.inst!.Start_Couritine_AddBlock_In_Parent(false);
    }

    public static void Reset_Level_At_Game_Complete()
    {
        var play = Play;
        // Nothing has been changed yet at this point, so when loading fails the finished level
        // stays as it is.
        if (!play.Try_Load_Data()) return;
        play.Check_For_Tutorial();
        play.Set_Level_And_Hints();
        GameManager.inst!.StartCoroutine(GameManager.inst.Reset_Level());
        play.Set_Hint_Text();
        play.Set_Move_Or_Time();
        GameManager.inst.Play_Click_Sound();
        GameDataManager.inst!.is_Game_Complete = false;
        AudioManager.inst?.Play("GameStart");
    }

    public static void Game_Over()
    {
        var gdm = GameDataManager.inst!;
        // Also set on a loss: the flag makes Check_Path return at once, so no track can be
        // completed behind the game over screen.
        gdm.is_Game_Complete = true;
        gdm.is_Hint_Showing = false;
        GameManager.inst!.Instantiate_GameoverScreen();
        BallController.inst?.StopAllCoroutines();
    }

    public static void Back_Button() => GameManager.inst!.Instantiate_GamePlayExitScreen();

    public static void Level_Button_Event()
    {
        var gm = GameManager.inst!;
        gm.Play_Click_Sound();
        gm.Instantiate_LevelSelectionScreen();
    }
}
