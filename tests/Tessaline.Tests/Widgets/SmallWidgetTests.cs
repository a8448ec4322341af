/*
 * Checks five small UI pieces, namely a progress ring, a progress bar, a link button, a routine
 * starter and an on-screen logger, against a scene whose clock moves only when the test steps it.
 * xUnit builds a new instance for each test case, so every case gets its own scene and Dispose
 * tears it down. Each test assembles objects, sets the component's fields, triggers it and then
 * reads rotations, widths or recorded output. Where a widget defers its work, the number of frames
 * stepped between action and assertion is part of what is tested.
 */
using System.Collections;
using System.Numerics;
using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.UI;
using UIColor = Quorvel.Platform.Color;

namespace Tessaline.Tests.Widgets;

public sealed class SmallWidgetTests : IDisposable
{
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0.25f, 90f, 180f)]
    [InlineData(0.5f, 0f, 180f)]
    [InlineData(0.75f, 0f, 90f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1.5f, 0f, 0f)]
    [InlineData(-1f, 180f, 180f)]
    public void AProgressRingTurnsItsFirstHalfThenItsSecond(float percent, float first, float second)
    {
        var ring = scene.Rect("Ring").AddComponent<ProgressRing>();
        ring.FirstHalf = scene.Rect("First", ring.Object).GetComponent<UIRect>();
        ring.SecondHalf = scene.Rect("Second", ring.Object).GetComponent<UIRect>();
        // Half a ring is 180 degrees, so progress p leaves the first half at 180 - 360p and the
        // second at 360 - 360p, both held within 0 to 180. At 0.75 that gives 0 and 90.
        ring.SetProgress(percent);
        Assert.Equal((first, second), (ring.FirstHalf!.Rotation, ring.SecondHalf!.Rotation));
    }

    [Fact]
    public void AProgressRingStartsEmpty()
    {
        var o = new SceneObject("Ring");
        o.AddComponent<UIRect>();
        var first = new SceneObject("First");
        var firstRect = first.AddComponent<UIRect>();
        first.SetParent(o);
        var ring = o.AddComponent<ProgressRing>();
        ring.FirstHalf = firstRect;
        // Attaching comes last so that FirstHalf is already set when the ring enters the scene;
        // the 180 degrees then appear without any SetProgress call, and with SecondHalf left null.
        scene.Attach(o);
        Assert.Equal(180f, firstRect.Rotation);
    }

    [Fact]
    public void AProgressBarIsMinSizeAtZeroFillsAtOneAndSetsAtTheEndOfTheFrameOrOnceActive()
    {
        var area = scene.Rect("Area");
        area.GetComponent<UIRect>()!.SizeDelta = new Vector2(500, 40);
        var bar = scene.Rect("Bar", area).GetComponent<UIRect>()!;
        bar.SizeDelta = new Vector2(10, 40);
        var progress = area.AddComponent<ProgressBar>();
        progress.BarFillArea = area.GetComponent<UIRect>();
        progress.Bar = bar;
        // The width runs linearly from 60 to the area's 500, so half progress is 60 + 440 * 0.5 =
        // 280. The bar's own starting width of 10 plays no part.
        Assert.Equal((60f, 500f, 280f), (progress.GetBarWidth(0f), progress.GetBarWidth(1f), progress.GetBarWidth(0.5f)));

        progress.SetProgress(0.5f);
        // SetProgress only records the value; the size still reads 10 until the frame has run.
        Assert.Equal(10f, bar.SizeDelta.X);
        scene.Host.Step();
        Assert.Equal(new Vector2(280f, 40f), bar.SizeDelta);

        // While the bar is inactive the progress waits for the first update after it is back.
        bar.Object.Active = false;
        progress.SetProgress(1f);
        scene.Host.StepFrames(2);
        Assert.Equal(280f, bar.SizeDelta.X);
        bar.Object.Active = true;
        scene.Host.StepFrames(2);
        Assert.Equal(500f, bar.SizeDelta.X);

        // Here 0.5 is the duration and 0.25 the delay, in seconds. The start width applies at
        // once, before the delay has passed.
        progress.SetProgressAnimated(0f, 1f, 0.5f, 0.25f);
        Assert.Equal(60f, bar.SizeDelta.X);
        // At 60 frames a second, 15 frames use up the delay and 15 more reach the middle of the
        // 30-frame animation, hence about 280. The 16 frames after that go one past its end.
        scene.Host.StepFrames(15 + 15);
        Assert.Equal(280f, bar.SizeDelta.X, 1f);
        scene.Host.StepFrames(16);
        Assert.Equal(500f, bar.SizeDelta.X);
    }

    [Fact]
    public void ALinkButtonOpensItsAddressOnClick()
    {
        var o = scene.Rect("Link");
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        o.AddComponent<OpenLinkButton>().Url = "https://example.org/tessaline";
        scene.Host.Step();
        button.Click();
        Assert.Equal(["https://example.org/tessaline"], scene.Host.OpenedAddresses);
    }

    [Fact]
    public void ARoutineRunsOnATemporaryObjectThatGoesWhenItEnds()
    {
        var steps = new List<int>();
        IEnumerator Count()
        {
            for (var i = 0; i < 3; i++)
            {
                // Three values mean three yields, and the iterator needs one more resume after the
                // last to finish, which the four stepped frames cover.
                steps.Add(i);
                yield return null;
            }
        }

        var host = scene.Host;
        var routine = RoutineStarter.Start(Count());
        Assert.NotNull(scene.Host.Scene.Find("routine"));
        scene.Host.StepFrames(4);
        Assert.Equal([0, 1, 2], steps);
        Assert.False(routine.IsRunning);
        Assert.Null(host.Scene.Find("routine"));
    }

    [Fact]
    public void TheLoggerWritesTaggedLinesToItsTextWithColourTagsForWarningsAndErrors()
    {
        // With no Logger component yet, the static call must still reach the platform log.
        Logger.Log("Tag", "before any logger");
        Assert.Contains("[Tag] before any logger", scene.Log.Messages(LogLevel.Info));

        var box = scene.Rect("Log").AddComponent<Text>();
        var o = new SceneObject("Logger");
        var logger = o.AddComponent<Logger>();
        logger.LogText = box;
        logger.EnableTextColor = true;
        logger.WarningColor = new UIColor(1f, 1f, 0f);
        // The tag's last two hex digits are alpha: 0.5 * 255 rounds to 128, which is 80 in hex.
        logger.ErrorColor = new UIColor(1f, 0f, 0f, 0.5f);
        scene.Attach(o);
        Assert.Same(logger, Logger.Instance);

        Logger.Log("Ads", "ready");
        Logger.LogWarning("Ads", "slow");
        Logger.LogError("Ads", "failed");
        Assert.Equal("\n[Ads] ready\n<color=#FFFF00FF>[Ads] slow</color>\n<color=#FF000080>[Ads] failed</color>", box.Value);
        // The platform log receives the plain line; colour tags go only into the text box.
        Assert.Contains("[Ads] slow", scene.Log.Messages(LogLevel.Warning));

        // An error written to the platform log by other code shows too, once the frame runs.
        Log.Error("[UISystem] a handler failed");
        scene.Host.Step();
        Assert.EndsWith("\n<color=#FF000080>[UISystem] a handler failed</color>", box.Value);

        // A second logger only warns; the first stays the instance. Destroyed, the first stops showing.
        var second = new SceneObject("Second");
        second.AddComponent<Logger>();
        scene.Attach(second);
        Assert.Contains("[Logger] There is more than one Logger in the scene.", scene.Log.Messages(LogLevel.Warning));
        Assert.Same(logger, Logger.Instance);

        o.Destroy();
        second.Destroy();
        scene.Host.Step();
        // Taken after the step that follows both Destroy calls, so any difference later could come
        // only from the "after" line.
        var shown = box.Value;
        Logger.Log("Ads", "after");
        Assert.Equal(shown, box.Value);
    }
}
