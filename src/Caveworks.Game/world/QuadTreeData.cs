using System.Numerics;

namespace Caveworks.Game;

/// <summary>Anything a <see cref="QuadTree{T}"/> can index: it has a position.</summary>
public interface QuadTreeData
{
    Vector3 Pos { get; }
}
