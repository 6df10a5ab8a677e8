using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The autoplay bot against the thief. The thief outruns the caveman, so the bot does not chase it: while it sneaks
/// to a factory the bot goes and stands in that factory's output area (taking the products itself), and while it
/// takes there the bot walks at it until it is in spear range and stands, so the automatic attack throws. A thief
/// that came into view beside the caveman is not taken as a target: the bot steps back and comes at it again. The
/// hit thief drops its loot, which the bot then picks up. Between raids it spears the thief house, which ends the
/// raids and showers rewards, and gathers those up.
/// </summary>
internal sealed class BotThief
{
    /// <summary>How close to walk to the thief before standing to throw: well inside the spear sensor's range.</summary>
    public const float ThrowDistance = 4f;
    /// <summary>How close to the house's door to stand; the hut rises behind it, well within the sensor.</summary>
    public const float HouseDistance = 3.5f;
    /// <summary>A thief that has moved this far from where the approach aimed is approached anew.</summary>
    public const float Drift = 1.5f;
    /// <summary>How far to step back to come at it again straight on: past the spear sensor's range and the thief's body.</summary>
    public const float StepOutDistance = 8f;
    /// <summary>Loose items this close to a fallen house are taken for its rewards.</summary>
    public const float RewardReach = 10f;
    /// <summary>Seconds of standing in range with the thief unseen before stepping out.</summary>
    public const float UnseenSeconds = 0.4f;

    private float unseenSince = -1f;
    private bool stepOutNext, steppingOut;

    private readonly List<Thief> found = new();
    private readonly List<Thief> thieves = new();
    private readonly List<ThiefHouse> houses = new();
    private readonly List<Item> scattered = new();
    // Rewards the bot picked up: a windfall to sell, not to spend on the level.
    private readonly List<Item> rewards = new();
    private IReadOnlyList<BotSite> sites = Array.Empty<BotSite>();
    // What raiding thieves were seen carrying: dropped by a hit, it lies on the ground for the bot to take back.
    private readonly List<Item> loot = new();

    private readonly Dictionary<long, bool> raiding = new();

    public void Reset()
    {
        loot.Clear();
        raiding.Clear();
        rewards.Clear();
        thieves.Clear();
    }

    /// <summary>
    /// True once for each raid as it starts, while the bot is busy with something else: whatever it does is
    /// dropped so the next choice goes for the thief.
    /// </summary>
    public bool RaidStarted(BotTask task)
    {
        bool started = false;
        for (int i = 0; i < thieves.Count; i++)
        {
            var t = thieves[i];
            if (!t.Exists) continue;
            bool now = IsRaiding(t);
            raiding.TryGetValue(t.InstanceId, out bool before);
            raiding[t.InstanceId] = now;
            started |= now && !before;
        }
        return started && task.Source is not (Thief or ThiefHouse);
    }

    /// <summary>A raid to stop or loot to pick up, or a task of kind None.</summary>
    public BotTask Choose(World world, Worker worker, Func<long, float, bool> avoided, float now, IReadOnlyList<BotSite> sites)
    {
        this.sites = sites;
        // Looked up when choosing only (those frames log their choice anyway); the per-frame checks walk this list.
        world.FindObjectsOfType(found);
        thieves.Clear();
        thieves.AddRange(found);
        Thief? raider = null;
        float best = float.MaxValue;
        var here = worker.Transform.Position;
        foreach (var t in found)
        {
            // Home again: what it carried is gone, and what it dropped has long been picked up or lies loose.
            if (t.CurrentState == ThiefState.Idle) ForgetHeld();
            Watch(t);
            if (!IsRaiding(t) || avoided(t.InstanceId, now)) continue;
            float d = Vector3.Distance(t.Transform.Position, here);
            if (d < best)
            {
                best = d;
                raider = t;
            }
        }
        found.Clear();
        if (!worker.ItemStack.IsFull && NearestLoot(here, avoided, now) is { } item)
            return new BotTask(BotTaskKind.Pick, item, null, item.Position, Math.Max(1f, worker.collectRadius - 1.5f), item.Type, null);
        if (raider == null) return HouseOrRewards(world, worker, avoided, now);
        var there = raider.Transform.Position;
        unseenSince = -1f;
        steppingOut = false;
        if (raider.CurrentState == ThiefState.Seeking && raider.TargetFactory is { } factory)
            return new BotTask(BotTaskKind.Hunt, raider, null, OutputArea(factory), 0.8f, default, null);
        if (stepOutNext)
        {
            stepOutNext = false;
            steppingOut = true;
            var away = Flat(here - there);
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX;
            return new BotTask(BotTaskKind.Hunt, raider, null, there + away * StepOutDistance, 0.8f, default, null);
        }
        return new BotTask(BotTaskKind.Hunt, raider, null, there, ThrowDistance, default, null);
    }

    // The house is worth a few throws early: it ends the raids for good and its shower is a stack of goods to use
    // or sell. Once it has fallen, the rewards lying around it are picked up while there is room.
    private BotTask HouseOrRewards(World world, Worker worker, Func<long, float, bool> avoided, float now)
    {
        world.FindObjectsOfType(houses);
        ThiefHouse? target = null, fallen = null;
        float best = float.MaxValue;
        var here = worker.Transform.Position;
        foreach (var h in houses)
        {
            if (!h.GameObject.ActiveInHierarchy) continue;
            if (h.IsDead)
            {
                fallen ??= h;
                continue;
            }
            if (avoided(h.InstanceId, now)) continue;
            float d = Vector3.Distance(h.Transform.Position, here);
            if (d < best)
            {
                best = d;
                target = h;
            }
        }
        houses.Clear();
        if (target != null) return new BotTask(BotTaskKind.Hunt, target, null, target.Transform.Position, HouseDistance, default, null);
        if (fallen == null) return default;
        var stack = worker.ItemStack;
        ForgetSold(stack);
        var trader = Trader(avoided, now);
        // Without a trader the rewards are left to the planner, which takes what the level needs.
        if (trader == null) return default;
        if (stack.IsFull) return rewards.Count > 0 ? Sell(fallen, trader) : default;
        world.FindObjectsOfType(scattered);
        Item? reward = null;
        best = float.MaxValue;
        var at = fallen.Transform.Position;
        foreach (var item in scattered)
        {
            // The shower's items lie at twice their size; logs a worker knocked down by the rubble are no reward.
            if (!item.CanPick || avoided(item.InstanceId, now) || Vector3.Distance(item.Position, at) > RewardReach
                || item.Transform.LocalScale.X < ThiefHouse.RewardScale * 0.9f || !Reachable(item.Position)) continue;
            float d = Vector3.Distance(item.Position, here);
            if (d < best)
            {
                best = d;
                reward = item;
            }
        }
        scattered.Clear();
        if (reward != null)
        {
            if (!rewards.Contains(reward)) rewards.Add(reward);
            return new BotTask(BotTaskKind.Pick, reward, null, reward.Position, Math.Max(1f, worker.collectRadius - 1.5f), reward.Type, null);
        }
        return rewards.Count > 0 ? Sell(fallen, trader) : default;
    }

    /// <summary>True while the stack still holds rewards to sell at a trader that takes them.</summary>
    public bool StillSelling(BotTask task, Worker worker)
    {
        if (task.Site is not { Usable: true } || worker.ItemStack.IsEmpty) return false;
        ForgetSold(worker.ItemStack);
        return rewards.Count > 0;
    }

    private static BotTask Sell(ThiefHouse fallen, BotSite trader) =>
        new(BotTaskKind.Unload, fallen, trader.Zone, trader.Position, trader.Radius * 0.6f, default, trader);

    private BotSite? Trader(Func<long, float, bool> avoided, float now)
    {
        // By index: walking the read-only list with foreach would box its enumerator, and this runs on idle frames.
        for (int i = 0; i < sites.Count; i++)
            if (sites[i] is { IsTrader: true, Usable: true } s && !avoided(s.Owner.InstanceId, now)) return s;
        return null;
    }

    // A reward counts while it flies to, or sits in, the caveman's stack; sold or never picked up, it is forgotten.
    private void ForgetSold(ItemStack stack)
    {
        for (int i = rewards.Count - 1; i >= 0; i--)
        {
            var item = rewards[i];
            bool inStack = item.Exists && item.GameObject.ActiveInHierarchy && (item.Transform.Parent == stack.Transform || item.CanPick);
            if (!inStack) rewards.RemoveAt(i);
        }
    }

    /// <summary>False once the thief is no longer raiding or has moved off, or the house has fallen or a raid comes first.</summary>
    public bool StillWorthIt(BotTask task, Worker worker, float now)
    {
        switch (task.Source)
        {
            case Thief thief:
                Watch(thief);
                if (!thief.Exists || !IsRaiding(thief)) return false;
                var here = worker.Transform.Position;
                if (thief.CurrentState == ThiefState.Seeking) return thief.TargetFactory is { } f && Flat(OutputArea(f) - task.Position).Length() < 0.1f;
                // Arrived at the factory while the bot was on its way there: come at it.
                if (task.Reach < 1f && !steppingOut) return false;
                if (steppingOut) return Flat(task.Position - here).Length() > task.Reach;
                if (Flat(thief.Transform.Position - task.Position).Length() > Drift) return false;
                bool inRange = Flat(thief.Transform.Position - here).Length() <= task.Reach + 0.5f;
                bool aimed = worker.CurrentState == WorkerStateKey.AttackAnimal
                    || worker.animalRaySensor != null && worker.animalRaySensor.InDetectedObjects(thief.GameObject);
                if (!inRange || aimed)
                {
                    unseenSince = -1f;
                    return true;
                }
                if (unseenSince < 0f) unseenSince = now;
                if (now - unseenSince < UnseenSeconds) return true;
                stepOutNext = true;
                return false;
            case ThiefHouse house:
                if (!house.Exists || house.IsDead || !house.GameObject.ActiveInHierarchy) return false;
                bool raid = false;
                for (int i = 0; i < thieves.Count; i++) raid |= thieves[i].Exists && IsRaiding(thieves[i]);
                return !raid;
            default:
                return false;
        }
    }

    // On its way home with the loot it is too quick to catch: that raid is lost.
    private static bool IsRaiding(Thief t) => t.GameObject.ActiveInHierarchy
        && t.CurrentState is ThiefState.Seeking or ThiefState.Taking;

    private static Vector3 OutputArea(Factory f) =>
        f.outputTriggerSensor != null ? f.outputTriggerSensor.Transform.Position : f.OutputPatternPoint.Position;

    private void Watch(Thief t)
    {
        if (!t.GameObject.ActiveInHierarchy || t.CurrentState is not (ThiefState.Taking or ThiefState.BringFoodToHouse)) return;
        var carried = t.ItemStack.Items;
        for (int i = 0; i < carried.Count; i++)
            if (!loot.Contains(carried[i])) loot.Add(carried[i]);
    }

    private void ForgetHeld()
    {
        for (int i = loot.Count - 1; i >= 0; i--)
            if (!loot[i].CanPick) loot.RemoveAt(i);
    }

    private Item? NearestLoot(Vector3 here, Func<long, float, bool> avoided, float now)
    {
        Item? best = null;
        float bestDistance = float.MaxValue;
        for (int i = loot.Count - 1; i >= 0; i--)
        {
            var item = loot[i];
            // Gone back to its pool, or landed in someone's stack (the thief's own sack keeps it on the list).
            var parent = item.Transform.Parent;
            if (!item.Exists || !item.GameObject.ActiveInHierarchy || parent != null && parent.GetComponent<ItemStack>() is { } s && s.GetComponentInParent<Thief>() == null)
            {
                loot.RemoveAt(i);
                continue;
            }
            if (!item.CanPick || avoided(item.InstanceId, now) || !Reachable(item.Position)) continue;
            float d = Vector3.Distance(item.Position, here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = item;
            }
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>False for a point past the map's rim, where the caveman cannot walk (an item flung off the island).</summary>
    public static bool Reachable(Vector3 point)
    {
        var bound = MapCircleBound.Instance;
        if (bound == null) return true;
        var off = point - bound.Transform.Position;
        return new Vector2(off.X, off.Z).Length() <= bound.Radius + 0.5f;
    }
}
