using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Every worker of the level (the player's included), in the order they registered, and the hiring of AI
/// workers: one per owned worker at the start of the level, one more for each bought during it.
/// </summary>
public sealed class WorkerManager : Behaviour
{
    // This world's registration (the running hook's own world).
    private static ref WorkerManager? instance => ref World.RegisteredInCurrent<WorkerManager>();

    /// <summary>Raised once for each worker that joins <see cref="Workers"/>.</summary>
    public static event Action<Worker>? OnWokerAdded
    {
        add => World.CurrentState<ClassEvents>().onWokerAdded += value;
        remove => World.CurrentState<ClassEvents>().onWokerAdded -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action<Worker>? onWokerAdded;
    }

    /// <summary>Workers in registration order; never removed during a level.</summary>
    public readonly List<Worker> Workers = new();

    /// <summary>The worker AI workers are copied from (kept inactive); set by the scene.</summary>
    public Worker? aiWorkerTemplate;

    /// <summary>Where hired workers appear.</summary>
    public Transform? spawnPoint;

    /// <summary>Seconds between the start of the level and each owned worker's arrival.</summary>
    public float spawnInterval = 1f;

    /// <summary>Tween slots made up front for the level and for each worker, so the busiest moments grow no list.</summary>
    public const int TweensReserved = 64, TweensPerWorker = 16;

    /// <summary>Routine slots likewise (ten workers and the caveman on the fullest level had 46 alive at most).</summary>
    public const int RoutinesReserved = 48, RoutinesPerWorker = 4;

    public static WorkerManager? Instance => World.CurrentRegistered<WorkerManager>();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => StartRoutine(SpawnOwnedWorkers());

    private IEnumerator SpawnOwnedWorkers()
    {
        var wait = new WaitForSeconds(spawnInterval);
        // The count is read again each round: a worker bought meanwhile is created by the purchase itself.
        for (int i = 0; i < Profile.Instance.UserData.WorkerLevel; i++)
        {
            yield return wait;
            CreateWorker();
        }
    }

    /// <summary>Registers <paramref name="worker"/> once and announces it; a second call does nothing.</summary>
    public void AddWorker(Worker worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
        if (Workers.Contains(worker)) return;
        Workers.Add(worker);
        // Every worker mines and chops: its hit effects and sounds are made as it arrives, not mid-swing.
        EffectLibrary.PrewarmForHitters(World, Workers.Count);
        SoundManager.Instance.PrewarmForHitters(Workers.Count);
        // And sells: the coins of its sales fly from the trader to the bar.
        UICoinCollect.Instance?.PrewarmForSellers(Workers.Count);
        foreach (var trader in World.FindObjectsOfType<Businessman>()) trader.PrewarmForSellers(Workers.Count);
        // Its items jump and turn by tweens (ten workers and the caveman had 85 alive at most on level 10).
        World.Tweens.Reserve(TweensReserved + TweensPerWorker * Workers.Count);
        World.Routines.Reserve(RoutinesReserved + RoutinesPerWorker * Workers.Count);
        // And carries: the items its stack can hold.
        ItemReserve.Fill(World);
        World.State<ClassEvents>().onWokerAdded?.Invoke(worker);
    }

    /// <summary>A new AI worker at the spawn point; it registers itself at its start.</summary>
    public Worker CreateWorker()
    {
        if (aiWorkerTemplate == null) throw new InvalidOperationException($"WorkerManager on '{Name}' has no aiWorkerTemplate.");
        var go = World.Instantiate(aiWorkerTemplate.GameObject);
        var at = spawnPoint != null ? spawnPoint.Position : Transform.Position;
        go.Transform.Position = at;
        go.SetActive(true);
        var worker = go.GetComponent<Worker>()!;
        var agent = go.GetComponent<NavAgent>();
        if (agent != null && agent.IsActiveAndEnabled) agent.Warp(at);
        return worker;
    }

    /// <summary>The AI workers (never the player's) for which <paramref name="func"/> holds, walked lazily in list order.</summary>
    public IEnumerable<Worker> GetAIWorkers(Func<Worker, bool> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        return Walk(func);
    }

    private IEnumerable<Worker> Walk(Func<Worker, bool> func)
    {
        for (int i = 0; i < Workers.Count; i++)
        {
            var w = Workers[i];
            if (!w.IsPlayer && func(w)) yield return w;
        }
    }
}
