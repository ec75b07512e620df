/*
 * Runs the menus on the host's own clock and checks when things happen: the end of the splash,
 * with and without an advert, and the pointer, spin and safe-area behaviours. Loops tick until
 * Host.Time reaches a moment, then look at the state on either side of it. The splash tests build
 * MenuHost with splash: true and adverts that fill; the others start at the home screen.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Tests.Play;

namespace Quillora.Tests.Shell;

/// <summary>The splash's timing and its advert, and the small behaviours: hover scale, spin, safe area.</summary>
public class SplashTests
{
    /// <summary>
    /// Null once the splash has gone, so a test that needs the controller afterwards must take it
    /// beforehand.
    /// </summary>
    static SplashScreenController? Splash => GameManager.inst!.splashScreen?.GetComponent<SplashScreenController>();

    [Fact]
    public void The_splash_stays_seven_seconds_then_fades_in_steps_and_starts_the_music_and_banner()
    {
        using var m = new MenuHost(splash: true, settings: PlayHost.Ads(fill: 1, load: 0.2));
        var group = m.Gm.splashScreen!.GetComponent<CanvasGroup>()!;
        // Pressed and keyed, it stays.
        m.Host.Click(new Vector2(540, 960));
        m.Key(Key.Enter);
        m.Key(Key.D1);
        // Neither the click nor the keys got through to the menus behind the splash.
        Assert.Null(m.Gm.modeScreen);
        while (m.Host.Time < 6.98f) m.Host.Tick();
        // Just short of seven seconds nothing has begun: the splash is opaque, the music silent
        // and the banner absent.
        Assert.Equal(1f, group.alpha);
        Assert.False(AudioManager.inst!.Source("BG").isPlaying);
        Assert.Null(AdsManager.inst!.Banner);
        var seen = new List<float>();
        // The limit of 8 s makes a splash that never ends fail the checks below instead of looping
        // for ever.
        while (m.Gm.splashScreen != null && m.Host.Time < 8f)
        {
            m.Host.Tick();
            // A value is noted only when it differs from the last, as several frames can share one
            // step. Sixteen steps down from 1 give 1 - 16 × 0.06 = 0.04.
            if (Splash is { } s && (seen.Count == 0 || seen[^1] != s.temp)) seen.Add(s.temp);
        }
        // 1, 0.94, ... 0.04: seventeen steps 0.06 apart, the last one ending it at about 7.32 s.
        Assert.Equal(17, seen.Count);
        Assert.Equal(0.94f, seen[1], 4);
        Assert.Equal(0.04f, seen[^1], 4);
        Assert.InRange(m.Host.Time, 7.3f, 7.36f);
        Assert.NotNull(AdsManager.inst.Banner);
        m.Host.Advance(0.3f);
        Assert.True(AudioManager.inst.Source("BG").isPlaying);
    }

    [Fact]
    public void A_splash_advert_closed_at_five_seconds_ends_the_splash_then_without_a_fade()
    {
        var store = new MemoryPreferencesStore();
        // The advert shows with this count at 2, and the count must read 1 afterwards.
        store.SetInt(AdsManager.Splash_Show_Count_Key, 2);
        using var m = new MenuHost(store, splash: true, settings: PlayHost.Ads(fill: 1, load: 2.0, interstitialClose: 1.0));
        // Taken now because its temp is read after the splash has been removed.
        var splash = Splash!;
        // Asked for 1 s after start, loaded 2 s later: at 3 s it covers the splash.
        while (m.Host.Time < 3.05f) m.Host.Tick();
        Assert.Equal(ScreenNames.Splash, m.Front);
        Assert.True(AdsManager.inst!.Full_Screen_Showing);
        Assert.Equal("Splash", AdsManager.inst.interstitalType);
        while (m.Host.Time < 5f) m.Host.Tick();
        m.Host.Click(PlayHost.Topmost(m.Host.Scene, "AdCloseBtn")!);
        m.Host.Advance(0.05f);
        Assert.Null(m.Gm.splashScreen);
        Assert.InRange(m.Host.Time, 5f, 5.1f);
        // Still at its starting value, so the fade never took a step.
        Assert.Equal(1f, splash.temp);
        Assert.NotNull(AdsManager.inst.Banner);
        Assert.Equal(1, store.GetInt(AdsManager.Splash_Show_Count_Key));
        m.Host.Advance(0.3f);
        Assert.True(AudioManager.inst!.Source("BG").isPlaying);
    }

    [Fact]
    public void Buttons_grow_under_the_pointer_and_come_back_when_it_leaves()
    {
        using var m = new MenuHost();
        var play = m.Gm.homeScreen!.Find("PlayBtn")!;
        m.Host.PointerMove(MenuHost.Centre(play));
        // Just over a fifth of a second is enough for the growth to finish; the way back gets the
        // same.
        m.Host.Advance(0.21f);
        Assert.Equal(ButtonAnim.Hover_Scale, play.transform.localScale.X, 4);
        m.Host.PointerMove(new Vector2(20, 20));
        m.Host.Advance(0.21f);
        Assert.Equal(1f, play.transform.localScale.X, 4);
    }

    [Fact]
    public void A_spinning_decoration_turns_a_hundred_degrees_a_second_by_default()
    {
        using var m = new MenuHost();
        var o = new SceneObject("Spinner", m.Gm.homeScreen!);
        // A start at 10 degrees leaves room for the turn: it ends a little above 110, well short
        // of the wrap at 360.
        o.transform.localEulerZ = 10f;
        var spin = o.AddComponent<RotateZ>();
        m.Host.Tick();
        float start = o.transform.localEulerAngles.Z;
        // Sixty frames make one second, so the difference in angle is the speed itself.
        m.Host.Tick(60);
        Assert.Equal(100f, o.transform.localEulerAngles.Z - start, 2);
        Assert.Equal(100f, spin.speed);
    }

    [Fact]
    public void A_new_safe_area_re_anchors_the_panel_in_the_next_frame_and_is_logged_once()
    {
        using var m = new MenuHost();
        var panel = m.Gm.homeScreen!.Find("SafeArea")!.GetComponent<SafeAreaPanel>()!;
        int Logged() => m.Host.LogLines.Count(l => l.StartsWith("New safe area applied to SafeArea"));
        // Starting the scene may already have logged an area, so only the increase is compared.
        int before = Logged();
        // The canvas's lower 100 units are not safe (a notch, say): the panel keeps clear of them.
        m.Host.Scene.SafeArea = new Rect(0, 100, 1080, 1820);
        // Three frames pass but one line is expected, so an unchanged area must not be applied
        // again.
        m.Host.Tick(3);
        Assert.Equal(before + 1, Logged());
        // Anchors are fractions of the canvas: the bottom is 100 / 1920, about 0.052, and the top
        // is (100 + 1820) / 1920 = 1.
        Assert.Equal(new Vector2(0, 100f / 1920f), panel.transform.anchorMin);
        Assert.Equal(Vector2.One, panel.transform.anchorMax);
        Assert.Contains("x=0, y=100, w=1080, h=1820 on full extents w=1080, h=1920", m.Host.LogLines[^1]);
    }
}
