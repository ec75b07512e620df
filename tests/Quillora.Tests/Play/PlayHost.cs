using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>
/// The real main scene in the headless host, opened on a board written in the test. Cells are written
/// row by row: "." free cell, "SR" start leaving right, "FL" finish entered from the left, "H" a wood
/// block of that shape, "HF" fixed, "HX" xylophone; "*" adds a star and "@" a turn mark.
/// </summary>
public sealed class PlayHost : IDisposable
{
    public HeadlessHost Host { get; }
    public CurrentLevelLoader.Level_Data Level { get; }
    readonly string resourcePath;
    readonly string? previous;

    static bool booted;

    public static void Boot()
    {
        // Other tests load their own settings; the game's packaged ones are put back every time.
        Resources.AddAssembly(typeof(GameDataManager).Assembly);
        Settings.LoadJson(Resources.LoadText("Config/settings.json")!);
        if (booted) return;
        // Pack titles come with the shipped level files; stand-ins keep these tests independent of them.
        foreach (var mode in Enum.GetValues<GameDataManager.Mode>())
        {
            string path = GameDataManager.Pack_Name_Resource_Path(mode);
            if (Resources.Exists(path)) continue;
            var titles = string.Join(",", Enumerable.Range(0, 10).Select(i => $"\"Pack {i}\""));
            Resources.RegisterText(path, $"{{\"{mode}\":[{titles}]}}");
        }
        // Quiet half-second clips, so that "is it playing" answers as it would with the real sound bank.
        MainScene.ClipSource = name => new AudioClip(name, 8000, 1, new float[4000]);
        booted = true;
    }

    public static CurrentLevelLoader.Level_Data Board(string rows, int targetMove = 10)
    {
        var level = new CurrentLevelLoader.Level_Data { targetMove = targetMove };
        var cells = rows.Split(new[] { ' ', '/' }, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < cells.Length; i++)
        {
            string c = cells[i];
            if (c.Contains('*')) { level.starContainBlock.Add(i); c = c.Replace("*", ""); }
            if (c.Contains('@')) { level.rotateBlock.Add(i); c = c.Replace("@", ""); }
            string name = c switch
            {
                "." => "Empty",
                _ when c[0] == 'S' && c.Length == 2 => "Start" + Side(c[1]),
                _ when c[0] == 'F' && c.Length == 2 && c != "HF" && c != "VF" => "Finish" + Side(c[1]),
                _ when c.EndsWith("F") && c.Length > 1 => "WoodFixed_" + c[..^1],
                _ when c.EndsWith("X") && c.Length > 1 => "WoodXylo_" + c[..^1],
                "P" => "Wood_Plus",
                "X" => "Wood_Filled",
                _ => "Wood_" + c,
            };
            level.disorderLevel.Add(new CurrentLevelLoader.Block_Data(i, name));
        }
        return level;
    }

    static string Side(char c) => c switch { 'L' => "Left", 'R' => "Right", 'U' => "Up", _ => "Down" };

    /// <summary>Packs whose boards are shown unturned, per mode (level 2 avoids the first-level folder rule).</summary>
    static int UnturnedPack(GameDataManager.Mode mode) => mode switch
    {
        GameDataManager.Mode.TargetMode or GameDataManager.Mode.MovingMode or GameDataManager.Mode.TimeMode => 2,
        _ => 0,
    };

    public PlayHost(string rows, GameDataManager.Mode mode = GameDataManager.Mode.ClassicMode, int targetMove = 10, IPreferencesStore? store = null)
        : this(Board(rows, targetMove), mode, store: store) { }

    /// <summary>
    /// The level on a fresh host (or on the given store), opened as pack <paramref name="pack"/> (an
    /// unturned one unless given) and level <paramref name="levelNumber"/>; <paramref name="settings"/>
    /// are laid over the packaged settings for this host (advert fill and delays, say).
    /// </summary>
    /// <remarks>
    /// The one-time tutorials count as seen unless <paramref name="tutorials"/> is set (or the store already
    /// says otherwise), so that their pop-ups stay out of the way of tests about something else.
    /// </remarks>
    public PlayHost(CurrentLevelLoader.Level_Data level, GameDataManager.Mode mode, int? pack = null, int levelNumber = 2,
        IPreferencesStore? store = null, IReadOnlyDictionary<string, object>? settings = null, bool tutorials = false)
    {
        Boot();
        if (settings != null) Settings_With(settings);
        Level = level;
        int packNumber = pack ?? UnturnedPack(mode);
        resourcePath = CurrentLevelLoader.Level_Resource_Path(mode, CurrentLevelLoader.Get_Pack_Number(packNumber, mode, levelNumber),
            CurrentLevelLoader.Get_Level_Number(packNumber, mode, levelNumber));
        previous = Resources.LoadText(resourcePath);
        Resources.RegisterText(resourcePath, EncrypterDecrypter.Encrypt(CurrentLevelLoader.To_Json(level), EncrypterDecrypter.Key));
        Store = store ?? new MemoryPreferencesStore();
        if (!tutorials && !Store.HasKey(TutorialManager.Tutorial_Data_Key)) Store.SetString(TutorialManager.Tutorial_Data_Key, All_Tutorials_Seen);
        Host = new HeadlessHost(MainScene.Build, Store);
        Host.Tick();
        PlayStart.Open(mode, packNumber, levelNumber);
        Host.Tick();
    }

    public IPreferencesStore Store { get; }

    public const string All_Tutorials_Seen =
        "{\n  \"is_Show_StarCollectTutorial\": true,\n  \"is_Show_RotateTutorial\": true,\n  \"is_Show_MovingModeTutorial\": true\n}";

    /// <summary>The packaged settings with some values replaced.</summary>
    public static void Settings_With(IReadOnlyDictionary<string, object> values)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(Resources.LoadText("Config/settings.json")!)!.AsObject();
        foreach (var (k, v) in values) json[k] = System.Text.Json.JsonSerializer.SerializeToNode(v);
        Settings.LoadJson(json.ToJsonString());
    }

    /// <summary>House adverts that always (or never) fill, after the given load time, with short countdowns.</summary>
    public static Dictionary<string, object> Ads(double fill, double load = 0.5, double interstitialClose = 1.0, double video = 2.0) => new()
    {
        ["ads_fill_rate"] = fill,
        ["ads_interstitial_load_seconds"] = load,
        ["ads_rewarded_load_seconds"] = load,
        ["ads_banner_load_seconds"] = load,
        ["ads_interstitial_close_after_seconds"] = interstitialClose,
        ["ads_rewarded_video_seconds"] = video,
    };

    public void Dispose()
    {
        Host.Dispose();
        if (previous != null) Resources.RegisterText(resourcePath, previous);
        Settings.LoadJson(Resources.LoadText("Config/settings.json")!);
    }

    public GamePlayScreenController Play => GamePlayScreenController.inst!;
    public GameDataManager Data => GameDataManager.inst!;
    public BallController Ball => BallController.inst!;
    public float Cell => GridManager.cellSize * Scene.Current!.CanvasScale;

    /// <summary>Waits until blocks may be moved.</summary>
    public PlayHost Ready()
    {
        Host.Advance(1.6f);
        Assert.True(GameManager.inst!.is_Move_Block);
        return this;
    }

    public SceneObject CellObj(int i) => Play.gridRT!.GetChild(i);
    public SceneObject? BlockAt(int i) => CellObj(i).childCount > 0 ? CellObj(i).GetChild(0) : null;
    public Vector2 Centre(int i) { var p = CellObj(i).transform.position; return new Vector2(p.X, p.Y); }

    /// <summary>Press on a cell, move the pointer through the given offsets (in cells) one per frame, release.</summary>
    public void Drag(int cell, params Vector2[] path)
    {
        var from = Centre(cell);
        Host.PointerDown(from);
        var at = from;
        foreach (var d in path)
        {
            at = from + d * Cell;
            Host.PointerMove(at);
        }
        Host.PointerUp(at);
    }

    /// <summary>A straight drag of dx, dy cells in eight steps.</summary>
    public void DragBy(int cell, float dx, float dy)
    {
        var path = new Vector2[8];
        for (int i = 0; i < 8; i++) path[i] = new Vector2(dx, dy) * ((i + 1) / 8f);
        Drag(cell, path);
    }

    public void Tap(int cell)
    {
        Host.PointerDown(Centre(cell));
        Host.PointerUp(Centre(cell));
        Host.Tick();
    }

    public bool Playing(string sound) => AudioManager.inst!.Source(sound).isPlaying;

    public void Press(string button)
    {
        var b = Play.gameObject.Find(button)!;
        var p = b.transform.position;
        Host.Click(new Vector2(p.X, p.Y));
    }

    /// <summary>Presses a button by name: of the active objects so named, the one drawn last (the screen or advert on top).</summary>
    public void Click(string name) => Host.Click(Topmost(Host.Scene, name) ?? throw new InvalidOperationException($"no active '{name}' to press"));

    /// <summary>Of the active objects with this name, the one drawn last; null when there is none.</summary>
    public static SceneObject? Topmost(Scene scene, string name)
    {
        SceneObject? last = null;
        void Walk(SceneObject o)
        {
            if (!o.activeSelf || o.isDestroying) return;
            if (o.name == name) last = o;
            foreach (var c in o.children) Walk(c);
        }
        Walk(scene.Root);
        return last;
    }

    /// <summary>Slides the block in a cell by one cell (dx right, dy up) and waits past the track check.</summary>
    public void Slide(int cell, int dx, int dy)
    {
        DragBy(cell, dx * 0.7f, dy * 0.7f);
        Host.Advance(0.4f);
    }

    /// <summary>Plays the level's solution with the autoplayer until the level-complete screen has saved the progress.</summary>
    public AutoPlayer Win()
    {
        var input = Host.Scene.Input;
        var bot = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp);
        for (int f = 0; f < 60 * 60 && !bot.Finished; f++)
        {
            bot.Step();
            Host.Tick();
        }
        Assert.True(bot.Finished && !bot.Failed && !bot.Lost, bot.FailReason);
        return bot;
    }

    public GameCompleteScreenControll? Complete => GameCompleteScreenControll.inst;
    public GameOverScreenControll? Over => GameOverScreenControll.inst;
    public AdsManager Ads_Manager => AdsManager.inst!;
    public PreferenceManager.Game_Current_Data Record => Data.Game_Current_Data;

    /// <summary>The mode's progress table as the store holds it.</summary>
    public OrderedDictionary<string, OrderedDictionary<int, PreferenceManager.LevelDataClass>> Stored(GameDataManager.Mode mode) =>
        RecordJson.TryReadModeTable(Store.GetString(mode.ToString()), out var t) ? t : throw new InvalidOperationException("no readable " + mode + " table");

    /// <summary>The game record as the store holds it.</summary>
    public PreferenceManager.Game_Current_Data Stored_Record() =>
        RecordJson.TryReadGameData(Store.GetString(PreferenceManager.game_Data_Key), out var r) ? r : throw new InvalidOperationException("no readable game record");

    /// <summary>The toast's text, when one shows.</summary>
    public string? Toast => GameManager.inst?.tostRef?.GetComponent<Toast>()?.messageText?.text;
}
