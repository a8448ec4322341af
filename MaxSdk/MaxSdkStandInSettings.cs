using Quorvel;

/// <summary>How the desktop ad service behaves: its delays, how often loads fail or find no ad, and its countdowns.</summary>
/// <remarks>Read from the resource "MaxSdkStandInSettings"; rates are from 0 (never) to 1 (always).</remarks>
public sealed class MaxSdkStandInSettings : SingletonSettings<MaxSdkStandInSettings>
{
    /// <summary>Seconds from initialise to the initialised notification.</summary>
    public float InitializeDelay { get; set; } = 0.5f;

    /// <summary>Seconds a load takes before it succeeds or fails.</summary>
    public float LoadDelay { get; set; } = 1f;

    /// <summary>The share of loads that fail as network errors.</summary>
    public float FailureRate { get; set; }

    /// <summary>The share of the remaining loads that find an ad; the others end with no fill.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;

    /// <summary>Seconds a rewarded card must stay open to grant its reward.</summary>
    public float RewardedDuration { get; set; } = 5f;

    /// <summary>Seconds before an app-open card's close button appears.</summary>
    public float AppOpenCloseDelay { get; set; } = 2f;

    /// <summary>Seconds between banner reloads.</summary>
    public float BannerRefreshInterval { get; set; } = 30f;

    /// <summary>The reward's label.</summary>
    public string RewardLabel { get; set; } = "hints";

    /// <summary>The reward's amount as the service reports it.</summary>
    public int RewardAmount { get; set; } = 1;

    /// <summary>The seed of the service's dice; 0 draws a new seed every run.</summary>
    public int Seed { get; set; }
}
