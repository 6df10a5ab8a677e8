using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Stateless helpers: nearest of a list, keeping steering inside the circular map.</summary>
public static class VellUtils
{
    /// <summary>
    /// The element of <paramref name="list"/> nearest to <paramref name="position"/> among those that pass
    /// <paramref name="func"/> (all when it is null); none for a missing or empty list.
    /// </summary>
    public static void FindNearest<T>(IReadOnlyList<T>? list, Vector3 position, out T? result, Func<T, bool>? func = null) where T : Component
    {
        result = null;
        if (list == null || list.Count == 0) return;
        float best = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (candidate == null || (func != null && !func(candidate))) continue;
            float d = Vector3.DistanceSquared(candidate.Transform.Position, position);
            if (d < best)
            {
                best = d;
                result = candidate;
            }
        }
    }

    /// <summary>
    /// Keeps an actor inside the circle of <paramref name="AllowFarDistance"/> around <paramref name="mapCenter"/>:
    /// inside, the input is returned as is; outside, the actor may slide along the edge or walk back in, never farther out.
    /// </summary>
    public static Vector3 RoundDirectionInCirlce(Transform transform, Vector3 inputDirection, float AllowFarDistance, Vector3 mapCenter)
    {
        var offset = Mathx.Flat(transform.Position - mapCenter);
        if (offset.Length() <= AllowFarDistance) return inputDirection;
        var outward = Vector3.Normalize(offset);
        var radial = Vector3.Dot(inputDirection, outward) * outward;
        var tangentAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward));
        var tangent = Vector3.Dot(inputDirection, tangentAxis) * tangentAxis;
        return Vector3.Dot(radial, offset) < 0f ? tangent + radial : tangent;
    }
}
