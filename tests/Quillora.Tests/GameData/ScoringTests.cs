/*
 * Checks the scoring rules and the time rules against tables of expected numbers. Score cases
 * first put a small mode table into the static LevelDataManage.currentModeDataDic, because
 * ScoreManager takes the stars already earned from there and pays less for a level that has three.
 * Time cases pass moves and grid side straight to TimeModeTimeManager, and the last test passes a
 * level record instead, which must lead to the same numbers as the tables.
 */
using Quillora.Engine;
using ModeTable = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.GameData;

public class ScoringTests
{
    /// <summary>
    /// A replay pays the one-star score halved and rounded down: TimeMode gives 13 / 2 = 6.
    /// </summary>
    [Theory]
    // mode, 0 stars, 1, 2, 3, replay of a three-star level
    [InlineData(Mode.ClassicMode, 3, 3, 6, 9, 1)]
    [InlineData(Mode.AdvanceMode, 5, 5, 10, 15, 2)]
    [InlineData(Mode.ExtremeMode, 8, 8, 16, 24, 4)]
    [InlineData(Mode.TargetMode, 10, 10, 20, 30, 5)]
    [InlineData(Mode.TimeMode, 13, 13, 26, 39, 6)]
    [InlineData(Mode.MovingMode, 15, 15, 30, 45, 7)]
    public void Score_table(Mode mode, int zero, int one, int two, int three, int replay)
    {
        // Levels 1, 2 and 3 hold 0, 2 and 3 stars, so the level number passed below picks the
        // earlier result.
        LevelDataManage.currentModeDataDic = new ModeTable
        {
            ["0"] = new() { [1] = new() { star = 0 }, [2] = new() { star = 2 }, [3] = new() { star = 3, completed = true } },
        };
        Assert.Equal(new[] { zero, one, two, three },
            new[] { 0, 1, 2, 3 }.Select(s => ScoreManager.Calculate_Score_To_Add(s, mode, "0", 1)));
        Assert.Equal(three, ScoreManager.Calculate_Score_To_Add(3, mode, "0", 2)); // stored 2 stars: full score
        Assert.Equal(replay, ScoreManager.Calculate_Score_To_Add(3, mode, "0", 3));
        // The replay amount does not depend on the new stars: one star pays the same as three.
        Assert.Equal(replay, ScoreManager.Calculate_Score_To_Add(1, mode, "0", 3));
        Assert.Equal(3, ScoreManager.Calculate_Score_To_Add(3, mode, "0", 3, is_Game_Over: true));
        Assert.Equal(3, ScoreManager.Calculate_Score_To_Add(0, mode, "9", 99, is_Game_Over: true)); // no record needed
        // Zero stars are worth 0 here, while Calculate_Score_To_Add pays the one-star score for
        // them.
        Assert.Equal(0, ScoreManager.Get_Score_ModeWise(mode, 0));
        Assert.Equal(three, ScoreManager.Get_Score_ModeWise(mode, 3));
    }

    [Theory]
    [InlineData("MovingMode", ScoreManager.ModeWise_Score.MovingMode)]
    [InlineData("TimeMode", ScoreManager.ModeWise_Score.TimeMode)]
    public void Modes_map_to_scores_by_name(string name, ScoreManager.ModeWise_Score expected) =>
        Assert.Equal(expected, ScoreManager.Get_Enum_From_String(name));

    /// <summary>
    /// Enum.Parse alone would take a number such as "15", so the lookup has to go by exact name.
    /// </summary>
    [Theory]
    [InlineData("movingmode")]
    [InlineData("15")]
    [InlineData("")]
    public void A_name_that_is_no_mode_is_refused(string name) =>
        Assert.Throws<ArgumentException>(() => ScoreManager.Get_Enum_From_String(name));

    /// <summary>
    /// Fractions of a second are dropped: side 6 gives 58 for 10 moves but 5 for one, not 6.
    /// </summary>
    [Theory]
    // grid side, target moves, allowed time T
    [InlineData(5, 10, 45)]
    [InlineData(6, 10, 58)]
    [InlineData(4, 7, 31)]
    [InlineData(3, 10, 48)]
    [InlineData(3, 15, 72)]
    [InlineData(7, 15, 72)]
    [InlineData(6, 1, 5)]
    [InlineData(5, 0, 0)]
    public void Allowed_time(int n, int moves, int seconds) =>
        Assert.Equal(seconds, TimeModeTimeManager.CalculateTime(moves, n));

    [Theory]
    // grid side, moves: the first second of 2 stars (A) and of 1 star (B)
    [InlineData(5, 10, 40, 42)]
    [InlineData(3, 15, 62, 67)]   // 4.2 × 15 is 62 in single precision, not 63
    [InlineData(6, 1, 4, 4)]      // no two-star band
    [InlineData(4, 7, 28, 29)]
    [InlineData(6, 10, 45, 51)]
    [InlineData(8, 20, 84, 90)]
    public void Star_bands_of_time(int n, int moves, int a, int b)
    {
        // The probes sit on both sides of each limit. When A equals B, second A already gives one
        // star and the B - 1 probe is skipped, as it would fall in the three-star band.
        Assert.Equal(3, TimeModeTimeManager.CalculateStar(moves, n, a - 1));
        Assert.Equal(a == b ? 1 : 2, TimeModeTimeManager.CalculateStar(moves, n, a));
        if (b > a) Assert.Equal(2, TimeModeTimeManager.CalculateStar(moves, n, b - 1));
        Assert.Equal(1, TimeModeTimeManager.CalculateStar(moves, n, b));
        Assert.Equal(1, TimeModeTimeManager.CalculateStar(moves, n, 10_000));
    }

    [Fact]
    public void Level_record_gives_its_grid_side_to_the_time_rules()
    {
        // 25 blocks make a side of 5, so 10 moves must give the 45 seconds and the 40 and 42
        // limits of the tables above.
        var level = GameDataFixture.Level(Enumerable.Repeat("Wood_H", 24).Append("Empty").ToArray());
        level.targetMove = 10;
        Assert.Equal(45, TimeModeTimeManager.Get_Target_Time_From_TargetMove(level));
        Assert.Equal(new[] { 3, 2, 2, 1 }, new[] { 39, 40, 41, 42 }.Select(t => TimeModeTimeManager.Get_Star_From_Move(level, t)));
        level.disorderLevel.RemoveRange(16, 9); // 4x4
        level.targetMove = 7;
        Assert.Equal(31, TimeModeTimeManager.Get_Target_Time_From_TargetMove(level));
    }
}
