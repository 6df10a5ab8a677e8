using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The gameplay scene: the run's managers, the main light, the camera rig high above the player, the player's
/// caveman, the gameplay screen and the level of the saved level number.
/// </summary>
public static class GameplayScene
{
    public const string Name = PrepaidScenes.GameplayScene;

    public static readonly Color Sky = new(0.56f, 0.78f, 0.96f);

    /// <summary>The player camera looks down this many degrees from this far behind the follow point.</summary>
    public const float CameraPitch = 50f;
    public const float CameraDistance = 21f;
    public const float CameraFieldOfView = 42f;

    /// <summary>Hired workers appear this far to the side of the player's start.</summary>
    public static readonly Vector3 WorkerSpawnOffset = new(2.5f, 0, 0);

    /// <summary>Registers the scene and the resources it uses; once per world.</summary>
    public static void Register(World world)
    {
        RegisterResources(world);
        world.Scenes.Register(Name, _ => Build(world));
    }

    /// <summary>Sounds, effect pools and item pools; names already there are kept.</summary>
    public static void RegisterResources(World world)
    {
        SoundLibrary.Register(world);
        EffectLibrary.Register(world);
        ItemPrefabs.CreatePools(world);
    }

    /// <summary>Offset of the camera from the point it follows for <see cref="CameraPitch"/> and <see cref="CameraDistance"/>.</summary>
    public static Vector3 CameraOffset
    {
        get
        {
            float pitch = CameraPitch * MathF.PI / 180f;
            return new Vector3(0, MathF.Sin(pitch) * CameraDistance, -MathF.Cos(pitch) * CameraDistance);
        }
    }

    /// <summary>Builds the scene into the scene being loaded (or the active one).</summary>
    public static GameplaySceneParts Build(World world)
    {
        string templatePath = Gameplay.TemplatePath(Profile.Instance.Level);
        return Build(world, GameplayLevel.LoadTemplate(world, templatePath), templatePath);
    }

    /// <summary>Builds the scene around <paramref name="template"/>, which the level asked for at <paramref name="templatePath"/> plays.</summary>
    public static GameplaySceneParts Build(World world, LevelTemplate template, string templatePath)
    {
        RegisterResources(world);
        // Made while the level loads rather than on their first play.
        SoundManager.Instance.Preload(SoundLibrary.Names);
        using var batch = world.Batch();

        // First, so the level and its walkable surface exist before any agent wakes.
        var gameplayGo = world.CreateObject("Gameplay");
        var gameplay = gameplayGo.AddComponent<Gameplay>();
        gameplay.startStateKey = GameStateKey.Menu;
        GameObject? clouds = null;
        gameplay.levelSource = path =>
        {
            var played = path == templatePath ? template : GameplayLevel.LoadTemplate(world, path);
            var level = GameplayLevel.Build(world, played);
            // --- tutorial ---
            TutorialBuilder.Build(world, played, level);
            // --- end ---
            // The win's clouds roll around the main building as it lifts off (the level's manager is not awake yet).
            if (clouds != null && level.GetComponent<BaseManager>()?.MainBuilding is { } building) clouds.Transform.Position = building.Transform.Position;
            return level;
        };
        gameplayGo.AddComponent<GameMenu>();
        gameplayGo.AddComponent<Gameplaying>();
        gameplayGo.AddComponent<GameLose>();
        var win = gameplayGo.AddComponent<GameWin>();
        // --- looks ---
        // After the gameplay, so its level and base manager wake first and the look finds the trees at its start.
        ThemeBackdrop.Build(world, template);
        // --- end ---

        var sunGo = world.CreateObject("Sun");
        sunGo.Transform.EulerAngles = new Vector3(50, -35, 0);
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.93f, 0.8f);
        sun.Intensity = 0.95f;
        sun.AmbientColor = new Color(0.42f, 0.46f, 0.56f);
        sun.ShadowStrength = 0.5f;
        gameplay.light = sun;

        var managers = world.CreateObject("Managers");
        managers.AddComponent<ItemManager>();
        managers.AddComponent<ContainerItemManager>();
        // The trader's counter registers itself here as it starts.
        managers.AddComponent<SpentFoodManager>();
        managers.AddComponent<FactoryManager>();
        var workers = managers.AddComponent<WorkerManager>();
        managers.AddComponent<WorkerTaskManager>();

        var ui = GameplayHudBuilder.Build(world, withStackCounter: true);
        var joystick = ui.Joystick!;

        var start = template.PlayerStart;
        var player = GameplayCharacters.BuildPlayer(world, start, template.PlayerRotation, joystick);
        // --- tutorial ---
        // The walking hint of the quests, from the caveman to a quest's goal.
        if (player.GetComponent<NavAgent>() is { } agent) player.hintPath = CombatPrefabs.CreateHintPath(world, agent);
        // --- end ---

        var spawn = world.CreateObject("WorkerSpawn", managers.Transform);
        spawn.Transform.Position = start + WorkerSpawnOffset;
        workers.spawnPoint = spawn.Transform;
        workers.aiWorkerTemplate = GameplayCharacters.BuildWorkerTemplate(world, managers.Transform);

        var pointGo = world.CreateObject("PlayerCameraPoint");
        var point = pointGo.AddComponent<PlayerCameraPoint>();
        point.target = player.Transform;

        var camGo = world.CreateObject("Main Camera");
        camGo.Tag = Tags.MAIN_CAMERA;
        camGo.Transform.Position = start + CameraOffset;
        camGo.Transform.EulerAngles = new Vector3(CameraPitch, 0, 0);
        var camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.FarClipPlane = 160f;
        camera.BackgroundColor = Sky;
        camGo.AddComponent<CameraBrain>();
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<OccluderFader>().target = player.Transform;

        var followGo = world.CreateObject("PlayerCamera");
        followGo.Transform.EulerAngles = new Vector3(CameraPitch, 0, 0);
        var follow = followGo.AddComponent<VirtualCamera>();
        follow.Follow = pointGo.Transform;
        follow.FollowOffset = CameraOffset;
        follow.FieldOfView = CameraFieldOfView;
        follow.PositionDamping = 0.25f;
        // --- tutorial ---
        if (ui.quest != null) ui.quest.playerCamera = followGo.Transform;
        // --- end ---

        // The ending camera watches the player ride off; the win switches it on and lets it go.
        var endGo = world.CreateObject("EndingCamera");
        var ending = endGo.AddComponent<VirtualCamera>();
        ending.Priority = 20;
        ending.Follow = player.Transform;
        ending.FollowOffset = new Vector3(0, 14, -16);
        ending.LookAt = player.Transform;
        ending.FieldOfView = CameraFieldOfView;
        ending.PositionDamping = 0.6f;
        endGo.SetActive(false);
        win.endingCamera = ending;

        clouds = world.CreateObject("WinClouds");
        clouds.Transform.Position = start;
        EffectLibrary.SetupWinClouds(clouds.AddComponent<ParticleSystem>());
        win.cloudParticle = clouds;

        // The level last, as it wakes after the rest of the scene. Built here rather than as the gameplay wakes,
        // a load held behind the loading bar has it ready, and the frame that lets the scene in only wakes it.
        gameplay.PrepareLevel();

        return new GameplaySceneParts(gameplay, player, camera, follow, joystick, workers, sun);
    }
}
