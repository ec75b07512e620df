/*
 * Checks how the game record and the level tables are created, loaded, repaired and saved.
 * LoadManager, SaveManager and SavedData reach storage through the static Prefs.Store, which the
 * constructor points at a new in-memory store, so a test can plant raw text there and look at what
 * is left afterwards. Two tests run a whole GameDataScene instead, one of them on a real SQLite
 * store that is closed and opened again. Text that cannot be read must give the default record,
 * with the bad text kept under the same key plus ".unreadable".
 */
using Quillora.Engine;
using ModeTable = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.GameData;

public class StoredRecordsTests
{
    private readonly MemoryPreferencesStore _store = new();

    /// <summary>
    /// Prefs.Store and GameDataManager.inst are static and outlive a test, so both are set again
    /// before each one.
    /// </summary>
    public StoredRecordsTests()
    {
        GameDataFixture.LoadPackagedSettings();
        Prefs.Store = _store;
        GameDataManager.inst = null;
    }

    /// <summary>
    /// The exact stored text, with "\n" line ends and two-space indents. Changing a default value
    /// or the member order breaks each comparison with it.
    /// </summary>
    public const string DefaultGameData =
        "{\n" +
        "  \"is_Audio_On\": true,\n" +
        "  \"totalHint\": 1,\n" +
        "  \"hintProgress\": 0.1,\n" +
        "  \"score\": 0,\n" +
        "  \"last_Played_Levels\": {\n" +
        "    \"Mode\": \"ClassicMode\",\n" +
        "    \"FileName\": \"0\",\n" +
        "    \"LevelNumber\": 1\n" +
        "  }\n" +
        "}";

    /// <summary>
    /// A new table holds pack "0" with level 1 only.
    /// </summary>
    public const string DefaultTable =
        "{\n" +
        "  \"0\": {\n" +
        "    \"1\": {\n" +
        "      \"star\": 0,\n" +
        "      \"score\": 0,\n" +
        "      \"completed\": false,\n" +
        "      \"bestMove_OR_Time\": 0\n" +
        "    }\n" +
        "  }\n" +
        "}";

    [Fact]
    public void First_launch_leaves_the_default_record_and_three_default_tables()
    {
        var scene = new GameDataScene(_store).Tick(3);

        // The whole key set is compared, so a table created too early for one of the other three
        // modes would fail here.
        Assert.Equal(new[] { "AdvanceMode", "ClassicMode", "ExtremeMode", "GameData" }, _store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(DefaultGameData, _store.GetString("GameData"));
        foreach (var mode in new[] { "ClassicMode", "AdvanceMode", "ExtremeMode" }) Assert.Equal(DefaultTable, _store.GetString(mode));
        Assert.Equal(Mode.ClassicMode, scene.Manager.selectedMode);

        // Quitting must leave the same text and add no fifth key.
        scene.Host.Quit();
        Assert.Equal(DefaultGameData, _store.GetString("GameData"));
        Assert.Equal(4, _store.Keys.Count);
    }

    [Fact]
    public void First_launch_on_the_disk_store_survives_a_restart()
    {
        // The random folder name keeps parallel or interrupted runs from sharing a database.
        string folder = Path.Combine(Path.GetTempPath(), "quillora-gamedata-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first store is closed before the second opens, so the values checked below come
            // from disk and not from memory.
            using (var store = new SqlitePreferencesStore(folder))
            {
                var scene = new GameDataScene(store).Tick(30);
                // Nothing is saved explicitly after this change; the score has to reach the store
                // through ticks or Quit.
                scene.Manager.Game_Current_Data.score = 250;
                scene.Host.Quit();
            }
            using (var reopened = new SqlitePreferencesStore(folder))
            {
                Assert.Equal(DefaultGameData.Replace("\"score\": 0", "\"score\": 250"), reopened.GetString("GameData"));
                foreach (var mode in new[] { "ClassicMode", "AdvanceMode", "ExtremeMode" }) Assert.Equal(DefaultTable, reopened.GetString(mode));
                // Tables for modes that were not opened must not exist, and the missing
                // "GameData.unreadable" shows that the record was not taken for damaged.
                foreach (var mode in new[] { "TargetMode", "TimeMode", "MovingMode", "GameData.unreadable" }) Assert.False(reopened.HasKey(mode), mode);
                Assert.Equal(250, new GameDataScene(reopened).Manager.Game_Current_Data.score);
            }
        }
        finally
        {
            // Microsoft.Data.Sqlite keeps pooled connections open after Dispose, and on Windows an
            // open file cannot be deleted, so the pools are emptied before the folder goes.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The rows range from no JSON at all, through valid JSON of the wrong shape, to a wrong member
    /// type, a fraction for a whole number and a cut-off object. The literal null also counts as
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("42")]
    [InlineData("{\"totalHint\": \"many\"}")]
    [InlineData("{\"score\": 1.5}")]
    [InlineData("{\"score\": 3")]
    public void Unreadable_game_record_is_replaced_by_the_default_and_kept_aside(string stored)
    {
        _store.SetString("GameData", stored);
        var record = LoadManager.Get_Game_Current_Data();

        Assert.Equal(DefaultGameData, RecordJson.Serialize(record));
        Assert.Equal(DefaultGameData, _store.GetString("GameData"));
        // Empty text holds nothing worth keeping, so no copy is made for it.
        if (stored.Length > 0) Assert.Equal(stored, _store.GetString("GameData.unreadable"));
        else Assert.False(_store.HasKey("GameData.unreadable"));
    }

    /// <summary>
    /// Defaults apply inside the nested object too: a last_Played_Levels with only a Mode keeps
    /// file "0" and level 1, and a null one becomes the full default. Unknown members are skipped.
    /// </summary>
    [Theory]
    // stored text, expected hints, score, mode, file, level, audio
    [InlineData("{\"score\": 120}", 1, 120, "ClassicMode", "0", 1, true)]
    [InlineData("{\"totalHint\": 4, \"last_Played_Levels\": {\"Mode\": \"TimeMode\"}}", 4, 0, "TimeMode", "0", 1, true)]
    [InlineData("{\"last_Played_Levels\": null, \"is_Audio_On\": false}", 1, 0, "ClassicMode", "0", 1, false)]
    [InlineData(" \t\r\n{ \"unknown\" : [1, {\"a\": 2}] ,\n\"last_Played_Levels\":{\"FileName\":\"3\",\"LevelNumber\":17,\"Extra\":true} }\n", 1, 0, "ClassicMode", "3", 17, true)]
    public void Partial_game_record_keeps_defaults_for_missing_members(string stored, int hints, int score, string mode, string file, int level, bool audio)
    {
        _store.SetString("GameData", stored);
        var record = LoadManager.Get_Game_Current_Data();

        Assert.Equal(hints, record.totalHint);
        Assert.Equal(score, record.score);
        Assert.Equal(0.1f, record.hintProgress);
        Assert.Equal(audio, record.is_Audio_On);
        Assert.Equal((mode, file, level), (record.last_Played_Levels.Mode, record.last_Played_Levels.FileName, record.last_Played_Levels.LevelNumber));
        Assert.Equal(stored, _store.GetString("GameData")); // read only: saved later by the game
    }

    /// <summary>
    /// 0.70000005 is the float next to 0.7, so rounding it to "0.7" would read back as a different
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(0.3f, "0.3")]
    [InlineData(0.70000005f, "0.70000005")]
    [InlineData(1f, "1")]
    [InlineData(0f, "0")]
    public void Hint_progress_is_written_in_shortest_round_trip_form(float value, string text)
    {
        SaveManager.Save_Game_Data(new PreferenceManager.Game_Current_Data { hintProgress = value });
        // The comma after the number is part of the match; without it "0" would also be found in
        // "0.1".
        Assert.Contains($"\"hintProgress\": {text},", _store.GetString("GameData"));
        Assert.Equal(value, LoadManager.Get_Game_Current_Data().hintProgress);
    }

    [Fact]
    public void Table_order_survives_a_save_and_a_load()
    {
        // Packs and levels are deliberately out of numeric order, because the insertion order is
        // what has to survive.
        var table = new ModeTable
        {
            ["1"] = new() { [1] = new() { star = 2, score = 6, completed = true } },
            ["0"] = new()
            {
                [2] = new() { star = 1 },
                [1] = new() { star = 3, score = 9, completed = true, bestMove_OR_Time = 14 },
                [3] = new(),
            },
        };
        // Save_Current_Mode_Data receives only the key; the table it writes is the one in this
        // static field.
        LevelDataManage.currentModeDataDic = table;
        SaveManager.Save_Current_Mode_Data("TargetMode");
        string saved = _store.GetString("TargetMode");

        var loaded = LoadManager.Get_Current_Mode_Data(Mode.TargetMode);

        Assert.Equal(new[] { "1", "0" }, loaded.Keys);
        Assert.Equal(new[] { 2, 1, 3 }, loaded["0"].Keys);
        Assert.Equal(14, loaded["0"][1].bestMove_OR_Time);
        Assert.True(loaded["0"][1].completed);
        LevelDataManage.currentModeDataDic = loaded;
        SaveManager.Save_Current_Mode_Data("TargetMode");
        // Saving what was just loaded must give the same text, so repeated saves do not alter the
        // stored form.
        Assert.Equal(saved, _store.GetString("TargetMode"));
        Assert.True(saved.IndexOf("\"1\": {\n    \"1\"") < saved.IndexOf("\"0\": {\n    \"2\""));
    }

    [Fact]
    public void Reading_a_missing_table_creates_it_and_existing_progress_is_never_reset()
    {
        var fresh = LoadManager.Get_Current_Mode_Data(Mode.MovingMode);
        Assert.Equal(DefaultTable, _store.GetString("MovingMode"));
        fresh["0"][1].star = 3; // the returned table is not the one just stored
        Assert.Equal(DefaultTable, _store.GetString("MovingMode"));

        // This compact text differs from the indented form the game writes, so the equality below
        // also shows that the table was not read and rewritten.
        const string progress = "{\"0\":{\"1\":{\"star\":2,\"score\":6,\"completed\":true,\"bestMove_OR_Time\":0},\"2\":{}}}";
        _store.SetString("ClassicMode", progress);
        LoadManager.Add_Default_Data_In_Mode(Mode.ClassicMode);
        Assert.Equal(progress, _store.GetString("ClassicMode"));
        Assert.Equal(2, LoadManager.Get_Current_Mode_Data(Mode.ClassicMode)["0"][1].star);
    }

    /// <summary>
    /// Null is refused here for a pack as well as for a level, whereas the game record accepts a
    /// null last_Played_Levels.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"0\": []}")]
    [InlineData("{\"0\": {\"one\": {}}}")]
    [InlineData("{\"0\": {\"1\": null}}")]
    [InlineData("{\"0\": null}")]
    [InlineData("{\"0\": {\"1\": {\"star\": true}}}")]
    public void Unreadable_table_is_replaced_by_the_default_and_kept_aside(string stored)
    {
        _store.SetString("AdvanceMode", stored);
        var table = LoadManager.Get_Current_Mode_Data(Mode.AdvanceMode);
        Assert.Equal(DefaultTable, RecordJson.Serialize(table));
        Assert.Equal(DefaultTable, _store.GetString("AdvanceMode"));
        if (stored.Length > 0) Assert.Equal(stored, _store.GetString("AdvanceMode.unreadable"));
    }

    [Fact]
    public void Table_stored_with_another_value_type_reads_as_missing()
    {
        // The key exists but holds an int, so reading it as text finds nothing and the default
        // table takes its place.
        _store.SetInt("ExtremeMode", 5);
        Assert.Equal(DefaultTable, RecordJson.Serialize(LoadManager.Get_Current_Mode_Data(Mode.ExtremeMode)));
        Assert.Equal(DefaultTable, _store.GetString("ExtremeMode"));
    }

    [Fact]
    public void Catalogue_text_is_kept_under_its_key()
    {
        // With nothing stored the property gives an empty string, not null.
        Assert.Equal("", SavedData.jsonDataString);
        SavedData.jsonDataString = "{\"games\": []}";
        Assert.Equal("{\"games\": []}", _store.GetString("JsonDataString"));
        Assert.Equal("{\"games\": []}", SavedData.jsonDataString);
    }
}
