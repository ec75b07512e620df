using System.Numerics;
using Quillora.Engine;
using Quillora.Tests.Play;
using Mode = Quillora.GameDataManager.Mode;
using Table = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;

namespace Quillora.Tests.Shell;

/// <summary>
/// The real main scene in the headless host, started at the home screen (past the splash unless a
/// test wants it), on a store the test may fill first. Buttons are pressed by name with the pointer.
/// </summary>
public sealed class MenuHost : IDisposable
{
    public HeadlessHost Host { get; }
    public IPreferencesStore Store { get; }

    /// <param name="tutorials">Let the one-time tutorials show (else they count as seen, unless the store says otherwise).</param>
    /// <param name="platform">Sets the platform's answers (the data folder, the user, the date) before the first frame.</param>
    public MenuHost(IPreferencesStore? store = null, bool splash = false, IReadOnlyDictionary<string, object>? settings = null, bool tutorials = false,
        Action<HeadlessPlatformServices>? platform = null)
    {
        PlayHost.Boot();
        // No advert fills unless a test asks: nothing covers the menus by chance.
        var s = new Dictionary<string, object>(PlayHost.Ads(fill: 0));
        foreach (var (k, v) in settings ?? new Dictionary<string, object>()) s[k] = v;
        PlayHost.Settings_With(s);
        Store = store ?? new MemoryPreferencesStore();
        if (!tutorials && !Store.HasKey(TutorialManager.Tutorial_Data_Key)) Store.SetString(TutorialManager.Tutorial_Data_Key, PlayHost.All_Tutorials_Seen);
        Host = new HeadlessHost(scene => MainScene.Build(scene, withSplash: splash), Store);
        platform?.Invoke(Host.Platform);
        Host.Tick(4);
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayHost.Boot();
    }

    public GameManager Gm => GameManager.inst!;
    public GameDataManager Data => GameDataManager.inst!;
    public HomeScreenController Home => HomeScreenController.inst!;
    public string? Front => ScreenNames.Front();
    public ModeScreenController? ModeScreen => ModeScreenController.inst;
    public LevelSelectionScreenController? Levels =>
        GameManager.IsOpen(Gm.levelSelectionScreen) ? Gm.levelSelectionScreen!.GetComponent<LevelSelectionScreenController>() : null;
    public string? Toast => Gm.tostRef?.GetComponent<Toast>()?.messageText?.text;

    /// <summary>Presses the topmost active object of that name, and lets a few frames pass.</summary>
    public void Press(string name, int settle = 3)
    {
        Host.Click(PlayHost.Topmost(Host.Scene, name) ?? throw new InvalidOperationException($"no active '{name}' to press"));
        Host.Tick(settle);
    }

    public void Press(SceneObject button, int settle = 3)
    {
        Host.Click(button);
        Host.Tick(settle);
    }

    public void Back(int settle = 1)
    {
        Host.PressBack();
        Host.Tick(settle);
    }

    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None, int settle = 3)
    {
        Host.PressKey(key, modifiers);
        Host.Tick(settle);
    }

    /// <summary>The home screen's button for a mode, then the pack buttons once they are all made.</summary>
    public ModeScreenController Open_Mode(Mode mode)
    {
        Press(mode + "Btn", settle: 4);
        var m = ModeScreen ?? throw new InvalidOperationException(mode + " did not open");
        Assert.True(m.Pack_Buttons().All(p => p.Ready));
        return m;
    }

    public LevelSelectionScreenController Open_Pack(Mode mode, int pack)
    {
        var m = Open_Mode(mode);
        Press(m.Pack_Buttons().ElementAt(pack).gameObject, settle: 4);
        return Levels ?? throw new InvalidOperationException("pack " + pack + " did not open");
    }

    /// <summary>Writes a game record before the scene starts.</summary>
    public static void Seed_Record(IPreferencesStore store, Action<PreferenceManager.Game_Current_Data> change)
    {
        var r = new PreferenceManager.Game_Current_Data();
        change(r);
        store.SetString(PreferenceManager.game_Data_Key, RecordJson.Serialize(r));
    }

    /// <summary>Writes a mode's progress table: per pack, the stars of its completed levels (the next one is open too).</summary>
    public static void Seed_Table(IPreferencesStore store, Mode mode, params (int Pack, int[] Stars)[] packs)
    {
        var t = new Table();
        foreach (var (pack, stars) in packs)
        {
            var levels = new OrderedDictionary<int, PreferenceManager.LevelDataClass>();
            for (int i = 0; i < stars.Length; i++) levels[i + 1] = new PreferenceManager.LevelDataClass { star = stars[i], completed = true };
            levels[stars.Length + 1] = new PreferenceManager.LevelDataClass();
            t[pack.ToString()] = levels;
        }
        store.SetString(mode.ToString(), RecordJson.Serialize(t));
    }

    public Table Stored(Mode mode) =>
        RecordJson.TryReadModeTable(Store.GetString(mode.ToString()), out var t) ? t : throw new InvalidOperationException("no " + mode + " table");

    public static Vector2 Centre(SceneObject o) => HeadlessHost.CenterOf(o);
}
