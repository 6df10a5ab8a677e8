using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Working an item container (a carcass, a stone, ore or gem deposit): every swing of the clip is a take check,
/// and every <see cref="GameSetting.NumberForTakeAItem"/>-th one takes an item onto the stack.
/// </summary>
public sealed class WorkerTakeItem : VellStateBehaviour<WorkerStateKey, Worker>
{
    public const string TakeMeatEvent = "TakeMeatEvent";
    public const string MineHitEvent = "MineHitEvent";
    public const string MineHitSound = "DoMoBangCuocChim";

    public ClipTransition? takeMeatTransition, takeStoneTransition;

    /// <summary>The pick, shown while mining.</summary>
    public GameObject? mineAxe;

    /// <summary>Seconds a hit effect stays.</summary>
    public float hitFxDuration = 2f;

    /// <summary>Work events counted in this visit.</summary>
    public int takeIndex;

    /// <summary>The flash of a carcass being carved: yellow, 0.1 s each way.</summary>
    public static readonly Color CarveFlashColor = new(1f, 1f, 0f, 1f);
    public const float CarveFlashDuration = 0.1f;

    private ClipState? state;
    private ClipTransition? swing;
    // The creature whose carcass this visit carves, if the container is one.
    private Animal? carcass;
    private Action? butcherStep, miningStep;

    public override WorkerStateKey KEY => WorkerStateKey.TakeItem;

    protected override void Awake()
    {
        mineAxe?.SetActive(false);
        butcherStep = TakeCheck;
        miningStep = MiningStep;
    }

    protected override void OnEnable()
    {
        state = null;
        swing = null;
        carcass = null;
        var container = Owner.ItemContainer;
        if (container != null && !container.IsDestroyed)
        {
            carcass = container.GetComponentInParent<Animal>();
            switch (container.Type)
            {
                case ItemType.Meat when takeMeatTransition != null:
                    swing = takeMeatTransition;
                    state = Owner.Animation.TakeItem(takeMeatTransition);
                    state.SetEventHandler(TakeMeatEvent, butcherStep!);
                    break;
                case ItemType.Stone or ItemType.Fe or ItemType.Gem when takeStoneTransition != null:
                    swing = takeStoneTransition;
                    state = Owner.Animation.TakeItem(takeStoneTransition);
                    state.SetEventHandler(MineHitEvent, miningStep!);
                    mineAxe?.SetActive(true);
                    break;
            }
        }
        takeIndex = 0;
        Owner.Movement.IsStop = true;
    }

    protected override void OnDisable()
    {
        if (World.QuitRequested) return;
        if (state != null)
        {
            state.RemoveEventHandler(TakeMeatEvent, butcherStep!);
            state.RemoveEventHandler(MineHitEvent, miningStep!);
            state = null;
        }
        mineAxe?.SetActive(false);
        Owner.Movement.IsStop = false;
    }

    protected override void Update()
    {
        // A swing clip plays once; the next swing starts as one ends (its handler stays on the clip's state).
        if (state != null && swing != null && state.IsAtEnd) state = Owner.Animation.TakeItem(swing);
        var container = LiveContainer();
        if (!Owner.IsPlayer)
        {
            AICheck(container);
            return;
        }
        if (container == null) return;
        if (Owner.IsControlling)
        {
            if (GameUtils.GetTopDownDirection(Owner.Player?.joystick) != System.Numerics.Vector3.Zero)
                Owner.ChangeState(WorkerStateKey.Idle);
        }
        else
        {
            Owner.LookAt(container.Transform.Position);
        }
    }

    private void AICheck(ItemContainer? container)
    {
        if (container == null)
        {
            Owner.ChangeState(WorkerStateKey.Idle);
            return;
        }
        Owner.LookAt(container.Transform.Position);
        if (container.IsEmpty)
            Owner.ChangeState(Owner.ItemStack.IsEmpty ? WorkerStateKey.Idle : WorkerStateKey.SpendItemToFactory);
        else if (Owner.ItemStack.IsFull)
            Owner.ChangeState(WorkerStateKey.SpendItemToFactory);
    }

    private void MiningStep()
    {
        HitEffect();
        TakeCheck();
    }

    private void HitEffect()
    {
        var container = LiveContainer();
        if (container == null || container.Type is not (ItemType.Stone or ItemType.Gem)) return;
        SoundManager.Instance.PlayOneShot(container.Transform.Position, MineHitSound, 1f);
        FxManager.SpawnFx(container.Type == ItemType.Gem ? "FxHitGem" : "FxHitStone", Owner.AxeHitPosition, hitFxDuration);
    }

    /// <summary>One pull at the container: takes an item on every n-th check while the worker can take.</summary>
    public void TakeCheck()
    {
        takeIndex++;
        var container = LiveContainer();
        if (carcass != null && !carcass.IsDestroyed && container != null)
            carcass.TakeDamageColorEffect?.DOColor(CarveFlashColor, CarveFlashDuration);
        if (container != null && CanTake(container) && takeIndex % Math.Max(1, GameSetting.Instance.NumberForTakeAItem) == 0)
            container.TakeOneItem(Owner);
        if (Owner.IsPlayer && (container == null || !CanTake(container))) Owner.ChangeState(WorkerStateKey.Idle);
    }

    private bool CanTake(ItemContainer container) => !container.IsEmpty && !Owner.ItemStack.IsFull;

    // A container that was destroyed or switched off counts as gone.
    private ItemContainer? LiveContainer()
    {
        var c = Owner.ItemContainer;
        return c != null && !c.IsDestroyed && c.GameObject.ActiveInHierarchy ? c : null;
    }
}
