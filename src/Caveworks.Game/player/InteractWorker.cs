using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Base of every zone that reacts to workers (the player included): factories, build slots, containers, drop
/// points. It forwards its <see cref="WorkerInteractHelper"/>'s reports to the three reactions while it is active.
/// Derived zones with creation, activation or deactivation work of their own call the base hook as part of it.
/// </summary>
public class InteractWorker : Behaviour
{
    protected WorkerInteractHelper workerInteract = null!;

    private Action<Worker>? enter, interact, exit;

    /// <summary>Whether the tracker runs; off, this zone gets no enter, interact or exit reports.</summary>
    public bool EnableDetected
    {
        get => workerInteract.Enabled;
        set => workerInteract.Enabled = value;
    }

    protected override void Awake()
    {
        workerInteract = GetComponent<WorkerInteractHelper>()
            ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a WorkerInteractHelper.");
        enter = OnEnter;
        interact = OnInteract;
        exit = OnExit;
    }

    protected override void OnEnable()
    {
        workerInteract.OnWorkerInteract += interact;
        workerInteract.OnWorkerEnter += enter;
        workerInteract.OnWorkerExit += exit;
    }

    protected override void OnDisable()
    {
        workerInteract.OnWorkerInteract -= interact;
        workerInteract.OnWorkerEnter -= enter;
        workerInteract.OnWorkerExit -= exit;
    }

    public virtual void OnEnter(Worker worker) { }

    public virtual void OnInteract(Worker worker) { }

    public virtual void OnExit(Worker worker) { }
}
