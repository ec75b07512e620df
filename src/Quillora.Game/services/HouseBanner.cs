using Quillora.Engine;

namespace Quillora;

/// <summary>A banner of the house network: a strip along the bottom of the screen once it has loaded.</summary>
public sealed class HouseBanner : IBannerAd
{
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
            OnAdFailedToLoad?.Invoke(fills == null ? $"unknown ad unit '{_unitId}'" : "no fill");
            return;
        }
        if (IsShown) SceneObject.Destroy(_strip!);
        _strip = _network.Show_Banner(_unitId);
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
