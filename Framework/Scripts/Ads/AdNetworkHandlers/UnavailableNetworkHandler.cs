namespace Quorvel;

/// <summary>The base of an adapter whose SDK is not part of this game: it never initialises, so every operation is empty.</summary>
public abstract class UnavailableNetworkHandler : AdNetworkHandler
{
    /// <inheritdoc/>
    protected override void DoLoadBannerAd()
    {
    }

    /// <inheritdoc/>
    protected override void DoShowBannerAd()
    {
    }

    /// <inheritdoc/>
    protected override void DoHideBannerAd()
    {
    }

    /// <inheritdoc/>
    protected override void DoLoadInterstitialAd()
    {
    }

    /// <inheritdoc/>
    protected override void DoShowInterstitialAd()
    {
    }

    /// <inheritdoc/>
    protected override void DoLoadRewardAd()
    {
    }

    /// <inheritdoc/>
    protected override void DoShowRewardAd()
    {
    }

    /// <inheritdoc/>
    protected override void DoAdsRemoved()
    {
    }

    /// <inheritdoc/>
    protected override void ConsentStatusUpdated()
    {
    }

    /// <inheritdoc/>
    protected override float DoGetBannerHeightInPixels() => 0f;
}
