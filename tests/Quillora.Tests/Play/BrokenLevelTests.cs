using Quillora.Engine;

namespace Quillora.Tests.Play;

public class BrokenLevelTests
{
    [Theory]
    [InlineData("not a level at all")]
    [InlineData("")]
    public void A_broken_level_file_goes_back_home_with_a_message(string text)
    {
        PlayHost.Boot();
        string path = CurrentLevelLoader.Level_Resource_Path(GameDataManager.Mode.ClassicMode, 0, 2);
        string? previous = Resources.LoadText(path);
        Resources.RegisterText(path, text);
        try
        {
            using var host = new HeadlessHost(MainScene.Build, new MemoryPreferencesStore());
            host.Tick();
            PlayStart.Open(GameDataManager.Mode.ClassicMode, 0, 2);
            host.Advance(0.5f);

            Assert.Null(GamePlayScreenController.inst);
            var gm = GameManager.inst!;
            Assert.True(gm.homeScreen!.activeSelf);
            Assert.Equal(GamePlayScreenController.Broken_Level_Message,
                gm.tostRef!.GetComponent<Toast>()!.messageText!.text);
            Assert.Contains(host.LogLines, l => l.Contains("Data/ClassicMode/Pack0/2"));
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
