/*
 * Tests the promotion of other apps, from parsing its JSON document to opening a store page. A
 * loopback server plays the web, and Start builds a scene with a CrossPromoManager and an
 * AppRemove, which both end up with the downloaded document. The host must be stepped for
 * downloads to arrive, so the tests wait with StepUntil before they look at results. Documents are
 * served before Start, since its first frame may already request them. Failures are expected to
 * leave a warning in the log and nothing on screen.
 */
using Quorvel.Platform;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Ads;

public sealed class CrossPromoTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LoopbackServer server = new();
    private CrossPromoManager promo = null!;
    private AppRemove removed = null!;

    public void Dispose()
    {
        world.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Text that does not parse, or whose root is not an object, gives no item at all. Inside an
    /// object a missing or mistyped value falls back to false or to no list, and "none" is kept
    /// apart from an empty list. In the last row 7, "x" and the entry with a numeric name are
    /// dropped, leaving one app.
    /// </summary>
    public static TheoryData<string, string> Documents() => new()
    {
        { "not json at all {", "none" },
        { "[1, 2]", "none" },
        { "{}", "live=False show=False apps=none" },
        { """{"isLive": "yes", "showCrossPromo": 1, "newPackgename": 5, "listAppPromo": {}}""", "live=False show=False apps=none" },
        { """{"isLive": true, "showCrossPromo": true, "listAppPromo": []}""", "live=True show=True apps=" },
        { """{"isLive": true, "showCrossPromo": true, "listAppPromo": [7, "x", {"packegName": 3}, {"packegName": "com.maker.puzzle"}]}""", "live=True show=True apps=com.maker.puzzle" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void DocumentsTakeDefaultsForWhatIsMissingOrOfTheWrongType(string text, string expected)
    {
        var item = ItemPromo.Parse(text, out var error);
        var seen = item == null ? "none"
            : $"live={item.IsLive} show={item.ShowCrossPromo} apps=" + (item.ListAppPromo == null ? "none" : string.Join(",", item.ListAppPromo.Select(a => a.PackegName)));
        Assert.Equal(expected, seen);
        // An error text is given exactly when there is no item, so wrong types inside an object
        // are not reported as errors.
        Assert.Equal(item == null, error.Length > 0);
    }

    /// <summary>
    /// Dotted names of letters, digits and underscores pass with their case kept. An empty part, as
    /// in "com..maker" or ".com", is refused, and so is any character that could change the
    /// address, such as a slash, a space or an ampersand.
    /// </summary>
    [Theory]
    [InlineData("com.maker.puzzle", "https://play.google.com/store/apps/details?id=com.maker.puzzle")]
    [InlineData("Com.Maker_2.x9", "https://play.google.com/store/apps/details?id=Com.Maker_2.x9")]
    [InlineData("com/maker", null)]
    [InlineData("com.maker puzzle", null)]
    [InlineData("../etc/passwd", null)]
    [InlineData("https://evil.example/x", null)]
    [InlineData("com.maker&id=other", null)]
    [InlineData("com..maker", null)]
    [InlineData(".com", null)]
    [InlineData("", null)]
    public void StoreAddressesAreMadeOnlyForStorePackageNames(string id, string? address)
    {
        Assert.Equal(address, Util.StoreAddress(id));
        Assert.Equal(address != null, Util.IsPackageName(id));
    }

    [Fact]
    public void AppsWithInvalidPackageNamesAreLeftOutAndNothingOpensForThem()
    {
        var item = ItemPromo.Parse("""
            {"showCrossPromo": true, "isLive": true, "listAppPromo": [
              {"packegName": "com/evil"}, {"packegName": "a b"}, {"packegName": "../x"}, {"packegName": "http://x.y"}, {"packegName": "com.good.app"}]}
            """, out _);
        // The filtering happens while parsing, so the manager never gets an entry it could not
        // open.
        Assert.Equal(["com.good.app"], item!.ListAppPromo!.Select(a => a.PackegName));

        var host = world.Start();
        // The name is checked again on opening: this call adds nothing to the opened addresses,
        // and only the next one does.
        Util.GoToAppUrl("com/evil");
        Util.GoToAppUrl("com.good.app");
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.good.app"], host.OpenedAddresses);
    }

    [Fact]
    public void AfterAFinishedPictureOneAppIsShownWithItsPictureAndATapOpensItsStorePage()
    {
        server.Serve("/promo.json", $$"""
            {"id": 1, "name": "Tessaline", "packegName": "com.maker.tessaline", "isLive": true, "newPackgename": "", "showCrossPromo": true,
             "listAppPromo": [
               {"id": 2, "name": "Good", "packegName": "com.maker.good", "imgP": "{{server.Url("/good.png")}}", "imgL": "{{server.Url("/good-wide.png")}}"},
               {"id": 3, "name": "Missing", "packegName": "com.maker.missing", "imgP": "{{server.Url("/missing.png")}}", "imgL": ""},
               {"id": 4, "name": "Junk", "packegName": "com.maker.junk", "imgP": "{{server.Url("/junk.png")}}", "imgL": ""}]}
            """);
        server.Serve("/good.png", PngCodec.Encode(2, 3, new Color32[6]), type: "image/png");
        // Served as image/png but not decodable, while /missing.png is not served at all. The two
        // give different warnings below.
        server.Serve("/junk.png", "this is not a picture", type: "image/png");
        using var log = new LogRecorder();
        var host = Start(server.Url("/promo.json"));
        // The four requests are the document and three portrait pictures; the first app's wide
        // picture is not fetched. Waiting for no pending request makes sure the failed pictures
        // have been dealt with too.
        Assert.True(host.StepUntil(() => promo.Apps.Count == 3 && server.Requests == 4 && host.Web.Pending == 0, TimeSpan.FromSeconds(10)));

        Assert.NotNull(promo.Apps[0].Picture);
        Assert.Equal((2, 3), (promo.Apps[0].Picture!.Width, promo.Apps[0].Picture!.Height));
        // An app whose picture failed stays in the list without one and can still be chosen.
        Assert.Null(promo.Apps[1].Picture);
        Assert.Null(promo.Apps[2].Picture);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("HTTP 404", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("the image could not be decoded", StringComparison.Ordinal));

        var chosen = new HashSet<int>();
        // Enough draws from a fixed seed for each of the three apps to be chosen.
        for (var i = 0; i < 60; i++)
        {
            promo.Show();
            chosen.Add(promo.Index);
            Assert.Same(promo.Apps[promo.Index], promo.SelectedItem);
            // For an app without a picture both sides are null, so the picture of the app shown
            // before must be cleared.
            Assert.Same(promo.SelectedItem!.Picture, promo.AdsImage!.Texture);
        }

        Assert.Equal([0, 1, 2], chosen.Order());
        Assert.True(promo.IsShowing);
        // Opening the store page leaves the promotion on screen; it takes Close to hide it.
        promo.OpenAds();
        Assert.True(promo.IsShowing);
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + promo.SelectedItem!.PackegName], host.OpenedAddresses);
        promo.Close();
        Assert.False(promo.IsShowing);
    }

    [Fact]
    public void AFinishedPictureShowsThePromotion()
    {
        server.Serve("/promo.json", """{"showCrossPromo": true, "isLive": true, "listAppPromo": [{"packegName": "com.maker.one"}]}""");
        var host = world.Start();
        // The event manager is in the scene before the promotion is built, which is why this test
        // starts the host itself and passes it to Start.
        var events = new SceneObject("Events").AddComponent<Quorvel.Tessaline.GameEventManager>();
        host.Scene.Add(events.Object);
        Start(server.Url("/promo.json"), started: host);
        Assert.True(host.StepUntil(() => promo.ItemData != null, TimeSpan.FromSeconds(10)));
        // Having the document is not enough; the promotion waits for the completed level below.
        Assert.False(promo.IsShowing);

        events.SendEvent(Quorvel.Tessaline.GameEventManager.LevelCompletedEvent, new Quorvel.Tessaline.LevelData { LevelFile = "Levels/x" });
        Assert.True(promo.IsShowing);
    }

    [Fact]
    public void TheOrientationAtDownloadTimeChoosesThePicture()
    {
        server.Serve("/promo.json", $$"""
            {"showCrossPromo": true, "isLive": true, "listAppPromo": [
               {"packegName": "com.maker.only", "imgP": "{{server.Url("/tall.png")}}", "imgL": "{{server.Url("/wide.png")}}"}]}
            """);
        // Only the wide picture is served, and its width of 4 identifies it.
        server.Serve("/wide.png", PngCodec.Encode(4, 1, new Color32[4]), type: "image/png");
        var host = world.Start();
        // The screen is made wider than it is high before Start, because the choice is made when
        // the pictures are downloaded.
        host.Screen.Width = 1280;
        host.Screen.Height = 800;
        Start(server.Url("/promo.json"), started: host);
        Assert.True(host.StepUntil(() => promo.Apps.Count == 1 && promo.Apps[0].Picture != null, TimeSpan.FromSeconds(10)));
        Assert.Equal(4, promo.Apps[0].Picture!.Width);

        // A list of one always chooses it.
        promo.Show();
        Assert.Equal(0, promo.Index);
    }

    /// <summary>
    /// In these rows the promotion follows showCrossPromo alone and the popup is the opposite of
    /// isLive. The last row shows both at once: without an isLive key the app counts as not live,
    /// yet the promotion still appears.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, false)]
    [InlineData(null, true, true, true)]
    public void TheSwitchesDecideThePromotionAndTheAppRemovedPopup(bool? live, bool show, bool promoted, bool popup)
    {
        // For null the key is left out of the document altogether, which is not the same as
        // writing null or false.
        var liveKey = live == null ? "" : $"\"isLive\": {(live.Value ? "true" : "false")},";
        server.Serve("/promo.json", $$"""
            { {{liveKey}} "showCrossPromo": {{(show ? "true" : "false")}}, "newPackgename": "com.maker.next",
              "listAppPromo": [{"packegName": "com.maker.one", "imgP": "", "imgL": ""}] }
            """);
        using var log = new LogRecorder();
        var host = Start(server.Url("/promo.json"));
        Assert.True(host.StepUntil(() => removed.ItemPromo != null, TimeSpan.FromSeconds(10)));

        promo.Show();
        Assert.Equal(promoted, promo.IsShowing);
        Assert.Equal(popup, removed.CanvacePopUp!.Active);
        Assert.Contains("aaaaaaaaaaaaaaaaacom.maker.next", log.Messages(LogLevel.Info));
        // Opens the page of newPackgename, the app's successor, and not that of the promoted app.
        removed.GoToAppURL();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.maker.next"], host.OpenedAddresses);
    }

    /// <summary>
    /// An empty error means that only some warning is required, because the text of a broken or
    /// refused connection depends on the platform.
    /// </summary>
    [Theory]
    [InlineData("big", "the answer is larger than 262144 bytes")]
    [InlineData("hang", "no answer within 3 seconds")]
    [InlineData("cut", "")]
    [InlineData("closed port", "")]
    public void ADocumentThatCannotBeHadIsLoggedAndNothingIsEverShown(string kind, string error)
    {
        var url = server.Url("/promo.json");
        switch (kind)
        {
            case "big":
                // Ten mebibytes of spaces inside an otherwise valid object, so its size is the
                // only reason to refuse it.
                var filler = new string(' ', 10 * 1024 * 1024);
                server.Serve("/promo.json", "{\"showCrossPromo\": true, \"isLive\": true, \"listAppPromo\": [{\"packegName\": \"com.a.b\"}]" + filler + "}");
                break;
            case "hang":
                server.Serve("/promo.json", [], behaviour: LoopbackServer.Behaviour.NeverAnswer);
                break;
            case "cut":
                // The text is complete JSON with the promotion switched on, so only the connection
                // closing partway can keep it from being used.
                server.Serve("/promo.json", System.Text.Encoding.UTF8.GetBytes("{\"showCrossPromo\": true, \"listAppPromo\": [{\"packegName\": \"com.a.b\"}]}"),
                    type: "application/json", behaviour: LoopbackServer.Behaviour.CloseMidBody);
                break;
            default:
                // Port 0 asks the system for a free port. The listener is closed on leaving this
                // block, so the address is well formed but nothing answers there.
                using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
                {
                    probe.Start();
                    url = $"http://127.0.0.1:{((System.Net.IPEndPoint)probe.LocalEndpoint).Port}/promo.json";
                }

                break;
        }

        using var log = new LogRecorder();

        // The deadline runs on the host clock, which these frames move much faster than real time.
        var host = Start(url, timeout: kind == "hang" ? 3 : 600);
        // At 0.05 seconds a frame the 3 second deadline takes about 60 frames. The other cases get
        // 600 seconds, about 12000 frames, so that the deadline does not come before their own
        // failure.
        Assert.True(host.StepUntil(() => log.Messages(LogLevel.Warning).Count > 0, TimeSpan.FromSeconds(20), 0.05f));
        // A few more frames give a late result the chance to show up before the checks.
        host.StepFrames(5);

        Assert.Null(promo.ItemData);
        Assert.Null(removed.ItemPromo);
        if (error.Length > 0)
        {
            Assert.Contains(error, log.Messages(LogLevel.Warning));
        }

        promo.Show();
        Assert.False(promo.IsShowing);
        // Without a document the popup stays hidden, unlike with a document that lacks isLive. A
        // failed download must not tell players that the app is gone.
        Assert.False(removed.CanvacePopUp!.Active);
    }

    /// <summary>
    /// Pass a started host when it needs a screen size or other objects first; otherwise one is
    /// started here. The components get all their fields before the root joins the scene, and one
    /// frame is run so that they have started on return.
    /// </summary>
    private HeadlessHost Start(string url, HeadlessHost? started = null, float timeout = 600)
    {
        var host = started ?? world.Start();
        var root = new SceneObject("CrossPromo");
        var layer = new SceneObject("Layer");
        layer.SetParent(root);
        var picture = new SceneObject("Picture");
        var image = picture.AddComponent<Image>();
        picture.SetParent(layer);
        var popup = new SceneObject("AppRemoved");
        popup.SetParent(root);
        promo = root.AddComponent<CrossPromoManager>();
        promo.CrossPromoCanvace = layer;
        promo.AdsImage = image;
        promo.JSONUrl = url;
        promo.RequestTimeout = timeout;
        // A fixed seed makes the choice of apps the same on each run.
        promo.Random = new Random(3);
        removed = root.AddComponent<AppRemove>();
        removed.CanvacePopUp = popup;
        host.Scene.Add(root);
        host.Step();
        return host;
    }
}
