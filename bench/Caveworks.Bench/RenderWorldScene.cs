/*
 * Builds a grid of props through the engine's world and times it against a hand-written drawing
 * loop. Run fills the world with meshes from BuildMesh and records which mesh each renderer got,
 * then hands both arrays to RawWorld so that the two sides draw the same instances. The timed
 * passes share one camera, one light and one window, so their order matters: the shadowed pass and
 * its counters come first, then the shadowless pass, and the metrics are reported once all timing
 * is over.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Platform.Raylib;
using EngineColor = Caveworks.Engine.Color;
using EngineMesh = Caveworks.Engine.Mesh;

namespace Caveworks.Bench;

/// <summary>
/// The bigger scene of the render benchmark: 5,000 lit primitives in 50 meshes (boxes, cylinders, cones,
/// spheres and a few two-part props) under a shadow-casting sun. Our renderer is timed with shadows on and
/// off; the raw loop draws the same instances with the same programs and the same shadow pass (a depth
/// map of the same size from the same orthographic sun box), written as a raylib program would write it.
/// </summary>
internal static unsafe class RenderWorldScene
{
    /// <summary>
    /// Count includes the ground, so 4,999 props stand on it. Warmup and Frames are handed to both
    /// Alternate passes, which keeps the shadowed and shadowless figures comparable.
    /// </summary>
    private const int Count = 5000, MeshCount = 50, Columns = 100, Warmup = 60, Frames = 200;
    private const float Spacing = 1.6f;
    /// <summary>
    /// Outside the grid, whose prop centres run from -79.2 to 79.2 in x and from -39.2 to 39.2 in
    /// z.
    /// </summary>
    private static readonly Vector3 CameraPosition = new(0, 55, -50);
    private const float CameraPitch = 50;

    public static void Run(BenchContext context, WindowHost window)
    {
        var renderer = window.Renderer;
        using var world = new World(1, new Log(new MemoryLogSink()), window.Input);
        // The timed callbacks for our side call only World.Step, so the renderer must be attached
        // here for a step to include drawing.
        world.Renderer = renderer;

        var meshes = new EngineMesh[MeshCount];
        for (int k = 0; k < MeshCount; k++) meshes[k] = BuildMesh(k);
        var colours = new[]
        {
            new EngineColor(0.85f, 0.5f, 0.3f), new EngineColor(0.4f, 0.7f, 0.35f), new EngineColor(0.5f, 0.6f, 0.85f),
            new EngineColor(0.8f, 0.8f, 0.75f), new EngineColor(0.6f, 0.45f, 0.3f), new EngineColor(0.75f, 0.35f, 0.4f),
        };
        var materials = colours.Select((c, i) => new Caveworks.Engine.Material("W" + i, c)).ToArray();
        var ground = new Caveworks.Engine.Material("Ground", new EngineColor(0.62f, 0.58f, 0.48f));
        // Both arrays share the index i, and RawWorld receives them as a pair; an entry changed in
        // one must be changed in the other.
        var renderers = new MeshRenderer[Count];
        var meshOf = new int[Count];
        Camera camera;
        Light light;
        using (world.Batch())
        {
            var cam = world.CreateObject("Camera");
            cam.Tag = RenderRegistry.MainCameraTag;
            cam.Transform.Position = CameraPosition;
            cam.Transform.EulerAngles = new Vector3(CameraPitch, 0, 0);
            camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 60;
            camera.FarClipPlane = 300;
            var sun = world.CreateObject("Sun");
            sun.Transform.EulerAngles = new Vector3(50, -30, 0);
            light = sun.AddComponent<Light>();
            light.Shadows = true;
            // Division rounded up, so a partly filled last row still counts: 5,000 props give 50
            // rows, 5,001 would give 51.
            int rows = (Count + Columns - 1) / Columns;
            for (int i = 0; i < Count; i++)
            {
                int x = i % Columns, z = i / Columns;
                var go = world.CreateObject("Prop");
                // Subtracting half of the last index centres the grid on the origin: column 0
                // lands at x = -79.2 and column 99 at 79.2.
                go.Transform.Position = new Vector3((x - (Columns - 1) * 0.5f) * Spacing, 0f, (z - (rows - 1) * 0.5f) * Spacing);
                go.Transform.EulerAngles = new Vector3(0, i * 37 % 360, 0);
                // 7 shares no factor with 50, so a row of 100 uses each mesh exactly twice, and z
                // shifts the pattern from row to row. For i = 123, z = 1, this gives 862 % 50 =
                // 12.
                int mesh = (i * 7 + z) % MeshCount;
                // Three consecutive indices share a colour before it changes, on a cycle unrelated
                // to the meshes; i = 123, z = 1 gives 42 % 6 = 0.
                var material = materials[(i / 3 + z) % materials.Length];
                if (i == 0)
                {
                    // The first box, stretched flat, is the ground the others stand and cast their shadows on.
                    mesh = 0;
                    var box = meshes[0].Bounds.Size;
                    go.Transform.Position = new Vector3(0, -0.1f, 0);
                    go.Transform.EulerAngles = Vector3.Zero;
                    // Dividing by the box's own size makes the result 160 by 0.1 by 80 units
                    // whatever mesh 0 measures. The mesh stands on its base, so at y = -0.1 its
                    // top lies at y = 0, where the props stand.
                    go.Transform.LocalScale = new Vector3(Columns * Spacing / box.X, 0.1f / box.Y, rows * Spacing / box.Z);
                    material = ground;
                }
                renderers[i] = go.AddComponent<MeshRenderer>().Set(meshes[mesh], material);
                meshOf[i] = mesh;
            }
        }

        // Ours and the raw loop in turn, frame by frame, with shadows and without.
        var raw = new RawWorld(meshes, renderers, meshOf, camera, light, renderer.ShadowMapSize, renderer.ShadowDistance, renderer.FogStart);
        var (ours, rawShadowed) = RawWorld.Alternate(Warmup, Frames, () => world.Step(1f / 60f), () => raw.Frame(shadows: true));
        // Read before the shadowless pass runs more raw frames, so that these counts describe the
        // shadowed ones.
        int rawVisible = raw.VisibleCount, rawCasters = raw.CasterCount;
        double bytes = BenchContext.BytesPerCall(Frames, () => world.Step(1f / 60f));
        var gather = new double[30];
        // The gather time is read after each step because the renderer exposes only the latest
        // value; the median is taken later.
        for (int i = 0; i < gather.Length; i++) { world.Step(1f / 60f); gather[i] = renderer.LastGatherMilliseconds; }
        // Taken while the light still casts shadows, so the caster and draw call counts belong to
        // the shadowed scene.
        int visible = renderer.LastVisibleCount, casters = renderer.LastCasterCount, calls = renderer.LastDrawCalls;

        // Our renderer takes its shadow setting from the light, while the raw loop is told by
        // argument; the two must agree for the pass to compare like with like.
        light.Shadows = false;
        var (oursFlat, rawFlat) = RawWorld.Alternate(Warmup, Frames, () => world.Step(1f / 60f), () => raw.Frame(shadows: false));
        light.Shadows = true;
        raw.Dispose();

        double oursMs = BenchContext.Median(ours), rawMs = BenchContext.Median(rawShadowed);
        context.Metric("render.world_fps", 1000.0 / oursMs, "fps");
        context.Metric("render.world_fps_no_shadows", 1000.0 / BenchContext.Median(oursFlat), "fps");
        context.Metric("render.world_raw_fps", 1000.0 / rawMs, "fps");
        context.Metric("render.world_raw_fps_no_shadows", 1000.0 / BenchContext.Median(rawFlat), "fps");
        // Ratios divide frame times, not rates, so above 1 means our renderer is slower: 6 ms
        // against 4 ms gives 1.5.
        context.Metric("render.world_ratio_to_raw", oursMs / rawMs, "x");
        context.Metric("render.world_ratio_to_raw_no_shadows", BenchContext.Median(oursFlat) / BenchContext.Median(rawFlat), "x");
        context.Metric("render.world_frame_ms", oursMs, "ms");
        context.Metric("render.world_raw_frame_ms", rawMs, "ms");
        context.Metric("render.world_gather_ms", BenchContext.Median(gather), "ms");
        context.Metric("render.world_bytes_per_frame", bytes, "B");
        context.Metric("render.world_visible", visible, "objects");
        context.Metric("render.world_casters", casters, "objects");
        context.Metric("render.world_raw_visible", rawVisible, "objects");
        context.Metric("render.world_raw_casters", rawCasters, "objects");
        context.Metric("render.world_draw_calls", calls, "calls");
    }

    /// <summary>Mesh <paramref name="k"/> of the set: five families, each in ten proportions, standing on y = 0.</summary>
    private static EngineMesh BuildMesh(int k)
    {
        // The remainder of k / 5 picks the family and the quotient t, 0 to 9, the proportions: k =
        // 37 is a cone with t = 7, 1.3 high and centred at 0.65.
        int t = k / 5;
        var b = new MeshBuilder();
        var white = EngineColor.White;
        switch (k % 5)
        {
            case 0:
                // Width and height grow with t while depth shrinks, so the boxes differ in shape
                // and not just in scale: 0.6 by 0.4 by 1.05 at t = 0, 1.32 by 1.75 by 0.6 at t =
                // 9.
                var size = new Vector3(0.6f + 0.08f * t, 0.4f + 0.15f * t, 0.6f + 0.05f * (9 - t));
                b.AddBox(new Vector3(0, size.Y * 0.5f, 0), size, white);
                break;
            case 1:
                float ch = 0.5f + 0.12f * t;
                b.AddCylinder(new Vector3(0, ch * 0.5f, 0), 0.25f + 0.03f * t, ch, white);
                break;
            case 2:
                float kh = 0.6f + 0.1f * t;
                b.AddCone(new Vector3(0, kh * 0.5f, 0), 0.3f + 0.03f * t, kh, white);
                break;
            case 3:
                var s = new Vector3(0.5f + 0.05f * t, 0.4f + 0.09f * t, 0.5f + 0.03f * (9 - t));
                b.AddPrimitive(MeshKind.Sphere, new Vector3(0, s.Y * 0.5f, 0), Quaternion.Identity, s, white);
                break;
            default:
                if (t % 2 == 0)
                {
                    // A tree: trunk and crown.
                    float trunk = 0.4f + 0.06f * t;
                    b.AddCylinder(new Vector3(0, trunk * 0.5f, 0), 0.1f + 0.01f * t, trunk, new EngineColor(0.55f, 0.4f, 0.3f));
                    // The crown's base sits 0.025 * t below the trunk's top, so no gap opens as
                    // both grow: at t = 4 the trunk ends at 0.64 and the crown spans 0.54 to 1.74.
                    b.AddCone(new Vector3(0, trunk + 0.5f, 0), 0.4f + 0.03f * t, 1f + 0.05f * t, white);
                }
                else
                {
                    // A hut: walls and roof.
                    float wall = 0.5f + 0.05f * t;
                    b.AddBox(new Vector3(0, wall * 0.5f, 0), new Vector3(0.8f, wall, 0.8f), white);
                    // Half the roof's height of 0.5 is added to the wall, so the roof rests
                    // exactly on it; changing the height means changing the 0.25 too.
                    b.AddCone(new Vector3(0, wall + 0.25f, 0), 0.6f, 0.5f, new EngineColor(0.7f, 0.5f, 0.4f));
                }
                break;
        }
        return b.ToMesh("Prop " + k);
    }
}
