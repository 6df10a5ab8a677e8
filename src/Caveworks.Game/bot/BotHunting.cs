using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The autoplay bot's hunting. Meat comes only from a dinosaur's carcass, so while meat is wanted (a standing
/// meat factory has room, or the goal's chain asks for its product) and no carcass is left to carve, the bot
/// walks at the nearest living dinosaur until it is in spear range and stands still, so the automatic attack
/// throws. A dinosaur that came into view beside the caveman is never taken as a target: the bot steps back out
/// of range and comes at it again, straight on. Low on health, it keeps out of the bite's reach while the
/// dinosaur is after it. The carcass is then carved and delivered like any other source.
/// </summary>
internal sealed class BotHunting
{
    /// <summary>How close to walk to a dinosaur before standing to throw; well inside the spear's range, outside the bite.</summary>
    public const float ThrowDistance = 4f;
    /// <summary>How far to step back to come at it again straight on: beyond the spear sensor's range.</summary>
    public const float StepOutDistance = 7.5f;
    /// <summary>A dinosaur that has walked this far from where the approach aimed is approached anew.</summary>
    public const float Drift = 1.5f;
    /// <summary>At or below these hit points the caveman keeps away from a dinosaur that is after him.</summary>
    public const int LowHealth = 2;
    /// <summary>How close a dinosaur after the caveman may come while he is low before he runs.</summary>
    public const float KeepAway = 4.5f;
    /// <summary>Seconds of standing in range with nothing to throw at before stepping out.</summary>
    public const float UnseenSeconds = 0.8f;

    private enum Mode { Approach, StepOut, Retreat }

    private readonly List<Animal> found = new();
    private Mode mode;
    private bool stepOutNext;
    private float unseenSince = -1f;

    /// <summary>The active meat factory with room for more asks for meat, so a carcass is worth carving even when the goal does not need it.</summary>
    public static void AddMeatSite(BotPlanner planner, List<Factory> factories, int[] need)
    {
        foreach (var f in factories)
        {
            if (f.InputItemType != ItemType.Meat || !f.GameObject.ActiveInHierarchy) continue;
            var zone = f.GetComponent<WorkerInteractHelper>();
            if (zone == null) continue;
            int room = f.MaxInputSize - f.InputItemCount - f.jumpingCount;
            var site = planner.AddSite(f, zone, BotSiteKind.FactoryInput);
            int extra = room - site.Need[(int)ItemType.Meat];
            if (extra <= 0) continue;
            site.Need[(int)ItemType.Meat] += extra;
            need[(int)ItemType.Meat] += extra;
        }
    }

    /// <summary>The next step of a hunt for <paramref name="worker"/>, or a task of kind None when no dinosaur can be hunted.</summary>
    public BotTask Choose(World world, Worker worker, Func<long, float, bool> avoided, float now)
    {
        var quarry = Nearest(world, worker, avoided, now);
        if (quarry == null) return default;
        var here = worker.Transform.Position;
        var there = quarry.Transform.Position;
        var away = Flat(here - there);
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX;
        unseenSince = -1f;
        if (IsLow(worker) && IsAfter(quarry, worker) && Vector3.Distance(here, there) < KeepAway)
        {
            mode = Mode.Retreat;
            return new BotTask(BotTaskKind.Hunt, quarry, null, InsideMap(there + away * StepOutDistance * 1.3f), 1.5f, ItemType.Meat, null);
        }
        if (stepOutNext)
        {
            stepOutNext = false;
            mode = Mode.StepOut;
            return new BotTask(BotTaskKind.Hunt, quarry, null, InsideMap(there + away * StepOutDistance), 1f, ItemType.Meat, null);
        }
        mode = Mode.Approach;
        return new BotTask(BotTaskKind.Hunt, quarry, null, there, ThrowDistance, ItemType.Meat, null);
    }

    /// <summary>False once the hunt's current step is over: the quarry is dead or gone, it moved off, or the step has got where it went.</summary>
    public bool StillWorthIt(BotTask task, Worker worker, bool meatWanted, float now)
    {
        if (task.Source is not Animal quarry || !quarry.Exists || quarry.IsDead || !quarry.GameObject.ActiveInHierarchy) return false;
        if (!meatWanted || worker.ItemStack.IsFull) return false;
        var here = worker.Transform.Position;
        var there = quarry.Transform.Position;
        float toGoal = Flat(task.Position - here).Length();
        switch (mode)
        {
            case Mode.Retreat:
                return toGoal > task.Reach && IsAfter(quarry, worker);
            case Mode.StepOut:
                return toGoal > task.Reach;
        }
        if (Flat(there - task.Position).Length() > Drift) return false;
        if (IsLow(worker) && IsAfter(quarry, worker) && Vector3.Distance(here, there) < KeepAway) return false;
        bool inRange = Flat(there - here).Length() <= task.Reach + 0.5f;
        bool aimed = worker.CurrentState == WorkerStateKey.AttackAnimal
            || worker.animalRaySensor != null && worker.animalRaySensor.InDetectedObjects(quarry.GameObject);
        if (!inRange || aimed)
        {
            unseenSince = -1f;
            return true;
        }
        if (unseenSince < 0f) unseenSince = now;
        if (now - unseenSince < UnseenSeconds) return true;
        stepOutNext = true;
        return false;
    }

    private Animal? Nearest(World world, Worker worker, Func<long, float, bool> avoided, float now)
    {
        world.FindObjectsOfType(found);
        Animal? best = null;
        float bestDistance = float.MaxValue;
        var here = worker.Transform.Position;
        foreach (var a in found)
        {
            if (a.IsDead || !a.GameObject.ActiveInHierarchy || avoided(a.InstanceId, now)) continue;
            float d = Vector3.Distance(a.Transform.Position, here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = a;
            }
        }
        found.Clear();
        return best;
    }

    private static bool IsLow(Worker worker) => worker.Player?.healthComponent is { } h && h.Health <= LowHealth;

    private static bool IsAfter(Animal quarry, Worker worker) =>
        quarry.Target == worker && quarry.CurrentState is AnimalStateKey.Chasing or AnimalStateKey.Attack;

    // A point the caveman can stand on: pulled in towards the middle when it would lie past the map's rim.
    private static Vector3 InsideMap(Vector3 point)
    {
        var bound = MapCircleBound.Instance;
        if (bound == null) return point;
        var centre = bound.Transform.Position;
        var off = Flat(point - centre);
        float limit = MathF.Max(1f, bound.Radius - 2f);
        return off.Length() <= limit ? point : centre + Vector3.Normalize(off) * limit;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
