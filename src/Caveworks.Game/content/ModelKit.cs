using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Small helpers the model builders share: a named part object with one merged mesh, and the one white
/// material every baked-colour model draws with.
/// </summary>
public static class ModelKit
{
    private static Material? baked;

    /// <summary>White, so the vertex colours show as they are; shared by every model of every world.</summary>
    public static Material Baked => SharedContent.Get(ref baked, static () => new Material("Baked", Color.White));

    /// <summary>An empty part at a local position (a pivot that clips turn, or a holder for props).</summary>
    public static Transform Pivot(World world, Transform parent, string name, Vector3 localPosition)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>A part drawing <paramref name="mesh"/> with the baked material.</summary>
    public static Transform Part(World world, Transform parent, string name, Vector3 localPosition, Mesh mesh, bool castShadows = true)
    {
        var t = Pivot(world, parent, name, localPosition);
        var r = t.GameObject.AddComponent<MeshRenderer>().Set(mesh, Baked);
        r.CastShadows = castShadows;
        return t;
    }

    /// <summary>Adds an oriented box, turned by Euler degrees.</summary>
    public static MeshBuilder Box(this MeshBuilder b, Vector3 center, Vector3 size, Vector3 euler, Color color) =>
        b.AddPrimitive(MeshKind.Box, center, Mathx.Euler(euler), size, color);

    /// <summary>Adds a squashed sphere (an ellipsoid).</summary>
    public static MeshBuilder Blob(this MeshBuilder b, Vector3 center, Vector3 size, Color color) =>
        b.AddPrimitive(MeshKind.Sphere, center, Quaternion.Identity, size, color);

    /// <summary>Adds a capsule from <paramref name="a"/> to <paramref name="b"/> of the given radius.</summary>
    public static MeshBuilder Limb(this MeshBuilder builder, Vector3 a, Vector3 b, float radius, Color color)
    {
        var axis = b - a;
        float length = axis.Length();
        var rotation = length > 1e-5f ? Mathx.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
        // The unit capsule is 2 tall (a unit band plus two half-unit caps) and 1 wide: half height = length/2 + radius.
        return builder.AddPrimitive(MeshKind.Capsule, (a + b) * 0.5f, rotation, new Vector3(radius * 2f, length * 0.5f + radius, radius * 2f), color);
    }

    /// <summary>A turned cylinder (logs, handles).</summary>
    public static MeshBuilder Rod(this MeshBuilder builder, Vector3 a, Vector3 b, float radius, Color color)
    {
        var axis = b - a;
        float length = axis.Length();
        var rotation = length > 1e-5f ? Mathx.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
        return builder.AddPrimitive(MeshKind.Cylinder, (a + b) * 0.5f, rotation, new Vector3(radius * 2f, MathF.Max(length, 1e-3f), radius * 2f), color);
    }

    /// <summary>A fixed pseudo-random number in [0, 1): model details look the same on every run.</summary>
    public static float Hash01(int i)
    {
        uint h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
