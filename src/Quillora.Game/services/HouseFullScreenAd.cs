/*
 * Walks one advert through a single state field that decides which calls act. LoadAd enters
 * Loading and books Load_Finished on the network's runner, which ends in Loaded or back in Idle.
 * Show passes Earned and Closed to the overlay as callbacks, and Closed ends in Shown, from where
 * LoadAd may start the cycle again.
 */
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// An interstitial or a rewarded video of the house network. Loaded after the network's delay (or
/// not, when the request goes unfilled); shown once as an overlay, which reports the reward (rewarded
/// videos watched to the end only) and then its closing.
/// </summary>
public sealed class HouseFullScreenAd : IRewardedAd
{
    enum State { Idle, Loading, Loaded, Showing, Shown, Destroyed }

    readonly HouseAdService _network;
    readonly string _unitId;
    readonly bool _rewarded;
    State _state = State.Idle;
    Coroutine? _loading;
    HouseAdOverlay? _overlay;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdClosed;
    public event Action? OnUserEarnedReward;

    internal HouseFullScreenAd(HouseAdService network, string unitId, bool rewarded)
    {
        _network = network;
        _unitId = unitId ?? "";
        _rewarded = rewarded;
    }

    public string UnitId => _unitId;
    public bool IsLoading => _state == State.Loading;
    public bool IsShowing => _state == State.Showing;

    public bool IsLoaded() => _state == State.Loaded;

    public void LoadAd()
    {
        // A load from Loaded is accepted too: it drops the ready advert, and IsLoaded stays false
        // until the new wait ends in a fill.
        if (_state is State.Destroyed or State.Showing) return;
        _network.Runner.Cancel(_loading);
        _state = State.Loading;
        var kind = _rewarded ? HouseAdService.Kind.Rewarded : HouseAdService.Kind.Interstitial;
        _loading = _network.Runner.After(_network.LoadSeconds(kind), Load_Finished);
    }

    void Load_Finished()
    {
        _loading = null;
        if (_state != State.Loading) return;
        bool? fills = _network.Fills(_unitId);
        if (fills == true)
        {
            // Set before the event, so a handler that calls Show at once finds the advert loaded.
            _state = State.Loaded;
            OnAdLoaded?.Invoke();
            return;
        }
        // Back to Idle before the report, so a handler may call LoadAd again; nothing here retries
        // by itself.
        _state = State.Idle;
        OnAdFailedToLoad?.Invoke(fills == null ? $"unknown ad unit '{_unitId}'" : "no fill");
    }

    public void Show()
    {
        if (_state != State.Loaded) return;
        _state = State.Showing;
        _overlay = _network.Show_Overlay(_rewarded, _unitId, _rewarded ? Earned : null, Closed);
    }

    void Earned()
    {
        if (_state == State.Showing) OnUserEarnedReward?.Invoke();
    }

    void Closed()
    {
        if (_state != State.Showing) return;
        // The overlay has already destroyed its own object, so only the state and the reference
        // change here, ahead of the event, letting a handler load the next advert.
        _state = State.Shown;
        _overlay = null;
        OnAdClosed?.Invoke();
    }

    public void Destroy()
    {
        _network.Runner.Cancel(_loading);
        _loading = null;
        // Final state: LoadAd and Show return early from here on, and late overlay callbacks are
        // ignored.
        _state = State.Destroyed;
        if (_overlay != null && _overlay.exists) SceneObject.Destroy(_overlay.gameObject);
        _overlay = null;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdClosed = null;
        OnUserEarnedReward = null;
    }
}
