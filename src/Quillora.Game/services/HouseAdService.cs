using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The desktop's advert network: house adverts for the game's own modes and packs, shown as
/// full-screen overlays and a banner strip on the advert layer, above every screen. A request is
/// filled after a delay with the chance set in the settings (the test units always fill); an unknown
/// unit never fills. It owns the advert layer's children and never touches the game's screens.
/// </summary>
public sealed class HouseAdService : IAdService
{
    public const string UnitPrefix = "quillora-house/";
    public const string TestUnitPrefix = "quillora-house-test/";

    // The network's published test units: they always fill, and say so on the advert.
    public const string TestAppId = TestUnitPrefix + "app";
    public const string TestBannerId = TestUnitPrefix + "banner";
    public const string TestRewardedId = TestUnitPrefix + "rewarded";
    public const string TestInterstitialId = TestUnitPrefix + "interstitial";

    public const string InterstitialTemplate = "Prefab/Ads/Interstitial";
    public const string RewardedTemplate = "Prefab/Ads/Rewarded";
    public const string BannerTemplate = "Prefab/Ads/Banner";

    readonly SceneObject _banners, _fullScreen;
    readonly HouseAdRunner _runner;
    int _nextAdvert;

    public HouseAdSettings settings { get; set; }
    public bool PauseAppWhileFullScreen { get; set; }
    public bool Initialized { get; private set; }

    /// <param name="layer">The advert layer: a full-screen object drawn above every screen.</param>
    public HouseAdService(SceneObject layer, HouseAdSettings settings)
    {
        this.settings = settings;
        _runner = layer.GetComponent<HouseAdRunner>() ?? layer.AddComponent<HouseAdRunner>();
        // Banners first, so that a banner loaded while a full-screen advert shows stays under it.
        _banners = layer.Find("Banners") ?? Ui.Fill(layer, "Banners");
        _fullScreen = layer.Find("FullScreen") ?? Ui.Fill(layer, "FullScreen");
        _nextAdvert = GameRandom.Range(0, HouseAdCatalogue.All.Count);
    }

    public void Initialize(Action onComplete)
    {
        Initialized = true;
        onComplete();
    }

    public IFullScreenAd CreateInterstitial(string unitId) => new HouseFullScreenAd(this, unitId, rewarded: false);

    public IRewardedAd CreateRewarded(string unitId) => new HouseFullScreenAd(this, unitId, rewarded: true);

    public IBannerAd CreateBanner(string unitId) => new HouseBanner(this, unitId);

    /// <summary>The full-screen advert covering the game, if any.</summary>
    public HouseAdOverlay? Covering
    {
        get
        {
            for (int i = _fullScreen.childCount - 1; i >= 0; i--)
            {
                var o = _fullScreen.GetChild(i);
                if (!o.isDestroying && o.GetComponent<HouseAdOverlay>() is { } overlay) return overlay;
            }
            return null;
        }
    }

    public bool Take_Back_Key()
    {
        if (Covering is not { } overlay) return false;
        overlay.Back_Key();
        return true;
    }

    internal HouseAdRunner Runner => _runner;

    internal enum Kind { Interstitial, Rewarded, Banner }

    internal float LoadSeconds(Kind kind) => kind switch
    {
        Kind.Banner => settings.BannerLoadSeconds,
        Kind.Rewarded => settings.RewardedLoadSeconds,
        _ => settings.InterstitialLoadSeconds,
    };

    /// <summary>Whether a finished load of this unit has an advert; null when the unit is unknown to the network.</summary>
    internal bool? Fills(string unitId)
    {
        if (unitId.StartsWith(TestUnitPrefix, StringComparison.Ordinal)) return true;
        if (!unitId.StartsWith(UnitPrefix, StringComparison.Ordinal)) return null;
        float rate = settings.FillRate;
        return rate >= 1f || (rate > 0f && GameRandom.Value < rate);
    }

    internal static bool IsTestUnit(string unitId) => unitId.StartsWith(TestUnitPrefix, StringComparison.Ordinal);

    /// <summary>The adverts take turns.</summary>
    internal HouseAdvert Next_Advert()
    {
        var all = HouseAdCatalogue.All;
        var ad = all[_nextAdvert % all.Count];
        _nextAdvert = (_nextAdvert + 1) % all.Count;
        return ad;
    }

    internal HouseAdOverlay Show_Overlay(bool rewarded, string unitId, Action? earned, Action closed)
    {
        var obj = Templates.Instantiate(rewarded ? RewardedTemplate : InterstitialTemplate, _fullScreen);
        var overlay = obj.GetComponent<HouseAdOverlay>()!;
        float seconds = rewarded ? settings.RewardedVideoSeconds : settings.InterstitialCloseAfterSeconds;
        overlay.Begin(Next_Advert(), seconds, IsTestUnit(unitId), earned, closed);
        return overlay;
    }

    internal SceneObject Show_Banner(string unitId)
    {
        var obj = Templates.Instantiate(BannerTemplate, _banners);
        obj.GetComponent<HouseAdOverlay>()!.Begin(Next_Advert(), 0f, IsTestUnit(unitId), null, () => { });
        return obj;
    }
}
