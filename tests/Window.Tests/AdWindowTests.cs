using Quorvel;
using Quorvel.Platform;
using Quorvel.Platform.Raylib;
using Quorvel.Tessaline;

namespace Window.Tests;

/// <summary>The desktop ad service in the real window over the shipped start scene: banner, paced interstitial and a rewarded hint.</summary>
/// <remarks>
/// Frames are stepped with a fixed length, so the service's delays and countdowns run on a known clock. In a 540 x 960
/// window (canvas scale 0.5) a card's panel is 450 x 600 pixels around the centre, its "Ad" mark near (80, 206).
/// </remarks>
public sealed class AdWindowTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly Color32 AdMark = new(242, 177, 52);

    private readonly TempFolder folder = new("tessaline-ads");

    public AdWindowTests() => ForgetSettings();

    public void Dispose()
    {
        ForgetSettings();
        folder.Dispose();
    }

    [WindowFact]
    public void AnInterstitialShowsOnceEnoughPicturesStartedAndARewardedVideoWatchedToTheEndGivesAHint()
    {
        var data = Path.Combine(folder.Path, "data");
        using var log = new LogRecorder();
        using (var host = new RaylibHost(
            new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = data },
            new RaylibWindowOptions { Width = 540, Height = 960, TargetFps = 0, Audio = false }))
        {
            Assert.True(Launcher.LoadStartScene(host, null));
            Run(host, 2.5);
            var service = MaxSdkStandIn.Current!;
            var game = GameManager.Instance!;

            var banner = Shot(host, "banner");
            Assert.True(Near(banner.At(20, 948), AdMark), "the banner's Ad mark is missing");
            Assert.True(banner.At(400, 956).R < 40, "the banner strip is not black below its title");

            // The scene's pacing tries an interstitial only once more pictures started than it allows between two.
            var pictures = game.AllLevels.Where(l => !l.Locked).Take(game.NumLevelsBetweenAds + 1).ToList();
            foreach (var picture in pictures.SkipLast(1))
            {
                game.StartLevel(picture);
                Run(host, 0.5);
                Assert.Null(service.ShowingKind);
            }

            Assert.False(Near(Shot(host, "before").At(80, 206), AdMark));
            game.StartLevel(pictures[^1]);
            Run(host, 0.5);
            var card = Shot(host, "interstitial");
            Assert.True(Near(card.At(80, 206), AdMark), "the interstitial's Ad mark is missing: " + string.Join(" | ", log.Messages(LogLevel.Info).TakeLast(8)));
            Assert.True(card.At(100, 700).R > 240 && card.At(20, 100).R < 80, "no white card over a dimmed game");
            Assert.StartsWith("Try colouring ", service.LastContent.Title, StringComparison.Ordinal);

            Run(host, 3.0);
            service.CloseAd();
            Run(host, 1.5);
            Assert.Null(service.ShowingKind);

            // Out of hints, the hint button's popup offers a video; it gives a hint only once its countdown ran out.
            var currencies = CurrencyManager.Instance!;
            Assert.True(currencies.TrySpend("hints", currencies.GetAmount("hints")));
            host.Scene.FindComponent<GameScreen>()!.OnHintButtonClicked();
            Run(host, 0.5);
            host.Scene.FindComponent<NotEnoughCurrencyPopup>()!.RewardAdButton!.Click();
            Run(host, 2.0);
            Assert.Equal(MaxAdKind.Rewarded, service.ShowingKind);
            Assert.True(Near(Shot(host, "rewarded").At(80, 206), AdMark));
            Assert.Equal(0, currencies.GetAmount("hints"));
            Run(host, 3.5);
            service.CloseAd();
            Run(host, 0.5);
            Assert.Equal(1, currencies.GetAmount("hints"));
        }

        Assert.Equal(1, SavedHints(data));
    }

    private static void Run(RaylibHost host, double seconds)
    {
        for (var t = 0.0; t < seconds; t += Frame)
        {
            host.Step(Frame);
        }
    }

    private (int Width, int Height, Color32[] Pixels, Func<int, int, Color32> At) Shot(RaylibHost host, string name)
    {
        var png = Path.Combine(folder.Path, name + ".png");
        host.WindowRenderer.CaptureFrame(png);
        host.Step(Frame);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var w, out var h, out var pixels, out var error), error);
        return (w, h, pixels, (x, y) => WindowTestHost.At(pixels, w, h, x, y));
    }

    private static bool Near(Color32 a, Color32 b) => WindowTestHost.Near(a, b, 8);

    // The save read back through the game's own save and currency managers.
    private static int SavedHints(string dataPath)
    {
        using var host = new HeadlessHost(new HostOptions { ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"), DataPath = dataPath });
        var managers = new SceneObject("Managers");
        managers.AddComponent<SaveManager>();
        var currencies = managers.AddComponent<CurrencyManager>();
        currencies.CurrencyInfos = [new CurrencyManager.CurrencyInfo { Id = "hints", StartingAmount = 99 }];
        host.Scene.Add(managers);
        host.Step();
        return currencies.GetAmount("hints");
    }

    private static void ForgetSettings()
    {
        MaxSdkStandInSettings.Reset();
        ApplovinMaxSettings.Reset();
        MobileAdsSettings.Forget();
        SaveSettings.Reset();
    }
}
