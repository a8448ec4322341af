namespace Quorvel;

/// <summary>The AdMob adapter: no SDK is part of this game, so it never initialises and serves nothing.</summary>
public sealed class AdMobNetworkHandler : UnavailableNetworkHandler
{
    /// <inheritdoc/>
    protected override string LogTag => "AdMob";

    /// <inheritdoc/>
    protected override void DoInitialize()
    {
        Log("Initializing AdMob, App Id: " + MobileAdsSettings.Loaded.AdMobConfig.AppId);
        LogError("AdMob has not been setup in Mobile Ads Settings");
    }

    /// <inheritdoc/>
    protected override BannerPosition DoGetBannerPosition() => MobileAdsSettings.Loaded.AdMobConfig.BannerPosition;
}
