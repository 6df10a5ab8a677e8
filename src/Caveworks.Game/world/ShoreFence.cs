using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Closes the walkable ground at a circle round the level. The navigation grid is a square over the round
/// island, so its corners lie on open water, and a path or a push could lead out there. A ring of box
/// obstacles, each touching the circle from outside, blocks everything beyond it out to the grid's corners;
/// the surface grows them by the agent radius, so an agent's centre stays within the circle itself.
/// </summary>
public static class ShoreFence
{
    /// <summary>Boxes in the ring: enough that a box's ends stand less than 0.1 % beyond the circle.</summary>
    public const int Segments = 64;

    /// <summary>
    /// Builds the ring under <paramref name="parent"/> around <paramref name="centre"/>: agents keep their centres
    /// within <paramref name="radius"/>, and the blocked band reaches <paramref name="reach"/> from the centre.
    /// </summary>
    public static GameObject Build(World world, Transform? parent, Vector3 centre, float radius, float reach)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The shore radius must be a positive number.");
        float grow = world.Navigation.AgentRadius;
        float inner = radius + grow;
        float depth = MathF.Max(reach - radius, 1f) + grow;
        // Each box spans its share of the circle at the inner edge, so neighbours meet there without a gap.
        float length = 2f * inner * MathF.Tan(MathF.PI / Segments) + 0.05f;
        using var _ = world.Batch();
        var root = world.CreateObject("Shore", parent);
        root.Transform.Position = new Vector3(centre.X, 0f, centre.Z);
        for (int i = 0; i < Segments; i++)
        {
            float a = i * 2f * MathF.PI / Segments;
            var outward = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var go = world.CreateObject("ShoreSegment", root.Transform);
            go.Transform.LocalPosition = outward * (inner + depth * 0.5f);
            go.Transform.LocalRotation = Mathx.LookRotation(outward);
            var obstacle = go.AddComponent<NavObstacle>();
            obstacle.Shape = NavObstacleShape.Box;
            obstacle.Size = new Vector3(length, 1f, depth);
        }
        return root;
    }
}
