namespace Quillora;

/// <summary>A rewarded video: <see cref="OnUserEarnedReward"/> comes only when it has been watched to the end.</summary>
public interface IRewardedAd : IFullScreenAd
{
    event Action? OnUserEarnedReward;
}
