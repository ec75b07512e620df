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
        : this(Board(rows, targetMove), mode, store) { }

    public PlayHost(CurrentLevelLoader.Level_Data level, GameDataManager.Mode mode, IPreferencesStore? store = null)
    {
        Boot();
        Level = level;
        resourcePath = CurrentLevelLoader.Level_Resource_Path(mode, 0, 2);
        previous = Resources.LoadText(resourcePath);
        Resources.RegisterText(resourcePath, EncrypterDecrypter.Encrypt(CurrentLevelLoader.To_Json(level), EncrypterDecrypter.Key));
        Host = new HeadlessHost(MainScene.Build, store ?? new MemoryPreferencesStore());
        Host.Tick();
        PlayStart.Open(mode, UnturnedPack(mode), 2);
        Host.Tick();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (previous != null) Resources.RegisterText(resourcePath, previous);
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
}
