/*
 * Runs the felling as a routine that starts when the state is enabled and stops when it is
 * disabled. Each round checks the target, plays the swing clip and waits for it to finish, while
 * the damage comes from the clip's event calling Chop. Update runs alongside, facing the target or
 * leaving for idle on steering. The routine, its wait condition and the clean-up share the clip
 * state of the current swing.
 */
using System.Collections;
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
    private WaitForSeconds? pause;

    public override WorkerStateKey KEY => WorkerStateKey.CutTree;

    protected override void Awake()
    {
        axe?.SetActive(false);
        chopStep = Chop;
        // Reads the field at each check, so one instance serves every swing; it also ends when
        // another clip takes over, which would otherwise leave the routine waiting.
        clipEnded = new WaitUntil(() => state == null || state.IsAtEnd || !state.IsCurrent);
        pause = new WaitForSeconds(afterFellDelay);
    }

    protected override void OnEnable()
    {
        axe?.SetActive(true);
        Owner.Movement.StopMovingToDestinal();
        chopping = StartRoutine(Chopping());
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

    private IEnumerator Chopping()
    {
        while (true)
        {
            if (TargetDown())
            {
                yield return pause!.Reset(afterFellDelay);
                // An AI worker with a full stack gets no state change here.
                if (Owner.IsPlayer) Owner.ChangeState(WorkerStateKey.Idle);
                else if (!Owner.ItemStack.IsFull) Owner.ChangeState(WorkerStateKey.FindTree);
                yield break;
            }
            if (treeAttackClip == null) yield break;
            state = Owner.Animation.Play(treeAttackClip);
            state.SetEventHandler(TreeAttackEvent, chopStep!);
            yield return clipEnded;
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
