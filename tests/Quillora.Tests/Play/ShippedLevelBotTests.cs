using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>
/// The bot starts at the home screen after the splash, reaches each shipped level through the menus
/// (mode button, pack, level, scrolling the lists with the wheel), solves it and plays the answer with
/// presses, drags, taps and releases in the headless host, the way --autoplay --from-home does. Each
/// level must end with the ball parked in the finish block, every star of its track collected, the
/// level-complete screen a second later with the right stars and score and the progress saved; then
/// Next (past any advert) opens the next level.
/// </summary>
public class ShippedLevelBotTests
{
    /// <summary>Two levels from each of the ten packs, so every board turn of the mode is played (level 50 of some).</summary>
    static IEnumerable<(int Pack, int Level)> Spread(int salt)
    {
        for (int pack = 0; pack < 10; pack++)
        {
            yield return (pack, pack % 3 == 0 ? 1 : 1 + (pack * 7 + salt) % 50);
            yield return (pack, pack % 4 == 1 ? 50 : 1 + (pack * 13 + salt * 5 + 24) % 50);
        }
    }

    [Theory]
    [InlineData(GameDataManager.Mode.ClassicMode)]
    [InlineData(GameDataManager.Mode.AdvanceMode)]
    [InlineData(GameDataManager.Mode.ExtremeMode)]
    [InlineData(GameDataManager.Mode.TargetMode)]
    [InlineData(GameDataManager.Mode.TimeMode)]
    public void The_bot_wins_twenty_shipped_levels_spread_over_every_pack(GameDataManager.Mode mode)
    {
        PlayHost.Boot();
        var failures = new List<string>();
        int played = 0;
        foreach (var (pack, level) in Spread((int)mode))
        {
            string problem = Play_One(mode, pack, level);
            played++;
            if (problem != "") failures.Add($"{mode}/{pack}/{level}: {problem}");
        }
        Assert.Equal(20, played);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    static string Play_One(GameDataManager.Mode mode, int pack, int level)
    {
        var session = PlaySession.Level($"{mode}/{pack}/{level}", autoplay: true, fromHome: true);
        var store = new MemoryPreferencesStore();
        using var host = new HeadlessHost(session.Build, store);
        int starsOnTrack = -1, ballStars = 0;
        bool parkedInFinish = false, completeSeen = false;
        Vector3 parkedAt = default;
        int frames = 0;
        Vector3 end = default;
        while (!session.Done && frames < 60 * 150)
        {
            session.Before_Tick();
            if (session.Done) break;
            host.Tick();
            frames++;
            var ball = BallController.inst;
            if (starsOnTrack < 0 && GameDataManager.inst!.is_Game_Complete && ball != null)
            {
                starsOnTrack = ball.routes
                    .Select(r => r.gameObject.parent?.parent?.GetComponent<BlockController>())
                    .Where(b => b != null && b.star != null && b.star.activeSelf)
                    .Distinct().Count();
                end = ball.routes[^1].gameObject.GetChild(3).transform.position;
            }
            // What the ball collected, before the level-complete screen turns it into the stars earned.
            if (!completeSeen && GameCompleteScreenControll.inst == null && GamePlayScreenController.inst != null) ballStars = GamePlayScreenController.inst.collectedStar;
            // Where the ball rests when the level-complete screen comes, before Next starts the next level.
            if (!completeSeen && GameCompleteScreenControll.inst is { } done && done.exists && ball != null)
            {
                completeSeen = true;
                parkedInFinish = ball.gameObject.parent?.CompareTag("finish") ?? false;
                parkedAt = ball.transform.position;
            }
        }
        if (!session.Done) return "the autoplayer did not finish";
        var walker = session.Walker!;
        var bot = session.Player!;
        if (walker.Failed) return walker.FailReason;
        var result = walker.Result();
        // Through the menus: splash, home, mode screen, level list, the level, its end, the next level
        // (adverts and a new player's tutorials come in between).
        var via = new List<string>();
        foreach (var v in walker.Via)
            if (v != ScreenNames.Advert && v != ScreenNames.Tutorial && (via.Count == 0 || via[^1] != v)) via.Add(v);
        string[] expectedVia = [ScreenNames.Splash, ScreenNames.Home, ScreenNames.Mode, ScreenNames.Levels, ScreenNames.Play, ScreenNames.Complete, ScreenNames.Play];
        if (!via.SequenceEqual(expectedVia)) return "passed through " + string.Join(", ", walker.Via);
        if (walker.Via.Contains(ScreenNames.Advert) && level % 2 == 1) return "an advert on an odd level";
        if (!result.complete) return "the level is not complete";
        if (!parkedInFinish) return "the ball is not in the finish block";
        if (Vector3.Distance(parkedAt, end) > 0.01f) return $"the ball stopped at {parkedAt}, not on the track's end {end}";
        if (ballStars != starsOnTrack) return $"collected {ballStars} stars of {starsOnTrack} on the track";
        // The ball's stars in the free modes; the optimal answer, played at once, earns all three by moves or time.
        int expected = mode is GameDataManager.Mode.TargetMode or GameDataManager.Mode.TimeMode ? 3 : ballStars;
        if (result.stars != expected) return $"{result.stars} stars earned, expected {expected}";
        int delay = bot.CompleteCallFrame - bot.ParkFrame;
        if (delay < 59 || delay > 61) return $"the level-complete screen came {delay} frames after the ball parked";
        if (result.moves != bot.Solution!.SlideCount) return $"{result.moves} moves for a {bot.Solution.SlideCount}-slide answer";

        // The level-complete screen: score credited, progress saved, next level chosen.
        int score = ScoreManager.Score_Of_Completion(expected, mode, 0);
        if (result.score != score) return $"score {result.score}, expected {score}";
        if (!RecordJson.TryReadModeTable(store.GetString(mode.ToString()), out var table)) return "no saved table";
        var entry = table[pack.ToString()][level];
        if (!entry.completed || entry.star != expected) return $"saved entry: completed {entry.completed}, {entry.star} stars";
        if (!table[pack.ToString()].ContainsKey(level + 1)) return $"level {level + 1} is not open";
        var (nextPack, nextLevel) = level < 50 ? (pack, level + 1) : (pack < 9 ? pack + 1 : 0, 1);
        if (level == 50 && pack < 9 && !table.ContainsKey(nextPack.ToString())) return $"pack {nextPack} is not open";
        if (!RecordJson.TryReadGameData(store.GetString(PreferenceManager.game_Data_Key), out var record)) return "no saved record";
        var last = record.last_Played_Levels;
        if ((last.FileName, last.LevelNumber) != (nextPack.ToString(), nextLevel)) return $"next level {last.FileName}/{last.LevelNumber}, expected {nextPack}/{nextLevel}";
        if (record.score != score || record.hintProgress != 0.2f) return $"saved score {record.score}, hint progress {record.hintProgress}";

        // The walker pressed Next, past an advert if one showed.
        var play = GamePlayScreenController.inst!;
        if (GameCompleteScreenControll.inst != null) return "the level-complete screen is still open after Next";
        if (play.levelNumberText!.text != "Level " + nextLevel) return $"Next opened '{play.levelNumberText.text}'";
        host.Advance(1.8f);
        if (!GameManager.inst!.is_Move_Block || GameDataManager.inst!.is_Game_Complete) return "the next level is not playable";
        if (play.currentLevelData.disorderLevel.Count == 0) return "the next level has no board";
        return "";
    }
}
