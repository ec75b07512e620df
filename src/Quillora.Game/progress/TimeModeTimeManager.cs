namespace Quillora;

/// <summary>
/// Time mode: the countdown from a level's move budget and the stars for the time taken. All arithmetic
/// is single precision: factor × moves is rounded to a float and then truncated (4.2 × 15 gives 62).
/// </summary>
public static class TimeModeTimeManager
{
    /// <summary>Seconds allowed per target move on an n×n grid.</summary>
    public static float Time_Factor(int gridNumber) => gridNumber switch
    {
        4 or 5 => 4.5f,
        6 => 5.8f,
        _ => 4.8f,
    };

    /// <summary>Seconds per target move that still earn three stars.</summary>
    public static float Three_Star_Factor(int gridNumber) => gridNumber switch
    {
        4 or 5 => 4.0f,
        6 => 4.5f,
        _ => 4.2f,
    };

    /// <summary>Whole seconds allowed for <paramref name="move"/> target moves.</summary>
    public static int CalculateTime(int move, int gridNumber) => Truncate(Time_Factor(gridNumber), move);

    public static int Get_Target_Time_From_TargetMove(CurrentLevelLoader.Level_Data levelData) =>
        CalculateTime(levelData.targetMove, CurrentLevelLoader.Grid_Side(levelData));

    /// <summary>3 stars under the three-star time A, 2 from A up to the midpoint B of A and the allowed time, 1 from B on.</summary>
    public static int CalculateStar(int move, int gridNumber, int timePassed)
    {
        int a = Truncate(Three_Star_Factor(gridNumber), move);
        int t = CalculateTime(move, gridNumber);
        int b = a + (t - a) / 2;
        if (timePassed < a) return 3;
        if (timePassed < b) return 2;
        return 1;
    }

    public static int Get_Star_From_Move(CurrentLevelLoader.Level_Data levelData, int timePassed) =>
        CalculateStar(levelData.targetMove, CurrentLevelLoader.Grid_Side(levelData), timePassed);

    private static int Truncate(float factor, int move)
    {
        float product = factor * (float)move; // stored to a float: rounded to single precision
        return (int)product;
    }
}
