/*
 * Covers background jobs and the way back to the main thread. ScriptedJob is a Worker whose
 * failures and stops are set by each test, and RunToEnd drives it either directly or on its own
 * thread. The later tests step a headless host, because WorkerBehaviour and InvokeOnMainThread
 * deliver their calls only as frames run. Between them they fix the life cycle: Begin once, DoWork
 * repeatedly until a stop or an exception, then Stopped and OnStopped.
 */
using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Helpers;

public sealed class WorkerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AJobThatStopsItselfRunsItsWorkOnce(bool threaded)
    {
        var job = new ScriptedJob { StopInWork = true };
        RunToEnd(job, threaded);
        Assert.Equal(1, job.BeginCount);
        Assert.Equal(1, job.WorkCount);
        Assert.True(job.Stopped);
        Assert.Null(job.Error);
    }

    [Fact]
    public void AFailingStopCallbackIsLoggedAndNeverEscapesTheJob()
    {
        using var log = new LogRecorder();
        var job = new ScriptedJob { StopInWork = true, OnStopped = () => throw new InvalidOperationException("listener broke") };
        // Run is called on the test's own thread, so an exception that got out of OnStopped would
        // fail the test right here.
        job.Run();
        Assert.True(job.Stopped);
        Assert.Contains(log.Messages(LogLevel.Error), m => m == "[Worker] ScriptedJob | OnStopped failed: listener broke");
    }

    [Fact]
    public void AJobRunsItsWorkUntilAStopIsRequested()
    {
        var job = new ScriptedJob { StopAfter = 5 };
        RunToEnd(job, threaded: true);
        // The stop is requested inside the fifth DoWork, which still finishes; the request is seen
        // before a sixth begins.
        Assert.Equal(5, job.WorkCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailingBeginSkipsTheWorkAndEndsStoppedWithTheMessage(bool threaded)
    {
        var job = new ScriptedJob { FailInBegin = "begin broke" };
        var stoppedCalls = 0;
        job.OnStopped = () => Interlocked.Increment(ref stoppedCalls);
        RunToEnd(job, threaded);
        Assert.Equal(0, job.WorkCount);
        Assert.True(job.Stopped);
        // Error holds the exception message, a line break and then more detail. The message itself
        // does not contain the job's type name, so the next check proves that the detail does.
        Assert.StartsWith("begin broke\n", job.Error);
        Assert.Contains(nameof(ScriptedJob), job.Error);
        Assert.Equal(1, stoppedCalls);
    }

    [Fact]
    public void AFailureInWorkEndsTheJobAtOnce()
    {
        // No stop is scripted, so only the exception can end this job. The third call counts
        // itself before it throws, hence a WorkCount of 3.
        var job = new ScriptedJob { FailInWorkAt = 3 };
        RunToEnd(job, threaded: true);
        Assert.Equal(3, job.WorkCount);
        Assert.StartsWith("work broke\n", job.Error);
    }

    [Fact]
    public void AStopBeforeTheThreadStartsStillRunsBeginButNoWork()
    {
        var job = new ScriptedJob();
        // A stop requested this early must survive the start: Begin does not depend on it, but it
        // is checked before the first DoWork.
        job.Stop();
        RunToEnd(job, threaded: true);
        Assert.Equal(1, job.BeginCount);
        Assert.Equal(0, job.WorkCount);
    }

    [Fact]
    public void TheJobRunsOnAThreadOfItsOwnAndCallsOnStoppedThereAfterMarkingItselfStopped()
    {
        var job = new ScriptedJob { StopInWork = true };
        int? stoppedThread = null;
        var stoppedSeen = false;
        job.OnStopped = () =>
        {
            stoppedThread = Environment.CurrentManagedThreadId;
            // Read inside the callback, so it shows that Stopped was already true when OnStopped
            // was called.
            stoppedSeen = job.Stopped;
        };
        RunToEnd(job, threaded: true);
        Assert.NotEqual(Environment.CurrentManagedThreadId, job.WorkThread);
        Assert.Equal(job.WorkThread, stoppedThread);
        Assert.True(stoppedSeen);
    }

    [Fact]
    public void WorkerBehaviourCallsBackOnTheMainThreadAndRemovesItsObject()
    {
        using var world = new TestWorld();
        var host = world.Start();
        // Holds the job inside DoWork until the test opens it, so the job cannot finish during the
        // first three frames.
        var gate = new ManualResetEventSlim();
        var job = new ScriptedJob { StopInWork = true, Gate = gate };
        Quorvel.Worker? finished = null;
        int? callbackThread = null;
        WorkerBehaviour.StartWorker(job, w =>
        {
            finished = w;
            callbackThread = Environment.CurrentManagedThreadId;
        });
        Assert.NotNull(host.Scene.Find("worker"));
        host.StepFrames(3);
        Assert.Null(finished);

        gate.Set();
        // The job ends on its own thread, but the callback arrives only while frames are stepped,
        // which puts it on the thread that runs this test.
        Assert.True(host.StepUntil(() => finished != null, TimeSpan.FromSeconds(10)));
        Assert.Same(job, finished);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.Null(host.Scene.Find("worker"));
    }

    [Fact]
    public void CallsQueuedFromAnotherThreadRunOnTheNextFrameInOrderWithTheirValues()
    {
        using var world = new TestWorld();
        var host = world.Start();
        InvokeOnMainThread.CreateInstance();
        // The second call must add nothing: the scene is checked below for exactly one component.
        InvokeOnMainThread.CreateInstance();
        var queueObject = host.Scene.Find("InvokeOnMainThread");
        Assert.NotNull(queueObject);
        Assert.True(queueObject.KeepOnSceneChange);
        Assert.Single(host.Scene.FindComponents<InvokeOnMainThread>());

        var seen = new List<(object? Value, int Thread)>();
        var background = new Thread(() =>
        {
            InvokeOnMainThread.Action(v => seen.Add((v, Environment.CurrentManagedThreadId)), "first");
            InvokeOnMainThread.Action(v => seen.Add((v, Environment.CurrentManagedThreadId)), 2);
        });
        background.Start();
        // Joining first means that both calls are queued before the frame runs, and that the empty
        // list proves they were not run on the background thread.
        background.Join();
        Assert.Empty(seen);

        host.Step();
        Assert.Equal(["first", 2], seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.Equal(Environment.CurrentManagedThreadId, s.Thread));
    }

    [Fact]
    public void ACallQueuedByARunningCallRunsInTheSameDrain()
    {
        using var world = new TestWorld();
        var host = world.Start();
        InvokeOnMainThread.CreateInstance();
        var seen = new List<object?>();
        InvokeOnMainThread.Action(
            v =>
            {
                seen.Add(v);
                // Queued while the queue is being emptied, so the drain has to pick up entries
                // added after it began.
                InvokeOnMainThread.Action(seen.Add, "nested");
            },
            "outer");
        host.Step();
        Assert.Equal(["outer", "nested"], seen);
        // A further frame shows that neither call stayed in the queue to run twice.
        host.Step();
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// Runs the job until it is stopped. Without a thread, Run returns only when the job is over;
    /// with one, Stopped is polled for up to ten seconds, so a job that hangs fails the test and
    /// does not block the run.
    /// </summary>
    private static void RunToEnd(Quorvel.Worker job, bool threaded)
    {
        if (!threaded)
        {
            job.Run();
            return;
        }

        job.StartWorker();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!job.Stopped && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
        }

        Assert.True(job.Stopped, "the job did not stop");
    }

    /// <summary>
    /// A job scripted through its init properties. Left at their defaults they request nothing, so
    /// such a job works on until someone calls Stop.
    /// </summary>
    private sealed class ScriptedJob : Quorvel.Worker
    {
        public int BeginCount { get; private set; }

        public int WorkCount { get; private set; }

        public int? WorkThread { get; private set; }

        public bool StopInWork { get; init; }

        public int StopAfter { get; init; }

        public int FailInWorkAt { get; init; }

        public string? FailInBegin { get; init; }

        public ManualResetEventSlim? Gate { get; init; }

        protected override void Begin()
        {
            // Counted before the possible throw, so a failing Begin still shows up as one call.
            BeginCount++;
            if (FailInBegin != null)
            {
                throw new InvalidOperationException(FailInBegin);
            }
        }

        protected override void DoWork()
        {
            // The wait is bounded, so a test that fails before it opens the gate does not leave
            // this thread waiting for ever.
            Gate?.Wait(TimeSpan.FromSeconds(10));
            WorkThread = Environment.CurrentManagedThreadId;
            WorkCount++;
            // WorkCount is at least 1 by now, so the default of 0 in FailInWorkAt or StopAfter
            // never matches.
            if (WorkCount == FailInWorkAt)
            {
                throw new InvalidOperationException("work broke");
            }

            if (StopInWork || WorkCount == StopAfter)
            {
                Stop();
            }
        }
    }
}
