using Quillora.Engine;
using Quillora.LevelForge;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Play;

/// <summary>
/// Every shipped Moving-mode layout, turned as the first pack shows it, is won both ways a player can win
/// it: by the level tool's timed plan with no hint, and by following the Moving-mode hint; and a sample of
/// the other packs, through the same session the --autoplay switch runs.
/// </summary>
public class ShippedMovingLevelsTests
{
    static CurrentLevelLoader.Level_Data File(int folder, int level) =>
        CurrentLevelLoader.Parse_Level_Json(EncrypterDecrypter.Decrypt(
            Resources.LoadText(CurrentLevelLoader.Level_Resource_Path(Mode.MovingMode, folder, level))!, EncrypterDecrypter.Key));

    /// <summary>Plays the level with the autoplayer; "" when it is won as expected, else what went wrong.</summary>
    static string Win(CurrentLevelLoader.Level_Data shown, bool hint)
    {
        using var p = new PlayHost(LevelFiles.Copy(shown), Mode.MovingMode);
        var input = p.Host.Scene.Input;
        var bot = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp, hint);
        for (int f = 0; f < 60 * 200 && !bot.Finished; f++)
        {
            bot.Step();
            p.Host.Tick();
        }
        if (!bot.Finished) return "did not finish";
        if (bot.Failed) return bot.FailReason;
        if (bot.Lost) return "lost";
        var r = bot.Result();
        int moves = hint ? shown.completePath.Count : shown.targetMove;
        if (!r.complete || r.moves != moves || r.stars != 3 || r.hint != hint) return $"result {r}";
        return "";
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_layout_as_the_first_pack_shows_it_is_won_by_the_plan_and_by_the_hint(int folder)
    {
        PlayHost.Boot();
        var failures = new List<string>();
        for (int level = 1; level <= 50; level++)
        {
            var shown = LevelFiles.AsShownInPack(File(folder, level), Mode.MovingMode, 0);
            foreach (bool hint in new[] { false, true })
            {
                string why = Win(shown, hint);
                if (why != "") failures.Add($"Pack{folder}/{level} {(hint ? "with" : "without")} the hint: {why}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_sample_of_the_other_packs_is_won_through_the_autoplay_session()
    {
        PlayHost.Boot();
        var failures = new List<string>();
        for (int pack = 1; pack < 10; pack++)
        {
            int level = 1 + (pack * 17) % 50;
            foreach (bool hint in new[] { false, true })
            {
                var session = PlaySession.Level($"MovingMode/{pack}/{level}", autoplay: true, withHint: hint);
                var output = new StringWriter();
                int code = session.Run_Headless(new MemoryPreferencesStore(), output: output);
                string line = output.ToString();
                if (code != 0 || !line.Contains("\"complete\": true") || !line.Contains($"\"hint\": {(hint ? "true" : "false")}"))
                    failures.Add($"{pack}/{level}: {line.Trim()} {session.Player?.FailReason}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
