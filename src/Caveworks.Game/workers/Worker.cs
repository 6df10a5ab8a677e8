using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// An agent that walks, carries a stack, works resources and delivers: the player character (with a
/// <see cref="Game.Player"/> beside it) and every hired AI worker. Its states are separate components on its
/// object or below. Every frame it picks up loose items within reach, and the player also chooses what to attack.
/// </summary>
public sealed class Worker : VellStateMachine<WorkerStateKey, Worker>
{
    /// <summary>The pick-up query considers at most this many colliders per frame.</summary>
    public const int PickupBufferSize = 10;

    /// <summary>Raised when an item is offered while the stack is full.</summary>
    public event Action? OnStackFullNotify;

    /// <summary>Pick-up radius for loose items, around the point 1 unit above the worker.</summary>
    public float collectRadius = 6f;

    /// <summary>The kind of task the worker runs; None without one.</summary>
    public WorkerTaskType WorkingType;

    public bool IsPlayer;
    public ItemStack? itemStack;
    public NavmeshMovement? movement;
    public WorkerAnimation? animation;
    public Collider? collider;

    /// <summary>The container the worker is going to or taking from.</summary>
    public ItemContainer? ItemContainer;

    /// <summary>The current target of an attack or of tree cutting.</summary>
    public IUnitTarget? AttackTagert;

    /// <summary>Dwell time gathered in a factory's output area.</summary>
    public float TakenTime;

    public bool IsEndingJumpDone;

    /// <summary>The factory the worker delivers to.</summary>
    public Factory? SpentFactory;
    public ArcRaySensor? animalRaySensor, treeRaySensor;
    public Transform? axeHitPoint;
    public Transform? model;

    // --- flying dinosaur ---
    /// <summary>The flying dinosaur the worker rides or is boarding.</summary>
    public FlyDino? FlyDino;
    // --- end ---

    private Transform mTransform = null!;
    private IUnitTarget? tmpTarget;
    private readonly Collider[] itemPickupColliders = new Collider[PickupBufferSize];
    private IUnitTarget? detectedTarget;
    private IUnitTarget? nearestTarget;
    private Player? player;

    public ItemType TakeItemType => ItemContainer != null
        ? ItemContainer.Type
        : throw new InvalidOperationException($"Worker '{Name}' has no item container.");

    public float TurnSpeed => 10f;

    // --- flying dinosaur ---
    /// <summary>Hit points one swing of the axe takes: twice as many from the saddle.</summary>
    public int Damage => IsFlying ? 2 : 1;

    public bool IsFlying => FlyDino != null;
    // --- end ---

    public ItemStack ItemStack => itemStack ??= GetComponentInChildren<ItemStack>(true)
        ?? throw new InvalidOperationException($"Worker '{Name}' has no ItemStack.");

    public NavmeshMovement Movement => movement ??= GetComponent<NavmeshMovement>()
        ?? throw new InvalidOperationException($"Worker '{Name}' has no NavmeshMovement.");

    public WorkerAnimation Animation => animation ??= GetComponentInChildren<WorkerAnimation>(true)
        ?? throw new InvalidOperationException($"Worker '{Name}' has no WorkerAnimation.");

    public Collider? Collider => collider;
    public Transform Model => model ?? Transform;

    /// <summary>The player component beside this worker; none for AI workers.</summary>
    public Player? Player => player;

    public bool CanGetFood => CurrentState == WorkerStateKey.TakeItem || IsPlayer;

    public bool CanSpentFood => CurrentState == WorkerStateKey.SpentItem || (IsPlayer && !IsControlling);

    /// <summary>The player touching the joystick; always false for AI workers.</summary>
    public bool IsControlling => IsPlayer && player != null && player.IsTouching;

    public float AttackAnimalRange => animalRaySensor != null ? animalRaySensor.AttackRange : 0f;

    public Vector3 AxeHitPosition => (axeHitPoint ?? Transform).Position;

    public bool IsActiveRaySensor
    {
        get => (animalRaySensor != null && animalRaySensor.Enabled) || (treeRaySensor != null && treeRaySensor.Enabled);
        set
        {
            if (animalRaySensor != null) animalRaySensor.Enabled = value;
            if (treeRaySensor != null) treeRaySensor.Enabled = value;
        }
    }

    public bool JumpingWithFlyDino => CurrentState is WorkerStateKey.JumpInFlyDino or WorkerStateKey.JumpOutFlyDino;

    protected override void Awake()
    {
        // States read these at their first entry, which happens during registration.
        mTransform = Transform;
        player = GetComponent<Player>();
        IsPlayer |= player != null;
        collider ??= GetComponent<Collider>();
        RegisterStates();
    }

    protected override void Start()
    {
        player = GetComponent<Player>();
        IsPlayer = player != null;
        mTransform = Transform;
        WorkerManager.Instance?.AddWorker(this);
    }

    protected override void Update()
    {
        var state = CurrentState;
        if (state is WorkerStateKey.JumpInFlyDino or WorkerStateKey.JumpOutFlyDino or WorkerStateKey.Dead) return;
        PickUp();
        ChooseTarget();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Touching the trigger of the container it was sent to starts the taking, whatever the state.
        var container = other.GetComponent<ItemContainer>();
        if (container != null && container == ItemContainer) TakeItem(container);
    }

    /// <summary>Sends the worker to deliver its stack into <paramref name="factory"/>.</summary>
    public void SpentItemToFactory(Factory? factory)
    {
        SpentFactory = factory;
        ChangeState(WorkerStateKey.SpendItemToFactory);
    }

    /// <summary>Forgets the factory of the last task.</summary>
    public void ClearTasks() => SpentFactory = null;

    public void MoveToContainer(ItemContainer container)
    {
        ItemContainer = container;
        ChangeState(WorkerStateKey.MovingToItemContainer);
    }

    public void TakeItem(ItemContainer container)
    {
        ItemContainer = container;
        ChangeState(WorkerStateKey.TakeItem);
    }

    /// <summary>Makes <paramref name="unitTarget"/> the target and starts the attack its kind calls for.</summary>
    public void Attack(IUnitTarget unitTarget)
    {
        AttackTagert = unitTarget;
        unitTarget.ShowAttackArrow(true);
        switch (unitTarget.Type)
        {
            case AttackTargetType.Animal:
            case AttackTargetType.Thief:
            case AttackTargetType.ThiefHouse:
                ChangeState(WorkerStateKey.AttackAnimal);
                break;
            case AttackTargetType.Tree:
                ChangeState(WorkerStateKey.CutTree);
                break;
        }
    }

    /// <summary>Queues <paramref name="item"/> into the stack, or raises the stack-full notice and leaves it where it is.</summary>
    public void Add(Item item)
    {
        if (ItemStack.IsFull)
        {
            OnStackFullNotify?.Invoke();
            return;
        }
        ItemStack.Add(item);
    }

    /// <summary>Sends the top item to <paramref name="target"/>; <paramref name="callBack"/> runs when it lands.</summary>
    public void SpentItem(Transform target, Action<Item> callBack)
    {
        if (!ItemStack.IsEmpty) ItemStack.SpentTo(target, callBack);
    }

    public void SetSpeed(float speed) => Movement.Speed = speed;

    // --- flying dinosaur ---
    /// <summary>Turns one step toward <paramref name="target"/>; while riding, the dinosaur turns.</summary>
    public void LookAt(Vector3 target)
    {
        var turned = FlyDino != null && !FlyDino.IsDestroyed ? FlyDino.Transform : mTransform;
        GameUtils.Turn(turned, target - mTransform.Position, TurnSpeed);
    }

    /// <summary>Boards <paramref name="flyDino"/>. A worker that may not leave its state stays as it is, and rides nothing.</summary>
    public void JumpToFlyDino(FlyDino flyDino)
    {
        var before = FlyDino;
        FlyDino = flyDino;
        ChangeState(WorkerStateKey.JumpInFlyDino);
        if (CurrentState != WorkerStateKey.JumpInFlyDino) FlyDino = before;
    }

    /// <summary>Boards the level's flying dinosaur, if it has one.</summary>
    public void JumpToFlyDino()
    {
        FlyDino? found = null;
        VellDebugTime.Execute("Find FlyDino", () => found = Game.FlyDino.Instance ?? World.FindFirstObjectOfType<FlyDino>());
        if (found == null)
        {
            Log.Warning($"Worker '{Name}': no flying dinosaur in this level");
            return;
        }
        // Only a dinosaur that is shown and resting on its perch can be boarded.
        if (!found.GameObject.ActiveInHierarchy || found.CurrentState != FlyDinoState.Idle) return;
        JumpToFlyDino(found);
    }

    /// <summary>Jumps down from the flying dinosaur; a worker already jumping or not riding is left as it is.</summary>
    public void JumpOutFlyDino()
    {
        if (FlyDino == null) return;
        ChangeState(WorkerStateKey.JumpOutFlyDino);
    }

    public void SetFlyDino(FlyDino? flyDino) => FlyDino = flyDino;
    // --- end ---

    /// <summary>The end-of-level jump onto <paramref name="point"/>: one jump 3 high lasting 1 s.</summary>
    public void EndingJump(Transform point, Action? complete)
    {
        Movement.IsStop = true;
        mTransform.KillTweens();
        mTransform.JumpTo(point.Position, 3f, 1, 1f).OnComplete(() =>
        {
            IsEndingJumpDone = true;
            complete?.Invoke();
        });
    }

    /// <summary>True when the target's object is among the detections of either sensor.</summary>
    public bool InTargetInAttackArea()
    {
        if (AttackTagert == null) return false;
        var go = AttackTagert.Transform.GameObject;
        return (animalRaySensor != null && animalRaySensor.InDetectedObjects(go))
            || (treeRaySensor != null && treeRaySensor.InDetectedObjects(go));
    }

    /// <summary>The target nearest to the worker; of equally near ones the first listed.</summary>
    public IUnitTarget? GetNearestTarget(IReadOnlyList<IUnitTarget> targets) => Nearest(targets, skipDead: false);

    // A felled tree or a dead creature may linger in a sensor; it is no target to choose.
    private IUnitTarget? Nearest(IReadOnlyList<IUnitTarget> targets, bool skipDead)
    {
        IUnitTarget? best = null;
        float bestDistance = float.MaxValue;
        var here = mTransform.Position;
        for (int i = 0; i < targets.Count; i++)
        {
            tmpTarget = targets[i];
            if (tmpTarget == null || tmpTarget.Transform.IsDestroyed) continue;
            if (skipDead && tmpTarget is IHealth { IsDead: true }) continue;
            float d = Vector3.DistanceSquared(tmpTarget.Transform.Position, here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = tmpTarget;
            }
        }
        tmpTarget = null;
        return best;
    }

    private void PickUp()
    {
        var center = mTransform.Position + Vector3.UnitY;
        int n = World.Physics.OverlapSphere(center, collectRadius, itemPickupColliders, Layers.ITEM_MASK);
        var wanted = WantedType();
        for (int i = 0; i < n; i++)
        {
            var c = itemPickupColliders[i];
            itemPickupColliders[i] = null!;
            if (!IsPlayer && wanted == null) continue;
            var item = c.GetComponent<Item>();
            if (item == null || !item.CanPick) continue;
            if (IsPlayer || item.Type == wanted) Add(item);
        }
    }

    // The only loose item an AI worker bothers with is its task's input.
    private ItemType? WantedType() => WorkingType switch
    {
        WorkerTaskType.WorkForFactory1 => ItemType.Wood,
        WorkerTaskType.WorkForFactory2 => ItemType.Meat,
        WorkerTaskType.WorkForFactory3 => ItemType.Stone,
        WorkerTaskType.WorkForFactory4 => ItemType.Polyme,
        _ => null,
    };

    private void ChooseTarget()
    {
        if (!IsPlayer || CurrentState != WorkerStateKey.Idle) return;
        detectedTarget = null;
        IReadOnlyList<IUnitTarget>? targets = null;
        if (treeRaySensor != null && treeRaySensor.DetectedTargets.Count > 0) targets = treeRaySensor.DetectedTargets;
        else if (animalRaySensor != null) targets = animalRaySensor.DetectedTargets;
        if (targets != null && targets.Count > 0) detectedTarget = Nearest(targets, skipDead: true);

        if (detectedTarget != null)
        {
            if (!IsControlling) Attack(detectedTarget);
            if (!ReferenceEquals(detectedTarget, nearestTarget))
            {
                if (nearestTarget != null && !nearestTarget.Transform.IsDestroyed) nearestTarget.ShowAttackArrow(false);
                detectedTarget.ShowAttackArrow(true);
                nearestTarget = detectedTarget;
            }
        }
        else if (nearestTarget != null)
        {
            if (!nearestTarget.Transform.IsDestroyed) nearestTarget.ShowAttackArrow(false);
            nearestTarget = null;
        }
    }
}
