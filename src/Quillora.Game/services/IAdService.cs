namespace Quillora;

/// <summary>
/// The advertising network as the game sees it: ad objects made for a unit id, loaded with a plain
/// request (no targeting, no extras), reporting back through their events on the main thread.
/// <see cref="AdsManager"/> is the only caller; <see cref="HouseAdService"/> is the desktop network.
/// </summary>
public interface IAdService
{
    /// <summary>The network's option to pause the app while a full-screen advert covers it (only iOS builds have it).</summary>
    bool PauseAppWhileFullScreen { get; set; }

    /// <summary>Starts the network; the completion report carries nothing the game needs.</summary>
    void Initialize(Action onComplete);

    IFullScreenAd CreateInterstitial(string unitId);

    IRewardedAd CreateRewarded(string unitId);

    /// <summary>An adaptive banner as wide as the screen, anchored at the bottom.</summary>
    IBannerAd CreateBanner(string unitId);

    /// <summary>
    /// The device back key, while a full-screen advert covers the game: true when the advert took it
    /// (as a phone's advert screen does, closing itself when its close button is there).
    /// </summary>
    bool Take_Back_Key();
}
