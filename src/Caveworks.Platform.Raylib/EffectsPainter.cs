using System.Numerics;
using Caveworks.Engine;
using Raylib_cs;
using EngineColor = Caveworks.Engine.Color;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Draws the world's effects (<see cref="World.Effects"/>) for <see cref="RaylibRenderer"/>: outline rims
/// before the models, then, after the models, ground decals, path ribbons, trails and particles, blended and
/// depth-tested but not writing depth; floating texts go on top in the 2D pass. Geometry goes through rlgl's
/// vertex batch (a few draw calls in all, whatever the particle count). Main thread, inside the frame; nothing
/// is allocated per frame.
/// </summary>
public sealed class EffectsPainter : IDisposable
{
    private const int Quads = 0x0007;

    private readonly EffectsTextures textures = new();
    private readonly EffectsOutlines outlines = new();
    private readonly EffectsTextPainter texts = new();
    private Vector3 eye, right, up, sun, viewForward;
    // Soft particles of every system, sorted far to near each frame (keys: depth; items: system << 20 | index).
    private float[] sortKeys = new float[256];
    private int[] sortItems = new int[256];

    private int prepared;

    /// <summary>
    /// Loads the next of the painter's lazily made pieces (the text font, the rim shader, the textures); false
    /// once all are. Frames with nothing 3D to show (the loading screen) call it, so the first gameplay frame
    /// does not compile and upload them all at once.
    /// </summary>
    internal bool PrepareNext()
    {
        switch (prepared++)
        {
            case 0: texts.Prepare(); return true;
            case 1: outlines.Prepare(); return true;
            case 2: textures.Prepare(); return true;
            default: prepared = 3; return false;
        }
    }

    /// <summary>Particles drawn in the last frame.</summary>
    public int LastParticleCount { get; private set; }

    /// <summary>CPU time of the last frame's 3D effects: building the geometry and handing it to the GPU.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Draws the outline rims; call before the models, with depth testing on. Leaves no shader bound.</summary>
    internal void DrawOutlines(World world, in Matrix4x4 viewProjection, in Frustum frustum, int cullOutside) =>
        outlines.Draw(world.Effects.Outlines, viewProjection, frustum, cullOutside);

    /// <summary>Draws decals, ribbons, trails and particles; call after the models, with depth testing on.</summary>
    internal void Draw3D(World world, Camera camera, in Matrix4x4 viewProjection, Vector3 sunDirection)
    {
        var fx = world.Effects;
        LastParticleCount = 0;
        LastMilliseconds = 0;
        if (fx.ParticleSystems.Count == 0 && fx.Trails.Count == 0 && fx.Decals.Count == 0 && fx.Ribbons.Count == 0) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();

        eye = camera.Transform.Position;
        right = camera.Transform.Right;
        up = camera.Transform.Up;
        viewForward = camera.Transform.Forward;
        sun = sunDirection;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        // Flat marks first, lowest first in spirit: they lie on the ground under everything else.
        for (int i = 0; i < fx.Ribbons.Count; i++) DrawRibbon(fx.Ribbons[i]);
        for (int i = 0; i < fx.Decals.Count; i++) EffectsDecals.Draw(fx.Decals[i], eye, textures.White);
        for (int i = 0; i < fx.Trails.Count; i++) DrawTrail(fx.Trails[i], world.Time.Time);
        DrawParticles(fx.ParticleSystems);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        LastMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Draws the floating texts; call in the 2D pass, before the UI.</summary>
    internal void Draw2D(World world, Camera camera, int width, int height) =>
        texts.Draw(world.Effects.FloatingTexts, camera, width, height);

    // ---- particles ----

    private void DrawParticles(IReadOnlyList<ParticleSystem> systems)
    {
        // Soft quads share the dot texture and are drawn far to near, so smoke over flames blends the right way;
        // cubes go after, untextured, so each kind is one run of the batch.
        int count = 0, n = 0;
        for (int s = 0; s < systems.Count && s < 2048; s++)
        {
            var ps = systems[s];
            if (ps.Cubes || ps.AliveCount == 0) continue;
            var particles = ps.Particles;
            int limit = Math.Min(particles.Length, 1 << 20);
            if (n + limit > sortKeys.Length)
            {
                int size = Math.Max(sortKeys.Length * 2, n + limit);
                Array.Resize(ref sortKeys, size);
                Array.Resize(ref sortItems, size);
            }
            for (int i = 0; i < limit; i++)
            {
                sortKeys[n] = -Vector3.Dot(particles[i].Position - eye, viewForward);
                sortItems[n++] = s << 20 | i;
            }
        }
        Array.Sort(sortKeys, sortItems, 0, n);

        Rlgl.SetTexture(textures.Dot.Id);
        Rlgl.Begin(Quads);
        for (int k = 0; k < n; k++)
        {
            var ps = systems[sortItems[k] >> 20];
            ref readonly var p = ref ps.Particles[sortItems[k] & 0xFFFFF];
            float half = ps.SizeOf(p) * 0.5f;
            var c = ps.ColorOf(p);
            if (half <= 0f || c.A <= 0.002f) continue;
            float a = p.Rotation * Mathx.Deg2Rad;
            float cos = MathF.Cos(a) * half, sin = MathF.Sin(a) * half;
            var du = right * cos + up * sin;
            var dv = up * cos - right * sin;
            SetColor(c);
            Vertex(p.Position - du - dv, 0f, 1f);
            Vertex(p.Position + du - dv, 1f, 1f);
            Vertex(p.Position + du + dv, 1f, 0f);
            Vertex(p.Position - du + dv, 0f, 0f);
            count++;
        }
        Rlgl.End();

        Rlgl.SetTexture(textures.White);
        Rlgl.Begin(Quads);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.Cubes || ps.AliveCount == 0) continue;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float half = ps.SizeOf(p) * 0.5f;
                var c = ps.ColorOf(p);
                if (half <= 0f || c.A <= 0.002f) continue;
                DrawCube(p, half, c);
                count++;
            }
        }
        Rlgl.End();
        LastParticleCount = count;
    }

    /// <summary>A small tumbling cube with each face shaded by the sun, so chips read as solid without the lit shader.</summary>
    private void DrawCube(in Particle p, float half, EngineColor c)
    {
        // Each particle keeps its own tumbling axis, taken from its (fixed) lifetime and size.
        var axis = Vector3.Normalize(new Vector3(MathF.Sin(p.Lifetime * 97f), 0.6f, MathF.Cos(p.StartSize * 131f)));
        var q = Quaternion.CreateFromAxisAngle(axis, p.Rotation * Mathx.Deg2Rad);
        var x = Vector3.Transform(Vector3.UnitX, q) * half;
        var y = Vector3.Transform(Vector3.UnitY, q) * half;
        var z = Vector3.Transform(Vector3.UnitZ, q) * half;
        var o = p.Position;
        Face(o + x, y, z, x, c);
        Face(o - x, z, y, -x, c);
        Face(o + y, z, x, y, c);
        Face(o - y, x, z, -y, c);
        Face(o + z, x, y, z, c);
        Face(o - z, y, x, -z, c);
    }

    private void Face(Vector3 centre, Vector3 a, Vector3 b, Vector3 normal, EngineColor c)
    {
        float len = normal.Length();
        float light = len > 0f ? MathF.Max(0f, Vector3.Dot(normal / len, -sun)) : 0f;
        float shade = 0.62f + 0.45f * light;
        SetColor(new EngineColor(MathF.Min(1f, c.R * shade), MathF.Min(1f, c.G * shade), MathF.Min(1f, c.B * shade), c.A));
        Vertex(centre - a - b, 0f, 0f);
        Vertex(centre + a - b, 1f, 0f);
        Vertex(centre + a + b, 1f, 1f);
        Vertex(centre - a + b, 0f, 1f);
    }

    // ---- trails ----

    /// <summary>A strip through the recorded points turned to face the camera, narrowing and fading with age.</summary>
    private void DrawTrail(Trail trail, float now)
    {
        int n = trail.PointCount;
        if (n == 0 || trail.Duration <= 0f) return;
        var head = trail.Transform.Position;
        var newest = trail.GetPoint(n - 1, now).Point;
        bool addHead = Vector3.DistanceSquared(head, newest) > 1e-6f;
        int total = n + (addHead ? 1 : 0);
        if (total < 2) return;

        Rlgl.SetTexture(textures.White);
        Rlgl.Begin(Quads);
        Vector3 prevL = default, prevR = default;
        float prevA = 0f;
        for (int i = 0; i < total; i++)
        {
            var (point, age) = i < n ? trail.GetPoint(i, now) : (head, 0f);
            var before = i > 0 ? PointAt(trail, i - 1, n, head, now) : point;
            var after = i < total - 1 ? PointAt(trail, i + 1, n, head, now) : point;
            var along = after - before;
            var toEye = eye - point;
            var side = Vector3.Cross(along, toEye);
            float len = side.Length();
            side = len > 1e-6f ? side / len : right;
            float life = Math.Clamp(1f - age / trail.Duration, 0f, 1f);
            var w = side * (trail.Width * 0.5f * (0.25f + 0.75f * life));
            var l = point - w;
            var r = point + w;
            float alpha = trail.Color.A * life;
            if (i > 0)
            {
                SetColor(trail.Color.WithAlpha(prevA));
                Vertex(prevL, 0f, 0f);
                Vertex(prevR, 1f, 0f);
                SetColor(trail.Color.WithAlpha(alpha));
                Vertex(r, 1f, 1f);
                Vertex(l, 0f, 1f);
            }
            prevL = l;
            prevR = r;
            prevA = alpha;
        }
        Rlgl.End();
    }

    private static Vector3 PointAt(Trail trail, int i, int recorded, Vector3 head, float now) =>
        i < recorded ? trail.GetPoint(i, now).Point : head;

    // ---- ribbons ----

    private void DrawRibbon(SplineRibbon ribbon)
    {
        var vertices = ribbon.Vertices;
        var uvs = ribbon.BaseUvs;
        int sections = vertices.Length / 2;
        if (sections < 2 || ribbon.Color.A <= 0f) return;
        bool arrows = ribbon.TextureName == EffectsTextures.ArrowsName;
        var scale = ribbon.TextureScale;
        var offset = ribbon.TextureOffset;
        float length = uvs[^1].X;
        // The strip fades in and out over its first and last stretch instead of ending in a hard edge.
        float fade = MathF.Min(0.6f, length * 0.15f);
        // Pull the strip a little towards the eye so it never fights the ground it lies on.
        var lift = Bias(vertices[vertices.Length / 2]);

        Rlgl.SetTexture(arrows ? textures.Arrows.Id : textures.White);
        Rlgl.Begin(Quads);
        for (int i = 0; i + 1 < sections; i++)
        {
            int a = 2 * i, b = 2 * i + 2;
            float fa = EndFade(uvs[a].X, length, fade), fb = EndFade(uvs[b].X, length, fade);
            SetColor(ribbon.Color.WithAlpha(ribbon.Color.A * fa));
            Vertex(vertices[a] + lift, uvs[a] * scale + offset);
            Vertex(vertices[a + 1] + lift, uvs[a + 1] * scale + offset);
            SetColor(ribbon.Color.WithAlpha(ribbon.Color.A * fb));
            Vertex(vertices[b + 1] + lift, uvs[b + 1] * scale + offset);
            Vertex(vertices[b] + lift, uvs[b] * scale + offset);
        }
        Rlgl.End();
    }

    private static float EndFade(float d, float length, float fade) =>
        fade <= 0f ? 1f : Math.Clamp(MathF.Min(d, length - d) / fade, 0f, 1f);

    private Vector3 Bias(Vector3 at) => EffectsDecals.TowardEye(at, eye);

    // ---- rlgl helpers ----

    internal static void SetColor(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    internal static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Vertex(Vector3 p, Vector2 uv) => Vertex(p, uv.X, uv.Y);

    public void Dispose()
    {
        textures.Dispose();
        outlines.Dispose();
        texts.Dispose();
    }
}
