using System.Globalization;
using System.Text.Json;
using Quillora.Engine;
using ModeTable = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;

namespace Quillora;

/// <summary>
/// Reads the records from the preferences store, creating defaults where none can be read, and imports
/// what earlier versions of the game left under their own keys.
/// </summary>
public static class LoadManager
{
    // Keys written by earlier versions; each is read once and deleted after a successful import.
    public const string OldClassicModeDataKey = "ClassicModeData";
    public const string OldAdvanceModeDataKey = "AdvanceModeData";
    public const string oldLastSelectedMode = "LastSelectedMode";
    public const string oldCurrentLevelData = "CurrentLevelData";
    public const string oldAudioKey = "Audio";
    public const string oldHintProgressKey = "HintProgressValue";
    public const string oldHintKey = "Hint";

    // ---- progress tables ----

    /// <summary>The progress table of a mode; the default table (stored at once) when there is none or it cannot be read.</summary>
    public static ModeTable Get_Current_Mode_Data(GameDataManager.Mode mode)
    {
        string key = mode.ToString();
        if (RecordJson.Stored_Text(key) is { } text)
        {
            if (RecordJson.TryReadModeTable(text, out var table)) return LevelDataManage.Loaded(mode, table);
            RecordJson.Keep_Unreadable(key, text);
        }
        return LevelDataManage.Loaded(mode, Add_New_Mode_Data(key));
    }

    /// <summary>Stores the default table (pack "0" with level 1 open) under the name and returns a separate copy of it.</summary>
    public static ModeTable Add_New_Mode_Data(string modeName)
    {
        Prefs.SetString(modeName, RecordJson.Serialize(Default_Mode_Table()));
        return Default_Mode_Table();
    }

    /// <summary>Stores the default table for the mode only when the mode has none.</summary>
    public static void Add_Default_Data_In_Mode(GameDataManager.Mode mode)
    {
        if (!Prefs.HasKey(mode.ToString())) Add_New_Mode_Data(mode.ToString());
    }

    /// <summary>A new default table: the first pack open with its first level.</summary>
    public static ModeTable Default_Mode_Table() => new()
    {
        ["0"] = new OrderedDictionary<int, PreferenceManager.LevelDataClass> { [1] = new PreferenceManager.LevelDataClass() },
    };

    // ---- game record ----

    /// <summary>The stored game record (a stored default when none can be read), with the legacy settings imported.</summary>
    public static PreferenceManager.Game_Current_Data Get_Game_Current_Data()
    {
        PreferenceManager.Game_Current_Data? record = null;
        string key = PreferenceManager.game_Data_Key;
        if (RecordJson.Stored_Text(key) is { } text)
        {
            if (!RecordJson.TryReadGameData(text, out record)) RecordJson.Keep_Unreadable(key, text);
            else if (Repair_Last_Played(record) is { } wrong)
            {
                Repair_Values(record);
                RecordJson.Keep_Aside(key, text, $"pointed at {wrong}, which the game does not have; started from the default there");
                SaveManager.Save_Game_Data(record);
            }
            else if (Repair_Values(record) is { } bad)
            {
                RecordJson.Keep_Aside(key, text, $"held {bad}, which no player can have; started from the default there");
                SaveManager.Save_Game_Data(record);
            }
        }
        record ??= Load_New_Game_Data();
        if (Has_Legacy_Settings())
        {
            Check_Last_Selecte_Level_From_Old_Data(record);
            // The legacy keys are gone now: keep what came from them.
            SaveManager.Save_Game_Data(record);
        }
        return record;
    }

    /// <summary>Stores a default game record and returns a separate default record.</summary>
    public static PreferenceManager.Game_Current_Data Load_New_Game_Data()
    {
        SaveManager.Save_Game_Data(new PreferenceManager.Game_Current_Data());
        return new PreferenceManager.Game_Current_Data();
    }

    /// <summary>
    /// Puts the mode, pack and level the record points at back to their defaults where the game has
    /// no such mode, pack or level; returns what was wrong, or null when the record was sound.
    /// </summary>
    public static string? Repair_Last_Played(PreferenceManager.Game_Current_Data record)
    {
        var last = record.last_Played_Levels ??= new PreferenceManager.Last_Played_Levels();
        var defaults = new PreferenceManager.Last_Played_Levels();
        var wrong = new List<string>();
        if (GameDataManager.Mode_From_Name(last.Mode) is not { } mode)
        {
            wrong.Add($"mode {Quoted(last.Mode)}");
            last.Mode = defaults.Mode;
            mode = GameDataManager.Mode_From_Name(defaults.Mode)!.Value;
        }
        if (Pack_Index(last.FileName, mode) == null)
        {
            wrong.Add($"pack {Quoted(last.FileName)}");
            last.FileName = defaults.FileName;
        }
        if (!Is_Level(last.LevelNumber))
        {
            wrong.Add($"level {last.LevelNumber}");
            last.LevelNumber = defaults.LevelNumber;
        }
        return wrong.Count == 0 ? null : string.Join(", ", wrong);
    }

    /// <summary>
    /// Puts the hint bar, the hints and the score back to their defaults where the stored value is one no
    /// play can give: a bar that is not a number (a value too big for it reads as infinite, and could not
    /// be saved again) or below nothing, fewer than no hints, a score below nothing. Returns what was
    /// wrong, or null when the values were sound.
    /// </summary>
    public static string? Repair_Values(PreferenceManager.Game_Current_Data record)
    {
        var defaults = new PreferenceManager.Game_Current_Data();
        var wrong = new List<string>();
        if (!float.IsFinite(record.hintProgress) || record.hintProgress < 0f)
        {
            wrong.Add("hint progress " + record.hintProgress.ToString(CultureInfo.InvariantCulture));
            record.hintProgress = defaults.hintProgress;
        }
        if (record.totalHint < 0)
        {
            wrong.Add($"{record.totalHint} hints");
            record.totalHint = defaults.totalHint;
        }
        if (record.score < 0)
        {
            wrong.Add($"score {record.score}");
            record.score = defaults.score;
        }
        return wrong.Count == 0 ? null : string.Join(", ", wrong);
    }

    /// <summary>The pack index a pack key names in the mode ("0" up to the pack count less one, written plainly), else null.</summary>
    public static int? Pack_Index(string? fileName, GameDataManager.Mode mode) =>
        int.TryParse(fileName, NumberStyles.None, CultureInfo.InvariantCulture, out int pack)
        && pack.ToString(CultureInfo.InvariantCulture) == fileName && pack < GameDataManager.Pack_Count(mode) ? pack : null;

    public static bool Is_Level(int levelNumber) => levelNumber is >= 1 and <= CurrentLevelLoader.Levels_Per_Pack;

    private static string Quoted(string? text) => text == null ? "null" : $"\"{text}\"";

    // ---- legacy settings ----

    private static bool Has_Legacy_Settings() =>
        Prefs.HasKey(oldLastSelectedMode) || Prefs.HasKey(oldCurrentLevelData) || Prefs.HasKey(oldAudioKey)
        || Prefs.HasKey(oldHintProgressKey) || Prefs.HasKey(oldHintKey);

    /// <summary>
    /// Imports the legacy settings (last mode and level, sound switch, hints) into the record and deletes
    /// their keys. A value that cannot be read is left where it is and not imported.
    /// </summary>
    public static PreferenceManager.Game_Current_Data Check_Last_Selecte_Level_From_Old_Data(PreferenceManager.Game_Current_Data record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.last_Played_Levels ??= new PreferenceManager.Last_Played_Levels();

        // Only what the game has is taken: a mode, pack or level it does not have leaves the field as it was.
        if (Stored_String(oldLastSelectedMode) is { } lastMode)
        {
            if (GameDataManager.Mode_From_Name(lastMode) != null) record.last_Played_Levels.Mode = lastMode;
            else Log.Warning($"legacy \"{oldLastSelectedMode}\" names no mode (\"{lastMode}\"); not imported");
            Prefs.DeleteKey(oldLastSelectedMode);
        }

        if (Stored_String(oldCurrentLevelData) is { } levelText && Try_Read_Legacy_Levels(levelText, out var levels))
        {
            if (levels.Count > 0 && record.last_Played_Levels.Mode is { } mode && levels.TryGetValue(mode, out var entry)
                && entry.TryGetValue("FileName", out int fileName))
            {
                string pack = fileName.ToString(CultureInfo.InvariantCulture);
                if (GameDataManager.Mode_From_Name(mode) is { } m && Pack_Index(pack, m) != null) record.last_Played_Levels.FileName = pack;
                else Log.Warning($"legacy \"{oldCurrentLevelData}\" points at pack {fileName} of {mode}, which the game does not have; not imported");
                if (entry.TryGetValue("LevelNumber", out int levelNumber))
                {
                    if (Is_Level(levelNumber)) record.last_Played_Levels.LevelNumber = levelNumber;
                    else Log.Warning($"legacy \"{oldCurrentLevelData}\" points at level {levelNumber}, which no pack has; not imported");
                }
            }
            Prefs.DeleteKey(oldCurrentLevelData);
        }

        if (Prefs.HasKey(oldAudioKey))
        {
            // A value of another type reads as 1 (on).
            record.is_Audio_On = Prefs.GetInt(oldAudioKey, 1) == 1;
            Prefs.DeleteKey(oldAudioKey);
        }

        float hintProgress = Prefs.GetFloat(oldHintProgressKey, float.NaN);
        if (float.IsFinite(hintProgress))
        {
            if (hintProgress >= 0f) record.hintProgress = hintProgress;
            else Log.Warning($"legacy \"{oldHintProgressKey}\" holds {hintProgress.ToString(CultureInfo.InvariantCulture)}, below nothing; not imported");
            Prefs.DeleteKey(oldHintProgressKey);
        }

        if (Stored_Int(oldHintKey) is { } hints)
        {
            if (hints >= 0) record.totalHint = hints;
            else Log.Warning($"legacy \"{oldHintKey}\" holds {hints} hints; not imported");
            Prefs.DeleteKey(oldHintKey);
        }
        return record;
    }

    private static bool Try_Read_Legacy_Levels(string text, out Dictionary<string, Dictionary<string, int>> levels)
    {
        if (RecordJson.TryRead<Dictionary<string, Dictionary<string, int>>>(text, out var read) && read.Values.All(v => v != null))
        {
            levels = read;
            return true;
        }
        Log.Warning($"legacy \"{oldCurrentLevelData}\" could not be read; left in the store, not imported");
        levels = new();
        return false;
    }

    // ---- legacy progress ----

    /// <summary>Imports the legacy Classic and Advance progress into the live game record, then makes sure the first three tables exist.</summary>
    public static void Load_Old_Data() => Load_Old_Data(Live_Game_Record());

    /// <summary>The same import, crediting the score of the imported stars to <paramref name="record"/>.</summary>
    public static void Load_Old_Data(PreferenceManager.Game_Current_Data record)
    {
        bool imported = false;
        if (Prefs.HasKey(OldClassicModeDataKey)) imported |= Check_Old_Data(OldClassicModeDataKey, GameDataManager.Mode.ClassicMode, record);
        if (Prefs.HasKey(OldAdvanceModeDataKey)) imported |= Check_Old_Data(OldAdvanceModeDataKey, GameDataManager.Mode.AdvanceMode, record);
        // The legacy key is gone once its table is saved: keep the score it earned as well.
        if (imported) SaveManager.Save_Game_Data(record);
        Add_Default_Data_In_Mode(GameDataManager.Mode.ClassicMode);
        Add_Default_Data_In_Mode(GameDataManager.Mode.AdvanceMode);
        Add_Default_Data_In_Mode(GameDataManager.Mode.ExtremeMode);
    }

    /// <summary>Imports one legacy progress value into the mode's table (crediting the live game record), saves it and deletes the key.</summary>
    public static void Check_Old_Data(string dataKey, GameDataManager.Mode mode) => Check_Old_Data(dataKey, mode, Live_Game_Record());

    /// <summary>
    /// Imports one legacy progress value ({ pack: [stars of levels 1, 2, …] }) into the mode's table,
    /// adding the score of its stars to <paramref name="record"/>, saves the table and deletes the key.
    /// A value that cannot be read is left in the store and nothing is imported; returns whether it was imported.
    /// </summary>
    public static bool Check_Old_Data(string dataKey, GameDataManager.Mode mode, PreferenceManager.Game_Current_Data record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!Try_Read_Legacy_Progress(Stored_String(dataKey), out var legacy))
        {
            Log.Warning($"legacy \"{dataKey}\" could not be read; left in the store, not imported");
            return false;
        }

        LevelDataManage.currentModeDataDic = Get_Current_Mode_Data(mode);
        var table = LevelDataManage.currentModeDataDic;
        foreach (var (packNumber, stars) in legacy)
        {
            string packKey = packNumber.ToString(CultureInfo.InvariantCulture);
            if (!table.TryGetValue(packKey, out var pack))
            {
                pack = new OrderedDictionary<int, PreferenceManager.LevelDataClass>();
                table.Add(packKey, pack);
            }
            for (int i = 0; i < stars.Count; i++)
            {
                int score = ScoreManager.Get_Score_ModeWise(mode, stars[i]);
                pack[i + 1] = new PreferenceManager.LevelDataClass { completed = true, star = stars[i], bestMove_OR_Time = 0, score = score };
                record.score += score;
            }
            // Open the level after the last imported one, after the imported levels so the pack stays in level order.
            if (stars.Count > 0 && !pack.ContainsKey(stars.Count + 1))
                pack.Add(stars.Count + 1, new PreferenceManager.LevelDataClass());
        }
        SaveManager.Save_Current_Mode_Data(mode.ToString());
        Prefs.DeleteKey(dataKey);
        return true;
    }

    private static bool Try_Read_Legacy_Progress(string? text, out OrderedDictionary<int, List<int>> legacy)
    {
        legacy = new();
        if (text == null || !RecordJson.TryRead<OrderedDictionary<int, List<int>>>(text, out var read)) return false;
        foreach (var (pack, stars) in read)
            if (pack < 0 || stars == null || stars.Any(s => s is < 0 or > 3)) return false;
        legacy = read;
        return true;
    }

    private static PreferenceManager.Game_Current_Data Live_Game_Record() =>
        (GameDataManager.inst ?? throw new InvalidOperationException("no GameDataManager: the legacy import credits its game record"))
        .Game_Current_Data;

    // The store is typed: these read a legacy value only when it was written with that type.
    private static string? Stored_String(string key) => Prefs.GetString(key, null!);

    private static int? Stored_Int(string key)
    {
        int a = Prefs.GetInt(key, int.MinValue);
        return a != int.MinValue || Prefs.GetInt(key, int.MaxValue) == int.MinValue ? a : null;
    }
}
