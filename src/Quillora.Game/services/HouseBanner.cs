using Quillora.Engine;

namespace Quillora;

/// <summary>
/// A banner of the house network: a strip along the bottom of the screen once it has loaded. Like a
/// network's banner it refreshes by itself: a new advert now and then, and another try after a
/// request that went unfilled.
/// </summary>
public sealed class HouseBanner : IBannerAd
{
    public const float Refresh_Seconds = 45f;
    public const float Retry_Seconds = 30f;

    readonly HouseAdService _network;
    readonly string _unitId;
    Coroutine? _loading;
    SceneObject? _strip;
    bool _destroyed;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    internal HouseBanner(HouseAdService network, string unitId)
    {
        _network = network;
        _unitId = unitId ?? "";
    }

    public bool IsShown => _strip != null && _strip.exists && !_strip.isDestroying;

    public void LoadAd()
    {
        if (_destroyed) return;
        _network.Runner.Cancel(_loading);
        _loading = _network.Runner.After(_network.LoadSeconds(HouseAdService.Kind.Banner), Load_Finished);
    }

    void Load_Finished()
    {
        _loading = null;
        if (_destroyed) return;
        bool? fills = _network.Fills(_unitId);
        if (fills != true)
        {
            // An unknown unit never fills; an unfilled request is tried again later.
            if (fills == false) _loading = _network.Runner.After(Retry_Seconds, Load_Finished);
            OnAdFailedToLoad?.Invoke(fills == null ? $"unknown ad unit '{_unitId}'" : "no fill");
            return;
        }
        if (IsShown) SceneObject.Destroy(_strip!);
        _strip = _network.Show_Banner(_unitId);
        _loading = _network.Runner.After(Refresh_Seconds, Load_Finished);
        OnAdLoaded?.Invoke();
    }

    public void Destroy()
    {
        _destroyed = true;
        _network.Runner.Cancel(_loading);
        _loading = null;
        if (IsShown) SceneObject.Destroy(_strip!);
        _strip = null;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
    }
}
