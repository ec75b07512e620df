using Quillora.Engine;

namespace Quillora.Tests.Play;

public class BrokenLevelTests
{
    [Theory]
    [InlineData("not a level at all")]
    [InlineData("")]
    public void A_broken_level_file_goes_back_to_its_level_list_with_a_message_and_keeps_the_progress(string text)
    {
        PlayHost.Boot();
        string path = CurrentLevelLoader.Level_Resource_Path(GameDataManager.Mode.ClassicMode, 0, 2);
        string? previous = Resources.LoadText(path);
        Resources.RegisterText(path, text);
        try
        {
            var store = new MemoryPreferencesStore();
            using var host = new HeadlessHost(MainScene.Build, store);
            host.Tick();
            PlayStart.Open(GameDataManager.Mode.ClassicMode, 0, 2);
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
            for (int f = 0; f < 60 * 60 && !session.Done; f++)
            {
                session.Before_Tick();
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
