using System.Numerics;
using Quillora.Engine;
using Quillora.Tests.Play;

namespace Quillora.Tests.Gates;

/// <summary>Faults the monkey found, each kept as the short way a player gets there.</summary>
[Collection("Monkey")]
public sealed class MonkeyFindingsTests
{
    /// <summary>
    /// Play on the home screen continues a Moving level; its Hint pressed at once (before the board's
    /// cells knew their neighbours) threw out of the frame. Pressed at once or a second later, the
    /// square marks the same cell.
    /// </summary>
    [Fact]
    public void The_moving_hint_pressed_as_the_level_opens_marks_the_same_square_as_later()
    {
        PlayHost.Boot();
        Assert.Equal(Square_After(frames: 0), Square_After(frames: 60));
    }

    static Vector2 Square_After(int frames)
    {
        var store = new MemoryPreferencesStore();
        store.SetString(PreferenceManager.game_Data_Key, RecordJson.Serialize(new PreferenceManager.Game_Current_Data
        {
            score = 45000, totalHint = 3,
            last_Played_Levels = new() { Mode = nameof(GameDataManager.Mode.MovingMode), FileName = "0", LevelNumber = 3 },
        }));
        store.SetString(TutorialManager.Tutorial_Data_Key, PlayHost.All_Tutorials_Seen);
        using var host = new HeadlessHost(s => MainScene.Build(s, withSplash: false), store);
        host.Tick(3);
        host.Click(GameManager.inst!.homeScreen!.Find("PlayBtn")!);
        host.Tick(frames);
        host.Click(GamePlayScreenController.inst!.gameObject.Find("HintBtn")!);
        host.Advance(1f);
        var square = host.FindComponent<HintSquareController>() ?? throw new Xunit.Sdk.XunitException($"no hint square {frames} frames after Play");
        return HeadlessHost.CenterOf(square.gameObject);
    }
}
