using System.Collections.Concurrent;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// What the three looks are made of: their designer records, the grass blades' textures, the island's ground and
/// base (white meshes, so the looks' materials colour them), the two mountain backdrops ringing the island beyond
/// the map bound, and the lake of each look around the island. Meshes and textures are shared content; the
/// records are handed out as fresh copies, since a look's manager may be given other values.
/// </summary>
public static class ThemeModels
{
    /// <summary>The lake's surface, a little below the ground so the island's base shows as a bank.</summary>
    public const float LakeHeight = -0.7f;
    /// <summary>Height of the ground disc; the base hangs below it.</summary>
    public const float GroundThickness = 0.2f;
    /// <summary>How far beyond the island's edge the nearest mountain foot stands.</summary>
    public const float MountainGap = 9f;

    private static readonly ConcurrentDictionary<(int Kind, float Radius), Mesh> meshes = new();
    private static readonly ConcurrentDictionary<Theme, Texture> grassTextures = new();

    private const int TopMesh = 0, BaseMesh = 1, DesertMountainMesh = 2, IceMountainMesh = 3, LakeMesh = 4;

    /// <summary>A fresh record of <paramref name="theme"/>'s colours and grass texture.</summary>
    public static ThemeData Data(Theme theme) => theme switch
    {
        Theme.Derest => new ThemeData
        {
            baseColor = new Color(0.80f, 0.56f, 0.34f), groundColor = new Color(0.93f, 0.80f, 0.55f),
            moutainerColor = new Color(0.78f, 0.50f, 0.30f), glassTexture = GrassTexture(theme),
        },
        Theme.Ice => new ThemeData
        {
            // Snow a shade of blue-grey, not white: lit by the sun it still reads as snow, and the caveman, the boards
            // and the white joystick keep their contrast on it.
            baseColor = new Color(0.56f, 0.67f, 0.80f), groundColor = new Color(0.74f, 0.81f, 0.89f),
            moutainerColor = new Color(0.70f, 0.78f, 0.88f), glassTexture = GrassTexture(theme),
        },
        _ => new ThemeData
        {
            baseColor = new Color(0.52f, 0.38f, 0.26f), groundColor = new Color(0.47f, 0.62f, 0.30f),
            moutainerColor = new Color(0.55f, 0.45f, 0.35f), glassTexture = GrassTexture(Theme.Default),
        },
    };

    /// <summary>
    /// The grass blades' colours from root (first row) to tip (last row): fresh green, dry straw for the desert,
    /// frosted for the ice. Sampled along the blade's height.
    /// </summary>
    public static Texture GrassTexture(Theme theme) => SharedContent.Get(grassTextures, theme, static t => t switch
    {
        Theme.Derest => Gradient("Grass dry", new Color(0.62f, 0.50f, 0.26f), new Color(0.86f, 0.74f, 0.42f), new Color(1.00f, 0.92f, 0.64f)),
        Theme.Ice => Gradient("Grass frosted", new Color(0.42f, 0.58f, 0.52f), new Color(0.72f, 0.86f, 0.88f), new Color(0.98f, 1.00f, 1.00f)),
        _ => Gradient("Grass fresh", new Color(0.30f, 0.52f, 0.18f), new Color(0.50f, 0.78f, 0.30f), new Color(0.80f, 0.95f, 0.46f)),
    });

    private static Texture Gradient(string name, Color root, Color middle, Color tip)
    {
        const int rows = 16;
        var t = new Texture(1, rows, name) { Repeat = false };
        for (int y = 0; y < rows; y++)
        {
            float k = y / (float)(rows - 1);
            t.SetPixel(0, y, k < 0.5f ? Color.Lerp(root, middle, k * 2f) : Color.Lerp(middle, tip, k * 2f - 1f));
        }
        t.Apply();
        return t;
    }

    /// <summary>The island's walkable top, a disc of <paramref name="radius"/> whose top is at y 0; white with a faint mottle.</summary>
    public static Mesh IslandTop(float radius) => SharedContent.Get(meshes, (TopMesh, radius), static k => BuildTop(k.Item2));

    /// <summary>The island below its ground: the bank and the tapering rock under it; white, coloured by the base material.</summary>
    public static Mesh IslandBase(float radius) => SharedContent.Get(meshes, (BaseMesh, radius), static k => BuildBase(k.Item2));

    /// <summary>Sandstone mesas, peaks and dunes ringing an island of <paramref name="islandRadius"/>, beyond its edge.</summary>
    public static Mesh DesertMountains(float islandRadius) => SharedContent.Get(meshes, (DesertMountainMesh, islandRadius), static k => BuildMountains(k.Item2, ice: false));

    /// <summary>Snow-capped rock peaks ringing an island of <paramref name="islandRadius"/>, beyond its edge.</summary>
    public static Mesh IceMountains(float islandRadius) => SharedContent.Get(meshes, (IceMountainMesh, islandRadius), static k => BuildMountains(k.Item2, ice: true));

    /// <summary>The lake around an island of <paramref name="islandRadius"/> in <paramref name="theme"/>'s look: water, a sea of dunes, or ice.</summary>
    public static Mesh Lake(Theme theme, float islandRadius) =>
        SharedContent.Get(meshes, (LakeMesh + 10 * (int)theme, islandRadius), k => BuildLake(theme, k.Item2));

    // ---- the island ----

    private static Mesh BuildTop(float radius)
    {
        var b = new MeshBuilder();
        const int sides = 48, rings = 4;
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f), Color.White);
        var previous = new int[sides];
        for (int ring = 1; ring <= rings; ring++)
        {
            float r = radius * ring / rings;
            var current = new int[sides];
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.Tau / sides;
                float shade = 0.9f + 0.1f * ModelKit.Hash01(ring * 101 + i);
                var p = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
                current[i] = b.AddVertex(p, Vector3.UnitY, new Vector2(p.X / radius * 0.5f + 0.5f, p.Z / radius * 0.5f + 0.5f), new Color(shade, shade, shade));
            }
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                if (ring == 1) b.AddTriangle(centre, current[i], current[j], Vector3.UnitY);
                else
                {
                    b.AddTriangle(previous[i], current[i], current[j], Vector3.UnitY);
                    b.AddTriangle(previous[i], current[j], previous[j], Vector3.UnitY);
                }
            }
            previous = current;
        }
        // The ground's own rim, down to where the base begins.
        b.AddCylinder(new Vector3(0, -GroundThickness * 0.5f - 0.005f, 0), radius, GroundThickness - 0.01f, Color.White);
        return b.ToMesh("Island ground");
    }

    private static Mesh BuildBase(float radius)
    {
        var b = new MeshBuilder();
        // The bank, a touch narrower than the ground so the ground's edge overhangs it like turf.
        // Down into the lake, which hides everything below it.
        b.AddCylinder(new Vector3(0, -GroundThickness - 0.6f, 0), radius * 0.985f, 1.2f, new Color(0.92f, 0.92f, 0.92f));
        return b.ToMesh("Island base");
    }

    // ---- backdrops ----

    private static Mesh BuildMountains(float islandRadius, bool ice)
    {
        var b = new MeshBuilder();
        int count = ice ? 22 : 20;
        float ring = islandRadius + MountainGap;
        for (int i = 0; i < count; i++)
        {
            float h0 = ModelKit.Hash01(i * 7 + (ice ? 3 : 1));
            float h1 = ModelKit.Hash01(i * 13 + 5);
            float h2 = ModelKit.Hash01(i * 17 + 11);
            float a = (i + h0 * 0.6f) * MathF.Tau / count;
            float distance = ring + 2f + h1 * 10f;
            var foot = new Vector3(MathF.Sin(a) * distance, LakeHeight - 0.5f, MathF.Cos(a) * distance);
            float height = 8f + h2 * 9f;
            float width = 5f + h1 * 4f;
            if (ice) Peak(b, foot, width, height, 6 + i % 2, i, new Color(0.50f, 0.55f, 0.64f), Palette.Snow, snowLine: 0.5f + h0 * 0.15f, flatTop: false);
            else if (i % 3 == 0) Peak(b, foot, width * 1.2f, height * 0.6f, 7, i, new Color(0.78f, 0.48f, 0.28f), new Color(0.90f, 0.66f, 0.40f), snowLine: 0.55f, flatTop: true);
            else Peak(b, foot, width, height * 0.85f, 6, i, new Color(0.74f, 0.46f, 0.27f), new Color(0.92f, 0.72f, 0.46f), snowLine: 0.6f, flatTop: false);
            // A smaller shoulder beside each, so the ring reads as a range rather than a row of cones.
            var beside = foot + new Vector3(MathF.Cos(a) * (2.5f + h2 * 2f), 0, -MathF.Sin(a) * (2.5f + h2 * 2f));
            if (ice) Peak(b, beside, width * 0.6f, height * 0.55f, 5, i + 50, new Color(0.56f, 0.61f, 0.70f), Palette.Snow, snowLine: 0.45f, flatTop: false);
            else Peak(b, beside, width * 0.7f, height * 0.45f, 5, i + 50, new Color(0.82f, 0.56f, 0.33f), new Color(0.93f, 0.76f, 0.50f), snowLine: 0.5f, flatTop: true);
        }
        return SunBaked(b.ToMesh(ice ? "Ice mountains" : "Desert mountains"));
    }

    /// <summary>
    /// A low-poly peak: a jagged ring of <paramref name="sides"/> at the foot, a narrower ring at the snow line (or
    /// the band where the sandstone turns pale) and an apex, or a flat top for a mesa. Faces are flat-shaded.
    /// </summary>
    private static void Peak(MeshBuilder b, Vector3 foot, float radius, float height, int sides, int seed, Color rock, Color cap, float snowLine, bool flatTop)
    {
        var bottom = new Vector3[sides];
        var band = new Vector3[sides];
        float bandRadius = flatTop ? radius * 0.72f : radius * (1f - snowLine) * 0.9f;
        float bandHeight = height * (flatTop ? 0.8f : snowLine);
        for (int i = 0; i < sides; i++)
        {
            float a = (i + ModelKit.Hash01(seed * 31 + i) * 0.5f) * MathF.Tau / sides;
            float jitter = 0.8f + 0.4f * ModelKit.Hash01(seed * 53 + i);
            bottom[i] = foot + new Vector3(MathF.Sin(a) * radius * jitter, 0, MathF.Cos(a) * radius * jitter);
            band[i] = foot + new Vector3(MathF.Sin(a) * bandRadius * jitter, bandHeight * (0.9f + 0.2f * ModelKit.Hash01(seed * 71 + i)), MathF.Cos(a) * bandRadius * jitter);
        }
        var apex = foot + new Vector3((ModelKit.Hash01(seed) - 0.5f) * radius * 0.3f, height, (ModelKit.Hash01(seed + 1) - 0.5f) * radius * 0.3f);
        var centre = foot + new Vector3(0, height * 0.5f, 0);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Face(b, bottom[i], bottom[j], band[j], rock, centre);
            Face(b, bottom[i], band[j], band[i], rock, centre);
            if (!flatTop) Face(b, band[i], band[j], apex, cap, centre);
        }
        if (flatTop)
        {
            var top = foot + new Vector3(0, bandHeight, 0);
            for (int i = 0; i < sides; i++) Face(b, band[i], band[(i + 1) % sides], top, cap, top - Vector3.UnitY);
            // A pale layer along the mesa's flank: the banding of sandstone.
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                var lo0 = Vector3.Lerp(bottom[i], band[i], 0.45f);
                var lo1 = Vector3.Lerp(bottom[j], band[j], 0.45f);
                var hi0 = Vector3.Lerp(bottom[i], band[i], 0.58f);
                var hi1 = Vector3.Lerp(bottom[j], band[j], 0.58f);
                var outward = Vector3.Normalize(new Vector3(lo0.X + lo1.X - 2f * foot.X, 0, lo0.Z + lo1.Z - 2f * foot.Z)) * 0.06f;
                Face(b, lo0 + outward, lo1 + outward, hi1 + outward, cap, centre);
                Face(b, lo0 + outward, hi1 + outward, hi0 + outward, cap, centre);
            }
        }
    }

    // One flat triangle facing away from `inside`.
    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color color, Vector3 inside)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        var mid = (p0 + p1 + p2) / 3f;
        if (Vector3.Dot(n, mid - inside) < 0f) n = -n;
        n = Vector3.Normalize(n);
        int a = b.AddVertex(p0, n, Vector2.Zero, color);
        int c = b.AddVertex(p1, n, Vector2.Zero, color);
        int d = b.AddVertex(p2, n, Vector2.Zero, color);
        b.AddTriangle(a, c, d, n);
    }

    /// <summary>The material of the backdrops and lakes: unlit, as their light is baked into their colours.</summary>
    public static Material Backdrop => SharedContent.Get(ref backdrop, static () => new Material("Backdrop", Color.White) { Lit = false });

    private static Material? backdrop;

    // The gameplay sun's direction (pitched 50°, turned −35°) with its ambient light, baked into far scenery: lit
    // like the rest yet spared the lit program's shadow reads, since it fills much of the screen.
    private static readonly Vector3 ToSun = -Vector3.Normalize(new Vector3(-0.369f, -0.766f, 0.527f));

    private static Mesh SunBaked(Mesh lit)
    {
        var colors = new Color[lit.VertexCount];
        var n = lit.Normals;
        var c = lit.Colors;
        for (int i = 0; i < colors.Length; i++)
        {
            float shade = 0.62f + 0.42f * MathF.Max(0f, Vector3.Dot(n[i], ToSun));
            colors[i] = new Color(MathF.Min(1f, c[i].R * shade), MathF.Min(1f, c[i].G * shade), MathF.Min(1f, c[i].B * shade), c[i].A);
        }
        return new Mesh(lit.Name, lit.Vertices.ToArray(), lit.Indices.ToArray(), n.ToArray(), colors, lit.UVs.ToArray());
    }

    // ---- lakes ----

    private static Mesh BuildLake(Theme theme, float islandRadius)
    {
        var b = new MeshBuilder();
        // From just under the bank: nothing of it is drawn beneath the island.
        float inner = islandRadius * 0.97f, outer = islandRadius + MountainGap + 24f;
        var (near, far) = theme switch
        {
            Theme.Derest => (new Color(0.88f, 0.74f, 0.48f), new Color(0.84f, 0.66f, 0.42f)),
            Theme.Ice => (new Color(0.78f, 0.90f, 0.98f), new Color(0.62f, 0.80f, 0.94f)),
            _ => (new Color(0.30f, 0.62f, 0.84f), Palette.Water),
        };
        const int sides = 64;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            float mid = islandRadius + 2.5f;
            var y = new Vector3(0, LakeHeight, 0);
            // A lighter band along the shore: shallows, wind-swept sand, or fresh ice.
            b.AddQuad(y + d0 * inner, y + d1 * inner, y + d1 * mid, y + d0 * mid, Vector3.UnitY, near);
            b.AddQuad(y + d0 * mid, y + d1 * mid, y + d1 * outer, y + d0 * outer, Vector3.UnitY, far);
        }
        if (theme == Theme.Derest)
        {
            // Dunes: long low mounds lying across the wind.
            for (int i = 0; i < 26; i++)
            {
                float a = (i + ModelKit.Hash01(i + 300) * 0.7f) * MathF.Tau / 26f;
                float r = islandRadius + 4f + ModelKit.Hash01(i + 400) * (MountainGap - 3f);
                var at = new Vector3(MathF.Sin(a) * r, LakeHeight, MathF.Cos(a) * r);
                float size = 3f + ModelKit.Hash01(i + 500) * 3f;
                b.AddPrimitive(MeshKind.Sphere, at, Mathx.Euler(0, a * 57.3f + 90f, 0), new Vector3(size * 2.2f, size * 0.22f, size), i % 2 == 0 ? near : far);
            }
        }
        else if (theme == Theme.Ice)
        {
            // Cracks in the ice and snowdrifts on it.
            for (int i = 0; i < 18; i++)
            {
                float a = (i + ModelKit.Hash01(i + 600)) * MathF.Tau / 18f;
                float r = islandRadius + 3f + ModelKit.Hash01(i + 700) * MountainGap;
                var at = new Vector3(MathF.Sin(a) * r, LakeHeight + 0.01f, MathF.Cos(a) * r);
                b.Box(at, new Vector3(0.12f, 0.02f, 3f + ModelKit.Hash01(i + 800) * 4f), new Vector3(0, ModelKit.Hash01(i + 900) * 180f, 0), new Color(0.45f, 0.62f, 0.80f));
                // Drifts lie far out on the ice, a thin rim seen from high up: the middle sphere shows them as well
                // as the full one at a third of its triangles.
                if (i % 2 == 0)
                    b.AddMesh(Mesh.Primitive(MeshKind.Sphere, Mesh.MiddleDetailSize), Matrix4x4.CreateScale(3f, 0.5f, 2f) * Matrix4x4.CreateTranslation(at + new Vector3(1.5f, 0, 1f)), Palette.Snow);
            }
        }
        else
        {
            // A few lily pads and reeds near the shore.
            for (int i = 0; i < 14; i++)
            {
                float a = (i + ModelKit.Hash01(i + 1000)) * MathF.Tau / 14f;
                float r = islandRadius + 1.5f + ModelKit.Hash01(i + 1100) * 3f;
                var at = new Vector3(MathF.Sin(a) * r, LakeHeight + 0.02f, MathF.Cos(a) * r);
                b.AddCylinder(at, 0.4f + ModelKit.Hash01(i + 1200) * 0.3f, 0.03f, new Color(0.30f, 0.58f, 0.26f));
            }
        }
        return SunBaked(b.ToMesh(theme switch { Theme.Derest => "Lake of dunes", Theme.Ice => "Ice lake", _ => "Lake" }));
    }
}
