/*
 * Runs the whole game without a window and steps its clock by hand to check when adverts load,
 * show, close and pay. Each test picks its timings through PlayHost.Ads, such as load delay, video
 * length and the wait before closing, and then advances to just before or just after those
 * moments. Settings and the manager instances are static, so a test works on whichever host was
 * started last.
 */
using Quillora.Engine;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Play;

/// <summary>The advert manager over the house network: the splash rule, rewarded videos, the banner and the back key.</summary>
public class AdvertTests
{
    /// <summary>Stands in for the splash screen, which ends when its advert closes.</summary>
    sealed class Splash : Component
    {
        /// <summary>
        /// A count rather than a flag, so that ending the splash twice would be noticed.
        /// </summary>
        public int Ended;
        public void LoadNextScreen()
        {
            Ended++;
            SceneObject.Destroy(gameObject);
        }
    }

    static HeadlessHost Launch(IPreferencesStore store, bool withSplash, out Splash? splash)
    {
        // The stand-in splash alone: the scene's own is left out.
        var host = new HeadlessHost(scene => MainScene.Build(scene, withSplash: false), store);
        splash = null;
        if (withSplash)
        {
            var o = Ui.Fill(host.Scene.Root, "SplashScreen");
            splash = o.AddComponent<Splash>();
            // The manager instance is there only once the host has built the scene, so the splash
            // is registered after that and before the first tick.
            GameManager.inst!.splashScreen = o;
        }
        return host;
    }

    [Fact]
    public void Every_second_launch_shows_an_advert_over_the_splash()
    {
        PlayHost.Boot();
        PlayHost.Settings_With(PlayHost.Ads(fill: 1, load: 0.5, interstitialClose: 1));
        try
        {
            // One store serves all three launches, because the launch count has to survive from
            // one to the next.
            var store = new MemoryPreferencesStore();
            using (var first = Launch(store, withSplash: true, out _))
            {
                // Three seconds is well past the time an advert appears in the second launch, so
                // its absence here is not mere lateness.
                first.Advance(3f);
                Assert.Null(AdsManager.inst!.Interstitial);
                Assert.Equal(2, store.GetInt(AdsManager.Splash_Show_Count_Key));
                first.Quit();
            }
            using (var second = Launch(store, withSplash: true, out var splash))
            {
                // The request falls between 0.95 and 1.05 seconds. With the load time of 0.5 the
                // advert must be up by 1.6, which is where the third step ends.
                second.Advance(0.95f);
                Assert.Null(AdsManager.inst!.Interstitial);
                second.Advance(0.1f);
                var ads = AdsManager.inst;
                Assert.Equal(ads.splesh_IntertitialID, ((HouseFullScreenAd)ads.Interstitial!).UnitId);
                second.Advance(0.55f);
                Assert.NotNull(second.Scene.Find("InterstitialAd"));
                Assert.Equal("Splash", ads.interstitalType);
                // interstitialClose is 1, so the close button is pressed only after that second
                // has passed.
                second.Advance(1f);
                second.Click(second.Get("AdCloseBtn"));
                second.Advance(0.05f);
                Assert.Equal(1, splash!.Ended);
                // The stored count goes 2 after the first launch, 1 once the advert has closed,
                // and 2 again after the third launch.
                Assert.Equal(1, store.GetInt(AdsManager.Splash_Show_Count_Key));
                second.Quit();
            }
            // The advert was seen: the next launch shows none, the one after may again.
            using (var third = Launch(store, withSplash: true, out _))
            {
                third.Advance(2f);
                Assert.Null(AdsManager.inst!.Interstitial);
                third.Quit();
            }
            Assert.Equal(2, store.GetInt(AdsManager.Splash_Show_Count_Key));
        }
        finally
        {
            // Puts the packaged settings back even when an assertion fails, since the static
            // settings would otherwise carry these advert timings into later tests.
            Settings.LoadJson(Resources.LoadText("Config/settings.json")!);
        }
    }

    /// <summary>
    /// One slide solves it: the straight in the top row drops into the gap between start and
    /// finish. Each read builds a new record, so tests cannot change each other's level.
    /// </summary>
    static CurrentLevelLoader.Level_Data Simple => PlayHost.Board("X H X / SR . FL / X X X");

    /// <summary>
    /// With no hints left the Hint button asks for a rewarded video instead of drawing a hint. The
    /// label is refreshed because the record was changed directly.
    /// </summary>
    static void No_Hints(PlayHost p)
    {
        p.Record.totalHint = 0;
        p.Play.Set_Hint_Text();
    }

    [Fact]
    public void A_video_that_cannot_load_says_so_and_one_closed_early_pays_nothing()
    {
        // A fill of 0 makes the load fail after 0.5 seconds, so at 0.6 the message is up and the
        // loading panel gone.
        using (var p = new PlayHost(Simple, Mode.ClassicMode, settings: PlayHost.Ads(fill: 0, load: 0.5)).Ready())
        {
            No_Hints(p);
            p.Press("HintBtn");
            Assert.True(GameManager.inst!.adLoaderPanel!.activeSelf);
            p.Host.Advance(0.6f);
            Assert.Equal(AdsManager.Not_Available_Message, p.Toast);
            Assert.False(GameManager.inst.adLoaderPanel.activeSelf);
            Assert.Equal(0, p.Record.totalHint);
        }
        using (var p = new PlayHost(Simple, Mode.ClassicMode, settings: PlayHost.Ads(fill: 1, load: 0.5, video: 3)).Ready())
        {
            No_Hints(p);
            p.Press("HintBtn");
            p.Host.Advance(1.5f);
            var video = p.Host.Scene.Find("RewardedVideoAd")!.GetComponent<HouseAdOverlay>()!;
            // Of the 1.5 seconds gone, about 0.5 went on loading and 1 on playing, leaving about 2
            // of the video's 3; the range allows for frame steps.
            Assert.InRange(video.Remaining, 1.5f, 2.5f);
            p.Click("AdCloseBtn");
            // Waits beyond the video's natural end, so a reward still paid after the early close
            // would be caught.
            p.Host.Advance(3f);
            Assert.Equal(0, p.Record.totalHint);
            Assert.False(GameManager.inst!.adLoaderPanel!.activeSelf);
            Assert.Equal("Hint(Ad)", p.Play.hintText!.text);
        }
    }

    [Fact]
    public void A_video_that_loads_after_the_panel_was_closed_waits_for_the_next_request()
    {
        // The load takes 6 seconds, longer than the roughly 4 seconds before the panel offers its
        // close button, which leaves time to close it first.
        using var p = new PlayHost(Simple, Mode.ClassicMode, settings: PlayHost.Ads(fill: 1, load: 6, video: 1)).Ready();
        No_Hints(p);
        p.Press("HintBtn");
        var panel = GameManager.inst!.adLoaderPanel!;
        var close = panel.Find("CloseBtn")!;
        p.Host.Advance(3.9f);
        Assert.False(close.activeSelf);
        p.Host.Advance(0.2f);
        Assert.True(close.activeSelf);
        p.Click("CloseBtn");
        Assert.False(panel.activeSelf);
        // This brings the clock to about 6.6 seconds, past the load. The video is then ready but
        // must not open by itself, since nobody is waiting for it.
        p.Host.Advance(2.5f);
        Assert.Null(p.Host.Scene.Find("RewardedVideoAd"));
        Assert.True(p.Ads_Manager.Reward_Video_Ready);
        p.Press("HintBtn");
        Assert.NotNull(p.Host.Scene.Find("RewardedVideoAd"));
        // The waiting video opens on the press without a second load, so just over its length of 1
        // second is enough to earn the hint.
        p.Host.Advance(1.1f);
        Assert.Equal(1, p.Record.totalHint);
        // A direct show with nothing ready says the video is still coming.
        p.Click("AdCloseBtn");
        // The one loaded video has been used up, so a direct show has nothing to open and returns
        // false.
        Assert.False(p.Ads_Manager.ShowRewardVideo());
    }

    [Fact]
    public void The_free_hint_of_the_level_complete_screen_pays_a_hint_and_goes_away()
    {
        using var p = new PlayHost(Simple, Mode.ClassicMode, settings: PlayHost.Ads(fill: 1, load: 0.5, video: 1)).Ready();
        p.Slide(1, 0, -1);
        // Waits for the level-complete screen to exist and to have saved its progress. The limit
        // of 600 ticks turns a screen that never comes into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 600 && !(p.Complete?.Progress_Saved ?? false); i++) p.Host.Tick();
        Assert.True(p.Complete!.rewardVideoBtn!.activeSelf);
        p.Click("FreeHintBtn");
        // Covers 0.5 seconds of loading and 1 of video, with a little to spare.
        p.Host.Advance(1.7f);
        Assert.Equal(2, p.Record.totalHint);
        Assert.False(p.Complete.rewardVideoBtn.activeSelf);
        Assert.Equal(AdsManager.Hint_Added_Message, p.Toast);
    }

    [Fact]
    public void Interstitials_banner_and_the_back_key_over_an_advert()
    {
        using var p = new PlayHost(Simple, Mode.ClassicMode, settings: PlayHost.Ads(fill: 1, load: 0.5, interstitialClose: 1)).Ready();
        var ads = p.Ads_Manager;
        // The banner loads at start-up when there is no splash to wait for.
        Assert.True(ads.Banner!.IsShown);
        Assert.NotNull(p.Host.Scene.Find("BannerAd"));

        ads.RequestAndLoadInterstitialAd();
        p.Host.Advance(0.6f);
        var ready = ads.Interstitial;
        ads.RequestAndLoadInterstitialAd();
        // A second request while an advert is ready must keep that advert and not load another
        // over it.
        Assert.Same(ready, ads.Interstitial);
        Assert.True(ads.Interstitial_Ready);
        // A gated type needs an open level-complete screen of an even level.
        Assert.False(ads.ShowInterstitial("GameCompleteScreenNextBtn"));
        Assert.True(ads.ShowInterstitial("AlredyLodedShowHere"));
        // Showing uses the advert up, so another needs a new request.
        Assert.False(ads.Interstitial_Ready);
        // The back key belongs to the advert: too early it does nothing, then it closes it; the game never sees it.
        p.Host.PressBack();
        Assert.NotNull(p.Host.Scene.Find("InterstitialAd"));
        Assert.True(GameManager.inst!.gamePlayExitScreen == null);
        // The first back press came before the 1 second closing delay was over; after this wait
        // the same key is accepted.
        p.Host.Advance(1f);
        p.Host.PressBack();
        p.Host.Tick();
        Assert.Null(p.Host.Scene.Find("InterstitialAd"));
        Assert.True(GameManager.inst.gamePlayExitScreen == null);
        Assert.NotNull(GameManager.inst.gamePlayScreen);
    }
}
