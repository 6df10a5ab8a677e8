/*
 * Sets up a headless world in which worker behaviour can be tested without a scene. The
 * constructor prepares navigation, ground, item pools, the item manager and a joystick, then runs
 * one frame. A test then calls the builders for workers, zones, targets, trees and loose items,
 * advances time with Step, and reads state straight from the returned components. Layers tie the
 * pieces together: a sensor finds an object only when the layer the builder gave it is in that
 * sensor's mask. TestTarget is the simple thing to hit, and it records what the workers' code does
 * to its marker.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.workers;

/// <summary>
/// A headless level for walking workers: a 60 × 60 navigation surface, ground, the item pools and manager, a
/// keyboard-driven joystick, and builders for the player, AI workers, zones and targets.
/// </summary>
internal sealed class WorkerFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public HeadlessHost Host { get; }
    public MemoryLogSink LogLines { get; } = new();
    public MemoryKeyValueStore Store { get; } = new();
    public World World => Host.World;
    public Joystick Joystick { get; }
    public ItemManager Items { get; }

    public static readonly AnimationClip Idle = new("idle", 1f, loop: true);
    public static readonly AnimationClip Walk = new("walk", 1f, loop: true);

    /// <summary>
    /// With null settings the game's own settings file is read from the assets directory, so a test
    /// that depends on certain numbers should pass its own. Either way they go into the static
    /// GameSetting.Instance, which the game code reads, so the fixture built last decides them.
    /// </summary>
    public WorkerFixture(GameSetting? settings = null)
    {
        Host = new HeadlessHost(log: new Log(LogLines));
        World.ThrowOnHookException = true;
        World.Store = Store;
        GameSetting.Instance = settings ?? GameSetting.FromJson(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, GameSetting.FileName)));
        var nav = World.Navigation;
        nav.Bounds = new NavRect(-30, -30, 30, 30);
        // Runs before the ground, trees or targets are created, so their colliders play no part in
        // this build. The bounds from -30 to 30 match the 60-unit ground box below.
        nav.Build();
        using (World.Batch())
        {
            var ground = World.CreateObject("Ground");
            ground.Layer = Layers.GROUND;
            // The box is 1 high and centred at -0.5, which puts its upper face at y = 0, the
            // height tests use when they place things on the ground.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            ItemPrefabs.CreatePools(World);
            SoundLibrary.Register(World);
            IconLibrary.Register(World);
            EffectLibrary.Register(World, 0);
            Items = World.CreateObject("Items").AddComponent<ItemManager>();
            Joystick = World.CreateObject("Joystick").AddComponent<Joystick>();
        }
        // A fresh stick ignores keys until it has seen them released once.
        Host.Step();
    }

    /// <summary>A worker with every state, a stack, two 360° sensors and the locomotion blend; the player when <paramref name="player"/>.</summary>
    public Worker Worker(Vector3 at, bool player = false, WorkerTaskType task = WorkerTaskType.None,
        float sensorRange = 3f, Action<GameObject>? extra = null)
    {
        // Stays open until the method returns, so the fields assigned after each AddComponent, and
        // whatever extra changes, are in place before the batch closes.
        using var _ = World.Batch();
        var go = World.CreateObject(player ? "Player" : "AIWorker");
        go.Layer = Layers.WORKER;
        go.Transform.Position = at;
        var body = go.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<NavAgent>().Speed = 5f;
        go.AddComponent<NavmeshMovement>();
        go.AddComponent<AnimationPlayer>();
        var anim = go.AddComponent<WorkerAnimation>();
        anim.idleClip = Idle;
        anim.walkClip = Walk;
        var stack = World.CreateObject("Stack", go.Transform);
        stack.Transform.LocalPosition = new Vector3(0, 1.2f, -0.5f);
        stack.AddComponent<ItemStack>();
        var worker = go.AddComponent<Worker>();
        worker.startStateKey = WorkerStateKey.Idle;
        worker.WorkingType = task;
        worker.collider = body;
        // Both sensors share one range and differ only in mask, so trees and animals are found
        // separately.
        worker.treeRaySensor = Sensor(go, "TreeSensor", Layers.TREE_MASK, sensorRange);
        worker.animalRaySensor = Sensor(go, "AnimalSensor", Layers.ANIMALS_MASK, sensorRange);
        go.AddComponent<WorkerIdle>();
        go.AddComponent<WokerMovingToContainer>();
        go.AddComponent<WorkerTakeItem>();
        go.AddComponent<WorkerSpentItem>();
        // The blow falls at 0.25 s, halfway through the 0.5 s clip; the event's time has to stay
        // within the clip's length to be reached.
        go.AddComponent<WorkerCutTree>().treeAttackClip = new AnimationClip("chop", 0.5f).Event(WorkerCutTree.TreeAttackEvent, 0.25f);
        go.AddComponent<WorkerFindTree>();
        go.AddComponent<WorkerAttackAnimal>();
        go.AddComponent<WorkerDead>();
        go.AddComponent<WorkerWaitTutorial>();
        if (player)
        {
            var p = go.AddComponent<Player>();
            p.joystick = Joystick;
            // Only the player is given hit points here; a test that needs them on an AI worker
            // adds them through extra.
            p.healthComponent = go.AddComponent<HealthComponent>();
            p.healthComponent.healthMax = 5;
        }
        else
        {
            go.AddComponent<AIWorker>();
        }
        // Comes last, when the Player or AIWorker component already exists, so the callback can
        // look up and alter what was added above.
        extra?.Invoke(go);
        return worker;
    }

    /// <summary>
    /// Puts both components on one child of the owner, so they move with it. The RangeSensor holds
    /// the radius and mask, and the ArcRaySensor works from it through rangeSensor; the arc's own
    /// settings keep their defaults.
    /// </summary>
    private ArcRaySensor Sensor(GameObject owner, string name, int mask, float range)
    {
        var go = World.CreateObject(name, owner.Transform);
        var range_ = go.AddComponent<RangeSensor>();
        range_.Radius = range;
        range_.LayerMask = mask;
        var arc = go.AddComponent<ArcRaySensor>();
        arc.rangeSensor = range_;
        return arc;
    }

    /// <summary>A zone of <paramref name="radius"/> that sees workers, with the reaction component <typeparamref name="T"/>.</summary>
    public T Zone<T>(Vector3 at, float radius = 2f, Action<T>? setup = null) where T : InteractWorker, new()
    {
        using var _ = World.Batch();
        var go = World.CreateObject(typeof(T).Name);
        go.Transform.Position = at;
        var sensor = go.AddComponent<RangeSensor>();
        sensor.Radius = radius;
        // Matches the layer that Worker() puts on its objects; a visitor on another layer would go
        // unnoticed by the zone.
        sensor.LayerMask = Layers.WORKER_MASK;
        go.AddComponent<WorkerInteractHelper>();
        var zone = go.AddComponent<T>();
        // Runs before the batch closes, so the zone's fields can be set here in time for its
        // start.
        setup?.Invoke(zone);
        return zone;
    }

    /// <summary>A tree or creature the sensors can see, with hit points.</summary>
    public TestTarget Target(Vector3 at, AttackTargetType type, int health = 3)
    {
        using var _ = World.Batch();
        var go = World.CreateObject(type.ToString());
        // Each type other than Tree lands on the animal layer, and so is seen by a worker's
        // animalRaySensor, not by its treeRaySensor.
        go.Layer = type == AttackTargetType.Tree ? Layers.TREE : Layers.ANIMALS;
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        go.AddComponent<HealthComponent>().healthMax = health;
        var t = go.AddComponent<TestTarget>();
        t.kind = type;
        return t;
    }

    /// <summary>Real trees of <paramref name="pieces"/> trunk pieces under a base manager, which gathers them as it wakes.</summary>
    public Tree[] Trees(int pieces, params Vector3[] at)
    {
        using var _ = World.Batch();
        var root = World.CreateObject("Base");
        var trees = new Tree[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            var go = World.CreateObject("Tree", root.Transform);
            go.Layer = Layers.TREE;
            go.Transform.Position = at[i];
            var parts = TreeModel.Build(World, go.Transform, pieces, 2);
            var body = go.AddComponent<CapsuleCollider>();
            body.Radius = 0.5f;
            // Taken from the built model, so the collider follows the number of pieces.
            body.Height = parts.Height;
            go.AddComponent<HealthComponent>();
            var tree = trees[i] = go.AddComponent<Tree>();
            tree.bodies = parts.Bodies;
            tree.ices = parts.Ices;
            tree.spawnes = parts.Spawnes;
            tree.model = parts.Model;
        }
        // Added after the trees, on their parent and in the same batch, so that the whole set is
        // there to be gathered.
        root.AddComponent<BaseManager>();
        return trees;
    }

    /// <summary>A loose item lying pickable on the ground.</summary>
    public Item LooseItem(ItemType type, Vector3 at)
    {
        var item = Items.GetItem(type);
        item.Position = at;
        item.EnableCollision();
        // Not every item has a body, hence the check; a kinematic one keeps the item where it was
        // put instead of letting it fall or roll.
        if (item.Rib != null) item.Rib.IsKinematic = true;
        item.CanPick = true;
        return item;
    }

    /// <summary>
    /// The key stays down until it is released by name: Steer(true, Key.A) is not undone by
    /// Steer(false), which lets go of W. The change takes effect with the next Step.
    /// </summary>
    public void Steer(bool on, Key key = Key.W) => Host.Input.SetKey(key, on);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>Something to chop or hunt: hit points, a marker whose shows and hides are recorded.</summary>
internal sealed class TestTarget : Behaviour, IUnitTarget, IHealth
{
    public AttackTargetType kind;
    /// <summary>
    /// These count calls, not changes: showing the marker twice in a row gives arrowShows = 2,
    /// while ArrowShown keeps only the latest request.
    /// </summary>
    public int arrowShows, arrowHides;
    public bool ArrowShown;

    public HealthComponent Health => GetComponent<HealthComponent>()!;
    public Vector3 CenterPosition => Transform.Position;
    public AttackTargetType Type => kind;
    public bool IsDead => Health.Health <= 0;

    public void ShowAttackArrow(bool show)
    {
        if (show) arrowShows++; else arrowHides++;
        ArrowShown = show;
    }

    /// <summary>
    /// Required by the interface; the colour is not recorded.
    /// </summary>
    public void SetArrowColor(bool on) { }

    public void TakeDamage(int damage, Transform attacker)
    {
        // Blows after death stop here, so the HealthComponent is not told of damage to something
        // already dead.
        if (IsDead) return;
        Health.TakeDamage(damage, attacker);
    }
}
