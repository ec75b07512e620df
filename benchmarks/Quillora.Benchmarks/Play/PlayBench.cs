using System.Numerics;
using Quillora.Engine;

namespace Quillora.Benchmarks.Play;

/// <summary>The real main scene in the headless host, opened on a shipped 6x6 level and ready to play.</summary>
public static class PlayBench
{
    static bool booted;

    public static void Boot()
    {
        if (booted) return;
        GameSettings.Load(null);
        MainScene.Use_Game_Media();
        booted = true;
    }

    /// <summary>The first shipped level with a 6x6 board, looking through the modes in order.</summary>
    public static (GameDataManager.Mode Mode, int Pack, int Level) Find_6x6()
    {
        Boot();
        foreach (var mode in new[] { GameDataManager.Mode.ExtremeMode, GameDataManager.Mode.AdvanceMode, GameDataManager.Mode.ClassicMode, GameDataManager.Mode.TargetMode, GameDataManager.Mode.TimeMode })
            for (int pack = 0; pack < 2; pack++)
                for (int level = 1; level <= CurrentLevelLoader.Levels_Per_Pack; level++)
                {
                    int folder = CurrentLevelLoader.Get_Pack_Number(pack, mode, level);
                    if (!Resources.Exists(CurrentLevelLoader.Level_Resource_Path(mode, folder, level))) continue;
                    var data = CurrentLevelLoader.GetActiveLevel(mode, pack, level);
                    if (CurrentLevelLoader.Grid_Side(data) == 6) return (mode, pack, level);
                }
        throw new InvalidOperationException("no shipped 6x6 level found");
    }

    const string All_Tutorials_Seen =
        "{\"is_Show_StarCollectTutorial\": true, \"is_Show_RotateTutorial\": true, \"is_Show_MovingModeTutorial\": true}";

    /// <summary>Opens the level and waits until its blocks may be moved.</summary>
    /// <param name="screenSize">Window size the scene is laid out for (the 1080 x 1920 reference when null).</param>
    public static HeadlessHost Open((GameDataManager.Mode Mode, int Pack, int Level) at, Vector2? screenSize = null)
    {
        Boot();
        // The one-time tutorials count as seen: what is measured is the level played, not their pop-ups.
        var store = new MemoryPreferencesStore();
        store.SetString(TutorialManager.Tutorial_Data_Key, All_Tutorials_Seen);
        var host = new HeadlessHost(MainScene.Build, store, screenSize);
        host.Tick();
        PlayStart.Open(at.Mode, at.Pack, at.Level);
        host.Advance(2f);
        if (!GameManager.inst!.is_Move_Block) throw new InvalidOperationException("blocks did not become movable");
        return host;
    }

    public static Vector2 Centre(int cell)
    {
        var p = GamePlayScreenManager.Cell(cell).transform.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A movable block next to the free cell, and the way to it (0 up, 1 right, 2 down, 3 left).</summary>
    public static (int Cell, int Side) Movable_Block()
    {
        int n = GameDataManager.inst!.raw_Column_Count;
        for (int free = 0; free < n * n; free++)
        {
            if (GamePlayScreenManager.Cell(free).childCount != 0) continue;
            for (int side = 0; side < 4; side++)
            {
                int from = BlockShapes.Neighbour(free, side, n);
                if (from == 999 || from < 0) continue;
                var cell = GamePlayScreenManager.Cell(from);
                if (cell.childCount == 0) continue;
                var block = cell.GetChild(0).GetComponent<BlockController>();
                var picture = cell.GetChild(0).GetComponent<Image>();
                if (block == null || (picture?.spritePath ?? "").Contains("Fixed")) continue;
                return (from, (side + 2) % 4);
            }
        }
        throw new InvalidOperationException("no movable block next to the free cell");
    }

    /// <summary>
    /// Solves the open level with the autoplayer and waits until the ball rolls, slowed right down so
    /// that it is still on the track at the end of a long run.
    /// </summary>
    public static void Start_Rolling(HeadlessHost host)
    {
        BallController.inst!.speed = 1e-4f;
        var input = host.Scene.Input;
        var bot = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp);
        for (int i = 0; i < 60 * 60 && BallController.inst.tParam == 0f; i++)
        {
            if (!GameDataManager.inst!.is_Game_Complete) bot.Step();
            host.Tick();
        }
        if (BallController.inst.tParam == 0f) throw new InvalidOperationException("the ball is not rolling");
    }
}
