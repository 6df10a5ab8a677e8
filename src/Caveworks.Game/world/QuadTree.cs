using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A point quad tree over the ground (x and z; north is +z, east is +x). A node keeps up to
/// <see cref="QT_NODE_CAPACITY"/> items; the next one splits it into four children of half its size and goes to
/// the first child that holds it (north-west, north-east, south-west, south-east), while the items already kept stay
/// where they are. Every node is 1 high around its centre. Box queries skip every node their box misses.
/// </summary>
public sealed class QuadTree<T> where T : QuadTreeData
{
    public const int QT_NODE_CAPACITY = 4;

    public readonly List<T> datas = new();
    public QuadTree<T>? northWest, northEast, southWest, southEast;

    private readonly Bounds bounds;

    /// <summary>A node over <paramref name="bounds"/>'s centre and x and z sizes, 1 high.</summary>
    public QuadTree(Bounds bounds)
    {
        this.bounds = new Bounds(bounds.Center, new Vector3(bounds.Extents.X, 0.5f, bounds.Extents.Z));
    }

    public Bounds Bounds => bounds;

    /// <summary>Stores <paramref name="t"/>; false when its position lies outside this node's box.</summary>
    public bool Insert(T t)
    {
        if (!bounds.Contains(t.Pos)) return false;
        if (datas.Count < QT_NODE_CAPACITY && northWest == null)
        {
            datas.Add(t);
            return true;
        }
        if (northWest == null) Subdivide();
        return northWest!.Insert(t) || northEast!.Insert(t) || southWest!.Insert(t) || southEast!.Insert(t);
    }

    /// <summary>A new list of the items whose positions lie in <paramref name="range"/>, this node's first, then each child's in order.</summary>
    public List<T> GetDatas(Bounds range)
    {
        var found = new List<T>();
        GetDatas(range, found);
        return found;
    }

    /// <summary>As <see cref="GetDatas(Bounds)"/>, appending to <paramref name="into"/>.</summary>
    public void GetDatas(Bounds range, List<T> into)
    {
        if (!bounds.Intersects(range)) return;
        foreach (var t in datas)
            if (range.Contains(t.Pos)) into.Add(t);
        if (northWest == null) return;
        northWest.GetDatas(range, into);
        northEast!.GetDatas(range, into);
        southWest!.GetDatas(range, into);
        southEast!.GetDatas(range, into);
    }

    /// <summary>Takes <paramref name="t"/> out of the tree; false when it was not there.</summary>
    public bool Remove(T t)
    {
        if (!bounds.Contains(t.Pos)) return false;
        if (datas.Remove(t)) return true;
        if (northWest == null) return false;
        return northWest.Remove(t) || northEast!.Remove(t) || southWest!.Remove(t) || southEast!.Remove(t);
    }

    private void Subdivide()
    {
        var c = bounds.Center;
        var s = bounds.Size;
        var half = new Bounds(Vector3.Zero, s * 0.25f);
        float qx = s.X / 4f, qz = s.Z / 4f;
        northWest = new QuadTree<T>(half with { Center = new Vector3(c.X - qx, c.Y, c.Z + qz) });
        northEast = new QuadTree<T>(half with { Center = new Vector3(c.X + qx, c.Y, c.Z + qz) });
        southWest = new QuadTree<T>(half with { Center = new Vector3(c.X - qx, c.Y, c.Z - qz) });
        southEast = new QuadTree<T>(half with { Center = new Vector3(c.X + qx, c.Y, c.Z - qz) });
    }
}
