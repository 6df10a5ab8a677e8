using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Low-poly models of the production buildings, built once per process from primitives with vertex colours:
/// the four machines (a still body each, plus the parts that move while it works), the pallets their piles
/// stand on, the seed of an unbuilt slot and the ring of the level-up effect. Origins sit on the ground.
/// </summary>
public static class FactoryModels
{
    private static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    private static readonly Color WoodDark = new(0.38f, 0.24f, 0.13f);
    private static readonly Color Plank = new(0.74f, 0.56f, 0.34f);
    private static readonly Color Stone = new(0.58f, 0.57f, 0.55f);
    private static readonly Color StoneDark = new(0.4f, 0.39f, 0.38f);
    private static readonly Color Thatch = new(0.86f, 0.72f, 0.38f);
    private static readonly Color Ember = new(1f, 0.45f, 0.12f);
    private static readonly Color Iron = new(0.45f, 0.48f, 0.52f);
    private static readonly Color Leaf = new(0.38f, 0.7f, 0.28f);
    private static readonly Color Soil = new(0.45f, 0.32f, 0.2f);

    private static readonly Mesh?[] bodies = new Mesh?[4];
    private static Mesh? wheel, press, spit, pallet, seed, levelUpRing;

    /// <summary>The still part of a machine, about 3.4 wide and 3 deep, facing −Z.</summary>
    public static Mesh Body(FactoryType type)
    {
        int i = (int)type;
        if ((uint)i >= (uint)bodies.Length) throw new ArgumentOutOfRangeException(nameof(type), type, "not exist found factory : " + type);
        return SharedContent.Get(ref bodies[i], type switch
        {
            FactoryType.Factory1 => Sawmill,
            FactoryType.Factory2 => Grill,
            FactoryType.Factory3 => Smelter,
            _ => (Func<Mesh>)Workshop,
        });
    }

    /// <summary>A spoked wheel of radius 1 turning about its local Z axis.</summary>
    public static Mesh Wheel => SharedContent.Get(ref wheel, BuildWheel);

    /// <summary>A hammer head on a shaft; its origin is the resting bottom of the stroke.</summary>
    public static Mesh Press => SharedContent.Get(ref press, BuildPress);

    /// <summary>A roasting spit with a joint on it, turning about its local X axis.</summary>
    public static Mesh Spit => SharedContent.Get(ref spit, BuildSpit);

    /// <summary>A low plank floor 1.9 square that a pile of items stands on.</summary>
    public static Mesh Pallet => SharedContent.Get(ref pallet, BuildPallet);

    /// <summary>A mound with a sprout: the marker of a slot not built yet.</summary>
    public static Mesh Seed => SharedContent.Get(ref seed, BuildSeed);

    /// <summary>A flat gold ring of radius 2 lying on the ground.</summary>
    public static Mesh LevelUpRing => SharedContent.Get(ref levelUpRing, BuildRing);

    private static Quaternion Euler(float x, float y, float z) => Mathx.Euler(new Vector3(x, y, z));

    private static void Floor(MeshBuilder b, Color color) => b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(3.6f, 0.2f, 3.2f), color);

    // A log hut with a thatched roof; the saw wheel turns on its front.
    private static Mesh Sawmill()
    {
        var b = new MeshBuilder();
        Floor(b, WoodDark);
        for (int i = 0; i < 5; i++)
        {
            float y = 0.45f + i * 0.42f;
            b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, y, -1.1f), Euler(0, 0, 90), new Vector3(0.42f, 3.1f, 0.42f), i % 2 == 0 ? Wood : WoodDark);
            b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, y, 1.1f), Euler(0, 0, 90), new Vector3(0.42f, 3.1f, 0.42f), i % 2 == 0 ? WoodDark : Wood);
            b.AddPrimitive(MeshKind.Cylinder, new Vector3(-1.35f, y + 0.2f, 0f), Euler(90, 0, 0), new Vector3(0.42f, 2.6f, 0.42f), Wood);
            b.AddPrimitive(MeshKind.Cylinder, new Vector3(1.35f, y + 0.2f, 0f), Euler(90, 0, 0), new Vector3(0.42f, 2.6f, 0.42f), Wood);
        }
        b.AddPrimitive(MeshKind.Box, new Vector3(-0.85f, 3.0f, 0f), Euler(0, 0, 35), new Vector3(2.2f, 0.25f, 3.2f), Thatch);
        b.AddPrimitive(MeshKind.Box, new Vector3(0.85f, 3.0f, 0f), Euler(0, 0, -35), new Vector3(2.2f, 0.25f, 3.2f), Thatch);
        // The saw bench in front, under the wheel.
        b.AddBox(new Vector3(0f, 0.55f, -1.75f), new Vector3(2.2f, 0.3f, 0.6f), Plank);
        b.AddBox(new Vector3(-0.9f, 0.3f, -1.75f), new Vector3(0.2f, 0.5f, 0.5f), WoodDark);
        b.AddBox(new Vector3(0.9f, 0.3f, -1.75f), new Vector3(0.2f, 0.5f, 0.5f), WoodDark);
        return b.ToMesh("Sawmill");
    }

    // An open stone hearth under a lean-to; a spit turns over the embers.
    private static Mesh Grill()
    {
        var b = new MeshBuilder();
        Floor(b, StoneDark);
        for (int i = 0; i < 9; i++)
        {
            float a = i / 9f * MathF.Tau;
            b.AddPrimitive(MeshKind.Sphere, new Vector3(MathF.Cos(a) * 1.1f, 0.4f, MathF.Sin(a) * 0.8f - 0.4f), Euler(0, i * 40, 0), new Vector3(0.6f, 0.45f, 0.55f), i % 2 == 0 ? Stone : StoneDark);
        }
        b.AddPrimitive(MeshKind.Cone, new Vector3(0f, 0.35f, -0.4f), Quaternion.Identity, new Vector3(1.3f, 0.35f, 1.0f), Ember);
        b.AddBox(new Vector3(-1.35f, 0.95f, -0.4f), new Vector3(0.2f, 1.5f, 0.2f), WoodDark);
        b.AddBox(new Vector3(1.35f, 0.95f, -0.4f), new Vector3(0.2f, 1.5f, 0.2f), WoodDark);
        b.AddBox(new Vector3(-1.4f, 1.4f, 1.1f), new Vector3(0.25f, 2.6f, 0.25f), Wood);
        b.AddBox(new Vector3(1.4f, 1.4f, 1.1f), new Vector3(0.25f, 2.6f, 0.25f), Wood);
        b.AddPrimitive(MeshKind.Box, new Vector3(0f, 2.55f, 0.45f), Euler(-25, 0, 0), new Vector3(3.3f, 0.2f, 1.9f), Thatch);
        // A chimney of stacked stones at the back, where the smoke rises.
        b.AddCylinder(new Vector3(0f, 1.4f, 1.2f), 0.45f, 2.8f, StoneDark);
        b.AddCylinder(new Vector3(0f, 2.9f, 1.2f), 0.55f, 0.25f, Stone);
        return b.ToMesh("Grill");
    }

    // A round stone furnace with a glowing mouth and a tall chimney; a hammer strikes the anvil beside it.
    private static Mesh Smelter()
    {
        var b = new MeshBuilder();
        Floor(b, StoneDark);
        b.AddCylinder(new Vector3(-0.3f, 1.0f, 0.3f), 1.1f, 2.0f, Stone);
        b.AddCone(new Vector3(-0.3f, 2.5f, 0.3f), 1.15f, 1.0f, StoneDark);
        b.AddCylinder(new Vector3(-0.3f, 3.3f, 0.3f), 0.35f, 1.4f, StoneDark);
        b.AddBox(new Vector3(-0.3f, 0.6f, -0.78f), new Vector3(0.8f, 0.7f, 0.2f), Ember);
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.Tau + 0.3f;
            b.AddPrimitive(MeshKind.Sphere, new Vector3(-0.3f + MathF.Cos(a) * 1.12f, 1.5f, 0.3f + MathF.Sin(a) * 1.12f), Quaternion.Identity, new Vector3(0.45f, 0.3f, 0.45f), StoneDark);
        }
        // The anvil stone and the hammer's frame.
        b.AddBox(new Vector3(1.15f, 0.45f, -0.6f), new Vector3(0.9f, 0.5f, 0.8f), Iron);
        b.AddBox(new Vector3(1.15f, 1.5f, -0.05f), new Vector3(0.2f, 2.6f, 0.2f), WoodDark);
        b.AddBox(new Vector3(1.15f, 2.75f, -0.4f), new Vector3(0.2f, 0.2f, 0.9f), WoodDark);
        return b.ToMesh("Smelter");
    }

    // An open timber frame: a drop hammer over a work block and a wheel at the side driving it.
    private static Mesh Workshop()
    {
        var b = new MeshBuilder();
        Floor(b, Wood);
        b.AddBox(new Vector3(-1.4f, 1.5f, -1.2f), new Vector3(0.25f, 3f, 0.25f), WoodDark);
        b.AddBox(new Vector3(1.4f, 1.5f, -1.2f), new Vector3(0.25f, 3f, 0.25f), WoodDark);
        b.AddBox(new Vector3(-1.4f, 1.5f, 1.2f), new Vector3(0.25f, 3f, 0.25f), WoodDark);
        b.AddBox(new Vector3(1.4f, 1.5f, 1.2f), new Vector3(0.25f, 3f, 0.25f), WoodDark);
        b.AddBox(new Vector3(0f, 3.05f, -1.2f), new Vector3(3.1f, 0.25f, 0.3f), Wood);
        b.AddBox(new Vector3(0f, 3.05f, 1.2f), new Vector3(3.1f, 0.25f, 0.3f), Wood);
        b.AddPrimitive(MeshKind.Box, new Vector3(0f, 3.45f, 0f), Euler(0, 0, 0), new Vector3(3.4f, 0.2f, 2.9f), Thatch);
        b.AddCylinder(new Vector3(0f, 0.45f, 0f), 0.7f, 0.7f, Stone);
        b.AddBox(new Vector3(0f, 1.9f, 0f), new Vector3(2.9f, 0.2f, 0.3f), WoodDark);
        // Tubs of product by the block.
        b.AddCylinder(new Vector3(-0.95f, 0.4f, 0.7f), 0.35f, 0.6f, Plank);
        b.AddCylinder(new Vector3(0.95f, 0.4f, 0.7f), 0.35f, 0.6f, Plank);
        return b.ToMesh("Workshop");
    }

    private static Mesh BuildWheel()
    {
        var b = new MeshBuilder();
        const int segments = 10;
        for (int i = 0; i < segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var rim = new Vector3(MathF.Cos(a) * 0.92f, MathF.Sin(a) * 0.92f, 0f);
            b.AddPrimitive(MeshKind.Box, rim, Mathx.Euler(new Vector3(0, 0, a * Mathx.Rad2Deg + 90f)), new Vector3(0.62f, 0.16f, 0.2f), i % 2 == 0 ? Wood : WoodDark);
            // Teeth every other segment make the turning easy to see.
            if (i % 2 == 0) b.AddPrimitive(MeshKind.Cone, rim * 1.12f, Mathx.Euler(new Vector3(0, 0, a * Mathx.Rad2Deg - 90f)), new Vector3(0.18f, 0.22f, 0.14f), Iron);
        }
        for (int i = 0; i < 4; i++)
            b.AddPrimitive(MeshKind.Box, Vector3.Zero, Mathx.Euler(new Vector3(0, 0, i * 45f)), new Vector3(1.8f, 0.1f, 0.1f), WoodDark);
        b.AddPrimitive(MeshKind.Cylinder, Vector3.Zero, Mathx.Euler(new Vector3(90, 0, 0)), new Vector3(0.3f, 0.3f, 0.3f), Iron);
        return b.ToMesh("FactoryWheel");
    }

    private static Mesh BuildPress()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.25f, 0f), new Vector3(0.7f, 0.5f, 0.6f), Iron);
        b.AddBox(new Vector3(0f, 0.95f, 0f), new Vector3(0.14f, 1.0f, 0.14f), WoodDark);
        return b.ToMesh("FactoryPress");
    }

    private static Mesh BuildSpit()
    {
        var b = new MeshBuilder();
        b.AddPrimitive(MeshKind.Cylinder, Vector3.Zero, Euler(0, 0, 90), new Vector3(0.1f, 2.9f, 0.1f), WoodDark);
        b.AddPrimitive(MeshKind.Sphere, Vector3.Zero, Quaternion.Identity, new Vector3(1.0f, 0.55f, 0.6f), new Color(0.62f, 0.3f, 0.14f));
        b.AddPrimitive(MeshKind.Sphere, new Vector3(0f, 0.22f, 0f), Quaternion.Identity, new Vector3(0.5f, 0.2f, 0.3f), new Color(0.78f, 0.45f, 0.22f));
        return b.ToMesh("FactorySpit");
    }

    private static Mesh BuildPallet()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(-0.72f + i * 0.48f, 0.06f, 0f), new Vector3(0.42f, 0.12f, 1.9f), i % 2 == 0 ? Plank : Wood);
        return b.ToMesh("FactoryPallet");
    }

    private static Mesh BuildSeed()
    {
        var b = new MeshBuilder();
        b.AddPrimitive(MeshKind.Sphere, Vector3.Zero, Quaternion.Identity, new Vector3(1.6f, 0.6f, 1.6f), Soil);
        b.AddCylinder(new Vector3(0f, 0.5f, 0f), 0.05f, 0.6f, Leaf);
        b.AddPrimitive(MeshKind.Sphere, new Vector3(-0.18f, 0.8f, 0f), Euler(0, 0, 30), new Vector3(0.4f, 0.1f, 0.22f), Leaf);
        b.AddPrimitive(MeshKind.Sphere, new Vector3(0.18f, 0.85f, 0f), Euler(0, 0, -30), new Vector3(0.4f, 0.1f, 0.22f), Leaf);
        // Stakes around the plot, like a marked building site.
        for (int i = 0; i < 4; i++)
        {
            float a = (i + 0.5f) / 4f * MathF.Tau;
            b.AddBox(new Vector3(MathF.Cos(a) * 1.5f, 0.3f, MathF.Sin(a) * 1.5f), new Vector3(0.12f, 0.6f, 0.12f), Plank);
        }
        return b.ToMesh("FactorySeed");
    }

    private static Mesh BuildRing()
    {
        var b = new MeshBuilder();
        const int segments = 24;
        var gold = new Color(1f, 0.85f, 0.3f);
        for (int i = 0; i < segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            b.AddPrimitive(MeshKind.Box, new Vector3(MathF.Cos(a) * 2f, 0.03f, MathF.Sin(a) * 2f), Mathx.Euler(new Vector3(0, -a * Mathx.Rad2Deg, 0)), new Vector3(0.25f, 0.06f, 0.56f), gold);
        }
        return b.ToMesh("FactoryLevelUpRing");
    }
}
