namespace Quillora;

/// <summary>
/// An interstitial (or, through <see cref="IRewardedAd"/>, a rewarded video): loaded once, shown once.
/// It counts as loaded from its <see cref="OnAdLoaded"/> report until <see cref="Show"/>.
/// </summary>
public interface IFullScreenAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdClosed;

    bool IsLoaded();

    /// <summary>Starts loading; a load already under way is started again.</summary>
    void LoadAd();

    /// <summary>Covers the game with the advert; does nothing unless it is loaded.</summary>
    void Show();

    /// <summary>Cancels a load, takes a shown advert away without reports, and silences every event.</summary>
    void Destroy();
}
