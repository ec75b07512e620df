/*
 * Checks that start-up moves progress and settings from old store keys into the current mode
 * tables and the GameData record. Each test fills a fresh in-memory store, calls Start, which
 * builds the game and runs one frame, and then looks at both the loaded data and the store. A key
 * that was read is removed, so it cannot be imported twice, while one that cannot be read stays as
 * it was and does not stop the others.
 */
using Quillora.Engine;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.GameData;

/// <summary>Start-up of the game with data left by earlier versions in the store.</summary>
public class LegacyImportTests : IDisposable
{
    private readonly MemoryPreferencesStore _store = new();

    public LegacyImportTests() => GameServiceHooks.Clear();

    public void Dispose() => GameServiceHooks.Clear();

    private GameDataScene Start() => new GameDataScene(_store).Tick();

    /// <summary>
    /// Shortens a pack to one string for comparing: "1:c3/9" is level 1, completed, 3 stars, score
    /// 9, and "o" marks a level not completed.
    /// </summary>
    private static string Levels(OrderedDictionary<int, PreferenceManager.LevelDataClass> pack) =>
        string.Join(" ", pack.Select(p => $"{p.Key}:{(p.Value.completed ? "c" : "o")}{p.Value.star}/{p.Value.score}"));

    /// <summary>
    /// A list holds the stars of levels 1, 2, 3 and so on, and the level after the last one is
    /// opened. A star is worth 3 points in ClassicMode and 5 in AdvanceMode: (3 + 2 + 3 + 1) x 3 =
    /// 27, and x 5 = 45.
    /// </summary>
    [Theory]
    [InlineData("ClassicModeData", Mode.ClassicMode, "1:c3/9 2:c2/6 3:c3/9 4:o0/0", "1:c1/3 2:o0/0", 27)]
    [InlineData("AdvanceModeData", Mode.AdvanceMode, "1:c3/15 2:c2/10 3:c3/15 4:o0/0", "1:c1/5 2:o0/0", 45)]
    public void Legacy_progress_is_imported_once(string key, Mode mode, string pack0, string pack1, int score)
    {
        // A score already in the record is added to, not replaced: 100 + 27 = 127.
        _store.SetString("GameData", "{\"score\": 100}");
        _store.SetString(key, "{ \"0\": [3, 2, 3], \"1\": [1] }");

        var scene = Start();

        var table = LoadManager.Get_Current_Mode_Data(mode);
        Assert.Equal(new[] { "0", "1" }, table.Keys);
        Assert.Equal(pack0, Levels(table["0"]));
        Assert.Equal(pack1, Levels(table["1"]));
        Assert.Equal(100 + score, scene.Manager.Game_Current_Data.score);
        Assert.False(_store.HasKey(key));
        Assert.Contains($"\"score\": {100 + score}", _store.GetString("GameData")); // kept at once, not only on pause
        foreach (var m in new[] { "ClassicMode", "AdvanceMode", "ExtremeMode" }) Assert.True(_store.HasKey(m));

        // A second start-up imports nothing.
        scene.Host.Quit();
        var again = Start();
        Assert.Equal(100 + score, again.Manager.Game_Current_Data.score);
        Assert.Equal(pack0, Levels(LoadManager.Get_Current_Mode_Data(mode)["0"]));
    }

    [Fact]
    public void Zero_stars_empty_lists_and_existing_levels()
    {
        _store.SetString("ClassicMode",
            "{\"0\":{\"1\":{\"star\":1,\"score\":3,\"completed\":true,\"bestMove_OR_Time\":0},\"2\":{\"star\":0,\"score\":0,\"completed\":false,\"bestMove_OR_Time\":0}}}");
        // The 0 still marks level 1 as completed, and level 3 is opened after the two listed.
        // Packs keep the order of this text, hence "0", "3", "2" in the table.
        _store.SetString("ClassicModeData", "{\"0\": [0, 3], \"3\": [], \"2\": [2]}");

        var scene = Start();

        var table = LoadManager.Get_Current_Mode_Data(Mode.ClassicMode);
        Assert.Equal(new[] { "0", "3", "2" }, table.Keys);
        Assert.Equal("1:c0/0 2:c3/9 3:o0/0", Levels(table["0"])); // legacy entries overwrite; 0 stars score 0
        Assert.Empty(table["3"]);                                  // no level open at all
        Assert.Equal("1:c2/6 2:o0/0", Levels(table["2"]));
        // Only the imported levels count: 9 from pack 0 and 6 from pack 2.
        Assert.Equal(15, scene.Manager.Game_Current_Data.score);
    }

    /// <summary>
    /// One bad entry rejects the whole text: in the second case the valid 3 is not imported either,
    /// and ClassicMode gets its default table.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"0\": [3, 7]}")]
    [InlineData("{\"zero\": [3]}")]
    [InlineData("{\"0\": null}")]
    [InlineData("[3, 2]")]
    public void Unreadable_legacy_progress_is_skipped_and_kept(string stored)
    {
        _store.SetString("ClassicModeData", stored);
        // Sound data beside the unreadable text, to show that one mode's failure does not hold up
        // another: 2 stars x 5 = 10.
        _store.SetString("AdvanceModeData", "{\"0\": [2]}");

        var scene = Start();

        Assert.Equal(stored, _store.GetString("ClassicModeData"));
        Assert.Equal(StoredRecordsTests.DefaultTable, _store.GetString("ClassicMode"));
        Assert.Equal("1:c2/10 2:o0/0", Levels(LoadManager.Get_Current_Mode_Data(Mode.AdvanceMode)["0"]));
        Assert.Equal(10, scene.Manager.Game_Current_Data.score);
    }

    [Fact]
    public void Legacy_settings_go_into_the_game_record()
    {
        _store.SetString("LastSelectedMode", "AdvanceMode");
        // LastSelectedMode decides which entry is used, here pack 2 and level 17. The numeric
        // FileName becomes text in the record.
        _store.SetString("CurrentLevelData", "{\"ClassicMode\": {\"FileName\": 1, \"LevelNumber\": 4}, \"AdvanceMode\": {\"FileName\": 2, \"LevelNumber\": 17}}");
        _store.SetInt("Audio", 0);
        _store.SetFloat("HintProgressValue", 0.7f);
        _store.SetInt("Hint", 6);

        var scene = Start();

        var record = scene.Manager.Game_Current_Data;
        Assert.Equal(("AdvanceMode", "2", 17), (record.last_Played_Levels.Mode, record.last_Played_Levels.FileName, record.last_Played_Levels.LevelNumber));
        Assert.Equal(Mode.AdvanceMode, scene.Manager.selectedMode);
        Assert.False(record.is_Audio_On);
        Assert.Equal(0.7f, record.hintProgress);
        Assert.Equal(6, record.totalHint);
        foreach (var key in new[] { "LastSelectedMode", "CurrentLevelData", "Audio", "HintProgressValue", "Hint" })
            Assert.False(_store.HasKey(key), key);
        Assert.Contains("\"totalHint\": 6", _store.GetString("GameData"));
        Assert.Contains("\"hintProgress\": 0.7,", _store.GetString("GameData"));
    }

    [Theory]
    // audio stored as int / as another type
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Audio_switch(int stored, bool on)
    {
        // The record starts with the opposite value, so the test passes only if the old setting
        // was really taken over. Of the numbers tried, only 1 means on.
        _store.SetString("GameData", "{\"is_Audio_On\": " + (on ? "false" : "true") + "}");
        _store.SetInt("Audio", stored);
        Assert.Equal(on, Start().Manager.Game_Current_Data.is_Audio_On);
    }

    [Fact]
    public void Audio_stored_as_text_counts_as_on_and_unreadable_hint_values_are_kept()
    {
        _store.SetString("GameData", "{\"is_Audio_On\": false, \"totalHint\": 3}");
        _store.SetString("Audio", "off");
        _store.SetString("Hint", "lots");
        _store.SetString("HintProgressValue", "half");

        // The two kinds of bad value are treated differently: text under Audio is used up and
        // turns sound on, while the hint keys stay and the record keeps its 3 and the default 0.1.
        var record = Start().Manager.Game_Current_Data;

        Assert.True(record.is_Audio_On);
        Assert.False(_store.HasKey("Audio"));
        Assert.Equal(3, record.totalHint);
        Assert.Equal(0.1f, record.hintProgress);
        Assert.Equal("lots", _store.GetString("Hint"));
        Assert.Equal("half", _store.GetString("HintProgressValue"));
    }

    /// <summary>
    /// The lookup goes from the mode's entry to FileName and then LevelNumber, and ends at the
    /// first one missing. That is why level 9 without a FileName is not used, while a FileName
    /// alone is. The old key is removed in each case.
    /// </summary>
    [Theory]
    // current level data, resulting file and level (record starts at "ClassicMode", "0", 1)
    [InlineData("{\"AdvanceMode\": {\"FileName\": 2, \"LevelNumber\": 17}}", "0", 1)]
    [InlineData("{\"ClassicMode\": {\"FileName\": 5}}", "5", 1)]
    [InlineData("{\"ClassicMode\": {\"LevelNumber\": 9}}", "0", 1)]
    [InlineData("{}", "0", 1)]
    public void Missing_entries_of_the_current_level_data_stop_the_lookup(string stored, string file, int level)
    {
        _store.SetString("CurrentLevelData", stored);
        var record = Start().Manager.Game_Current_Data;
        Assert.Equal((file, level), (record.last_Played_Levels.FileName, record.last_Played_Levels.LevelNumber));
        Assert.False(_store.HasKey("CurrentLevelData"));
    }

    /// <summary>
    /// Mode, pack and level are judged one by one, and a rejected value leaves the record's own in
    /// place: pack 12 is refused while level 5 beside it is taken. With the default ten packs, 9 is
    /// the last valid number.
    /// </summary>
    [Theory]
    // what an old version left, where the record points afterwards (it starts at a sound "ClassicMode", "3", 7)
    [InlineData("Nope", "{\"Nope\": {\"FileName\": 2, \"LevelNumber\": 5}}", "ClassicMode", "3", 7)]
    [InlineData("ClassicMode", "{\"ClassicMode\": {\"FileName\": 12, \"LevelNumber\": 5}}", "ClassicMode", "3", 5)]
    [InlineData("ClassicMode", "{\"ClassicMode\": {\"FileName\": -1, \"LevelNumber\": 99}}", "ClassicMode", "3", 7)]
    [InlineData("AdvanceMode", "{\"AdvanceMode\": {\"FileName\": 9, \"LevelNumber\": 50}}", "AdvanceMode", "9", 50)]
    public void Only_a_mode_pack_and_level_the_game_has_are_imported(string mode, string levels, string toMode, string toPack, int toLevel)
    {
        _store.SetString("GameData", "{\"last_Played_Levels\": {\"Mode\": \"ClassicMode\", \"FileName\": \"3\", \"LevelNumber\": 7}}");
        _store.SetString("LastSelectedMode", mode);
        _store.SetString("CurrentLevelData", levels);
        var last = Start().Manager.Game_Current_Data.last_Played_Levels;
        Assert.Equal((toMode, toPack, toLevel), (last.Mode, last.FileName, last.LevelNumber));
        Assert.False(_store.HasKey("LastSelectedMode"));
        Assert.False(_store.HasKey("CurrentLevelData"));
    }

    [Fact]
    public void Unreadable_current_level_data_is_kept_and_start_up_goes_on()
    {
        // The entry is a number where an object is expected. The hint set next must still be
        // imported, and the record keeps its default pack.
        _store.SetString("CurrentLevelData", "{\"ClassicMode\": 3}");
        _store.SetInt("Hint", 4);
        var scene = Start();
        Assert.Equal("{\"ClassicMode\": 3}", _store.GetString("CurrentLevelData"));
        Assert.Equal(4, scene.Manager.Game_Current_Data.totalHint);
        Assert.Equal("0", scene.Manager.Game_Current_Data.last_Played_Levels.FileName);
    }
}
