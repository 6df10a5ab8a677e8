using System.Numerics;

namespace Caveworks.Game;

/// <summary>Finding the dinosaur a hunting quest points at, and keeping its marker over it.</summary>
internal static class DinoSteps
{
    /// <summary>The living dinosaur of the base nearest <paramref name="near"/>; any dinosaur when none lives.</summary>
    public static Animal? Nearest(Vector3 near)
    {
        var manager = BaseManager.Instance;
        if (manager == null) return null;
        Animal? best = null;
        float bestDistance = float.MaxValue;
        bool bestAlive = false;
        foreach (var d in manager.Dinosaurs)
        {
            if (!d.Exists) continue;
            bool alive = !d.IsDead;
            float distance = Vector3.DistanceSquared(d.Transform.Position, near);
            if (best == null || alive && !bestAlive || alive == bestAlive && distance < bestDistance)
            {
                best = d;
                bestDistance = distance;
                bestAlive = alive;
            }
        }
        return best;
    }

    /// <summary>Puts the quest marker <paramref name="height"/> above the dinosaur's hips.</summary>
    public static void PlaceMarker(StepTutorial step, Animal? dino, float height)
    {
        if (dino == null || !dino.Exists || step.ViewPoint == null) return;
        step.ViewPoint.Position = dino.CenterPosition + new Vector3(0f, height - TutorialBuilder.MarkerHeight, 0f);
    }
}
