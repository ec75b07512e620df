using Quillora.Engine;

namespace Quillora.LevelForge;

/// <summary>Where the level files live in the source tree, and reading and writing them with the game's cipher.</summary>
public static class LevelFiles
{
    public static readonly GameDataManager.Mode[] Modes =
    {
        GameDataManager.Mode.ClassicMode, GameDataManager.Mode.AdvanceMode, GameDataManager.Mode.ExtremeMode,
        GameDataManager.Mode.TargetMode, GameDataManager.Mode.TimeMode, GameDataManager.Mode.MovingMode,
    };

    static bool settingsLoaded;

    /// <summary>Loads the game's packaged settings (the level key lives there) once.</summary>
    public static void EnsureSettings()
    {
        if (settingsLoaded) return;
        Resources.AddAssembly(typeof(GameDataManager).Assembly);
        string json = Resources.LoadText("Config/settings.json")
            ?? throw new InvalidOperationException("the game's Config/settings.json is not packaged");
        Settings.LoadJson(json);
        settingsLoaded = true;
    }

    public static string Key
    {
        get
        {
            EnsureSettings();
            string k = EncrypterDecrypter.Key;
            if (string.IsNullOrEmpty(k)) throw new InvalidOperationException("the level key setting is empty");
            return k;
        }
    }

    /// <summary>The repository root: the nearest folder above the working folder (or the tool) holding Quillora.slnx.</summary>
    public static string RepoRoot(string? given = null)
    {
        if (given != null) return Path.GetFullPath(given);
        foreach (var begin in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(begin); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Quillora.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("cannot find the repository (Quillora.slnx); pass --root");
    }

    public static string DataFolder(string root) => Path.Combine(root, "src", "Quillora.Game", "Resources", "Data");

    public static string LevelPath(string root, GameDataManager.Mode mode, int folder, int level) =>
        Path.Combine(DataFolder(root), mode.ToString(), "Pack" + folder, level + ".txt");

    public static string PackNamePath(string root, GameDataManager.Mode mode) =>
        Path.Combine(DataFolder(root), mode + "LevelPackName.txt");

    public static CurrentLevelLoader.Level_Data Read(string path)
    {
        string text = File.ReadAllText(path);
        return CurrentLevelLoader.Parse_Level_Json(CurrentLevelLoader.Decrypt_Level_Text(text, Key));
    }

    public static void Write(string path, CurrentLevelLoader.Level_Data level)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, EncrypterDecrypter.Encrypt(CurrentLevelLoader.To_Json(level), Key));
        File.Move(tmp, path, true);
    }

    /// <summary>The level's starting board as the solver's plain layout.</summary>
    public static BoardLayout Layout(CurrentLevelLoader.Level_Data level) =>
        BoardLayout.FromEntries(level.disorderLevel.Select(b => (b.Position, b.Name)), level.rotateBlock, level.starContainBlock);

    /// <summary>A deep copy (the rotation step rewrites records in place).</summary>
    public static CurrentLevelLoader.Level_Data Copy(CurrentLevelLoader.Level_Data level) =>
        CurrentLevelLoader.Parse_Level_Json(CurrentLevelLoader.To_Json(level));

    /// <summary>The record turned as pack packNumber of its mode shows it.</summary>
    public static CurrentLevelLoader.Level_Data AsShownInPack(CurrentLevelLoader.Level_Data level, GameDataManager.Mode mode, int packNumber)
    {
        var copy = Copy(level);
        // the game's rotation step keeps its working state in statics: one caller at a time
        lock (RotationLock) return GenerateLevelDataAccordingRotation.Get_Current_Level_Grid_Data(mode, packNumber, copy, 10);
    }

    static readonly object RotationLock = new();

    /// <summary>The board turn pack packNumber of a mode shows.</summary>
    public static GridRotateController.Rotation RotationOf(GameDataManager.Mode mode, int packNumber)
    {
        lock (RotationLock)
        {
            var keep = GridRotateController.currentGridRotation;
            GridRotateController.Set_Rotation(GenerateLevelDataAccordingRotation.Rotation_Type(packNumber, mode, 10), mode);
            var r = GridRotateController.currentGridRotation;
            GridRotateController.currentGridRotation = keep;
            return r;
        }
    }

    /// <summary>A slide of the file's board as it reads on the board turned by r.</summary>
    public static Slide TurnSlide(Slide s, int n, GridRotateController.Rotation r) =>
        new(GridRotateController.Map_Cell(s.From, n, GridRotateController.Opposite(r)),
            BlockShapes.ParseSide(GenerateLevelDataAccordingRotation.Get_Rotated_Block_Name(s.Direction, r)));

    /// <summary>A mode's layouts compare alike when their boards match under some quarter turn (kinds aside, fixed kept).</summary>
    public static string Signature(CurrentLevelLoader.Level_Data level)
    {
        string best = "";
        foreach (int pack in new[] { 0, 2, 4, 6 })
        {
            var turned = AsShownInPack(level, GameDataManager.Mode.ClassicMode, pack);
            string s = string.Join(",", turned.disorderLevel.OrderBy(b => b.Position).Select(b =>
                BlockShapes.IsOrdinary(b.Name) ? (BlockShapes.IsFixed(b.Name) ? "F" : "") + BlockShapes.ShapeOf(b.Name) : b.Name));
            if (best == "" || string.CompareOrdinal(s, best) < 0) best = s;
        }
        return best;
    }

    public static bool RatesByStars(GameDataManager.Mode mode) =>
        mode is GameDataManager.Mode.ClassicMode or GameDataManager.Mode.AdvanceMode or GameDataManager.Mode.ExtremeMode;

    public static GameDataManager.Mode ParseMode(string text)
    {
        foreach (var m in Modes)
            if (string.Equals(m.ToString(), text, StringComparison.OrdinalIgnoreCase)
                || string.Equals(m.ToString().Replace("Mode", ""), text, StringComparison.OrdinalIgnoreCase))
                return m;
        throw new ArgumentException($"unknown mode \"{text}\" (Classic, Advance, Extreme, Target, Time, Moving)");
    }
}
