/*
 * Checks when coroutines resume and what ends them, by stepping a UI host frame by frame. A test
 * starts an iterator through an Owner component or App, steps the host, then compares the log list
 * or the returned Routine's IsRunning. Steps, Nested and Forever append to log between their
 * yields, so an entry shows in which frame that stretch of code ran. Frame counts matter: one step
 * too many or too few changes the expected list.
 */
using System.Collections;
using Platform.Tests.UI;
using Quorvel.Platform;

namespace Platform.Tests.Services;

public sealed class RoutineTests : IDisposable
{
    private readonly UIFixture ui = new();
    /// <summary>
    /// xUnit creates a new instance for each test case, so the list starts empty every time.
    /// </summary>
    private readonly List<string> log = [];

    public void Dispose() => ui.Dispose();

    [Fact]
    public void RoutinesRunToTheFirstYieldAtOnceThenFrameByFrameAndAfterTimedWaits()
    {
        var owner = ui.Root.AddComponent<Owner>();
        owner.StartRoutine(Steps());
        Assert.Equal(["start"], log);
        ui.Host.Step();
        Assert.Equal(["start", "next frame"], log);

        // 0.5 s at 60 frames per second: 29 more frames are not enough, the 30th is.
        ui.Host.StepFrames(29);
        Assert.Equal(2, log.Count);
        ui.Host.Step();
        // A yielded iterator starts at once, so "nested" shares the frame in which the wait ends.
        // Its own yield then costs one more frame before Steps reaches "done".
        Assert.Equal(["start", "next frame", "after wait", "nested"], log);
        ui.Host.Step();
        Assert.Equal("done", log[^1]);
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterLayoutAndDrawing()
    {
        var img = ui.Box("b");
        var owner = ui.Root.AddComponent<Owner>();
        // Start values that no real count can equal, so the assertions fail if the routine is not
        // resumed.
        var rebuiltWhenResumed = -1;
        var drawnWhenResumed = -1L;
        IEnumerator AfterDraw()
        {
            img.Color = new Color(0, 1, 0);
            yield return WaitEndOfFrame.Instance;
            rebuiltWhenResumed = img.RebuildCount;
            drawnWhenResumed = ui.Host.Recorder.FrameCount;
        }

        ui.Host.Step();
        var frames = ui.Host.Recorder.FrameCount;
        owner.StartRoutine(AfterDraw());
        ui.Host.Step();
        // The first step made build 1. The colour set inside StartRoutine caused build 2, which
        // was finished before the routine resumed.
        Assert.Equal(2, rebuiltWhenResumed);
        Assert.Equal(frames + 1, drawnWhenResumed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARoutineThatStopsItselfFromItsOwnStepEndsQuietly(bool endsAfterStopping)
    {
        var owner = ui.Root.AddComponent<Owner>();
        Routine? self = null;
        IEnumerator StopsItself()
        {
            // StartRoutine runs the iterator up to this yield before it returns, so self is still
            // null here. Yielding first moves the Stop call to a step in which self is assigned.
            yield return null;
            self!.Stop();
            log.Add("stopped");
            if (!endsAfterStopping)
            {
                yield return null;
                log.Add("resumed");
            }
        }

        self = owner.StartRoutine(StopsItself());
        ui.Host.StepFrames(3);
        Assert.Equal(["stopped"], log);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void RoutinesStopWithTheirOwnerAndOnRequest()
    {
        var child = ui.Rect("child").Object;
        var owner = child.AddComponent<Owner>();
        var r1 = owner.StartRoutine(Forever("a"));
        var r2 = owner.StartRoutine(Forever("b"));
        ui.Host.Step();
        owner.StopRoutine(r1);
        ui.Host.Step();
        Assert.False(r1.IsRunning);
        // "b" ran at the start and in both steps, which makes 3; "a" was stopped before the second
        // step, which leaves 2.
        Assert.Equal(3, log.Count(l => l == "b"));
        Assert.Equal(2, log.Count(l => l == "a"));

        child.Active = false;
        ui.Host.Step();
        Assert.False(r2.IsRunning);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndStopped()
    {
        using var logs = new LogRecorder();
        var r = App.StartRoutine(Failing());
        ui.Host.Step();
        Assert.False(r.IsRunning);
        Assert.Contains(logs.Messages(LogLevel.Error), m => m.StartsWith("[Routine]", StringComparison.Ordinal));
    }

    private static IEnumerator Failing()
    {
        // Yielding first lets StartRoutine return, so the exception is thrown inside the host's
        // step.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private IEnumerator Steps()
    {
        log.Add("start");
        yield return null;
        log.Add("next frame");
        yield return new WaitSeconds(0.5f);
        log.Add("after wait");
        yield return Nested();
        log.Add("done");
    }

    private IEnumerator Nested()
    {
        log.Add("nested");
        yield return null;
    }

    private IEnumerator Forever(string tag)
    {
        while (true)
        {
            log.Add(tag);
            yield return null;
        }
    }

    private sealed class Owner : Component
    {
    }
}
