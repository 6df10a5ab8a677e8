using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The level's registry of drop points.</summary>
public sealed class SpentFoodManager : Behaviour
{
    // This world's registration (the running hook's own world).
    private static ref SpentFoodManager? instance => ref World.RegisteredInCurrent<SpentFoodManager>();

    public static SpentFoodManager? Instance => World.CurrentRegistered<SpentFoodManager>();

    public readonly List<SpentFood> spentFoods = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Leaves the static alone if a later manager has already replaced this one.
        if (instance == this) instance = null;
    }

    public void Add(SpentFood spentFood)
    {
        if (!spentFoods.Contains(spentFood)) spentFoods.Add(spentFood);
    }

    /// <summary>The drop point nearest to <paramref name="source"/>; ties keep the earlier one.</summary>
    public SpentFood? GetNearstSpentFood(Vector3 source)
    {
        // Stays null when the list is empty or holds only destroyed points.
        SpentFood? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < spentFoods.Count; i++)
        {
            var s = spentFoods[i];
            if (s.IsDestroyed) continue;
            // Squared distance orders points the same way without a root: 2 and 3 units away
            // compare as 4 and 9.
            float d = Vector3.DistanceSquared(s.Transform.Position, source);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s;
            }
        }
        return best;
    }
}
