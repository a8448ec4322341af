/*
 * Drives an ad network handler through its states by hand and checks what it answers, what it logs
 * and which network calls it makes. Tests raise events such as InterstitialLoaded or RewardShowing
 * on a scripted handler, then ask it to load or show an ad. Interstitial and reward ads have
 * separate states, but one that is showing blocks the other. The recorder is opened only after the
 * handlers are initialised, so messages from initialising stay out of the compared lists.
 */
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.Ads;

public sealed class AdNetworkHandlerTests
{
    /// <summary>
    /// The last column is the one network call expected, where empty means none. Only the first row
    /// starts a load: with nothing loaded, the refused show asks for an ad for next time.
    /// </summary>
    [Theory]
    [InlineData("none", false, "[Scripted] Interstitial ad will not show because there is no loaded interstitial ad to show, loading one now", "load interstitial")]
    [InlineData("loading", false, "[Scripted] Interstitial ad will not show because there is no loaded interstitial ad to show, the interstitial ad is currently being loaded", "")]
    [InlineData("loaded", true, "[Scripted] Showing interstitial ad", "show interstitial")]
    [InlineData("showing", false, "[Scripted] Interstitial ad is about to show", "")]
    [InlineData("shown", false, "[Scripted] Interstitial ad is already showing", "")]
    [InlineData("reward shown", false, "[Scripted] Interstitial ad will not show because the reward ad is showing", "")]
    public void AnInterstitialShowsOnlyFromLoaded(string state, bool shown, string message, string call)
    {
        var handler = Initialised();
        // The state "none" has no case, because the handler is left as initialising made it.
        switch (state)
        {
            case "loading":
                handler.InterstitialLoading();
                break;
            case "loaded":
                handler.InterstitialLoaded();
                break;
            case "showing":
                handler.InterstitialLoaded();
                handler.InterstitialShowing();
                break;
            case "shown":
                handler.InterstitialShown();
                break;
            case "reward shown":
                // The interstitial is loaded first, so the showing reward ad is the only thing
                // that can refuse it.
                handler.InterstitialLoaded();
                handler.RewardLoaded();
                handler.RewardShowing();
                break;
        }

        // Calls made while reaching the state are dropped, leaving only those of
        // ShowInterstitialAd.
        handler.Calls.Clear();
        using var log = new LogRecorder();
        Assert.Equal(shown, handler.ShowInterstitialAd());
        // The opening message is logged even when the show is refused. In the "loaded" row it is
        // the last message as well.
        Assert.Equal("[Scripted] Showing interstitial ad", log.Messages(LogLevel.Info)[0]);
        Assert.Equal(message, log.Messages(LogLevel.Info)[^1]);
        Assert.Equal(call.Length == 0 ? [] : [call], handler.Calls);
    }

    [Fact]
    public void TheRewardMirrorsTheInterstitial()
    {
        var handler = Initialised();
        handler.InterstitialLoaded();
        handler.InterstitialShowing();
        using var log = new LogRecorder();
        // Refused because the interstitial is showing. After that closes, the next attempt is
        // refused for lack of a loaded reward ad and starts a load.
        Assert.False(handler.ShowRewardAd());
        handler.InterstitialClosed();
        Assert.False(handler.ShowRewardAd());
        handler.RewardLoaded();
        // Returns false because an ad is already loaded, which leaves that ad ready for the show
        // that follows.
        Assert.False(handler.LoadRewardAd());
        Assert.True(handler.ShowRewardAd());

        // The whole list is compared, so an extra, missing or reordered info message fails the
        // test.
        Assert.Equal(
        [
            "[Scripted] Showing reward ad",
            "[Scripted] Reward ad will not show because the interstitial ad is showing",
            "[Scripted] Interstitial Ad closed",
            "[Scripted] Showing reward ad",
            "[Scripted] Reward ad will not show because there is no loaded reward ad to show, loading one now",
            "[Scripted] Reward Ad loaded",
            "[Scripted] Reward ad will not be pre-loaded because the AdState is not None, AdState: Loaded",
            "[Scripted] Showing reward ad",
        ], log.Messages(LogLevel.Info));
    }

    [Fact]
    public void NotInitialisedOrNotServedEndsInTheNamedErrors()
    {
        // One handler is told to initialise but never becomes initialised; the other is
        // initialised but serves no kind of ad. The first three errors below come from the first,
        // the last three from the second.
        var idle = new ScriptedNetworkHandler(initializes: false);
        idle.Initialize();
        var other = Initialised(serves: false);
        using var log = new LogRecorder();
        Assert.False(idle.LoadInterstitialAd());
        Assert.False(idle.ShowRewardAd());
        idle.HideBannerAd();
        Assert.False(other.LoadRewardAd());
        Assert.False(other.ShowInterstitialAd());
        Assert.False(other.LoadBannerAd());

        Assert.Equal(
        [
            "[Scripted] Cannot pre-load interstitial ad, network handler has not been initialized",
            "[Scripted] Cannot show reward ad, network handler has not been initialized",
            "[Scripted] Cannot show/hide banner, network handler has not been initialized",
            "[Scripted] Cannot pre-load reward ad, reward ads have not been selected for this ad network",
            "[Scripted] Cannot show interstitial ad, interstitial ads have not been selected for this ad network",
            "[Scripted] Cannot show banner, banner ads have not been selected for this ad network",
        ], log.Messages(LogLevel.Error));
        Assert.Equal(0f, idle.GetBannerHeightInPixels());
        // The banner height depends on being initialised, not on banners being served: this
        // handler refused to load one and still reports 90.
        Assert.Equal(90f, other.GetBannerHeightInPixels());
    }

    [Fact]
    public void AfterRemovalOnlyClosedAndGrantedAreStillHandled()
    {
        var handler = Initialised();
        handler.RewardLoaded();
        handler.RewardShowing();
        // Ads are removed while a reward ad is on screen, so the player can still earn the reward
        // and close the ad.
        handler.AdsRemoved();
        var granted = 0;
        handler.OnRewardAdGranted += (_, _) => granted++;

        // A load that arrives after the removal is ignored, and the state stays None.
        handler.InterstitialLoaded();
        Assert.Equal(AdState.None, handler.InterstitialAdState);
        Assert.False(handler.ShowRewardAd());
        // The grant still reaches the subscriber, and the close that follows brings the state back
        // to None.
        handler.RewardGranted("hints", 1);
        handler.RewardClosed();
        Assert.Equal(1, granted);
        Assert.Equal(AdState.None, handler.RewardAdState);
    }

    [Fact]
    public void AFailureErrorIsAddedOnlyWhenThereIsOne()
    {
        var handler = Initialised();
        using var log = new LogRecorder();
        // An empty error leaves off the ", error: " ending instead of logging it with nothing
        // behind it.
        handler.InterstitialFailed("");
        handler.RewardFailed("no fill");
        Assert.Equal(["[Scripted] Interstitial Ad failed to load", "[Scripted] Reward Ad failed to load, error: no fill"], log.Messages(LogLevel.Error));
    }

    private static ScriptedNetworkHandler Initialised(bool serves = true)
    {
        var handler = new ScriptedNetworkHandler(serves: serves);
        handler.Initialize();
        Assert.True(handler.IsInitialized);
        return handler;
    }
}
