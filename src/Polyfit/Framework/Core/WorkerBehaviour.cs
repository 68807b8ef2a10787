using Polyfit.Engine.Core;


namespace Polyfit.Framework.Core;

/// <summary>
/// Throw-away component that starts a worker and calls back on the main thread, in the first frame after
/// the worker stopped, then destroys its own scene object.
/// </summary>
public sealed class WorkerBehaviour : Component
{
    private Worker? worker;
    private Action<Worker>? finishedCallback;

    public static WorkerBehaviour StartWorker(Worker worker, Action<Worker> finishedCallback)
    {
        var behaviour = new SceneObject("worker").AddComponent<WorkerBehaviour>();
        behaviour.Run(worker, finishedCallback);
        return behaviour;
    }

    public void Run(Worker worker, Action<Worker> finishedCallback)
    {
        this.worker = worker;
        this.finishedCallback = finishedCallback;
        worker.StartWorker();
    }

    protected override void Update()
    {
        if (worker == null || !worker.Stopped)
        {
            return;
        }

        var finished = worker;
        worker = null;
        try
        {
            finishedCallback!(finished);
        }
        finally
        {
            SceneObject.Destroy();
        }
    }
}
