using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds a hunted dinosaur: the machine with its six states, a navigation agent, a kinematic body on the
/// creature layer the spears and the player's sensor see, the model and clips, the target marker, and the
/// carcass's meat store (hidden until it dies). The patrol markers go under the points parent given,
/// not under the dinosaur, so they stay where they were put while it walks.
/// </summary>
public static class AnimalPrefab
{
    /// <summary>Spear hits it takes.</summary>
    public const int FullHealth = 5;
    public const float BodyRadius = 0.8f;
    public const float BodyHeight = 2.6f;
    /// <summary>Where a carver starts taking, around the carcass's middle.</summary>
    public const float CarveReach = 2.6f;

    public static Animal Create(World world, Vector3 home, float yaw, IReadOnlyList<Vector3> patrol, Transform? parent,
        Transform? pointsParent = null, AnimalStateKey start = AnimalStateKey.Patrol, int meat = 30)
    {
        using var _ = world.Batch();
        var go = world.CreateObject("Dinosaur", parent);
        go.Layer = Layers.ANIMALS;
        go.Transform.Position = home;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var body = go.AddComponent<BoxCollider>();
        body.Size = new Vector3(BodyRadius * 2f, BodyHeight, 3.2f);
        body.Center = new Vector3(0, BodyHeight * 0.5f, 0.2f);
        var agent = go.AddComponent<NavAgent>();
        agent.Radius = BodyRadius;
        agent.AngularSpeed = 8f;
        go.AddComponent<NavmeshMovement>();
        go.AddComponent<HealthComponent>().healthMax = FullHealth;

        var rig = DinosaurModel.Build(world, go.Transform);
        var player = go.AddComponent<AnimationPlayer>();
        player.Model = rig.Whole.Transform;
        var flash = rig.Model.GameObject.AddComponent<TakeDamageColorEffect>();
        flash.renderers = rig.Renderers;

        var hip = world.CreateObject("HipPoint", go.Transform);
        hip.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var marker = CombatPrefabs.CreateTargetMarker(go.Transform, 4.2f);
        var deathFx = world.CreateObject("DeathFx", go.Transform);

        var meatGo = world.CreateObject("Meat", go.Transform);
        meatGo.Layer = Layers.ITEM_CONTAINER;
        var trigger = meatGo.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = CarveReach - 0.8f;
        trigger.Center = new Vector3(0, 0.5f, 0);
        var sensor = meatGo.AddComponent<RangeSensor>();
        sensor.Radius = CarveReach;
        sensor.LayerMask = Layers.WORKER_MASK;
        meatGo.AddComponent<WorkerInteractHelper>();
        var container = meatGo.AddComponent<ItemContainer>();
        container.type = ItemType.Meat;
        container.Amount = meat;
        container.mCollider = trigger;

        var points = new Transform[patrol.Count];
        for (int i = 0; i < patrol.Count; i++)
        {
            var p = world.CreateObject("PatrolPoint" + i, pointsParent ?? parent);
            p.Transform.Position = patrol[i];
            points[i] = p.Transform;
        }

        go.AddComponent<AnimalIdle>();
        go.AddComponent<AnimalBackToHome>();
        go.AddComponent<AnimalDead>().agent = agent;
        go.AddComponent<AnimalPatrol>().points = points;
        go.AddComponent<AnimalChasing>();
        go.AddComponent<AnimalAttack>();

        var animal = go.AddComponent<Animal>();
        animal.startStateKey = patrol.Count > 0 ? start : AnimalStateKey.Idle;
        animal.IdleClip = DinosaurClips.Idle;
        animal.WalkClip = DinosaurClips.Walk;
        animal.RunClip = DinosaurClips.Run;
        animal.HurtClip = DinosaurClips.Hurt;
        animal.AttackTransition = new ClipTransition(DinosaurClips.Bite, 0.1f);
        animal.DeadTransition = new ClipTransition(DinosaurClips.Die, 0.15f);
        animal.meatContainer = container;
        animal.mCollider = body;
        animal.attackArrow = marker;
        animal.deathFx = deathFx;
        animal.dinoHipPoint = hip.Transform;
        animal.part1 = rig.Whole;
        animal.part2 = rig.Bitten;
        animal.part3 = rig.MostlyEaten;
        animal.part4 = rig.Bones;
        animal.TakeDamageColorEffect = flash;
        agent.Speed = animal.WalkSpeed;
        return animal;
    }
}
