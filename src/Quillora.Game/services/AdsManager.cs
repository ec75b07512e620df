using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Decides when adverts are loaded and shown and what follows their closing: the banner, the
/// interstitials at the fixed moments (over the splash on every second launch, on leaving a level,
/// on the level-complete screen), and the rewarded video that pays a free hint. It talks to the
/// advert network only through <see cref="IAdService"/>; every report is handled on the main thread,
/// and closing and rewards are acted on 0.01 s later, outside the network's own call.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager? inst;

    // Scene settings.
    public SceneObject? adLayer;
    public bool useTestId;
    public string AndroidAppID = "", AndroidBannerID = "", AndroidRewardVideoID = "", AndroidIntertitialID = "", interstitialIDForAndroid = "";
    public string IOSAppID = "", IOSBannerID = "", IOSRewardVideoID = "", IOSIntertitialID = "", interstitialIDForIOS = "";

    // The ids in use.
    public string appID = "", BannerID = "", RewardVideoID = "", IntertitialID = "", splesh_IntertitialID = "";

    public IAdService? service;
    IBannerAd? bannerView;
    IFullScreenAd? interstitial;
    IRewardedAd? rewardBasedVideo;

    /// <summary>The reason given with the latest interstitial show request.</summary>
    public string interstitalType = "";
    /// <summary>What the current rewarded video pays for.</summary>
    public string rewardType = "";
    /// <summary>The current rewarded load is a preload only.</summary>
    public bool IssendOnlyRequest;

    public const string Splash_Show_Count_Key = "SpleshInterstitialShowCount";

    public IBannerAd? Banner => bannerView;
    public IFullScreenAd? Interstitial => interstitial;
    public IRewardedAd? RewardedVideo => rewardBasedVideo;

    protected override void Awake()
    {
        if (inst != null && inst != this && inst.exists && inst.gameObject.scene == gameObject.scene)
        {
            SceneObject.Destroy(gameObject);
            return;
        }
        inst = this;
        Read_Settings();

        // One finger only. The phone build also asks for 1000 frames a second, which its display caps;
        // on the desktop that would spin a core for nothing, so the window keeps the display's rate.
        Input.multiTouchEnabled = false;

        if (useTestId)
        {
            AndroidAppID = HouseAdService.TestAppId;
            AndroidBannerID = HouseAdService.TestBannerId;
            AndroidRewardVideoID = HouseAdService.TestRewardedId;
            AndroidIntertitialID = HouseAdService.TestInterstitialId;
            interstitialIDForAndroid = HouseAdService.TestInterstitialId;
        }
        if (OperatingSystem.IsIOS())
        {
            appID = IOSAppID; BannerID = IOSBannerID; RewardVideoID = IOSRewardVideoID;
            IntertitialID = IOSIntertitialID; splesh_IntertitialID = interstitialIDForIOS;
        }
        else
        {
            appID = AndroidAppID; BannerID = AndroidBannerID; RewardVideoID = AndroidRewardVideoID;
            IntertitialID = AndroidIntertitialID; splesh_IntertitialID = interstitialIDForAndroid;
        }

        var layer = adLayer ?? gameObject;
        service = new HouseAdService(layer, HouseAdSettings.FromSettings());
        service.PauseAppWhileFullScreen = true;
        service.Initialize(() => { });
    }

    /// <summary>The ad ids and the test-id switch are settings, like every id of the game.</summary>
    void Read_Settings()
    {
        useTestId = Settings.GetBool("ads_use_test_id", useTestId);
        AndroidAppID = Settings.GetString("ads_android_app_id", AndroidAppID);
        AndroidBannerID = Settings.GetString("ads_android_banner_id", AndroidBannerID);
        AndroidRewardVideoID = Settings.GetString("ads_android_reward_video_id", AndroidRewardVideoID);
        AndroidIntertitialID = Settings.GetString("ads_android_interstitial_id", AndroidIntertitialID);
        interstitialIDForAndroid = Settings.GetString("ads_android_splash_interstitial_id", interstitialIDForAndroid);
        IOSAppID = Settings.GetString("ads_ios_app_id", IOSAppID);
        IOSBannerID = Settings.GetString("ads_ios_banner_id", IOSBannerID);
        IOSRewardVideoID = Settings.GetString("ads_ios_reward_video_id", IOSRewardVideoID);
        IOSIntertitialID = Settings.GetString("ads_ios_interstitial_id", IOSIntertitialID);
        interstitialIDForIOS = Settings.GetString("ads_ios_splash_interstitial_id", interstitialIDForIOS);
    }

    protected override void Start()
    {
        if (inst != this) return;
        var gm = GameManager.inst;
        if (gm != null && GameManager.IsOpen(gm.splashScreen)) gm.splashScreen!.SetActive(true);
        else
        {
            // With no splash (the game was started on a level) its end has come already: the banner loads now.
            LoadBannerView();
        }
        if (isSplesh_InterstitialShowTime()) Invoke(nameof(LoadSplashInterstitial), 1f);
    }

    protected override void OnApplicationQuit() => DestroyAds();

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    // ---- interstitials ----

    /// <summary>Whether an interstitial has loaded and not yet been shown.</summary>
    public bool Interstitial_Ready => interstitial != null && interstitial.IsLoaded();

    public void RequestAndLoadInterstitialAd(bool isSplashScreen = false)
    {
        if (Interstitial_Ready || service == null) return;
        interstitial?.Destroy();
        interstitial = service.CreateInterstitial(isSplashScreen ? splesh_IntertitialID : IntertitialID);
        interstitial.OnAdLoaded += Interstitial_OnAdLoaded;
        interstitial.OnAdClosed += Interstitial_OnAdClosed;
        interstitial.LoadAd();
    }

    /// <summary>The types that only show while a level-complete screen of an even level is open.</summary>
    public static bool Needs_Level_Complete_Gate(string type) =>
        type is "GameCompleteToHome" or "GameCompleteScreenNextBtn" or "GameCompleteScreenRetryBtn";

    static bool Level_Complete_Gate()
    {
        var screen = GameCompleteScreenControll.inst;
        return screen != null && screen.exists && !screen.gameObject.isDestroying && screen.isAdShowTime;
    }

    /// <summary>Shows the ready interstitial for this reason; false when none is ready or its gate is closed, and the caller goes on by itself.</summary>
    public bool ShowInterstitial(string interstitialType)
    {
        interstitalType = interstitialType;
        if (Needs_Level_Complete_Gate(interstitialType) && !Level_Complete_Gate()) return false;
        if (!Interstitial_Ready) return false;
        interstitial!.Show();
        return true;
    }

    void Interstitial_OnAdLoaded()
    {
        var gm = GameManager.inst;
        if (gm != null && GameManager.IsOpen(gm.splashScreen)) ShowInterstitial("Splash");
    }

    void Interstitial_OnAdClosed() => Invoke(nameof(Interstitial_Close_Callback), 0.01f);

    public void Interstitial_Close_Callback()
    {
        var gm = GameManager.inst;
        switch (interstitalType)
        {
            case "Splash":
                Reset_SplashShowCount();
                if (gm != null && GameManager.IsOpen(gm.splashScreen)) GameManager.Call_By_Name(gm.splashScreen!, "LoadNextScreen");
                break;
            case "GameCompleteToHome":
            case "GamePlayToHome":
                gm?.Show_Home_Screen();
                break;
            case "GameCompleteScreenNextBtn":
                GameCompleteScreenControll.inst?.Next_Btn_Event();
                break;
            case "GameCompleteScreenRetryBtn":
                GameCompleteScreenControll.inst?.Retry_Btn_Event();
                break;
        }
    }

    public void LoadSplashInterstitial() => RequestAndLoadInterstitialAd(true);

    /// <summary>Every second launch may show a splash advert: reads the count (1 when absent), writes 2, and says whether it read 2.</summary>
    public bool isSplesh_InterstitialShowTime()
    {
        int count = Prefs.GetInt(Splash_Show_Count_Key, 1);
        Prefs.SetInt(Splash_Show_Count_Key, 2);
        return count == 2;
    }

    /// <summary>After a splash advert has been seen, the next launch shows none.</summary>
    public void Reset_SplashShowCount() => Prefs.SetInt(Splash_Show_Count_Key, 1);

    // ---- banner ----

    public void LoadBannerView()
    {
        if (service == null) return;
        DestroyBanner();
        bannerView = service.CreateBanner(BannerID);
        bannerView.OnAdLoaded += Banner_OnAdLoaded;
        bannerView.LoadAd();
    }

    void Banner_OnAdLoaded()
    {
        var gm = GameManager.inst;
        if (gm != null && GameManager.IsOpen(gm.moregameScreen)) DestroyBanner();
    }

    public void DestroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void DestroyAds()
    {
        DestroyBanner();
        interstitial?.Destroy();
        interstitial = null;
    }

    // ---- rewarded video ----

    /// <summary>Whether a rewarded video has loaded and not yet been shown.</summary>
    public bool Reward_Video_Ready => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    static SceneObject? Loader_Panel => GameManager.inst?.adLoaderPanel;

    static bool Loader_Panel_Shown => Loader_Panel is { } p && p.activeSelf;

    static void Set_Loader_Panel(bool shown) => Loader_Panel?.SetActive(shown);

    public void LoadAndShow_RewardVideo(string RewardType)
    {
        rewardType = RewardType;
        Set_Loader_Panel(true);
        RequestAndLoadRewardedAd(false);
    }

    public void RequestAndLoadRewardedAd(bool sendOnlyRequest = false)
    {
        IssendOnlyRequest = sendOnlyRequest;
        if (service == null) return;
        if (!Reward_Video_Ready)
        {
            rewardBasedVideo?.Destroy();
            rewardBasedVideo = service.CreateRewarded(RewardVideoID);
            rewardBasedVideo.OnUserEarnedReward += HandleUserEarnedReward;
            rewardBasedVideo.OnAdClosed += HandleRewardedAdClosed;
            rewardBasedVideo.OnAdLoaded += HandleRewardedAdLoded;
            rewardBasedVideo.OnAdFailedToLoad += HandleRewardAdFaildToLoad;
            rewardBasedVideo.LoadAd();
        }
        else if (!sendOnlyRequest)
        {
            ShowRewardVideo();
        }
    }

    public const string Fetching_Message = "Fetching Your Video\n Try after few second";
    public const string Not_Available_Message = "Ad Not Available!";
    public const string Hint_Added_Message = "+1 Hint Added!";

    public bool ShowRewardVideo()
    {
        if (Reward_Video_Ready)
        {
            rewardBasedVideo!.Show();
            return true;
        }
        GameManager.inst?.Show_Tost(Fetching_Message);
        return false;
    }

    void HandleRewardedAdLoded()
    {
        if (Loader_Panel_Shown) ShowRewardVideo();
    }

    void HandleRewardAdFaildToLoad(string reason)
    {
        if (!IssendOnlyRequest && Loader_Panel_Shown) GameManager.inst?.Show_Tost(Not_Available_Message);
        Set_Loader_Panel(false);
    }

    void HandleRewardedAdClosed() => Set_Loader_Panel(false);

    void HandleUserEarnedReward() => Invoke(nameof(Give_Reward), 0.01f);

    public void Give_Reward()
    {
        switch (rewardType)
        {
            case "GamePlayFreeHint":
                Give_Hint();
                break;
            case "GameCompleteFreeHint":
                Give_Hint();
                GameCompleteScreenControll.inst?.rewardVideoBtn?.SetActive(false);
                break;
            case "GameOverFreeHint":
                Give_Hint();
                GameOverScreenControll.inst?.rewardVideoBtn?.SetActive(false);
                break;
        }
    }

    public void Give_Hint()
    {
        var gdm = GameDataManager.inst;
        if (gdm == null) return;
        gdm.Game_Current_Data.totalHint += 1;
        // A hint paid for with a video is kept at once, not only when the game is next paused or quit.
        gdm.Save_Data();
        GamePlayScreenController.inst?.Set_Hint_Text();
        GameManager.inst?.Show_Tost(Hint_Added_Message);
    }

    // ---- the back key while an advert covers the game ----

    /// <summary>
    /// True when a full-screen advert covers the game: the back key then belongs to it (it closes the
    /// advert once its close button is there) and the game does not see it.
    /// </summary>
    public bool Back_Key_Taken() => service != null && service.Take_Back_Key();

    /// <summary>A full-screen advert covers the game now: the game's keys wait until it closes.</summary>
    public bool Full_Screen_Showing => service is HouseAdService { Covering: not null };
}
