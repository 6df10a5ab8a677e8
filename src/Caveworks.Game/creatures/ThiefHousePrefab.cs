/*
 * Assembles a complete thief house in code. Create builds the house object with its collider, hit
 * points, hut, rubble, obstacle and dust, has BuildThief make the occupant, and then adds
 * ThiefHouse and ThiefHouseCollapse and hands them the parts. After that the components work on
 * their own: ThiefHouse raises OnDead when it collapses, and ThiefHouseCollapse answers by
 * swapping the hut for the rubble. Local offsets start at the door and run back along negative Z.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds a thief house at its placement: the hut (a walking obstacle behind the door point, which is the house's
/// own position), a body on the creature layer for the player's sensor and spears, hit points with a bar, the
/// reward point over the roof, the target marker, the rubble it collapses into, and its thief resting inside.
/// </summary>
public static class ThiefHousePrefab
{
    /// <summary>Spear hits the house takes.</summary>
    public const int FullHealth = 10;

    /// <summary>Launch impulses of the rewards for items of unit mass: a shower that lands around the hut, not across the island.</summary>
    public const float RewardForceUp = 8f, RewardRandomForce = 4f;

    /// <summary>
    /// Shared by the capsule and the navigation agent, so the body that is hit and the width used
    /// for walking stay equal.
    /// </summary>
    public const float ThiefRadius = 0.35f;
    public const float ThiefHeight = 1.7f;

    public static ThiefHouse Create(World world, LevelThiefHousePlacement placement, Transform? parent) =>
        Create(world, placement.Position, placement.Rotation, parent);

    public static ThiefHouse Create(World world, Vector3 door, float yaw, Transform? parent)
    {
        // Stays open until the method returns. The Awake methods depend on wiring done after
        // AddComponent: ThiefHouseCollapse subscribes to OnDead only if its house is set, and
        // Thief searches its parents for a ThiefHouse that is added after it.
        using var _ = world.Batch();
        var go = world.CreateObject("ThiefHouse", parent);
        go.Layer = Layers.ANIMALS;
        go.Transform.Position = door;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var body = go.AddComponent<BoxCollider>();
        float depth = ThiefModel.HutDepth + ThiefModel.HutRadius;
        body.Size = new Vector3(ThiefModel.HutRadius * 2f, ThiefModel.HutHeight, depth);
        // The box runs from 0.3 in front of the door back to 0.3 - depth: a depth of 4 gives a
        // centre of -1.7 and a span from 0.3 to -3.7. Half the height as centre puts its base on
        // the ground.
        body.Center = new Vector3(0, ThiefModel.HutHeight * 0.5f, -depth * 0.5f + 0.3f);
        var health = go.AddComponent<HealthComponent>();
        health.healthMax = FullHealth;

        var standing = ModelKit.Part(world, go.Transform, "Hut", Vector3.Zero, ThiefModel.Hut).GameObject;
        // Occupies the same spot as the hut; ThiefHouseCollapse hides it in Awake and shows it at
        // the collapse.
        var ruins = ModelKit.Part(world, go.Transform, "Ruins", Vector3.Zero, ThiefModel.Ruins).GameObject;
        var hutMiddle = world.CreateObject("HutObstacle", go.Transform);
        hutMiddle.Transform.LocalPosition = new Vector3(0, 0, -ThiefModel.HutDepth);
        var obstacle = hutMiddle.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Circle;
        // Kept inside the hut's radius to leave room at the door: the thief counts as home only
        // within about 0.63 of it (squared distance below 0.4).
        obstacle.Radius = ThiefModel.HutRadius - 0.4f;

        var reward = world.CreateObject("RewardPoint", go.Transform);
        reward.Transform.LocalPosition = new Vector3(0, ThiefModel.HutHeight + 0.4f, -ThiefModel.HutDepth);
        var marker = CombatPrefabs.CreateTargetMarker(go.Transform, ThiefModel.HutHeight + 1.4f);
        marker.Transform.LocalPosition = new Vector3(0, ThiefModel.HutHeight + 1.4f, -ThiefModel.HutDepth * 0.5f);

        var dustGo = world.CreateObject("CollapseDust", go.Transform);
        dustGo.Transform.LocalPosition = new Vector3(0, 0.6f, -ThiefModel.HutDepth);
        var dust = dustGo.AddComponent<ParticleSystem>();
        SetupDust(dust);

        var thief = BuildThief(world, go.Transform);

        var house = go.AddComponent<ThiefHouse>();
        house.HealthComponent = health;
        house.rewardPoint = reward.Transform;
        house.AttackArrow = marker;
        house.Thief = thief;
        // ThiefHouse.Awake does not search for the obstacle; left unset, the ground would stay
        // blocked after the collapse.
        house.obstacle = obstacle;
        house.mCollider = body;
        // Replaces the component's much stronger defaults of 30. At unit mass a reward leaves with
        // an upward speed of 8 plus or minus at most 4.
        house.forceUP = RewardForceUp;
        house.randomForce = RewardRandomForce;

        var look = go.AddComponent<ThiefHouseCollapse>();
        look.house = house;
        look.standing = standing;
        look.ruins = ruins;
        look.dust = dust;

        // A world without a popup manager under a canvas still gets a working house, just no bar.
        if (world.FindFirstObjectOfType<WorldPopupManager>() is { } popups && popups.GetComponentInParent<Canvas>() is { } canvas)
        {
            var bar = CombatPrefabs.CreateHealthBar(go.Transform, health, canvas, ThiefModel.HutHeight + 0.6f, hideWhenFullHealth: false);
            // Among the building boards, below the screen's own controls.
            bar.group?.Transform.SetParent(popups.Transform, false);
            bar.Transform.LocalPosition = new Vector3(0, ThiefModel.HutHeight + 0.6f, -ThiefModel.HutDepth);
        }
        return house;
    }

    private static Thief BuildThief(World world, Transform house)
    {
        var go = world.CreateObject("Thief", house);
        go.Layer = Layers.ANIMALS;
        // Resting exactly on the house's position, which is also the point GoHome walks to.
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var body = go.AddComponent<CapsuleCollider>();
        body.Radius = ThiefRadius;
        body.Height = ThiefHeight;
        body.Center = new Vector3(0, ThiefHeight * 0.5f, 0);
        var agent = go.AddComponent<NavAgent>();
        agent.Radius = ThiefRadius;
        agent.AngularSpeed = 12f;
        go.AddComponent<NavmeshMovement>();

        var rig = ThiefModel.Build(world, go.Transform);
        var animator = go.AddComponent<AnimationPlayer>();
        animator.Model = rig.Model;
        var flash = rig.Model.GameObject.AddComponent<TakeDamageColorEffect>();
        flash.renderers = rig.Renderers;
        var stack = rig.StackHolder.GameObject.AddComponent<ItemStack>();
        // The sack is small: the loot sits close together in it.
        stack.itemsPerColumn = Thief.MaxLoot;
        var marker = CombatPrefabs.CreateTargetMarker(go.Transform, 3f);

        // The states are in place before Thief, whose Awake registers them and enters the start
        // state.
        go.AddComponent<ThiefIdle>();
        go.AddComponent<ThiefSeeking>();
        go.AddComponent<ThiefTaking>();
        go.AddComponent<ThiefBringFoodToHouse>();
        go.AddComponent<ThiefEscape>();
        go.AddComponent<ThiefRemove>();

        var thief = go.AddComponent<Thief>();
        thief.startStateKey = ThiefState.Idle;
        thief.idleClip = ThiefModel.Idle;
        thief.walkClip = ThiefModel.Walk;
        thief.runClip = ThiefModel.Run;
        thief.animationPlayer = animator;
        thief.takeDamageColorEffect = flash;
        thief.attackArrow = marker;
        thief.mCollider = body;
        thief.itemStack = stack;
        agent.Speed = thief.SeekingSpeed;
        return thief;
    }

    private static void SetupDust(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Disc;
        ps.ShapeRadius = ThiefModel.HutRadius;
        // No emission of its own: the only particles are those ThiefHouseCollapse emits at the
        // collapse.
        ps.EmissionRate = 0f;
        ps.Looping = false;
        ps.PlayOnEnable = false;
        ps.StartColor = new Color(0.78f, 0.68f, 0.52f, 0.85f);
        ps.EndColor = new Color(0.85f, 0.78f, 0.66f, 0f);
        ps.SpeedMin = 0.8f; ps.SpeedMax = 2.2f;
        ps.LifetimeMin = 0.9f; ps.LifetimeMax = 1.6f;
        ps.SizeMin = 0.7f; ps.SizeMax = 1.3f;
        ps.EndSizeFactor = 1.8f;
        ps.Gravity = -0.4f;
        ps.Drag = 1.2f;
    }
}
