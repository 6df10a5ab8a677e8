using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the magic ally of a level: the figure on a glowing ring, its presence zone, the spell effect, the two camera
/// shots of its strike (the ally; the dinosaurs' ground) and the meteor shower over the dinosaurs' ground.
/// </summary>
public static class MagicalPrefab
{
    public const float ZoneRadius = 2.6f;
    /// <summary>Above the player's follow camera, below the win's ending camera.</summary>
    public const int CameraPriority = 15;
    public const int MeteorCount = 14;
    /// <summary>Rocks start this far up the way they fall from the dinosaurs' ground.</summary>
    public const float MeteorStartDistance = 18f;
    public static readonly Vector3 FallDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.25f));
    /// <summary>
    /// The ally's shot, from the base's side looking outward (x mirrored to the ally's side of the map), so the
    /// buildings and their boards stay out of the frame; aimed at the top of the rise.
    /// </summary>
    public static readonly Vector3 AllyShotOffset = new(4f, 8f, 12f);
    public static readonly Vector3 AllyShotAim = new(0f, 6.5f, 0f);
    public static readonly Vector3 DinoShotOffset = new(0f, 13f, -15f);

    /// <summary>
    /// The ally at <paramref name="placement"/> under <paramref name="parent"/>; the meteors fall on the middle of
    /// <paramref name="dinosaurs"/>' homes (in front of the ally when the level has none).
    /// </summary>
    public static Magical Create(World world, LevelMagicalPlacement placement, Transform? parent, IReadOnlyList<LevelDinosaurPlacement> dinosaurs)
    {
        // Every rock of a shower bursts as it lands, each burst shown for a while: one for each.
        MagicalModel.RegisterEffects(world, MeteorCount);
        // The rocks strike the ground only: they pass through the caveman, the dinosaurs and the buildings.
        for (int layer = 0; layer < 32; layer++)
            if (layer != Layers.GROUND) world.Physics.IgnoreLayerCollision(Layers.TRANSPARENT_FX, layer);

        using var _ = world.Batch();
        var root = world.CreateObject("MagicalAlly", parent);
        root.Transform.Position = placement.Position;
        root.Transform.EulerAngles = new Vector3(0f, placement.Rotation, 0f);

        var model = ModelKit.Part(world, root.Transform, "Model", Vector3.Zero, MagicalModel.Body);
        var orb = ModelKit.Pivot(world, model, "Orb", MagicalModel.OrbPoint);
        orb.GameObject.AddComponent<MeshRenderer>().Set(MagicalModel.OrbMesh, MagicalModel.Glow).CastShadows = false;

        var ring = world.CreateObject("Ring", root.Transform).AddComponent<GroundDecal>();
        ring.Shape = DecalShape.Ring;
        ring.Size = ZoneRadius * 2f;
        ring.RingWidth = 0.2f;
        ring.Color = new Color(0.75f, 0.55f, 1f, 0.8f);

        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Circle;
        obstacle.Radius = 0.7f;

        var zoneGo = world.CreateObject("Zone", root.Transform);
        var sensor = zoneGo.AddComponent<RangeSensor>();
        sensor.Radius = ZoneRadius;
        sensor.LayerMask = Layers.WORKER_MASK;
        var zone = zoneGo.AddComponent<InteractPlayer>();
        zone.sensor = sensor;

        // The spell swirls round the figure, up where it hovers.
        var spell = world.CreateObject("SpellFx", model);
        spell.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        MagicalModel.SetupSpell(spell.AddComponent<ParticleSystem>());

        float side = placement.Position.X > 0f ? 1f : -1f;
        var allyOffset = AllyShotOffset with { X = AllyShotOffset.X * side };
        var allyCamera = Shot(world, root.Transform, "AllyCamera", root.Transform, allyOffset, root.Transform, AllyShotAim);

        var ground = world.CreateObject("DinosaurGround", root.Transform);
        ground.Transform.Position = GroundOf(placement, dinosaurs);
        var dinoCamera = Shot(world, root.Transform, "DinosaurCamera", ground.Transform, DinoShotOffset, ground.Transform, Vector3.Zero);
        var shower = BuildShower(world, root.Transform, ground.Transform.Position);

        root.AddComponent<MagicalIdle>();
        var attack = root.AddComponent<MagicalAttack>();
        attack.viewMagicalCamera = allyCamera;
        attack.viewDinoCamera = dinoCamera;
        attack.effectFx = spell;
        attack.meoteor = shower;
        var ally = root.AddComponent<Magical>();
        ally.startStateKey = MagicalState.Idle;
        ally.model = model;
        ally.interactPlayer = zone;

        allyCamera.GameObject.SetActive(false);
        shower.GameObject.SetActive(false);
        return ally;
    }

    // The middle of the dinosaurs' homes.
    private static Vector3 GroundOf(LevelMagicalPlacement placement, IReadOnlyList<LevelDinosaurPlacement> dinosaurs)
    {
        if (dinosaurs.Count == 0) return placement.Position + new Vector3(0f, 0f, 6f);
        var sum = Vector3.Zero;
        foreach (var d in dinosaurs) sum += d.Position;
        var middle = sum / dinosaurs.Count;
        middle.Y = 0f;
        return middle;
    }

    private static VirtualCamera Shot(World world, Transform parent, string name, Transform follow, Vector3 offset, Transform lookAt, Vector3 lookOffset)
    {
        var go = world.CreateObject(name, parent);
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = CameraPriority;
        cam.Follow = follow;
        cam.FollowOffset = offset;
        cam.LookAt = lookAt;
        cam.LookAtOffset = lookOffset;
        cam.FieldOfView = GameplayScene.CameraFieldOfView;
        return cam;
    }

    private static RainMeoteor BuildShower(World world, Transform parent, Vector3 ground)
    {
        var go = world.CreateObject("MeteorShower", parent);
        go.Transform.Position = ground - FallDirection * MeteorStartDistance;
        for (int i = 0; i < MeteorCount; i++)
        {
            // A loose disc over the ground, each rock a little higher than the last so they land one after another.
            float a = i * 2.4f;
            float r = 1.2f + 3.2f * ModelKit.Hash01(i + 101);
            var rock = world.CreateObject("Meteor", go.Transform);
            rock.Layer = Layers.TRANSPARENT_FX;
            rock.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r) - FallDirection * (i * 0.9f);
            rock.Transform.LocalScale = new Vector3(0.8f + 0.5f * ModelKit.Hash01(i + 7));
            rock.AddComponent<MeshRenderer>().Set(MagicalModel.Meteor, MagicalModel.Glow);
            rock.AddComponent<SphereCollider>().Radius = MagicalModel.MeteorRadius;
            var body = rock.AddComponent<Rigidbody>();
            body.Mass = 3f;
            MagicalModel.SetupTrail(rock.AddComponent<Trail>());
            rock.AddComponent<MeteorRock>();
        }
        var rain = go.AddComponent<RainMeoteor>();
        rain.Direction = FallDirection;
        return rain;
    }
}
