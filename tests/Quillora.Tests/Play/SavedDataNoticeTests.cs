/*
 * Damages or write-protects a real SQLite preferences file, starts the game on it and reads the
 * toast the player gets. Each test prepares the file in its own temporary folder, opens it through
 * SqlitePreferencesStore and passes that store to a PlayHost, whose scene holds the
 * SavedDataNotice. Connection pools are cleared between stages, since a pooled connection keeps
 * the file open behind the next store.
 */
using Microsoft.Data.Sqlite;
using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>The player hears about saved data that could not be read, and once about progress that cannot be saved.</summary>
public sealed class SavedDataNoticeTests : IDisposable
{
    const string Row = "H . V / SD BL FU / V H V";
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-notice-" + Guid.NewGuid().ToString("N"));
    string StoreFile => Path.Combine(_dir, SqlitePreferencesStore.FileName);

    public SavedDataNoticeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Pooled connections still hold the file, which can block the delete; a folder that stays
        // locked is left behind rather than failing the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up afresh on each use, because every PlayHost brings its own scene.
    /// </summary>
    static SavedDataNotice Notice => Scene.Current!.FindObjectOfType<SavedDataNotice>()!;

    /// <summary>
    /// Null when no toast has been shown, so it can be compared with a message directly.
    /// </summary>
    static string? Shown() => Notice.shown?.GetComponent<Toast>()?.messageText?.text;

    [Fact]
    public void An_unreadable_store_is_told_on_the_first_screen_with_where_the_old_file_is_and_drawn_over_it()
    {
        // 8192 bytes of 0x5A lack the SQLite header, so the file can't be read as a database.
        File.WriteAllBytes(StoreFile, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        using var store = new SqlitePreferencesStore(_dir);
        using var p = new PlayHost(Row, store: store);
        p.Host.Tick(2);

        Assert.Equal(SavedDataNotice.Unreadable_Message + StoreFile + ".corrupt", Shown());
        Assert.NotNull(GamePlayScreenController.inst);
        // Over every screen, even one opened after it.
        var later = Ui.Fill(GameManager.inst!.screenParent!, "LaterScreen");
        Ui.Label(later, "Title", "a screen opened later", 60, Ui.Cream);
        p.Host.Tick();
        // Texts are listed in drawing order, so the last one lies on top.
        Assert.Equal(Shown(), p.Host.DrawnTexts()[^1]);
        p.Host.Advance(Toast.Long_Seconds + 0.1f);
        Assert.False(Notice.shown!.exists);
    }

    [Fact]
    public void A_row_set_aside_is_told_and_a_sound_store_says_nothing()
    {
        // At least one row must exist, or the UPDATE below would change nothing.
        using (var s = new SqlitePreferencesStore(_dir)) s.SetString("TutorialData", "{}");
        SqliteConnection.ClearAllPools();
        using (var c = new SqliteConnection($"Data Source={StoreFile};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE prefs SET value = NULL";
            cmd.ExecuteNonQuery();
        }
        using (var store = new SqlitePreferencesStore(_dir))
        using (var p = new PlayHost(Row, store: store))
        {
            p.Host.Tick(2);
            Assert.Equal(SavedDataNotice.Rows_Message, Shown());
        }
        SqliteConnection.ClearAllPools();
        // The bad row was dealt with on the previous open, so the same file now counts as sound.
        using (var store = new SqlitePreferencesStore(_dir))
        using (var p = new PlayHost(Row, store: store))
        {
            p.Host.Tick(30);
            Assert.Null(Notice.shown);
        }
    }

    [Fact]
    public void A_store_that_cannot_be_written_plays_on_and_tells_the_player_once()
    {
        // A store the game has started on once.
        using (var s = new SqlitePreferencesStore(_dir))
        using (var once = new PlayHost(Row, store: s)) once.Host.Quit();
        SqliteConnection.ClearAllPools();
        // As a write-protected file opens (root could write any file, so the test asks for it).
        using var store = new SqlitePreferencesStore(_dir, readOnly: true);
        using var p = new PlayHost(Row, store: store).Ready();

        p.Press("SoundBtn");
        p.Host.Tick(2);
        // The switch takes effect in memory even though the save fails.
        Assert.False(p.Data.Game_Current_Data.is_Audio_On);
        Assert.Equal(SavedDataNotice.Cannot_Save_Message + "attempt to write a readonly database.", Shown());
        Assert.Single(p.Host.LogLines, l => l.Contains("could not save to " + StoreFile));
        // Kept so that the second failed save can be shown to reuse this toast and add no second
        // log line.
        var first = Notice.shown;

        p.Press("SoundBtn");
        p.Host.Tick(2);
        Assert.True(p.Data.Game_Current_Data.is_Audio_On);
        Assert.Same(first, Notice.shown);
        Assert.Single(p.Host.LogLines, l => l.Contains("could not save to " + StoreFile));
        p.DragBy(0, 0.7f, 0f);
        Assert.NotNull(p.BlockAt(1)); // the board still plays
    }
}
