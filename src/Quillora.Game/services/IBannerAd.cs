namespace Quillora;

/// <summary>A banner strip: shown from its load until it is destroyed.</summary>
public interface IBannerAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;

    void LoadAd();

    bool IsShown { get; }

    void Destroy();
}
