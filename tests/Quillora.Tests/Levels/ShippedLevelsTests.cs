/*
 * Checks the levels packaged with the game, the generator and the verifier against each other.
 * Levels are read through the game's own loader, so decoding and parsing are exercised along with
 * the data. The constructor must register the game assembly's resources first, because the
 * settings and the level texts are read from them.
 */
using Quillora.Engine;
using Quillora.LevelForge;

namespace Quillora.Tests.Levels;

public class ShippedLevelsTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each of them and loads the
    /// settings afresh.
    /// </summary>
    public ShippedLevelsTests()
    {
        Resources.AddAssembly(typeof(GameDataManager).Assembly);
        Settings.LoadJson(Resources.LoadText("Config/settings.json")!);
    }

    [Fact]
    public void Every_pack_of_every_mode_loads_through_the_game_loader()
    {
        foreach (var mode in LevelFiles.Modes)
        {
            for (int pack = 0; pack < 10; pack++)
                for (int level = 1; level <= 50; level++)
                {
                    var data = CurrentLevelLoader.GetActiveLevel(mode, pack, level);
                    int n = CurrentLevelLoader.Grid_Side(data);
                    Assert.True(n is >= 4 and <= 6, $"{mode} pack {pack} level {level}: {n}x{n}");
                    // Sorted positions must equal 0 to n*n-1, so a missing, doubled or
                    // out-of-range cell fails: a 4x4 level needs exactly 0 to 15.
                    Assert.Equal(Enumerable.Range(0, n * n), data.disorderLevel.Select(b => b.Position).OrderBy(p => p));
                    Assert.True(data.targetMove > 0);
                    Assert.NotEmpty(data.completePath);
                }
            var titles = PackNames.Read(Resources.LoadText("Data/" + mode + "LevelPackName")!, mode);
            Assert.Equal(10, titles.Length);
            Assert.Equal(10, titles.Distinct().Count());
        }
    }

    [Fact]
    public void The_shipped_set_verifies_from_the_packaged_resources()
    {
        var report = Verifier.Run(LevelFiles.Modes, root: null);
        Assert.Empty(report.Failures);
        // The count keeps a run that found no levels from passing with an empty failure list.
        Assert.Equal(600, report.Levels);
    }

    [Fact]
    public void Generation_is_deterministic_for_a_seed()
    {
        foreach (var (mode, level) in new[] { (GameDataManager.Mode.ClassicMode, 7), (GameDataManager.Mode.MovingMode, 3), (GameDataManager.Mode.AdvanceMode, 2) })
        {
            var rules = LevelPlan.For(mode, 0);
            var a = LevelGenerator.Make(rules, level, 99)!;
            var b = LevelGenerator.Make(rules, level, 99)!;
            // The neighbouring seed must give another level; otherwise a generator that ignored
            // its seed would pass the equality above.
            var c = LevelGenerator.Make(rules, level, 100)!;
            Assert.Equal(CurrentLevelLoader.To_Json(a.Level), CurrentLevelLoader.To_Json(b.Level));
            Assert.NotEqual(CurrentLevelLoader.To_Json(a.Level), CurrentLevelLoader.To_Json(c.Level));
            var (lo, hi) = rules.Band(level);
            // Both ends of the band are allowed, as InRange is inclusive.
            Assert.InRange(a.Optimum, lo, hi);
        }
    }

    [Fact]
    public void A_broken_level_file_is_reported_by_the_verifier_not_thrown()
    {
        var level = CurrentLevelLoader.Parse_Level_Json(EncrypterDecrypter.Decrypt(
            Resources.LoadText("Data/ClassicMode/Pack0/5")!, EncrypterDecrypter.Key));
        var problems = new List<string>();
        // Two separate faults go in: a target one above the stored value, and a turn mark on the
        // start block. Each is looked for by its own message.
        level.targetMove += 1;
        level.rotateBlock.Add(level.disorderLevel.First(b => BlockShapes.IsStart(b.Name)).Position);
        Verifier.Check(GameDataManager.Mode.ClassicMode, 0, 5, level, problems);
        Assert.Contains(problems, p => p.Contains("turn mark on cell"));
        // Add put the mark at the end of the list, so removing the last entry leaves only the
        // wrong target. Clearing the problems then keeps messages of the first check out of the
        // second.
        level.rotateBlock.RemoveAt(level.rotateBlock.Count - 1);
        problems.Clear();
        Verifier.Check(GameDataManager.Mode.ClassicMode, 0, 5, level, problems);
        Assert.Contains(problems, p => p.Contains("slides are enough"));
    }
}
