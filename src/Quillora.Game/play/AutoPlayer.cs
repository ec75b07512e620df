using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Plays the open level with the pointer as a person would: a press on each block to slide, a drag of one
/// cell towards the free cell, a release; a tap on each block to turn. Without a hint it plays the solver's
/// answer (in the Moving mode the level tool's timed plan, each slide at its moment while the ball rolls);
/// with one it presses Hint first and follows what the hint shows: the drawn track, or in the Moving mode
/// the marker square and its arrow. Called once before every frame with the pointer injectors of whatever
/// drives the scene.
/// </summary>
public sealed class AutoPlayer
{
    public readonly record struct Outcome(string mode, int pack, int level, bool complete, int stars, int moves, int frames, int score, bool hint = false);

    /// <summary>One pointer action: a slide of the block in a cell towards a side, or a tap to turn it.</summary>
    readonly record struct Action_(int Cell, int Side, bool Turn, float At = 0f, int AfterDecisions = 0);

    readonly Action<Vector2> down, move, up;
    readonly bool withHint;
    readonly Queue<Action_> steps = new();
    LevelSolution? solution;
    MovingModePlan? plan;
    bool prepared;
    int wait;
    int phase; // 0 press, 1..DragFrames drag, then release
    Action_ current;
    bool busy;
    int frames;
    int parkedFrame = -1;
    int slidesPlayed;

    // Hint: pressed yet, and (Moving mode) the square last acted on and when.
    bool hintPressed;
    int hintsAtPress, hintPressFrame;
    HintSquareController? lastSquare, seenSquare;
    int lastSquareFrame, seenSquareFrame;

    // Moving mode: when the blocks appeared, and how many blocks the ball has finished.
    double blocksAt = -1;
    SceneObject? ballBlock;
    BallController? ballSeen;
    int decisions;

    public const int DragFrames = 8;
    /// <summary>Frames waited after a slide, past the track check that follows it.</summary>
    public const int SlideWait = 24;

    public AutoPlayer(Action<Vector2> down, Action<Vector2> move, Action<Vector2> up, bool withHint = false)
    {
        this.down = down;
        this.move = move;
        this.up = up;
        this.withHint = withHint;
    }

    public LevelSolution? Solution => solution;
    /// <summary>The timed plan played in the Moving mode without a hint.</summary>
    public MovingModePlan? Plan => plan;
    public bool WithHint => withHint;
    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public string FailReason { get; private set; } = "";
    public int Frames => frames;
    /// <summary>Frame on which the level-complete screen was asked for.</summary>
    public int CompleteCallFrame { get; private set; } = -1;
    /// <summary>The level was lost: the game-over screen opened.</summary>
    public bool Lost { get; private set; }
    public int ParkFrame => parkedFrame;

    static bool Moving => GameDataManager.inst!.selectedMode == GameDataManager.Mode.MovingMode;

    /// <summary>Solves the level on the open play screen (its board as loaded and turned).</summary>
    public static LevelSolution Solve(CurrentLevelLoader.Level_Data level, Func<IReadOnlyList<TrackStep>, bool>? wantTrack = null)
    {
        var board = Board(level);
        bool stars = level.starContainBlock.Count > 0;
        var sol = LevelSolver.Solve(board, stars, wantTrack: wantTrack);
        if (!sol.Solved && stars) sol = LevelSolver.Solve(board, false, wantTrack: wantTrack);
        return sol;
    }

    static BoardLayout Board(CurrentLevelLoader.Level_Data level) =>
        BoardLayout.FromEntries(level.disorderLevel.Select(b => (b.Position, b.Name)), level.rotateBlock, level.starContainBlock);

    /// <summary>The Moving-mode plan for the open level: the fewest slides that win against the ball's clock.</summary>
    /// <remarks>
    /// The level's move budget is the plan's length for a shipped level; a wider bound lets the search run
    /// out of room before it finds the same plan, so it is only tried when the budget finds none.
    /// </remarks>
    public static MovingModePlan Plan_Moving(CurrentLevelLoader.Level_Data level)
    {
        var board = Board(level);
        var plan = MovingModePlanner.Plan(board, Math.Max(level.targetMove, 1));
        return plan.Won ? plan : MovingModePlanner.Plan(board, Math.Max(level.targetMove, 1) + 4);
    }

    /// <summary>One frame: inject the pointer action for the coming tick.</summary>
    public void Step()
    {
        if (Finished) return;
        frames++;
        var play = GamePlayScreenController.inst;
        var gm = GameManager.inst;
        if (play == null || gm == null)
        {
            // A level that cannot be read sends the player home instead of opening the board.
            if (frames > 600) Fail(prepared ? "the play screen closed" : "the level did not open");
            return;
        }

        if (GameOverScreenControll.inst is { } over && over.exists)
        {
            // Out of time (or, in Moving mode, out of track): the run ends on the game-over screen, once it has credited its score.
            if (over.Started)
            {
                Lost = true;
                Finished = true;
            }
            return;
        }

        if (Moving) Watch_Rolling();
        if (busy)
        {
            Act();
            return;
        }
        if (GameDataManager.inst!.is_Game_Complete)
        {
            Watch_Ball();
            return;
        }
        if (wait > 0) { wait--; return; }
        if (Close_Tutorial()) return;
        if (!prepared && !Prepare(play, gm))
        {
            Check_Time_Limit();
            return;
        }
        if (Moving && GameDataManager.inst.is_Hint_Showing)
        {
            // The guided replay is on (a hint, or the Moving-mode tutorial): follow the square.
            Follow_Square();
            return;
        }
        if (steps.Count == 0)
        {
            // Everything played: the track should now be complete (checked 0.3 s after the last change).
            if (!Moving && frames > 600 + (solution?.Slides.Count ?? 0) * (SlideWait + DragFrames + 10) + (solution?.Turns.Count ?? 0) * 120)
                Fail("the solution was played but the track did not complete");
            Check_Time_Limit();
            return;
        }
        var next = steps.Peek();
        if (Moving && !next.Turn && !Due(next)) { Check_Time_Limit(); return; }
        current = steps.Dequeue();
        busy = true;
        phase = 0;
        Act();
    }

    /// <summary>Works out what to play, once the board can be moved; false while it cannot yet.</summary>
    bool Prepare(GamePlayScreenController play, GameManager gm)
    {
        if (!gm.is_Move_Block || play.currentLevelData.disorderLevel.Count == 0) return false;
        // The start signal is waited out, except in the Moving mode, where the plan's first slide is due as blocks can move.
        if (!Moving && GameManager.IsOpen(play.goText)) return false;
        if (withHint)
        {
            if (!hintPressed)
            {
                Press_Hint(play);
                return false;
            }
            if (Moving)
            {
                prepared = true;
                return true;
            }
            // A press that started nothing (a veil over the button, say) leaves an earlier drawing's finished flag
            // standing: the drawing is only read once this press has spent a hint or a drawing is on the board.
            if (GameDataManager.inst!.Game_Current_Data.totalHint >= hintsAtPress && play.gameObject.GetComponentInChildren<HintController>() == null)
            {
                if (frames - hintPressFrame > 240) Fail("the Hint button showed no hint");
                return false;
            }
            // The drawing is read once it is finished and has faded off the cells, which it keeps busy till then.
            if (!play.is_Hint_Path_Complete || play.IsInvoking(nameof(GamePlayScreenController.Fad_Out_Hint_Invoke))) return false;
            var drawn = Drawn_Track(play);
            if (drawn.Count == 0)
            {
                Fail("the hint drew no track");
                return false;
            }
            solution = Solve(play.currentLevelData, t => Same_Track(t, drawn));
            if (!solution.Solved)
            {
                Fail("no way to lay the track the hint draws (" + solution.Outcome + ")");
                return false;
            }
            Queue_Solution();
            prepared = true;
            return true;
        }
        if (Moving)
        {
            // The first Moving level teaches the mode itself a moment after it opens: a newcomer watches for that.
            if (blocksAt < 0 || TutorialManager.is_Moving_Mode_Tutorial_Show) return false;
            plan = Plan_Moving(play.currentLevelData);
            if (!plan.Won)
            {
                Fail("the level tool's planner found no win against the ball's clock");
                return false;
            }
            for (int i = 0; i < plan.Slides.Count; i++)
            {
                var s = plan.Slides[i];
                steps.Enqueue(new Action_(s.From, s.Side, false, plan.SlideTimes[i], Window_Of(plan.SlideTimes[i])));
            }
            prepared = true;
            return true;
        }
        solution = Solve(play.currentLevelData);
        if (!solution.Solved)
        {
            Fail("the solver found no solution (" + solution.Outcome + ")");
            return false;
        }
        Queue_Solution();
        prepared = true;
        return true;
    }

    /// <summary>
    /// The turns come after the slides, or earlier where the solver says a track would otherwise complete
    /// too soon; their cells are where the blocks stand at that moment.
    /// </summary>
    void Queue_Solution()
    {
        var sol = solution!;
        int turnsAt = Math.Clamp(sol.TurnsAfterSlide, 0, sol.Slides.Count);
        for (int k = 0; k <= sol.Slides.Count; k++)
        {
            if (k == turnsAt)
                foreach (var (cell, turns) in sol.Turns)
                    for (int i = 0; i < turns; i++) steps.Enqueue(new Action_(cell, 0, true));
            if (k < sol.Slides.Count) steps.Enqueue(new Action_(sol.Slides[k].From, sol.Slides[k].Side, false));
        }
    }

    /// <summary>The planner's decision window of a slide time: the ball's decision it must land before.</summary>
    static int Window_Of(float t)
    {
        int m = 0;
        while (t > MovingModePlanner.DecisionTime(m) - MovingModePlanner.SlideMargin) m++;
        return m;
    }

    /// <summary>
    /// A planned slide is due at its moment, and not before the ball has finished the blocks the plan
    /// has it finish first (so a ball a frame late never meets a board the plan did not mean).
    /// </summary>
    bool Due(Action_ a) => blocksAt >= 0 && Time.time - blocksAt >= a.At - 0.001f && decisions >= a.AfterDecisions;

    void Check_Time_Limit()
    {
        int n = GameDataManager.inst!.raw_Column_Count;
        // The Moving-mode ball may roll every block of the board at 5 s a block before it finishes.
        int limit = Moving ? 60 * (20 + 5 * n * n) : 60 * 120;
        if (frames > limit) Fail("the ball did not reach the finish");
    }

    /// <summary>Moving mode: notes when the board appeared and each block the ball finishes (it moves into the next one).</summary>
    void Watch_Rolling()
    {
        var ball = BallController.inst;
        if (ball == null || ball.gameObject.isDestroying) return;
        if (ball != ballSeen)
        {
            // A new board (level start, reset or hint): its ball sits on the start block.
            ballSeen = ball;
            ballBlock = ball.gameObject.parent;
            decisions = 0;
            if (blocksAt < 0) blocksAt = Time.time;
            return;
        }
        var block = ball.gameObject.parent;
        if (block != ballBlock && block != null)
        {
            ballBlock = block;
            decisions++;
        }
    }

    void Press_Hint(GamePlayScreenController play)
    {
        var data = GameDataManager.inst!.Game_Current_Data;
        if (data.totalHint <= 0)
        {
            // The record gets its hint first, as a rewarded video would give it.
            data.totalHint = 1;
            play.Set_Hint_Text();
        }
        var button = play.gameObject.Find("HintBtn");
        if (button == null)
        {
            Fail("the play screen has no Hint button");
            return;
        }
        current = default;
        pressAt = Centre_Of(button);
        hintPressed = true;
        hintsAtPress = data.totalHint;
        hintPressFrame = frames;
        busy = true;
        phase = -1;
        Act();
    }

    Vector2 pressAt;

    /// <summary>Moving mode under the guided replay: drags the block next to the square into it, along its arrow.</summary>
    void Follow_Square()
    {
        var square = Square();
        if (square == null)
        {
            Check_Time_Limit();
            return;
        }
        // A square is looked at for a moment first (its arrow turns as it starts). After a drag the square is
        // replaced 0.2 s on; the same square still there a while later means the drop missed.
        if (square != seenSquare) { seenSquare = square; seenSquareFrame = frames; }
        if (frames - seenSquareFrame < 6) return;
        if (square == lastSquare && frames - lastSquareFrame < 90) return;
        int n = GameDataManager.inst!.raw_Column_Count;
        int target = Nearest_Cell(Centre_Of(square.gameObject));
        float angle = square.arrow?.transform.localEulerZ ?? 0f;
        int side = (int)MathF.Round(angle / 90f) switch
        {
            1 => BlockShapes.Up,
            2 or -2 => BlockShapes.Left,
            -1 or 3 => BlockShapes.Down,
            _ => BlockShapes.Right,
        };
        int from = BlockShapes.Neighbour(target, BlockShapes.Opposite(side), n);
        if (target < 0 || from == BlockShapes.NoCell)
        {
            Fail($"the hint's square over cell {target} points at no block");
            return;
        }
        lastSquare = square;
        lastSquareFrame = frames;
        current = new Action_(from, side, false);
        busy = true;
        phase = 0;
        Act();
    }

    /// <summary>A tutorial pop-up over the board is read and closed with its button, as a newcomer would.</summary>
    bool Close_Tutorial()
    {
        foreach (var t in SceneObject.FindObjectsOfType<TutorialDestroy>())
        {
            if (t.gameObject.isDestroying || t.Closing) continue;
            var button = t.gameObject.Find("CloseBtn");
            if (button == null) continue;
            pressAt = Centre_Of(button);
            busy = true;
            phase = -1;
            Act();
            return true;
        }
        return false;
    }

    static HintSquareController? Square()
    {
        foreach (var s in SceneObject.FindObjectsOfType<HintSquareController>())
            if (!s.gameObject.isDestroying) return s;
        return null;
    }

    /// <summary>Plays the current action a frame at a time: the hint press, a tap, or press, drag and release.</summary>
    void Act()
    {
        if (phase < 0)
        {
            // The Hint button: pressed this frame, released the next.
            if (phase == -1) { down(pressAt); phase = -2; }
            else { up(pressAt); busy = false; wait = 6; }
            return;
        }
        var from = Centre(current.Cell);
        if (current.Turn)
        {
            if (phase == 0) { down(from); phase = 1; }
            else { up(from); busy = false; wait = 50; }
            return;
        }
        int n = GameDataManager.inst!.raw_Column_Count;
        var to = Centre(BlockShapes.Neighbour(current.Cell, current.Side, n));
        if (phase == 0) { down(from); phase = 1; return; }
        if (phase <= DragFrames)
        {
            move(Vector2.Lerp(from, to, phase / (float)DragFrames));
            phase++;
            return;
        }
        up(to);
        slidesPlayed++;
        busy = false;
        // Like a person, look at the board before the next move: the track check runs 0.3 s after a slide.
        // In the Moving mode the next slide waits for its own moment instead.
        wait = Moving ? 0 : SlideWait;
    }

    static Vector2 Centre(int cell)
    {
        var p = GamePlayScreenManager.Cell(cell).transform.position;
        return new Vector2(p.X, p.Y);
    }

    static Vector2 Centre_Of(SceneObject o)
    {
        var p = o.transform.position;
        return new Vector2(p.X, p.Y);
    }

    static int Nearest_Cell(Vector2 at)
    {
        var grid = GamePlayScreenController.inst!.gridRT!;
        int best = -1;
        float d = float.MaxValue;
        for (int i = 0; i < grid.childCount; i++)
        {
            float e = Vector2.DistanceSquared(Centre(i), at);
            if (e < d) { d = e; best = i; }
        }
        return best;
    }

    /// <summary>The track the path hint has drawn, as each cell's shapes (a crossing shows both straights).</summary>
    static Dictionary<int, HashSet<string>> Drawn_Track(GamePlayScreenController play)
    {
        var drawn = new Dictionary<int, HashSet<string>>();
        foreach (var piece in play.gameObject.GetComponentsInChildren<HintController>())
        {
            var o = piece.gameObject;
            if (o.CompareTag(HintController.Start_Tag) || o.CompareTag(HintController.Finish_Tag)) continue;
            int cell = Nearest_Cell(Centre_Of(o));
            int quarter = ((int)MathF.Round(o.transform.eulerAngles.Z / 90f) % 4 + 4) % 4;
            string shape = o.name.StartsWith("HintStraight")
                ? (quarter % 2 == 1 ? "H" : "V")
                : quarter switch { 1 => "TL", 2 => "BL", 3 => "BR", _ => "TR" };
            if (!drawn.TryGetValue(cell, out var set)) drawn[cell] = set = new HashSet<string>();
            set.Add(shape);
        }
        return drawn;
    }

    /// <summary>Whether a finished track passes exactly the drawn cells with the drawn shapes.</summary>
    static bool Same_Track(IReadOnlyList<TrackStep> track, Dictionary<int, HashSet<string>> drawn)
    {
        var laid = new Dictionary<int, HashSet<string>>();
        foreach (var st in track)
        {
            if (!laid.TryGetValue(st.Cell, out var set)) laid[st.Cell] = set = new HashSet<string>();
            set.Add(BlockShapes.ShapeJoining(st.EntrySide, st.ExitSide));
        }
        return laid.Count == drawn.Count && laid.All(kv => drawn.TryGetValue(kv.Key, out var d) && d.SetEquals(kv.Value));
    }

    void Watch_Ball()
    {
        var gm = GameManager.inst!;
        var ball = BallController.inst;
        if (parkedFrame < 0 && ball != null && ball.gameObject.parent != null && ball.gameObject.parent.CompareTag("finish"))
            parkedFrame = frames;
        if (parkedFrame >= 0 && CompleteCallFrame < 0 && !gm.IsInvoking(nameof(GameManager.Instantiate_GameOverScreen)))
            CompleteCallFrame = frames;
        // Done once the level-complete screen has recorded and saved the progress.
        var screen = GameCompleteScreenControll.inst;
        if (CompleteCallFrame >= 0 && screen != null && screen.exists && screen.Progress_Saved)
        {
            Finished = true;
            return;
        }
        if (frames > 60 * 120 + (Moving ? 60 * 5 * 64 : 0)) Fail(parkedFrame < 0 ? "the ball did not reach the finish" : "the level-complete screen did not open");
    }

    void Fail(string reason)
    {
        Failed = true;
        Finished = true;
        FailReason = reason;
    }

    /// <summary>
    /// The result line's fields: the level played (the level-complete screen has pointed the record at
    /// the next one by now), the stars the completion earned and the total score after the credit.
    /// </summary>
    public Outcome Result()
    {
        var gdm = GameDataManager.inst!;
        var play = GamePlayScreenController.inst;
        var screen = GameCompleteScreenControll.inst;
        bool won = !Failed && !Lost && screen != null && screen.exists && screen.Progress_Saved;
        string pack;
        int level;
        if (won)
        {
            pack = screen!.currentFilename;
            level = screen.currentLevel;
        }
        else
        {
            var last = gdm.Game_Current_Data.last_Played_Levels;
            pack = last.FileName;
            level = last.LevelNumber;
        }
        return new Outcome(gdm.selectedMode.ToString(), int.Parse(pack), level,
            won, won && play != null ? play.collectedStar : 0,
            slidesPlayed, frames, gdm.Game_Current_Data.score, withHint && hintPressed);
    }
}
