using Quorvel.Platform;

namespace Quorvel;

/// <summary>Watches one worker from the main loop and calls back on the main thread once it has stopped.</summary>
public sealed class WorkerBehaviour : Component
{
    private Worker? worker;
    private Action<Worker>? finishedCallback;

    /// <summary>Starts the worker under a new scene object named "worker" that calls back and destroys itself when it stops.</summary>
    public static WorkerBehaviour StartWorker(Worker worker, Action<Worker> finishedCallback)
    {
        var behaviour = App.Scene.CreateObject("worker").AddComponent<WorkerBehaviour>();
        behaviour.Run(worker, finishedCallback);
        return behaviour;
    }

    /// <summary>Keeps the worker and its callback and starts the worker's thread.</summary>
    public void Run(Worker worker, Action<Worker> finishedCallback)
    {
        ArgumentNullException.ThrowIfNull(worker);
        ArgumentNullException.ThrowIfNull(finishedCallback);
        this.worker = worker;
        this.finishedCallback = finishedCallback;
        worker.StartWorker();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (worker == null || !worker.Stopped)
        {
            return;
        }

        var finished = worker;
        worker = null;
        finishedCallback!(finished);
        Object.Destroy();
    }
}
