using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>
/// The game's track check on the board in the scene and the solver's track walk on a grid of names
/// are two readings of one rule: on thousands of random boards they must agree whether the track is
/// complete, and on the route it takes.
/// </summary>
public class TrackCheckAgreementTests
{
    static readonly string[] Pieces = { "H", "V", "BL", "BR", "TL", "TR", "Plus", "Filled" };

    /// <summary>
    /// A random board: a track planted from the start (which may reach a finish or not), the other cells
    /// random, one free cell; some boards then get one cell changed, which may break the track or not.
    /// </summary>
    static string[]? RandomBoard(Random rng, int n)
    {
        var names = new string?[n * n];
        int start = rng.Next(n * n), dir = rng.Next(4);
        names[start] = "Start" + BlockShapes.SideNames[dir];
        int c = BlockShapes.Neighbour(start, dir, n), entry = BlockShapes.Opposite(dir);
        int length = rng.Next(0, n * n / 2 + 1);
        // A crossing the track has passed once may be passed again across it.
        var crossedAlong = new int[n * n];
        bool Crossable(int q, int x) => q != BlockShapes.NoCell && names[q] == "Wood_Plus" && crossedAlong[q] != (x % 2);
        while (c != BlockShapes.NoCell && names[c] == null && length-- > 0)
        {
            var exits = Enumerable.Range(0, 4).Where(x => x != entry && BlockShapes.Neighbour(c, x, n) is int q && q != BlockShapes.NoCell
                && (names[q] == null || Crossable(q, x))).ToList();
            if (exits.Count == 0) break;
            int x = exits[rng.Next(exits.Count)];
            string shape = BlockShapes.ShapeJoining(entry, x);
            bool plus = BlockShapes.IsStraight(shape) && rng.Next(3) == 0;
            names[c] = "Wood_" + (plus ? "Plus" : shape);
            if (plus) crossedAlong[c] = x % 2;
            c = BlockShapes.Neighbour(c, x, n);
            entry = BlockShapes.Opposite(x);
            while (Crossable(c, x))
            {
                crossedAlong[c] = -1;
                c = BlockShapes.Neighbour(c, x, n);
            }
        }
        var free = Enumerable.Range(0, n * n).Where(p => names[p] == null).ToList();
        if (free.Count < 2) return null;
        int finish = c != BlockShapes.NoCell && names[c] == null && rng.Next(5) > 0 ? c : free[rng.Next(free.Count)];
        names[finish] = "Finish" + BlockShapes.SideNames[finish == c ? entry : rng.Next(4)];
        free.Remove(finish);
        names[free[rng.Next(free.Count)]] = BlockShapes.EmptyName;
        for (int p = 0; p < n * n; p++) names[p] ??= (rng.Next(6) == 0 ? "WoodFixed_" : "Wood_") + Pieces[rng.Next(Pieces.Length)];
        if (rng.Next(3) == 0)
        {
            var ordinary = Enumerable.Range(0, n * n).Where(p => BlockShapes.IsOrdinary(names[p])).ToList();
            if (ordinary.Count > 0) names[ordinary[rng.Next(ordinary.Count)]] = "Wood_" + Pieces[rng.Next(Pieces.Length)];
        }
        return names!;
    }

    static CurrentLevelLoader.Level_Data Level(string[] names)
    {
        var level = new CurrentLevelLoader.Level_Data { targetMove = 10 };
        for (int p = 0; p < names.Length; p++) level.disorderLevel.Add(new CurrentLevelLoader.Block_Data(p, names[p]));
        return level;
    }

    /// <summary>The side of a block that a world point lies on (the ends of a route sit at the middle of cell sides).</summary>
    static int SideOf(SceneObject block, SceneObject point)
    {
        var b = block.transform.TransformPoint(block.transform.rect.center);
        var p = point.transform.position;
        var d = new Vector2(p.X - b.X, p.Y - b.Y);
        return MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X < 0 ? BlockShapes.Left : BlockShapes.Right) : (d.Y > 0 ? BlockShapes.Up : BlockShapes.Down);
    }

    /// <summary>Puts a new board on the play screen as a level start does, with the set-up timers already run.</summary>
    static void Place(PlayHost p, string[] names)
    {
        p.Play.currentLevelData = Level(names);
        GamePlayScreenManager.Clear_Grid();
        p.Host.Tick(); // the old cells go at the end of the frame
        GridManager.Generate_Grid();
        p.Host.Tick(2); // the blocks come at the end of the next frame
        int n = p.Data.raw_Column_Count;
        for (int i = 0; i < n * n; i++) p.CellObj(i).GetComponent<BlockParentController>()!.SetArroundBoxNumb(n);
        foreach (var end in p.Play.gridRT!.GetComponentsInChildren<CollisionDetector>(true)) end.Set_Start_Finish_Numb();
    }

    [Fact]
    public void The_game_and_the_solver_agree_on_thousands_of_random_boards()
    {
        var rng = new Random(20240601);
        using var p = new PlayHost("SR H FL / . V V / V H V").Ready();
        int boards = 0, complete = 0;
        while (boards < 3000)
        {
            int n = 3 + boards % 4;
            var names = RandomBoard(rng, n);
            if (names == null) continue;
            boards++;
            Place(p, names);
            p.Data.is_Game_Complete = false;
            GamePlayScreenManager.Check_Path();
            p.Play.CancelInvoke(nameof(GamePlayScreenController.Spring_Anim_Invoke));

            var walk = TrackWalk.Walk(names, n);
            string board = $"{n}x{n}: {string.Join(" ", names)}";
            Assert.True(walk.Complete == p.Data.is_Game_Complete, $"complete: solver {walk.Complete}, game {p.Data.is_Game_Complete} on {board}");
            if (!walk.Complete) continue;
            complete++;
            var routes = p.Ball.routes;
            var finish = p.CellObj(walk.FinishCell).GetChild(0).GetComponent<FinishBlockController>()!;
            var game = routes.Skip(1).Take(routes.Count - 1 - finish.routeArr.Length).Select(r =>
            {
                var block = r.gameObject.parent!.parent!;
                var cell = block.parent!.GetComponent<BlockParentController>()!.indexInGrid;
                return new TrackStep(cell, SideOf(block, r.gameObject.GetChild(0)), SideOf(block, r.gameObject.GetChild(r.gameObject.childCount - 1)));
            });
            Assert.True(walk.Steps.SequenceEqual(game), $"route: solver {string.Join(" ", walk.Steps)}, game {string.Join(" ", game)} on {board}");
        }
        // Both kinds of board were met often.
        Assert.InRange(complete, boards / 5, boards * 4 / 5);
    }
}
