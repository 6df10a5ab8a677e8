/*
 * Register stores Build as the builder for the intro scene's key, and Build assembles the whole
 * scene under a single "Intro" root. Three helpers make the boat, the caveman and the dinosaur,
 * each returning the component that Build hands on to the IntroController. The moving bodies are
 * kinematic with trigger colliders, so meetings show up as overlaps instead of physical pushes.
 * Only the caveman changes this later: IntroPlayer.Jump detaches him from the boat and makes his
 * body dynamic.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the "Intro" scene: a calm sea, the boat with the caveman sailing toward a flying dinosaur, the camera rig
/// following the boat, and a black cover over everything for the fades.
/// </summary>
public static class IntroScene
{
    /// <summary>Where the boat and the dinosaur start; they meet near the origin after about three seconds at speed 10.</summary>
    public static readonly Vector3 BoatStart = new(0, 0, -30);
    /// <summary>
    /// With both moving at 10, the 62 unit gap closes at 20 per second: 62 / 20 = 3.1 seconds,
    /// meeting at z = 1. The height is reused for the PreCollisionCheck trigger, so the two move
    /// together.
    /// </summary>
    public static readonly Vector3 DinoStart = new(0, 2.2f, 32);

    /// <summary>Registers the scene builder under <see cref="PrepaidScenes.IntroScene"/>.</summary>
    public static void Register(World world) => world.Scenes.Register(PrepaidScenes.IntroScene, _ => Build(world));

    /// <summary>
    /// The order matters: the boat must exist before the caveman is parented to it, and the caveman
    /// before the first-person camera is hung on him. The controller comes last because it takes
    /// references to what was built before.
    /// </summary>
    public static IntroController Build(World world)
    {
        // Stays open until the method returns, so the helpers' objects and the controller's wiring
        // fall inside the same batch.
        using var batch = world.Batch();
        var root = world.CreateObject("Intro");

        var camGo = world.CreateObject("Main Camera", root.Transform);
        camGo.Tag = RenderRegistry.MainCameraTag;
        var camera = camGo.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Sky;
        camera.FarClipPlane = 250f;
        camGo.AddComponent<CameraBrain>();

        var sunGo = world.CreateObject("Sun", root.Transform);
        sunGo.Transform.EulerAngles = new Vector3(40, -30, 0);
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.9f, 0.75f);
        sun.Intensity = 0.95f;

        // The sea: what a falling boat or dinosaur comes to rest on.
        var sea = world.CreateObject("Sea", root.Transform);
        sea.Tag = Tags.GROUND_INTRO;
        sea.Transform.Position = new Vector3(0, -0.35f, 0);
        sea.AddComponent<MeshRenderer>().Set(new MeshBuilder().AddCylinder(new Vector3(0, -0.05f, 0), 150f, 0.1f, Palette.Water).ToMesh("Sea"), ModelKit.Baked).CastShadows = false;
        var seaBox = sea.AddComponent<BoxCollider>();
        seaBox.Size = new Vector3(300, 0.2f, 300);
        // Half the height is 0.1, so the box's top lies at local y 0, which is -0.35 in the world.
        seaBox.Center = new Vector3(0, -0.1f, 0);

        var boat = BuildBoat(world, root.Transform);
        var player = BuildCaveman(world, boat.Transform);
        var dino = BuildDino(world, root.Transform);

        // The trigger spans z 7.5 to 8.5. The dinosaur's 1.3 sphere touches it once its centre
        // reaches z = 9.8, after 22.2 units or about 2.2 seconds at speed 10, while the boat is
        // still near z = -8.
        var pre = world.CreateObject("PreCollisionCheck", root.Transform);
        pre.Transform.Position = new Vector3(0, DinoStart.Y, 8);
        var preBox = pre.AddComponent<BoxCollider>();
        preBox.Size = new Vector3(6, 6, 1);
        preBox.IsTrigger = true;
        var preCheck = pre.AddComponent<IntroCollisionFlyDino>();

        var follow = world.CreateObject("FollowCamera", root.Transform).AddComponent<VirtualCamera>();
        follow.Follow = boat.Transform;
        follow.FollowOffset = new Vector3(7, 5, -9);
        follow.LookAt = boat.Transform;
        follow.LookAtOffset = new Vector3(0, 1.2f, 6);
        follow.FieldOfView = 50f;
        follow.Priority = 20;
        var firstPerson = world.CreateObject("FirstPersonCamera", player.Transform).AddComponent<VirtualCamera>();
        firstPerson.Transform.LocalPosition = new Vector3(0, 2.2f, 0.2f);
        firstPerson.Priority = 0;
        // Starts inactive so the follow camera has the opening shot; as the caveman's child it
        // stays with him after he leaves the boat.
        firstPerson.GameObject.SetActive(false);

        var canvas = UiFactory.CreateCanvas(world, "IntroCover", sortOrder: 80);
        canvas.Transform.SetParent(root.Transform, false);
        // Starts fully opaque, so the scene is hidden until the image's alpha is lowered.
        var cover = UiFactory.CreateImage(canvas.Transform, "Fade", new Color(0, 0, 0, 1));
        cover.RectTransform.Stretch(0, 0, 0, 0);
        cover.RaycastTarget = false;

        var controller = root.AddComponent<IntroController>();
        controller.dino = dino;
        controller.boat = boat;
        controller.followCamera = follow;
        controller.firstPersonCamera = firstPerson;
        controller.preCollisionCheck = preCheck;
        controller.fadeImage = cover;
        controller.introPlayer = player;
        return controller;
    }

    private static ForwardMovement BuildBoat(World world, Transform parent)
    {
        var go = world.CreateObject("Boat", parent);
        go.Transform.Position = BoatStart;
        ModelKit.Part(world, go.Transform, "model", Vector3.Zero, IntroModels.BoatMesh);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // With the centre at 1.5 this covers y -0.1 to 3.1, tall enough to overlap the dinosaur's
        // sphere at height 2.2.
        box.Size = new Vector3(1.6f, 3.2f, 4.2f);
        box.Center = new Vector3(0, 1.5f, 0);
        return go.AddComponent<ForwardMovement>();
    }

    private static IntroPlayer BuildCaveman(World world, Transform boat)
    {
        var go = world.CreateObject("IntroPlayer", boat);
        go.Transform.LocalPosition = new Vector3(0, 0.45f, 0.7f);
        var rig = CavemanModel.Build(world, go.Transform, CavemanModel.Player, withWings: true);
        var anim = go.AddComponent<AnimationPlayer>();
        anim.Model = rig.Model;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // On open wings he drifts up instead of dropping back into the sea.
        rb.UseGravity = false;
        // With gravity off, drag is what wears down the leap's impulse and limits the speed the
        // wing lift can build up.
        rb.Drag = 2f;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.4f;
        sphere.Center = new Vector3(0, 1f, 0);
        var p = go.AddComponent<IntroPlayer>();
        // IntroPlayer.Awake shrinks the wings only if this is already set when it runs.
        p.flyObject = rig.Wings;
        p.animationPlayer = anim;
        p.idleClip = CharacterClips.Idle;
        p.flyClip = CharacterClips.Fly;
        return p;
    }

    private static ForwardMovement BuildDino(World world, Transform parent)
    {
        var go = world.CreateObject("FlyDino", parent);
        go.Tag = Tags.INTRO_FLY_DINO;
        go.Transform.Position = DinoStart;
        go.Transform.EulerAngles = new Vector3(0, 180, 0);
        var model = IntroModels.BuildFlyingDino(world, go.Transform);
        // Only the model is scaled, so the sphere radius below stays 1.3 in world units.
        model.LocalScale = new Vector3(1.4f);
        var anim = go.AddComponent<AnimationPlayer>();
        anim.Model = model;
        go.AddComponent<IntroFlap>();
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1.3f;
        return go.AddComponent<ForwardMovement>();
    }
}
