using System.Numerics;
using Caveworks.Engine;
using Caveworks.Platform.Raylib;
using Raylib_cs;
using EngineMesh = Caveworks.Engine.Mesh;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Bench;

/// <summary>
/// The hand-written raylib program our renderer is measured against: meshes uploaded once, one instanced call
/// per mesh and pass, our lit and depth programs, a depth map of the same size from the same kind of sun box.
/// Every frame it does the culling ours does (the camera's frustum for what is drawn; the sun's box and
/// <see cref="ShadowCasters.CanShadowView"/> for what casts), so the two loops do the same work.
/// </summary>
internal sealed unsafe class RawWorld : IDisposable
{
    private const int ShadowSlot = 10;

    private readonly LitShader lit = new(ShadowCompare.Available); // the same programs as ours
    private readonly Raylib_cs.Mesh[] gpu;
    private readonly Matrix4x4[] packed;
    private readonly Bounds[] bounds;
    private readonly int[] meshOf;
    private readonly Matrix4x4[][] visible, casters;
    private readonly int[] visibleCount, casterCount;
    private readonly Frustum view, sunFrustum;
    private readonly Vector3 sunDirection;
    private readonly Raylib_cs.Material litMaterial, depthMaterial;
    private readonly RenderTexture2D shadowMap;
    private readonly Camera3D eye, sun;
    private readonly float shadowStrength, shadowTexel;

    /// <summary>Instances drawn on screen and into the shadow map in the last frame.</summary>
    public int VisibleCount { get; private set; }
    public int CasterCount { get; private set; }

    public RawWorld(EngineMesh[] meshes, MeshRenderer[] renderers, int[] meshOf, Camera camera, Light light,
        int mapSize, float shadowDistance, float fogStart)
    {
        var shader = lit.Lit;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = LitShader.InstanceLocation;
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = lit.ViewProjection;
        var depth = lit.Depth;
        depth.Locs[(int)ShaderLocationIndex.MatrixModel] = LitShader.InstanceLocation;
        depth.Locs[(int)ShaderLocationIndex.MatrixMvp] = lit.DepthViewProjection;
        var sunColour = light.Color * light.Intensity;
        var ambient = light.AmbientColor;
        var sky = camera.BackgroundColor;
        sunDirection = Vector3.Normalize(light.Direction);
        RL.SetShaderValue(shader, lit.LightDirection, sunDirection, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, lit.LightColor, new Vector3(sunColour.R, sunColour.G, sunColour.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, lit.AmbientSky, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, lit.AmbientGround, new Vector3(ambient.R, ambient.G, ambient.B) * 0.65f, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, lit.CameraPosition, camera.Transform.Position, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, lit.FogColor, new Vector3(sky.R, sky.G, sky.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, lit.FogRange, new Vector2(camera.FarClipPlane * fogStart, camera.FarClipPlane), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, lit.TexTransform, new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, lit.IsLit, 1f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, lit.IsTextured, 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, lit.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        shadowStrength = light.ShadowStrength;
        shadowTexel = 1f / mapSize;
        litMaterial = RL.LoadMaterialDefault();
        litMaterial.Shader = shader;
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = depth;

        uint fbo = Rlgl.LoadFramebuffer();
        uint depthTexture = Rlgl.LoadTextureDepth(mapSize, mapSize, false);
        if (lit.ComparesShadows) ShadowCompare.Enable(depthTexture);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("render: the shadow framebuffer is incomplete");
        Rlgl.DisableFramebuffer();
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
        if (forward.Y < -0.05f && -eyePos.Y / forward.Y < shadowDistance * 2f) focus = eyePos + forward * (-eyePos.Y / forward.Y);
        sun = new Camera3D(focus - sunDirection * shadowDistance, focus, light.Transform.Up, shadowDistance, CameraProjection.Orthographic);

        RL.BeginTextureMode(shadowMap);
        RL.BeginMode3D(sun);
        sunFrustum = new Frustum(SunViewProjection());
        RL.EndMode3D();
        RL.EndTextureMode();
        // Culled with our camera's frustum: the same instances as ours, though raylib's picture is mirrored.
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        view = new Frustum(camera.ViewMatrix * camera.GetProjectionMatrix((float)width / height));

        gpu = new Raylib_cs.Mesh[meshes.Length];
        for (int m = 0; m < meshes.Length; m++) gpu[m] = RawMeshUpload.Upload(meshes[m]);
        this.meshOf = meshOf;
        packed = new Matrix4x4[renderers.Length];
        bounds = new Bounds[renderers.Length];
        var perMesh = new int[meshes.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            var t = r.Transform.LocalToWorldMatrix;
            var c = r.SharedMaterial!.Color;
            t.M14 = c.R; t.M24 = c.G; t.M34 = c.B; t.M44 = c.A; // our programs take the colour per instance
            packed[i] = Matrix4x4.Transpose(t);
            bounds[i] = r.Bounds;
            perMesh[meshOf[i]]++;
        }
        visible = new Matrix4x4[meshes.Length][];
        casters = new Matrix4x4[meshes.Length][];
        for (int m = 0; m < meshes.Length; m++)
        {
            visible[m] = new Matrix4x4[Math.Max(perMesh[m], 1)];
            casters[m] = new Matrix4x4[Math.Max(perMesh[m], 1)];
        }
        visibleCount = new int[meshes.Length];
        casterCount = new int[meshes.Length];
    }

    /// <summary>Inside BeginMode3D: raylib's current view and projection as one world → clip matrix of ours.</summary>
    private static Matrix4x4 SunViewProjection() =>
        Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());

    private void Cull(bool shadows)
    {
        Array.Clear(visibleCount);
        Array.Clear(casterCount);
        int seen = 0, cast = 0;
        for (int i = 0; i < packed.Length; i++)
        {
            int m = meshOf[i];
            bool onScreen = view.Intersects(bounds[i]);
            if (onScreen) { visible[m][visibleCount[m]++] = packed[i]; seen++; }
            if (shadows && sunFrustum.Intersects(bounds[i]) && (onScreen || ShadowCasters.CanShadowView(bounds[i], sunDirection, view)))
            {
                casters[m][casterCount[m]++] = packed[i];
                cast++;
            }
        }
        VisibleCount = seen;
        CasterCount = cast;
    }

    /// <summary>One frame, culled, drawn and shown.</summary>
    public void Frame(bool shadows)
    {
        Cull(shadows);
        RL.BeginDrawing();
        if (shadows)
        {
            RL.BeginTextureMode(shadowMap);
            RL.ClearBackground(Raylib_cs.Color.White);
            RL.BeginMode3D(sun);
            var lightViewProjection = SunViewProjection();
            for (int m = 0; m < gpu.Length; m++)
                if (casterCount[m] > 0) RL.DrawMeshInstanced(gpu[m], depthMaterial, casters[m], casterCount[m]);
            RL.EndMode3D();
            RL.EndTextureMode();
            RL.SetShaderValueMatrix(lit.Lit, lit.LightViewProjection, Matrix4x4.Transpose(lightViewProjection));
        }
        RL.SetShaderValue(lit.Lit, lit.ShadowStrength, shadows ? shadowStrength : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(lit.Lit, lit.ShadowTexel, shadows ? shadowTexel : 0f, ShaderUniformDataType.Float);
        RL.ClearBackground(new Raylib_cs.Color(140, 199, 245, 255));
        RL.BeginMode3D(eye);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowMap.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }
        for (int m = 0; m < gpu.Length; m++)
            if (visibleCount[m] > 0) RL.DrawMeshInstanced(gpu[m], litMaterial, visible[m], visibleCount[m]);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        RL.EndMode3D();
        RL.EndDrawing();
    }

    /// <summary>
    /// Times <paramref name="ours"/> and <paramref name="raw"/> frame by frame in turn (the first of each pair swapping), after a warm-up of both,
    /// so neither gains from going first (a warmer heap, a settled driver) or loses to a drift of the machine.
    /// </summary>
    public static (double[] Ours, double[] Raw) Alternate(int warmup, int frames, Action ours, Action raw)
    {
        for (int i = 0; i < warmup; i++) { ours(); raw(); }
        var a = new double[frames];
        var b = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            // Which goes first swaps every frame as well.
            if (i % 2 == 0) { a[i] = Time(ours); b[i] = Time(raw); }
            else { b[i] = Time(raw); a[i] = Time(ours); }
        }
        return (a, b);
    }

    private static double Time(Action frame)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        frame();
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    public void Dispose()
    {
        foreach (var m in gpu) RL.UnloadMesh(m);
        Rlgl.UnloadFramebuffer(shadowMap.Id);
        Rlgl.UnloadTexture(shadowMap.Depth.Id);
        lit.Dispose();
    }
}
