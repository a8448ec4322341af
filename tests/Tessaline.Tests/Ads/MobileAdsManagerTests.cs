/*
 * Tests MobileAdsManager on its own: where the player is, consent, creating network handlers,
 * retries, removal of ads, saving and the order of callbacks. A LoopbackServer answers the
 * location request, so a test that depends on the location calls server.Serve before Start. Start
 * writes the settings, puts a fresh manager in the scene, stores it in the manager field and
 * normally waits until the location check is over. Tests that need network events first set
 * HandlerFactory to return a ScriptedNetworkHandler, which records the calls it gets and lets the
 * test raise results by hand.
 */
using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Ads;

public sealed class MobileAdsManagerTests : IDisposable
{
    private readonly AdWorld ads = new();
    private readonly LoopbackServer server = new();
    private MobileAdsManager manager = null!;

    public void Dispose()
    {
        // The host goes first, since it may still hold a request to the server.
        ads.Dispose();
        server.Dispose();
    }

    [Theory]
    [InlineData(ConsentSetting.NotRequired, UserLocation.Unknown, false)]
    [InlineData(ConsentSetting.NotRequired, UserLocation.InEEA, false)]
    [InlineData(ConsentSetting.RequireAll, UserLocation.NotInEEA, true)]
    [InlineData(ConsentSetting.RequireOnlyInEEA, UserLocation.Unknown, true)]
    [InlineData(ConsentSetting.RequireOnlyInEEA, UserLocation.InEEA, true)]
    [InlineData(ConsentSetting.RequireOnlyInEEA, UserLocation.NotInEEA, false)]
    public void TheConsentRule(ConsentSetting setting, UserLocation location, bool required)
    {
        var body = location switch
        {
            UserLocation.InEEA => """{"is_request_in_eea_or_unknown": true}""",
            UserLocation.NotInEEA => """{"is_request_in_eea_or_unknown": false}""",
            _ => "garbage",
        };
        server.Serve("/getconfig/pubvendors", body);
        // Two of the three settings never ask for the location. This flag makes Start run the
        // check under RequireOnlyInEEA and only then put the setting under test in place, so that
        // each pair in the table can occur.
        Start(setting, "AdMob", checkLocationAnyway: true);
        Assert.Equal(required, manager.RequireUserConsent());
    }

    /// <summary>
    /// Extra fields are ignored, but the value must be a JSON boolean: the quoted "false" is
    /// refused just like a missing field. With status 503 the body is not judged at all, and the
    /// HTTP error is reported instead. Every failure leaves the location Unknown.
    /// </summary>
    [Theory]
    [InlineData("""{"is_request_in_eea_or_unknown": false}""", 200, UserLocation.NotInEEA, null)]
    [InlineData("""{"is_request_in_eea_or_unknown": true, "other": 1}""", 200, UserLocation.InEEA, null)]
    [InlineData("""{"something_else": true}""", 200, UserLocation.Unknown, "[MobileAdsManager] Could not parse response, invalid or unexpected format")]
    [InlineData("""{"is_request_in_eea_or_unknown": "false"}""", 200, UserLocation.Unknown, "[MobileAdsManager] Could not parse response, invalid or unexpected format")]
    [InlineData("""[true]""", 200, UserLocation.Unknown, "[MobileAdsManager] Could not parse response, invalid or unexpected format")]
    [InlineData("""<html>nope""", 200, UserLocation.Unknown, "[MobileAdsManager] Could not parse response, invalid or unexpected format")]
    [InlineData("""{}""", 503, UserLocation.Unknown, "[MobileAdsManager] Error when checking users location, error: HTTP 503 X")]
    public void TheEeaAnswerDecidesTheLocation(string body, int status, UserLocation location, string? error)
    {
        server.Serve("/getconfig/pubvendors", body, status);
        // Recording begins before Start, because the location is checked and logged during it.
        using var log = new LogRecorder();
        Start(ConsentSetting.RequireOnlyInEEA, "None");

        Assert.Equal(location, manager.UserLocation);
        Assert.Contains("[MobileAdsManager] User location: " + location, log.Messages(LogLevel.Info));
        if (error != null)
        {
            Assert.Contains(error, log.Messages(LogLevel.Error));
        }
        else
        {
            Assert.Empty(log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOutOnTheHostClockAndTheLocationStaysUnknown()
    {
        server.Serve("/getconfig/pubvendors", [], behaviour: LoopbackServer.Behaviour.NeverAnswer);
        using var log = new LogRecorder();
        // Without wait: false, Start would keep stepping until the request had ended and the state
        // before the timeout could not be seen.
        Start(ConsentSetting.RequireOnlyInEEA, "None", wait: false, timeout: 5);
        ads.Wait(2);
        Assert.False(manager.IsInitialized);

        // Brings the total to 5.1 seconds, just past the timeout of 5.
        ads.Wait(3.1);
        // A timeout is logged as a warning, whereas an HTTP error or an unreadable answer is
        // logged as an error.
        Assert.Contains("[MobileAdsManager] Error when checking users location, error: no answer within 5 seconds", log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Equal(UserLocation.Unknown, manager.UserLocation);
        // An Unknown location counts as inside the EEA, so consent is still required and the ads
        // stay off.
        Assert.Contains("[MobileAdsManager] Consent is required and has not been given, ads will not be initialized or requested", log.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(ConsentSetting.RequireOnlyInEEA, 1)]
    [InlineData(ConsentSetting.NotRequired, 0)]
    [InlineData(ConsentSetting.RequireAll, 0)]
    public void OnlyTheEeaRuleAsksWhereThePlayerIs(ConsentSetting setting, int requests)
    {
        server.Serve("/getconfig/pubvendors", """{"is_request_in_eea_or_unknown": false}""");
        Start(setting, "None");
        // The other two settings give the same answer wherever the player is, so they send no
        // request.
        Assert.Equal(requests, server.Requests);
    }

    [Fact]
    public void ConsentFromAPopupButtonIsOneOrZero()
    {
        Start(ConsentSetting.RequireAll, "None");
        using var log = new LogRecorder();
        manager.SetConsentStatus(1);
        Assert.Equal(ConsentType.Personalized, manager.ConsentStatus);
        manager.SetConsentStatus(0);
        Assert.Equal(ConsentType.NonPersonalized, manager.ConsentStatus);
        // A number outside 0 and 1 is logged and leaves the earlier status untouched.
        manager.SetConsentStatus(2);
        Assert.Equal(ConsentType.NonPersonalized, manager.ConsentStatus);
        Assert.Contains("[MobileAdsManager] Invalid constent status: 2. Must be either 0 (non-personalized) or 1 (personalized)", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void GivingConsentLaterInitialisesTheAdsAndPassesTheConsentOn()
    {
        var handler = new ScriptedNetworkHandler();
        // Returns the same handler for whatever network is asked for, so the test holds the very
        // one the manager uses. It has to be set before Start, where handlers are made.
        MobileAdsManager.HandlerFactory = _ => handler;
        Start(ConsentSetting.RequireAll, "Scripted");
        Assert.False(manager.IsInitialized);

        manager.SetConsentStatus(ConsentType.NonPersonalized);
        Assert.True(manager.IsInitialized);
        Assert.Equal(ConsentType.NonPersonalized, handler.Consent);
        manager.SetConsentStatus(ConsentType.Personalized);
        // The first consent makes no call of its own: it is already in handler.Consent when the
        // handler is initialised. Only a change after that is passed on as a separate call.
        Assert.Equal(["initialize", "consent Personalized"], handler.Calls);
    }

    [Fact]
    public void WithEveryKindOffNoHandlerIsMadeYetTheManagerInitialises()
    {
        var initialised = 0;
        // The event is raised before Start returns, so the handler has to be attached through
        // beforeStart.
        Start(ConsentSetting.NotRequired, "None", beforeStart: m => m.OnInitialized += () => initialised++);
        Assert.True(manager.IsInitialized);
        Assert.Equal(1, initialised);
        Assert.Empty(manager.NetworkHandlers);
        Assert.Equal(AdState.None, manager.RewardAdState);
        Assert.Equal(BannerPosition.Bottom, manager.GetBannerPosition());
    }

    [Fact]
    public void KindsOnOneNetworkShareItsHandlerAndAnUnknownIdDisablesOnlyItsKind()
    {
        using var log = new LogRecorder();
        // Banner and interstitial both name AdMob and share one handler; the unknown reward id
        // costs only the reward kind and does not stop the others.
        Start(ConsentSetting.NotRequired, "AdMob", reward: "Nowhere");
        Assert.Single(manager.NetworkHandlers);
        Assert.Same(manager.BannerAdHandler, manager.InterstitialAdHandler);
        Assert.Null(manager.RewardAdHandler);
        Assert.Contains("[MobileAdsManager] Could not create reward AdNetworkHandler: Unknown ad network id: Nowhere", log.Messages(LogLevel.Error));
        Assert.Contains("[AdMob] AdMob has not been setup in Mobile Ads Settings", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheBuiltInNetworksNeverLoadSoTheRewardIsNeverReady()
    {
        Start(ConsentSetting.NotRequired, "HelioAds");
        // Created after Start, so the exact lists below hold only what the show request logs.
        using var log = new LogRecorder();
        Assert.False(manager.ShowRewardAd(null, null));
        Assert.Equal(AdState.None, manager.RewardAdState);
        Assert.Equal(["[HelioAds] Showing reward ad"], log.Messages(LogLevel.Info));
        Assert.Equal(["[HelioAds] Cannot show reward ad, network handler has not been initialized"], log.Messages(LogLevel.Error));
        Assert.Equal(0f, manager.GetBannerHeightInPixels());
    }

    [Fact]
    public void RemovingAdsTwiceLogsTheSecondAndIsReadBackAfterARestart()
    {
        var handler = new ScriptedNetworkHandler();
        MobileAdsManager.HandlerFactory = _ => handler;
        var removed = 0;
        Start(ConsentSetting.NotRequired, "Scripted", beforeStart: m => m.OnAdsRemoved += () => removed++);
        using (var log = new LogRecorder())
        {
            // The first call raises the event and tells the handler; the second only logs, which
            // keeps the count at one.
            manager.RemoveAds();
            manager.RemoveAds();
            Assert.Equal(1, removed);
            // The fragment "emov" picks up both "Removing" and "RemoveAds", whatever the case of
            // their first letter.
            Assert.Equal(["[MobileAdsManager] Removing ads", "[MobileAdsManager] RemoveAds: Ads already removed"],
                log.Messages(LogLevel.Info).Where(m => m.Contains("emov", StringComparison.Ordinal)));
        }

        Assert.Contains("ads removed", handler.Calls);
        Assert.False(manager.ShowInterstitialAd(null));
        ads.World.Stop();

        using var again = new LogRecorder();
        // A new manager in the same world can know of the removal only from the save, and it must
        // not initialise although no consent is required.
        Start(ConsentSetting.NotRequired, "Scripted");
        Assert.True(manager.AdsRemoved);
        Assert.False(manager.IsInitialized);
        Assert.Contains("[MobileAdsManager] Ads have been removed, ads will not be initialized or requested", again.Messages(LogLevel.Info));
    }

    [Fact]
    public void TheSaveBlockKeepsRemovalAndConsent()
    {
        Start(ConsentSetting.RequireAll, "None");
        manager.SetConsentStatus(ConsentType.Personalized);
        // The block holds exactly these two keys, with the consent stored as the integer 1 for
        // Personalized.
        Assert.Equal(new Dictionary<string, object> { ["ads_removed"] = false, ["consent_status"] = 1 }, manager.Save());
        ads.World.Stop();

        Start(ConsentSetting.RequireAll, "None");
        Assert.Equal(ConsentType.Personalized, manager.ConsentStatus);
        // RequireAll keeps the ads off without an answer, so being initialised proves that the
        // consent was restored before that decision.
        Assert.True(manager.IsInitialized);
    }

    [Fact]
    public void AManagerIsCreatedOnFirstUseWhenTheSceneHasNone()
    {
        ads.StartHost();
        // Reading Instance creates the manager when the scene has none; the second read below must
        // return the same one and not make another.
        var first = MobileAdsManager.Instance;
        Assert.NotNull(first);
        Assert.Equal("MobileAdsManager", first!.Object.Name);
        Assert.Same(first, MobileAdsManager.Instance);
    }

    [Fact]
    public void ASecondManagerGoesAndTheFirstStays()
    {
        Start(ConsentSetting.NotRequired, "None");
        using var log = new LogRecorder();
        var second = new SceneObject("More").AddComponent<MobileAdsManager>();
        ads.Host.Scene.Add(second.Object);
        ads.Host.Step();
        Assert.Same(manager, MobileAdsManager.Instance);
        // Only the component is removed; the object that carried it is still there to be asked.
        Assert.Null(second.Object.GetComponent<MobileAdsManager>());
        Assert.Contains("[MobileAdsManager] There is already an instance of MobileAdsManager in the scene, destroying second instance now.", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void AFailedLoadIsRetriedAfterTheWaitOnlyWhileTheStateIsNone()
    {
        var handler = new ScriptedNetworkHandler();
        MobileAdsManager.HandlerFactory = _ => handler;
        Start(ConsentSetting.NotRequired, "Scripted", beforeStart: m => m.RetryWaitTime = 3);
        // Drops the calls made during the start, leaving only retries to be compared.
        handler.Calls.Clear();

        handler.InterstitialFailed("no fill");
        // A second failure while a retry is pending does not queue another: a single load follows.
        handler.InterstitialFailed("no fill again");
        Assert.True(manager.PendingRetries.Interstitial);
        ads.Wait(2.9);
        Assert.Empty(handler.Calls);
        // Together 3.1 seconds, just past the wait of 3; at 2.9 nothing had been asked for yet.
        ads.Wait(0.2);
        Assert.Equal(["load interstitial"], handler.Calls);

        // A retry that finds the kind loading again does nothing.
        handler.RewardFailed("");
        // Moves the state away from None before the retry comes due, so the retry finds nothing to
        // do and the list keeps its single entry.
        handler.RewardLoaded();
        ads.Wait(3.2);
        Assert.Equal(["load interstitial"], handler.Calls);
    }

    [Fact]
    public void WithoutRetriesAFailedLoadStaysFailed()
    {
        var handler = new ScriptedNetworkHandler();
        MobileAdsManager.HandlerFactory = _ => handler;
        Start(ConsentSetting.NotRequired, "Scripted", beforeStart: m => m.RetryLoadIfFailed = false);
        handler.BannerFailed();
        // With retries switched off, a failure schedules nothing.
        Assert.False(manager.PendingRetries.Banner);
    }

    [Fact]
    public void ClosedAndGrantedCallbacksOfTheLastShowRequestRunBeforeTheEvents()
    {
        var handler = new ScriptedNetworkHandler();
        MobileAdsManager.HandlerFactory = _ => handler;
        var order = new List<string>();
        Start(ConsentSetting.NotRequired, "Scripted", beforeStart: m =>
        {
            m.OnRewardAdClosed += () => order.Add("closed event");
            m.OnRewardAdGranted += (id, amount) => order.Add($"granted event {id} {amount}");
        });
        handler.RewardLoaded();
        Assert.True(manager.ShowRewardAd(() => order.Add("closed callback"), (id, amount) => order.Add($"granted callback {id} {amount}")));
        handler.RewardShowing();
        handler.RewardGranted("hints", 2);
        handler.RewardClosed();

        // For the grant and for the close alike, the callback given to ShowRewardAd runs before
        // the event of the same name.
        Assert.Equal(["granted callback hints 2", "granted event hints 2", "closed callback", "closed event"], order);
        Assert.Equal(AdState.None, manager.RewardAdState);
    }

    /// <summary>
    /// Brings up a new manager with the given rule and network. The reward network can differ from
    /// the other two, and beforeStart can change the manager before it runs. The default timeout of
    /// 600 seconds of host time keeps a slow answer from ending as a timeout.
    /// </summary>
    private void Start(ConsentSetting setting, string network, string? reward = null, bool wait = true, bool checkLocationAnyway = false,
        Action<MobileAdsManager>? beforeStart = null, float timeout = 600)
    {
        var rule = checkLocationAnyway ? ConsentSetting.RequireOnlyInEEA : setting;
        ads.World.WriteResource("Settings/MobileAdSettings.json", $$"""
            { "AdsEnabled": true, "ConsentSetting": "{{rule}}", "ConsentServiceAddress": "{{server.Url("/getconfig/pubvendors")}}",
              "ConsentRequestTimeout": {{timeout}},
              "AndroidSettings": { "BannerNetworkId": "{{network}}", "InterstitialNetworkId": "{{network}}", "RewardNetworkId": "{{reward ?? network}}" } }
            """);
        // The loaded settings are kept in a static, so they are dropped here; otherwise a second
        // Start would go on using the earlier file.
        MobileAdsSettings.Forget();
        ads.StartHost();
        var o = new SceneObject("Managers");
        o.AddComponent<SaveManager>();
        manager = o.AddComponent<MobileAdsManager>();
        // The manager starts only once its object is in the scene, so handlers and values set here
        // are in place in time.
        beforeStart?.Invoke(manager);
        ads.Host.Scene.Add(o);
        if (wait)
        {
            // A location or an initialised manager ends the wait. If the answer leaves the
            // location Unknown and consent is missing, neither happens, so Finished ends it when
            // no web request is pending. It also asks for more than two frames, because before the
            // request is sent nothing is pending either.
            Assert.True(ads.Host.StepUntil(() => manager.UserLocation != UserLocation.Unknown || manager.IsInitialized || Finished(), TimeSpan.FromSeconds(10)));
        }

        if (checkLocationAnyway)
        {
            // Changes the settings already loaded, after the check has run under the other rule.
            MobileAdsSettings.Loaded.ConsentSetting = setting;
        }
    }

    // The check is over once the manager logged its answer; with no check, once it started.
    private bool Finished() => App.Time.FrameCount > 2 && ads.Host.Web.Pending == 0;
}
