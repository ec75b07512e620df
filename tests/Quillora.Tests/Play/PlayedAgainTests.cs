using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>
/// What a level keeps and plays again (the stars' flight, the slots' burst, the rolling sound's fade,
/// the blocks' snap): the same on a second play of the level as on the first.
/// </summary>
public class PlayedAgainTests
{
    const string Two_Stars = "X BR BL* / SR P* . / X FU TL";

    /// <summary>Rolls the level after the winning slide, following the first slot's burst; returns it as seen.</summary>
    static (int Frames, float Scale, float Angle, float Alpha) Roll_And_Watch_Burst(PlayHost p)
    {
        p.DragBy(8, 0f, 0.7f);
        var slot = p.Play.starContent!.GetChild(0).GetComponent<StarSlot>()!;
        int shown = -1, frame = 0;
        (float Scale, float Angle, float Alpha) first = default;
        for (; frame < 60 * 10; frame++)
        {
            p.Host.Tick();
            var burst = slot.Showing;
            if (burst != null && shown < 0)
            {
                shown = frame;
                first = (burst.transform.localScale.X, burst.transform.localEulerZ, burst.GetComponent<Image>()!.color.a);
            }
            if (shown >= 0 && burst == null) break;
        }
        Assert.True(shown >= 0, "no burst over the first slot");
        return (frame - shown, first.Scale, first.Angle, first.Alpha);
    }

    static void Wait_For_Complete_Screen(PlayHost p)
    {
        for (int f = 0; f < 60 * 10 && p.Complete == null; f++) p.Host.Tick();
        Assert.NotNull(p.Complete);
        // its buttons wait two seconds
        p.Host.Advance(2f);
    }

    [Fact]
    public void A_retried_level_collects_its_stars_with_the_same_burst_and_fades_the_rolling_sound_out_again()
    {
        using var p = new PlayHost(PlayHost.Board(Two_Stars), GameDataManager.Mode.ClassicMode, settings: PlayHost.Ads(fill: 0)).Ready();
        var roll = AudioManager.inst!.Source("BallRoll");
        var seen = new List<(int, float, float, float)>();
        for (int round = 0; round < 2; round++)
        {
            seen.Add(Roll_And_Watch_Burst(p));
            Wait_For_Complete_Screen(p);
            Assert.Equal(2, p.Play.collectedStar);
            var slots = p.Play.starContent!;
            Assert.True(slots.GetChild(0).GetChild(0).activeSelf);
            Assert.True(slots.GetChild(1).GetChild(0).activeSelf);
            Assert.False(slots.GetChild(2).GetChild(0).activeSelf);
            // The fade ran to its end on this roll too: silent and stopped.
            Assert.Equal(0f, roll.volume);
            Assert.False(roll.isPlaying);
            if (round == 0)
            {
                p.Click("RetryBtn");
                p.Host.Advance(0.1f);
                Assert.True(p.Complete == null);
                p.Ready();
                Assert.Equal(0, p.Play.collectedStar);
                Assert.False(slots.GetChild(0).GetChild(0).activeSelf);
            }
        }
        // 0.4 s from a quarter of its size, upright and opaque, each time.
        Assert.InRange(seen[0].Item1, 23, 25);
        Assert.Equal(seen[0], seen[1]);
        Assert.Equal(0.4f, seen[1].Item2, 3);
        Assert.Equal(0f, seen[1].Item3, 3);
        Assert.Equal(1f, seen[1].Item4, 3);
    }

    [Fact]
    public void A_block_slid_to_and_fro_snaps_into_each_cell_in_the_same_frames()
    {
        using var p = new PlayHost("H V . / SR BL FU / V H V").Ready();
        var snaps = new List<int>();
        int cell = 1;
        for (int i = 0; i < 4; i++)
        {
            int dx = cell == 1 ? 1 : -1;
            p.DragBy(cell, dx * 0.7f, 0f);
            cell += dx;
            var block = p.BlockAt(cell)!;
            // In its new cell it eases in from the side it came from.
            Assert.True(block.transform.anchoredPosition.X * dx < 0, $"slide {i} starts its snap at {block.transform.anchoredPosition}");
            int frames = 0;
            while (block.transform.anchoredPosition != System.Numerics.Vector2.Zero && frames < 60)
            {
                p.Host.Tick();
                frames++;
                Assert.True(block.transform.anchoredPosition.X * dx <= 0, $"slide {i} overshoots at {block.transform.anchoredPosition}");
            }
            snaps.Add(frames);
            p.Host.Advance(0.4f);
            Assert.Equal(System.Numerics.Vector2.Zero, block.transform.anchoredPosition);
        }
        Assert.All(snaps, n => Assert.Equal(snaps[0], n));
        Assert.InRange(snaps[0], 1, 6);
    }
}
