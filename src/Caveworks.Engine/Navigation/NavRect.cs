using System.Numerics;

namespace Caveworks.Engine;

/// <summary>An axis-aligned rectangle on the ground plane (x and z), used for the level bounds and re-bake areas.</summary>
public readonly record struct NavRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector3 Center => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);
    public bool IsEmpty => MaxX <= MinX || MaxZ <= MinZ;

    /// <summary>A rectangle of <paramref name="sizeX"/> by <paramref name="sizeZ"/> units around a point (its y is ignored).</summary>
    public static NavRect FromCenter(Vector3 center, float sizeX, float sizeZ) =>
        new(center.X - sizeX * 0.5f, center.Z - sizeZ * 0.5f, center.X + sizeX * 0.5f, center.Z + sizeZ * 0.5f);

    public bool Contains(Vector3 point) => point.X >= MinX && point.X <= MaxX && point.Z >= MinZ && point.Z <= MaxZ;

    public bool Overlaps(NavRect other) => other.MinX <= MaxX && other.MaxX >= MinX && other.MinZ <= MaxZ && other.MaxZ >= MinZ;

    public NavRect Union(NavRect other) =>
        new(MathF.Min(MinX, other.MinX), MathF.Min(MinZ, other.MinZ), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxZ, other.MaxZ));
}
