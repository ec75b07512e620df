using Quillora.Engine;
using Quillora.LevelForge;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Play;

/// <summary>The three one-time tutorials: the star and turning pop-ups, and the Moving-mode tutorial on the first Moving level.</summary>
public class TutorialTests
{
    const string Plain = "X X X X / SR . H FL / X X X X / X X X X";
    const string Turnable = "X X X X / SR . H@ FL / X X X X / X X X X";

    static SceneObject? Star_Pop_Up => GameManager.inst!.starCollectTutorialScreen;
    static SceneObject? Turn_Pop_Up => GameManager.inst!.rotateTutorialScreen;

    static string Stored(bool star, bool turn, bool moving) =>
        $"{{\n  \"is_Show_StarCollectTutorial\": {Json(star)},\n  \"is_Show_RotateTutorial\": {Json(turn)},\n  \"is_Show_MovingModeTutorial\": {Json(moving)}\n}}";

    static string Json(bool b) => b ? "true" : "false";

    [Fact]
    public void The_star_pop_up_comes_once_and_the_turning_one_with_the_first_turnable_block()
    {
        var store = new MemoryPreferencesStore();
        using (var p = new PlayHost(PlayHost.Board(Plain), Mode.ClassicMode, store: store, tutorials: true))
        {
            p.Host.Advance(0.5f);
            Assert.True(Star_Pop_Up == null);
            p.Host.Advance(0.15f);
            Assert.NotNull(Star_Pop_Up);
            Assert.True(Turn_Pop_Up == null);
            Assert.Contains(Star_Pop_Up!, p.Data.activeScreenList);
            p.Host.Tick();
            Assert.True(p.Playing("PopUpSound"));
            // Marked as shown when it was scheduled.
            Assert.Equal(Stored(true, false, false), store.GetString(TutorialManager.Tutorial_Data_Key));

            // It keeps the board from being played until it is closed with its button.
            p.Host.Advance(1f);
            p.DragBy(6, -0.7f, 0f);
            Assert.Null(p.BlockAt(5));
            p.Click("CloseBtn");
            Assert.True(p.Playing("Click"));
            p.Host.Advance(0.25f);
            Assert.True(Star_Pop_Up == null);
            Assert.DoesNotContain(p.Data.activeScreenList, s => s.name == "StarCollectTutorialScreen");
            p.DragBy(6, -0.7f, 0f);
            Assert.NotNull(p.BlockAt(5));
        }
        using (var p = new PlayHost(PlayHost.Board(Turnable), Mode.AdvanceMode, store: store, tutorials: true))
        {
            p.Host.Advance(0.7f);
            Assert.True(Star_Pop_Up == null);
            Assert.NotNull(Turn_Pop_Up);
            Assert.Equal(Stored(true, true, false), store.GetString(TutorialManager.Tutorial_Data_Key));
        }
        using (var p = new PlayHost(PlayHost.Board(Turnable), Mode.ExtremeMode, store: store, tutorials: true))
        {
            p.Host.Advance(1f);
            Assert.True(Star_Pop_Up == null);
            Assert.True(Turn_Pop_Up == null);
        }
    }

    [Fact]
    public void A_first_level_with_a_turnable_block_brings_both_pop_ups_at_once()
    {
        using var p = new PlayHost(PlayHost.Board(Turnable), Mode.ClassicMode, tutorials: true);
        p.Host.Advance(0.7f);
        Assert.NotNull(Star_Pop_Up);
        Assert.NotNull(Turn_Pop_Up);
        Assert.Equal("TURN THE TILES", Turn_Pop_Up!.Find("Panel/Ribbon/Title")!.GetComponent<Text>()!.text);
        // The one on top closes first; the other stays until its own button.
        p.Click("CloseBtn");
        p.Host.Advance(0.25f);
        Assert.True(Turn_Pop_Up == null);
        Assert.NotNull(Star_Pop_Up);
    }

    [Theory]
    [InlineData(Mode.TargetMode)]
    [InlineData(Mode.TimeMode)]
    public void Target_and_time_levels_show_no_pop_up(Mode mode)
    {
        var store = new MemoryPreferencesStore();
        using var p = new PlayHost(PlayHost.Board(Turnable), mode, store: store, tutorials: true);
        p.Host.Advance(1f);
        Assert.True(Star_Pop_Up == null);
        Assert.True(Turn_Pop_Up == null);
        Assert.False(store.HasKey(TutorialManager.Tutorial_Data_Key));
    }

    /// <summary>In a mode without pop-ups nothing else would write the flags: the damaged entry must not stay behind.</summary>
    [Theory]
    [InlineData(Mode.ClassicMode)]
    [InlineData(Mode.TargetMode)]
    public void Unreadable_tutorial_data_starts_again_from_nothing_shown_and_is_kept_aside(Mode mode)
    {
        var store = new MemoryPreferencesStore();
        store.SetString(TutorialManager.Tutorial_Data_Key, "{\"is_Show_StarCollectTutorial\": \"yes\"}");
        using var p = new PlayHost(PlayHost.Board(Plain), mode, store: store, tutorials: true);
        p.Host.Advance(0.7f);
        bool free = mode == Mode.ClassicMode;
        Assert.Equal(free, Star_Pop_Up != null);
        Assert.Equal("{\"is_Show_StarCollectTutorial\": \"yes\"}", store.GetString(TutorialManager.Tutorial_Data_Key + RecordJson.Unreadable_Suffix));
        Assert.Equal(Stored(free, false, false), store.GetString(TutorialManager.Tutorial_Data_Key));
    }

    /// <summary>The shipped first level of the first Moving pack, as its file is stored (the game turns it for the pack).</summary>
    static CurrentLevelLoader.Level_Data First_Moving_Level() =>
        CurrentLevelLoader.Parse_Level_Json(EncrypterDecrypter.Decrypt(Resources.LoadText("Data/MovingMode/Pack0/1")!, EncrypterDecrypter.Key));

    static void Play_Guided(PlayHost p)
    {
        var input = p.Host.Scene.Input;
        var bot = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp);
        for (int f = 0; f < 60 * 30 && !bot.Finished; f++)
        {
            bot.Step();
            p.Host.Tick();
        }
        Assert.True(bot.Finished && !bot.Failed && !bot.Lost, bot.FailReason);
    }

    [Fact]
    public void The_moving_tutorial_takes_over_at_cell_9_once_per_installation()
    {
        PlayHost.Boot();
        // A record from before the Moving-mode tutorial existed gains its key, not yet shown.
        var store = new MemoryPreferencesStore();
        store.SetString(TutorialManager.Tutorial_Data_Key, "{\"is_Show_StarCollectTutorial\":true,\"is_Show_RotateTutorial\":true}");
        using (var p = new PlayHost(First_Moving_Level(), Mode.MovingMode, pack: 0, levelNumber: 1, store: store, tutorials: true))
        {
            Assert.True(TutorialManager.is_Moving_Mode_Tutorial_Show);
            Assert.Equal(Stored(true, true, true), store.GetString(TutorialManager.Tutorial_Data_Key));
            p.Host.Advance(0.9f);
            Assert.False(p.Playing("BallRoll"));
            p.Host.Advance(0.2f);
            Assert.True(p.Playing("BallRoll"));
            Assert.Equal(2f, p.Ball.speed_For_MovingMode);
            // The ball rolls down the two fixed blocks with no slide; as it is about to enter cell 9 the
            // guided replay takes over, without spending a hint.
            int lastCell = -1;
            var down = new List<float>();
            for (int i = 0; i < 120 && !p.Data.is_Hint_Showing; i++)
            {
                lastCell = p.Ball.current_BlockNumb;
                if (lastCell == 5) down.Add(p.Ball.transform.position.Y);
                p.Host.Tick();
            }
            Assert.True(p.Data.is_Hint_Showing);
            Assert.Equal(5, lastCell);
            // Entered from above, the straight is rolled downwards, from its top edge to its bottom edge.
            Assert.True(down.Count > 20 && down.Zip(down.Skip(1)).All(d => d.Second < d.First), string.Join(" ", down));
            Assert.InRange(down[0] - down[^1], p.Cell * 0.8f, p.Cell * 1.05f);
            Assert.InRange(p.Host.Time, 1.9f, 2.2f);
            Assert.False(TutorialManager.is_Moving_Mode_Tutorial_Show);
            Assert.Equal(1, p.Record.totalHint);
            p.Host.Advance(0.15f);
            Assert.NotEmpty(p.Host.FindComponents<HintSquareController>());
            Play_Guided(p);
            Assert.Equal(p.Play.currentLevelData.completePath.Count, p.Play.currentMove);

            // Played again: an ordinary start after 5 s, and the ball rolls past cell 9.
            p.Host.Advance(2.1f);
            p.Click("RetryBtn");
            p.Host.Advance(0.2f);
            Assert.False(TutorialManager.is_Moving_Mode_Tutorial_Show);
            p.Host.Advance(4.5f);
            Assert.False(p.Playing("BallRoll"));
            p.Host.Advance(8f);
            Assert.False(p.Data.is_Hint_Showing);
            Assert.Equal(9, p.Ball.current_BlockNumb);
        }
        using (var p = new PlayHost(First_Moving_Level(), Mode.MovingMode, pack: 0, levelNumber: 1, store: store, tutorials: true))
            Assert.False(TutorialManager.is_Moving_Mode_Tutorial_Show);
    }

    [Fact]
    public void The_level_tool_refuses_a_first_moving_level_whose_ball_stops_short_of_cell_9()
    {
        PlayHost.Boot();
        var problems = new List<string>();
        Verifier.Check(Mode.MovingMode, 0, 1, First_Moving_Level(), problems);
        Assert.Empty(problems);
        // The fixed straight under the start, as the first pack shows it, laid across instead.
        var level = First_Moving_Level();
        var shown = LevelFiles.AsShownInPack(level, Mode.MovingMode, 0);
        int start = shown.disorderLevel.Single(b => b.Name.StartsWith("Start")).Position;
        Assert.Equal(("StartDown", "WoodFixed_V"), (shown.disorderLevel[start].Name, shown.disorderLevel[start + 4].Name));
        int below = GridRotateController.Map_Cell(start + 4, 4, LevelFiles.RotationOf(Mode.MovingMode, 0));
        // The file holds the first pack's board a quarter turn back: its upright straight lies across there.
        level.disorderLevel.Single(b => b.Position == below).Name = "WoodFixed_V";
        Assert.Equal("WoodFixed_H", LevelFiles.AsShownInPack(level, Mode.MovingMode, 0).disorderLevel[start + 4].Name);
        Verifier.Check(Mode.MovingMode, 0, 1, level, problems);
        Assert.Contains(problems, p => p.Contains("tutorial ball does not roll into cell 9"));
    }

    [Fact]
    public void Fast_in_the_tutorial_doubles_the_rate_on_every_block_after()
    {
        // As the first Moving pack shows it: along the top row and down the right, clear of cell 9.
        var shown = PlayHost.Board("SR H H BL / X X X V / X X X . / X X FR TL", targetMove: 2);
        var stored = LevelFiles.AsShownInPack(shown, Mode.MovingMode, 4);
        using var p = new PlayHost(stored, Mode.MovingMode, pack: 0, levelNumber: 1, tutorials: true);
        Assert.Equal("StartRight", p.BlockAt(0)!.name);
        p.Host.Advance(1.2f);
        p.Press("FastBtn");
        var rates = new List<float> { p.Ball.speed_For_MovingMode };
        var on = p.Ball.gameObject.parent;
        for (int i = 0; i < 90 && p.Over == null; i++)
        {
            p.Host.Tick();
            if (p.Ball.gameObject.parent == on) continue;
            on = p.Ball.gameObject.parent;
            rates.Add(p.Ball.speed_For_MovingMode);
        }
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f }, rates);
        Assert.NotNull(p.Over);
    }
}
