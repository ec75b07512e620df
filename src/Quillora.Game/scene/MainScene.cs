using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Builds the one scene of the game: the long-lived managers, the screen container and every template.</summary>
public static class MainScene
{
    /// <summary>Where the sound clips come from; the art registers its sound bank here at start-up.</summary>
    public static Func<string, AudioClip?> ClipSource = _ => null;

    public static void Register_Templates()
    {
        BlockTemplates.Register();
        PlayScreenTemplate.Register();
        ShellTemplates.Register();
    }

    public static void Build(Scene scene)
    {
        Register_Templates();
        var root = scene.Root;
        scene.Build(() =>
        {
            new SceneObject("GameDataManager", root).AddComponent<GameDataManager>();

            var audio = new SceneObject("AudioManager", root);
            audio.AddComponent<AudioManager>(a => a.Sounds = SoundTable.Build(ClipSource));

            var home = Ui.Fill(root, "HomeScreen");
            var screens = Ui.Fill(root, "Screens");

            new SceneObject("GameManager", root).AddComponent<GameManager>(g =>
            {
                g.screenParent = screens;
                g.homeScreen = home;
                g.audioManager = audio;
            });
        });
    }
}
