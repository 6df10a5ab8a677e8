/*
 * Renders staged scenes to PNG files, with a fresh world for each picture and one window shared by
 * all. Run checks for a display, makes the output folder, then calls Shot with a builder method, a
 * camera placement and a frame count. Shot prepares the world, lets the builder fill it, runs the
 * window and reports whether the picture was saved. The bench context goes unused, so no metric
 * lines are printed.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game;
using Caveworks.Platform.Raylib;

namespace Caveworks.Bench;

/// <summary>
/// Not a timing run: renders the game's models, poses and the first three levels to PNG files so their looks can be
/// checked by eye. Needs a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Caveworks.Bench -- gallery</c>.
/// Pictures go to $GALLERY_DIR (default /tmp/caveworks-gallery).
/// </summary>
public sealed class ContentGallery : IBench
{
    public string Name => "gallery";

    public void Run(BenchContext context)
    {
        // Checked before the window is created: with no display the run ends with a message on
        // stderr and no pictures.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("gallery: needs a display; run it under xvfb-run");
            return;
        }
        var dir = Environment.GetEnvironmentVariable("GALLERY_DIR") ?? "/tmp/caveworks-gallery";
        Directory.CreateDirectory(dir);
        using var window = new WindowHost(1280, 720, "Caveworks gallery");
        window.Renderer.DrawOverlay = null;
        Shot(window, Path.Combine(dir, "lineup.png"), Lineup, new Vector3(0, 14, -12f), 50f, 45f);
        Shot(window, Path.Combine(dir, "closeup.png"), Closeup, new Vector3(0, 2.6f, -4.2f), 18f, 50f);
        Shot(window, Path.Combine(dir, "poses.png"), Poses, new Vector3(0, 4f, -7.5f), 25f, 50f);
        // With ownCamera false, the position, pitch and field of view passed here have no effect.
        Shot(window, Path.Combine(dir, "intro.png"), Intro, Vector3.Zero, 0f, 50f, frames: 160, ownCamera: false);
        Shot(window, Path.Combine(dir, "level1.png"), w => Level(w, 1), new Vector3(0, 26, -22f), 50f, 50f);
        Shot(window, Path.Combine(dir, "level2.png"), w => Level(w, 2), new Vector3(0, 26, -22f), 50f, 50f);
        // The bigger map: from further back, to take in the slots, the trader and the shop.
        Shot(window, Path.Combine(dir, "level3.png"), w => Level(w, 3), new Vector3(0, 34, -30f), 50f, 55f, frames: 10);
    }

    /// <summary>
    /// Builds one world, runs it for the given number of frames and saves the picture. The world is
    /// disposed on return, so objects from one picture cannot turn up in the next. Pitch and yaw
    /// only matter when ownCamera is true.
    /// </summary>
    private static void Shot(WindowHost window, string path, Action<World> build, Vector3 camPos, float pitch, float fov, float yaw = 0f, int frames = 3, bool ownCamera = true)
    {
        using var world = new World(1, new Log(new MemoryLogSink()), window.Input);
        // Set before any builder runs, because builders may load content through the world.
        world.Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "assets");
        // Without ownCamera the builder gets neither camera nor sun from here and runs outside a
        // batch. Otherwise camera, sun and the builder's objects are created in one batch, which
        // closes before the window starts running frames.
        if (!ownCamera) build(world);
        else using (world.Batch())
        {
            var cam = world.CreateObject("Camera");
            cam.Tag = RenderRegistry.MainCameraTag;
            cam.Transform.Position = camPos;
            cam.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
            var camera = cam.AddComponent<Camera>();
            camera.FieldOfView = fov;
            camera.FarClipPlane = 200;
            camera.BackgroundColor = Palette.Sky;
            var sun = world.CreateObject("Sun");
            sun.Transform.EulerAngles = new Vector3(48, -35, 0);
            var light = sun.AddComponent<Light>();
            light.Color = new Color(1f, 0.92f, 0.78f);
            light.Intensity = 0.9f;
            light.AmbientColor = new Color(0.40f, 0.45f, 0.56f);
            light.ShadowStrength = 0.55f;
            build(world);
        }
        window.Run(world, frames, 0, path);
        // The renderer is shared between pictures, so the flag has to be read here, before the
        // next run replaces it.
        Console.WriteLine($"gallery: {path} {(window.Renderer.LastScreenshotSaved ? "saved" : "NOT saved")}");
    }

    private static GameObject Ground(World world, float radius)
    {
        var g = world.CreateObject("Ground");
        g.AddComponent<MeshRenderer>().Set(DecorationModels.Island(radius), ModelKit.Baked);
        return g;
    }

    private static void Lineup(World world)
    {
        Ground(world, 16);
        var p = world.CreateObject("Player");
        p.Transform.Position = new Vector3(-4, 0, -3);
        CavemanModel.Build(world, p.Transform, CavemanModel.Player);
        var w = world.CreateObject("Worker");
        w.Transform.Position = new Vector3(-2.5f, 0, -3);
        CavemanModel.Build(world, w.Transform, CavemanModel.Worker).Axe.SetActive(true);
        // n is both the argument to the tree builder and the place in the row: 3, 4 and 5 stand at
        // x = -6, -2.8 and 0.4.
        for (int n = 3; n <= 5; n++)
        {
            var t = world.CreateObject("Tree" + n);
            t.Transform.Position = new Vector3(-6 + (n - 3) * 3.2f, 0, 2);
            TreeModel.Build(world, t.Transform, n);
        }
        var iced = world.CreateObject("Iced");
        iced.Transform.Position = new Vector3(3.6f, 0, 2);
        foreach (var ice in TreeModel.Build(world, iced.Transform, 4).Ices) ice.SetActive(true);
        var half = world.CreateObject("Chopped");
        half.Transform.Position = new Vector3(6.6f, 0, 2);
        var parts = TreeModel.Build(world, half.Transform, 4);
        // Switches off the first two bodies of a tree built like the iced one, so the two can be
        // compared side by side.
        parts.Bodies[0].SetActive(false);
        parts.Bodies[1].SetActive(false);
        var stone = world.CreateObject("Stone");
        stone.Transform.Position = new Vector3(1.5f, 0, -3);
        MineModel.BuildStone(world, stone.Transform);
        var gem = world.CreateObject("Gem");
        gem.Transform.Position = new Vector3(5.5f, 0, -3);
        MineModel.BuildGem(world, gem.Transform);
        var gemHalf = world.CreateObject("GemHalf");
        gemHalf.Transform.Position = new Vector3(5.5f, 0, -7);
        var gp = MineModel.BuildGem(world, gemHalf.Transform);
        // The same gem as the one behind it, with two of its levels hidden to show the reduced
        // look.
        gp.Level1.SetActive(false);
        gp.Level2.SetActive(false);
        Decor(world, DecorationModels.Rock, new Vector3(-7, 0, -6));
        Decor(world, DecorationModels.Bush, new Vector3(-5, 0, -6));
        Decor(world, DecorationModels.Fence, new Vector3(-2, 0, -6));
        Decor(world, DecorationModels.GrassTuft, new Vector3(0.5f, 0, -6));
    }

    /// <summary>
    /// Places one mesh at a point, using the baked material and naming the object after the mesh.
    /// </summary>
    private static void Decor(World world, Mesh mesh, Vector3 at)
    {
        var d = world.CreateObject(mesh.Name);
        d.Transform.Position = at;
        d.AddComponent<MeshRenderer>().Set(mesh, ModelKit.Baked);
    }

    private static void Closeup(World world)
    {
        Ground(world, 8);
        var p = world.CreateObject("Player");
        p.Transform.Position = new Vector3(-0.8f, 0, 0);
        // 200 here and 160 for the worker are 20 degrees either side of a half turn, so the two
        // figures are angled symmetrically.
        p.Transform.EulerAngles = new Vector3(0, 200, 0);
        var rig = CavemanModel.Build(world, p.Transform, CavemanModel.Player);
        rig.Spear.SetActive(true);
        var w = world.CreateObject("Worker");
        w.Transform.Position = new Vector3(0.8f, 0, 0);
        w.Transform.EulerAngles = new Vector3(0, 160, 0);
        CavemanModel.Build(world, w.Transform, CavemanModel.Worker).Pick.SetActive(true);
    }

    /// <summary>One caveman per clip, each frozen at the clip's most telling moment.</summary>
    private static void Poses(World world)
    {
        Ground(world, 12);
        var clips = CharacterClips.All;
        for (int i = 0; i < clips.Count; i++)
        {
            var (clip, at) = clips[i];
            var go = world.CreateObject(clip.Name);
            // Six figures to a row; the integer division picks the row. Clip 7 is column 1 of row
            // 1, at x = (1 - 2.5) * 1.9 = -2.85 and z = 2.6 - 1 = 1.6.
            go.Transform.Position = new Vector3((i % 6 - 2.5f) * 1.9f, 0, (i / 6) * 2.6f - 1f);
            go.Transform.EulerAngles = new Vector3(0, 150, 0);
            var rig = CavemanModel.Build(world, go.Transform, CavemanModel.Player, withWings: clip == CharacterClips.Fly);
            if (clip == CharacterClips.Chop) rig.Axe.SetActive(true);
            if (clip == CharacterClips.Mine) rig.Pick.SetActive(true);
            if (clip == CharacterClips.Throw) rig.Spear.SetActive(true);
            // Only rigs that have wings get here. Full scale is set explicitly, so the picture
            // does not depend on the scale the wings were built with.
            if (rig.Wings != null) rig.Wings.LocalScale = Vector3.One;
            var player = go.AddComponent<AnimationPlayer>();
            player.Model = rig.Model;
            var state = player.Play(clip);
            // The list gives the moment as a fraction of the clip, not in seconds: 0.5 of a 0.8 s
            // clip is 0.4 s. The time is set on the state returned by Play, so Play has to come
            // first; zero speed then holds the pose through the frames that Shot runs.
            state.Time = at * clip.Length;
            player.Speed = 0f;
        }
    }

    private static void Intro(World world) => IntroScene.Build(world);

    /// <summary>
    /// Loads the template into the picture's own world and builds from it, so nothing is kept
    /// between levels.
    /// </summary>
    private static void Level(World world, int number)
    {
        var template = LevelTemplate.Load(world, number);
        LevelBuilder.Build(world, template);
    }
}
