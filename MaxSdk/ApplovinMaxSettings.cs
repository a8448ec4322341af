using Quorvel;

/// <summary>The mediation account's key and ad units, read from the resource "ApplovinMaxSettings".</summary>
/// <remarks>The key is a secret of the app's account: it may come from the environment variable
/// <see cref="SdkKeyVariable"/> instead of the file, and it is never logged.</remarks>
public sealed class ApplovinMaxSettings : SingletonSettings<ApplovinMaxSettings>
{
    /// <summary>The environment variable that, when set, holds the SDK key in place of the file's.</summary>
    public const string SdkKeyVariable = "TESSALINE_MAX_SDK_KEY";

    /// <summary>The key from the file.</summary>
    public string MaxSdkKey { get; set; } = "";

    /// <summary>The interstitial unit.</summary>
    public string InterstitialAdUnitId { get; set; } = "";

    /// <summary>The rewarded unit.</summary>
    public string RewardedAdUnitId { get; set; } = "";

    /// <summary>The banner unit.</summary>
    public string BannerAdUnitId { get; set; } = "";

    /// <summary>The app-open unit; the default is a placeholder, not a unit.</summary>
    public string AppOpenAdUnitId { get; set; } = "YOUR_ANDROID_AD_UNIT_ID";

    /// <summary>The key to use: the environment's when set, else the file's.</summary>
    public string EffectiveSdkKey => Environment.GetEnvironmentVariable(SdkKeyVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : MaxSdkKey;
}
