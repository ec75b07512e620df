namespace Quillora;

/// <summary>What a level is worth, by mode and stars.</summary>
public static class ScoreManager
{
    /// <summary>Score per star of each mode (matched to the modes by name, never by value).</summary>
    public enum ModeWise_Score
    {
        ClassicMode = 3,
        AdvanceMode = 5,
        ExtremeMode = 8,
        TargetMode = 10,
        TimeMode = 13,
        MovingMode = 15,
    }

    public static ModeWise_Score Get_Enum_From_String(string str) =>
        Enum.TryParse<ModeWise_Score>(str, ignoreCase: false, out var value) && Enum.IsDefined(value) && Enum.GetName(value) == str
            ? value
            : throw new ArgumentException($"\"{str}\" is not a mode", nameof(str));

    private static int Per_Star(GameDataManager.Mode mode) => (int)Get_Enum_From_String(mode.ToString());

    public static int Get_Score_ModeWise(GameDataManager.Mode mode, int gainStar) => gainStar * Per_Star(mode);

    public static int Get_Score_After_ThreeStarArchived(GameDataManager.Mode mode) => Per_Star(mode) / 2;

    public static int Get_Score_On_Gameover() => 3;

    /// <summary>
    /// The score of one end of a level: 3 for a game over; the reduced score when the stored record of the
    /// level already has three stars; otherwise the score per star times the stars, 0 stars counting as 1.
    /// </summary>
    public static int Calculate_Score_To_Add(int gainStar, GameDataManager.Mode mode, string packName, int levelNumber, bool is_Game_Over = false)
    {
        if (is_Game_Over) return Get_Score_On_Gameover();
        return Score_Of_Completion(gainStar, mode, LevelDataManage.currentModeDataDic[packName][levelNumber].star);
    }

    /// <summary>The completion rule given the stars stored before it (the pure part of <see cref="Calculate_Score_To_Add"/>).</summary>
    public static int Score_Of_Completion(int gainStar, GameDataManager.Mode mode, int storedStar) =>
        storedStar == 3 ? Get_Score_After_ThreeStarArchived(mode) : Per_Star(mode) * Math.Max(gainStar, 1);
}
