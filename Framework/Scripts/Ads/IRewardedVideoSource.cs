namespace Quorvel;

/// <summary>The mediation service's rewarded videos as the framework sees them: a show request and the reward notification.</summary>
public interface IRewardedVideoSource
{
    /// <summary>Raised whenever any rewarded video earns its reward, whoever asked for it.</summary>
    event RewardedVideoCompleted? OnCustomRewardedVideoCompleted;

    /// <summary>Shows a rewarded video if one is ready; otherwise only logs.</summary>
    void ShowRewardAd();
}
