/*
 * Plays small boards on a PlayHost to check what one slide leads to: the track check, the list of
 * routes the ball receives, its run along them and the stars it picks up. Each test drags a block
 * into the free cell, then advances 0.35 s so that the slide can end and the check can run before
 * anything is read. The run tests then hand the host to Run_Segments, which ticks frame by frame
 * until the ball is parked, and compare its counts with those from Steps.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>The track check after a slide, the ball's run and the stars it collects.</summary>
public class TrackAndBallTests
{
    // Sliding the TL from cell 8 up into 5 closes a loop through the crossing at 4, used once each way:
    // start(3) -> Plus(4, across) -> TL(5) -> BL(2) -> BR(1) -> Plus(4, down) -> finish(7).
    const string Crossing = "X BR BL / SR P . / X FU TL";

    /// <summary>
    /// A route's parent is its track object and its grandparent the block, so a crossing's two
    /// routes read as Plus/TrackH and Plus/TrackV.
    /// </summary>
    static string[] Names(BallController ball) =>
        ball.routes.Select(r => r.gameObject.parent!.parent!.name + "/" + r.gameObject.parent!.name).ToArray();

    [Fact]
    public void Straight_track_completes_in_one_check_with_the_routes_in_order()
    {
        using var p = new PlayHost("X H X / SR . FL / X X X").Ready();
        p.DragBy(1, 0f, -0.7f);
        // Read before time advances: the drag alone must not complete the level.
        Assert.False(p.Data.is_Game_Complete);
        p.Host.Advance(0.35f);
        Assert.True(p.Data.is_Game_Complete);
        Assert.Equal(new[] { "StartRight/Track", "H/Track", "FinishLeft/Track" }, Names(p.Ball));
        Assert.Equal("Point1", p.Ball.routes[1].gameObject.GetChild(0).name);
        Assert.True(p.Playing("BallShoot"));
    }

    /// <summary>
    /// The start is at the right here, so the ball enters the straight from its right end. The
    /// route's points are then held in reverse order, with Point4 as child 0 where the
    /// left-to-right run has Point1.
    /// </summary>
    [Fact]
    public void A_straight_entered_from_its_far_end_is_reversed()
    {
        using var p = new PlayHost("X H X / FR . SL / X X X").Ready();
        p.DragBy(1, 0f, -0.7f);
        p.Host.Advance(0.35f);
        Assert.True(p.Data.is_Game_Complete);
        var straight = p.Ball.routes[1];
        Assert.Equal("Point4", straight.gameObject.GetChild(0).name);
        Assert.True(straight.is_Revered);
    }

    /// <summary>
    /// BR opens downwards and to the right. Dropped into cell 4 it has no opening towards the start
    /// in cell 3, so the walk ends at once and one route is left in the list.
    /// </summary>
    [Fact]
    public void A_corner_facing_away_leaves_the_track_open()
    {
        using var p = new PlayHost("X BR X / SR . FL / X X X").Ready();
        p.DragBy(1, 0f, -0.7f);
        p.Host.Advance(0.35f);
        Assert.False(p.Data.is_Game_Complete);
        Assert.False(p.Play.is_Path_Coroutine_Enable);
        Assert.Single(p.Ball.routes);
    }

    [Fact]
    public void A_crossing_passed_twice_gives_both_of_its_routes_once()
    {
        using var p = new PlayHost(Crossing).Ready();
        p.DragBy(8, 0f, 0.7f);
        p.Host.Advance(0.35f);
        Assert.True(p.Data.is_Game_Complete);
        Assert.Equal(new[] { "StartRight/Track", "Plus/TrackH", "TL/Track", "BL/Track", "BR/Track", "Plus/TrackV", "FinishUp/Track" },
            Names(p.Ball));
    }

    /// <summary>Curve-parameter steps a segment needs at rate v with 60 frames a second (single precision).</summary>
    static int Steps(float v)
    {
        // Adds up in single precision as a frame loop would, because rounding can decide whether
        // one more step is needed. At 12.5 a step is about 0.208, so 5 steps pass 1. The rate must
        // be positive or the loop would not end.
        float t = 0f;
        int k = 0;
        while (t < 1f) { t += (1f / 60f) * v; k++; }
        return k;
    }

    /// <summary>Frames spent on each segment, from the first segment's start to the park in the finish.</summary>
    static List<int> Run_Segments(PlayHost p, out int parkFrame)
    {
        var lengths = new List<int>();
        var ball = p.Ball;
        int frame = 0, segStart = -1, last = 0;
        parkFrame = -1;
        // Gives up after 600 frames, returning the segments so far with parkFrame still -1.
        while (frame < 60 * 10)
        {
            p.Host.Tick();
            frame++;
            // Counting starts at the first frame that moves the ball, so call this before the run
            // begins or the first length comes out short.
            if (segStart < 0 && ball.tParam > 0f) { segStart = frame; last = 0; }
            if (segStart < 0) continue;
            // Tested before rootToGo, so the last segment is closed by the parking and added once.
            if (ball.gameObject.parent!.CompareTag("finish"))
            {
                lengths.Add(frame - segStart + 1);
                parkFrame = frame;
                return lengths;
            }
            if (ball.rootToGo != last)
            {
                // The frame in which the index changes still belongs to the old segment: from
                // frame 10 to 14 makes 5, and the next one starts at 15.
                lengths.Add(frame - segStart + 1);
                segStart = frame + 1;
                last = ball.rootToGo;
            }
        }
        return lengths;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ball_runs_each_segment_at_its_rate_and_the_complete_call_follows_one_second_later(bool fast)
    {
        using var p = new PlayHost(Crossing).Ready();
        if (fast)
        {
            p.Press("FastBtn");
            p.Host.Tick();
            Assert.Equal(1, p.Ball.speedMultiplier); // not complete yet: no effect, no click
            Assert.False(p.Playing("Click"));
        }
        p.DragBy(8, 0f, 0.7f);
        p.Host.Advance(0.35f);
        Assert.True(p.Data.is_Game_Complete);
        if (fast)
        {
            p.Press("FastBtn");
            p.Host.Tick();
            Assert.Equal(2, p.Ball.speedMultiplier);
        }

        var lengths = Run_Segments(p, out int park);
        float speed = 5f, middle = fast ? 10f : 5f;
        // Seven routes, seven rates: a quick launch, three middle segments, then three slower
        // ones. Fast doubles only the middle three, from 5 to 10.
        var expected = new[]
        {
            Steps(speed * 2.5f), Steps(middle), Steps(middle), Steps(middle),
            Steps(speed / 1.4f), Steps(speed / 1.4f), Steps(speed / 1.4f - 0.2f),
        };
        Assert.Equal(expected, lengths);
        // The Part's durations: 0.08 s, 0.2 s (0.1 s fast), 0.28 s and about 0.297 s, to the frame.
        Assert.InRange(lengths[0] / 60f, 0.08f - 1 / 60f, 0.08f + 1 / 60f);
        Assert.InRange(lengths[1] / 60f, (fast ? 0.1f : 0.2f) - 1 / 60f, (fast ? 0.1f : 0.2f) + 1 / 60f);
        Assert.InRange(lengths[4] / 60f, 0.28f - 1 / 60f, 0.28f + 1 / 60f);
        Assert.InRange(lengths[6] / 60f, 0.297f - 1 / 60f, 0.297f + 1 / 60f);

        // Child 3 is the last of the route's four points, where the ball must rest exactly.
        var finishEnd = p.Ball.routes[^1].gameObject.GetChild(3).transform.position;
        Assert.Equal(finishEnd, p.Ball.transform.position);
        Assert.True(p.Ball.animator!.enabled);
        var gm = GameManager.inst!;
        Assert.True(gm.IsInvoking(nameof(GameManager.Instantiate_GameOverScreen)));
        // The two advances bracket the delay: still pending 0.98 s after parking, gone at 1.02 s.
        p.Host.Advance(0.98f);
        Assert.True(gm.IsInvoking(nameof(GameManager.Instantiate_GameOverScreen)));
        p.Host.Advance(0.04f);
        Assert.False(gm.IsInvoking(nameof(GameManager.Instantiate_GameOverScreen)));
    }

    [Fact]
    public void Stars_are_collected_once_each_in_slot_order()
    {
        // Stars on the crossing (passed twice) and on the BL (reached first).
        using var p = new PlayHost("X BR BL* / SR P* . / X FU TL").Ready();
        p.DragBy(8, 0f, 0.7f);
        p.Host.Advance(0.35f);
        // A complete track collects nothing by itself; the count rises only as the ball runs.
        Assert.Equal(0, p.Play.collectedStar);
        Run_Segments(p, out _);
        p.Host.Advance(0.7f);
        Assert.Equal(2, p.Play.collectedStar);
        var slots = p.Play.starContent!;
        // Slots light from the left by number collected, so two stars leave the third dark even
        // though the crossing was passed twice.
        Assert.True(slots.GetChild(0).GetChild(0).activeSelf);
        Assert.True(slots.GetChild(1).GetChild(0).activeSelf);
        Assert.False(slots.GetChild(2).GetChild(0).activeSelf);
        Assert.True(p.BlockAt(4)!.GetComponent<BlockController>()!.star == null);
    }
}
