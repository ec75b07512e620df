using ModeTable = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;

namespace Quillora;

/// <summary>
/// The progress table of the mode being worked on, in memory: open packs and levels, stars, best results
/// and credited score. Nothing here writes to the store; whoever changes the table saves it.
/// </summary>
public static class LevelDataManage
{
    public const int Levels_Per_Pack = 50;

    /// <summary>Pack key -> level number -> progress. A pack (level) is open exactly when its key is present.</summary>
    public static ModeTable currentModeDataDic = LoadManager.Default_Mode_Table();

    // The last table read from the store and its mode, so that the table in memory can be written
    // back when the game quits only when it is known whose it is.
    static (GameDataManager.Mode Mode, ModeTable Table)? loaded;

    /// <summary>Notes a table just read for a mode (the loader calls this) and returns it.</summary>
    public static ModeTable Loaded(GameDataManager.Mode mode, ModeTable table)
    {
        loaded = (mode, table);
        return table;
    }

    /// <summary>
    /// Saves the table in memory under its mode when it is the one last read (quitting, or ending on
    /// an error); a table put there by other means is left alone. Returns whether it was saved.
    /// </summary>
    public static bool Save_Table_In_Memory()
    {
        if (loaded is not { } l || !ReferenceEquals(l.Table, currentModeDataDic)) return false;
        SaveManager.Save_Current_Mode_Data(l.Mode.ToString());
        return true;
    }

    // ---- queries that reload the mode's table first ----

    /// <summary>Stars over every level of every pack of the mode.</summary>
    public static int Get_Total_Star_In_Mode(GameDataManager.Mode mode)
    {
        currentModeDataDic = LoadManager.Get_Current_Mode_Data(mode);
        int total = 0;
        foreach (var pack in currentModeDataDic.Values)
            foreach (var level in pack.Values)
                total += level.star;
        return total;
    }

    /// <summary>Stars over the levels of one open pack.</summary>
    public static int Get_Total_Star_In_File(GameDataManager.Mode mode, string fileName)
    {
        currentModeDataDic = LoadManager.Get_Current_Mode_Data(mode);
        int total = 0;
        foreach (var level in currentModeDataDic[fileName].Values) total += level.star;
        return total;
    }

    /// <summary>Levels completed in an open pack: its entries less the one open after the last completed.</summary>
    public static int Get_Played_Level(GameDataManager.Mode mode, string fileName)
    {
        currentModeDataDic = LoadManager.Get_Current_Mode_Data(mode);
        return currentModeDataDic[fileName].Count - 1;
    }

    // ---- changes in memory ----

    /// <summary>Opens a pack with its level 1; an open pack is left as it is.</summary>
    public static void Unlock_New_Pack_In_Mode(string fileName) =>
        currentModeDataDic.TryAdd(fileName, new OrderedDictionary<int, PreferenceManager.LevelDataClass>
        {
            [1] = new PreferenceManager.LevelDataClass(),
        });

    /// <summary>Opens a level of an open pack; an open level, or a closed pack, is left as it is.</summary>
    public static void Unlock_New_Level_In_Pack(string fileName, int levelNumber)
    {
        if (currentModeDataDic.TryGetValue(fileName, out var pack))
            pack.TryAdd(levelNumber, new PreferenceManager.LevelDataClass());
    }

    /// <summary>Overwrites the level's stars and completion.</summary>
    public static void Set_Level_Data(string fileName, int levelNumber, bool is_Completed, int star)
    {
        var level = currentModeDataDic[fileName][levelNumber];
        level.star = star;
        level.completed = is_Completed;
    }

    public static int Get_Best_Move(string packNumber, int levelNumber) => currentModeDataDic[packNumber][levelNumber].bestMove_OR_Time;

    public static int Get_Best_Time(string packNumber, int levelNumber) => currentModeDataDic[packNumber][levelNumber].bestMove_OR_Time;

    /// <summary>Records a move count when there is none yet or it is fewer than the best.</summary>
    public static void Set_Best_Move(int move, string packNumber, int LevelNumber) => Set_Best(move, packNumber, LevelNumber);

    /// <summary>Records a time in seconds when there is none yet or it is shorter than the best.</summary>
    public static void Set_Best_Time(int time, string packNumber, int LevelNumber) => Set_Best(time, packNumber, LevelNumber);

    /// <summary>The rule shared by moves and times: a result replaces none (0) or a larger one.</summary>
    public static int Better_Result(int stored, int result) => stored == 0 || stored > result ? result : stored;

    private static void Set_Best(int result, string packNumber, int levelNumber)
    {
        var level = currentModeDataDic[packNumber][levelNumber];
        level.bestMove_OR_Time = Better_Result(level.bestMove_OR_Time, result);
    }

    /// <summary>
    /// The table changes of a completed level, in memory: after level 50 the next pack opens (unless this
    /// is the mode's last pack or it is open already); a first completion records the stars and opens the
    /// next level (level 51 after level 50 marks a cleared pack); a replay only raises the stars.
    /// Returns true when this was the level's first completion.
    /// </summary>
    public static bool Apply_Completion(GameDataManager.Mode mode, string packNumber, int levelNumber, int starsEarned)
    {
        if (levelNumber == Levels_Per_Pack && int.TryParse(packNumber, out int pack)
            && pack + 1 < GameDataManager.Pack_Count(mode))
            Unlock_New_Pack_In_Mode((pack + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

        var level = currentModeDataDic[packNumber][levelNumber];
        if (!level.completed)
        {
            Set_Level_Data(packNumber, levelNumber, true, starsEarned);
            Unlock_New_Level_In_Pack(packNumber, levelNumber + 1);
            return true;
        }
        if (starsEarned > level.star) level.star = starsEarned;
        return false;
    }

    /// <summary>
    /// Credits one end of a level (at most 50) to the level's entry and to the game record's total,
    /// reports the new total to the leaderboard hook and returns the amount.
    /// </summary>
    public static int Set_Score(GameDataManager.Mode mode, string packNumber, int LevelNumber, int gainStar, bool Game_Over = false)
    {
        var record = (GameDataManager.inst ?? throw new InvalidOperationException("no GameDataManager: the score goes to its game record"))
            .Game_Current_Data;
        int amount = Math.Min(ScoreManager.Calculate_Score_To_Add(gainStar, mode, packNumber, LevelNumber, Game_Over), 50);
        currentModeDataDic[packNumber][LevelNumber].score += amount;
        record.score += amount;
        GameServiceHooks.Report_Total_Score(record.score);
        return amount;
    }
}
