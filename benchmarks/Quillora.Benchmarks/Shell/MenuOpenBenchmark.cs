using BenchmarkDotNet.Attributes;
using Quillora.Benchmarks.Play;
using Quillora.Engine;
using Table = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;

namespace Quillora.Benchmarks.Shell;

/// <summary>
/// Opening the level list of a pack, from the press to the 50 buttons built and laid out (three
/// frames), beside three frames of the bare home screen as the baseline; on a fresh store and on one
/// whose ten Classic packs are all cleared (the largest progress table there is).
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn, MaxColumn]
public class MenuOpenBenchmark
{
    [Params("Fresh", "AllCleared")]
    public string Progress { get; set; } = "Fresh";

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        PlayBench.Boot();
        var store = new MemoryPreferencesStore();
        if (Progress == "AllCleared")
        {
            var t = new Table();
            for (int p = 0; p < 10; p++)
            {
                var levels = new OrderedDictionary<int, PreferenceManager.LevelDataClass>();
                for (int l = 1; l <= 51; l++) levels[l] = new PreferenceManager.LevelDataClass { star = 3, score = 9, completed = l <= 50 };
                t[p.ToString()] = levels;
            }
            store.SetString("ClassicMode", System.Text.Json.JsonSerializer.Serialize(t, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        }
        host = new HeadlessHost(scene => MainScene.Build(scene, withSplash: false), store);
        host.Tick(10);
        GameDataManager.inst!.selectedMode = GameDataManager.Mode.ClassicMode;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void Home_Three_Frames() => host.Tick(3);

    [Benchmark]
    public void Open_Level_List()
    {
        var gm = GameManager.inst!;
        gm.selectedFileFor_LevelSelectionScreen = "0";
        gm.Instantiate_LevelSelectionScreen();
        host.Tick(3);
        SceneObject.Destroy(gm.levelSelectionScreen!);
        host.Tick();
    }
}
