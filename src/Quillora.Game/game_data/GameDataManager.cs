using System.Text.Json;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The long-lived object of the main scene that holds the state every screen shares: the selected mode,
/// the game record, the grid size of the level in play, the undo list, the open screens, the pack counts
/// and the share text. It loads the records when first enabled and saves the game record on pause, quit
/// and destruction.
/// </summary>
public sealed class GameDataManager : Component
{
    public enum Mode
    {
        ClassicMode = 0,
        AdvanceMode = 1,
        ExtremeMode = 2,
        TargetMode = 3,
        MovingMode = 4,
        TimeMode = 5,
    }

    /// <summary>Packs per mode when neither the scene nor the settings give another count.</summary>
    public const int Default_Pack_Count_Value = 10;

    public const string Share_Text_Start =
        "WHAT 👏 A 👏 GAME! \nQuillora is a highly addictive and mind training puzzle game.\nDownload now and be Puzzle Master!\n\nAndroid\n";

    public static GameDataManager? inst;

    /// <summary>Store address prefix of the Android app page (setting "android_link"); the package id is appended on the first frame.</summary>
    public static string android_link = "";

    /// <summary>Store address of the iOS app (setting "ios_link").</summary>
    public static string ios_link = "";

    public Mode selectedMode = Mode.ClassicMode;
    public bool is_Game_Complete;
    public bool is_Hint_Showing;
    public int raw_Column_Count = 4;

    /// <summary>Blocks in the order they were moved, for undo (the board's block controllers).</summary>
    // Room for a long level's moves, so a slide does not grow it mid-level.
    public List<Component> undoMovesList = new(256);

    /// <summary>Screens currently open, for the back key.</summary>
    public List<SceneObject> activeScreenList = new();

    public string shareMessage = "";

    // Packs offered in each mode; from the "pack_count_<Mode>" settings unless the scene sets them.
    public int claasicModeFileCount = Default_Pack_Count(Mode.ClassicMode);
    public int advanceModeFileCount = Default_Pack_Count(Mode.AdvanceMode);
    public int extremeModeFileCount = Default_Pack_Count(Mode.ExtremeMode);
    public int targetModeFileCount = Default_Pack_Count(Mode.TargetMode);
    public int movingModeFileCount = Default_Pack_Count(Mode.MovingMode);
    public int timeModeFileCount = Default_Pack_Count(Mode.TimeMode);

    public PreferenceManager.Game_Current_Data Game_Current_Data = new();

    private bool _loaded;

    protected override void Awake()
    {
        inst = this;
        android_link = Settings.GetString("android_link", "");
        ios_link = Settings.GetString("ios_link", "");
    }

    protected override void OnEnable()
    {
        if (_loaded) return;
        _loaded = true;
        Game_Current_Data = LoadManager.Get_Game_Current_Data();
        LoadManager.Load_Old_Data(Game_Current_Data);
    }

    protected override void Start()
    {
        GameServiceHooks.Start_Analytics();
        GameServiceHooks.Start_Games_Service();
        android_link += Platform.Services.PackageId;
        shareMessage = Share_Text_Start + android_link + "\n\nIPhone\n" + ios_link;
        Set_Mode();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save_Data();
    }

    protected override void OnApplicationQuit()
    {
        Save_Data();
        LevelDataManage.Save_Table_In_Memory();
    }

    protected override void OnDestroy()
    {
        Save_Data();
        if (ReferenceEquals(inst, this)) inst = null;
    }

    /// <summary>Saves the game record.</summary>
    public void Save_Data() => SaveManager.Save_Game_Data(Game_Current_Data);

    /// <summary>
    /// Selects the mode named by the record's last played level; any other text (or none) leaves the
    /// selection. While the daily puzzle is on the board it stays in the Target rules it plays by
    /// (a hidden home screen refreshing itself must not switch the board under the player).
    /// </summary>
    public void Set_Mode()
    {
        if (GamePlayScreenController.inst is { daily: not null } play && play.exists)
        {
            selectedMode = Mode.TargetMode;
            return;
        }
        if (Mode_From_Name(Game_Current_Data.last_Played_Levels?.Mode) is { } mode) selectedMode = mode;
    }

    /// <summary>The mode whose member name is exactly <paramref name="name"/>, else null.</summary>
    public static Mode? Mode_From_Name(string? name) => name switch
    {
        nameof(Mode.ClassicMode) => Mode.ClassicMode,
        nameof(Mode.AdvanceMode) => Mode.AdvanceMode,
        nameof(Mode.ExtremeMode) => Mode.ExtremeMode,
        nameof(Mode.TargetMode) => Mode.TargetMode,
        nameof(Mode.MovingMode) => Mode.MovingMode,
        nameof(Mode.TimeMode) => Mode.TimeMode,
        _ => null,
    };

    /// <summary>The pack count of a mode; 0 for a value outside the enumeration.</summary>
    public int Get_Total_Pack_In_Mode(Mode mode) => mode switch
    {
        Mode.ClassicMode => claasicModeFileCount,
        Mode.AdvanceMode => advanceModeFileCount,
        Mode.ExtremeMode => extremeModeFileCount,
        Mode.TargetMode => targetModeFileCount,
        Mode.MovingMode => movingModeFileCount,
        Mode.TimeMode => timeModeFileCount,
        _ => 0,
    };

    /// <summary>
    /// The pack count of a mode with or without a scene: the live instance's when there is one, else the
    /// configured default. Level loading and the level tool go through this.
    /// </summary>
    public static int Pack_Count(Mode mode) =>
        inst is { } live && live.exists ? live.Get_Total_Pack_In_Mode(mode) : Default_Pack_Count(mode);

    /// <summary>The configured pack count of a mode (setting "pack_count_" + mode, 10 when unset); 0 outside the enumeration.</summary>
    public static int Default_Pack_Count(Mode mode) =>
        Enum.IsDefined(mode) ? Settings.GetInt("pack_count_" + mode, Default_Pack_Count_Value) : 0;

    /// <summary>Resource of a mode's pack titles: "Data/" + mode + "LevelPackName".</summary>
    public static string Pack_Name_Resource_Path(Mode mode) => "Data/" + mode + "LevelPackName";

    /// <summary>
    /// The pack titles of the mode (indexed by pack), read from "Data/" + mode + "LevelPackName": a JSON
    /// object mapping mode names to arrays of titles, read under the selected mode's name.
    /// </summary>
    /// <exception cref="LevelLoadException">the resource is missing, is not such an object, or has no titles for the mode</exception>
    public List<string> Get_CurrentModeLevelPack_Name(Mode mode)
    {
        string path = Pack_Name_Resource_Path(mode);
        string text = Resources.LoadText(path) ?? throw new LevelLoadException(path, "no pack-title file");
        Dictionary<string, List<string>>? titles;
        try
        {
            titles = Read_Pack_Titles(text);
        }
        catch (JsonException e)
        {
            throw new LevelLoadException(path, "the pack titles are not a JSON object of title lists: " + e.Message, e);
        }
        if (titles == null || !titles.TryGetValue(selectedMode.ToString(), out var list) || list == null || list.Any(t => t == null))
            throw new LevelLoadException(path, $"no pack titles for {selectedMode}");
        return list;
    }

    /// <summary>The titles of a pack-title resource's text, by mode name.</summary>
    /// <exception cref="JsonException">the text is not a JSON object of title lists</exception>
    internal static Dictionary<string, List<string>>? Read_Pack_Titles(string text) =>
        JsonSerializer.Deserialize(text, Title_Json.PackTitles);

    // The serializer's default options, as the title files have always been read with.
    static readonly StoredJsonContext Title_Json = new(new JsonSerializerOptions());

    /// <summary>The integers min..max-1, each once, in random order (empty when min is not below max).</summary>
    public List<int> GenerateRandomNumberList(int min, int max)
    {
        var result = new List<int>();
        if (min >= max) return result;
        var drawn = new HashSet<int>();
        while (result.Count < max - min)
        {
            int n = GameRandom.Range(min, max);
            if (drawn.Add(n)) result.Add(n);
        }
        return result;
    }
}
