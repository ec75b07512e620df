using Quillora.Engine;

namespace Quillora;

/// <summary>Writes the records to the preferences store.</summary>
public static class SaveManager
{
    /// <summary>Stores the progress table in memory (<see cref="LevelDataManage.currentModeDataDic"/>) under the mode's name.</summary>
    public static void Save_Current_Mode_Data(string modeName) =>
        Prefs.SetString(modeName, RecordJson.Serialize(LevelDataManage.currentModeDataDic));

    /// <summary>
    /// Stores the progress table in memory under the mode's name and the game record under "GameData"
    /// as one change, so that a kill never leaves a completion on disk without the score and hint it earned.
    /// </summary>
    public static void Save_Current_Mode_Data_And_Game_Data(string modeName, PreferenceManager.Game_Current_Data record) =>
        Prefs.SetStrings([
            new(modeName, RecordJson.Serialize(LevelDataManage.currentModeDataDic)),
            new(PreferenceManager.game_Data_Key, RecordJson.Serialize(record ?? throw new ArgumentNullException(nameof(record)))),
        ]);

    /// <summary>Stores the game record under "GameData".</summary>
    public static void Save_Game_Data(PreferenceManager.Game_Current_Data record) =>
        Prefs.SetString(PreferenceManager.game_Data_Key, RecordJson.Serialize(record ?? throw new ArgumentNullException(nameof(record))));
}
