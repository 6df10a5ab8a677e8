/*
 * Gives quad tree data a position to carry.
 */
using System.Numerics;

namespace Caveworks.Game;

/// <summary>One grass patch's place.</summary>
public sealed class GrassData : QuadTreeData
{
    /// <summary>
    /// Set once, so a moved patch needs a new object.
    /// </summary>
    public readonly Vector3 position;

    public GrassData(Vector3 position) => this.position = position;

    public Vector3 Pos => position;
}
