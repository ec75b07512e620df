namespace Quillora.Tests.Play;

/// <summary>
/// The stars a level earns where they come from moves or time: played to the end with the pointer,
/// read from what the level-complete screen saves for the level.
/// </summary>
public class LevelStarsTests
{
    // Two free cells: the H below the start can go into the middle cell and back, each slide counted.
    const string Board = "SR . FL / H . X / X X X";

    static void Waste_Two_Moves(PlayHost p)
    {
        p.DragBy(3, 0.7f, 0f);  // 3 -> 4
        p.DragBy(4, -0.7f, 0f); // 4 -> 3
    }

    static void Finish(PlayHost p)
    {
        p.DragBy(3, 0.7f, 0f); // 3 -> 4
        p.DragBy(4, 0f, 0.7f); // 4 -> 1: start, straight, finish
        p.Host.Advance(0.5f);
        Assert.True(p.Data.is_Game_Complete);
        for (int i = 0; i < 60 * 20 && !(p.Complete?.Progress_Saved ?? false); i++) p.Host.Tick();
        Assert.True(p.Complete?.Progress_Saved, "the level-complete screen did not save the level");
    }

    /// <summary>The stars saved for the level played (pack 2, level 2 of its mode).</summary>
    static int Saved_Stars(PlayHost p, GameDataManager.Mode mode) => p.Stored(mode)["2"][2].star;

    [Theory]
    // target, slides wasted before the two that finish, stars
    [InlineData(2, 0, 3)] // on target
    [InlineData(1, 0, 2)] // one over
    [InlineData(1, 2, 2)] // three over: the last of the two-star band
    [InlineData(0, 2, 1)] // four over
    [InlineData(0, 4, 1)]
    public void Moves_over_the_target_cost_stars_in_bands(int target, int wasted, int stars)
    {
        using var p = new PlayHost(Board, GameDataManager.Mode.TargetMode, targetMove: target).Ready();
        for (int i = 0; i < wasted; i += 2) Waste_Two_Moves(p);
        Finish(p);
        Assert.Equal(wasted + 2, p.Play.currentMove);
        Assert.Equal(stars, Saved_Stars(p, GameDataManager.Mode.TargetMode));
    }

    [Theory]
    // when the finishing slides start (game time), seconds used by then, stars;
    // a 3x3 board with a budget of 10 moves allows 48 s, three stars under 42 s, two under 45 s
    [InlineData(20f, 19, 3)]
    [InlineData(43.5f, 43, 2)]
    [InlineData(47.5f, 47, 1)]
    public void Time_mode_stars_come_from_the_seconds_used_not_the_seconds_left(float at, int used, int stars)
    {
        using var p = new PlayHost(Board, GameDataManager.Mode.TimeMode, targetMove: 10).Ready();
        p.Host.Advance(at - p.Host.Time);
        Finish(p);
        int allowed = TimeModeTimeManager.Get_Target_Time_From_TargetMove(p.Play.currentLevelData);
        Assert.Equal(48, allowed);
        Assert.Equal(used, allowed - p.Play.targetTime);
        Assert.Equal(stars, Saved_Stars(p, GameDataManager.Mode.TimeMode));
    }
}
