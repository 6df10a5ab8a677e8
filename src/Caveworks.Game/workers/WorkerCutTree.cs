using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Chopping the target tree swing by swing until it falls; the player stops as soon as it steers.</summary>
public sealed class WorkerCutTree : VellStateBehaviour<WorkerStateKey, Worker>
{
    public const string TreeAttackEvent = "TreeAttack";

    public AnimationClip? treeAttackClip;
    public GameObject? axe;

    /// <summary>Pause after the tree falls before the worker moves on.</summary>
    public float afterFellDelay = 1f;

    private ClipState? state;
    private RoutineHandle chopping;
    private Action? chopStep;
    private WaitUntil? clipEnded;
    // Entered at every tree a hired worker cuts: the chopping is a reused step routine, not a new iterator.
    private StepRoutinePool<Chopping>? choppings;

    public override WorkerStateKey KEY => WorkerStateKey.CutTree;

    protected override void Awake()
    {
        axe?.SetActive(false);
        chopStep = Chop;
        clipEnded = new WaitUntil(() => state == null || state.IsAtEnd || !state.IsCurrent);
        choppings = new StepRoutinePool<Chopping>(() => new Chopping(this), 1);
    }

    protected override void OnEnable()
    {
        axe?.SetActive(true);
        Owner.Movement.StopMovingToDestinal();
        chopping = StartRoutine(choppings!.Rent());
    }

    protected override void OnDisable()
    {
        if (World.QuitRequested) return;
        StopRoutine(chopping);
        axe?.SetActive(false);
        if (state != null)
        {
            state.Ended = null;
            state.RemoveEventHandler(TreeAttackEvent, chopStep!);
            state = null;
        }
        // Gives up the claim on the tree, since WorkerFindTree skips trees still marked as picked.
        if (Owner.AttackTagert is Tree tree) tree.WorkerPicked = false;
    }

    protected override void Update()
    {
        var target = Owner.AttackTagert;
        if (Owner.IsControlling)
        {
            Owner.ChangeState(WorkerStateKey.Idle);
            return;
        }
        if (target != null && !target.Transform.IsDestroyed) Owner.LookAt(target.Transform.Position);
    }

    /// <summary>Swing after swing until the target is down; a second later the worker moves on.</summary>
    private sealed class Chopping(WorkerCutTree cut) : StepRoutine
    {
        private bool felled;

        protected override object? Step(int index)
        {
            if (index == 1)
            {
                felled = true;
                return End;
            }
            if (cut.TargetDown())
            {
                ContinueAt(1);
                return Seconds(cut.afterFellDelay);
            }
            if (cut.treeAttackClip == null) return End;
            cut.state = cut.Owner.Animation.Play(cut.treeAttackClip);
            cut.state.SetEventHandler(TreeAttackEvent, cut.chopStep!);
            ContinueAt(0);
            return cut.clipEnded;
        }

        // The state change leaves this state, which stops this routine: done once it has ended, not inside a step.
        protected override void OnEnded(bool completed)
        {
            bool moveOn = completed && felled;
            felled = false;
            if (!moveOn) return;
            var owner = cut.Owner;
            if (owner.IsPlayer) owner.ChangeState(WorkerStateKey.Idle);
            else if (!owner.ItemStack.IsFull) owner.ChangeState(WorkerStateKey.FindTree);
        }
    }

    /// <summary>
    /// A missing target or one without health counts as down, so the loop ends instead of swinging
    /// at it.
    /// </summary>
    private bool TargetDown()
    {
        var target = Owner.AttackTagert;
        return target == null || target.Transform.IsDestroyed || target is not IHealth health || health.IsDead;
    }

    /// <summary>One blow of the axe on the target.</summary>
    private void Chop()
    {
        // The target can vanish between the start of the swing and its event.
        if (Owner.AttackTagert is not IHealth health || Owner.AttackTagert.Transform.IsDestroyed) return;
        health.TakeDamage(Owner.Damage, Owner.Transform);
        HapticManager.Instance.HitTree();
    }
}
