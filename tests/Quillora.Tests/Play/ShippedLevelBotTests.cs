using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>
/// The autoplayer solves shipped levels and plays the answer with presses, drags, taps and releases in
/// the headless host, the way the --autoplay switch does; each level must end with the ball parked
/// in the finish block, every star of its track collected, and the level-complete call a second later.
/// </summary>
public class ShippedLevelBotTests
{
    /// <summary>Two levels from each of the ten packs, so every board turn of the mode is played.</summary>
    static IEnumerable<(int Pack, int Level)> Spread(int salt)
    {
        for (int pack = 0; pack < 10; pack++)
        {
            yield return (pack, pack % 3 == 0 ? 1 : 1 + (pack * 7 + salt) % 50);
            yield return (pack, 1 + (pack * 13 + salt * 5 + 24) % 50);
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
        var session = PlaySession.Level($"{mode}/{pack}/{level}", autoplay: true);
        using var host = new HeadlessHost(session.Build, new MemoryPreferencesStore());
        int starsOnTrack = -1;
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
        }
        if (!session.Done) return "the autoplayer did not finish";
        var bot = session.Player!;
        if (bot.Failed) return bot.FailReason;
        var result = bot.Result();
        if (!result.complete) return "the level is not complete";
        var parked = BallController.inst!;
        if (!parked.gameObject.parent!.CompareTag("finish")) return "the ball is not in the finish block";
        if (Vector3.Distance(parked.transform.position, end) > 0.01f) return $"the ball stopped at {parked.transform.position}, not on the track's end {end}";
        int collected = GamePlayScreenController.inst!.collectedStar;
        if (collected != starsOnTrack) return $"collected {collected} stars of {starsOnTrack} on the track";
        // The ball's stars in the free modes; the optimal answer, played at once, earns all three by moves or time.
        int expected = mode is GameDataManager.Mode.TargetMode or GameDataManager.Mode.TimeMode ? 3 : collected;
        if (result.stars != expected) return $"{result.stars} stars earned, expected {expected}";
        int delay = bot.CompleteCallFrame - bot.ParkFrame;
        if (delay < 59 || delay > 61) return $"the level-complete call came {delay} frames after the ball parked";
        if (result.moves != bot.Solution!.SlideCount) return $"{result.moves} moves for a {bot.Solution.SlideCount}-slide answer";
        return "";
    }
}
