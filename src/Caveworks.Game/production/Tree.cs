using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A source of wood: a trunk of visible pieces. Every point of damage knocks the next piece off and flings that
/// piece's logs; a felled tree regrows after <see cref="RespawnTime"/> seconds, or, when <see cref="notRevie"/>,
/// is gone for good and the walkable ground is rebaked around where it stood.
/// </summary>
public sealed class Tree : Behaviour, IUnitTarget, IHealth
{
    /// <summary>Upper bound of the random size a tree is given (it lies between 1 and this).</summary>
    public const float MAX_SCALE = 1.2f;
    public const string HitSound1 = "ChatGo1";
    public const string HitSound2 = "ChatGo2";
    public const string HitFx = "FxHitTree";

    /// <summary>One per trunk piece: raised as the hit that knocks that piece off lands.</summary>
    public Action?[] OnHits = Array.Empty<Action?>();
    public HealthComponent? healthComponent;
    /// <summary>The trunk pieces in falling order; their count is the full health.</summary>
    public GameObject[] bodies = Array.Empty<GameObject>();
    /// <summary>Ice overlays, index for index with <see cref="bodies"/>.</summary>
    public GameObject[] ices = Array.Empty<GameObject>();
    /// <summary>The part that shakes when hit.</summary>
    public Transform? model;
    /// <summary>Launch points, index for index with <see cref="bodies"/>; each child aims one log.</summary>
    public Transform[] spawnes = Array.Empty<Transform>();
    /// <summary>True: a felled tree is removed for good instead of regrowing.</summary>
    public bool notRevie;
    /// <summary>Seconds a felled tree takes to regrow.</summary>
    public float RespawnTime = 30f;
    public float hitSoundVolume = 0.8f;
    public float fxDuration = 2f;
    public float minLogImpulse = 5f;
    public float maxLogImpulse = 6f;

    private Collider? mCollider;

    /// <summary>True while an AI worker has claimed this tree for cutting.</summary>
    public bool WorkerPicked { get; set; }

    public HealthComponent HealthComponent => healthComponent!;

    public int Health => healthComponent?.Health ?? 0;
    public int FullHealth => bodies.Length;
    public bool IsDead => Health <= 0;

    public Vector3 CenterPosition => Transform.Position;
    public AttackTargetType Type => AttackTargetType.Tree;

    public void ShowAttackArrow(bool show) { }

    public void SetArrowColor(bool on) { }

    protected override void Awake()
    {
        healthComponent ??= GetComponent<HealthComponent>();
        mCollider = GetComponent<Collider>();
        Transform.EulerAngles = new Vector3(0, World.Random.Range(0, 360), 0);
        Transform.LocalScale = new Vector3(1f + (MAX_SCALE - 1f) * World.Random.Value);
        if (!notRevie)
        {
            // Made with the tree, so its first felling in the middle of play allocates nothing either.
            regrowth = new StepRoutinePool<Regrowth>(() => new Regrowth(this), 1);
            regrowth.Rent().Dispose();
        }
    }

    protected override void Start() => healthComponent?.InitHealth(bodies.Length);

    public void TakeDamage(int damage, Transform attacker) => Hit(damage, attacker);

    private void Hit(int damage, Transform? attacker)
    {
        if (healthComponent == null || Health == 0) return;
        for (int n = 0; n < damage && Health > 0; n++)
        {
            int k = FullHealth - Health;
            if (k < OnHits.Length) OnHits[k]?.Invoke();
            healthComponent.TakeDamage(1, attacker);
            bodies[k].SetActive(false);
            ices[k].SetActive(false);
            SpawnWood(spawnes[k]);
        }
        SoundManager.Instance.PlayOneShot(Transform.Position, World.Random.Value > 0.5f ? HitSound1 : HitSound2, hitSoundVolume);
        model?.ShakeRotation(0.5f, 20f, 20f, 90f, fadeOut: true);
        if (Health > 0) return;
        if (mCollider != null) mCollider.Enabled = false;
        if (!notRevie)
        {
            // Felled over and over by hired workers: the regrowth wait is a reused step routine, not a new iterator.
            StartRoutine((regrowth ??= new StepRoutinePool<Regrowth>(() => new Regrowth(this), 1)).Rent());
            return;
        }
        GameObject.SetActive(false);
        BakeNameshMap.Instance?.RequestBake();
    }

    /// <summary>Shows or hides every ice overlay (the ice look of a level).</summary>
    public void SetActiveIce(bool active)
    {
        foreach (var ice in ices) ice.SetActive(active);
    }

    /// <summary>Flings one log per child of <paramref name="parent"/>, along that child's forward direction.</summary>
    public void SpawnWood(Transform parent)
    {
        var items = ItemManager.Instance;
        var random = World.Random;
        for (int i = 0; i < parent.Children.Count; i++)
        {
            var child = parent.GetChild(i);
            var item = items.GetItem(ItemType.Wood);
            var look = random.InsideUnitSphere;
            item.Transform.Rotation = look.LengthSquared() > 1e-8f ? Mathx.LookRotation(look) : Quaternion.Identity;
            item.Transform.Position = parent.Position;
            item.EnableCollision();
            if (item.Rib != null)
            {
                item.Rib.IsKinematic = false;
                item.Rib.AddImpulse(child.Forward * random.Range(minLogImpulse, maxLogImpulse));
            }
            item.StartDisappear();
        }
        FxManager.SpawnFx(HitFx, parent.Position, fxDuration);
    }

    /// <summary>Regrowth: after <paramref name="time"/> seconds every piece stands again and the tree pops back up.</summary>
    public IEnumerator IE_ReSpawn(float time)
    {
        yield return new WaitForSeconds(time);
        Regrow();
    }

    private StepRoutinePool<Regrowth>? regrowth;

    private sealed class Regrowth(Tree tree) : StepRoutine
    {
        protected override object? Step(int index)
        {
            if (index == 0) return Seconds(tree.RespawnTime);
            tree.Regrow();
            return End;
        }
    }

    private void Regrow()
    {
        foreach (var body in bodies) body.SetActive(true);
        WorkerPicked = false;
        float size = 1f + (MAX_SCALE - 1f) * World.Random.Value;
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(size, 0.5f).SetEase(Ease.OutBounce);
        Transform.RotateTo(new Vector3(0, 360, 0), 0.5f, RotateMode.Shortest).SetRelative().SetEase(Ease.InOutSine);
        healthComponent?.Reset();
        if (mCollider != null) mCollider.Enabled = true;
    }

    /// <summary>Editor aid: one point of damage with no attacker.</summary>
    public void TestTakeDamage() => Hit(1, null);

    /// <summary>Editor aid: regrow at once.</summary>
    public void TestReSpawn() => StartRoutine(IE_ReSpawn(0f));
}
