using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Hands each idle hired worker one task at a time: a worker still carrying goods goes to sell them when the trader
/// stands, the others get the factory jobs in rotation over the factories that stand, so they spread over them.
/// Tasks are components on this object; a completed one is switched off and kept for the next task of its kind,
/// so handing out work allocates nothing once every kind has run.
/// </summary>
public sealed class WorkerTaskManager : Behaviour
{
    public const string BuildErrorPrefix = "Can't build worker for type  :";
    public const string StartTaskPrefix = "Start Task: ";

    // This world's registration (the running hook's own world).
    private static ref WorkerTaskManager? instance => ref World.RegisteredInCurrent<WorkerTaskManager>();

    public static WorkerTaskManager? Instance => World.CurrentRegistered<WorkerTaskManager>();

    /// <summary>The factory jobs on offer, one per standing factory, in the order the factories were first seen.</summary>
    public readonly List<WorkerTaskType> factoryTaskTypes = new(FactoryManager.MAKE_FACTORY_NUMBER);

    /// <summary>The rotation position in <see cref="factoryTaskTypes"/>.</summary>
    public int workerFactoryIndex;

    /// <summary>Seconds after the level starts before the first jobs are handed out.</summary>
    public float startDelay = 1f;

    /// <summary>Seconds a worker that found no job it could start waits before it is offered the list again.</summary>
    public float retryDelay = 2f;

    // Jobs a worker was offered in a row that ended during their own start (no container to go to). One pass
    // over the list without a job that holds and the worker rests until the retry or the next new source.
    private readonly Dictionary<Worker, int> endedAtOnce = new();
    private WorkerTask? starting;
    private readonly List<WorkerTask> spare = new();
    private float retryIn = -1f;

    private Action<WorkerTask>? taskCompleted;
    private Action<ItemContainer>? containerAdded;
    private Action<Worker>? workerAdded;
    private Action<Factory>? factoryAdded;

    protected override void Awake()
    {
        instance = this;
        taskCompleted = TaskCompleted;
        containerAdded = ContainerAdded;
        workerAdded = WorkerAdded;
        factoryAdded = FactoryAdded;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        WorkerTask.OnTaskComplete += taskCompleted;
        ContainerItemManager.OnCotainerAdded += containerAdded;
        WorkerManager.OnWokerAdded += workerAdded;
        FactoryManager.OnFactoryAdded += factoryAdded;
    }

    protected override void OnDisable()
    {
        WorkerTask.OnTaskComplete -= taskCompleted;
        ContainerItemManager.OnCotainerAdded -= containerAdded;
        WorkerManager.OnWokerAdded -= workerAdded;
        FactoryManager.OnFactoryAdded -= factoryAdded;
    }

    protected override void Start() => StartRoutine(FirstPass());

    private IEnumerator FirstPass()
    {
        yield return new WaitForSeconds(startDelay);
        GetFactoryList();
        TaskForWorkers();
    }

    protected override void Update()
    {
        if (retryIn < 0f) return;
        retryIn -= Time.DeltaTime;
        if (retryIn > 0f) return;
        retryIn = -1f;
        endedAtOnce.Clear();
        TaskForWorkers();
    }

    /// <summary>Appends the job of every standing factory not yet on offer; jobs are never removed.</summary>
    public void GetFactoryList()
    {
        var factories = FactoryManager.Instance?.LiveFactories;
        if (factories == null) return;
        for (int i = 0; i < factories.Count; i++)
        {
            var job = JobOf(factories[i].Type);
            if (!factoryTaskTypes.Contains(job)) factoryTaskTypes.Add(job);
        }
        MakeSpares();
    }

    /// <summary>Gives a task to every hired worker that stands idle without one, in the order they were hired.</summary>
    public void TaskForWorkers()
    {
        var manager = WorkerManager.Instance;
        if (manager == null) return;
        // Walked by index: a task ending during its own start hands out the next one inside this loop.
        var workers = manager.Workers;
        for (int i = 0; i < workers.Count; i++)
        {
            var w = workers[i];
            if (w.IsPlayer || !IsFree(w)) continue;
            if (!w.ItemStack.IsEmpty && TraderPresent())
            {
                Begin(Build(w, WorkerTaskType.SpentItem));
                continue;
            }
            if (factoryTaskTypes.Count == 0) return;
            var job = factoryTaskTypes[workerFactoryIndex % factoryTaskTypes.Count];
            workerFactoryIndex = (workerFactoryIndex + 1) % factoryTaskTypes.Count;
            var task = Build(w, job);
            Log.Info(StartLine(job));
            Begin(task);
        }
    }

    /// <summary>A new task of <paramref name="type"/> for <paramref name="w"/>, on this object; not started yet.</summary>
    public WorkerTask Build(Worker w, WorkerTaskType type)
    {
        ArgumentNullException.ThrowIfNull(w);
        var task = Spare(type) ?? New(type);
        task.SetWorker(w);
        return task;
    }

    private WorkerTask New(WorkerTaskType type)
    {
        madeOf[(int)type]++;
        return Make(type);
    }

    private WorkerTask Make(WorkerTaskType type) => type switch
    {
        WorkerTaskType.WorkForFactory1 => GameObject.AddComponent<WTaskFactory1>(),
        WorkerTaskType.WorkForFactory2 => GameObject.AddComponent<WTaskFactory2>(),
        WorkerTaskType.WorkForFactory3 => GameObject.AddComponent<WTaskFactory3>(),
        WorkerTaskType.WorkForFactory4 => GameObject.AddComponent<WTaskFactory4>(),
        WorkerTaskType.SpentItem => GameObject.AddComponent<WTaskSpentItem>(),
        _ => throw new InvalidOperationException(BuildErrorPrefix + JobName(type)),
    };

    private WorkerTask? Spare(WorkerTaskType type)
    {
        for (int i = spare.Count - 1; i >= 0; i--)
        {
            var t = spare[i];
            if (t.Type != type) continue;
            spare.RemoveAt(i);
            if (!t.Exists) continue;
            t.Enabled = true;
            return t;
        }
        return null;
    }

    private void Begin(WorkerTask task)
    {
        var outer = starting;
        var w = task.Worker;
        starting = task;
        task.StartTask();
        starting = outer;
        // A job that holds ends the worker's run of fruitless offers. (A job that ended at once may already be
        // running again for someone else: its component is reused.)
        if (!task.IsComplete && task.Worker == w) endedAtOnce.Remove(w);
    }

    private bool IsFree(Worker w) =>
        w.Exists && w.GameObject.ActiveInHierarchy && w.CurrentState == WorkerStateKey.Idle && w.WorkingType == WorkerTaskType.None
        && (!endedAtOnce.TryGetValue(w, out int n) || n < Math.Max(1, factoryTaskTypes.Count));

    // The same test the walk to the trader makes, so a selling task is never handed out only to be called off.
    private static bool TraderPresent() => BaseManager.Instance?.Businessman is { } trader && trader.Exists && trader.IsActiveAndEnabled;

    private void TaskCompleted(WorkerTask task)
    {
        task.Enabled = false;
        if (task.HasWorker)
        {
            var w = task.Worker;
            // Nothing of the ended job stays pointed at: a mine filling up again around a resting worker must not
            // pull it back to work without a task.
            w.ClearTasks();
            w.ItemContainer = null;
            w.ChangeState(WorkerStateKey.Idle);
            if (ReferenceEquals(task, starting))
            {
                endedAtOnce.TryGetValue(w, out int n);
                endedAtOnce[w] = n + 1;
                // Offered every job once and none could start: rest until the retry rather than go round for ever.
                if (n + 1 >= Math.Max(1, factoryTaskTypes.Count) && retryIn < 0f) retryIn = retryDelay;
            }
            TaskForWorkers();
        }
        // Off and kept rather than destroyed, for the next task of its kind; only now, as the pass above may run
        // while this task is still inside its own start.
        if (task.Exists && !spare.Contains(task)) spare.Add(task);
    }

    private void ContainerAdded(ItemContainer container)
    {
        if (container.Type != ItemType.Meat || FactoryManager.Instance?.GetLiveFactory(FactoryType.Factory2) == null) return;
        endedAtOnce.Clear();
        TaskForWorkers();
    }

    private void WorkerAdded(Worker worker)
    {
        MakeSpares();
        TaskForWorkers();
    }

    // Every hired worker may end up on the same kind of job: each job on offer, and selling, gets a task per worker
    // as a worker arrives or a factory goes up, so a new mix of jobs mid-game takes spares instead of adding components.
    private void MakeSpares()
    {
        int hired = 0;
        var workers = WorkerManager.Instance?.Workers;
        if (workers == null) return;
        for (int i = 0; i < workers.Count; i++) if (!workers[i].IsPlayer) hired++;
        MakeSpares(WorkerTaskType.SpentItem, hired);
        for (int i = 0; i < factoryTaskTypes.Count; i++) MakeSpares(factoryTaskTypes[i], hired);
    }

    private void MakeSpares(WorkerTaskType type, int count)
    {
        while (madeOf[(int)type] < count)
        {
            var task = New(type);
            task.Enabled = false;
            spare.Add(task);
        }
    }

    private readonly int[] madeOf = new int[(int)WorkerTaskType.SpentItem + 1];

    private void FactoryAdded(Factory factory)
    {
        GetFactoryList();
        endedAtOnce.Clear();
        TaskForWorkers();
    }

    private static WorkerTaskType JobOf(FactoryType type) => type switch
    {
        FactoryType.Factory1 => WorkerTaskType.WorkForFactory1,
        FactoryType.Factory2 => WorkerTaskType.WorkForFactory2,
        FactoryType.Factory3 => WorkerTaskType.WorkForFactory3,
        FactoryType.Factory4 => WorkerTaskType.WorkForFactory4,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no job for factory type " + type),
    };

    // Whole lines known at build time: handing out a job writes its line without making a new string.
    private static string StartLine(WorkerTaskType job) => job switch
    {
        WorkerTaskType.WorkForFactory1 => StartTaskPrefix + nameof(WorkerTaskType.WorkForFactory1),
        WorkerTaskType.WorkForFactory2 => StartTaskPrefix + nameof(WorkerTaskType.WorkForFactory2),
        WorkerTaskType.WorkForFactory3 => StartTaskPrefix + nameof(WorkerTaskType.WorkForFactory3),
        WorkerTaskType.WorkForFactory4 => StartTaskPrefix + nameof(WorkerTaskType.WorkForFactory4),
        _ => StartTaskPrefix + JobName(job),
    };

    // Named without boxing the enum into a format call each time.
    private static string JobName(WorkerTaskType type) => type switch
    {
        WorkerTaskType.None => nameof(WorkerTaskType.None),
        WorkerTaskType.WorkForFactory1 => nameof(WorkerTaskType.WorkForFactory1),
        WorkerTaskType.WorkForFactory2 => nameof(WorkerTaskType.WorkForFactory2),
        WorkerTaskType.WorkForFactory3 => nameof(WorkerTaskType.WorkForFactory3),
        WorkerTaskType.WorkForFactory4 => nameof(WorkerTaskType.WorkForFactory4),
        WorkerTaskType.SpentItem => nameof(WorkerTaskType.SpentItem),
        _ => ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
