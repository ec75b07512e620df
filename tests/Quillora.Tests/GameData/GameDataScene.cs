using Quillora.Engine;

namespace Quillora.Tests.GameData;

/// <summary>A scene holding only GameDataManager, over a given store, driven frame by frame.</summary>
internal sealed class GameDataScene
{
    public readonly Scene Scene;
    public readonly GameDataManager Manager;

    public GameDataScene(IPreferencesStore store)
    {
        GameDataFixture.LoadPackagedSettings();
        Prefs.Store = store;
        GameDataManager? manager = null;
        Scene = new Scene();
        Scene.Build(() => manager = new SceneObject("GameDataManager").AddComponent<GameDataManager>());
        Manager = manager!;
    }

    public GameDataScene Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Tick(1f / 60f);
        return this;
    }
}
