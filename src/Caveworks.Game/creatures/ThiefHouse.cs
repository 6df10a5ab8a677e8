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

    /// <summary>Game seconds after which a reward still in the air is dropped again over walkable ground.</summary>
    public const float SettleSeconds = 8f;

    /// <summary>A reward that lands this far from walkable ground (or outside the map's circle) hops back onto it.</summary>
    public const float WalkableTolerance = 0.75f;

    /// <summary>How far inside the map's circle a hopping reward comes down.</summary>
    public const float RimMargin = 1.5f;

    public const float HopPower = 1.5f, HopDuration = 0.5f;

    /// <summary>A reward below this height has gone over the island's edge.</summary>
    public const float FallenDepth = -2f;

    /// <summary>How high above the ground a fallen reward is dropped again.</summary>
    public const float DropAgainHeight = 4f;

    private readonly List<ItemType> rewardKinds = new();
    private readonly List<Item> landing = new();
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
            landing.Add(item);
            yield return null;
        }
        yield return IE_Settle();
    }

    // A shower flung over the rim or onto a rock would leave rewards nobody can walk to: each reward that lands
    // away from walkable ground hops back onto the nearest walkable spot inside the map.
    private IEnumerator IE_Settle()
    {
        float late = Time.Time + SettleSeconds;
        // However a reward keeps missing the ground, the house stops watching it in the end.
        float giveUp = late + 3f * SettleSeconds;
        while (landing.Count > 0 && Time.Time < giveUp)
        {
            bool isLate = Time.Time >= late;
            for (int i = landing.Count - 1; i >= 0; i--)
            {
                var item = landing[i];
                // Gone back to its pool, or on someone's back.
                if (!item.Exists || !item.GameObject.ActiveInHierarchy || item.Transform.Parent != null)
                {
                    landing.RemoveAt(i);
                    continue;
                }
                if (item.CanPick)
                {
                    landing.RemoveAt(i);
                    ComeToRest(item);
                    continue;
                }
                // Over the island's edge, or still flying long after the rest came down: dropped again over
                // walkable ground, and watched until it lands.
                if (item.Position.Y < FallenDepth || isLate) DropAgain(item);
            }
            if (isLate) late = Time.Time + SettleSeconds;
            yield return null;
        }
        landing.Clear();
    }

    // Brought down out of the sky onto the walkable spot, the physics left out: it may have missed the ground
    // for good (over the edge, or caught on a roof).
    private void DropAgain(Item item)
    {
        var nav = World.Navigation;
        if (!nav.IsBuilt) return;
        var rest = RestingPoint(nav, MapCircleBound.Instance, item.Position, Transform.Position);
        float ground = World.Physics.Raycast(rest + Vector3.UnitY * 20f, -Vector3.UnitY, 40f, Layers.GROUND_MASK, out var hit) ? hit.Point.Y : rest.Y;
        var lie = new Vector3(rest.X, ground + item.Heigt * RewardScale * 0.5f, rest.Z);
        if (item.Rib is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        item.Transform.KillTweens();
        item.Position = lie + Vector3.UnitY * DropAgainHeight;
        item.Transform.MoveTo(lie, HopDuration).SetEase(Ease.InQuad).OnComplete(item.LandIfLive);
        landing.Remove(item);
    }

    private void ComeToRest(Item item)
    {
        var nav = World.Navigation;
        if (!nav.IsBuilt) return;
        var at = item.Position;
        var bound = MapCircleBound.Instance;
        if (nav.SamplePosition(at, WalkableTolerance, out var near) && Inside(bound, near, 0f)) return;
        var rest = RestingPoint(nav, bound, at, Transform.Position);
        item.CanPick = false;
        item.Transform.KillTweens();
        item.Transform.JumpTo(new Vector3(rest.X, at.Y, rest.Z), HopPower, 1, HopDuration)
            .OnComplete(item.LandIfLive);
    }

    /// <summary>
    /// The walkable spot a reward lying at <paramref name="at"/> hops to: the nearest one inside the map's circle,
    /// looked for first where it lies (pulled in from beyond the rim) and then ever closer to <paramref name="home"/>,
    /// the house, which stands on open ground.
    /// </summary>
    public static Vector3 RestingPoint(NavSurface nav, MapCircleBound? bound, Vector3 at, Vector3 home)
    {
        var from = at;
        if (bound != null)
        {
            var centre = bound.Transform.Position;
            var flat = new Vector2(at.X - centre.X, at.Z - centre.Z);
            float inner = Math.Max(0f, bound.Radius - RimMargin);
            if (flat.Length() > inner)
            {
                flat = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) * inner : Vector2.Zero;
                from = new Vector3(centre.X + flat.X, at.Y, centre.Z + flat.Y);
            }
        }
        const int Tries = 4;
        for (int k = 0; k <= Tries; k++)
        {
            var probe = Vector3.Lerp(from, home, k / (float)Tries);
            if (nav.SamplePosition(probe, 3f, out var hit) && Inside(bound, hit, RimMargin * 0.5f)) return hit;
        }
        return nav.SamplePosition(home, float.PositiveInfinity, out var any) ? any : home;
    }

    private static bool Inside(MapCircleBound? bound, Vector3 point, float margin)
    {
        if (bound == null) return true;
        var c = bound.Transform.Position;
        float dx = point.X - c.X, dz = point.Z - c.Z;
        float r = bound.Radius - margin;
        return dx * dx + dz * dz <= r * r;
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
