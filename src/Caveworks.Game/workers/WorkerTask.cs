using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// One job of a hired worker, handed out by the <see cref="WorkerTaskManager"/>: it steers its worker through the
/// worker states and ends itself when the job is done. Lives on the manager's object, not on the worker.
/// </summary>
public abstract class WorkerTask : Behaviour
{
    /// <summary>Raised once when any task completes.</summary>
    public static event Action<WorkerTask>? OnTaskComplete
    {
        add => World.CurrentState<ClassEvents>().onTaskComplete += value;
        remove => World.CurrentState<ClassEvents>().onTaskComplete -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action<WorkerTask>? onTaskComplete;
    }

    private Worker? worker;

    public bool IsComplete;

    /// <summary>The worker that runs the task.</summary>
    public Worker Worker => worker ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no worker.");

    /// <summary>True once a worker has been given.</summary>
    public bool HasWorker => worker != null;

    public abstract WorkerTaskType Type { get; }

    public void SetWorker(Worker w) => worker = w ?? throw new ArgumentNullException(nameof(w));

    public virtual void StartTask()
    {
        IsComplete = false;
        Worker.WorkingType = Type;
    }

    /// <summary>Ends the task once: the worker is free again and the manager hears of it.</summary>
    public virtual void CompleteTask()
    {
        if (IsComplete) return;
        Worker.WorkingType = WorkerTaskType.None;
        IsComplete = true;
        World.State<ClassEvents>().onTaskComplete?.Invoke(this);
    }
}
