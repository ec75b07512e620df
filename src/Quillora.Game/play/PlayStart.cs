using Quillora.Engine;

namespace Quillora;

/// <summary>Opens the play screen on a chosen level, or on the level the saved game record points at.</summary>
public static class PlayStart
{
    /// <summary>Parses "MODE/PACK/LEVEL", for example "ClassicMode/3/7" (pack zero-based, level 1 to 50).</summary>
    public static bool TryParse(string text, out GameDataManager.Mode mode, out int pack, out int level, out string error)
    {
        mode = default;
        pack = level = 0;
        var parts = text.Split('/');
        if (parts.Length != 3 || !Enum.TryParse(parts[0], false, out mode) || !Enum.IsDefined(mode))
        {
            error = $"'{text}' is not MODE/PACK/LEVEL (MODE one of {string.Join(", ", Enum.GetNames<GameDataManager.Mode>())})";
            return false;
        }
        int packs = GameDataManager.Pack_Count(mode);
        if (!int.TryParse(parts[1], out pack) || pack < 0 || pack >= packs)
        {
            error = $"pack '{parts[1]}' is not between 0 and {packs - 1}";
            return false;
        }
        if (!int.TryParse(parts[2], out level) || level < 1 || level > CurrentLevelLoader.Levels_Per_Pack)
        {
            error = $"level '{parts[2]}' is not between 1 and {CurrentLevelLoader.Levels_Per_Pack}";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Records the level as last played and opens the play screen on it. A level that the saved
    /// progress has not opened yet is opened first (its pack, then its entry), so that the end screens
    /// find it.
    /// </summary>
    public static void Open(GameDataManager.Mode mode, int pack, int level)
    {
        Open_In_Progress(mode, pack, level);
        var last = GameDataManager.inst!.Game_Current_Data.last_Played_Levels;
        last.Mode = mode.ToString();
        last.FileName = pack.ToString();
        last.LevelNumber = level;
        GameDataManager.inst.selectedMode = mode;
        Open_Last_Played();
    }

    /// <summary>
    /// Opens a level in the mode's saved progress as a player reaching it would find it: its pack (with
    /// its level 1, as a pack opens) and the level's own entry, placed among the pack's levels in
    /// order. Nothing else changes; an open level leaves the store untouched.
    /// </summary>
    public static void Open_In_Progress(GameDataManager.Mode mode, int pack, int level)
    {
        var table = LoadManager.Get_Current_Mode_Data(mode);
        string key = pack.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool changed = false;
        if (!table.ContainsKey(key))
        {
            table.Add(key, new OrderedDictionary<int, PreferenceManager.LevelDataClass> { [1] = new PreferenceManager.LevelDataClass() });
            changed = true;
        }
        var levels = table[key];
        if (!levels.ContainsKey(level))
        {
            int at = 0;
            while (at < levels.Count && levels.GetAt(at).Key < level) at++;
            levels.Insert(at, level, new PreferenceManager.LevelDataClass());
            changed = true;
        }
        if (!changed) return;
        LevelDataManage.currentModeDataDic = table;
        SaveManager.Save_Current_Mode_Data(mode.ToString());
    }

    /// <summary>
    /// Ends the start-up splash at once, as its advert closing would: a game started on a named level
    /// or screen shows no splash.
    /// </summary>
    public static void End_Splash()
    {
        var gm = GameManager.inst!;
        if (GameManager.IsOpen(gm.splashScreen)) GameManager.Call_By_Name(gm.splashScreen!, nameof(SplashScreenController.LoadNextScreen));
    }

    /// <summary>What the home screen's Play button does: the play screen on the last played level.</summary>
    public static void Open_Last_Played()
    {
        var gm = GameManager.inst!;
        End_Splash();
        GameDataManager.inst!.Set_Mode();
        gm.homeScreen?.SetActive(false);
        gm.Instantiate_GameplayScreen();
    }
}
