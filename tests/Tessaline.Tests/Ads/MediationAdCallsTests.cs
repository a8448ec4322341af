/*
 * Exercises the static AdCalls.Current while it is a MediationAdCalls, with a MobileAdsManager in
 * the scene and the simulated MAX service of an AdWorld behind it. Start writes the settings, then
 * brings up the host, the managers and the mediation, so a test reads AdCalls.Current only after
 * calling it. The tests then move the host clock with ads.Wait and end a card through
 * ads.Service.CloseAd.
 */
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.Ads;

public sealed class MediationAdCallsTests : IDisposable
{
    private readonly AdWorld ads = new();

    public void Dispose()
    {
        ads.Dispose();
        // The field is static and would otherwise carry this test's calls, bound to a disposed
        // world, into the next test.
        AdCalls.Current = null!;
    }

    [Fact]
    public void APopupsRewardVideoIsTheMediationsAndItsCallbacksFollowThatVideo()
    {
        Start();
        var calls = AdCalls.Current;
        Assert.IsType<MediationAdCalls>(calls);
        var loaded = 0;
        calls.OnRewardAdLoaded += () => loaded++;
        Assert.True(calls.IsRewardAdLoaded);

        var seen = new List<string>();
        Assert.True(calls.ShowRewardAd(() => seen.Add("closed"), (label, amount) => seen.Add($"granted {label} {amount}")));
        Assert.False(calls.IsRewardAdLoaded);
        ads.Wait(5.1);
        ads.Service.CloseAd();
        ads.Host.Step();

        Assert.Equal(["granted hints 1", "closed"], seen);
        // The first video was loaded inside Start, before the handler was attached, so the one
        // load counted is the replacement fetched after the close.
        Assert.Equal(1, loaded);

        // A later video asked for by someone else does not call this request's callbacks again.
        ads.Max!.ShowRewardAd();
        ads.Wait(5.1);
        ads.Service.CloseAd();
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void AVideoClosedEarlyCallsOnlyClosed()
    {
        Start();
        var seen = new List<string>();
        AdCalls.Current.ShowRewardAd(() => seen.Add("closed"), (_, _) => seen.Add("granted"));
        ads.Wait(1);
        ads.Service.CloseAd();
        Assert.Equal(["closed"], seen);
    }

    [Fact]
    public void StateAndNotificationsComeFromTheAdManagerAndRemovingAdsEndsTheVideos()
    {
        Start();
        var calls = AdCalls.Current;
        var removed = 0;
        calls.OnAdsRemoved += () => removed++;
        Assert.True(calls.IsInitialized);

        MobileAdsManager.Instance!.RemoveAds();
        Assert.Equal(1, removed);
        Assert.False(calls.AreRewardAdsEnabled);
        Assert.False(calls.IsRewardAdLoaded);
        Assert.False(calls.ShowRewardAd(null, null));
    }

    [Fact]
    public void TheHomeActionsInterstitialGoesThroughThePacing()
    {
        // No picture has been opened, so a threshold of one is enough to refuse the card.
        Start(m => m.PicturesBeforeFullScreenAds = 1);
        Assert.False(AdCalls.Current.ShowInterstitialAd());
        Assert.Null(ads.Service.ShowingKind);
    }

    private void Start(Action<ApplovinMaxManager>? configure = null)
    {
        // NotRequired lets the manager initialise without a consent answer; the file must exist
        // before the managers read it.
        ads.World.WriteResource("Settings/MobileAdSettings.json", """{ "AdsEnabled": true, "ConsentSetting": "NotRequired" }""");
        ads.StartHost();
        var managers = new SceneObject("Managers");
        managers.AddComponent<SaveManager>();
        managers.AddComponent<MobileAdsManager>();
        ads.Host.Scene.Add(managers);
        ads.Start(configure: configure);
        ads.Wait(0.2);
    }
}
