using System.Numerics;

namespace Caveworks.Engine;

public sealed partial class NavSurface
{
    /// <summary>
    /// Moves a ground point by an offset but never off walkable cells: the move is cut into steps shorter than
    /// half a cell and each step goes along x, then z, stopping flush at a blocked cell's edge, so a point pushed
    /// into a wall slides along it. A start off the walkable ground is first put on its nearest walkable point.
    /// </summary>
    public Vector3 ClampMove(Vector3 from, Vector3 offset)
    {
        if (!IsBuilt) return from + offset;
        float x = from.X, z = from.Z;
        if (!IsWalkablePoint(x, z) && !FindNearestWalkable(x, z, -1, float.PositiveInfinity, out x, out z, out _))
            return from;
        float length = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        if (length > 0f && float.IsFinite(length))
        {
            int steps = (int)MathF.Ceiling(length / (cs * 0.45f));
            float dx = offset.X / steps, dz = offset.Z / steps;
            for (int i = 0; i < steps; i++)
            {
                bool movedX = SlideAxis(ref x, z, dx, alongX: true);
                bool movedZ = SlideAxis(ref z, x, dz, alongX: false);
                if (!movedX && !movedZ) break;
            }
        }
        return new Vector3(x, Height, z);
    }

    /// <summary>One axis of a move step; returns false when blocked right away.</summary>
    private bool SlideAxis(ref float value, float other, float delta, bool alongX)
    {
        if (delta == 0f) return false;
        float target = value + delta;
        if (alongX ? IsWalkablePoint(target, other) : IsWalkablePoint(other, target))
        {
            value = target;
            return true;
        }
        // Stop just short of the blocked cell.
        float origin = alongX ? originX : originZ;
        int cell = (int)MathF.Floor((value - origin) * invCs);
        float edge = delta > 0f ? origin + (cell + 1) * cs - cs * 1e-3f : origin + cell * cs + cs * 1e-3f;
        bool moved = delta > 0f ? edge > value : edge < value;
        if (moved) value = edge;
        return moved;
    }
}
