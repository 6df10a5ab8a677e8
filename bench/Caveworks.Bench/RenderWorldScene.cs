/*
 * Builds a still scene of instanced props, times whole engine frames of it with the sun's shadows
 * on and then off, and times a hand-written raylib loop over the same instances. Run drives it in
 * order: it fills the world, warms it up, measures, reads the renderer's counters, then hands
 * meshes, renderers, camera and light to RawWorld. RawWorld derives its uniforms, cameras and
 * culled instance lists from them once, in its constructor, so a change to the scene after that
 * point would not reach the raw loop. Its Time method replays one fixed frame, and its results are
 * set against the engine's as metrics.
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
/// The bigger scene of the render benchmark: 5,000 lit primitives in 50 meshes (boxes, cylinders, cones,
/// spheres and a few two-part props) under a shadow-casting sun. Our renderer is timed with shadows on and
/// off; the raw loop draws the same instances with the same programs and the same shadow pass (a depth
/// map of the same size from the same orthographic sun box), written as a raylib program would write it.
/// </summary>
internal static unsafe class RenderWorldScene
{
    /// <summary>
    /// 5000 props in 100 columns make 50 rows. MeshCount must stay in step with BuildMesh, which
    /// derives a proportion t from 0 to 9 and uses 9 - t in some sizes; a larger count would push
    /// that term below zero.
    /// </summary>
    private const int Count = 5000, MeshCount = 50, Columns = 100, Warmup = 60, Frames = 200;
    private const float Spacing = 1.6f;
    private static readonly Vector3 CameraPosition = new(0, 55, -50);
    private const float CameraPitch = 50;

    public static void Run(BenchContext context, WindowHost window)
    {
        var renderer = window.Renderer;
        using var world = new World(1, new Log(new MemoryLogSink()), window.Input);
        world.Renderer = renderer;

        var meshes = new EngineMesh[MeshCount];
        for (int k = 0; k < MeshCount; k++) meshes[k] = BuildMesh(k);
        var colours = new[]
        {
            new EngineColor(0.85f, 0.5f, 0.3f), new EngineColor(0.4f, 0.7f, 0.35f), new EngineColor(0.5f, 0.6f, 0.85f),
            new EngineColor(0.8f, 0.8f, 0.75f), new EngineColor(0.6f, 0.45f, 0.3f), new EngineColor(0.75f, 0.35f, 0.4f),
        };
        // The materials differ only in name and colour, so one instance can be told from another
        // by its colour alone.
        var materials = colours.Select((c, i) => new Caveworks.Engine.Material("W" + i, c)).ToArray();
        var ground = new Caveworks.Engine.Material("Ground", new EngineColor(0.62f, 0.58f, 0.48f));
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
            // Rounds up, so a partly filled last row still counts: 5000 gives 50 rows, 5001 would
            // give 51.
            int rows = (Count + Columns - 1) / Columns;
            for (int i = 0; i < Count; i++)
            {
                int x = i % Columns, z = i / Columns;
                var go = world.CreateObject("Prop");
                // Subtracting half the index range centres the grid on the origin, with x from
                // -79.2 to 79.2 and z from -39.2 to 39.2. Height 0 is right for each prop because
                // BuildMesh stands its meshes on y = 0.
                go.Transform.Position = new Vector3((x - (Columns - 1) * 0.5f) * Spacing, 0f, (z - (rows - 1) * 0.5f) * Spacing);
                // The turn depends only on the index, so the scene is the same on each run: prop
                // 10 gets 370 % 360 = 10 degrees.
                go.Transform.EulerAngles = new Vector3(0, i * 37 % 360, 0);
                // 7 and 50 share no factor, so any 50 neighbours in a row use 50 different meshes.
                // One row further adds 700 to i * 7, a multiple of 50, which leaves z to shift the
                // pattern by one mesh.
                int mesh = (i * 7 + z) % MeshCount;
                // Three consecutive indices share a colour and z shifts the pattern from row to
                // row. The colour does not follow the mesh, so instances of one mesh come in
                // several colours.
                var material = materials[(i / 3 + z) % materials.Length];
                if (i == 0)
                {
                    // The first box, stretched flat, is the ground the others stand and cast their shadows on.
                    mesh = 0;
                    var box = meshes[0].Bounds.Size;
                    // The box rises from its own y = 0 and is scaled to a height of 0.1, so
                    // lowering it by 0.1 puts its top face at y = 0, level with the feet of the
                    // props.
                    go.Transform.Position = new Vector3(0, -0.1f, 0);
                    go.Transform.EulerAngles = Vector3.Zero;
                    // Dividing the wanted size by the mesh's own size gives the scale. Mesh 0
                    // measures 0.6 by 0.4 by 1.05, so a ground of 160 by 0.1 by 80 needs about
                    // 266.7, 0.25 and 76.2.
                    go.Transform.LocalScale = new Vector3(Columns * Spacing / box.X, 0.1f / box.Y, rows * Spacing / box.Z);
                    material = ground;
                }
                renderers[i] = go.AddComponent<MeshRenderer>().Set(meshes[mesh], material);
                // Keeps the mesh index beside the renderer, so RawWorld can sort instances into
                // per-mesh lists without searching for the mesh.
                meshOf[i] = mesh;
            }
        }

        for (int i = 0; i < Warmup; i++) world.Step(1f / 60f);
        var ours = BenchContext.TimeFrames(Frames, () => world.Step(1f / 60f));
        // Allocations are counted over frames of their own, apart from the timed ones.
        double bytes = BenchContext.BytesPerCall(Frames, () => world.Step(1f / 60f));
        // The renderer reports only its latest gather time, so it is sampled after each of 30
        // further steps and reduced to a median later.
        var gather = new double[30];
        for (int i = 0; i < gather.Length; i++) { world.Step(1f / 60f); gather[i] = renderer.LastGatherMilliseconds; }
        // These counters describe the latest frame, so they are read before shadows are switched
        // off below; afterwards they would describe the flat scene.
        int visible = renderer.LastVisibleCount, casters = renderer.LastCasterCount, calls = renderer.LastDrawCalls;

        light.Shadows = false;
        // A second warm-up keeps the frames right after the switch out of the flat timings.
        for (int i = 0; i < Warmup; i++) world.Step(1f / 60f);
        var oursFlat = BenchContext.TimeFrames(Frames, () => world.Step(1f / 60f));
        light.Shadows = true;

        // The raw loop shows exactly what ours drew: the instances in the camera's view, and the shadow
        // casters inside the sun's box. Both sets are fixed for this still scene, so it picks them once.
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        // System.Numerics multiplies row vectors, so view comes before projection. The cast to
        // float keeps the aspect from integer division, where 1280 / 720 would become 1.
        var view = new Frustum(camera.ViewMatrix * camera.GetProjectionMatrix((float)width / height));
        var raw = new RawWorld(meshes, renderers, meshOf, view, camera, light, renderer.ShadowMapSize, renderer.ShadowDistance, renderer.FogStart);
        var rawShadowed = raw.Time(shadows: true);
        var rawFlat = raw.Time(shadows: false);
        int rawVisible = raw.VisibleCount, rawCasters = raw.CasterCount;
        raw.Dispose();

        // Medians keep a few slow frames from swaying the result. Rates are derived from them, so
        // 4 ms becomes 250 fps.
        double oursMs = BenchContext.Median(ours), rawMs = BenchContext.Median(rawShadowed);
        context.Metric("render.world_fps", 1000.0 / oursMs, "fps");
        context.Metric("render.world_fps_no_shadows", 1000.0 / BenchContext.Median(oursFlat), "fps");
        context.Metric("render.world_raw_fps", 1000.0 / rawMs, "fps");
        context.Metric("render.world_raw_fps_no_shadows", 1000.0 / BenchContext.Median(rawFlat), "fps");
        // Engine time over raw time: 1.2 means the engine's frame takes 20% longer than the raw
        // one, and below 1 the engine is faster.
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
        // The quotient picks the proportion and the remainder the family: k = 23 gives t = 4 and
        // family 3, a sphere.
        int t = k / 5;
        var b = new MeshBuilder();
        var white = EngineColor.White;
        switch (k % 5)
        {
            case 0:
                // Width and height grow with t while depth shrinks, from 0.6 by 0.4 by 1.05 at t =
                // 0 to 1.32 by 1.75 by 0.6 at t = 9. The shapes are placed by their centre, hence
                // the lift by half the height.
                var size = new Vector3(0.6f + 0.08f * t, 0.4f + 0.15f * t, 0.6f + 0.05f * (9 - t));
                b.AddBox(new Vector3(0, size.Y * 0.5f, 0), size, white);
                break;
            case 1:
                // All cases of a switch share one scope for locals, so each height needs a name of
                // its own.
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
                    // The centre stays 0.5 above the trunk while the crown grows, so its base
                    // sinks into the trunk by 0.025 * t: at t = 8 the trunk ends at 0.88 and the
                    // crown starts at 0.68.
                    b.AddCone(new Vector3(0, trunk + 0.5f, 0), 0.4f + 0.03f * t, 1f + 0.05f * t, white);
                }
                else
                {
                    // A hut: walls and roof.
                    float wall = 0.5f + 0.05f * t;
                    b.AddBox(new Vector3(0, wall * 0.5f, 0), new Vector3(0.8f, wall, 0.8f), white);
                    // A roof 0.5 high, centred 0.25 above the wall, rests exactly on the wall's
                    // top.
                    b.AddCone(new Vector3(0, wall + 0.25f, 0), 0.6f, 0.5f, new EngineColor(0.7f, 0.5f, 0.4f));
                }
                break;
        }
        return b.ToMesh("Prop " + k);
    }

    /// <summary>The hand-written raylib program: meshes uploaded once, one instanced call per mesh and pass.</summary>
    private sealed class RawWorld : IDisposable
    {
        /// <summary>
        /// The sampler uniform, the bind and the unbind must all use this texture unit. raylib's
        /// default material fills only its first map, so drawing with it leaves unit 10 alone.
        /// </summary>
        private const int ShadowSlot = 10;

        private readonly LitShader lit = new();
        private readonly Raylib_cs.Mesh[] gpu;
        /// <summary>
        /// Indexed by mesh, in the same order as gpu, and then by instance. The matrices are stored
        /// ready to upload, already transposed and carrying the colour.
        /// </summary>
        private readonly Matrix4x4[][] visible, casters;
        private readonly Raylib_cs.Material litMaterial, depthMaterial;
        private readonly RenderTexture2D shadowMap;
        private readonly Camera3D eye, sun;
        private readonly float shadowStrength, shadowTexel;

        public int VisibleCount { get; }
        public int CasterCount { get; }

        /// <summary>
        /// Needs an open window, since it creates GPU resources. All that stays constant between
        /// frames is set here, which leaves Frame only the shadow uniforms to update.
        /// </summary>
        public RawWorld(EngineMesh[] meshes, MeshRenderer[] renderers, int[] meshOf, in Frustum view, Camera camera, Light light,
            int mapSize, float shadowDistance, float fogStart)
        {
            var shader = lit.Lit;
            // Locs points to a table shared with lit's own copy of the shader, so these writes
            // hold for later draws. DrawMeshInstanced takes the per-instance matrix attribute from
            // the MatrixModel entry and the view-projection uniform from MatrixMvp.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = LitShader.InstanceLocation;
            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = lit.ViewProjection;
            var depth = lit.Depth;
            depth.Locs[(int)ShaderLocationIndex.MatrixModel] = LitShader.InstanceLocation;
            depth.Locs[(int)ShaderLocationIndex.MatrixMvp] = lit.DepthViewProjection;
            var sunColour = light.Color * light.Intensity;
            var ambient = light.AmbientColor;
            var sky = camera.BackgroundColor;
            RL.SetShaderValue(shader, lit.LightDirection, Vector3.Normalize(light.Direction), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, lit.LightColor, new Vector3(sunColour.R, sunColour.G, sunColour.B), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, lit.AmbientSky, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, lit.AmbientGround, new Vector3(ambient.R, ambient.G, ambient.B) * 0.65f, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, lit.CameraPosition, camera.Transform.Position, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, lit.FogColor, new Vector3(sky.R, sky.G, sky.B), ShaderUniformDataType.Vec3);
            // Fog begins at the fraction fogStart of the far plane and ends on it; with a far
            // plane of 300, a fraction of 0.5 would start it at 150.
            RL.SetShaderValue(shader, lit.FogRange, new Vector2(camera.FarClipPlane * fogStart, camera.FarClipPlane), ShaderUniformDataType.Vec2);
            RL.SetShaderValue(shader, lit.TexTransform, new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(shader, lit.IsLit, 1f, ShaderUniformDataType.Float);
            RL.SetShaderValue(shader, lit.IsTextured, 0f, ShaderUniformDataType.Float);
            // A sampler uniform holds the number of a texture unit, not a texture id.
            RL.SetShaderValue(shader, lit.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
            shadowStrength = light.ShadowStrength;
            // The width of one map texel in 0 to 1 texture coordinates.
            shadowTexel = 1f / mapSize;
            litMaterial = RL.LoadMaterialDefault();
            litMaterial.Shader = shader;
            depthMaterial = RL.LoadMaterialDefault();
            depthMaterial.Shader = depth;

            uint fbo = Rlgl.LoadFramebuffer();
            // Passing false asks for a depth texture instead of a renderbuffer, because the lit
            // pass has to sample it.
            uint depthTexture = Rlgl.LoadTextureDepth(mapSize, mapSize, false);
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.FramebufferAttach(fbo, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("render: the shadow framebuffer is incomplete");
            Rlgl.DisableFramebuffer();
            // BeginTextureMode takes its viewport from Texture, so that entry carries the map's
            // size although there is no colour texture behind it.
            shadowMap = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = 0, Width = mapSize, Height = mapSize, Mipmaps = 1 },
                Depth = new Texture2D { Id = depthTexture, Width = mapSize, Height = mapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
            };

            // raylib's cameras are right-handed, so this picture is mirrored; the cost is the same.
            var eyePos = camera.Transform.Position;
            var forward = camera.Transform.Forward;
            eye = new Camera3D(eyePos, eyePos + forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
            // The sun's box: as wide as the shadow distance, centred where the view meets the ground.
            var focus = eyePos + forward * shadowDistance * 0.5f;
            // Along the view ray the height reaches 0 at a distance of -eyePos.Y / forward.Y. From
            // 55 up, pitched down by 50 degrees, that is about 71.8. A view that is level, rising
            // or nearly so has no useful hit and keeps the point half a shadow distance ahead, as
            // does a hit too far away.
            if (forward.Y < -0.05f && -eyePos.Y / forward.Y < shadowDistance * 2f) focus = eyePos + forward * (-eyePos.Y / forward.Y);
            var dir = Vector3.Normalize(light.Direction);
            // For an orthographic camera the field-of-view argument is the height of the box, and
            // the square map makes its width equal.
            sun = new Camera3D(focus - dir * shadowDistance, focus, light.Transform.Up, shadowDistance, CameraProjection.Orthographic);

            // Nothing is drawn here. Entering both modes makes raylib compute the sun's matrices
            // with the map's square aspect, so casters are culled against the same box that Frame
            // renders.
            RL.BeginTextureMode(shadowMap);
            RL.BeginMode3D(sun);
            var sunFrustum = new Frustum(SunViewProjection());
            RL.EndMode3D();
            RL.EndTextureMode();

            gpu = new Raylib_cs.Mesh[meshes.Length];
            for (int m = 0; m < meshes.Length; m++) gpu[m] = RawMeshUpload.Upload(meshes[m]);
            var seen = new List<Matrix4x4>[meshes.Length];
            var cast = new List<Matrix4x4>[meshes.Length];
            for (int m = 0; m < meshes.Length; m++) { seen[m] = new(); cast[m] = new(); }
            for (int i = 0; i < renderers.Length; i++)
            {
                var r = renderers[i];
                var t = r.Transform.LocalToWorldMatrix;
                var c = r.SharedMaterial!.Color;
                // In a row-vector affine matrix the fourth column is 0, 0, 0, 1, so it has room
                // for four colour channels while translation stays in the fourth row.
                t.M14 = c.R; t.M24 = c.G; t.M34 = c.B; t.M44 = c.A; // our programs take the colour per instance
                var bounds = r.Bounds;
                // raylib expects translation in the fourth column, hence the transpose. The two
                // tests are independent: a prop outside the view can still be a caster.
                if (view.Intersects(bounds)) { seen[meshOf[i]].Add(Matrix4x4.Transpose(t)); VisibleCount++; }
                if (sunFrustum.Intersects(bounds)) { cast[meshOf[i]].Add(Matrix4x4.Transpose(t)); CasterCount++; }
            }
            visible = seen.Select(l => l.ToArray()).ToArray();
            casters = cast.Select(l => l.ToArray()).ToArray();
        }

        /// <summary>Inside BeginMode3D: raylib's current view and projection as one world → clip matrix of ours.</summary>
        private static Matrix4x4 SunViewProjection() =>
            Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());

        /// <summary>
        /// Draws and presents one frame. The shadow pass must come first, because the lit pass
        /// samples the map it fills and needs its matrix.
        /// </summary>
        private void Frame(bool shadows)
        {
            RL.BeginDrawing();
            if (shadows)
            {
                RL.BeginTextureMode(shadowMap);
                // The target has no colour attachment; what counts is that ClearBackground also
                // resets depth, without which the last frame's casters would remain in the map.
                RL.ClearBackground(Raylib_cs.Color.White);
                RL.BeginMode3D(sun);
                // Has to be read before EndMode3D, which resets raylib's matrices.
                var lightViewProjection = SunViewProjection();
                for (int m = 0; m < gpu.Length; m++)
                    if (casters[m].Length > 0) RL.DrawMeshInstanced(gpu[m], depthMaterial, casters[m], casters[m].Length);
                RL.EndMode3D();
                RL.EndTextureMode();
                RL.SetShaderValueMatrix(lit.Lit, lit.LightViewProjection, Matrix4x4.Transpose(lightViewProjection));
            }
            // Uniforms persist in the program, so the flat run must write zeros or it would keep
            // the values of the shadowed run before it.
            RL.SetShaderValue(lit.Lit, lit.ShadowStrength, shadows ? shadowStrength : 0f, ShaderUniformDataType.Float);
            RL.SetShaderValue(lit.Lit, lit.ShadowTexel, shadows ? shadowTexel : 0f, ShaderUniformDataType.Float);
            RL.ClearBackground(new Raylib_cs.Color(140, 199, 245, 255));
            RL.BeginMode3D(eye);
            if (shadows)
            {
                // The map is not part of the material, so it is bound by hand. Going back to unit
                // 0 lets raylib's own texture binds land where it expects them.
                Rlgl.ActiveTextureSlot(ShadowSlot);
                Rlgl.EnableTexture(shadowMap.Depth.Id);
                Rlgl.ActiveTextureSlot(0);
            }
            for (int m = 0; m < gpu.Length; m++)
                if (visible[m].Length > 0) RL.DrawMeshInstanced(gpu[m], litMaterial, visible[m], visible[m].Length);
            if (shadows)
            {
                // Unbinds the map so that it is not still bound for sampling when the next frame's
                // shadow pass writes to it.
                Rlgl.ActiveTextureSlot(ShadowSlot);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
            RL.EndMode3D();
            RL.EndDrawing();
        }

        public double[] Time(bool shadows)
        {
            // Warms up with the same shadow setting that is then timed, so the change of mode
            // stays out of the samples.
            for (int i = 0; i < Warmup; i++) Frame(shadows);
            return BenchContext.TimeFrames(Frames, () => Frame(shadows));
        }

        /// <summary>
        /// Must run while the window is still open, and Frame cannot be used afterwards because its
        /// meshes and programs are gone.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in gpu) RL.UnloadMesh(m);
            Rlgl.UnloadFramebuffer(shadowMap.Id);
            Rlgl.UnloadTexture(shadowMap.Depth.Id);
            lit.Dispose();
        }
    }
}
