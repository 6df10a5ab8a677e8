using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The hut the thief lives in. Spears wear its hit points down; the killing blow bursts a shower of reward items
/// out of it at once, and half a second of real time later (paused game or not) it has collapsed: the thief is
/// let go to run off for good, <see cref="OnDead"/> is raised and the ground where it stood is walkable again.
/// </summary>
public sealed class ThiefHouse : Behaviour, IHealth, IUnitTarget
{
    /// <summary>Real seconds from the killing blow to the collapse.</summary>
    public const float CollapseDelay = 0.5f;

    /// <summary>Rewards at most; half the level's block total, rounded to even, when that is fewer.</summary>
    public const int MaxReward = 20;

    /// <summary>The rewards' scale while they fly and lie.</summary>
    public const float RewardScale = 2f;

    /// <summary>Where the reward items appear.</summary>
    public Transform? rewardPoint;

    /// <summary>Raised at every blow on any live house of the world, before the damage is applied.</summary>
    public static event Action<ThiefHouse>? OnTakeDamage
    {
        add => World.CurrentState<ClassEvents>().onTakeDamage += value;
        remove => World.CurrentState<ClassEvents>().onTakeDamage -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action<ThiefHouse>? onTakeDamage;
    }

    /// <summary>Raised once the house has collapsed, <see cref="CollapseDelay"/> real seconds after the killing blow.</summary>
    public event Action? OnDead;

    public HealthComponent? HealthComponent;
    public Arrow? AttackArrow;
    public Thief? Thief;

    /// <summary>Upward part of the reward launch impulse.</summary>
    public float forceUP = 30f;

    /// <summary>Random part of the reward launch impulse.</summary>
    public float randomForce = 30f;

    /// <summary>Stands where the hut blocks walking; switched off with the collapse.</summary>
    public NavObstacle? obstacle;

    /// <summary>The body the spears hit; off once the house has collapsed.</summary>
    public Collider? mCollider;

    private readonly List<ItemType> rewardKinds = new();
    private bool collapsed;

    public Vector3 CenterPosition => Transform.Position + 2f * Vector3.UnitY;

    public AttackTargetType Type => AttackTargetType.ThiefHouse;

    public bool IsDead => HealthComponent == null || HealthComponent.Health <= 0;

    /// <summary>True once the collapse step has run.</summary>
    public bool IsCollapsed => collapsed;

    protected override void Awake()
    {
        HealthComponent ??= GetComponent<HealthComponent>();
        AttackArrow ??= GetComponentInChildren<Arrow>(true);
        Thief ??= GetComponentInChildren<Thief>(true);
        mCollider ??= GetComponent<Collider>();
        AttackArrow?.GameObject.SetActive(false);
    }

    public void ShowAttackArrow(bool show) => AttackArrow?.GameObject.SetActive(show);

    public void SetArrowColor(bool on) => AttackArrow?.SetColor(on);

    public void TakeDamage(int damage, Transform attacker)
    {
        if (HealthComponent == null || HealthComponent.Health <= 0) return;
        World.State<ClassEvents>().onTakeDamage?.Invoke(this);
        HealthComponent.TakeDamage(damage, attacker);
        if (HealthComponent.Health > 0) return;
        SpawnItem();
        ShowAttackArrow(false);
        StartRoutine(IE_Collapse());
    }

    /// <summary>Bursts the reward shower out now (also a designer check).</summary>
    public void SpawnItem() => StartRoutine(IE_Spawn());

    /// <summary>How many rewards a level whose blocks add up to <paramref name="total"/> items gives: half, rounded to even, at most 20.</summary>
    public static int RewardCount(int total)
    {
        int half = (int)Math.Round(Math.Max(0, total) * 0.5, MidpointRounding.ToEven);
        // A small level's shower is not lifted to any minimum: 6 blocks give 3 rewards.
        return Math.Min(MaxReward, half);
    }

    private IEnumerator IE_Spawn()
    {
        rewardKinds.Clear();
        int total = 0;
        var blocks = Gameplay.Instance?.Level?.blocks ?? Level.Instance?.blocks ?? Array.Empty<ItemBlocks>();
        foreach (var block in blocks)
        {
            rewardKinds.Add(block.Type);
            total += block.Number;
        }
        int n = RewardCount(total);
        if (rewardKinds.Count == 0) yield break;
        var at = rewardPoint != null ? rewardPoint : Transform;
        var random = World.Random;
        for (int i = 0; i < n; i++)
        {
            var item = ItemManager.Instance.GetItem(rewardKinds[random.Range(0, rewardKinds.Count)]);
            item.Transform.SetParent(null, true);
            item.Position = at.Position;
            item.Transform.LocalScale = new Vector3(RewardScale);
            item.EnableCollision();
            item.Rib?.AddForce(Vector3.UnitY * forceUP + random.InsideUnitSphere * randomForce, ForceMode.Impulse);
            yield return null;
        }
    }

    private IEnumerator IE_Collapse()
    {
        yield return new WaitForSecondsRealtime(CollapseDelay);
        collapsed = true;
        if (mCollider != null) mCollider.Enabled = false;
        if (obstacle != null) obstacle.Enabled = false;
        if (Thief != null && Thief.Exists)
        {
            Thief.Transform.SetParent(null, true);
            Thief.ChangeState(ThiefState.Remove);
        }
        OnDead?.Invoke();
        BakeNameshMap.Instance?.RequestBake();
    }
}
