/*
 * Tests the counter that turns taps on the palette into requests for an interstitial. An ad needs
 * two things at once: the timer has ended and the taps have gone past a target of three to five.
 * Start builds the world with a chosen first target and counts the ads displayed, Tap sends taps
 * through ClickCounterHook as the palette would, and ads.Wait moves the host clock that the timer
 * follows.
 */
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Tests.Ads;

public sealed class ClickCounterTests : IDisposable
{
    private readonly AdWorld ads = new();
    private ClickCounterManger counter = null!;
    private int interstitials;

    public void Dispose() => ads.Dispose();

    [Fact]
    public void WithTheTimerEndedTheTapAfterTheTargetAsksForAnInterstitialAndStartsAgain()
    {
        Start(target: 3);
        ads.Wait(31);
        Assert.True(counter.IsTimerEnded);

        // Three taps only reach the target of 3; it is the fourth that asks for the ad.
        Tap(3);
        Assert.Equal(0, interstitials);
        Tap(1);

        Assert.Equal(1, interstitials);
        Assert.Equal(0, counter.GetClickCount());
        Assert.False(counter.IsTimerEnded);
        Assert.Equal(0f, counter.Timer);
        // The forced target is used up by now, so the new one is an ordinary draw.
        Assert.InRange(counter.TargetNumber, 3, 5);
    }

    [Fact]
    public void BeforeTheIntervalEveryTapPastTheTargetOnlyLogsUntilTheTimerEnds()
    {
        using var log = new LogRecorder();
        Start(target: 3);
        ads.Wait(10);
        Tap(5);

        Assert.Equal(0, interstitials);
        // Of the five taps, three are counted and the fourth and fifth each log a refusal without
        // raising the count. It therefore stays at 3, and a single tap is enough once the timer
        // has ended.
        Assert.Equal(2, log.Messages(LogLevel.Info).Count(m => m == "Conditions not met: Timer not ended or target not reached!"));
        Assert.Equal(3, counter.GetClickCount());

        ads.Wait(20.1);
        Tap(1);
        Assert.Equal(1, interstitials);
    }

    [Fact]
    public void TargetsAreThreeFourOrFive()
    {
        Start(target: 3);
        var seen = new HashSet<int>();
        // With 200 draws from a fixed seed, all three values turn up, and the same ones on each
        // run.
        for (var i = 0; i < 200; i++)
        {
            counter.GenerateTargetNumber();
            seen.Add(counter.TargetNumber);
        }

        Assert.Equal([3, 4, 5], seen.Order());
    }

    [Fact]
    public void ThePaletteReachesTheCounterWhileItLives()
    {
        Start(target: 3);
        Assert.Same(counter, ClickCounterHook.Counter);
        counter.Object.Destroy();
        ads.Host.Step();
        Assert.Null(ClickCounterHook.Counter);
        Assert.Null(ClickCounterManger.Instance);
    }

    private void Start(int target)
    {
        ads.StartHost();
        var o = new SceneObject("Counter");
        counter = o.AddComponent<ClickCounterManger>();
        // Set before the object joins the scene, so that the counter's first draw gives the wanted
        // target.
        counter.Random = new SeededTarget(target);
        ads.Host.Scene.Add(o);
        ads.Start();
        ads.Wait(0.2);
        MaxSdkCallbacks.Interstitial.OnAdDisplayed += _ =>
        {
            interstitials++;
            // Closed as soon as it is displayed, so the ad does not stay up during the rest of the
            // test.
            ads.Service.CloseAd();
        };
        // AdWorld writes 3 seconds here. The settings are read on first use, so they are changed
        // after the host has started.
        AdWorld.Settings.InterstitialCloseDelay = 0f;
    }

    private void Tap(int times)
    {
        for (var i = 0; i < times; i++)
        {
            ClickCounterHook.Counter!.IncrementClickCount();
        }
    }

    // Draws the given target first, then ordinary draws.
    private sealed class SeededTarget(int first) : Random(5)
    {
        private bool used;

        public override int Next(int minValue, int maxValue)
        {
            // The first call ignores the range it is given; later calls follow the seed.
            if (!used)
            {
                used = true;
                return first;
            }

            return base.Next(minValue, maxValue);
        }
    }
}
