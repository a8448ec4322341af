/// <summary>The ad service's notifications: initialisation and one set per ad kind.</summary>
public static class MaxSdkCallbacks
{
    /// <summary>The service finished initialising.</summary>
    public static event Action? OnSdkInitialized;

    /// <summary>Banner notifications.</summary>
    public static MaxAdCallbacks Banner { get; private set; } = new();

    /// <summary>Interstitial notifications.</summary>
    public static MaxAdCallbacks Interstitial { get; private set; } = new();

    /// <summary>Rewarded ad notifications.</summary>
    public static MaxAdCallbacks Rewarded { get; private set; } = new();

    /// <summary>App-open ad notifications.</summary>
    public static MaxAdCallbacks AppOpen { get; private set; } = new();

    /// <summary>Removes every listener, of every kind, that is a method of the given object.</summary>
    public static void RemoveListenersOf(object target)
    {
        OnSdkInitialized = MaxAdCallbacks.Without(OnSdkInitialized, target);
        Banner.RemoveListenersOf(target);
        Interstitial.RemoveListenersOf(target);
        Rewarded.RemoveListenersOf(target);
        AppOpen.RemoveListenersOf(target);
    }

    internal static void RaiseSdkInitialized() => OnSdkInitialized?.Invoke();

    /// <summary>Drops every listener, when the service that raised them is gone.</summary>
    internal static void Clear()
    {
        OnSdkInitialized = null;
        Banner = new();
        Interstitial = new();
        Rewarded = new();
        AppOpen = new();
    }
}
