using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Plain looks for the eight item types (a coloured primitive each) and the pools that hand them out, so a
/// level, a test or a benchmark can spawn real items before the modelled ones exist. Items come out of the
/// pool with physics off; whoever throws or drops one switches it on.
/// </summary>
public static class ItemPrefabs
{
    private readonly record struct Look(MeshKind Mesh, Vector3 Size, Vector3 Euler, Color Color, int Gold);

    // Raw resources are cheap, factory products are worth several of their input.
    private static Look LookOf(ItemType type) => type switch
    {
        ItemType.Wood => new(MeshKind.Cylinder, new(0.3f, 0.8f, 0.3f), new(0f, 0f, 90f), new(0.55f, 0.35f, 0.18f), 1),
        ItemType.Meat => new(MeshKind.Sphere, new(0.45f, 0.35f, 0.4f), Vector3.Zero, new(0.85f, 0.3f, 0.32f), 2),
        ItemType.Stone => new(MeshKind.Sphere, new(0.42f, 0.35f, 0.38f), new(0f, 25f, 0f), new(0.55f, 0.56f, 0.58f), 2),
        ItemType.Polyme => new(MeshKind.Box, new(0.4f, 0.3f, 0.4f), Vector3.Zero, new(0.95f, 0.85f, 0.2f), 3),
        ItemType.Oil => new(MeshKind.Cylinder, new(0.36f, 0.45f, 0.36f), Vector3.Zero, new(0.12f, 0.12f, 0.16f), 5),
        ItemType.MeatBaked => new(MeshKind.Sphere, new(0.45f, 0.35f, 0.4f), Vector3.Zero, new(0.6f, 0.32f, 0.12f), 6),
        ItemType.Fe => new(MeshKind.Box, new(0.5f, 0.25f, 0.3f), Vector3.Zero, new(0.62f, 0.68f, 0.75f), 7),
        ItemType.Gem => new(MeshKind.Box, new(0.25f, 0.25f, 0.25f), new(45f, 0f, 45f), new(0.3f, 0.85f, 0.95f), 8),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown item type: " + type),
    };

    /// <summary>Coins the plain template of <paramref name="type"/> is sold for.</summary>
    public static int GoldOf(ItemType type) => LookOf(type).Gold;

    /// <summary>
    /// Builds one item object of <paramref name="type"/>, named after it, on the item layer: a model child,
    /// an inactive outline child, a box collider and a kinematic rigidbody. Call it inside a batch when
    /// building outside a pool, so the item wakes with its fields set.
    /// </summary>
    public static GameObject Build(World world, ItemType type, Material? material = null, Material? outlineMaterial = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var look = LookOf(type);
        material ??= new Material(type + " item", look.Color);
        outlineMaterial ??= OutlineMaterial();

        var go = world.CreateObject(ItemManager.PoolName(type));
        go.Layer = Layers.ITEM;
        var rotation = Mathx.Euler(look.Euler);

        var model = world.CreateObject("Model", go.Transform);
        model.Layer = Layers.ITEM;
        model.Transform.LocalRotation = rotation;
        model.Transform.LocalScale = look.Size;
        model.AddComponent<MeshRenderer>().Set(Mesh.Primitive(look.Mesh), material);

        var glow = world.CreateObject("Outline", go.Transform);
        glow.Layer = Layers.ITEM;
        glow.Transform.LocalRotation = rotation;
        glow.Transform.LocalScale = look.Size * 1.18f;
        var glowRenderer = glow.AddComponent<MeshRenderer>().Set(Mesh.Primitive(look.Mesh), outlineMaterial);
        glowRenderer.CastShadows = false;
        glow.SetActive(false);

        var collider = go.AddComponent<BoxCollider>();
        collider.Size = BoundsOf(look.Size, rotation);
        collider.Enabled = false;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;

        go.AddComponent<Outline>().outlineRenderens.Add(glow);
        var item = go.AddComponent<Item>();
        item.type = type;
        item.spentGold = look.Gold;
        return go;
    }

    /// <summary>
    /// Creates the pool of every item type that has none yet, each named after its type and filled by
    /// <see cref="Build"/>, with <paramref name="prewarm"/> objects made at once.
    /// </summary>
    public static void CreatePools(World world, int prewarm = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        var outline = OutlineMaterial();
        foreach (var type in Enum.GetValues<ItemType>())
        {
            var name = ItemManager.PoolName(type);
            if (world.Pools.HasPool(name)) continue;
            var material = new Material(name + " item", LookOf(type).Color);
            world.Pools.CreatePool(name, w => Build(w, type, material, outline), prewarm);
        }
    }

    private static Material OutlineMaterial() => new("Item outline", new Color(1f, 0.92f, 0.45f, 0.45f)) { Lit = false };

    // The collider is an upright box around the turned model.
    private static Vector3 BoundsOf(Vector3 size, Quaternion rotation)
    {
        var half = size * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return 2f * new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }
}
