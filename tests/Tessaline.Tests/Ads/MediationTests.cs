/*
 * Drives ApplovinMaxManager against the simulated MAX service: loading and retrying, showing and
 * closing cards, pacing, rewards and the lifting of bottom bars above the banner. A test calls
 * ads.StartHost, adjusts settings or adds objects, and then calls ads.Start, after which ads.Max
 * is the manager. From there ads.Wait and the host's steps move the clock, and results are read
 * from ads.Service, MaxSdk, the callbacks and the log. The last theories check the manager's
 * static rules for tablets, lift and retry delay without starting a host.
 */
using Quorvel.Platform;

namespace Tessaline.Tests.Ads;

public sealed class MediationTests : IDisposable
{
    private readonly AdWorld ads = new();

    public void Dispose() => ads.Dispose();

    [Fact]
    public void StartingInitialisesTheServiceLoadsOneOfEachAndShowsTheBannerLiftingThePalette()
    {
        using var log = new LogRecorder();
        ads.StartHost();
        var palette = new SceneObject("Palette");
        var paletteRect = palette.AddComponent<UIRect>();
        paletteRect.AnchorMin = new(0, 0);
        paletteRect.AnchorMax = new(1, 0);
        paletteRect.Pivot = new(0.5f, 0);
        // The lift sets Y and does not add to it: 40 becomes 30, while X stays at -90.
        paletteRect.AnchoredPosition = new(-90, 40);
        palette.AddComponent<BannerLiftTarget>().Role = BannerLiftRole.ColorList;
        ads.Host.Scene.Add(palette);
        ads.Start();
        ads.Wait(0.5);

        Assert.True(MaxSdk.IsInterstitialReady("00000000000000a1"));
        Assert.True(MaxSdk.IsRewardedAdReady("00000000000000b2"));
        Assert.True(ads.Service.IsBannerVisible);
        Assert.Equal(["MAX SDK Initialized", "Interstitial loaded", "Rewarded ad loaded", "show Banner", "Banner ad loaded"],
            log.Messages(LogLevel.Info).Where(m => m is "MAX SDK Initialized" or "Interstitial loaded" or "Rewarded ad loaded" or "show Banner" or "Banner ad loaded"));

        // 50 points at 96 dpi is 30 pixels; the palette has no UI root here, so one unit is one pixel.
        Assert.Equal(-90f, paletteRect.AnchoredPosition.X);
        Assert.Equal(30f, paletteRect.AnchoredPosition.Y, 3);
        // Looks through entries of every level, since the SDK key must not reach the log by any
        // route.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(AdWorld.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void TheLiftIsInTheUnitsOfTheBarsOwnRootAndReachesABarThatComesLater()
    {
        ads.StartHost();
        ads.Start();
        ads.Wait(0.5);

        // A 540 x 960 display shows the 1080 x 1920 canvas at half size: 30 pixels are 60 units.
        var root = new SceneObject("Root");
        root.AddComponent<UIRect>();
        root.AddComponent<UIRoot>();
        var bar = new SceneObject("Bar");
        var rect = bar.AddComponent<UIRect>();
        rect.AnchorMin = new(0, 0);
        rect.AnchorMax = new(1, 0);
        rect.Pivot = new(0.5f, 0);
        // The bar rests at -36 and is expected at 60 once lifted, so its own offset does not enter
        // the result.
        rect.AnchoredPosition = new(12, -36);
        bar.AddComponent<BannerLiftTarget>().Role = BannerLiftRole.BottomNavigation;
        bar.SetParent(root);
        // The bar joins after the manager has started and the banner has had time to show, so the
        // manager has to pick it up in a later frame.
        ads.Host.Scene.Add(root);
        ads.Host.StepFrames(2);

        Assert.Same(rect, ads.Max!.BottomNavigation);
        Assert.Equal(12f, rect.AnchoredPosition.X);
        Assert.Equal(60f, rect.AnchoredPosition.Y, 3);

        // At 1080 x 1920 the canvas is shown at full size, so the same 30 pixels are now 30 units.
        // The lift must be worked out again when the display changes, not only when a bar
        // registers.
        ads.Host.Screen.Width = 1080;
        ads.Host.Screen.Height = 1920;
        ads.Host.StepFrames(2);
        Assert.Equal(30f, rect.AnchoredPosition.Y, 3);

        // A layout that stands the bar elsewhere (as a landscape window does with the palette) keeps its placement;
        // back on the bottom edge at its own height, the bar is lifted again.
        rect.AnchorMax = new(1, 1);
        rect.Pivot = new(0.5f, 0.5f);
        rect.AnchoredPosition = new(12, 110);
        ads.Host.StepFrames(2);
        Assert.Equal(110f, rect.AnchoredPosition.Y);
        rect.AnchorMax = new(1, 0);
        rect.Pivot = new(0.5f, 0);
        rect.AnchoredPosition = new(12, -36);
        ads.Host.StepFrames(2);
        Assert.Equal(30f, rect.AnchoredPosition.Y, 3);

        // Destroying the root takes the bar with it, and the manager must let go of its reference
        // instead of moving a dead rect.
        root.Destroy();
        ads.Host.Step();
        Assert.Null(ads.Max.BottomNavigation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadFailuresBackOffTwoFourEightUpToSixtyFourSecondsOnTheHostClock(bool rewarded)
    {
        ads.StartHost();
        // Has to be set before ads.Start, because the first load begins there and must already
        // fail.
        AdWorld.Settings.FailureRate = 1f;
        var failures = new List<double>();
        ads.Start();
        // Interstitial and rewarded ads keep separate callbacks and attempt counters, so the same
        // schedule is checked once for each.
        var callbacks = rewarded ? MaxSdkCallbacks.Rewarded : MaxSdkCallbacks.Interstitial;
        callbacks.OnAdLoadFailed += (_, code) =>
        {
            Assert.Equal(MaxErrorCode.NetworkError, code);
            failures.Add(App.Time.Time);
        };

        // The first load fails on the next frame; each failure waits before the next load, which fails at once.
        ads.Wait(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        // Pairs each failure with the next, so eight failures give seven gaps. The waits add up to
        // 190 seconds, and the one extra second leaves room for the frames spent on starting and
        // failing.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal(8, failures.Count);
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        for (var i = 0; i < expected.Length; i++)
        {
            // Waits end on frame boundaries, so a gap can be off by a few hundredths of a second.
            Assert.InRange(gaps[i], expected[i] - 0.06, expected[i] + 0.06);
        }

        // The counter goes on rising after the delay has reached its ceiling: eight attempts,
        // though the sixth already waits 64 seconds.
        Assert.Equal(8, rewarded ? ads.Max!.RewardedRetryAttempt : ads.Max!.InterstitialRetryAttempt);
    }

    [Fact]
    public void ASuccessfulLoadRestartsTheBackOffAtTwoSeconds()
    {
        using var log = new LogRecorder();
        ads.StartHost();
        AdWorld.Settings.FailureRate = 1f;
        ads.Start();
        // Failures fall at about 0, 2 and 6 seconds, so 7 seconds hold three of them, and the next
        // retry is due at about 14.
        ads.Wait(2 + 4 + 1);
        Assert.Equal(3, ads.Max!.InterstitialRetryAttempt);

        AdWorld.Settings.FailureRate = 0f;
        // Runs to 15 seconds, past the retry due at 14, which now succeeds and sets the counter
        // back to zero.
        ads.Wait(8);
        Assert.Equal(0, ads.Max.InterstitialRetryAttempt);
        Assert.True(ads.Max.ShowInterstitialAd("any"));
        // An interstitial ignores CloseAd until its 3-second countdown is over.
        ads.Wait(3);
        // Must come before the close, because closing starts the next load and that load has to
        // fail.
        AdWorld.Settings.FailureRate = 1f;
        log.Clear();
        ads.Service.CloseAd();
        ads.Host.Step();

        // A delay of 2 seconds shows that the count began again; had it carried on from three
        // failures, the wait would be 16. The retry line is logged ahead of the error code, and
        // Take(2) checks that order.
        Assert.Equal(["Load failed: NetworkError\nRetrying in 2s...", "Interstitial failed to load with error code: NetworkError"],
            log.Messages(LogLevel.Info).Where(m => m.Contains("NetworkError", StringComparison.Ordinal)).Take(2));
    }

    [Fact]
    public void NoFillIsALoadFailureThatBacksOffToo()
    {
        using var log = new LogRecorder();
        ads.StartHost();
        AdWorld.Settings.FillRate = 0f;
        ads.Start();
        // The failures come at about 0 and 2 seconds, and the third is not due before 6, hence two
        // attempts.
        ads.Wait(2.5);
        Assert.Contains("Interstitial failed to load with error code: NoFill", log.Messages(LogLevel.Info));
        Assert.Contains("Rewarded ad failed to load with error code: NoFill", log.Messages(LogLevel.Info));
        Assert.Equal(2, ads.Max!.InterstitialRetryAttempt);
        Assert.False(ads.Service.IsBannerVisible);
    }

    [Fact]
    public void AnInterstitialClosesOnlyAfterItsCountdownAndTheNextOneLoadsAtOnce()
    {
        using var log = new LogRecorder();
        ads.StartHost();
        // With a load taking a second there is a stretch in which nothing is ready, both right
        // after the start and after the close below.
        AdWorld.Settings.LoadDelay = 1f;
        ads.Start();
        Assert.False(ads.Max!.ShowInterstitialAd("none yet"));
        Assert.Contains("Ad not ready", log.Messages(LogLevel.Info));

        ads.Wait(1.1);
        Assert.True(ads.Max.ShowInterstitialAd("ready"));
        Assert.Equal(MaxAdKind.Interstitial, ads.Service.ShowingKind);
        Assert.False(ads.Service.InterstitialCard!.CloseButton?.Active ?? false);

        ads.Wait(2);
        // Only 2 of the 3 seconds have passed, so this close has no effect and the card stays.
        ads.Service.CloseAd();
        Assert.Equal(MaxAdKind.Interstitial, ads.Service.ShowingKind);

        ads.Wait(1.1);
        ads.Service.CloseAd();
        Assert.Null(ads.Service.ShowingKind);
        Assert.Contains("Interstitial dismissed", log.Messages(LogLevel.Info));
        // The next load has begun but needs its full second, so the unit is not ready until the
        // wait that follows.
        Assert.False(MaxSdk.IsInterstitialReady("00000000000000a1"));
        ads.Wait(1.1);
        Assert.True(MaxSdk.IsInterstitialReady("00000000000000a1"));
    }

    [Fact]
    public void AFullScreenCardTakesEveryKeyAndEscapeClosesItOnceItMayClose()
    {
        ads.StartHost();
        var below = new KeyCounter();
        // Stands in the popup layer beneath the card. The key pressed before any card is shown
        // must reach it, which proves that the counter works at all.
        ads.Host.UI.AddKeyHandler(below, KeyLayer.Popups);
        ads.Start();
        ads.Wait(0.2);

        ads.Host.Script.Press(Key.Digit2);
        ads.Host.StepFrames(3);
        Assert.Equal(1, below.Count);

        Assert.True(ads.Max!.ShowInterstitialAd("now"));
        // Too early to close, yet the card still takes the key, so nothing beneath it reacts.
        ads.Host.Script.Press(Key.Escape);
        ads.Host.StepFrames(3);
        Assert.Equal(MaxAdKind.Interstitial, ads.Service.ShowingKind);
        ads.Wait(3);
        ads.Host.Script.Press(Key.Escape);
        ads.Host.StepFrames(3);
        Assert.Null(ads.Service.ShowingKind);
        // Still one: neither the refused Escape nor the one that closed the card got through to
        // the layer below.
        Assert.Equal(1, below.Count);
    }

    [Theory]
    [InlineData(5.1, true)]
    [InlineData(4.5, false)]
    public void ARewardedVideoGrantsItsRewardOnlyWhenItsCountdownRunsOut(double watched, bool rewarded)
    {
        using var log = new LogRecorder();
        ads.StartHost();
        ads.Start();
        var rewards = new List<(string Unit, int Amount, string Label)>();
        ads.Max!.OnCustomRewardedVideoCompleted += (unit, amount, label) => rewards.Add((unit, amount, label));
        ads.Wait(0.1);

        ads.Max.ShowRewardAd();
        Assert.Equal(MaxAdKind.Rewarded, ads.Service.ShowingKind);
        Assert.Contains("Showing", log.Messages(LogLevel.Info));
        // The countdown ends somewhere between 4.5 and 5.1 seconds. Unlike an interstitial, the
        // video can be closed before that, but then it grants nothing.
        ads.Wait(watched);
        ads.Service.CloseAd();

        Assert.Null(ads.Service.ShowingKind);
        Assert.Equal(rewarded ? [("00000000000000b2", 1, "hints")] : [], rewards);
        // Contains compares whole messages here, so the text has to match the manager's log line
        // letter for letter, including its long tail.
        Assert.Equal(rewarded, log.Messages(LogLevel.Info).Contains("Rewarded ad received rewardaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa"));
        Assert.Contains("Rewarded ad dismissed", log.Messages(LogLevel.Info));

        // The next video is loaded at once.
        ads.Host.Step();
        Assert.True(MaxSdk.IsRewardedAdReady("00000000000000b2"));
    }

    [Fact]
    public void WithNoRewardedVideoReadyAShowRequestOnlyLogs()
    {
        using var log = new LogRecorder();
        ads.StartHost();
        AdWorld.Settings.FillRate = 0f;
        ads.Start();
        ads.Max!.ShowRewardAd();
        Assert.Null(ads.Service.ShowingKind);
        Assert.Contains("Ad not ready", log.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(40.0, true)]
    [InlineData(5.0, false)]
    public void ComingBackFromALongerStayInTheBackgroundShowsTheAppOpenCard(double away, bool shown)
    {
        ads.StartHost();
        // The threshold of 30 seconds lies between the two cases, 40 and 5 seconds away.
        ads.Start(configure: m => m.AppOpenMinBackgroundSeconds = 30);
        ads.Wait(0.2);
        // Makes sure an ad is ready, so that a missing card in the short case can only be due to
        // the time away.
        Assert.True(MaxSdk.IsAppOpenAdReady("00000000000000d4"));

        App.RaisePaused(true);
        // The host clock keeps running while the app is paused, and the stay is measured on it.
        ads.Wait(away);
        App.RaisePaused(false);

        Assert.Equal(shown ? MaxAdKind.AppOpen : null, ads.Service.ShowingKind);
    }

    [Fact]
    public void FullScreenCardsWaitForTheSecondPictureAndAMinuteAfterTheLastOne()
    {
        ads.World.AddLevel("one", null);
        ads.World.AddLevel("two", null);
        // The catalogue and its two levels are written before the host starts, so that the game
        // manager finds them in AllLevels.
        ads.World.WriteResource("Catalogue.json", """[ { "displayName": "Shapes", "levels": [ { "levelFile": "Levels/one" }, { "levelFile": "Levels/two" } ] } ]""");
        ads.StartHost();
        var game = Support.Managers.Add(ads.Host);
        ads.Start(configure: m =>
        {
            m.PicturesBeforeFullScreenAds = 2;
            m.MinSecondsBetweenFullScreenAds = 60;
        });
        ads.Wait(0.2);

        Assert.False(ads.Max!.ShowInterstitialAd("before any picture"));
        // Opening a level through ActiveLevelData is what counts as a picture; with a threshold of
        // two, the first one still shows no card.
        game.ActiveLevelData = game.AllLevels[0];
        Assert.False(ads.Max.ShowInterstitialAd("first picture"));
        game.ActiveLevelData = game.AllLevels[1];
        Assert.True(ads.Max.ShowInterstitialAd("second picture"));

        ads.Wait(3.1);
        ads.Service.CloseAd();
        // At the next request 33.1 seconds have passed since the card appeared and 30 since it
        // closed. The second wait makes that 63.1 and about 60, so the minute is over by either
        // measure.
        ads.Wait(30);
        Assert.False(ads.Max.ShowInterstitialAd("half a minute later"));
        ads.Wait(30);
        Assert.True(ads.Max.ShowInterstitialAd("a minute later"));
    }

    [Fact]
    public void AMalformedKeyKeepsTheServiceOffWithoutLoggingTheKey()
    {
        using var log = new LogRecorder();
        ads.StartHost();
        // Replaces the key after the host is up but before ads.Start, where the service checks it.
        ApplovinMaxSettings.Instance.MaxSdkKey = "short-secret";
        ads.Start();
        ads.Wait(1);

        Assert.False(MaxSdk.IsInitialized);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[MaxSdk] The SDK key is missing", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("short-secret", StringComparison.Ordinal));
    }

    [Fact]
    public void TheKeyFromTheEnvironmentTakesThePlaceOfTheFilesKey()
    {
        var settings = new ApplovinMaxSettings { MaxSdkKey = "from-file" };
        Environment.SetEnvironmentVariable(ApplovinMaxSettings.SdkKeyVariable, "from-environment");
        try
        {
            Assert.Equal("from-environment", settings.EffectiveSdkKey);
        }
        finally
        {
            // The variable belongs to the whole process; null removes it again even if the
            // assertion fails, so other tests see the file's key.
            Environment.SetEnvironmentVariable(ApplovinMaxSettings.SdkKeyVariable, null);
        }

        // The same settings object now gives the file's key, so the environment is looked up on
        // each read and not remembered.
        Assert.Equal("from-file", settings.EffectiveSdkKey);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstStaysTheInstance()
    {
        ads.StartHost();
        ads.Start();
        var second = new SceneObject("More ads").AddComponent<ApplovinMaxManager>();
        // The duplicate sits on an object of its own. It takes off only its component, so the
        // object can still be asked for it below.
        ads.Host.Scene.Add(second.Object);
        ads.Host.Step();
        Assert.Same(ads.Max, ApplovinMaxManager.Instance);
        Assert.Null(second.Object.GetComponent<ApplovinMaxManager>());
    }

    [Fact]
    public void ADestroyedManagerNoLongerHearsTheService()
    {
        using var log = new LogRecorder();
        ads.StartHost();
        var other = new List<string>();
        // An independent listener proves that the service still raises the event, so silence from
        // the manager means it has unsubscribed and not that nothing loaded.
        MaxSdkCallbacks.Interstitial.OnAdLoaded += other.Add;
        ads.Start();
        ads.Max!.Object.Destroy();
        // The step lets the destruction take effect; the log is cleared afterwards, so only the
        // later load can leave a message.
        ads.Host.Step();
        log.Clear();

        MaxSdk.LoadInterstitial("00000000000000ff");
        ads.Wait(0.2);
        Assert.Null(ApplovinMaxManager.Instance);
        Assert.DoesNotContain("Interstitial loaded", log.Messages(LogLevel.Info));
        Assert.Contains("00000000000000ff", other);
    }

    /// <summary>
    /// Each refused row fails a single condition. The inches are the diagonal in pixels divided by
    /// the dpi: the root of 1600² + 2560² is about 3019, and 3019 / 320 is 9.4. The long side must
    /// also be less than twice the short one and at least 800, and the platform must be a phone
    /// platform.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f, true, false)] // a 5.2 inch phone
    [InlineData(1600, 2560, 320f, true, true)] // a 9.4 inch tablet
    [InlineData(1200, 2400, 160f, true, false)] // large, but exactly twice as long as wide
    [InlineData(700, 790, 50f, true, false)] // long side under 800
    [InlineData(1600, 2560, 320f, false, false)] // the desktop is never a tablet
    public void TheTabletRule(int width, int height, float dpi, bool phonePlatform, bool tablet) =>
        Assert.Equal(tablet, ApplovinMaxManager.IsTablet(width, height, dpi, phonePlatform));

    /// <summary>
    /// A point is dpi / 160 pixels: 50 x 420 / 160 = 131.25 for a phone and 90 x 320 / 160 = 180
    /// for a tablet.
    /// </summary>
    [Theory]
    [InlineData(false, 420f, 131.25f)]
    [InlineData(true, 320f, 180f)]
    public void TheLiftIsFiftyOrNinetyPointsInPixels(bool tablet, float dpi, float pixels) =>
        Assert.Equal(pixels, ApplovinMaxManager.LiftInPixels(tablet, dpi), 3);

    /// <summary>
    /// The delay is two to the power of the attempt, with the power held at six: attempt 5 gives
    /// 32, and attempt 9 gives 64 where plain doubling would give 512.
    /// </summary>
    [Theory]
    [InlineData(1, 2.0)]
    [InlineData(5, 32.0)]
    [InlineData(6, 64.0)]
    [InlineData(9, 64.0)]
    public void TheRetryDelayDoublesUpToSixtyFourSeconds(int attempt, double seconds) =>
        Assert.Equal(seconds, ApplovinMaxManager.RetryDelay(attempt));

    /// <summary>
    /// Counts the presses that reach its layer and reports each as handled.
    /// </summary>
    private sealed class KeyCounter : IKeyHandler
    {
        public int Count { get; private set; }

        public bool OnKeyPressed(Key key)
        {
            Count++;
            return true;
        }
    }
}
