using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Ads;

/// <summary>A headless host with the desktop ad service (cards without text) and, when asked, the mediation manager.</summary>
/// <remarks>The service starts with no delays, full fill and no failures; tests change <see cref="Settings"/> before <see cref="Start"/>.</remarks>
internal sealed class AdWorld : IDisposable
{
    public const string Key = "test-key-0123456789-abcdefghijklmnopqrstuvwxyz-ABCDEFGHIJKLMNOPQRSTUVWXYZ-0123456789ab";

    public AdWorld()
    {
        ForgetSettings();
        World.WriteResource("Settings/ApplovinMaxSettings.json", $$"""
            { "MaxSdkKey": "{{Key}}", "InterstitialAdUnitId": "00000000000000a1", "RewardedAdUnitId": "00000000000000b2",
              "BannerAdUnitId": "00000000000000c3", "AppOpenAdUnitId": "00000000000000d4" }
            """);
        World.WriteResource("Settings/MaxSdkStandInSettings.json", """
            { "InitializeDelay": 0, "LoadDelay": 0, "FailureRate": 0, "FillRate": 1, "InterstitialCloseDelay": 3,
              "RewardedDuration": 5, "AppOpenCloseDelay": 2, "BannerRefreshInterval": 30, "RewardLabel": "hints", "RewardAmount": 1, "Seed": 7 }
            """);
    }

    public TestWorld World { get; } = new();

    public HeadlessHost Host { get; private set; } = null!;

    public MaxSdkStandIn Service { get; private set; } = null!;

    public ApplovinMaxManager? Max { get; private set; }

    public static MaxSdkStandInSettings Settings => MaxSdkStandInSettings.Instance;

    /// <summary>Starts the host; the settings resources are read on first use, so configure them after this.</summary>
    public HeadlessHost StartHost()
    {
        Host = World.Start();
        return Host;
    }

    /// <summary>Adds the ad service and, unless told otherwise, the mediation manager with no pacing; then runs one frame.</summary>
    public void Start(bool mediation = true, Action<ApplovinMaxManager>? configure = null)
    {
        var service = new SceneObject("AdService");
        Service = service.AddComponent<MaxSdkStandIn>();
        Service.BannerCard = Card(service, "Banner");
        Service.InterstitialCard = Card(service, "Interstitial");
        Service.RewardedCard = Card(service, "Rewarded");
        Service.AppOpenCard = Card(service, "AppOpen");
        Host.Scene.Add(service);
        if (mediation)
        {
            var ads = new SceneObject("Ads");
            Max = ads.AddComponent<ApplovinMaxManager>();
            Max.PicturesBeforeFullScreenAds = 0;
            Max.MinSecondsBetweenFullScreenAds = 0;
            configure?.Invoke(Max);
            Host.Scene.Add(ads);
        }

        Host.Step();
    }

    /// <summary>Runs frames of the given length until that much host time has passed.</summary>
    public void Wait(double seconds, float frame = 0.05f)
    {
        var until = App.Time.Time + seconds;
        while (App.Time.Time < until - 1e-9)
        {
            Host.Step(frame);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        ForgetSettings();
    }

    private static void ForgetSettings()
    {
        MaxSdkStandInSettings.Reset();
        ApplovinMaxSettings.Reset();
        MobileAdsSettings.Forget();
        MobileAdsManager.HandlerFactory = null;
        RewardedVideos.Source = null;
    }

    private static MaxAdCard Card(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        var card = o.AddComponent<MaxAdCard>();
        o.AddComponent<UIRect>();
        o.SetParent(parent);
        return card;
    }
}
