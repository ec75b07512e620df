/*
 * Checks how GameDataManager starts up, saves its record, counts packs and reads pack titles.
 * Tests build a GameDataScene over a store and then tick it, because the stored mode, the service
 * hooks and the share text are handled in the first frames and not on construction. The hooks,
 * GameDataManager.inst and the registered resources are static, so they are shared between tests
 * and between scenes within one test.
 */
using Quillora.Engine;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.GameData;

public class GameDataManagerTests : IDisposable
{
    /// <summary>
    /// Keeps a list of the keys written through it. Writing to Inner instead sets up stored data
    /// without adding to that list.
    /// </summary>
    private readonly RecordingStore _store = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so the static hooks are emptied before and
    /// after each one and no handler carries over.
    /// </summary>
    public GameDataManagerTests() => GameServiceHooks.Clear();

    public void Dispose() => GameServiceHooks.Clear();

    /// <summary>
    /// Writes the record as JSON by hand, so that a test can store a mode the game would not write
    /// itself. A null mode becomes a JSON null, without quotes.
    /// </summary>
    private void Store_Record(string mode) =>
        _store.Inner.SetString("GameData", "{\"last_Played_Levels\": {\"Mode\": " + (mode == null ? "null" : "\"" + mode + "\"") + ", \"FileName\": \"2\", \"LevelNumber\": 9}}");

    /// <summary>
    /// Names must match exactly: another letter case or a number in text form is not taken as a
    /// mode, and selection falls back to ClassicMode.
    /// </summary>
    [Theory]
    [InlineData("TimeMode", Mode.TimeMode)]
    [InlineData("MovingMode", Mode.MovingMode)]
    [InlineData("timemode", Mode.ClassicMode)]
    [InlineData("5", Mode.ClassicMode)]
    [InlineData("", Mode.ClassicMode)]
    [InlineData(null, Mode.ClassicMode)]
    public void Stored_mode_is_selected_on_the_first_frame(string? stored, Mode expected)
    {
        Store_Record(stored!);
        var scene = new GameDataScene(_store);
        Assert.Equal(Mode.ClassicMode, scene.Manager.selectedMode);
        scene.Tick();
        Assert.Equal(expected, scene.Manager.selectedMode);
        // A name that is no mode is put back to the default in the record; what was stored is kept aside.
        bool known = GameDataManager.Mode_From_Name(stored) != null;
        Assert.Equal(known ? stored : "ClassicMode", scene.Manager.Game_Current_Data.last_Played_Levels.Mode);
        Assert.Equal(!known, _store.Inner.HasKey("GameData.unreadable"));
    }

    [Fact]
    public void Record_is_saved_on_pause_quit_and_destroy_but_not_on_resume()
    {
        var scene = new GameDataScene(_store).Tick();
        scene.Manager.Game_Current_Data.totalHint = 5;
        // Drops what start-up may have written, so the checks below see only the writes caused by
        // pausing.
        _store.Writes.Clear();

        scene.Host.Pause(false);
        Assert.Empty(_store.Writes);
        scene.Host.Pause(true);
        Assert.Equal(new[] { "GameData" }, _store.Writes);
        Assert.Contains("\"totalHint\": 5", _store.GetString("GameData"));

        scene.Manager.Game_Current_Data.totalHint = 6;
        _store.Writes.Clear();
        // The object is destroyed during the next tick, so the save and the cleared inst can only
        // be checked after it.
        SceneObject.Destroy(scene.Manager.gameObject);
        scene.Tick();
        Assert.Equal(new[] { "GameData" }, _store.Writes);
        Assert.Contains("\"totalHint\": 6", _store.GetString("GameData"));
        Assert.Null(GameDataManager.inst);

        // The first manager is gone, so quitting is tried on a second scene. Reading 6 here also
        // shows that the save made on destruction can be loaded again.
        var second = new GameDataScene(_store).Tick();
        Assert.Equal(6, second.Manager.Game_Current_Data.totalHint);
        second.Manager.Game_Current_Data.totalHint = 7;
        second.Host.Quit();
        Assert.Contains("\"totalHint\": 7", _store.GetString("GameData"));
    }

    [Fact]
    public void First_frame_starts_analytics_then_the_games_service_and_builds_the_share_text()
    {
        var calls = new List<string>();
        GameServiceHooks.Analytics_Start += () => calls.Add("analytics");
        GameServiceHooks.Games_Service_Start += () => calls.Add("games");
        var scene = new GameDataScene(_store);
        // Has to be set before the first tick, where the store link is built from it.
        scene.Host.Platform.PackageId = "com.example.quillora";
        Assert.Same(scene.Manager, GameDataManager.inst);
        Assert.Empty(calls);
        scene.Tick(2);

        // Two frames have run and each hook was called once, in this order.
        Assert.Equal(new[] { "analytics", "games" }, calls);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.example.quillora", GameDataManager.android_link);
        Assert.Equal(
            "WHAT 👏 A 👏 GAME! \nQuillora is a highly addictive and mind training puzzle game.\nDownload now and be Puzzle Master!\n\nAndroid\n"
            + "https://play.google.com/store/apps/details?id=com.example.quillora\n\nIPhone\nhttps://apps.apple.com/app/quillora",
            scene.Manager.shareMessage);

        // A second scene starts from the setting again rather than appending twice.
        var second = new GameDataScene(new RecordingStore());
        second.Host.Platform.PackageId = "com.example.quillora";
        second.Tick();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.example.quillora", GameDataManager.android_link);
    }

    [Fact]
    public void Pack_counts_default_to_ten_and_follow_the_scene()
    {
        var scene = new GameDataScene(_store);
        foreach (var mode in Enum.GetValues<Mode>()) Assert.Equal(10, scene.Manager.Get_Total_Pack_In_Mode(mode));
        // 6 is outside the enumeration; such a value has no packs instead of the default ten.
        Assert.Equal(0, scene.Manager.Get_Total_Pack_In_Mode((Mode)6));
        Assert.Equal(0, GameDataManager.Default_Pack_Count((Mode)6));

        // The static Pack_Count reads the count from the manager in the scene, so changing the
        // field there is enough.
        scene.Manager.targetModeFileCount = 12;
        Assert.Equal(12, GameDataManager.Pack_Count(Mode.TargetMode));
        Assert.Equal(2, CurrentLevelLoader.Get_Pack_Number(5, Mode.TargetMode, 4));
    }

    [Fact]
    public void Random_number_list_is_a_permutation()
    {
        var scene = new GameDataScene(_store);
        GameRandom.Seed(11);
        var list = scene.Manager.GenerateRandomNumberList(3, 7);
        // The start is included and the end is not: 3 to 7 gives 3, 4, 5 and 6. An end at or below
        // the start gives an empty list.
        Assert.Equal(new[] { 3, 4, 5, 6 }, list.Order());
        Assert.Empty(scene.Manager.GenerateRandomNumberList(5, 5));
        Assert.Empty(scene.Manager.GenerateRandomNumberList(6, 2));
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++) seen.Add(string.Join(",", scene.Manager.GenerateRandomNumberList(0, 4)));
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void Pack_titles_are_read_under_the_selected_mode()
    {
        // Paths of values outside the enumeration, so that the packaged title files stay as they are.
        var scene = new GameDataScene(_store).Tick();
        // A value without a name prints as its number, so mode 7 reads this path and the member
        // "7". The ClassicMode member is there to show that it is not picked up instead.
        Resources.RegisterText("Data/7LevelPackName", "{ \"7\": [\"Ember\", \"Frost\"], \"ClassicMode\": [\"Other\"] }");
        scene.Manager.selectedMode = (Mode)7;
        Assert.Equal(new[] { "Ember", "Frost" }, scene.Manager.Get_CurrentModeLevelPack_Name((Mode)7));

        Resources.RegisterText("Data/8LevelPackName", "{ \"ClassicMode\": [\"Other\"] }");
        scene.Manager.selectedMode = (Mode)8;
        var noMember = Assert.Throws<LevelLoadException>(() => scene.Manager.Get_CurrentModeLevelPack_Name((Mode)8));
        Assert.Contains("no pack titles for 8", noMember.Reason);

        // Registering the path again replaces the text. An array in place of an object must fail
        // with the same exception type as a missing member.
        Resources.RegisterText("Data/8LevelPackName", "[\"a\"]");
        Assert.Throws<LevelLoadException>(() => scene.Manager.Get_CurrentModeLevelPack_Name((Mode)8));
    }

    [Fact]
    public void Missing_pack_title_file_is_a_clear_failure()
    {
        var scene = new GameDataScene(_store).Tick();
        // Relies on no test registering a title file for mode 6; the test above uses 7 and 8.
        scene.Manager.selectedMode = (Mode)6;
        var e = Assert.Throws<LevelLoadException>(() => scene.Manager.Get_CurrentModeLevelPack_Name((Mode)6));
        Assert.Equal("Data/6LevelPackName", e.ResourcePath);
    }
}
