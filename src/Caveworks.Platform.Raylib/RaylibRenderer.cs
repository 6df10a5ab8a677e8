using System.Numerics;
using System.Runtime.CompilerServices;
using Caveworks.Engine;
using Raylib_cs;
using EngineColor = Caveworks.Engine.Color;
using Mesh = Caveworks.Engine.Mesh;
using Texture = Caveworks.Engine.Texture;
using TextureFilter = Caveworks.Engine.TextureFilter;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Draws a world through raylib: clears to the main camera's sky, renders a sun shadow map, draws every
/// enabled <see cref="MeshRenderer"/> lit and instanced by (mesh, texture), then the world's effects
/// (<see cref="EffectsPainter"/>), floating texts and the 2D overlay. Renderers
/// outside the view are skipped by their bounds. Runs on the main thread inside the window's frame;
/// needs an open window. Nothing is allocated per frame once the meshes and batches exist.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IScreenCapture, IDisposable
{
    /// <summary>
    /// Face codes as Rlgl.SetCullFace takes them. Draw3D leaves CullBack set when it ends.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    private readonly LitShader shader;
    // A mesh's or texture's GPU copy lives as long as the mesh or texture can still be drawn: looked up without
    // holding it, and given back once it was collected (the objects of an unloaded level). Dropping copies of
    // live ones that were merely out of sight a while would upload them again, and allocate, when they come back.
    private readonly ConditionalWeakTable<Mesh, GpuMesh> meshes = new();
    private readonly List<(WeakReference<Mesh> Source, GpuMesh Gpu)> uploadedMeshes = new();
    private readonly ConditionalWeakTable<Texture, GpuTextureEntry> textures = new();
    private readonly List<(WeakReference<Texture> Source, GpuTextureEntry Gpu)> uploadedTextures = new();

    private sealed class GpuTextureEntry
    {
        public Texture2D Gpu;
        public int Version;
    }

    private readonly Dictionary<BatchKey, RenderBatch> batches = new();
    private readonly List<RenderBatch> frameBatches = new();
    private readonly List<BatchKey> staleBatches = new();
    // Batches retired by the eviction, kept for the next new key: a mesh coming back costs no allocation.
    private readonly Stack<RenderBatch> spareBatches = new();
    private readonly Texture2D white;
    private readonly EffectsPainter effects = new();
    private uint shadowFbo, shadowDepth;
    private int shadowWidth, shadowHeight;
    private string? screenshotPath;
    private long frame;
    // Frames that drew a 3D scene: what models age by, so a loading screen's frames evict nothing.
    private long sceneFrame;
    private readonly object rehearsalLock = new();
    private World? rehearsal;
    private ManualResetEventSlim? rehearsalDone;
    private bool disposed;
    private bool effectsPrepared;

    /// <summary>Drawn after the 3D scene, before the frame ends: the UI.</summary>
    public Action<World>? DrawOverlay { get; set; }

    /// <summary>Side of the square sun shadow map in texels over the full <see cref="ShadowDistance"/>; 0 turns shadows off.</summary>
    public int ShadowMapSize { get; set; } = 2048;

    /// <summary>
    /// Opaque meshes at least <see cref="RenderBatch.BackdropSize"/> across (the ground, a lake, a mountain ring) are
    /// drawn after the rest, so the depth test skips shading their pixels behind what stands on them.
    /// </summary>
    public bool BackdropLast { get; set; } = true;

    /// <summary>
    /// How far around the camera's focus point shadows are drawn at most, in world units. The map covers
    /// only what the view shows when that is less, shrinking with it so its texels keep the size they have
    /// at this distance with <see cref="ShadowMapSize"/>.
    /// </summary>
    public float ShadowDistance { get; set; } = 40f;

    /// <summary>When false the map always covers the whole box of <see cref="ShadowDistance"/> around the focus (for comparisons).</summary>
    public bool FitShadowsToView { get; set; } = true;

    /// <summary>The height up to which what the camera shows is sure to receive shadows when the map is fitted to the view.</summary>
    public float ShadowReceiverTop { get; set; } = 8f;

    /// <summary>
    /// The shadow map is drawn anew every this many frames and read as it was in between. Under software GL
    /// drawing it is a third of the frame; a moving shadow a frame behind at 60 fps cannot be seen, a still
    /// one is exact. 1 draws it every frame.
    /// </summary>
    public int ShadowRefreshFrames { get; set; } = 2;

    /// <summary>True when the last frame drew the shadow map (false when it read the one drawn before).</summary>
    public bool LastShadowRedrawn { get; private set; }

    private bool redrawShadows, mapValid;
    private long mapFrame;
    private Matrix4x4 mapViewProjection, mapToLight;
    private Vector2 mapCenter;

    // Room around the fitted rectangle for the soft edge's taps.
    private const float ShadowFitMargin = 0.5f;

    /// <summary>Fog starts at this fraction of the far plane and is complete at the far plane.</summary>
    public float FogStart { get; set; } = 0.45f;

    /// <summary>
    /// Visible and culled together cover the renderers that have a mesh with vertices and a
    /// material. One that is off screen but still casts a shadow counts as culled and as a caster.
    /// These figures keep their old values in a frame without a main camera.
    /// </summary>
    public int LastVisibleCount { get; private set; }
    public int LastCulledCount { get; private set; }
    /// <summary>
    /// Counts the opaque and transparent surface passes only, not shadows, outlines or effects.
    /// </summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Instances drawn into the last frame's shadow map.</summary>
    public int LastCasterCount { get; private set; }

    /// <summary>Texels of the shadow map the last frame drew (0 without shadows).</summary>
    public int LastShadowMapTexels { get; private set; }

    /// <summary>Draws particles, trails, decals, ribbons, outlines and floating texts.</summary>
    public EffectsPainter Effects => effects;

    /// <summary>CPU time of the last frame's culling and batching.</summary>
    public double LastGatherMilliseconds { get; private set; }

    /// <summary>Triangles drawn on screen last frame (instances × their mesh's triangles).</summary>
    public long LastTriangles { get; private set; }

    /// <summary>Triangles drawn into the last frame's shadow map.</summary>
    public long LastShadowTriangles { get; private set; }

    /// <summary>CPU time of the last frame's shadow pass (under software GL this is where its geometry is done).</summary>
    public double LastShadowMilliseconds { get; private set; }

    /// <summary>CPU time of the last frame's lit pass (opaque and see-through instanced draws).</summary>
    public double LastMainPassMilliseconds { get; private set; }

    /// <summary>CPU time of the last frame's effects (outlines, particles, decals, ribbons, floating texts).</summary>
    public double LastEffectsMilliseconds { get; private set; }

    /// <summary>CPU time of the last frame's overlay (the UI).</summary>
    public double LastOverlayMilliseconds { get; private set; }

    /// <summary>CPU time of the last frame's end: the GL flush and the buffer swap, where software GL finishes its pixels.</summary>
    public double LastPresentMilliseconds { get; private set; }

    /// <summary>CPU time the last frame spent sending new meshes to the GPU, and how many.</summary>
    public double LastUploadMilliseconds { get; private set; }

    /// <inheritdoc cref="LastUploadMilliseconds"/>
    public int LastUploadCount { get; private set; }

    /// <summary>CPU time of the whole last <see cref="Render"/>, the buffer swap included.</summary>
    public double LastRenderMilliseconds { get; private set; }

    /// <summary>Bytes the last <see cref="Render"/> allocated on the calling thread, the overlay's included.</summary>
    public long LastRenderAllocatedBytes { get; private set; }

    /// <summary>Bytes the last frame's overlay (the UI) allocated.</summary>
    public long LastOverlayAllocatedBytes { get; private set; }

    /// <summary>A line drawn in the bottom-right corner over everything (the frame-time readout); null or empty draws nothing.</summary>
    public string? CornerText { get; set; }

    /// <summary>True when the last requested screenshot was written.</summary>
    public bool LastScreenshotSaved { get; private set; }

    public RaylibRenderer()
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("Open the window before creating the renderer.");
        shader = new LitShader(ShadowCompare.Available);
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Saves the next rendered frame (before it is shown) as an image at <paramref name="path"/>; the format follows the extension.</summary>
    public void CaptureNextFrame(string path) => screenshotPath = Path.GetFullPath(path);

    // While a bench hunts garbage, each pass's allocations are counted under its name.
    private AllocationProbe? probe;

    private long Mark() => probe?.Begin() ?? 0;

    private void Counted(long span, string pass) => probe?.End(span, "render", pass);

    public void Render(World world)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        probe = world.AllocationProbe;
        frame++;
        LastTriangles = LastShadowTriangles = 0;
        LastShadowMilliseconds = LastMainPassMilliseconds = LastEffectsMilliseconds = LastUploadMilliseconds = 0;
        LastUploadCount = 0;
        RL.BeginDrawing();
        var camera = world.Rendering.MainCamera;
        int width = Math.Max(RL.GetRenderWidth(), 1), height = Math.Max(RL.GetRenderHeight(), 1);
        DrawRehearsal(world, camera == null, width, height);
        if (camera != null)
        {
            sceneFrame++;
            RL.ClearBackground(ToRaylib(camera.BackgroundColor));
            Draw3D(world, camera, width, height);
            long fx2d = System.Diagnostics.Stopwatch.GetTimestamp();
            long span = Mark();
            effects.Draw2D(world, camera, width, height);
            Counted(span, "effects 2D");
            LastEffectsMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(fx2d).TotalMilliseconds;
        }
        else
        {
            RL.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            // Nothing 3D yet (the loading screen): load the effects' pieces here, a piece a frame.
            if (!effectsPrepared) effectsPrepared = !effects.PrepareNext();
        }

        long overlay = System.Diagnostics.Stopwatch.GetTimestamp();
        long bytesBeforeOverlay = GC.GetAllocatedBytesForCurrentThread();
        long overlaySpan = Mark();
        DrawOverlay?.Invoke(world);
        Counted(overlaySpan, "overlay");
        LastOverlayMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(overlay).TotalMilliseconds;
        LastOverlayAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBeforeOverlay;
        if (!string.IsNullOrEmpty(CornerText)) DrawCornerText(CornerText, width, height);

        if (screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(screenshotPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            LastScreenshotSaved = RL.ExportImage(image, screenshotPath);
            RL.UnloadImage(image);
            if (!LastScreenshotSaved) world.Log.Error($"Could not write the screenshot '{screenshotPath}'.");
            screenshotPath = null;
        }
        long present = System.Diagnostics.Stopwatch.GetTimestamp();
        long presentSpan = Mark();
        RL.EndDrawing();
        Counted(presentSpan, "present");
        LastPresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(present).TotalMilliseconds;
        long evictSpan = Mark();
        if (camera != null && sceneFrame % 120 == 0) EvictUnused();
        Counted(evictSpan, "evict");
        probe = null;
        LastRenderMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastRenderAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
    }

    /// <summary>
    /// Draws <paramref name="other"/> (a world built unseen for the level about to load) once, unseen, on the
    /// window's next frame that shows no 3D scene, so its models are on the GPU and every drawing path and GL
    /// program state has run before the real level's first frame. Called from the thread that owns
    /// <paramref name="other"/>, which must leave it alone until this returns; blocks until it was drawn or
    /// passed over (a frame with a 3D scene came first), or for at most <paramref name="timeout"/> if no frame
    /// comes. True when it was drawn.
    /// </summary>
    public bool Rehearse(World other, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(other);
        using var done = new ManualResetEventSlim();
        lock (rehearsalLock)
        {
            if (disposed || rehearsal != null) return false;
            (rehearsal, rehearsalDone, rehearsed) = (other, done, false);
        }
        if (!done.Wait(timeout))
        {
            lock (rehearsalLock)
            {
                if (rehearsal == other)
                {
                    (rehearsal, rehearsalDone) = (null, null); // never taken: withdrawn
                    return false;
                }
            }
            done.Wait(); // taken by the window's thread and being drawn: wait for the end
        }
        lock (rehearsalLock) return rehearsed;
    }

    private bool rehearsed;

    private void DrawRehearsal(World world, bool allowed, int width, int height)
    {
        World? other;
        ManualResetEventSlim? done;
        lock (rehearsalLock)
        {
            (other, done) = (rehearsal, rehearsalDone);
            (rehearsal, rehearsalDone) = (null, null);
        }
        if (other == null || done == null) return;
        bool drawn = false;
        try
        {
            if (allowed && other.Rendering.MainCamera is { } camera)
            {
                Draw3D(other, camera, width, height);
                effects.Draw2D(other, camera, width, height);
                DrawOverlay?.Invoke(other);
                Rlgl.DrawRenderBatchActive(); // nothing of it may land on the real frame
                mapValid = false; // its shadow map shows the other world
                drawn = true;
            }
        }
        catch (Exception e)
        {
            // Only a head start: the real level draws the same things and reports what is wrong there.
            world.Log.Warning($"Drawing the level ahead failed: {e.Message}");
            Rlgl.DisableFramebuffer();
            Rlgl.DisableShader();
            Rlgl.Viewport(0, 0, width, height);
        }
        finally
        {
            lock (rehearsalLock) rehearsed = drawn;
            done.Set();
        }
    }

    // Bottom right: the HUD keeps its buttons and bars along the top.
    private static void DrawCornerText(string text, int width, int height)
    {
        const int size = 20, pad = 6;
        int w = RL.MeasureText(text, size);
        int x = width - w - pad * 3, y = height - size - pad * 3;
        RL.DrawRectangle(x - pad, y - pad, w + pad * 2, size + pad * 2, new Raylib_cs.Color(0, 0, 0, 160));
        RL.DrawText(text, x, y, size, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private void Draw3D(World world, Camera camera, int width, int height)
    {
        float aspect = (float)width / height;
        var view = camera.ViewMatrix;
        var viewProjection = view * camera.GetProjectionMatrix(aspect);
        var frustum = new Frustum(viewProjection);
        var light = world.Rendering.MainLight;

        bool shadows = light != null && light.Shadows && light.ShadowStrength > 0f && ShadowMapSize > 0;
        Matrix4x4 lightViewProjection = Matrix4x4.Identity;
        Frustum lightFrustum = default;
        if (shadows)
        {
            var box = ShadowBox(camera, light!, viewProjection);
            shadows = EnsureShadowMap(box.Width, box.Height);
            if (shadows)
            {
                // The map drawn a frame ago still serves, read with the matrix it was drawn with, unless the
                // view jumped (a cut, a new scene) or a screenshot wants this very frame.
                redrawShadows = !mapValid || frame - mapFrame >= Math.Max(ShadowRefreshFrames, 1) || screenshotPath != null
                    || box.ToLight != mapToLight || Vector2.DistanceSquared(box.Center, mapCenter) > 1f;
                if (redrawShadows)
                {
                    mapViewProjection = LightMatrix(box);
                    (mapToLight, mapCenter) = (box.ToLight, box.Center);
                    lightFrustum = new Frustum(mapViewProjection);
                }
                lightViewProjection = mapViewProjection;
            }
        }

        var sunDir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long span = Mark();
        Gather(world, frustum, shadows && redrawShadows, lightFrustum, sunDir);
        Counted(span, "gather");
        LastGatherMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        long shadowStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (shadows && redrawShadows)
        {
            span = Mark();
            DrawShadowMap(lightViewProjection, width, height);
            Counted(span, "shadow map");
            (mapValid, mapFrame) = (true, frame);
        }
        LastShadowMilliseconds = shadows && redrawShadows ? System.Diagnostics.Stopwatch.GetElapsedTime(shadowStart).TotalMilliseconds : 0;
        LastShadowRedrawn = shadows && redrawShadows;
        LastShadowMapTexels = shadows ? shadowWidth * shadowHeight : 0;
        // Outline hulls show their far side, so cull the faces the models keep.
        long outlines = System.Diagnostics.Stopwatch.GetTimestamp();
        span = Mark();
        effects.DrawOutlines(world, viewProjection, frustum, CullBack);
        Counted(span, "outlines");
        LastEffectsMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(outlines).TotalMilliseconds;

        // Our frame is left-handed and the GL one right-handed: the projection mirrors depth, which
        // keeps the picture the right way round but turns front faces clockwise on screen.
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableShader(shader.Lit.Id);
        SetMatrix(shader.ViewProjection, viewProjection);
        SetMatrix(shader.LightViewProjection, lightViewProjection);
        var sun = light != null ? light.Color * light.Intensity : EngineColor.Black;
        var ambient = light?.AmbientColor ?? new EngineColor(0.8f, 0.8f, 0.8f);
        SetVec3(shader.LightDirection, sunDir);
        SetVec3(shader.LightColor, new Vector3(sun.R, sun.G, sun.B));
        SetVec3(shader.AmbientSky, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(shader.AmbientGround, new Vector3(ambient.R, ambient.G, ambient.B) * 0.65f);
        SetVec3(shader.CameraPosition, camera.Transform.Position);
        var sky = camera.BackgroundColor;
        SetVec3(shader.FogColor, new Vector3(sky.R, sky.G, sky.B));
        float far = camera.FarClipPlane;
        SetVec2(shader.FogRange, new Vector2(far * FogStart, far));
        SetFloat(shader.ShadowStrength, shadows ? Math.Clamp(light!.ShadowStrength, 0f, 1f) : 0f);
        // A texel of the map in its own units: its size in the world is that of the full map's.
        SetFloat(shader.ShadowTexel, shadows ? 1f / Math.Clamp(ShadowMapSize, 256, 8192) : 0f);
        SetInt(shader.Texture0, 0);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowDepth);
            SetInt(shader.ShadowMap, 1);
            Rlgl.ActiveTextureSlot(0);
        }

        int calls = 0;
        long triangles = 0;
        long mainStart = System.Diagnostics.Stopwatch.GetTimestamp();
        span = Mark();
        for (int pass = 0; pass < 2; pass++)
        {
            bool transparent = pass == 1;
            // --- grass ---
            if (transparent) DrawGrass(world, camera, viewProjection, lightViewProjection, shadows);
            // --- end ---
            if (transparent)
            {
                Rlgl.DisableDepthMask();
                DrawBatches(transparent: true, backdrops: null, ref calls, ref triangles);
                Rlgl.EnableDepthMask();
            }
            else if (BackdropLast && DepthOrder.Available)
            {
                // The wide backdrops after everything standing on them: the depth test spares their pixels behind it.
                DrawBatches(transparent: false, backdrops: false, ref calls, ref triangles);
                DepthOrder.Strict(true);
                DrawBatches(transparent: false, backdrops: true, ref calls, ref triangles);
                DepthOrder.Strict(false);
            }
            else DrawBatches(transparent: false, backdrops: null, ref calls, ref triangles);
        }
        Counted(span, "main pass");
        LastMainPassMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(mainStart).TotalMilliseconds;
        LastTriangles = triangles;

        if (shadows)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(CullBack);
        long fx3d = System.Diagnostics.Stopwatch.GetTimestamp();
        span = Mark();
        effects.Draw3D(world, camera, viewProjection, sunDir);
        Counted(span, "effects 3D");
        LastEffectsMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(fx3d).TotalMilliseconds;
        Rlgl.DisableDepthTest();
        LastDrawCalls = calls;
    }

    // The lit pass's batches of one kind (see-through or opaque; with backdrops given, only those or only the rest).
    private void DrawBatches(bool transparent, bool? backdrops, ref int calls, ref long triangles)
    {
        foreach (var batch in frameBatches)
        {
            if (batch.Key.Transparent != transparent || batch.VisibleCount == 0) continue;
            if (backdrops is bool wanted && batch.Backdrop != wanted) continue;
            var tex = batch.Key.Texture != null ? GpuTexture(batch.Key.Texture) : white;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex.Id);
            SetVec4(shader.TexTransform, batch.Key.TexTransform);
            SetFloat(shader.IsLit, batch.Key.Lit ? 1f : 0f);
            SetFloat(shader.IsTextured, batch.Key.Texture != null ? 1f : 0f);
            batch.Gpu.DrawInstanced(GpuMesh.ScreenStream, batch.Visible, batch.VisibleCount);
            triangles += (long)batch.VisibleCount * (batch.Gpu.IndexCount / 3);
            calls++;
        }
    }

    private void Gather(World world, in Frustum frustum, bool shadows, in Frustum lightFrustum, Vector3 sunDir)
    {
        foreach (var b in frameBatches)
        {
            b.VisibleCount = 0;
            b.CasterCount = 0;
            b.Listed = false;
        }
        frameBatches.Clear();
        // --- grass ---
        grassRenderers.Clear();
        // --- end ---
        int visible = 0, culled = 0, casters = 0;
        foreach (var r in world.Rendering.Renderers)
        {
            var mesh = r.Mesh;
            var material = r.SharedMaterial;
            if (mesh == null || material == null || mesh.VertexCount == 0) continue;
            var bounds = r.Bounds;
            bool onScreen = frustum.Intersects(bounds);
            // Casters off screen count only when their shadow can reach the view.
            bool casts = shadows && r.CastShadows && !material.IsTransparent && lightFrustum.Intersects(bounds)
                && (onScreen || ShadowCasters.CanShadowView(bounds, sunDir, frustum));
            if (!onScreen) culled++;
            // --- grass ---
            if (GatherGrass(r, material, onScreen)) { if (onScreen) visible++; continue; }
            // --- end ---
            if (!onScreen && !casts) continue;

            // A faded renderer joins the see-through pass on its own; its material stays as it is for the rest.
            float fade = r.Fade;
            var key = new BatchKey(mesh, material.MainTexture,
                material.MainTexture != null ? new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y) : new Vector4(1, 1, 0, 0),
                material.Lit, material.IsTransparent || fade < 0.999f);
            if (!batches.TryGetValue(key, out var batch))
            {
                if (spareBatches.TryPop(out var spare))
                {
                    spare.Reuse(key, GetGpuMesh(mesh));
                    batch = spare;
                }
                else batch = new RenderBatch(key, GetGpuMesh(mesh));
                batches.Add(key, batch);
            }
            if (!batch.Listed)
            {
                batch.Listed = true;
                batch.LastUsedFrame = sceneFrame;
                batch.Gpu.LastUsedFrame = sceneFrame;
                batch.Gpu.Refresh(mesh);
                batch.ShadowGpu = batch.Gpu;
                if (mesh.ShadowMesh is { } stand)
                {
                    batch.ShadowGpu = GetGpuMesh(stand);
                    batch.ShadowGpu.LastUsedFrame = sceneFrame;
                    batch.ShadowGpu.Refresh(stand);
                }
                frameBatches.Add(batch);
            }
            var m = r.Transform.LocalToWorldMatrix;
            var c = material.Color;
            m.M14 = c.R;
            m.M24 = c.G;
            m.M34 = c.B;
            m.M44 = c.A * fade;
            if (onScreen)
            {
                RenderBatch.Add(ref batch.Visible, ref batch.VisibleCount, m);
                visible++;
            }
            if (casts)
            {
                RenderBatch.Add(ref batch.Casters, ref batch.CasterCount, m);
                casters++;
            }
        }
        LastVisibleCount = visible;
        LastCasterCount = casters;
        LastCulledCount = culled;
    }

    /// <summary>What the last frame drew, per batch: the mesh, instances on screen, instances in the shadow map, triangles per instance (benchmarks list the heaviest).</summary>
    public void CopyLastBatches(List<(string Mesh, int Visible, int Casters, int Triangles)> into)
    {
        into.Clear();
        foreach (var b in frameBatches) into.Add((b.Key.Mesh.Name, b.VisibleCount, b.CasterCount, b.Gpu.IndexCount / 3));
    }

    private GpuMesh GetGpuMesh(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            gpu = new GpuMesh(mesh);
            meshes.Add(mesh, gpu);
            uploadedMeshes.Add((new WeakReference<Mesh>(mesh), gpu));
            LastUploadMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            LastUploadCount++;
        }
        return gpu;
    }

    private Texture2D GpuTexture(Texture texture)
    {
        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu;
        if (entry == null)
        {
            entry = new GpuTextureEntry();
            textures.Add(texture, entry);
            uploadedTextures.Add((new WeakReference<Texture>(texture), entry));
        }
        else if (entry.Gpu.Id != 0) RL.UnloadTexture(entry.Gpu);
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            uint id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            gpu = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        RL.SetTextureFilter(gpu, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        (entry.Gpu, entry.Version) = (gpu, texture.Version);
        return gpu;
    }

    // ---- shadows ----

    private bool EnsureShadowMap(int width, int height)
    {
        if (shadowFbo != 0 && shadowWidth == width && shadowHeight == height) return true;
        ReleaseShadowMap();
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowDepth = Rlgl.LoadTextureDepth(width, height, false);
        if (shader.ComparesShadows) ShadowCompare.Enable(shadowDepth);
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            ReleaseShadowMap();
            ShadowMapSize = 0; // no shadows on this GPU: stop trying every frame
            return false;
        }
        (shadowWidth, shadowHeight) = (width, height);
        return true;
    }

    private void ReleaseShadowMap()
    {
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
        shadowFbo = shadowDepth = 0;
        mapValid = false;
        shadowWidth = shadowHeight = 0;
    }

    /// <summary>
    /// The sun's rectangle for this frame: the part of the fixed box of <see cref="ShadowDistance"/> around the
    /// camera's focus that the view shows (<see cref="ShadowFit"/>), in texels of the full map's size.
    /// </summary>
    private ShadowRect ShadowBox(Camera camera, Light light, in Matrix4x4 viewProjection)
    {
        var camPos = camera.Transform.Position;
        var fwd = camera.Transform.Forward;
        float reach = ShadowDistance;
        var focus = camPos + fwd * reach * 0.5f;
        if (fwd.Y < -0.05f)
        {
            float t = -camPos.Y / fwd.Y; // where the view meets the ground plane
            if (t > 0f && t < reach * 2f) focus = camPos + fwd * t;
        }
        var ahead = fwd + camera.Transform.Up;
        ahead.Y = 0f;
        var toLight = ShadowFit.AlignedToView(Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(light.Transform.Rotation)), ahead);
        var f = Vector3.Transform(focus, toLight);
        float half = reach * 0.5f;
        var min = new Vector2(f.X - half, f.Y - half);
        var max = new Vector2(f.X + half, f.Y + half);
        if (FitShadowsToView && ShadowFit.TryFit(viewProjection, toLight, -ShadowCasters.GroundMargin, ShadowReceiverTop, out var seenMin, out var seenMax))
        {
            min = Vector2.Max(min, seenMin - new Vector2(ShadowFitMargin));
            max = Vector2.Min(max, seenMax + new Vector2(ShadowFitMargin));
            if (min.X >= max.X || min.Y >= max.Y) (min, max) = (new Vector2(f.X - 1f, f.Y - 1f), new Vector2(f.X + 1f, f.Y + 1f));
        }
        int full = Math.Clamp(ShadowMapSize, 256, 8192);
        float texel = reach / full;
        int width = Math.Clamp(ShadowFit.Settle((max.X - min.X) / texel, shadowWidth), 64, full);
        int height = Math.Clamp(ShadowFit.Settle((max.Y - min.Y) / texel, shadowHeight), 64, full);
        // Snapped to whole texels so shadows do not shimmer as the camera moves.
        var center = (min + max) * 0.5f;
        center = new Vector2(MathF.Floor(center.X / texel) * texel, MathF.Floor(center.Y / texel) * texel);
        return new ShadowRect(toLight, center, f.Z, width * texel * 0.5f, height * texel * 0.5f, width, height);
    }

    private readonly record struct ShadowRect(Matrix4x4 ToLight, Vector2 Center, float Z, float HalfWidth, float HalfHeight, int Width, int Height);

    /// <summary>An orthographic sun view of the rectangle, as deep as the full shadow box.</summary>
    private Matrix4x4 LightMatrix(in ShadowRect box)
    {
        float depth = ShadowDistance * 2f;
        var view = box.ToLight * Matrix4x4.CreateTranslation(-box.Center.X, -box.Center.Y, -box.Z + depth * 0.5f);
        var proj = new Matrix4x4 { M11 = 1f / box.HalfWidth, M22 = 1f / box.HalfHeight, M33 = 2f / depth, M43 = -1f, M44 = 1f };
        return view * proj;
    }

    private void DrawShadowMap(in Matrix4x4 lightViewProjection, int width, int height)
    {
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, shadowWidth, shadowHeight);
        Rlgl.ClearScreenBuffers();
        // Casters draw their far faces into the map: acne stays on the unlit side.
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableShader(shader.Depth.Id);
        SetMatrix(shader.DepthViewProjection, lightViewProjection);
        long triangles = 0;
        foreach (var batch in frameBatches)
        {
            if (batch.CasterCount == 0) continue;
            batch.ShadowGpu.DrawInstanced(GpuMesh.ShadowStream, batch.Casters, batch.CasterCount);
            triangles += (long)batch.CasterCount * (batch.ShadowGpu.IndexCount / 3);
        }
        LastShadowTriangles = triangles;
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    // ---- housekeeping ----

    private const int MaxSpareBatches = 64;

    private void EvictUnused()
    {
        // Batches not drawn for a while let go of their mesh and texture (so an unloaded level's can be collected)
        // and wait to be reused.
        staleBatches.Clear();
        foreach (var kv in batches)
            if (sceneFrame - kv.Value.LastUsedFrame > 600) staleBatches.Add(kv.Key);
        foreach (var k in staleBatches)
        {
            if (!batches.Remove(k, out var stale)) continue;
            stale.Retire();
            // A handful kept: past that a level's worth of batches left, and their lists can go.
            if (spareBatches.Count < MaxSpareBatches) spareBatches.Push(stale);
        }
        // The GPU copies of meshes and textures that were collected give their memory back.
        for (int i = uploadedMeshes.Count - 1; i >= 0; i--)
        {
            if (uploadedMeshes[i].Source.TryGetTarget(out _)) continue;
            uploadedMeshes[i].Gpu.Dispose();
            uploadedMeshes[i] = uploadedMeshes[^1];
            uploadedMeshes.RemoveAt(uploadedMeshes.Count - 1);
        }
        for (int i = uploadedTextures.Count - 1; i >= 0; i--)
        {
            if (uploadedTextures[i].Source.TryGetTarget(out _)) continue;
            var gpu = uploadedTextures[i].Gpu.Gpu;
            if (gpu.Id != 0) RL.UnloadTexture(gpu);
            uploadedTextures[i] = uploadedTextures[^1];
            uploadedTextures.RemoveAt(uploadedTextures.Count - 1);
        }
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    // raylib wants column-vector matrices: ours are row-vector, so transpose.
    private static void SetMatrix(int loc, in Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m)); }
    /// <summary>
    /// The setters write to the currently enabled program, so EnableShader must come first. v is a
    /// by-value parameter on the stack, so its address can be taken without pinning.
    /// </summary>
    private static void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    private static void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    private static void SetVec2(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    private static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    private static void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

    public void Dispose()
    {
        lock (rehearsalLock)
        {
            disposed = true;
            rehearsalDone?.Set();
            (rehearsal, rehearsalDone) = (null, null);
        }
        foreach (var (_, gpu) in uploadedMeshes) gpu.Dispose();
        uploadedMeshes.Clear();
        meshes.Clear();
        foreach (var (_, entry) in uploadedTextures) if (entry.Gpu.Id != 0) RL.UnloadTexture(entry.Gpu);
        uploadedTextures.Clear();
        textures.Clear();
        batches.Clear();
        frameBatches.Clear();
        ReleaseShadowMap();
        effects.Dispose();
        // --- grass ---
        DisposeGrass();
        // --- end ---
        shader.Dispose();
    }
}
