using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Presence and dwell tracker of an interaction zone: reports a worker entering its range sensor, an interaction
/// each time the worker has stayed <see cref="stayInterval"/> seconds more, and the worker leaving. Switched off,
/// it neither refreshes the sensor nor reports anything.
/// </summary>
public sealed class WorkerInteractHelper : Behaviour
{
    public event Action<Worker>? OnWorkerInteract;
    public event Action<Worker>? OnWorkerEnter;
    public event Action<Worker>? OnWorkerExit;

    /// <summary>Seconds of stay between two interactions.</summary>
    public float stayInterval = 0.1f;

    /// <summary>The sensor over the zone; found on the same object when not set.</summary>
    public RangeSensor? rangeSensor;

    // Sized for every worker a base can hire and the caveman, so a crowd in the zone grows nothing.
    private const int Crowd = 16;
    private readonly Dictionary<Worker, float> workerDic = new(Crowd);
    // Tracked workers in arrival order, so reports come in a stable order.
    private readonly List<Worker> tracked = new(Crowd);
    // Copy walked while raising interactions, as a handler may change what is tracked.
    private readonly List<Worker> workers = new(Crowd);

    /// <summary>The workers inside, in the order they came in.</summary>
    public IReadOnlyList<Worker> Workers => tracked;

    protected override void Awake()
    {
        rangeSensor ??= GetComponent<RangeSensor>()
            ?? throw new InvalidOperationException($"WorkerInteractHelper on '{Name}' needs a RangeSensor.");
        rangeSensor.OnDetected += Detected;
        rangeSensor.OnLost += Lost;
    }

    protected override void OnDestroy()
    {
        if (rangeSensor == null) return;
        rangeSensor.OnDetected -= Detected;
        rangeSensor.OnLost -= Lost;
    }

    protected override void Update()
    {
        rangeSensor!.Pulse();
        float dt = Time.DeltaTime;
        workers.Clear();
        workers.AddRange(tracked);
        for (int i = 0; i < workers.Count; i++)
        {
            var worker = workers[i];
            if (!workerDic.TryGetValue(worker, out float stay)) continue;
            stay += dt;
            if (stay > stayInterval)
            {
                workerDic[worker] = 0f;
                OnWorkerInteract?.Invoke(worker);
            }
            else
            {
                workerDic[worker] = stay;
            }
        }
        workers.Clear();
    }

    private void Detected(GameObject go, RangeSensor sensor)
    {
        var worker = FindWorker(go);
        if (worker == null || workerDic.ContainsKey(worker)) return;
        workerDic.Add(worker, 0f);
        tracked.Add(worker);
        OnWorkerEnter?.Invoke(worker);
    }

    private void Lost(GameObject go, RangeSensor sensor)
    {
        var worker = FindWorker(go);
        if (worker == null || !workerDic.Remove(worker)) return;
        tracked.Remove(worker);
        OnWorkerExit?.Invoke(worker);
    }

    private static Worker? FindWorker(GameObject go) =>
        go.IsDestroyed ? null : go.GetComponent<Worker>() ?? go.GetComponentInParent<Worker>();
}
