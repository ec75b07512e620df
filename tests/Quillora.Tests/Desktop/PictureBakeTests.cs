/*
 * Checks how PictureBake shares drawing between its own workers and callers who need certain
 * pictures at once. Each picture draws its pixels through a callback that counts its calls, so the
 * tests can tell both that a picture is ready and that it was drawn only once. Done is awaited
 * with a time limit, so a stuck bake fails the test instead of hanging it. The pausing tests rely
 * on short delays being long enough for the workers to finish what they hold.
 */
using Quillora.Engine;

namespace Quillora.Tests.Desktop;

public sealed class PictureBakeTests
{
    /// <summary>Pictures whose pixels are drawn when first asked for, each counting how often it is drawn.</summary>
    static (ArtPicture[] Pictures, int[] Drawn) Later(int count, Func<int, byte[]>? draw = null, int pause = 2)
    {
        var drawn = new int[count];
        var pictures = Enumerable.Range(0, count).Select(i => new ArtPicture($"Sprite/Test/{i}", new PixelImage(4, 2, () =>
        {
            // Pictures may be drawn on several threads at once, so a plain increment could lose a
            // count.
            Interlocked.Increment(ref drawn[i]);
            Thread.Sleep(pause);
            // 4 x 2 pixels of 4 bytes make 32 bytes, filled with the picture's index unless the
            // test gives its own recipe.
            return draw?.Invoke(i) ?? Enumerable.Repeat((byte)i, 32).ToArray();
        }))).ToArray();
        return (pictures, drawn);
    }

    [Fact]
    public async Task Those_needed_come_back_drawn_whoever_drew_them_and_every_picture_is_drawn_once()
    {
        var (pictures, drawn) = Later(40, pause: 30);
        var bake = PictureBake.Start(pictures, [], workers: 3);
        // The workers take needed pictures too: the one who needs them waits for those they are drawing.
        bake.Need(Enumerable.Range(30, 10).ToList());
        Assert.All(pictures.Skip(30), p => Assert.True(p.Image.HasPixels));
        // Several at once, over the same pictures.
        Parallel.For(0, 4, k => bake.Need(Enumerable.Range(k * 5, 12).ToList()));
        // The four ranges start at 0, 5, 10 and 15 and are 12 long, so they overlap and together
        // cover 0 to 26.
        Assert.All(pictures.Take(27), p => Assert.True(p.Image.HasPixels));
        await bake.Done.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.All(drawn, n => Assert.Equal(1, n));
        for (int i = 0; i < pictures.Length; i++) Assert.Equal((byte)i, pictures[i].Image.Rgba[31]);
    }

    [Fact]
    public async Task Workers_hand_over_every_picture_they_draw_and_those_drawn_before_the_hand_over_was_set()
    {
        var (pictures, _) = Later(40);
        var bake = PictureBake.Start(pictures, [], workers: 1);
        bake.Need([0, 1, 2]);
        var handed = new HashSet<int>();
        // Set only after Need has drawn 0 to 2, yet those must be handed over too. The lock is
        // there because workers may call back at the same time.
        bake.Then(i => { lock (handed) handed.Add(i); });
        bake.Widen(4);
        await bake.Done.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(Enumerable.Range(0, 40), handed.Order());
    }

    [Fact]
    public async Task Paused_it_draws_only_the_pictures_needed_until_it_goes_on()
    {
        var (pictures, drawn) = Later(30, pause: 20);
        var bake = PictureBake.Start(pictures, [], workers: 2);
        bake.NeededWorkers = 2;
        bake.Pause();
        await Task.Delay(100); // those the workers had in hand are finished
        int before = drawn.Sum();
        Assert.InRange(before, 0, 4);
        bake.Need([20, 21, 22]);
        await Task.Delay(100);
        // Exactly three more: the needed pictures are drawn and the pause still holds for the
        // rest.
        Assert.Equal(before + 3, drawn.Sum());
        Assert.False(bake.Done.IsCompleted);
        bake.Go();
        await bake.Done.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.All(drawn, n => Assert.Equal(1, n));
    }

    [Fact]
    public async Task Paused_its_workers_still_draw_the_pictures_wanted_without_anyone_waiting()
    {
        var (pictures, drawn) = Later(30, pause: 20);
        var bake = PictureBake.Start(pictures, [], workers: 2);
        bake.Pause();
        await Task.Delay(100);
        int before = drawn.Sum();
        // Want does not wait for the drawing, hence the delay before checking; even one worker
        // needs only about 80 ms for four pictures.
        bake.Want([25, 26, 27, 28]);
        await Task.Delay(200);
        Assert.All(pictures.Skip(25).Take(4), p => Assert.True(p.Image.HasPixels));
        Assert.Equal(before + 4, drawn.Sum());
        bake.Go();
        await bake.Done.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.All(drawn, n => Assert.Equal(1, n));
    }

    [Fact]
    public async Task A_recipe_that_fails_fails_the_bake()
    {
        var (pictures, _) = Later(10, i => i == 6 ? throw new InvalidOperationException("recipe 6") : new byte[32]);
        var bake = PictureBake.Start(pictures, [], workers: 2);
        // The recipe's own exception must come out of Done; a bake that merely stalled would give
        // a TimeoutException and fail here.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => bake.Done.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal("recipe 6", e.Message);
    }
}
