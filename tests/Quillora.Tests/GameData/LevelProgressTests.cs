/*
 * Checks how finished levels change stars, scores, best results and the set of open packs and
 * levels. LevelDataManage works on one static table, currentModeDataDic, which each test must fill
 * before changing it. Saving that table is a separate step through SaveManager, while the total
 * score lives in the scene's manager and is announced through a GameServiceHooks event. A fresh
 * in-memory store and scene for each test keep saved progress apart.
 */
using Quillora.Engine;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.GameData;

public class LevelProgressTests : IDisposable
{
    private readonly MemoryPreferencesStore _store = new();
    /// <summary>
    /// Collects the new total at each change, so tests can check how often it was announced as well
    /// as its value.
    /// </summary>
    private readonly List<int> _reported = new();
    private readonly GameDataScene _scene;

    public LevelProgressTests()
    {
        GameServiceHooks.Clear();
        _scene = new GameDataScene(_store).Tick();
        // The hooks are static, so handlers left by other tests are cleared first. Subscribing
        // after the first Tick keeps anything raised during start-up out of the list.
        GameServiceHooks.Total_Score_Changed += _reported.Add;
    }

    /// <summary>
    /// xUnit calls this after each test; without it, the static event would keep calling a finished
    /// test's handler.
    /// </summary>
    public void Dispose() => GameServiceHooks.Clear();

    /// <summary>
    /// Plays out the end of a level: credit the score, record stars and open what follows, then
    /// save. The save comes last so that it holds both earlier changes, which the totals read from
    /// saved data rely on.
    /// </summary>
    private static void Complete(Mode mode, string pack, int level, int stars)
    {
        LevelDataManage.Set_Score(mode, pack, level, stars);
        LevelDataManage.Apply_Completion(mode, pack, level, stars);
        SaveManager.Save_Current_Mode_Data(mode.ToString());
    }

    [Fact]
    public void Star_totals_and_played_levels()
    {
        Assert.Equal(0, LevelDataManage.Get_Total_Star_In_Mode(Mode.ClassicMode));
        Assert.Equal(0, LevelDataManage.Get_Played_Level(Mode.ClassicMode, "0"));

        LevelDataManage.currentModeDataDic = LoadManager.Get_Current_Mode_Data(Mode.ClassicMode);
        Complete(Mode.ClassicMode, "0", 1, 3);
        Complete(Mode.ClassicMode, "0", 2, 2);
        Complete(Mode.ClassicMode, "0", 3, 0);

        // Finishing level 3 opens level 4, which then has an entry but does not count as played.
        Assert.Equal(new[] { 1, 2, 3, 4 }, LevelDataManage.currentModeDataDic["0"].Keys);
        Assert.Equal(5, LevelDataManage.Get_Total_Star_In_File(Mode.ClassicMode, "0"));
        Assert.Equal(3, LevelDataManage.Get_Played_Level(Mode.ClassicMode, "0"));
        Assert.Equal(5, LevelDataManage.Get_Total_Star_In_Mode(Mode.ClassicMode));
        Assert.True(LevelDataManage.currentModeDataDic["0"][3].completed);
        // Classic credits 3 points a star, and 3 for no stars: 3 stars give 9, 2 give 6 and 0 give
        // 3.
        Assert.Equal(9 + 6 + 3, _scene.Manager.Game_Current_Data.score);
        Assert.Equal(new[] { 9, 15, 18 }, _reported);
    }

    /// <summary>
    /// Lower is better. The first result is taken as it is, 17 does not replace 14, and 11 does.
    /// </summary>
    [Fact]
    public void Best_move_and_best_time_keep_the_smaller_result()
    {
        LevelDataManage.currentModeDataDic = LoadManager.Default_Mode_Table();
        LevelDataManage.Set_Best_Move(14, "0", 1);
        Assert.Equal(14, LevelDataManage.Get_Best_Move("0", 1));
        LevelDataManage.Set_Best_Move(17, "0", 1);
        Assert.Equal(14, LevelDataManage.Get_Best_Move("0", 1));
        LevelDataManage.Set_Best_Move(11, "0", 1);
        Assert.Equal(11, LevelDataManage.Get_Best_Move("0", 1));

        // Opens level 2 first, so that there is an entry to hold its time.
        LevelDataManage.Unlock_New_Level_In_Pack("0", 2);
        LevelDataManage.Set_Best_Time(40, "0", 2);
        LevelDataManage.Set_Best_Time(40, "0", 2);
        LevelDataManage.Set_Best_Time(52, "0", 2);
        Assert.Equal(40, LevelDataManage.Get_Best_Time("0", 2));
        LevelDataManage.Set_Best_Time(39, "0", 2);
        Assert.Equal(39, LevelDataManage.Get_Best_Time("0", 2));
    }

    [Fact]
    public void Opening_packs_and_levels_twice_or_in_a_closed_pack_changes_nothing()
    {
        LevelDataManage.currentModeDataDic = LoadManager.Default_Mode_Table();
        LevelDataManage.Unlock_New_Pack_In_Mode("2");
        // The stars act as a marker: if opening the pack again rebuilt its entry, they would be
        // lost.
        LevelDataManage.currentModeDataDic["2"][1].star = 2;
        LevelDataManage.Unlock_New_Pack_In_Mode("2");
        Assert.Equal(new[] { "0", "2" }, LevelDataManage.currentModeDataDic.Keys);
        Assert.Equal(2, LevelDataManage.currentModeDataDic["2"][1].star);

        LevelDataManage.Unlock_New_Level_In_Pack("2", 1);
        Assert.Equal(2, LevelDataManage.currentModeDataDic["2"][1].star);
        // Pack 5 is not open, so the call must neither throw nor create it.
        LevelDataManage.Unlock_New_Level_In_Pack("5", 1);
        Assert.False(LevelDataManage.currentModeDataDic.ContainsKey("5"));
    }

    /// <summary>
    /// Apply_Completion returns true only when it opens a pack. The first finish of level 50 adds
    /// pack 1 with just level 1 open; repeats return false, and stars go from 2 to 3 but never back
    /// down to 1. Pack 9 is the last, so it gains level 51 but no pack follows it.
    /// </summary>
    [Fact]
    public void Level_50_opens_the_next_pack_except_in_the_last_pack()
    {
        LevelDataManage.currentModeDataDic = LoadManager.Default_Mode_Table();
        LevelDataManage.Unlock_New_Level_In_Pack("0", 50);
        LevelDataManage.Unlock_New_Pack_In_Mode("9");
        LevelDataManage.Unlock_New_Level_In_Pack("9", 50);

        Assert.True(LevelDataManage.Apply_Completion(Mode.TargetMode, "0", 50, 2));
        Assert.Equal(new[] { "0", "9", "1" }, LevelDataManage.currentModeDataDic.Keys);
        Assert.Equal(new[] { 1 }, LevelDataManage.currentModeDataDic["1"].Keys);
        Assert.Contains(51, LevelDataManage.currentModeDataDic["0"].Keys);

        // Again, with more stars: the stars rise and pack 1 keeps its progress.
        LevelDataManage.currentModeDataDic["1"][1].star = 1;
        Assert.False(LevelDataManage.Apply_Completion(Mode.TargetMode, "0", 50, 3));
        Assert.Equal(3, LevelDataManage.currentModeDataDic["0"][50].star);
        Assert.Equal(1, LevelDataManage.currentModeDataDic["1"][1].star);
        Assert.False(LevelDataManage.Apply_Completion(Mode.TargetMode, "0", 50, 1));
        Assert.Equal(3, LevelDataManage.currentModeDataDic["0"][50].star);

        LevelDataManage.Apply_Completion(Mode.TargetMode, "9", 50, 3);
        Assert.Equal(new[] { "0", "9", "1" }, LevelDataManage.currentModeDataDic.Keys); // no pack "10"
        Assert.Equal(new[] { 1, 50, 51 }, LevelDataManage.currentModeDataDic["9"].Keys);
    }

    /// <summary>
    /// A lost game credits a flat 3, whatever the mode or stars: Moving with 3 stars would
    /// otherwise give 45. Both calls add to the same entry, 3 + 3 = 6.
    /// </summary>
    [Fact]
    public void Game_over_credits_three_in_memory_and_the_total_reaches_the_store()
    {
        LevelDataManage.currentModeDataDic = LoadManager.Get_Current_Mode_Data(Mode.TimeMode);
        Assert.Equal(3, LevelDataManage.Set_Score(Mode.TimeMode, "0", 1, 0, Game_Over: true));
        Assert.Equal(3, LevelDataManage.Set_Score(Mode.MovingMode, "0", 1, 3, Game_Over: true));
        Assert.Equal(6, LevelDataManage.currentModeDataDic["0"][1].score);
        Assert.Equal(6, _scene.Manager.Game_Current_Data.score);
        Assert.Equal(new[] { 3, 6 }, _reported);
        Assert.Equal(0, LoadManager.Get_Current_Mode_Data(Mode.TimeMode)["0"][1].score); // the table was not saved

        // Pausing the host writes the total to the store, though the level table was never saved.
        _scene.Host.Pause(true);
        Assert.Contains("\"score\": 6", _store.GetString("GameData"));
    }

    /// <summary>
    /// Moving credits 15 a star: 3 stars give 45, while 4 would give 60 and are cut to 50. The cap
    /// applies to each credit and not to the total, which reaches 95.
    /// </summary>
    [Fact]
    public void Credited_score_is_capped_at_50()
    {
        LevelDataManage.currentModeDataDic = LoadManager.Default_Mode_Table();
        Assert.Equal(50, LevelDataManage.Set_Score(Mode.MovingMode, "0", 1, 4));
        Assert.Equal(45, LevelDataManage.Set_Score(Mode.MovingMode, "0", 1, 3));
        Assert.Equal(95, _scene.Manager.Game_Current_Data.score);
    }
}
