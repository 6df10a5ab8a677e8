using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The player throwing a spear at a creature, a thief or the thief house. One throw per visit: the end of the
/// throwing clip sends the worker back to idle, where target selection starts the next one. Steering after the
/// release turns it into a run; coming back into range throws again, running too far away gives up.
/// </summary>
public sealed class WorkerAttackAnimal : VellStateBehaviour<WorkerStateKey, Worker>
{
    public enum AttackState
    {
        None = 0,
        Runing = 1,
        Attacking = 2,
    }

    public const string ThrowDoneEvent = "ThrowDone";

    /// <summary>Raised on each entry into the attack (a tutorial step listens).</summary>
    public static event Action<Worker>? OnWorkerAttack
    {
        add => World.CurrentState<ClassEvents>().onWorkerAttack += value;
        remove => World.CurrentState<ClassEvents>().onWorkerAttack -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action<Worker>? onWorkerAttack;
    }

    /// <summary>The spear held in the hand.</summary>
    public GameObject? spear;

    /// <summary>Template copied for every thrown spear, at its own position and rotation.</summary>
    public AutoProjectile? spearProjectile;

    public AnimationClip? spearAttackClip;

    /// <summary>Running this many attack ranges away gives the attack up.</summary>
    public float giveUpRangeFactor = 1.3f;

    // --- flying dinosaur ---
    /// <summary>Spears per throw from the saddle, each aimed this far at most off the target.</summary>
    public int flyingSpears = 5;
    public float flyingAimSpread = 3f;

    // Thrown spears, kept to be thrown again once put away.
    private readonly List<AutoProjectile> volleySpears = new();
    // --- end ---

    public AttackState currentState;
    private ClipState? state;
    private bool shooting;
    private Action? releaseStep, throwEndStep;

    public override WorkerStateKey KEY => WorkerStateKey.AttackAnimal;

    public bool Shooting => shooting;

    protected override void Awake()
    {
        spear?.SetActive(false);
        releaseStep = Release;
        throwEndStep = ThrowEnd;
    }

    protected override void OnEnable()
    {
        currentState = AttackState.None;
        ChangeState(AttackState.Attacking);
        World.State<ClassEvents>().onWorkerAttack?.Invoke(Owner);
    }

    protected override void OnDisable()
    {
        spear?.SetActive(false);
        if (state != null)
        {
            state.Ended = null;
            state.RemoveEventHandler(ThrowDoneEvent, releaseStep!);
        }
        shooting = false;
    }

    protected override void Update()
    {
        var target = Owner.AttackTagert;
        if (target == null || target.Transform.IsDestroyed || target is IHealth { IsDead: true })
        {
            Owner.ChangeState(WorkerStateKey.Idle);
            return;
        }
        if (!Owner.IsControlling) Owner.LookAt(target.Transform.Position);
        float d = Vector3.Distance(Owner.Transform.Position, target.Transform.Position);
        float r = Owner.AttackAnimalRange;
        if (currentState == AttackState.Attacking && !shooting && Owner.IsControlling)
            ChangeState(AttackState.Runing);
        if (currentState == AttackState.Runing)
        {
            Owner.Movement.UpdateMoveDirection(GameUtils.GetTopDownDirection(Owner.Player?.joystick));
            if (d < r && !Owner.IsControlling) ChangeState(AttackState.Attacking);
            else if (d >= giveUpRangeFactor * r)
            {
                Owner.ChangeState(WorkerStateKey.Idle);
                // A creature left behind goes back to what it did before the fight.
                if (target.Type == AttackTargetType.Animal && target is Animal animal) animal.ForceToStartState();
            }
        }
    }

    /// <summary>Changes the sub-state; changing to Attacking always throws again.</summary>
    public void ChangeState(AttackState s)
    {
        currentState = s;
        if (s == AttackState.Attacking) Throw();
        else if (s == AttackState.Runing) Owner.Animation.PlayLocomotion();
    }

    private void Throw()
    {
        spear?.SetActive(true);
        if (spearAttackClip != null)
        {
            state = Owner.Animation.Play(spearAttackClip);
            state.SetEventHandler(ThrowDoneEvent, releaseStep!);
            state.Ended = throwEndStep;
        }
        shooting = true;
    }

    private void Release()
    {
        spear?.SetActive(false);
        var target = Owner.AttackTagert;
        if (spearProjectile != null && target != null && !target.Transform.IsDestroyed)
        {
            var template = spearProjectile.Transform;
            // --- flying dinosaur ---
            bool flying = Owner.IsFlying;
            int spears = flying ? flyingSpears : 1;
            // The template hangs at the feet, on the ground below the saddle; the throw leaves from the hand above.
            var from = template.Position + (flying ? Owner.Model.Position - Transform.Position : Vector3.Zero);
            for (int i = 0; i < spears; i++)
            {
                var copy = KeptSpear(from, template.Rotation);
                var aim = flying ? World.Random.InsideUnitSphere * flyingAimSpread : Vector3.Zero;
                copy.ShootTo(target, flying, aim);
                HapticManager.Instance.ThrowSpear();
            }
            // --- end ---
        }
        shooting = false;
    }

    private void ThrowEnd() => Owner.ChangeState(WorkerStateKey.Idle);

    // --- flying dinosaur ---
    private AutoProjectile KeptSpear(Vector3 at, Quaternion rotation)
    {
        for (int i = volleySpears.Count - 1; i >= 0; i--)
        {
            var kept = volleySpears[i];
            if (kept.IsDestroyed)
            {
                volleySpears.RemoveAt(i);
                continue;
            }
            if (kept.GameObject.ActiveSelf) continue;
            kept.Transform.Position = at;
            kept.Transform.Rotation = rotation;
            kept.GameObject.SetActive(true);
            return kept;
        }
        var copy = Instantiate(spearProjectile!.GameObject, at, rotation).GetComponent<AutoProjectile>()!;
        copy.recycle = true;
        copy.GameObject.SetActive(true);
        volleySpears.Add(copy);
        return copy;
    }
    // --- end ---
}
