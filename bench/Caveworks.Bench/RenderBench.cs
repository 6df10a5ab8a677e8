/*
 * Compares the cost of one frame of a fixed field of boxes, drawn by the engine's renderer and by
 * two plain raylib loops, and reports medians and ratios. Run opens one window that all the
 * measurements share, then hands it to RunBoxes and afterwards to RenderWorldScene. RunBoxes
 * builds the scene once and keeps parallel arrays indexed by box, which RawWorld and RunRawBasic
 * read instead of the world. The order of measurements matters, because the light's shadow switch
 * and the world's renderer are changed between them.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Platform.Raylib;
using Raylib_cs;
using EngineColor = Caveworks.Engine.Color;
using EngineMesh = Caveworks.Engine.Mesh;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Bench;

/// <summary>
/// 3,000 lit boxes (three meshes, four colours) at 1280×720: our renderer through a world step against a
/// hand-written raylib loop (<see cref="RawWorld"/>: same meshes, programs, instanced calls, culling and shadow
/// pass) timed frame by frame in turn, with and without shadows, in the same window; then the bigger shadowed
/// scene of <see cref="RenderWorldScene"/>. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Caveworks.Bench -- render</c>.
/// </summary>
public sealed unsafe class RenderBench : IBench
{
    /// <summary>
    /// The box layout assumes this count: 60 columns by 50 rows, with centring offsets 29.5 and
    /// 24.5. Another count needs new offsets to stay in the middle of the view.
    /// </summary>
    private const int Count = 3000, Warmup = 60, Frames = 300;

    public string Name => "render";

    public void Run(BenchContext context)
    {
        // Checked before the window is opened. Returning instead of throwing lets the benchmarks
        // named after this one still run.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        using var window = new WindowHost(1280, 720, "Caveworks render bench");
        // The raw loops draw no overlay, so ours must not pay for one.
        window.Renderer.DrawOverlay = null;
        // The raw loop draws the whole sun box every frame: so does ours here, or the two would not do the same work.
        window.Renderer.ShadowRefreshFrames = 1;
        // RenderWorldScene receives the same window afterwards, with these settings still applied.
        window.Renderer.FitShadowsToView = false;
        RunBoxes(context, window);
        RenderWorldScene.Run(context, window);
    }

    private static void RunBoxes(BenchContext context, WindowHost window)
    {
        using var world = new World(1, new Log(new MemoryLogSink()), window.Input);
        world.Renderer = window.Renderer;

        // Three separate meshes keep the scene from collapsing into a single instanced call; the
        // third is also lower, 0.6 high.
        var meshes = new[] { EngineMesh.Box, new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, EngineColor.White).ToMesh("Box B"),
            new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1, 0.6f, 1), EngineColor.White).ToMesh("Box C") };
        var colours = new[] { new EngineColor(0.85f, 0.5f, 0.3f), new EngineColor(0.4f, 0.7f, 0.35f), new EngineColor(0.5f, 0.6f, 0.85f), new EngineColor(0.8f, 0.8f, 0.75f) };
        var materials = colours.Select((c, i) => new Caveworks.Engine.Material("M" + i, c)).ToArray();
        var transforms = new Matrix4x4[Count];
        var group = new int[Count];
        var renderers = new MeshRenderer[Count];
        var meshOf = new int[Count];
        Camera camera;
        Light light;
        using (world.Batch())
        {
            var cam = world.CreateObject("Camera");
            cam.Tag = RenderRegistry.MainCameraTag;
            // Pitched 50 degrees down from height 48, the view meets the ground 48 / tan 50°,
            // about 40.3, ahead, at z of about 0.3, the middle of the field. RunRawBasic repeats
            // this position, pitch and field of view by hand, so change both together.
            cam.Transform.Position = new Vector3(0, 48, -40);
            cam.Transform.EulerAngles = new Vector3(50, 0, 0);
            camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 60;
            camera.FarClipPlane = 300;
            var sun = world.CreateObject("Sun");
            sun.Transform.EulerAngles = new Vector3(50, -30, 0);
            light = sun.AddComponent<Light>();
            // The first comparison is without shadows, matching the raw loop's shadows: false; the
            // light is switched on further down.
            light.Shadows = false;
            for (int i = 0; i < Count; i++)
            {
                // Box 125 lands in column 5, row 2, at x = (5 - 29.5) * 1.3 = -31.85 and z = (2 -
                // 24.5) * 1.3 = -29.25.
                int x = i % 60, z = i / 60;
                var go = world.CreateObject("Box");
                go.Transform.Position = new Vector3((x - 29.5f) * 1.3f, 0.5f, (z - 24.5f) * 1.3f);
                // Evaluated as (i * 7) % 90, so box 13 turns 1 degree. Neighbours differ in angle,
                // yet every run gets the same scene.
                go.Transform.EulerAngles = new Vector3(0, i * 7 % 90, 0);
                // Mesh and colour pairs repeat every 12 boxes, so each of the 12 pairs gets 250.
                // Box 7 gets mesh 1 and colour 2.
                int mesh = i % 3, mat = i / 3 % 4;
                renderers[i] = go.AddComponent<MeshRenderer>().Set(meshes[mesh], materials[mat]);
                meshOf[i] = mesh;
                // Taken after position and rotation are set, since RunRawBasic draws from this
                // copy and never looks at the object again.
                transforms[i] = go.Transform.LocalToWorldMatrix;
                // RunRawBasic undoes this with / and % by the number of colours, so the 4 must
                // equal the length of the colour array.
                group[i] = mesh * 4 + mat;
            }
        }

        // Ours and the raw loop (same meshes, programs, instanced calls, culling and shadow pass) frame by frame in turn.
        var r = window.Renderer;
        // Built only once the scene is complete: its constructor reads the camera, the light, and
        // each box's bounds and matrix, and does not follow later changes.
        var raw = new RawWorld(meshes, renderers, meshOf, camera, light, r.ShadowMapSize, r.ShadowDistance, r.FogStart);
        var (ours, rawFlat) = RawWorld.Alternate(Warmup, Frames, () => world.Step(1f / 60f), () => raw.Frame(shadows: false));
        double bytes = BenchContext.BytesPerCall(Frames, () => world.Step(1f / 60f));
        // Only the array is kept from this call: the loop below replaces each step time with the
        // gather time the renderer reports for the frame just drawn.
        var gather = BenchContext.TimeFrames(30, () => world.Step(1f / 60f));
        for (int i = 0; i < gather.Length; i++) { world.Step(1f / 60f); gather[i] = window.Renderer.LastGatherMilliseconds; }
        // Read before shadows go on, so both counts describe a frame without a shadow pass.
        int visible = window.Renderer.LastVisibleCount, calls = window.Renderer.LastDrawCalls;

        // Ours follows the light's switch, while the raw loop takes a flag; its shadow map already
        // exists from construction.
        light.Shadows = true;
        var (shadowed, rawShadowed) = RawWorld.Alternate(Warmup, Frames, () => world.Step(1f / 60f), () => raw.Frame(shadows: true));
        raw.Dispose();

        light.Shadows = false;
        // With no renderer attached, a step costs only the world's own work, which becomes
        // render.world_step_ms.
        world.Renderer = null;
        var cpu = BenchContext.TimeFrames(Frames, () => world.Step(1f / 60f));
        world.Renderer = window.Renderer;

        var rawBasic = RunRawBasic(meshes, colours, transforms, group);

        // Medians keep a few stalled frames from moving the result. Ratios divide frame times, so
        // 2 ms against 1.6 ms gives 1.25: above 1 means ours is slower.
        double oursMs = BenchContext.Median(ours), rawMs = BenchContext.Median(rawFlat), shadowMs = BenchContext.Median(shadowed);
        double rawShadowMs = BenchContext.Median(rawShadowed);
        context.Metric("render.fps", 1000.0 / oursMs, "fps");
        context.Metric("render.raw_fps", 1000.0 / rawMs, "fps");
        context.Metric("render.ratio_to_raw", oursMs / rawMs, "x");
        context.Metric("render.raw_basic_shader_fps", 1000.0 / BenchContext.Median(rawBasic), "fps");
        context.Metric("render.ratio_to_raw_basic_shader", oursMs / BenchContext.Median(rawBasic), "x");
        context.Metric("render.frame_ms", oursMs, "ms");
        context.Metric("render.raw_frame_ms", rawMs, "ms");
        context.Metric("render.gather_ms", BenchContext.Median(gather), "ms");
        context.Metric("render.world_step_ms", BenchContext.Median(cpu), "ms");
        context.Metric("render.fps_with_shadows", 1000.0 / shadowMs, "fps");
        context.Metric("render.raw_fps_with_shadows", 1000.0 / rawShadowMs, "fps");
        context.Metric("render.ratio_to_raw_with_shadows", shadowMs / rawShadowMs, "x");
        context.Metric("render.bytes_per_frame", bytes, "B");
        context.Metric("render.visible", visible, "objects");
        context.Metric("render.draw_calls", calls, "calls");
    }

    /// <summary>
    /// The instance matrix places each box, so mvp carries only view and projection. Using its 3x3
    /// part for normals holds because the boxes are rotated, not stretched.
    /// </summary>
    private const string RawVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDirection points the way the light travels, hence the minus sign. Faces turned away get
    /// only the ambient term; at ndl 0.5 the red factor is 0.4 + 0.5 = 0.9.
    /// </summary>
    private const string RawFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            float ndl = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * (vec3(0.4, 0.45, 0.55) + vec3(1.0, 0.92, 0.8) * ndl), 1.0);
        }
        """;

    /// <summary>
    /// The plainest raylib program for the same boxes, as a reference: meshes uploaded once, transforms prebuilt
    /// per (mesh, colour), one instanced call each, a bare Lambert shader, no culling and no shadows.
    /// </summary>
    private static double[] RunRawBasic(EngineMesh[] meshes, EngineColor[] colours, Matrix4x4[] transforms, int[] group)
    {
        var shader = RL.LoadShaderFromMemory(RawVertex, RawFragment);
        // The same angles as the Sun object in RunBoxes, so the boxes are lit from the same side.
        var dir = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(50, -30, 0));
        // DrawMeshInstanced finds the per-instance matrix attribute through this slot; without it
        // the boxes would not get their transforms.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightDirection"), dir, ShaderUniformDataType.Vec3);

        var gpu = new Raylib_cs.Mesh[meshes.Length];
        for (int m = 0; m < meshes.Length; m++) gpu[m] = RawMeshUpload.Upload(meshes[m]);
        var groups = new Matrix4x4[meshes.Length * colours.Length][];
        for (int g = 0; g < groups.Length; g++)
        {
            var list = new List<Matrix4x4>();
            for (int i = 0; i < transforms.Length; i++)
            {
                if (group[i] != g) continue;
                // Engine matrices keep translation in the fourth row, while raylib expects it in
                // the fourth column.
                list.Add(Matrix4x4.Transpose(transforms[i]));
            }
            groups[g] = list.ToArray();
        }
        var materials = new Raylib_cs.Material[colours.Length];
        for (int c = 0; c < colours.Length; c++)
        {
            // Each colour needs its own material, because the colour lives in the material's map
            // and reaches the shader as colDiffuse.
            materials[c] = RL.LoadMaterialDefault();
            materials[c].Shader = shader;
            var (r, g, b, a) = colours[c].ToBytes();
            materials[c].Maps[0].Color = new Raylib_cs.Color(r, g, b, a);
        }
        // raylib's own camera is right-handed, so this picture is mirrored; the cost is the same.
        var camera = new Camera3D(new Vector3(0, 48, -40), new Vector3(0, 48 - MathF.Sin(50 * Mathx.Deg2Rad), -40 + MathF.Cos(50 * Mathx.Deg2Rad)), Vector3.UnitY, 60, CameraProjection.Perspective);

        void Frame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(140, 199, 245, 255));
            RL.BeginMode3D(camera);
            // Group 6 is mesh 6 / 4 = 1 with colour 6 % 4 = 2. Empty groups are skipped.
            for (int g = 0; g < groups.Length; g++)
                if (groups[g].Length > 0) RL.DrawMeshInstanced(gpu[g / colours.Length], materials[g % colours.Length], groups[g], groups[g].Length);
            RL.EndMode3D();
            RL.EndDrawing();
        }

        // Untimed frames first, as in Alternate. This loop is then timed on its own, not in turn
        // with ours, so drift of the machine can affect its ratio.
        for (int i = 0; i < Warmup; i++) Frame();
        var times = BenchContext.TimeFrames(Frames, Frame);
        // The window stays open for the next scene, so these GPU objects are released here and not
        // left until it closes.
        foreach (var m in gpu) RL.UnloadMesh(m);
        RL.UnloadShader(shader);
        return times;
    }
}
