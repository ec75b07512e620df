using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Plays the open level's solution with the pointer as a person would: a press on each block to slide, a
/// drag of one cell towards the free cell, a release; then a tap on each block to turn. Called once before
/// every frame with the pointer injectors of whatever drives the scene.
/// </summary>
public sealed class AutoPlayer
{
    public readonly record struct Outcome(string mode, int pack, int level, bool complete, int stars, int moves, int frames, int score);

    readonly Action<Vector2> down, move, up;
    readonly Queue<(int Cell, int Side, bool Turn)> steps = new();
    LevelSolution? solution;
    int wait;
    int phase; // 0 press, 1..DragFrames drag, then release
    (int Cell, int Side, bool Turn) current;
    bool busy;
    int frames;
    int parkedFrame = -1;
    int slidesPlayed;

    public const int DragFrames = 8;
    /// <summary>Frames waited after a slide, past the track check that follows it.</summary>
    public const int SlideWait = 24;

    public AutoPlayer(Action<Vector2> down, Action<Vector2> move, Action<Vector2> up)
    {
        this.down = down;
        this.move = move;
        this.up = up;
    }

    public LevelSolution? Solution => solution;
    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public string FailReason { get; private set; } = "";
    public int Frames => frames;
    /// <summary>Frame on which the level-complete screen was asked for.</summary>
    public int CompleteCallFrame { get; private set; } = -1;
    /// <summary>The level was lost: the game-over screen opened.</summary>
    public bool Lost { get; private set; }
    public int ParkFrame => parkedFrame;

    /// <summary>Solves the level on the open play screen (its board as loaded and turned).</summary>
    public static LevelSolution Solve(CurrentLevelLoader.Level_Data level)
    {
        var entries = level.disorderLevel.Select(b => (b.Position, b.Name));
        var board = BoardLayout.FromEntries(entries, level.rotateBlock, level.starContainBlock);
        bool stars = level.starContainBlock.Count > 0;
        var sol = LevelSolver.Solve(board, stars);
        if (!sol.Solved && stars) sol = LevelSolver.Solve(board, false);
        return sol;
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
            if (frames > 600) Fail(solution == null ? "the level did not open" : "the play screen closed");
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

        if (solution == null)
        {
            if (!gm.is_Move_Block || GameManager.IsOpen(play.goText) || play.currentLevelData.disorderLevel.Count == 0) return;
            solution = Solve(play.currentLevelData);
            if (!solution.Solved)
            {
                Fail("the solver found no solution (" + solution.Outcome + ")");
                return;
            }
            // The turns come after the slides, or earlier where the solver says a track would otherwise
            // complete too soon; their cells are where the blocks stand at that moment.
            int turnsAt = Math.Clamp(solution.TurnsAfterSlide, 0, solution.Slides.Count);
            for (int k = 0; k <= solution.Slides.Count; k++)
            {
                if (k == turnsAt)
                    foreach (var (cell, turns) in solution.Turns)
                        for (int i = 0; i < turns; i++) steps.Enqueue((cell, 0, true));
                if (k < solution.Slides.Count) steps.Enqueue((solution.Slides[k].From, solution.Slides[k].Side, false));
            }
        }

        if (GameDataManager.inst!.is_Game_Complete && !busy)
        {
            Watch_Ball();
            return;
        }
        if (wait > 0) { wait--; return; }

        if (!busy)
        {
            if (steps.Count == 0)
            {
                // Everything played: the track should now be complete (checked 0.3 s after the last change).
                if (frames > 600 + solution.Slides.Count * (SlideWait + DragFrames + 10) + solution.Turns.Count * 120)
                    Fail("the solution was played but the track did not complete");
                return;
            }
            current = steps.Dequeue();
            busy = true;
            phase = 0;
        }

        var from = Centre(current.Cell);
        if (current.Turn)
        {
            if (phase == 0) { down(from); phase = 1; }
            else { up(from); busy = false; wait = 50; }
            return;
        }

        int n = GameDataManager.inst.raw_Column_Count;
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
        wait = SlideWait;
    }

    static Vector2 Centre(int cell)
    {
        var p = GamePlayScreenManager.Cell(cell).transform.position;
        return new Vector2(p.X, p.Y);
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
        if (frames > 60 * 120) Fail(parkedFrame < 0 ? "the ball did not reach the finish" : "the level-complete screen did not open");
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
            slidesPlayed, frames, gdm.Game_Current_Data.score);
    }
}
