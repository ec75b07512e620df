using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Builds the one scene of the game: the long-lived managers, the screen container and every template.</summary>
public static class MainScene
{
    /// <summary>Where the sound clips come from; the art registers its sound bank here at start-up.</summary>
    public static Func<string, AudioClip?> ClipSource = _ => null;

    static Dictionary<string, AudioClip>? clips;

    /// <summary>Bakes the game's sounds (once) and feeds the sound table from them.</summary>
    public static void Use_Game_Sounds()
    {
        clips ??= SoundBook.BakeAll().ToDictionary(c => c.Name);
        var bank = clips;
        ClipSource = name => bank.TryGetValue(name, out var c) ? c : null;
    }

    /// <summary>Bakes the game's pictures and sounds (once), registers the pictures and feeds the sound table.</summary>
    public static void Use_Game_Media()
    {
        GameMedia.Load();
        ClipSource = GameMedia.Clip;
    }

    public static void Register_Templates()
    {
        BlockTemplates.Register();
        PlayScreenTemplate.Register();
        HintTemplates.Register();
        TutorialTemplates.Register();
        EndScreenTemplates.Register();
        AdTemplates.Register();
        ShellTemplates.Register();
        ServiceTemplates.Register();
    }

    /// <summary>The game as it starts with no arguments: the splash over the home screen.</summary>
    public static void Build(Scene scene) => Build(scene, withSplash: true);

    /// <summary>The main scene; without the splash the home screen is in view from the first frame.</summary>
    public static void Build(Scene scene, bool withSplash)
    {
        Register_Templates();
        var root = scene.Root;
        scene.Build(() =>
        {
            new SceneObject("GameDataManager", root).AddComponent<GameDataManager>();
            new SceneObject("GameServices", root).AddComponent<GameServiceConnector>();

            var audio = new SceneObject("AudioManager", root);
            audio.AddComponent<AudioManager>(a => a.Sounds = SoundTable.Build(ClipSource));

            var home = Ui.Fill(root, "HomeScreen");
            HomeTemplates.Build_Home(home);
            var screens = Ui.Fill(root, "Screens");
            var splash = withSplash ? HomeTemplates.Build_Splash(root) : null;
            var loader = AdTemplates.Loader_Panel(root);
            var adLayer = AdTemplates.Ad_Layer(root);

            var focus = MenuFocusTemplate.Build(root);
            new SceneObject("GameManager", root).AddComponent<GameManager>(g =>
            {
                g.menuFocus = focus;
                g.screenParent = screens;
                g.homeScreen = home;
                g.splashScreen = splash;
                g.audioManager = audio;
                g.adLoaderPanel = loader;
            });
            new SceneObject("SavedDataNotice", root).AddComponent<SavedDataNotice>();
            new SceneObject("UiScaler", root).AddComponent<UiScaler>(u => { u.home = home; u.screens = screens; u.adLayer = adLayer; });
            new SceneObject("AdsManager", root).AddComponent<AdsManager>(a => a.adLayer = adLayer);
        });
    }
}
