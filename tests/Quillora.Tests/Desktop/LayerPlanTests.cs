using Quillora.Desktop;

namespace Quillora.Tests.Desktop;

/// <summary>
/// The renderer keeps the unchanging items of a frame in a picture drawn once. Whatever the plan
/// decides, the frame must come out as a full draw in order: checked here with a small software
/// compositor over long runs of frames in which items move, change colour, come, go, change places
/// and cover one another.
/// </summary>
public sealed class LayerPlanTests
{
    const int W = 40, H = 30;

    sealed class Thing
    {
        public int X, Y, Width, Height;
        public (byte R, byte G, byte B, byte A) Colour;
        public object Key = new();
        public ulong Hash => (ulong)HashCode.Combine(X, Y, Width, Height, Colour);
        public bool Covers => Colour.A == 255;
    }

    static uint[] Clear() => Enumerable.Repeat(0xFF_27_22_0Bu, W * H).ToArray();

    /// <summary>Premultiplied "over", as the renderer blends.</summary>
    static void Paint(uint[] px, Thing t)
    {
        var (r, g, b, a) = t.Colour;
        for (int y = Math.Max(0, t.Y); y < Math.Min(H, t.Y + t.Height); y++)
            for (int x = Math.Max(0, t.X); x < Math.Min(W, t.X + t.Width); x++)
            {
                uint d = px[y * W + x];
                int Blend(int s, int shift) => s * a / 255 + (int)((d >> shift) & 0xFF) * (255 - a) / 255;
                px[y * W + x] = (uint)Blend(r, 0) | (uint)Blend(g, 8) << 8 | (uint)Blend(b, 16) << 16 | 0xFF000000u;
            }
    }

    static LayerItem Item(Thing t) => new()
    {
        Key = t.Key,
        Hash = t.Hash,
        Bounds = new PixelBox(t.X, t.Y, t.X + t.Width, t.Y + t.Height).Intersect(new PixelBox(0, 0, W, H)),
        Covers = t.Covers,
    };

    /// <summary>Runs the frames through the plan and the compositor; returns how many items were drawn live in all.</summary>
    static int Check(IEnumerable<List<Thing>> frames)
    {
        var plan = new LayerPlan();
        uint[]? kept = null;
        int frame = 0, liveDrawn = 0;
        foreach (var things in frames)
        {
            var full = Clear();
            foreach (var t in things) Paint(full, t);

            var items = things.Select(Item).ToArray();
            var roles = new LayerRole[items.Length];
            bool rebuild = plan.Plan(items, roles, W * H);
            if (rebuild)
            {
                kept = Clear();
                for (int i = 0; i < things.Count; i++) if (roles[i] == LayerRole.Kept) Paint(kept, things[i]);
            }
            var shown = plan.HasKept ? (uint[])kept!.Clone() : Clear();
            for (int i = 0; i < things.Count; i++)
                if (roles[i] == LayerRole.Live) { Paint(shown, things[i]); liveDrawn++; }
            Assert.True(full.SequenceEqual(shown), $"frame {frame}: the kept picture and the live items do not give the full picture");
            frame++;
        }
        return liveDrawn;
    }

    static Thing RandomThing(Random rng, bool opaque = false) => new()
    {
        X = rng.Next(-5, W), Y = rng.Next(-5, H), Width = rng.Next(1, 20), Height = rng.Next(1, 15),
        Colour = ((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), opaque ? (byte)255 : (byte)rng.Next(1, 256)),
    };

    /// <summary>A scene where most things stay put and a few change each frame, in every way a frame can change.</summary>
    static IEnumerable<List<Thing>> Frames(int seed, int count)
    {
        var rng = new Random(seed);
        var things = Enumerable.Range(0, 14).Select(_ => RandomThing(rng, rng.Next(4) == 0)).ToList();
        var moving = things[rng.Next(things.Count)];
        for (int f = 0; f < count; f++)
        {
            // One thing moves all the time (a rolling ball); now and then another changes, comes or goes.
            moving.X = (moving.X + 1) % W;
            switch (rng.Next(12))
            {
                case 0: things[rng.Next(things.Count)].X += rng.Next(-3, 4); break;
                case 1: things[rng.Next(things.Count)].Colour = ((byte)rng.Next(256), 40, 90, (byte)rng.Next(1, 256)); break;
                case 2: things.Insert(rng.Next(things.Count + 1), RandomThing(rng, rng.Next(3) == 0)); break;
                case 3 when things.Count > 4:
                    var gone = things[rng.Next(things.Count)];
                    if (gone != moving) things.Remove(gone);
                    break;
                case 4:
                    // Two things change places in the drawing order.
                    int a = rng.Next(things.Count), b = rng.Next(things.Count);
                    (things[a], things[b]) = (things[b], things[a]);
                    break;
                case 5:
                    // A cover over everything comes for a while (a full-window panel).
                    if (things[^1].Width == W) things.RemoveAt(things.Count - 1);
                    else things.Add(new Thing { X = 0, Y = 0, Width = W, Height = H, Colour = (10, 60, 70, 255) });
                    break;
            }
            yield return things.ToList();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Kept_and_live_items_always_make_the_picture_a_full_draw_makes(int seed)
    {
        const int frames = 600;
        int live = Check(Frames(seed, frames));
        // Not everything is drawn each frame: most things are kept.
        Assert.True(live < frames * 6, $"{live} live items over {frames} frames: the plan keeps too little");
    }

    [Fact]
    public void A_still_scene_is_kept_and_only_the_moving_item_is_drawn_each_frame()
    {
        var rng = new Random(7);
        var things = Enumerable.Range(0, 10).Select(_ => RandomThing(rng)).ToList();
        var ball = new Thing { X = 0, Y = 10, Width = 3, Height = 3, Colour = (250, 250, 250, 255) };
        things.Add(ball);
        IEnumerable<List<Thing>> Rolling()
        {
            for (int f = 0; f < 100; f++) { ball.X = f % (W - 3); yield return things.ToList(); }
        }
        var plan = new LayerPlan();
        var roles = new LayerRole[things.Count];
        int liveAtEnd = 0;
        foreach (var frame in Rolling())
        {
            plan.Plan(frame.Select(Item).ToArray(), roles, W * H);
            liveAtEnd = roles.Count(r => r == LayerRole.Live);
        }
        Assert.True(plan.HasKept);
        Assert.Equal(1, liveAtEnd);
        Assert.Equal(LayerRole.Live, roles[^1]);
        Check(Rolling());
    }

    [Fact]
    public void What_a_later_opaque_item_covers_is_not_drawn()
    {
        var under = new Thing { X = 5, Y = 5, Width = 10, Height = 10, Colour = (200, 10, 10, 128) };
        var partly = new Thing { X = 15, Y = 5, Width = 10, Height = 10, Colour = (10, 200, 10, 255) };
        var cover = new Thing { X = 0, Y = 0, Width = 20, Height = 20, Colour = (10, 10, 200, 255) };
        var roles = new LayerRole[3];
        new LayerPlan().Plan(new[] { under, partly, cover }.Select(Item).ToArray(), roles, W * H);
        Assert.Equal([LayerRole.Hidden, LayerRole.Live, LayerRole.Live], roles);
    }
}
