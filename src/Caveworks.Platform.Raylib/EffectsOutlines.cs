/*
 * Draws coloured rims by rendering an enlarged hull of each outlined mesh, of which only the far
 * side shows. Draw loads the shader on first need unless Prepare already has, collects each
 * outline's renderers, skips those outside the frustum and asks Hull for the matching GPU copy.
 * Hulls are cached per engine mesh and rebuilt when the mesh's version changes. A counter advanced
 * by each Draw stamps the hulls in use, and Evict uses it to free those left idle. Dispose
 * releases the GPU resources.
 */
using System.Numerics;
using Caveworks.Engine;
using Raylib_cs;
using EngineMesh = Caveworks.Engine.Mesh;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Draws <see cref="OutlineHighlight"/> rims: each wrapped mesh again, pushed out along smoothed normals by the
/// outline width and showing only its far side, in a flat colour, before the model itself is drawn. The
/// model then covers all but the rim. Smoothed normals keep the hull closed at hard edges (a box's corners).
/// </summary>
internal sealed unsafe class EffectsOutlines : IDisposable
{
    /// <summary>
    /// Dividing the normal by the squared length of each model axis before applying the matrix
    /// keeps it perpendicular under uneven scale: with x scaled by 2, an x component of 1 becomes 1
    /// / 4 * 2 = 0.5. The width is added after the model transform, so it is in world units and a
    /// scaled model does not get a thicker rim.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 model;
        uniform mat4 viewProjection;
        uniform float width;
        void main()
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 b = mat3(model);
            vec3 s2 = vec3(dot(b[0], b[0]), dot(b[1], b[1]), dot(b[2], b[2]));
            vec3 n = normalize(b * (vertexNormal / s2));
            gl_Position = viewProjection * vec4(world.xyz + n * width, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        uniform vec4 color;
        out vec4 finalColor;
        void main() { finalColor = color; }
        """;

    private Shader shader;
    private int modelLoc, viewProjectionLoc, widthLoc, colorLoc;
    private readonly Dictionary<EngineMesh, HullMesh> hulls = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<EngineMesh> stale = new();
    /// <summary>
    /// Counts calls to Draw, including those that return early, and so serves as the clock for hull
    /// ages.
    /// </summary>
    private long frame;

    /// <summary>Draws every enabled outline; the caller has depth testing on and restores its own shader afterwards.</summary>
    public void Draw(IReadOnlyList<OutlineHighlight> outlines, in Matrix4x4 viewProjection, in Frustum frustum, int cullOutside)
    {
        frame++;
        if (outlines.Count == 0) return;
        // If the shader cannot be loaded, no rims are drawn and the next call with outlines tries
        // again.
        if (shader.Id == 0 && !Load()) return;
        bool begun = false;
        for (int o = 0; o < outlines.Count; o++)
        {
            var outline = outlines[o];
            if (outline.Width <= 0f || outline.Color.A <= 0f) continue;
            outline.GetRenderers(renderers);
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!frustum.Intersects(r.Bounds)) continue;
                // Shared state is bound only when the first visible renderer turns up, so a call
                // with everything culled leaves the GL state alone.
                if (!begun)
                {
                    begun = true;
                    Rlgl.EnableShader(shader.Id);
                    // System.Numerics matrices are laid out for row vectors, while the shader
                    // multiplies column vectors, hence the transpose here and for the model
                    // matrix.
                    Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(viewProjection));
                    Rlgl.SetCullFace(cullOutside);
                }
                var hull = Hull(r.Mesh!);
                Rlgl.SetUniformMatrix(modelLoc, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
                float w = outline.Width;
                var c = outline.Color.ToVector4();
                Rlgl.SetUniform(widthLoc, &w, (int)ShaderUniformDataType.Float, 1);
                Rlgl.SetUniform(colorLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.EnableVertexArray(hull.Gpu.VaoId);
                Rlgl.DrawVertexArrayElements(0, hull.IndexCount, null);
                Rlgl.DisableVertexArray();
            }
        }
        // Emptied so the reused list does not keep renderers alive between calls.
        renderers.Clear();
        if (begun) Rlgl.DisableShader();
        if (frame % 600 == 0) Evict();
    }

    /// <summary>Compiles the rim shader now rather than on the first outline.</summary>
    public void Prepare()
    {
        if (shader.Id == 0) Load();
    }

    private bool Load()
    {
        shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(shader))
        {
            shader = default;
            return false;
        }
        modelLoc = RL.GetShaderLocation(shader, "model");
        viewProjectionLoc = RL.GetShaderLocation(shader, "viewProjection");
        widthLoc = RL.GetShaderLocation(shader, "width");
        colorLoc = RL.GetShaderLocation(shader, "color");
        return true;
    }

    /// <summary>
    /// Returns the cached hull while its version matches the mesh; otherwise frees the old GPU
    /// copy, builds a new one and stamps it as used now.
    /// </summary>
    private HullMesh Hull(EngineMesh mesh)
    {
        if (hulls.TryGetValue(mesh, out var hull))
        {
            if (hull.Version == mesh.Version)
            {
                hull.LastUsedFrame = frame;
                return hull;
            }
            hull.Dispose();
        }
        hull = new HullMesh(mesh) { LastUsedFrame = frame };
        hulls[mesh] = hull;
        return hull;
    }

    private void Evict()
    {
        stale.Clear();
        // Idle hulls are gathered first and removed afterwards, so the dictionary is not changed
        // while being enumerated. A hull last used at 500 survives the check at 600 (age 100) and
        // goes at 1200 (age 700).
        foreach (var kv in hulls)
            if (frame - kv.Value.LastUsedFrame > 600) stale.Add(kv.Key);
        foreach (var m in stale)
        {
            hulls[m].Dispose();
            hulls.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach (var h in hulls.Values) h.Dispose();
        hulls.Clear();
        if (shader.Id != 0) RL.UnloadShader(shader);
        shader = default;
    }

    /// <summary>A mesh's positions with normals averaged over every vertex at the same point, on the GPU.</summary>
    private sealed class HullMesh : IDisposable
    {
        public Raylib_cs.Mesh Gpu;
        public readonly int Version;
        public readonly int IndexCount;
        public long LastUsedFrame;

        public HullMesh(EngineMesh source)
        {
            int n = source.VertexCount;
            var v = source.Vertices;
            var normals = source.Normals;
            // Keyed by exact position, so only vertices with equal coordinates share a normal. At
            // a box corner (1,0,0), (0,1,0) and (0,0,1) sum to (1,1,1), about 0.577 per axis once
            // normalised.
            var sums = new Dictionary<Vector3, Vector3>(n);
            for (int i = 0; i < n; i++)
                sums[v[i]] = sums.TryGetValue(v[i], out var s) ? s + normals[i] : normals[i];
            var ind = source.Indices;
            Gpu = new Raylib_cs.Mesh(n, ind.Length / 3);
            // Allocated with raylib's own allocator because UnloadMesh frees these arrays.
            Gpu.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            Gpu.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            Gpu.Indices = (ushort*)RL.MemAlloc((uint)(Math.Max(ind.Length, 1) * sizeof(ushort)));
            for (int i = 0; i < n; i++)
            {
                var sum = sums[v[i]];
                // Opposite normals at one point can cancel out, and normalising a zero sum would
                // give NaN, so such a vertex keeps its own normal.
                var smooth = sum.LengthSquared() > 1e-8f ? Vector3.Normalize(sum) : normals[i];
                Gpu.Vertices[i * 3] = v[i].X;
                Gpu.Vertices[i * 3 + 1] = v[i].Y;
                Gpu.Vertices[i * 3 + 2] = v[i].Z;
                Gpu.Normals[i * 3] = smooth.X;
                Gpu.Normals[i * 3 + 1] = smooth.Y;
                Gpu.Normals[i * 3 + 2] = smooth.Z;
            }
            for (int i = 0; i < ind.Length; i++) Gpu.Indices[i] = (ushort)ind[i];
            RL.UploadMesh(ref Gpu, false);
            IndexCount = ind.Length;
            Version = source.Version;
        }

        public void Dispose()
        {
            RL.UnloadMesh(Gpu);
            Gpu = default;
        }
    }
}
