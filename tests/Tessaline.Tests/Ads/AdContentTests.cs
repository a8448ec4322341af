/*
 * Checks which pictures the ad content may advertise and that the interstitial card draws the
 * chosen one. The main test writes three levels and a catalogue, colours a region in two of them
 * through Colour, and expects only the third to be picked. It then starts the ad service, wires a
 * frame and a picture into its card and shows an ad. The host has to be started before levels can
 * be coloured, and the ad service is added only after that.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Ads;

public sealed class AdContentTests : IDisposable
{
    private readonly AdWorld ads = new();

    public void Dispose() => ads.Dispose();

    [Fact]
    public void OnlyPicturesNotYetStartedAreAdvertisedAndTheCardDrawsThem()
    {
        var bytes = LevelBytes.Level(4, 4, [(0, 255, 0)], RegionRecord.Rectangle(0, 0, 0, 4, 4));
        // This level has a second region, so colouring one leaves it started but unfinished; the
        // others have a single region and are finished by one.
        ads.World.AddLevel("started", LevelBytes.Level(8, 4, [(0, 255, 0)], RegionRecord.Rectangle(0, 0, 0, 4, 4), RegionRecord.Rectangle(0, 4, 0, 4, 4)));
        ads.World.AddLevel("finished", bytes);
        ads.World.AddLevel("fresh-one", bytes);
        ads.World.WriteResource("Catalogue.json", """
            [ { "displayName": "Shapes", "levels": [
                { "levelFile": "Levels/started" }, { "levelFile": "Levels/finished" }, { "levelFile": "Levels/fresh-one", "name": "Morning garden" } ] } ]
            """);
        ads.StartHost();
        var game = Managers.Add(ads.Host);
        ads.Host.Step();
        Assert.False(Colour(game, 0, out _));
        Assert.True(Colour(game, 1, out var completed));
        Assert.True(completed);
        Assert.True(game.IsLevelPlaying("started") && game.IsLevelPlaying("finished"));

        var random = new Random(1);
        // Repeated draws give a wrongly included picture or a general text many chances to turn
        // up.
        for (var i = 0; i < 20; i++)
        {
            var content = MaxAdContent.Pick(random);
            Assert.Equal(("Try colouring Morning garden", "Waiting for you in Shapes, in the library.", "fresh-one"), (content.Title, content.Message, content.LevelId));
        }

        ads.Start();
        var frame = new SceneObject("Frame");
        var frameRect = frame.AddComponent<UIRect>();
        frameRect.SizeDelta = new Vector2(2, 2);
        var creator = new SceneObject("Creator").AddComponent<PictureCreator>();
        creator.Object.SetParent(frame);
        frame.SetParent(ads.Service.InterstitialCard!.Object);
        ads.Service.InterstitialCard.PictureFrame = frameRect;
        ads.Service.InterstitialCard.Picture = creator;
        // These frames let the interstitial load before it is asked to show.
        ads.Wait(0.2);

        Assert.True(ads.Max!.ShowInterstitialAd("show"));
        Assert.True(ads.Host.StepUntil(() => ads.Service.InterstitialCard.ShownLevel != null, TimeSpan.FromSeconds(10)));
        Assert.Equal("fresh-one", ads.Service.InterstitialCard.ShownLevel!.Id);
        Assert.True(frame.Active);
        // The picture is 4 wide and the frame 2, so it is scaled by 2 / 4 = 0.5.
        Assert.Equal(0.5f, creator.RectT.LocalScale.X);
    }

    // Opens the picture and colours its lower-left region; whether that finished it.
    private bool Colour(GameManager game, int index, out bool completed)
    {
        var level = game.AllLevels[index];
        game.ActiveLevelData = level;
        var loaded = false;
        // A result of 0 counts as loaded at once; otherwise the callback sets the flag while the
        // host steps below.
        if (LoadManager.Instance!.Load(level, (_, ok) => loaded = ok) == 0)
        {
            loaded = true;
        }

        Assert.True(ads.Host.StepUntil(() => loaded, TimeSpan.FromSeconds(10)));
        Assert.True(game.TryColorRegion(1, 1, 0, out completed, out _, out _));
        game.ActiveLevelData = null;
        return completed;
    }

    [Fact]
    public void WithEveryPictureStartedTheCardsSayWhatTheGameOffers()
    {
        // No level or catalogue is written here, so Pick has no unstarted picture to offer and
        // returns a general text.
        ads.StartHost();
        Assert.Equal("A new picture every day", MaxAdContent.Pick(new Random(2)).Title);
    }
}
