namespace Quorvel;

/// <summary>Where framework components find the mediation service's rewarded videos; its manager registers here while it is the instance.</summary>
public static class RewardedVideos
{
    /// <summary>The registered source, or none when the scene has no mediation manager.</summary>
    public static IRewardedVideoSource? Source { get; set; }
}
