namespace Quorvel;

/// <summary>A reward ad earned its reward: the reward's id and amount as the network reports them.</summary>
public delegate void RewardAdGrantedEvent(string rewardId, double rewardAmount);
