namespace Quorvel;

/// <summary>The base of a background job that runs on a thread of its own until a stop is requested.</summary>
/// <remarks>
/// Results written by the job before it is marked stopped are safe to read once <see cref="Stopped"/> has been read
/// as true: both go through the same stop lock.
/// </remarks>
public abstract class Worker
{
    private readonly Lock stopLock = new();
    private readonly Lock progressLock = new();
    private volatile bool stopping;
    private bool stopped;
    private float progress;
    private string? error;

    /// <summary>Called on the worker's thread once the job has stopped; may be absent.</summary>
    public Action? OnStopped { get; set; }

    /// <summary>The failure text of the job (message, line feed, stack trace); absent until a failure.</summary>
    public string? Error => error;

    /// <summary>Whether a stop has been requested, by the owner or by the job itself.</summary>
    /// <remarks>A plain flag read without the lock: the job asks it once per unit of work.</remarks>
    public bool Stopping => stopping;

    /// <summary>Whether the job's thread has finished.</summary>
    public bool Stopped
    {
        get
        {
            lock (stopLock)
            {
                return stopped;
            }
        }
    }

    /// <summary>A progress value the job may publish; the base never sets it.</summary>
    public float Progress
    {
        get
        {
            lock (progressLock)
            {
                return progress;
            }
        }

        set
        {
            lock (progressLock)
            {
                progress = value;
            }
        }
    }

    /// <summary>Starts a new background thread running <see cref="Run"/> and returns at once.</summary>
    public virtual void StartWorker()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = GetType().Name };
        thread.Start();
    }

    /// <summary>Requests a stop; the current unit of work finishes first. Safe from any thread; does not wait.</summary>
    public void Stop()
    {
        lock (stopLock)
        {
            stopping = true;
        }
    }

    /// <summary>The job's body: <see cref="Begin"/>, then <see cref="DoWork"/> until stopping, then marks it stopped.</summary>
    /// <remarks>Any thread may run it; tests and benchmarks call it directly to run a job synchronously.</remarks>
    public void Run()
    {
        try
        {
            Begin();
            while (!Stopping)
            {
                DoWork();
            }
        }
        catch (Exception e)
        {
            // A failure never escapes the job's thread; the owner reads it once the job is stopped.
            error = e.Message + "\n" + e.StackTrace;
        }
        finally
        {
            SetStopped();
        }
    }

    /// <summary>One unit of work, run repeatedly until a stop is requested.</summary>
    protected abstract void DoWork();

    /// <summary>Runs once on the worker's thread before the first <see cref="DoWork"/>; the job resets its state here.</summary>
    protected abstract void Begin();

    /// <summary>Marks the job stopped, then calls <see cref="OnStopped"/> outside the lock.</summary>
    protected virtual void SetStopped()
    {
        lock (stopLock)
        {
            stopped = true;
        }

        try
        {
            OnStopped?.Invoke();
        }
        catch (Exception e)
        {
            // An exception here would end the process: nothing above the worker's thread can catch it.
            Logger.LogError($"[Worker] {GetType().Name} | OnStopped failed: {e.Message}");
        }
    }
}
