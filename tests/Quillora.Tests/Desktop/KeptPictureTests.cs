using System.Numerics;
using System.Runtime.InteropServices;
using Quillora.Desktop;
using Quillora.Engine;
using Quillora.Tests.Play;
using Raylib_cs;

namespace Quillora.Tests.Desktop;

/// <summary>
/// The renderer in a real window, in this process: a level played and its ball rolled, each frame
/// drawn over the kept picture and then again in full, the two read back from the window and
/// compared. They may differ by one step of rounding (a kept picture is blended in its own
/// texture), never by more.
/// </summary>
public sealed class KeptPictureTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    const int W = 270, H = 480;

    /// <summary>The game booted and a hidden window of the test's size opened; the fonts the game would draw with.</summary>
    static FontBank? Open_Hidden_Window(string title)
    {
        // The window library reads the display from the process's own environment.
        SetEnv("DISPLAY", DisplayServer.Require(), 1);
        PlayHost.Boot();
        var fonts = FontBank.Load(FontLocator.Find());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, title);
        Assert.True(Raylib.IsWindowReady(), "no window");
        return fonts;
    }

    [WindowFact]
    public void Frames_drawn_over_the_kept_picture_are_the_frames_drawn_in_full()
    {
        var fonts = Open_Hidden_Window("kept picture test");
        Renderer? renderer = null;
        try
        {
            var atlas = Atlas.Build(GameMedia.Pictures, fonts?.Sets ?? []);
            renderer = new Renderer(atlas, fonts);
            renderer.Upload();
            Compare(renderer, fonts);
        }
        finally
        {
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// A renderer over an atlas laid out before its pictures are in (as on a first start, where they are
    /// drawn while the game starts): each frame must be the frame a renderer over the whole atlas draws,
    /// from the first, though its pages go to the card with only some pictures in them and the others
    /// follow as screens first draw them.
    /// </summary>
    [WindowFact]
    public void Frames_drawn_while_the_atlas_is_filled_in_are_the_frames_drawn_from_the_whole_atlas()
    {
        var fonts = Open_Hidden_Window("filling atlas test");
        Renderer? whole = null, filling = null;
        try
        {
            var pictures = GameMedia.Pictures;
            whole = new Renderer(Atlas.Build(pictures, fonts?.Sets ?? []), fonts) { KeepUnchanged = false };
            var laid = Atlas.Lay(pictures, fonts?.Sets ?? []);
            filling = new Renderer(laid, fonts) { KeepUnchanged = false };
            whole.Upload();
            filling.Upload();

            using var host = new HeadlessHost(MainScene.Build, new MemoryPreferencesStore(), new Vector2(W, H));
            if (fonts != null) host.Scene.FontMetrics = fonts;
            int frame = 0;
            void Same(int ticks)
            {
                for (int i = 0; i < ticks; i++, frame++)
                {
                    host.Tick();
                    var expected = Drawn(whole, host.DrawList);
                    var actual = Drawn(filling, host.DrawList);
                    int differing = 0;
                    for (int p = 0; p < expected.Length; p++) if (expected[p] != actual[p]) differing++;
                    Assert.True(differing == 0, $"frame {frame}: {differing} channel values differ from the frame drawn from the whole atlas");
                }
            }
            // The splash and the home screen, then a level (its tiles share pages with pictures already on the card).
            Same(90);
            int pagesAtHome = filling.PagesUploaded;
            PlayStart.Open(GameDataManager.Mode.ClassicMode, 0, 5);
            Same(60);
            Assert.True(filling.PagesUploaded > pagesAtHome, "the level drew from no page the home screen had not");
            // Only what was drawn was copied in: the rest of the atlas is still to come.
            Assert.True(laid.Filling, "every picture was copied in, so nothing was drawn before its page was whole");
            laid.CopyRest();
            Assert.False(laid.Filling);
            Same(5);
        }
        finally
        {
            whole?.Dispose();
            filling?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Pictures that lie only under an opaque screen (the home screen under the splash) are not sent
    /// to the card while they are hidden (nor, in an atlas still being filled, copied in); once they
    /// show, their pages follow and the frame is the full draw's.
    /// </summary>
    [WindowFact]
    public void Pages_only_under_an_opaque_screen_go_to_the_card_when_it_goes()
    {
        var fonts = Open_Hidden_Window("hidden pages test");
        Assert.NotNull(fonts);
        Renderer? planned = null, full = null, filling = null;
        try
        {
            var atlas = Atlas.Build(GameMedia.Pictures, fonts.Sets);
            planned = new Renderer(atlas, fonts);
            full = new Renderer(atlas, fonts) { KeepUnchanged = false };
            var laid = Atlas.Lay(GameMedia.Pictures, fonts.Sets);
            filling = new Renderer(laid, fonts);
            planned.Upload();
            full.Upload();
            filling.Upload();
            bool PlayButtonIn() => laid.TryIndex("Sprite/UI/ButtonOrange", out int play) && laid.IsIn(play);
            using var host = new HeadlessHost(MainScene.Build, new MemoryPreferencesStore(), new Vector2(W, H));
            host.Scene.FontMetrics = fonts;
            int Most(byte[] a, byte[] b)
            {
                int most = 0;
                for (int i = 0; i < a.Length; i++) most = Math.Max(most, Math.Abs(a[i] - b[i]));
                return most;
            }
            host.Tick();
            var fullSplash = Drawn(full, host.DrawList);
            Assert.True(Most(Drawn(planned, host.DrawList), fullSplash) <= 1, "the splash drawn without what lies under it is not the full draw");
            Assert.True(Most(Drawn(filling, host.DrawList), fullSplash) <= 1, "the splash drawn from the filling atlas is not the full draw");
            Assert.False(PlayButtonIn(), "the home screen's play button, hidden under the splash, was copied in");
            int underSplash = planned.PagesUploaded;
            Assert.True(underSplash < full.PagesUploaded, $"{underSplash} pages on the card under the splash, as many as a full draw's {full.PagesUploaded}");
            // The splash fades out after about 7.3 s; the home screen then shows.
            host.Advance(8f);
            var fullHome = Drawn(full, host.DrawList);
            Assert.True(Most(Drawn(planned, host.DrawList), fullHome) <= 1, "the home screen is not the full draw");
            Assert.True(Most(Drawn(filling, host.DrawList), fullHome) <= 1, "the home screen drawn from the filling atlas is not the full draw");
            Assert.True(PlayButtonIn(), "the home screen showed without its play button copied in");
            Assert.True(planned.PagesUploaded > underSplash, "the home screen drew from no page the splash had not");
        }
        finally
        {
            planned?.Dispose();
            full?.Dispose();
            filling?.Dispose();
            Raylib.CloseWindow();
        }
    }

    static void Compare(Renderer renderer, FontBank? fonts)
    {
        using var host = new HeadlessHost(MainScene.Build, new MemoryPreferencesStore(), new Vector2(W, H));
        if (fonts != null) host.Scene.FontMetrics = fonts;
        host.Tick();
        PlayStart.Open(GameDataManager.Mode.ClassicMode, 0, 5);
        var input = host.Scene.Input;
        var bot = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp);
        int overKept = 0, worst = 0, worstFrame = -1;
        for (int frame = 0; frame < 60 * 12 && !GameManager.inst!.IsInvoking(nameof(GameManager.Instantiate_GameOverScreen)); frame++)
        {
            if (!GameDataManager.inst!.is_Game_Complete) bot.Step();
            host.Tick();
            renderer.KeepUnchanged = true;
            var kept = Drawn(renderer, host.DrawList);
            if (renderer.DrewOverKept) overKept++;
            renderer.KeepUnchanged = false;
            var full = Drawn(renderer, host.DrawList);
            int most = 0;
            for (int i = 0; i < kept.Length; i++) most = Math.Max(most, Math.Abs(kept[i] - full[i]));
            if (most > worst) (worst, worstFrame) = (most, frame);
        }
        Assert.True(GameManager.inst!.IsInvoking(nameof(GameManager.Instantiate_GameOverScreen)), "the level was not played to its end");
        Assert.True(worst <= 1, $"frame {worstFrame} over the kept picture differs from the full draw by {worst}");
        Assert.True(overKept > 200, $"only {overKept} frames were drawn over a kept picture");
    }

    /// <summary>The frame as the window shows it (colour channels only).</summary>
    static byte[] Drawn(Renderer renderer, DrawList list)
    {
        Raylib.BeginDrawing();
        renderer.Draw(list, W, H);
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var pic = RaylibImages.FromRaylib(shot);
            var rgb = new byte[W * H * 3];
            for (int i = 0, j = 0; i < pic.Rgba.Length; i += 4, j += 3)
                (rgb[j], rgb[j + 1], rgb[j + 2]) = (pic.Rgba[i], pic.Rgba[i + 1], pic.Rgba[i + 2]);
            return rgb;
        }
        finally { Raylib.UnloadImage(shot); }
    }
}
