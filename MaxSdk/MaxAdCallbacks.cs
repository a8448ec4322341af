/// <summary>The notifications of one ad kind; each carries the ad unit id.</summary>
public sealed class MaxAdCallbacks
{
    /// <summary>An ad loaded.</summary>
    public event Action<string>? OnAdLoaded;

    /// <summary>A load failed.</summary>
    public event Action<string, MaxErrorCode>? OnAdLoadFailed;

    /// <summary>A loaded ad could not be shown.</summary>
    public event Action<string, MaxErrorCode>? OnAdDisplayFailed;

    /// <summary>An ad is on screen.</summary>
    public event Action<string>? OnAdDisplayed;

    /// <summary>The player clicked an ad.</summary>
    public event Action<string>? OnAdClicked;

    /// <summary>A full-screen ad closed.</summary>
    public event Action<string>? OnAdHidden;

    /// <summary>An ad earned revenue.</summary>
    public event Action<string>? OnAdRevenuePaid;

    /// <summary>A rewarded ad earned its reward.</summary>
    public event Action<string, MaxReward>? OnAdReceivedReward;

    /// <summary>Removes every listener that is a method of the given object.</summary>
    public void RemoveListenersOf(object target)
    {
        OnAdLoaded = Without(OnAdLoaded, target);
        OnAdLoadFailed = Without(OnAdLoadFailed, target);
        OnAdDisplayFailed = Without(OnAdDisplayFailed, target);
        OnAdDisplayed = Without(OnAdDisplayed, target);
        OnAdClicked = Without(OnAdClicked, target);
        OnAdHidden = Without(OnAdHidden, target);
        OnAdRevenuePaid = Without(OnAdRevenuePaid, target);
        OnAdReceivedReward = Without(OnAdReceivedReward, target);
    }

    /// <summary>The listeners of a notification less those that are methods of the target.</summary>
    internal static T? Without<T>(T? listeners, object target) where T : Delegate
    {
        if (listeners == null)
        {
            return null;
        }

        Delegate? kept = null;
        foreach (var listener in listeners.GetInvocationList())
        {
            if (!ReferenceEquals(listener.Target, target))
            {
                kept = Delegate.Combine(kept, listener);
            }
        }

        return (T?)kept;
    }

    internal void RaiseLoaded(string unit) => OnAdLoaded?.Invoke(unit);

    internal void RaiseLoadFailed(string unit, MaxErrorCode code) => OnAdLoadFailed?.Invoke(unit, code);

    internal void RaiseDisplayFailed(string unit, MaxErrorCode code) => OnAdDisplayFailed?.Invoke(unit, code);

    internal void RaiseDisplayed(string unit) => OnAdDisplayed?.Invoke(unit);

    internal void RaiseClicked(string unit) => OnAdClicked?.Invoke(unit);

    internal void RaiseHidden(string unit) => OnAdHidden?.Invoke(unit);

    internal void RaiseRevenuePaid(string unit) => OnAdRevenuePaid?.Invoke(unit);

    internal void RaiseReceivedReward(string unit, MaxReward reward) => OnAdReceivedReward?.Invoke(unit, reward);
}
