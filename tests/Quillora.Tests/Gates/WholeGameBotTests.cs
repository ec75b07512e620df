using System.Diagnostics;
using Quillora.Tests.Play;
using Xunit.Abstractions;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Gates;

/// <summary>
/// The whole game played by bots through the real menus (see <see cref="PackBot"/>): every level of two
/// packs of each mode without a timer on the ball, a different pair each run chosen by a seed
/// (QUILLORA_BOT_SEED replays a pair; QUILLORA_FULL_SWEEP=1 plays all ten packs); and every Moving
/// level of every pack, won once by the level tool's timed plan and once by following its hint. Each
/// mode is its own test collection.
/// </summary>
internal static class WholeGame
{
    static readonly Lazy<int> seed = new(() =>
        int.TryParse(Environment.GetEnvironmentVariable("QUILLORA_BOT_SEED"), out int s) ? s : Random.Shared.Next());

    /// <summary>Which test case plays which pack: two seeded slots, or every pack on a full sweep.</summary>
    public static TheoryData<int> Slots()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < (Gate.Full_Sweep ? 10 : 2); i++) d.Add(i);
        return d;
    }

    /// <summary>The pack of a slot: on a full sweep the slot itself, else one of two different packs the seed picks for the mode.</summary>
    public static int Pack_Of(Mode mode, int slot)
    {
        if (Gate.Full_Sweep) return slot;
        var r = new Random(seed.Value * 7 + (int)mode);
        int a = r.Next(10), b = (a + 1 + r.Next(9)) % 10;
        return slot == 0 ? a : b;
    }

    /// <summary>The slot's pack played without a hint.</summary>
    public static void Play_Slot(Mode mode, int slot, ITestOutputHelper output) => Play(mode, Pack_Of(mode, slot), false, output);

    public static void Play(Mode mode, int pack, bool withHint, ITestOutputHelper output)
    {
        PlayHost.Boot();
        string replay = $"QUILLORA_BOT_SEED={seed.Value}" + (Gate.Full_Sweep ? " QUILLORA_FULL_SWEEP=1" : "");
        output.WriteLine($"{mode} pack {pack}{(withHint ? " with the hint" : "")} (seed {seed.Value}; replay with {replay})");
        var clock = Stopwatch.StartNew();
        var bot = new PackBot(mode, pack, withHint, new Random(seed.Value + pack * 31 + (int)mode));
        bot.Run();
        output.WriteLine($"{bot.Frames} frames in {clock.Elapsed.TotalSeconds:F1} s");
        Assert.True(bot.Problems.Count == 0, $"{replay}:\n" + string.Join("\n", bot.Problems));
    }
}

[Collection("Whole game: Classic")]
public sealed class ClassicModeBotTests(ITestOutputHelper output)
{
    public static TheoryData<int> Slots() => WholeGame.Slots();

    [Theory, MemberData(nameof(Slots))]
    public void Every_level_of_a_pack_is_won_from_its_level_button(int slot) => WholeGame.Play_Slot(Mode.ClassicMode, slot, output);
}

[Collection("Whole game: Advance")]
public sealed class AdvanceModeBotTests(ITestOutputHelper output)
{
    public static TheoryData<int> Slots() => WholeGame.Slots();

    [Theory, MemberData(nameof(Slots))]
    public void Every_level_of_a_pack_is_won_from_its_level_button(int slot) => WholeGame.Play_Slot(Mode.AdvanceMode, slot, output);
}

[Collection("Whole game: Extreme")]
public sealed class ExtremeModeBotTests(ITestOutputHelper output)
{
    public static TheoryData<int> Slots() => WholeGame.Slots();

    [Theory, MemberData(nameof(Slots))]
    public void Every_level_of_a_pack_is_won_from_its_level_button(int slot) => WholeGame.Play_Slot(Mode.ExtremeMode, slot, output);
}

[Collection("Whole game: Target")]
public sealed class TargetModeBotTests(ITestOutputHelper output)
{
    public static TheoryData<int> Slots() => WholeGame.Slots();

    [Theory, MemberData(nameof(Slots))]
    public void Every_level_of_a_pack_is_won_from_its_level_button(int slot) => WholeGame.Play_Slot(Mode.TargetMode, slot, output);
}

[Collection("Whole game: Time")]
public sealed class TimeModeBotTests(ITestOutputHelper output)
{
    public static TheoryData<int> Slots() => WholeGame.Slots();

    [Theory, MemberData(nameof(Slots))]
    public void Every_level_of_a_pack_is_won_from_its_level_button(int slot) => WholeGame.Play_Slot(Mode.TimeMode, slot, output);
}

[Collection("Whole game: Moving")]
public sealed class MovingModeBotTests(ITestOutputHelper output)
{
    public static TheoryData<int, bool> Packs()
    {
        var d = new TheoryData<int, bool>();
        for (int pack = 0; pack < 10; pack++)
        {
            d.Add(pack, false);
            d.Add(pack, true);
        }
        return d;
    }

    /// <summary>Every Moving level, every run: the pack's levels won by the timed plan, or each by following its hint.</summary>
    [Theory, MemberData(nameof(Packs))]
    public void Every_level_of_the_pack_is_won_from_its_level_button(int pack, bool withHint) =>
        WholeGame.Play(Mode.MovingMode, pack, withHint, output);
}
