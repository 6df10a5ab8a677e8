using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Looks of the main building's four construction stages and of the upgrade shop. The stages stack: the site
/// (stage 1) gives way to the log hall (stage 2); the upper floor (3) and the roof with its totem (4) are added on
/// top. Each stage mesh has its origin where it stands, so growing it in from scale 0 rises from its base.
/// The front faces −Z. Meshes are made once per run and shared.
/// </summary>
public static class BuildingModels
{
    /// <summary>Height of the hall's flat top, where the upper floor stands.</summary>
    public const float HallHeight = 2.4f;
    /// <summary>Height of the upper floor's top, where the roof starts.</summary>
    public const float UpperHeight = 2.0f;

    /// <summary>On the hall's front deck beside the seat, where workers land at the end of a level.</summary>
    public static readonly Vector3 WorkerJumpPoint = new(1.4f, HallHeight + 0.1f, -2.1f);
    /// <summary>The chief's seat at the front of the deck, where the player rides off: clear of the upper floor and under open sky.</summary>
    public static readonly Vector3 PlayerDrivePoint = new(0f, HallHeight + 0.35f, SeatZ);

    private const float SeatZ = -2.2f;

    private static readonly Color Log = new(0.6f, 0.39f, 0.2f);
    private static readonly Color LogDark = new(0.44f, 0.28f, 0.14f);
    private static readonly Color LogEnd = new(0.84f, 0.66f, 0.42f);
    private static readonly Color Stone = new(0.6f, 0.6f, 0.62f);
    private static readonly Color StoneDark = new(0.46f, 0.46f, 0.5f);
    private static readonly Color Thatch = new(0.88f, 0.72f, 0.36f);
    private static readonly Color ThatchDark = new(0.74f, 0.57f, 0.26f);
    private static readonly Color Hide = new(0.9f, 0.8f, 0.6f);
    private static readonly Color Red = new(0.8f, 0.24f, 0.16f);
    private static readonly Color Door = new(0.2f, 0.13f, 0.08f);
    private static readonly Color Bone = new(0.95f, 0.93f, 0.85f);
    private static readonly Color Gold = new(1f, 0.8f, 0.22f);
    private static readonly Color Rope = new(0.78f, 0.68f, 0.45f);
    private static readonly Color Blue = new(0.3f, 0.55f, 0.85f);

    private static Mesh? site, hall, upper, roof, shop;

    public static Mesh Stage1 => SharedContent.Get(ref site, BuildSite);
    public static Mesh Stage2 => SharedContent.Get(ref hall, BuildHall);
    public static Mesh Stage3 => SharedContent.Get(ref upper, BuildUpper);
    public static Mesh Stage4 => SharedContent.Get(ref roof, BuildRoof);
    public static Mesh UpgradeShop => SharedContent.Get(ref shop, BuildShop);

    /// <summary>Where each stage object stands in the building.</summary>
    public static Vector3 StageOrigin(int stage) => stage switch
    {
        3 => new Vector3(0f, HallHeight, 0f),
        4 => new Vector3(0f, HallHeight + UpperHeight, 0f),
        _ => Vector3.Zero,
    };

    private static readonly Quaternion AlongX = Mathx.Euler(new Vector3(0f, 0f, 90f));
    private static readonly Quaternion AlongZ = Mathx.Euler(new Vector3(90f, 0f, 0f));

    private static Mesh BuildSite()
    {
        var b = new MeshBuilder();
        // A stone footing, corner stakes with a rope line, and the first logs waiting in piles.
        b.AddCylinder(new Vector3(0f, 0.12f, 0f), 3.2f, 0.24f, StoneDark);
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14f;
            b.AddPrimitive(MeshKind.Sphere, new Vector3(MathF.Sin(a) * 3f, 0.28f, MathF.Cos(a) * 3f), Mathx.Euler(new Vector3(0f, i * 40f, 0f)),
                new Vector3(0.7f, 0.45f, 0.55f), i % 2 == 0 ? Stone : StoneDark);
        }
        float[] c = { -2.2f, 2.2f };
        foreach (var x in c)
            foreach (var z in c)
            {
                b.AddCylinder(new Vector3(x, 0.75f, z), 0.1f, 1.5f, LogDark);
                b.AddCone(new Vector3(x, 1.6f, z), 0.1f, 0.2f, LogDark);
            }
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, 1.3f, -2.2f), AlongX, new Vector3(0.04f, 4.4f, 0.04f), Rope);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, 1.3f, 2.2f), AlongX, new Vector3(0.04f, 4.4f, 0.04f), Rope);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(-2.2f, 1.3f, 0f), AlongZ, new Vector3(0.04f, 4.4f, 0.04f), Rope);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(2.2f, 1.3f, 0f), AlongZ, new Vector3(0.04f, 4.4f, 0.04f), Rope);
        LogPile(b, new Vector3(-0.9f, 0.24f, 0.2f), 3);
        LogPile(b, new Vector3(0.9f, 0.24f, -0.5f), 2);
        // A stone block and a flint mallet: building has started.
        b.AddBox(new Vector3(0.6f, 0.5f, 1.1f), new Vector3(0.7f, 0.5f, 0.6f), Stone);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(-0.2f, 0.32f, -1.3f), Mathx.Euler(new Vector3(0f, 30f, 90f)), new Vector3(0.07f, 0.9f, 0.07f), Log);
        b.AddBox(new Vector3(-0.56f, 0.32f, -1.09f), new Vector3(0.25f, 0.22f, 0.32f), StoneDark);
        return b.ToMesh("MainBuildingStage1");
    }

    private static void LogPile(MeshBuilder b, Vector3 at, int rows)
    {
        for (int r = 0; r < rows; r++)
        {
            int n = rows - r + 1;
            for (int i = 0; i < n; i++)
            {
                var p = at + new Vector3(0f, r * 0.28f + 0.14f, (i - (n - 1) * 0.5f) * 0.3f);
                b.AddPrimitive(MeshKind.Cylinder, p, AlongX, new Vector3(0.28f, 1.5f, 0.28f), (i + r) % 2 == 0 ? Log : LogDark);
                b.AddPrimitive(MeshKind.Cylinder, p + new Vector3(0.76f, 0f, 0f), AlongX, new Vector3(0.22f, 0.02f, 0.22f), LogEnd);
            }
        }
    }

    private static Mesh BuildHall()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 0.12f, 0f), 3.3f, 0.24f, StoneDark);
        // Walls of stacked logs, alternating shades so they read as logs.
        const float w = 4.4f;
        for (int i = 0; i < 7; i++)
        {
            float y = 0.42f + i * 0.3f;
            var shade = i % 2 == 0 ? Log : LogDark;
            b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, y, w * 0.5f), AlongX, new Vector3(0.32f, w + 0.3f, 0.32f), shade);
            b.AddPrimitive(MeshKind.Cylinder, new Vector3(-w * 0.5f, y, 0f), AlongZ, new Vector3(0.32f, w + 0.3f, 0.32f), shade);
            b.AddPrimitive(MeshKind.Cylinder, new Vector3(w * 0.5f, y, 0f), AlongZ, new Vector3(0.32f, w + 0.3f, 0.32f), shade);
            // The front wall is split by the doorway for the lower five courses.
            if (i < 5)
            {
                b.AddPrimitive(MeshKind.Cylinder, new Vector3(-1.45f, y, -w * 0.5f), AlongX, new Vector3(0.32f, 1.8f, 0.32f), shade);
                b.AddPrimitive(MeshKind.Cylinder, new Vector3(1.45f, y, -w * 0.5f), AlongX, new Vector3(0.32f, 1.8f, 0.32f), shade);
            }
            else
            {
                b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, y, -w * 0.5f), AlongX, new Vector3(0.32f, w + 0.3f, 0.32f), shade);
            }
        }
        b.AddBox(new Vector3(0f, 1.2f, 0f), new Vector3(w - 0.1f, 2.2f, w - 0.1f), LogDark);
        b.AddBox(new Vector3(0f, 0.95f, -w * 0.5f - 0.02f), new Vector3(1.1f, 1.6f, 0.1f), Door);
        b.AddBox(new Vector3(0f, 1.85f, -w * 0.5f - 0.12f), new Vector3(1.5f, 0.18f, 0.25f), Log);
        // Corner posts and the flat deck on top.
        float[] c = { -w * 0.5f, w * 0.5f };
        foreach (var x in c)
            foreach (var z in c)
                b.AddCylinder(new Vector3(x, 1.25f, z), 0.24f, 2.5f, LogDark);
        b.AddBox(new Vector3(0f, HallHeight - 0.06f, 0f), new Vector3(w + 0.9f, 0.16f, w + 0.9f), Log);
        // Skulls over the door and a hide banner on either side.
        b.AddSphere(new Vector3(0f, 2.1f, -w * 0.5f - 0.28f), 0.22f, Bone);
        b.AddBox(new Vector3(-1.45f, 1.3f, -w * 0.5f - 0.2f), new Vector3(0.6f, 0.9f, 0.04f), Red);
        b.AddBox(new Vector3(1.45f, 1.3f, -w * 0.5f - 0.2f), new Vector3(0.6f, 0.9f, 0.04f), Red);
        // Torches by the door.
        foreach (var x in new[] { -0.85f, 0.85f })
        {
            b.AddCylinder(new Vector3(x, 0.7f, -w * 0.5f - 0.35f), 0.06f, 1.4f, LogDark);
            b.AddCone(new Vector3(x, 1.52f, -w * 0.5f - 0.35f), 0.14f, 0.3f, Gold);
        }
        return b.ToMesh("MainBuildingStage2");
    }

    private static Mesh BuildUpper()
    {
        var b = new MeshBuilder();
        const float w = 3.4f;
        b.AddBox(new Vector3(0f, UpperHeight * 0.5f, 0.2f), new Vector3(w, UpperHeight, w), Hide);
        // Timber frame over the hide walls.
        float[] c = { -w * 0.5f, w * 0.5f };
        foreach (var x in c)
            foreach (var z in c)
                b.AddCylinder(new Vector3(x, UpperHeight * 0.5f, z + 0.2f), 0.16f, UpperHeight, LogDark);
        b.AddBox(new Vector3(0f, UpperHeight - 0.08f, 0.2f), new Vector3(w + 0.25f, 0.16f, w + 0.25f), LogDark);
        b.AddBox(new Vector3(0f, 0.08f, 0.2f), new Vector3(w + 0.25f, 0.16f, w + 0.25f), LogDark);
        // Two windows on the front, one on each side.
        b.AddBox(new Vector3(-0.75f, 1.05f, 0.2f - w * 0.5f - 0.01f), new Vector3(0.6f, 0.6f, 0.05f), Door);
        b.AddBox(new Vector3(0.75f, 1.05f, 0.2f - w * 0.5f - 0.01f), new Vector3(0.6f, 0.6f, 0.05f), Door);
        b.AddBox(new Vector3(-w * 0.5f - 0.01f, 1.05f, 0.2f), new Vector3(0.05f, 0.6f, 0.6f), Door);
        b.AddBox(new Vector3(w * 0.5f + 0.01f, 1.05f, 0.2f), new Vector3(0.05f, 0.6f, 0.6f), Door);
        // A railing along the front deck, where the workers land.
        for (int i = 0; i < 9; i++)
            b.AddCylinder(new Vector3(-2.4f + i * 0.6f, 0.3f, -2.55f), 0.06f, 0.6f, Log);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, 0.6f, -2.55f), AlongX, new Vector3(0.1f, 5f, 0.1f), LogDark);
        // The chief's seat on the deck: a log stool with a hide-covered back, facing out.
        b.AddCylinder(new Vector3(0f, 0.17f, SeatZ), 0.35f, 0.34f, Log);
        b.AddCylinder(new Vector3(0f, 0.35f, SeatZ), 0.37f, 0.04f, Red);
        b.AddBox(new Vector3(0f, 0.6f, SeatZ + 0.4f), new Vector3(0.8f, 0.7f, 0.1f), LogDark);
        b.AddBox(new Vector3(0f, 0.62f, SeatZ + 0.34f), new Vector3(0.6f, 0.5f, 0.03f), Red);
        return b.ToMesh("MainBuildingStage3");
    }

    private static Mesh BuildRoof()
    {
        var b = new MeshBuilder();
        // A steep thatched hip roof in two tiers. It overhangs the sides and the back, but stops at the front
        // wall: the chief rides off standing on the deck in front of it, and a wide round roof cut through him.
        const float front = -1.6f, back = 2.3f, side = 2.05f, peakZ = 0.2f;
        HipRoof(b, -side, side, front, back, 0f, peakZ, 1.9f, Thatch);
        HipRoof(b, -side * 0.6f, side * 0.6f, peakZ + (front - peakZ) * 0.6f, peakZ + (back - peakZ) * 0.6f, 0.95f, peakZ, 2.75f, ThatchDark);
        b.AddBox(new Vector3(0f, 0.04f, (front + back) * 0.5f), new Vector3(side * 2f + 0.1f, 0.08f, back - front + 0.1f), ThatchDark);
        // The totem pole through the peak with a pair of horns and a flag.
        b.AddCylinder(new Vector3(0f, 2.6f, 0.2f), 0.14f, 2.6f, LogDark);
        b.AddBox(new Vector3(0f, 3.3f, 0.2f), new Vector3(0.42f, 0.42f, 0.42f), Red);
        b.AddBox(new Vector3(0f, 3.3f, 0.2f - 0.22f), new Vector3(0.28f, 0.08f, 0.02f), Gold);
        b.AddPrimitive(MeshKind.Cone, new Vector3(-0.35f, 3.65f, 0.2f), Mathx.Euler(new Vector3(0f, 0f, 30f)), new Vector3(0.16f, 0.6f, 0.16f), Bone);
        b.AddPrimitive(MeshKind.Cone, new Vector3(0.35f, 3.65f, 0.2f), Mathx.Euler(new Vector3(0f, 0f, -30f)), new Vector3(0.16f, 0.6f, 0.16f), Bone);
        b.AddBox(new Vector3(0.55f, 3.6f, 0.2f), new Vector3(0.9f, 0.5f, 0.03f), Blue);
        b.AddSphere(new Vector3(0f, 3.95f, 0.2f), 0.14f, Gold);
        return b.ToMesh("MainBuildingStage4");
    }

    // Four sloping faces from a rectangle at height y up to one peak at (0, peakY, peakZ); no underside, it is seen from above.
    private static void HipRoof(MeshBuilder b, float minX, float maxX, float minZ, float maxZ, float y, float peakZ, float peakY, Color color)
    {
        var peak = new Vector3(0f, peakY, peakZ);
        var c0 = new Vector3(minX, y, minZ);
        var c1 = new Vector3(maxX, y, minZ);
        var c2 = new Vector3(maxX, y, maxZ);
        var c3 = new Vector3(minX, y, maxZ);
        var centre = new Vector3(0f, y, peakZ);
        Face(b, c0, c1, peak, centre, color);
        Face(b, c1, c2, peak, centre, color);
        Face(b, c2, c3, peak, centre, color);
        Face(b, c3, c0, peak, centre, color);
    }

    private static void Face(MeshBuilder b, Vector3 a, Vector3 c, Vector3 peak, Vector3 inside, Color color)
    {
        var normal = Vector3.Normalize(Vector3.Cross(c - a, peak - a));
        // Outward: away from the middle of the roof's base.
        if (Vector3.Dot(normal, (a + c) * 0.5f - inside) < 0f) normal = -normal;
        int i0 = b.AddVertex(a, normal, Vector2.Zero, color);
        int i1 = b.AddVertex(c, normal, Vector2.Zero, color);
        int i2 = b.AddVertex(peak, normal, Vector2.Zero, color);
        b.AddTriangle(i0, i1, i2, normal);
    }

    private static Mesh BuildShop()
    {
        var b = new MeshBuilder();
        // A small stone hut with a thatched roof and an up-arrow sign: where the tribe trains.
        b.AddCylinder(new Vector3(0f, 0.8f, 0f), 1.2f, 1.6f, Stone);
        b.AddCylinder(new Vector3(0f, 0.1f, 0f), 1.3f, 0.2f, StoneDark);
        b.AddPrimitive(MeshKind.Cone, new Vector3(0f, 2.15f, 0f), Quaternion.Identity, new Vector3(3.2f, 1.3f, 3.2f), Thatch);
        b.AddBox(new Vector3(0f, 0.65f, -1.12f), new Vector3(0.7f, 1.1f, 0.2f), Door);
        b.AddBox(new Vector3(0f, 2.6f, -0.6f), new Vector3(0.9f, 0.9f, 0.1f), Log);
        b.AddBox(new Vector3(0f, 2.5f, -0.67f), new Vector3(0.18f, 0.45f, 0.05f), Gold);
        b.AddPrimitive(MeshKind.Cone, new Vector3(0f, 2.83f, -0.67f), Quaternion.Identity, new Vector3(0.5f, 0.3f, 0.05f), Gold);
        // A stone anvil and a rack of clubs outside.
        b.AddBox(new Vector3(1.25f, 0.35f, -0.6f), new Vector3(0.6f, 0.7f, 0.45f), StoneDark);
        b.AddBox(new Vector3(1.25f, 0.75f, -0.6f), new Vector3(0.8f, 0.12f, 0.5f), Stone);
        for (int i = 0; i < 3; i++)
            b.AddPrimitive(MeshKind.Cylinder, new Vector3(-1.3f, 0.6f, -0.4f + i * 0.3f), Mathx.Euler(new Vector3(0f, 0f, 12f)), new Vector3(0.12f, 1.2f, 0.12f), LogDark);
        return b.ToMesh("UpgradeShop");
    }
}
