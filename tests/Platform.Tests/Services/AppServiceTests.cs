/*
 * Exercises the services a game reaches through App and AudioSource, with a HeadlessHost standing
 * in for window, display and opener. The constructor puts one valid and one broken sound into a
 * temporary folder that serves as both data and resource path, then starts the host. Tests change
 * host state or call a service, advance time with Step, StepFrames or StepUntil, and check what
 * the service reports. The web test also runs a small local HTTP server on a background task.
 */
using System.Net;
using System.Net.Sockets;
using Quorvel.Platform;

namespace Platform.Tests.Services;

public sealed class AppServiceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tess-app-").FullName;
    private readonly HeadlessHost host;

    public AppServiceTests()
    {
        // The clip is later found as "beep", the file name without its extension.
        File.WriteAllBytes(Path.Combine(dir, "beep.wav"), Wave(seconds: 0.25f));
        File.WriteAllBytes(Path.Combine(dir, "broken.ogg"), [1, 2, 3]);
        host = new HeadlessHost(new HostOptions { DataPath = dir, ResourcesPath = dir });
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void AudioSourcePlaysSilentlyForTheClipLengthAndLoopsUntilStopped()
    {
        var o = host.Scene.CreateObject("sound");
        var source = o.AddComponent<AudioSource>();
        source.ClipName = "beep";
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Clip!.Length, 3);
        // Sixteen steps have to outlast the quarter-second clip, so this relies on a step of about
        // 1/60 second, where the clip takes 15.
        host.StepFrames(16);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Far longer than one pass of the clip, so only looping can keep it playing.
        host.StepFrames(60);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void MissingOrUnreadableSoundsNeverThrow()
    {
        var source = host.Scene.CreateObject("sound").AddComponent<AudioSource>();
        // Two failures are covered: a name with no file behind it, and a file that exists but
        // holds no valid sound. Either way Play must return normally.
        source.ClipName = "nothing";
        source.Play();
        Assert.False(source.IsPlaying);
        source.Clip = new AudioClip("broken", Path.Combine(dir, "broken.ogg"));
        source.Play();
        // Out of range on purpose: 3 is brought down to the upper limit of 1.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        host.Step();
    }

    [Theory]
    [InlineData("https://example.org/app?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///tmp/share_image.png", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("not an address; rm -rf /", false)]
    public void OnlyWebAndFileAddressesAreOpened(string address, bool opened)
    {
        // The host records opened addresses, so the list shows that a refused one never reached
        // the opener. xUnit creates a new instance of this class per case, so the count starts at
        // zero.
        Assert.Equal(opened, App.OpenAddress(address));
        Assert.Equal(opened ? 1 : 0, host.OpenedAddresses.Count);
    }

    [Fact]
    public void HighMemoryLoadRaisesOneLowMemoryNoticePerEpisode()
    {
        var notices = 0;
        App.LowMemory += () => notices++;
        // A notice is due only when the load turns from normal to high. That happens at the second
        // and the last value, while the repeated highs in between add nothing.
        foreach (var high in new[] { false, true, true, true, false, true })
        {
            host.ObserveMemoryLoad(high);
        }

        Assert.Equal(2, notices);
    }

    [Fact]
    public void F11SwitchesFullScreenOnAndOffOncePerPress()
    {
        Assert.False(host.IsFullScreen);
        host.Script.Press(Key.F11);
        host.StepFrames(3);
        Assert.True(host.IsFullScreen);

        host.Script.Press(Key.F11);
        host.StepFrames(3);
        Assert.False(host.IsFullScreen);
    }

    [Fact]
    public void ScreenServicesFollowTheDisplay()
    {
        host.Screen.Width = 800;
        host.Screen.Height = 600;
        host.Screen.Dpi = 144;
        Assert.Equal((800, 600, 144f), (App.ScreenWidth, App.ScreenHeight, App.Dpi));
        // Orientation follows from the size: 800 wide by 600 high is landscape.
        Assert.Equal(ScreenOrientation.Landscape, App.Orientation);
        Assert.Equal(new Rect(0, 0, 800, 600), App.SafeArea);
    }

    [Fact]
    public void WebResultsArriveOnTheMainThreadAndFailuresAreReportedNotThrown()
    {
        var port = FreePort();
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        var png = new Texture2D(2, 3).EncodeToPng();
        // Answers requests one at a time until the listener is stopped; the pending
        // GetContextAsync then throws, and the catch ends the task.
        _ = Task.Run(async () =>
        {
            while (server.IsListening)
            {
                HttpListenerContext ctx;
                try
                {
                    ctx = await server.GetContextAsync();
                }
                catch (Exception)
                {
                    return;
                }

                var path = ctx.Request.Url!.AbsolutePath;
                // The path selects the body. Any other path gets an empty one, and "/missing" is
                // also given status 404 below.
                var body = path switch
                {
                    "/text" => "hello"u8.ToArray(),
                    "/image" => png,
                    "/junk" => "not an image"u8.ToArray(),
                    _ => [],
                };
                ctx.Response.StatusCode = path == "/missing" ? 404 : 200;
                await ctx.Response.OutputStream.WriteAsync(body);
                ctx.Response.Close();
            }
        });

        var mainThread = Environment.CurrentManagedThreadId;
        var results = new Dictionary<string, WebResult>();
        var threads = new HashSet<int>();
        // Notes the thread each callback runs on along with its result. The collections have no
        // lock, which works because callbacks are expected on the stepping thread alone.
        void Keep(string key, WebResult r)
        {
            threads.Add(Environment.CurrentManagedThreadId);
            results[key] = r;
        }

        var root = $"http://127.0.0.1:{port}";
        App.Web.GetText(root + "/text", r => Keep("text", r));
        App.Web.GetText(root + "/missing", r => Keep("missing", r));
        App.Web.GetTexture(root + "/image", r => Keep("image", r));
        App.Web.GetTexture(root + "/junk", r => Keep("junk", r));
        // A scheme other than web ones must also be reported through the callback, so it counts
        // towards the five results.
        App.Web.GetText("ftp://example.org/x", r => Keep("scheme", r));
        // Callbacks are delivered while the host steps, so the test has to keep stepping. Every
        // request uses its own key, so five entries mean that all have answered.
        Assert.True(host.StepUntil(() => results.Count == 5, TimeSpan.FromSeconds(10)));
        server.Stop();

        // A single entry equal to the test's own thread proves that no callback ran elsewhere.
        Assert.Equal([mainThread], threads);
        Assert.True(results["text"].Success);
        Assert.Equal("hello", results["text"].Text);
        Assert.False(results["missing"].Success);
        Assert.Equal(404, results["missing"].StatusCode);
        Assert.Equal((2, 3), (results["image"].Texture!.Width, results["image"].Texture!.Height));
        Assert.False(results["junk"].Success);
        Assert.False(results["scheme"].Success);
        Assert.NotEmpty(results["scheme"].Error);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The listener is stopped before
    /// returning so that the HTTP server can bind to that number.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Builds a minimal WAV file: mono, 8 bits, 8000 samples a second. One sample is one byte, so
    /// 0.25 seconds gives 2000 data bytes.
    /// </summary>
    private static byte[] Wave(float seconds)
    {
        const int rate = 8000;
        var samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The size of all that follows this field: 4 for "WAVE", 24 for the format chunk, 8 for
        // the data header, then the samples.
        w.Write(36 + samples);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // Format 1 is uncompressed PCM; the next value is the channel count.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second, equal to the sample rate because a sample frame is one byte.
        w.Write(rate);
        w.Write((short)1);
        w.Write((short)8);
        w.Write("data"u8);
        w.Write(samples);
        w.Write(new byte[samples]);
        w.Flush();
        return ms.ToArray();
    }
}
