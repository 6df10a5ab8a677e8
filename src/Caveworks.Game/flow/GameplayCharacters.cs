/*
 * Assembles both characters through one shared routine, BuildWorker, which adds the body, rig,
 * sensors and state components to a new object. BuildPlayer then places the result and adds health
 * and input, while BuildWorkerTemplate adds AIWorker and switches it off. The two differ inside
 * BuildWorker only in agent speed and in the player's spear template. Each public method holds a
 * world batch open around the whole assembly, so fields set after AddComponent are in place before
 * the components wake. GameSetting.Instance must be available before either is called, as the
 * speeds come from it.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the walking people of the gameplay scene: the player's caveman and the template hired workers are
/// copied from. Both are a <see cref="Worker"/> with every state, a navigation agent, a stack on the back, two
/// arc sensors and the character clips.
/// </summary>
public static class GameplayCharacters
{
    /// <summary>Reach and opening of the sensors that find trees and creatures in front of the worker.</summary>
    public const float TreeSensorRange = 2.2f;
    public const float TreeSensorAngle = 140f;
    public const float AnimalSensorRange = 6f;
    public const float AnimalSensorAngle = 120f;
    public const float BodyRadius = 0.4f;
    public const float BodyHeight = 1.8f;

    /// <summary>The player at <paramref name="position"/>, facing <paramref name="yaw"/> degrees, steered by <paramref name="joystick"/>.</summary>
    public static Player BuildPlayer(World world, Vector3 position, float yaw, Joystick? joystick, Transform? parent = null)
    {
        using var _ = world.Batch();
        var worker = BuildWorker(world, "Player", CavemanModel.Player, parent, player: true);
        var go = worker.GameObject;
        go.Tag = Tags.PLAYER;
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // Only the player is given health here; the hired worker's template gets no
        // HealthComponent from this class.
        var health = go.AddComponent<HealthComponent>();
        health.healthMax = 5;
        var player = go.AddComponent<Player>();
        player.joystick = joystick;
        player.healthComponent = health;
        return player;
    }

    /// <summary>An inactive hired worker for the worker manager to copy.</summary>
    public static Worker BuildWorkerTemplate(World world, Transform? parent)
    {
        using var _ = world.Batch();
        var worker = BuildWorker(world, "AIWorker", CavemanModel.Worker, parent, player: false);
        worker.GameObject.AddComponent<AIWorker>();
        // Switched off while the batch is still open, so the template does not wake as a worker of
        // its own.
        worker.GameObject.SetActive(false);
        return worker;
    }

    /// <summary>
    /// Opens no batch itself and relies on the caller's: references and states are still being
    /// filled in long after the first component is added.
    /// </summary>
    private static Worker BuildWorker(World world, string name, CavemanModel.Outfit outfit, Transform? parent, bool player)
    {
        var go = world.CreateObject(name, parent);
        go.Layer = Layers.WORKER;
        var body = go.AddComponent<CapsuleCollider>();
        body.Radius = BodyRadius;
        body.Height = BodyHeight;
        // Raises the capsule by half its height, 0.9 of 1.8, so it spans 0 to 1.8 above an origin
        // at the feet.
        body.Center = new Vector3(0, BodyHeight * 0.5f, 0);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var agent = go.AddComponent<NavAgent>();
        agent.Radius = BodyRadius;
        // Copied once at build time, so a later change to GameSetting does not reach this agent
        // from here.
        agent.Speed = player ? GameSetting.Instance.PlayerSpeed : GameSetting.Instance.WorkerSpeed;
        agent.AngularSpeed = 12f;
        go.AddComponent<NavmeshMovement>();

        // Must come before the components below, which take the model, the stack holder, the hips
        // and the tools from this rig.
        var rig = CavemanModel.Build(world, go.Transform, outfit);
        var animator = go.AddComponent<AnimationPlayer>();
        animator.Model = rig.Model;
        CharacterClips.SetLocomotion(animator);
        var anim = go.AddComponent<WorkerAnimation>();
        anim.animationPlayer = animator;

        // The stack sits on the rig's holder rather than on the root, so it is carried along with
        // that part of the model.
        var stackGo = rig.StackHolder.GameObject;
        stackGo.AddComponent<ItemStack>();
        stackGo.AddComponent<UpdateStackRotate>().hip = rig.Hips;

        var worker = go.AddComponent<Worker>();
        // The states are added further down, yet still inside the caller's batch, so they exist by
        // the time the worker wakes and starts from this key.
        worker.startStateKey = WorkerStateKey.Idle;
        worker.collider = body;
        worker.model = rig.Model;
        worker.axeHitPoint = rig.HandR;
        worker.treeRaySensor = Sensor(world, go, "TreeSensor", Layers.TREE_MASK, TreeSensorRange, TreeSensorAngle);
        worker.animalRaySensor = Sensor(world, go, "AnimalSensor", Layers.ANIMALS_MASK, AnimalSensorRange, AnimalSensorAngle);

        // --- flying dinosaur ---
        go.AddComponent<WorkerIdle>().flyClip = CharacterClips.Ride;
        go.AddComponent<WorkerJumpInFlyDino>().jumpClip = CharacterClips.Jump;
        go.AddComponent<WorkerJumpOutFlyDino>().jumpClip = CharacterClips.Jump;
        // --- end ---
        go.AddComponent<WokerMovingToContainer>();
        go.AddComponent<WorkerSpentItemToFactory>();
        var take = go.AddComponent<WorkerTakeItem>();
        take.takeStoneTransition = new ClipTransition(CharacterClips.Mine, 0.1f);
        take.takeMeatTransition = new ClipTransition(CharacterClips.TakeMeat, 0.1f);
        take.mineAxe = rig.Pick;
        go.AddComponent<WorkerSpentItem>();
        var cut = go.AddComponent<WorkerCutTree>();
        cut.treeAttackClip = CharacterClips.Chop;
        cut.axe = rig.Axe;
        go.AddComponent<WorkerFindTree>();
        go.AddComponent<WorkerMoveToBussinessMan>();
        var attack = go.AddComponent<WorkerAttackAnimal>();
        attack.spear = rig.Spear;
        attack.spearAttackClip = CharacterClips.Throw;
        // The hired worker also gets WorkerAttackAnimal and a spear from its rig, but its
        // spearProjectile is left unset here.
        if (player)
        {
            // The template each throw copies: at the throwing hand's height, a little ahead, hidden.
            var spearTemplate = CombatPrefabs.CreateSpear(world, go.Transform, "SpearTemplate");
            // Local to the character's root, so it stays right when BuildPlayer moves and turns
            // the player afterwards; 1.7 is just below the 1.8 body height.
            spearTemplate.Transform.LocalPosition = new Vector3(0.3f, 1.7f, 0.5f);
            spearTemplate.GameObject.SetActive(false);
            attack.spearProjectile = spearTemplate;
        }
        go.AddComponent<WorkerDead>().deadClip = CharacterClips.Death;
        go.AddComponent<WorkerWaitTutorial>();
        go.AddComponent<WorkerEnding>();
        return worker;
    }

    private static ArcRaySensor Sensor(World world, GameObject owner, string name, int mask, float range, float angle)
    {
        // Each sensor has its own child object, so the tree and animal sensors keep separate radii
        // and masks while following the worker.
        var go = world.CreateObject(name, owner.Transform);
        var range_ = go.AddComponent<RangeSensor>();
        range_.Radius = range;
        range_.LayerMask = mask;
        var arc = go.AddComponent<ArcRaySensor>();
        // The radius and layer mask live on the range sensor and only the angle on the arc, so the
        // arc needs this link to know its reach.
        arc.rangeSensor = range_;
        arc.angle = angle;
        return arc;
    }
}
