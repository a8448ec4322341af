// The mediation manager keeps the global namespace of the mediation classes.
#pragma warning disable CA1050
using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

/// <summary>The ads the player sees: the bottom banner, one interstitial and one rewarded video kept loaded, the app-open ad.</summary>
/// <remarks>
/// Full-screen cards are paced: none before the second picture of a session is started, and none within
/// <see cref="MinSecondsBetweenFullScreenAds"/> of the last one closing. The rewarded video, which the player asks for, is never held back.
/// </remarks>
public sealed partial class ApplovinMaxManager : OwnInstanceComponent<ApplovinMaxManager>, IRewardedVideoSource
{
    private readonly List<UIRect> otherLiftTargets = [];
    private int interstitialRetryAttempt;
    private int rewardedRetryAttempt;
    private float minSecondsBetweenFullScreenAds = 60f;
    private int picturesBeforeFullScreenAds = 2;
    private float appOpenMinBackgroundSeconds = 30f;
    private int picturesStarted;
    private object? lastActiveLevel;
    private double lastFullScreenClosedAt = double.NegativeInfinity;
    private double pausedAt = double.NaN;
    private bool bannerLifted;

    /// <summary>Raised when a rewarded video grants its reward, whoever asked for it.</summary>
    public event RewardedVideoCompleted? OnCustomRewardedVideoCompleted;

    /// <summary>The interstitial unit.</summary>
    public static string InterstitialAdUnitId => ApplovinMaxSettings.Instance.InterstitialAdUnitId;

    /// <summary>The rewarded unit.</summary>
    public static string RewardedAdUnitId => ApplovinMaxSettings.Instance.RewardedAdUnitId;

    /// <summary>The banner unit.</summary>
    public static string BannerAdUnitId => ApplovinMaxSettings.Instance.BannerAdUnitId;

    /// <summary>The app-open unit.</summary>
    public static string AppOpenAdUnitId => ApplovinMaxSettings.Instance.AppOpenAdUnitId;

    /// <summary>The main screen's bottom navigation bar, when one is in the scene.</summary>
    public UIRect? BottomNavigation { get; private set; }

    /// <summary>The game screen's palette strip, when one is in the scene.</summary>
    public UIRect? ColorList { get; private set; }

    /// <summary>Consecutive interstitial load failures.</summary>
    public int InterstitialRetryAttempt => interstitialRetryAttempt;

    /// <summary>Consecutive rewarded load failures.</summary>
    public int RewardedRetryAttempt => rewardedRetryAttempt;

    /// <summary>Seconds after a full-screen card closes before the next interstitial or app-open card may show.</summary>
    public float MinSecondsBetweenFullScreenAds { get => minSecondsBetweenFullScreenAds; set => minSecondsBetweenFullScreenAds = value; }

    /// <summary>Pictures a session starts before interstitial and app-open cards may show.</summary>
    public int PicturesBeforeFullScreenAds { get => picturesBeforeFullScreenAds; set => picturesBeforeFullScreenAds = value; }

    /// <summary>Seconds the game must stay in the background before coming back shows an app-open card.</summary>
    public float AppOpenMinBackgroundSeconds { get => appOpenMinBackgroundSeconds; set => appOpenMinBackgroundSeconds = value; }

    /// <summary>The delay in seconds after the given number of consecutive load failures: 2, 4, 8, 16, 32, then 64.</summary>
    public static double RetryDelay(int attempt) => System.Math.Pow(2, System.Math.Min(6, attempt));

    /// <summary>Whether the screen is a tablet's: long side of 800 or more, on a phone platform, 6.5 inches or more, and less than twice as long as wide.</summary>
    public static bool IsTablet() => IsTablet(App.ScreenWidth, App.ScreenHeight, App.Dpi, OperatingSystem.IsAndroid() || OperatingSystem.IsIOS());

    /// <summary>Shows the interstitial if one is ready and pacing allows; otherwise logs "Ad not ready".</summary>
    public void ShowInterstitialAd() => ShowInterstitialAd(string.Empty);

    /// <summary>Shows the interstitial if one is ready and pacing allows; whether it was shown.</summary>
    public bool ShowInterstitialAd(string param)
    {
        CountPictureStarts();
        if (!MaxSdk.IsInterstitialReady(InterstitialAdUnitId))
        {
            Logger.Log("Ad not ready");
            return false;
        }

        if (!FullScreenAllowed())
        {
            Logger.Log("Interstitial held back: too soon after the last full-screen ad or too early in the session");
            return false;
        }

        MaxSdk.ShowInterstitial(InterstitialAdUnitId);
        return true;
    }

    /// <summary>Shows a rewarded video if one is ready; otherwise logs "Ad not ready".</summary>
    public void ShowRewardAd()
    {
        if (MaxSdk.IsRewardedAdReady(RewardedAdUnitId))
        {
            Logger.Log("Showing");
            MaxSdk.ShowRewardedAd(RewardedAdUnitId);
        }
        else
        {
            Logger.Log("Ad not ready");
        }
    }

    /// <summary>Shows the banner.</summary>
    public void ShowBannerAd()
    {
        Logger.Log("show Banner");
        MaxSdk.ShowBanner(BannerAdUnitId);
    }

    /// <summary>Hides the banner.</summary>
    public void HideBannerAd()
    {
        Logger.Log("Hide Banner");
        MaxSdk.HideBanner(BannerAdUnitId);
    }

    /// <summary>Requests a new interstitial.</summary>
    public void LoadInterstitial()
    {
        Logger.Log("Loading...");
        MaxSdk.LoadInterstitial(InterstitialAdUnitId);
    }

    /// <summary>Requests a new rewarded video.</summary>
    public void LoadRewardedAd()
    {
        Logger.Log("Loading...");
        MaxSdk.LoadRewardedAd(RewardedAdUnitId);
    }

    /// <summary>Lifts the palette strip and the bottom navigation above the banner: 50 points (90 on a tablet) at the screen's density.</summary>
    public void AdjustUIPosition(UIRect? colorList, UIRect? bottomNavigation)
    {
        bannerLifted = true;
        Lift(bottomNavigation);
        Lift(colorList);
        foreach (var other in otherLiftTargets)
        {
            Lift(other, raiseOnly: true);
        }
    }

    /// <summary>Takes a bar to lift; it is lifted at once when the banner is already up.</summary>
    public void RegisterLiftTarget(BannerLiftRole role, UIRect? rect)
    {
        if (role == BannerLiftRole.ColorList)
        {
            ColorList = rect;
        }
        else if (role == BannerLiftRole.BottomNavigation)
        {
            BottomNavigation = rect;
        }
        else if (rect != null && !otherLiftTargets.Contains(rect))
        {
            otherLiftTargets.Add(rect);
        }

        if (bannerLifted)
        {
            Lift(rect);
        }
    }

    /// <summary>Forgets a bar that is going away.</summary>
    public void UnregisterLiftTarget(BannerLiftRole role, UIRect? rect)
    {
        if (rect != null)
        {
            otherLiftTargets.Remove(rect);
        }

        if (role == BannerLiftRole.ColorList && ColorList == rect)
        {
            ColorList = null;
        }
        else if (role == BannerLiftRole.BottomNavigation && BottomNavigation == rect)
        {
            BottomNavigation = null;
        }
    }

    internal static bool IsTablet(int width, int height, float dpi, bool phonePlatform)
    {
        var longer = System.Math.Max(width, height);
        var shorter = System.Math.Min(width, height);
        if (longer < 800 || !phonePlatform || dpi <= 0 || shorter <= 0)
        {
            return false;
        }

        var diagonal = System.Math.Sqrt(System.Math.Pow(width / dpi, 2) + System.Math.Pow(height / dpi, 2));
        return diagonal >= 6.5 && longer / shorter < 2;
    }

    /// <summary>The lift in window pixels.</summary>
    internal static float LiftInPixels(bool tablet, float dpi) => (tablet ? 90f : 50f) * (dpi / 160f);

    /// <inheritdoc/>
    protected override void OnBecameInstance()
    {
        RewardedVideos.Source = this;
        AdCalls.Current = new MediationAdCalls(this);
        App.Paused += OnPaused;
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (!IsInstance)
        {
            return;
        }

        MaxSdkCallbacks.OnSdkInitialized += OnSdkInitialized;
        MaxSdk.SetSdkKey(ApplovinMaxSettings.Instance.EffectiveSdkKey);
        MaxSdk.InitializeSdk();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        CountPictureStarts();

        // The lift is in pixels, so a resized window changes the units it takes, and a layout that places the bar
        // again for a turned window puts it back at its own height: the bar is kept above the banner every frame.
        if (bannerLifted)
        {
            AdjustUIPosition(ColorList, BottomNavigation);
        }
    }

    /// <inheritdoc/>
    protected override void OnInstanceDestroyed()
    {
        if (RewardedVideos.Source == this)
        {
            RewardedVideos.Source = null;
        }

        if (AdCalls.Current is MediationAdCalls)
        {
            AdCalls.Current = null!;
        }

        App.Paused -= OnPaused;
        MaxSdkCallbacks.RemoveListenersOf(this);
    }

    private void OnPaused(bool paused)
    {
        if (paused)
        {
            pausedAt = App.Time.Time;
            return;
        }

        // Focus changes often on the desktop: only a real stay in the background counts as leaving the game.
        var away = double.IsNaN(pausedAt) ? double.PositiveInfinity : App.Time.Time - pausedAt;
        pausedAt = double.NaN;
        if (MaxSdk.IsInitialized && away >= appOpenMinBackgroundSeconds)
        {
            AppOpenStep();
        }
    }

    private void AppOpenStep()
    {
        if (MaxSdk.IsAppOpenAdReady(AppOpenAdUnitId))
        {
            if (FullScreenAllowed())
            {
                MaxSdk.ShowAppOpenAd(AppOpenAdUnitId);
            }
        }
        else
        {
            MaxSdk.LoadAppOpenAd(AppOpenAdUnitId);
        }
    }

    private bool FullScreenAllowed() =>
        picturesStarted >= picturesBeforeFullScreenAds && App.Time.Time - lastFullScreenClosedAt >= minSecondsBetweenFullScreenAds;

    private void CountPictureStarts()
    {
        var active = GameManager.Exists() ? GameManager.Instance!.ActiveLevelData : null;
        if (active != null && !ReferenceEquals(active, lastActiveLevel))
        {
            picturesStarted++;
        }

        lastActiveLevel = active;
    }

    private static float ScaleOf(UIRect rect) => rect.Root?.ScaleFactor is > 0f and var s ? s : 1f;

    // Only a bar standing on the bottom edge is lifted; one its layout puts elsewhere (the palette beside the picture
    // in a landscape window) is clear of the banner already. Other controls are only ever raised, never lowered.
    private void Lift(UIRect? rect, bool raiseOnly = false)
    {
        if (rect == null || rect.AnchorMin.Y != 0f || rect.AnchorMax.Y != 0f || rect.Pivot.Y != 0f)
        {
            return;
        }

        var offset = LiftInPixels(IsTablet(), App.Dpi) / ScaleOf(rect);
        if (rect.AnchoredPosition.Y != offset && !(raiseOnly && rect.AnchoredPosition.Y > offset))
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, offset);
        }
    }
}
