namespace Quorvel;

/// <summary>A rewarded video of the mediation service earned its reward: its ad unit, amount and label.</summary>
public delegate void RewardedVideoCompleted(string adUnitId, int rewardAmount, string rewardLabel);
