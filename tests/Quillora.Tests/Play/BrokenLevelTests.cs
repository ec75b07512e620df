/*
 * Checks that a level text the game cannot read or play leaves the player's progress as it was: in
 * normal play the level list comes back with a message, and in autoplay the run ends as a loss.
 * Damaged makes the broken text, either by changing a sound board and encrypting it or by passing
 * plain text through. Both tests put a broken text in place of Classic pack 0 level 2 before they
 * open that level.
 */
using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>
/// The level texts in Resources are shared, so a test that replaces one must put the old one back
/// in its finally block, or later tests would load the broken level.
/// </summary>
public class BrokenLevelTests
{
    /// <summary>A sound board, damaged one way, as an encrypted level text.</summary>
    static string Damaged(string damage)
    {
        var level = PlayHost.Board("SR H FL / . V H / V H V");
        var cells = level.disorderLevel;
        switch (damage)
        {
            case "unknown name": cells[4].Name = "Wood_Zig"; break;
            case "no underscore": cells[4].Name = "Wood"; break;
            // Cell 5 is now named twice and cell 4 not at all.
            case "cell twice": cells[4].Position = 5; break;
            case "no start": cells[0].Name = "Wood_H"; break;
            case "no finish": cells[2].Name = "Wood_H"; break;
            case "no free cell": cells[3].Name = "Wood_H"; break;
            case "1x1": cells.RemoveRange(1, 8); break;
            case "100x100":
                // The board has 9 cells already, so counting on from 9 fills it up to 10,000.
                for (int i = 9; i < 100 * 100; i++) cells.Add(new CurrentLevelLoader.Block_Data(i, "Wood_H"));
                break;
            // Returned as it is, without encryption. An unknown damage name ends here too, so a
            // new kind of damage needs its own case above.
            default: return damage;
        }
        // Encrypted with the game's key, so that reading gets as far as the damage.
        return EncrypterDecrypter.Encrypt(CurrentLevelLoader.To_Json(level), EncrypterDecrypter.Key);
    }

    [Theory]
    [InlineData("not a level at all")]
    [InlineData("")]
    // Boards the game cannot build or play, in a pack that shows them unturned.
    [InlineData("unknown name")]
    [InlineData("no underscore")]
    [InlineData("cell twice")]
    [InlineData("no start")]
    [InlineData("no finish")]
    [InlineData("no free cell")]
    [InlineData("1x1")]
    [InlineData("100x100")]
    public void A_broken_level_file_goes_back_to_its_level_list_with_a_message_and_keeps_the_progress(string broken)
    {
        PlayHost.Boot();
        string path = CurrentLevelLoader.Level_Resource_Path(GameDataManager.Mode.ClassicMode, 0, 2);
        string? previous = Resources.LoadText(path);
        Resources.RegisterText(path, Damaged(broken));
        try
        {
            var store = new MemoryPreferencesStore();
            using var host = new HeadlessHost(MainScene.Build, store);
            host.Tick();
            PlayStart.Open(GameDataManager.Mode.ClassicMode, 0, 2);
            // Read after Open, so what opening itself stores is not counted as a change made by
            // the failure.
            string table = store.GetString("ClassicMode"), record = store.GetString(PreferenceManager.game_Data_Key);
            host.Advance(0.5f);

            Assert.Null(GamePlayScreenController.inst);
            var gm = GameManager.inst!;
            Assert.False(gm.homeScreen!.activeSelf);
            Assert.Equal("LevelSelectionScreen", Assert.Single(GameDataManager.inst!.activeScreenList).name);
            Assert.Equal("0", gm.selectedFileFor_LevelSelectionScreen);
            Assert.Equal("Level 2 could not be opened", gm.tostRef!.GetComponent<Toast>()!.messageText!.text);
            Assert.Contains(host.LogLines, l => l.Contains("Data/ClassicMode/Pack0/2"));
            Assert.Equal(table, store.GetString("ClassicMode"));
            Assert.Equal(record, store.GetString(PreferenceManager.game_Data_Key));
            // The list shows the level, open as before; back leads on to the packs.
            host.Tick();
            Assert.Contains(host.DrawnTexts(), t => t == "02");
            host.PressBack();
            Assert.NotNull(gm.modeScreen);
        }
        finally
        {
            if (previous != null) Resources.RegisterText(path, previous);
        }
    }

    [Fact]
    public void Autoplay_of_a_broken_level_ends_as_a_loss()
    {
        PlayHost.Boot();
        string path = CurrentLevelLoader.Level_Resource_Path(GameDataManager.Mode.ClassicMode, 0, 2);
        string? previous = Resources.LoadText(path);
        Resources.RegisterText(path, "not a level at all");
        try
        {
            var session = PlaySession.Level("ClassicMode/0/2", autoplay: true);
            using var host = new HeadlessHost(session.Build, new MemoryPreferencesStore());
            // At most 3600 frames, so a session that does not finish fails the assert below
            // instead of hanging.
            for (int f = 0; f < 60 * 60 && !session.Done; f++)
            {
                session.Before_Tick();
                // Before_Tick can end the session, so Done is looked at again before the frame is
                // run.
                if (!session.Done) host.Tick();
            }
            Assert.True(session.Done);
            Assert.NotEqual(0, session.ExitCode);
            Assert.False(session.Player!.Result().complete);
        }
        finally
        {
            if (previous != null) Resources.RegisterText(path, previous);
        }
    }
}
