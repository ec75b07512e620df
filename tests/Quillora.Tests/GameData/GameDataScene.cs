/*
 * Loads the packaged settings, builds a host whose scene holds one GameDataManager and keeps that
 * component at hand. The constructor asks for no frame, so tests can look at or change the state
 * first; Tick then advances the game and returns the same object for chaining.
 */
using Quillora.Engine;

namespace Quillora.Tests.GameData;

/// <summary>A headless game holding GameDataManager in its scene, over a given store.</summary>
internal sealed class GameDataScene
{
    public readonly HeadlessHost Host;
    public readonly GameDataManager Manager;

    public GameDataScene(IPreferencesStore store)
    {
        GameDataFixture.LoadPackagedSettings();
        Host = new HeadlessHost(scene => new SceneObject("GameDataManager", scene.Root).AddComponent<GameDataManager>(), store);
        Manager = Host.FindComponent<GameDataManager>() ?? throw new InvalidOperationException("no GameDataManager in the scene");
    }

    public Scene Scene => Host.Scene;

    public GameDataScene Tick(int frames = 1)
    {
        Host.Tick(frames);
        return this;
    }
}
