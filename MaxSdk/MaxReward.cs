/// <summary>The reward a rewarded ad grants: its label and amount.</summary>
public readonly record struct MaxReward(string Label, int Amount);
