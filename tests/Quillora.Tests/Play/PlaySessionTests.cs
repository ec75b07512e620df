using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>How a run starts: a level named on the command line, or the level the saved record points at.</summary>
public class PlaySessionTests
{
    static void Run(PlaySession session, IPreferencesStore store, int frames)
    {
        using var host = new HeadlessHost(session.Build, store);
        for (int i = 0; i < frames; i++)
        {
            session.Before_Tick();
            host.Tick();
        }
        Assert.Equal("Level " + session.level, GamePlayScreenController.inst!.levelNumberText!.text);
        Assert.Equal(session.mode, GameDataManager.inst!.selectedMode);
        host.Quit();
    }

    [Fact]
    public void A_start_without_a_level_opens_the_level_played_last_time()
    {
        PlayHost.Boot();
        var store = new MemoryPreferencesStore();
        Run(PlaySession.Level("TimeMode/4/20", autoplay: false), store, 30);

        var again = PlaySession.Last_Played();
        using var host = new HeadlessHost(again.Build, store);
        for (int i = 0; i < 30; i++)
        {
            again.Before_Tick();
            host.Tick();
        }
        var play = GamePlayScreenController.inst!;
        Assert.Equal(GameDataManager.Mode.TimeMode, GameDataManager.inst!.selectedMode);
        Assert.Equal("Level 20", play.levelNumberText!.text);
        Assert.Equal(GameDataManager.inst.Get_CurrentModeLevelPack_Name(GameDataManager.Mode.TimeMode)[4].ToUpperInvariant(), play.packNameText!.text);
        Assert.Equal(16, play.currentLevelData.disorderLevel.Count);
    }

    [Fact]
    public void A_lost_level_ends_on_the_game_over_screen_with_exit_1()
    {
        PlayHost.Boot();
        // Every second counts: with no time at all the countdown ends the level before the first slide.
        var level = PlayHost.Board("X X X X / SR . H FL / X X X X / X X X X", targetMove: 0);
        string path = CurrentLevelLoader.Level_Resource_Path(GameDataManager.Mode.TimeMode, CurrentLevelLoader.Get_Pack_Number(2, GameDataManager.Mode.TimeMode, 2), 2);
        string? previous = Resources.LoadText(path);
        Resources.RegisterText(path, EncrypterDecrypter.Encrypt(CurrentLevelLoader.To_Json(level), EncrypterDecrypter.Key));
        try
        {
            var session = PlaySession.Level("TimeMode/2/2", autoplay: true);
            var output = new StringWriter();
            Assert.Equal(1, session.Run_Headless(new MemoryPreferencesStore(), output: output));
            using var doc = System.Text.Json.JsonDocument.Parse(output.ToString());
            Assert.False(doc.RootElement.GetProperty("complete").GetBoolean());
            Assert.Equal(3, doc.RootElement.GetProperty("score").GetInt32());
            Assert.True(session.Player!.Lost);
        }
        finally
        {
            if (previous != null) Resources.RegisterText(path, previous);
        }
    }

    [Theory]
    [InlineData("Classic/0/5", "MODE/PACK/LEVEL")]
    [InlineData("ClassicMode/10/5", "pack '10'")]
    [InlineData("ClassicMode/0/51", "level '51'")]
    [InlineData("ClassicMode/0", "MODE/PACK/LEVEL")]
    public void A_level_outside_the_game_is_refused_with_a_message(string text, string says)
    {
        PlayHost.Boot();
        var e = Assert.Throws<ArgumentException>(() => PlaySession.Level(text, autoplay: true));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void The_autoplay_line_is_one_json_object_with_the_nine_fields()
    {
        PlayHost.Boot();
        var session = PlaySession.Level("ClassicMode/0/1", autoplay: true);
        var output = new StringWriter();
        Assert.Equal(0, session.Run_Headless(new MemoryPreferencesStore(), output: output));
        var line = output.ToString().TrimEnd('\n', '\r');
        Assert.DoesNotContain('\n', line);
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var r = doc.RootElement;
        Assert.Equal("ClassicMode", r.GetProperty("mode").GetString());
        Assert.Equal(0, r.GetProperty("pack").GetInt32());
        Assert.Equal(1, r.GetProperty("level").GetInt32());
        Assert.True(r.GetProperty("complete").GetBoolean());
        Assert.Equal(session.Player!.Solution!.SlideCount, r.GetProperty("moves").GetInt32());
        Assert.InRange(r.GetProperty("stars").GetInt32(), 0, 3);
        Assert.Equal(session.Player.Frames, r.GetProperty("frames").GetInt32());
        // The total after the credit: a fresh record earns the first completion's score.
        int stars = r.GetProperty("stars").GetInt32();
        Assert.Equal(ScoreManager.Score_Of_Completion(stars, GameDataManager.Mode.ClassicMode, 0), r.GetProperty("score").GetInt32());
        Assert.False(r.GetProperty("hint").GetBoolean());
        Assert.Equal(9, r.EnumerateObject().Count());
    }
}
