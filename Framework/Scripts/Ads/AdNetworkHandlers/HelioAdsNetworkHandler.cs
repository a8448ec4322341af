namespace Quorvel;

/// <summary>The Helio Ads adapter: no SDK is part of this game, so it never initialises and serves nothing.</summary>
public sealed class HelioAdsNetworkHandler : UnavailableNetworkHandler
{
    /// <inheritdoc/>
    protected override string LogTag => "HelioAds";

    /// <inheritdoc/>
    protected override void DoInitialize()
    {
        Log("Initializing Helio Ads");
        LogError("Helio Ads has not been setup in Mobile Ads Settings");
    }

    /// <inheritdoc/>
    protected override BannerPosition DoGetBannerPosition() => MobileAdsSettings.Loaded.HelioAdsConfig.BannerPosition;
}
