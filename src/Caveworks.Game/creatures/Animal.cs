using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A dinosaur, the source of meat: it walks its circuit near home, ignores the player until hit, then chases and
/// bites. Killed, it lies as a carcass whose meat is carved piece by piece (the body shrinks in four stages), and
/// 30 s after the last piece it rises again at home, whole.
/// </summary>
public sealed class Animal : VellStateMachine<AnimalStateKey, Animal>, IHealth, IUnitTarget
{
    public const string DeathSound = "TiengKhungLongChet";
    public const string HitEvent = "Hit";

    /// <summary>Seconds from the last piece of meat taken to the revival.</summary>
    public const float ReviveDelay = 30f;

    /// <summary>The dinosaur revives after its meat is used up.</summary>
    public bool respawn = true;

    /// <summary>Raised once per death, with the dinosaur that died; shared by every dinosaur of the world.</summary>
    public static event Action<Animal>? OnDead
    {
        add => World.CurrentState<ClassEvents>().onDead += value;
        remove => World.CurrentState<ClassEvents>().onDead -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action<Animal>? onDead;
    }

    /// <summary>Agent speed while patrolling.</summary>
    public float WalkSpeed = 2f;

    /// <summary>Agent speed while chasing.</summary>
    public float ChaseSpeed = 3f;

    /// <summary>After a bite, a target farther than this is given up.</summary>
    public float ChaseRadius = 10f;

    /// <summary>The chase stops and the bite starts within this distance.</summary>
    public float AttackRadius = 2.5f;

    public TakeDamageColorEffect? TakeDamageColorEffect;
    public HealthComponent? HealthComponent;
    public NavmeshMovement? Movement;
    public AnimationPlayer? AnimationPlayer;

    /// <summary>The hurt clip is kept for the look of the set; nothing plays it.</summary>
    public AnimationClip? HurtClip, IdleClip, WalkClip, RunClip;

    /// <summary>The bite (carrying the "Hit" mark) and the fall.</summary>
    public ClipTransition? AttackTransition, DeadTransition;

    /// <summary>Home: where it stood at creation.</summary>
    public Vector3 startPosition;

    /// <summary>The carcass's meat store, hidden while the dinosaur lives.</summary>
    public ItemContainer? meatContainer;

    public Collider? mCollider;

    /// <summary>Whom it chases and bites.</summary>
    public Worker? Target;

    public Arrow? attackArrow;
    public GameObject? deathFx;

    /// <summary>The aim point.</summary>
    public Transform? dinoHipPoint;

    /// <summary>The body in four stages: whole, bitten, mostly eaten, bones.</summary>
    public GameObject? part1, part2, part3, part4;

    private Action<ItemContainer>? meatTaken;
    private RoutineHandle revival;

    public Vector3 CenterPosition => (dinoHipPoint ?? Transform).Position;

    public AttackTargetType Type => AttackTargetType.Animal;

    public bool IsDead => HealthComponent == null || HealthComponent.Health <= 0;

    protected override void Awake()
    {
        HealthComponent ??= GetComponent<HealthComponent>();
        mCollider ??= GetComponent<Collider>();
        Movement ??= GetComponent<NavmeshMovement>();
        AnimationPlayer ??= GetComponentInChildren<AnimationPlayer>(true);
        TakeDamageColorEffect ??= GetComponentInChildren<TakeDamageColorEffect>(true);
        RegisterStates();
        if (meatContainer != null)
        {
            meatContainer.GameObject.SetActive(false);
            meatContainer.OnItemTaken += meatTaken ??= OnMeatTaken;
        }
        attackArrow?.GameObject.SetActive(false);
        deathFx?.SetActive(false);
        ShowPart(1);
        startPosition = Transform.Position;
    }

    protected override void OnDestroy()
    {
        if (meatContainer != null && meatTaken != null && !meatContainer.IsDestroyed) meatContainer.OnItemTaken -= meatTaken;
    }

    public void ShowAttackArrow(bool show) => attackArrow?.GameObject.SetActive(show);

    public void SetArrowColor(bool on) => attackArrow?.SetColor(on);

    /// <summary>A blow: ignored once dead; the last point kills, any other blow while resting or patrolling starts a chase of the player.</summary>
    public void TakeDamage(int damage, Transform attacker)
    {
        if (HealthComponent == null || HealthComponent.Health <= 0) return;
        HealthComponent.TakeDamage(damage, attacker);
        TakeDamageColorEffect?.DOColor();
        if (HealthComponent.Health <= 0)
        {
            ChangeState(AnimalStateKey.Dead);
            if (mCollider != null) mCollider.Enabled = false;
            meatContainer?.GameObject.SetActive(true);
            ShowAttackArrow(false);
            World.State<ClassEvents>().onDead?.Invoke(this);
            return;
        }
        // Whoever struck, it is the player it goes for.
        if (CurrentState is AnimalStateKey.Idle or AnimalStateKey.Patrol && Player.Instance is { } player)
            Chase(player.Worker);
    }

    public void Chase(Worker worker)
    {
        Target = worker;
        ChangeState(AnimalStateKey.Chasing);
    }

    /// <summary>Turns towards <paramref name="target"/> in the ground plane, fast enough to face it within a frame or two.</summary>
    public void LookAt(Transform target)
    {
        var d = target.Position - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        var look = Mathx.LookRotation(Vector3.Normalize(d));
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Mathx.Clamp01(40f * Time.DeltaTime));
    }

    /// <summary>Back at home, whole, at full health, in the start state.</summary>
    public void Revie()
    {
        ShowPart(1);
        HealthComponent?.Reset();
        if (Movement != null)
        {
            Movement.Agent.Enabled = true;
            // The fall stopped the agent; a patrol that never releases it would stand still.
            Movement.IsStop = false;
        }
        if (meatContainer != null)
        {
            meatContainer.Reset();
            meatContainer.GameObject.SetActive(false);
        }
        Transform.Position = startPosition;
        Movement?.Agent.Warp(startPosition);
        if (mCollider != null) mCollider.Enabled = true;
        ForceToStartState();
    }

    public IEnumerator IE_Revie()
    {
        yield return new WaitForSeconds(ReviveDelay);
        Revie();
    }

    /// <summary>Designer check: a killing blow.</summary>
    public void TestDead() => TakeDamage(1000, Transform);

    private void OnMeatTaken(ItemContainer container)
    {
        float f = container.Amount > 0 ? (float)container.CurrentItemNumber / container.Amount : 0f;
        // Cumulative: one event that drops f far enough runs every step it passes.
        if (f < 0.6f)
        {
            part1?.SetActive(false);
            part2?.SetActive(true);
        }
        if (f < 0.3f)
        {
            part2?.SetActive(false);
            part3?.SetActive(true);
        }
        if (f == 0f)
        {
            part3?.SetActive(false);
            part4?.SetActive(true);
        }
        if (container.CurrentItemNumber <= 0 && respawn)
        {
            StopRoutine(revival);
            revival = StartRoutine(IE_Revie());
        }
    }

    private void ShowPart(int n)
    {
        part1?.SetActive(n == 1);
        part2?.SetActive(n == 2);
        part3?.SetActive(n == 3);
        part4?.SetActive(n == 4);
    }
}
