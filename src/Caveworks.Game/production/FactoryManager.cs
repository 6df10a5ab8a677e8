using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The level's registry of the factories that stand: kept sorted by type, never shrinking during the level.
/// Announces each factory the first time it is enabled.
/// </summary>
public sealed class FactoryManager : Behaviour
{
    /// <summary>How many factories a base has.</summary>
    public const int MAKE_FACTORY_NUMBER = 4;

    // This world's registration (the running hook's own world).
    private static ref FactoryManager? instance => ref World.RegisteredInCurrent<FactoryManager>();

    /// <summary>Raised once for each factory newly added to the registry.</summary>
    public static event Action<Factory>? OnFactoryAdded
    {
        add => World.CurrentState<ClassEvents>().onFactoryAdded += value;
        remove => World.CurrentState<ClassEvents>().onFactoryAdded -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action<Factory>? onFactoryAdded;
    }

    private readonly List<Factory> liveFactories = new(MAKE_FACTORY_NUMBER);

    /// <summary>The level's factory manager; none outside a level scene.</summary>
    public static FactoryManager? Instance => World.CurrentRegistered<FactoryManager>() is { Exists: true } live ? live : null;

    /// <summary>The standing factories, sorted by type.</summary>
    public IReadOnlyList<Factory> LiveFactories => liveFactories;

    /// <summary>True once every factory of the base stands.</summary>
    public bool IsAllFactoryLive => liveFactories.Count > MAKE_FACTORY_NUMBER - 1;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Registers a factory that has been enabled; a factory already listed changes nothing.</summary>
    public void Add(Factory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (liveFactories.Contains(factory)) return;
        liveFactories.Add(factory);
        liveFactories.Sort(static (a, b) => a.CompareTo(b));
        World.State<ClassEvents>().onFactoryAdded?.Invoke(factory);
    }

    /// <summary>The first standing factory of <paramref name="type"/>, or none.</summary>
    public Factory? GetLiveFactory(FactoryType type)
    {
        for (int i = 0; i < liveFactories.Count; i++)
            if (liveFactories[i].Type == type) return liveFactories[i];
        return null;
    }

    /// <summary>The standing factory a factory task works for; none for other tasks or a factory not built yet.</summary>
    public Factory? GetFactory(WorkerTaskType taskType) => taskType switch
    {
        WorkerTaskType.WorkForFactory1 => GetLiveFactory(FactoryType.Factory1),
        WorkerTaskType.WorkForFactory2 => GetLiveFactory(FactoryType.Factory2),
        WorkerTaskType.WorkForFactory3 => GetLiveFactory(FactoryType.Factory3),
        WorkerTaskType.WorkForFactory4 => GetLiveFactory(FactoryType.Factory4),
        _ => null,
    };
}
