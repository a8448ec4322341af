using Quorvel;

/// <summary>Answers the UI's ad calls: state and notifications from the ad manager, videos and interstitials from the mediation manager.</summary>
/// <remarks>
/// The ad manager's own networks never load an ad, so reward videos offered in popups (the level popup's reward unlock)
/// are the mediation service's rewarded videos; a show request's callbacks belong to that one video.
/// </remarks>
public sealed class MediationAdCalls : IAdCalls
{
    private readonly ApplovinMaxManager max;
    private readonly Dictionary<Action, AdEvent> wrapped = [];
    private readonly Dictionary<Action, Action<string>> loadedWrapped = [];
    private Action? onClosed;
    private Action<string, double>? onRewardGranted;

    /// <summary>Listens to the mediation manager's rewarded videos.</summary>
    public MediationAdCalls(ApplovinMaxManager max)
    {
        ArgumentNullException.ThrowIfNull(max);
        this.max = max;
        max.OnCustomRewardedVideoCompleted += (_, amount, label) => onRewardGranted?.Invoke(label, amount);
    }

    /// <inheritdoc/>
    public event Action? OnInitialized
    {
        add => Ads()?.OnInitialized += Wrap(value);
        remove => Ads()?.OnInitialized -= Unwrap(value);
    }

    /// <inheritdoc/>
    public event Action? OnAdsRemoved
    {
        add => Ads()?.OnAdsRemoved += Wrap(value);
        remove => Ads()?.OnAdsRemoved -= Unwrap(value);
    }

    /// <inheritdoc/>
    public event Action? OnRewardAdLoaded
    {
        add
        {
            if (value != null && !loadedWrapped.ContainsKey(value))
            {
                Action<string> handler = _ => value();
                loadedWrapped.Add(value, handler);
                MaxSdkCallbacks.Rewarded.OnAdLoaded += handler;
            }
        }

        remove
        {
            if (value != null && loadedWrapped.Remove(value, out var handler))
            {
                MaxSdkCallbacks.Rewarded.OnAdLoaded -= handler;
            }
        }
    }

    /// <inheritdoc/>
    public bool IsInitialized => Ads()?.IsInitialized ?? false;

    /// <inheritdoc/>
    public bool AreRewardAdsEnabled => Ads() is not { AdsRemoved: true };

    /// <inheritdoc/>
    public bool IsRewardAdLoaded => AreRewardAdsEnabled && MaxSdk.IsRewardedAdReady(ApplovinMaxManager.RewardedAdUnitId);

    /// <inheritdoc/>
    public bool ShowRewardAd(Action? onClosed, Action<string, double>? onRewardGranted)
    {
        if (!IsRewardAdLoaded)
        {
            return false;
        }

        this.onClosed = onClosed;
        this.onRewardGranted = onRewardGranted;
        MaxSdkCallbacks.Rewarded.OnAdHidden += Closed;
        max.ShowRewardAd();
        return true;
    }

    /// <inheritdoc/>
    public bool ShowInterstitialAd() => max.ShowInterstitialAd(string.Empty);

    private static MobileAdsManager? Ads() => MobileAdsManager.Instance;

    private void Closed(string adUnitId)
    {
        MaxSdkCallbacks.Rewarded.OnAdHidden -= Closed;
        var closed = onClosed;
        onClosed = null;
        onRewardGranted = null;
        closed?.Invoke();
    }

    private AdEvent? Wrap(Action? value)
    {
        if (value == null)
        {
            return null;
        }

        if (!wrapped.TryGetValue(value, out var handler))
        {
            handler = () => value();
            wrapped.Add(value, handler);
        }

        return handler;
    }

    private AdEvent? Unwrap(Action? value) => value != null && wrapped.Remove(value, out var handler) ? handler : null;
}
