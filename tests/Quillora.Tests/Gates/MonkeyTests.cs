/*
 * Plays the seeded monkey twice, once from an empty in-memory store and once from one filled with
 * a long-time player's records. Both tests go through Run, which plays the events, turns a broken
 * promise into a test failure and writes the tallies to the test output. The monkey it returns
 * then goes to Reached, which checks the screens seen in front against the test's own list.
 */
using System.Diagnostics;
using Quillora.Tests.Play;
using Xunit.Abstractions;

namespace Quillora.Tests.Gates;

/// <summary>
/// The seeded monkey (see <see cref="Monkey"/>) as a newcomer and as a long-time player, 25,000 events
/// each in CI. QUILLORA_MONKEY_EVENTS sets the events of each, QUILLORA_MONKEY_SEED replays a run; a
/// failure says both.
/// </summary>
[Collection("Monkey")]
public sealed class MonkeyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Serves both as the default run length and as the threshold below which Reached checks
    /// nothing.
    /// </summary>
    const int CI_Events = 25_000;

    Monkey Run(bool veteran)
    {
        PlayHost.Boot();
        int seed = Gate.Seed("QUILLORA_MONKEY_SEED", output);
        int events = Gate.Size("QUILLORA_MONKEY_EVENTS", CI_Events);
        var clock = Stopwatch.StartNew();
        var monkey = new Monkey(seed, veteran);
        try
        {
            monkey.Run(events);
        }
        catch (MonkeyFailure f)
        {
            // The message already carries the seed, the event number and the last events; failing
            // here also skips the tallies and the screen check.
            Assert.Fail(f.Message);
        }
        finally
        {
            monkey.Dispose();
            PlayHost.Boot();
        }
        output.WriteLine($"{monkey.Events} events, {monkey.Frames} frames, {monkey.Launches} launches in {clock.Elapsed.TotalSeconds:F1} s");
        output.WriteLine("screens in front (frames): " + string.Join(", ", monkey.Screens.OrderByDescending(s => s.Value).Select(s => $"{s.Key} {s.Value}")));
        return monkey;
    }

    /// <summary>A full run must have got everywhere a player goes, or it proves little.</summary>
    static void Reached(Monkey monkey, params string[] screens)
    {
        // A replay shortened to, say, 500 events returns here, as it may miss screens by chance.
        if (monkey.Events < CI_Events) return;
        var missing = screens.Where(s => !monkey.Screens.ContainsKey(s)).ToList();
        Assert.True(missing.Count == 0, $"seed {monkey.Seed}: the monkey never reached {string.Join(", ", missing)}");
    }

    [Fact]
    public void A_newcomer_tapping_everywhere_breaks_no_promise()
    {
        var m = Run(veteran: false);
        Reached(m, ScreenNames.Splash, ScreenNames.Home, ScreenNames.Mode, ScreenNames.Levels, ScreenNames.Play, ScreenNames.Complete,
            ScreenNames.Leave, ScreenNames.Settings, ScreenNames.Quit, ScreenNames.ModeLock, ScreenNames.PackLock, ScreenNames.Tutorial,
            ScreenNames.MoreGames, ScreenNames.Leaderboard, ScreenNames.Daily, ScreenNames.Advert);
    }

    [Fact]
    public void A_long_time_player_tapping_everywhere_breaks_no_promise()
    {
        var m = Run(veteran: true);
        // ModeLock and Tutorial are not demanded, because this player starts with a score of 45000
        // and the tutorials marked as seen.
        Reached(m, ScreenNames.Home, ScreenNames.Mode, ScreenNames.Levels, ScreenNames.Play, ScreenNames.Complete, ScreenNames.GameOver,
            ScreenNames.Leave, ScreenNames.Settings, ScreenNames.Quit, ScreenNames.PackLock, ScreenNames.MoreGames, ScreenNames.Leaderboard, ScreenNames.Daily);
    }
}
