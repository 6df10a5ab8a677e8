using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The autoplay bot's goal planner. It reads what the level's sites still ask for (nothing is hard-coded per level),
/// then picks the next job: deliver what the stack holds that a site needs, gather what is still missing from the
/// nearest source of its kind (a loose item, a tree for wood, a mine of that type), or sell surplus at the trader.
/// Where a trader and an upgrade shop stand, it also earns: a trip to a mine or a factory's output fills the stack
/// once what is needed of it is in hand, and a stack of nothing anyone needs is sold once it is half full.
/// </summary>
internal sealed class BotPlanner
{
    public static readonly int ItemTypeCount = Enum.GetValues<ItemType>().Length;

    /// <summary>A standing tree counts this much farther than it is: a loose item at the same distance comes first.</summary>
    public const float TreePenalty = 3f;

    /// <summary>Surplus is sold when the trader is at most this far, a short step off the way.</summary>
    public const float NearTrader = 9f;

    private readonly List<Tree> trees = new();
    private readonly List<ItemContainer> containers = new();
    private readonly List<Item> loose = new();
    private readonly List<Factory> factories = new();
    private readonly List<BotSite> sites = new();
    private readonly Dictionary<Component, BotSite> siteCache = new();
    // What each scan finds, in lists kept from scan to scan.
    private readonly List<Tree> foundTrees = new();
    private readonly List<Item> foundItems = new();
    private readonly List<Factory> foundFactories = new();
    internal readonly List<Building> FoundBuildings = new();
    internal readonly List<Factory> FoundAllFactories = new();
    internal readonly List<FactoryController> FoundSlots = new();
    internal readonly List<Businessman> FoundTraders = new();
    private readonly int[] need = new int[ItemTypeCount];
    // What factories will still want once they have room: not to be sold.
    private readonly int[] later = new int[ItemTypeCount];
    private readonly int[] carried = new int[ItemTypeCount];
    private readonly BotHunting hunting = new();
    // --- thief house ---
    private readonly BotThief thief = new();
    // --- end ---
    private World? world;
    private int scan;

    /// <summary>Sum of everything the sites still ask for, at the last scan.</summary>
    public int TotalNeed { get; private set; }

    public bool HasNeeds => TotalNeed > 0;

    /// <summary>True when selling pays: a trader stands and the shop still has an upgrade to buy (last scan).</summary>
    public bool Earning { get; private set; }

    /// <summary>
    /// True when a factory the bot supplies anyway is filled to the brim rather than to the need: mining is slow,
    /// and what it mines is worth several times more once made into a product. Only while short of the next upgrade.
    /// </summary>
    public bool FillsFactories { get; private set; }

    public IReadOnlyList<BotSite> Sites => sites;

    /// <summary>When and what to buy at the upgrade shop.</summary>
    public BotShopping Shopping { get; } = new();

    // --- skills ---
    /// <summary>When to tap a skill button.</summary>
    public BotSkills Skills { get; } = new();
    // --- tutorial ---
    /// <summary>What the quest bar asks for.</summary>
    public BotQuest Quest { get; } = new();
    // --- end ---

    public void Reset()
    {
        trees.Clear();
        containers.Clear();
        loose.Clear();
        factories.Clear();
        sites.Clear();
        siteCache.Clear();
        Array.Clear(need);
        Array.Clear(later);
        TotalNeed = 0;
        Earning = false;
        FillsFactories = false;
        Shopping.Reset();
        // --- thief house ---
        thief.Reset();
        // --- tutorial ---
        Quest.Reset();
        // --- end ---
    }

    /// <summary>Looks the world over: sources, loose items and what every site still takes.</summary>
    public void Scan(World world, Worker worker)
    {
        this.world = world;
        trees.Clear();
        world.FindObjectsOfType(foundTrees);
        foreach (var t in foundTrees)
            if (!t.IsDead) trees.Add(t);
        world.FindObjectsOfType(containers);
        loose.Clear();
        world.FindObjectsOfType(foundItems);
        foreach (var item in foundItems)
            if (item.CanPick && BotThief.Reachable(item.Position)) loose.Add(item);
        factories.Clear();
        world.FindObjectsOfType(foundFactories);
        foreach (var f in foundFactories)
            if (f.GameObject.ActiveInHierarchy) factories.Add(f);
        foundTrees.Clear();
        foundItems.Clear();
        foundFactories.Clear();

        scan++;
        sites.Clear();
        Array.Clear(need);
        Array.Clear(later);
        Count(worker);
        // --- tutorial ---
        Quest.Scan();
        Quest.AddNeeds(need, carried);
        // --- end ---
        BotSites.Collect(world, this, need, later, carried);
        // --- tutorial ---
        Quest.AddSites(this, need);
        Quest.HoldBack(sites, carried);
        // --- end ---
        TotalNeed = 0;
        for (int i = 0; i < ItemTypeCount; i++) TotalNeed += need[i];
        Shopping.Scan(world, factories.Count > 0
            // --- tutorial ---
            , Quest.WantsWorker
            // --- end ---
            );
        Earning = false;
        if (Shopping.WantsCoins)
            foreach (var s in sites)
                if (s.IsTrader && s.Usable) { Earning = true; break; }
        // --- tutorial ---
        // A quest asking for sales: surplus goes to the trader.
        if (Quest.WantsSales && !Earning)
            foreach (var s in sites)
                if (s.IsTrader && s.Usable) { Earning = true; break; }
        // --- end ---
        // Seen by the next scan's sites.
        FillsFactories = Earning && ShortOfNextUpgrade();
    }

    /// <summary>True when <paramref name="type"/> comes straight from the level: trees for wood, a mine or loose items of it.</summary>
    public bool HasRawSource(ItemType type)
    {
        if (type == ItemType.Wood && trees.Count > 0) return true;
        foreach (var c in containers)
            if (c.Type == type && c.GameObject.ActiveInHierarchy) return true;
        foreach (var item in loose)
            if (item.Type == type) return true;
        return false;
    }

    /// <summary>Adds a site seen in this scan; the same owner keeps its site object from scan to scan.</summary>
    public BotSite AddSite(Component owner, WorkerInteractHelper zone, BotSiteKind kind)
    {
        var site = KnowSite(owner, zone, kind);
        if (site.Scan == scan) return site;
        site.Scan = scan;
        Array.Clear(site.Need);
        sites.Add(site);
        return site;
    }

    /// <summary>The site object of <paramref name="owner"/>, made the first time it is asked for; does not list it in this scan.</summary>
    public BotSite KnowSite(Component owner, WorkerInteractHelper zone, BotSiteKind kind)
    {
        if (!siteCache.TryGetValue(owner, out var site))
        {
            site = new BotSite(owner, zone, kind);
            siteCache[owner] = site;
        }
        return site;
    }

    private void Count(Worker worker)
    {
        var stack = worker.ItemStack;
        for (int i = 0; i < ItemTypeCount; i++) carried[i] = stack.GetItemCount((ItemType)i);
    }

    /// <summary>The next job, or a task of kind None when there is nothing to do.</summary>
    public BotTask Choose(Worker worker, Func<long, float, bool> avoided, float looseRange, float now)
    {
        // --- thief house ---
        if (world != null && thief.Choose(world, worker, avoided, now, sites) is { Kind: not BotTaskKind.None } raid) return raid;
        // --- end ---
        if (Shopping.Choose(avoided, now, out var shop)) return shop;
        // --- tutorial ---
        if (Quest.Visit(avoided, now, out var visit)) return visit;
        // --- end ---
        Count(worker);
        var stack = worker.ItemStack;
        var here = worker.Transform.Position;

        BotSite? deliverTo = null;
        int best = 0;
        float bestDistance = float.MaxValue;
        foreach (var s in sites)
        {
            if (s.IsTrader || !s.Usable || avoided(s.Owner.InstanceId, now)) continue;
            int takes = s.Takes(carried);
            float d = Vector3.Distance(s.Position, here);
            if (takes > best || takes == best && takes > 0 && d < bestDistance)
            {
                best = takes;
                bestDistance = d;
                deliverTo = s;
            }
        }

        bool wantsMore = false;
        for (int i = 0; i < ItemTypeCount; i++)
            if (need[i] > carried[i] && HasSource((ItemType)i)) wantsMore = true;

        if (deliverTo != null && (stack.IsFull || !wantsMore)) return Deliver(deliverTo);

        // Things nobody here needs, and the trader is close by: sell them on the way.
        if (Earning && !stack.IsEmpty && !CarriesNeeded() && Trader(avoided, now) is { } trader
            && Vector3.Distance(trader.Position, here) <= NearTrader)
            return Unload(trader);

        if (!stack.IsFull && wantsMore)
        {
            var gather = NearestSource(worker, avoided, looseRange, now);
            if (gather.Kind != BotTaskKind.None) return gather;
        }
        // Meat and nothing to carve: go and make a carcass.
        if (!stack.IsFull && world != null && need[(int)ItemType.Meat] > carried[(int)ItemType.Meat] && !HasSource(ItemType.Meat))
        {
            var hunt = hunting.Choose(world, worker, avoided, now);
            if (hunt.Kind != BotTaskKind.None) return hunt;
        }
        if (deliverTo != null) return Deliver(deliverTo);

        // Nothing carried is wanted anywhere and it takes the room of what is: sell it if there is a trader,
        // else hand it to the hall, which takes anything (and counts only what it needs).
        if (!stack.IsEmpty && (stack.IsFull || !wantsMore))
        {
            BotSite? unload = null;
            foreach (var s in sites)
            {
                if (!s.Usable || avoided(s.Owner.InstanceId, now)) continue;
                // What a factory takes once it has room is kept, not sold, while there is room to carry it.
                if (s.IsTrader && (stack.IsFull || !CarriesNeeded())) { unload = s; break; }
                if (s.Kind == BotSiteKind.Goal && stack.IsFull
                    // --- tutorial ---
                    && !Quest.HoldsGoal
                    // --- end ---
                    ) unload ??= s;
            }
            if (unload != null) return Unload(unload);
        }

        // Nothing else to do: wait at a factory still making something that is needed.
        if (!stack.IsFull)
            foreach (var f in factories)
            {
                int t = (int)f.outputItem;
                if (need[t] <= carried[t] || f.InputItemCount + f.BakingItemCount == 0 || avoided(f.InstanceId, now)) continue;
                return new BotTask(BotTaskKind.Collect, f, null, OutputPoint(f), 0.6f, f.outputItem, null);
            }
        return default;
    }

    private static BotTask Deliver(BotSite s) =>
        new(BotTaskKind.Deliver, s.Owner, s.Zone, s.Position, s.Radius * 0.6f, default, s);

    private static BotTask Unload(BotSite s) =>
        new(BotTaskKind.Unload, s.Owner, s.Zone, s.Position, s.Radius * 0.6f, default, s);

    // True when some carried item is of a kind a site asks for, now or once a factory has room.
    private bool CarriesNeeded()
    {
        for (int i = 0; i < ItemTypeCount; i++)
            if (carried[i] > 0 && need[i] + later[i] > 0) return true;
        return false;
    }

    private BotSite? Trader(Func<long, float, bool> avoided, float now)
    {
        foreach (var s in sites)
            if (s.IsTrader && s.Usable && !avoided(s.Owner.InstanceId, now)) return s;
        return null;
    }

    // True while the coins and the surplus in hand do not pay for the next upgrade.
    private bool ShortOfNextUpgrade()
    {
        long value = Profile.Instance.CoinAmout;
        for (int i = 0; i < ItemTypeCount; i++)
            if (carried[i] > need[i] + later[i]) value += (long)(carried[i] - need[i] - later[i]) * ItemPrefabs.GoldOf((ItemType)i);
        return value < Shopping.NextPrice;
    }

    /// <summary>
    /// True when a source worth <paramref name="type"/> may go on filling the stack past what is needed of it:
    /// while earning, once the need is in hand, the rest of the trip's room is sale stock.
    /// </summary>
    private bool TopsUp(ItemType type) => Earning && need[(int)type] + later[(int)type] <= carried[(int)type];

    private bool HasSource(ItemType type)
    {
        if (type == ItemType.Wood && trees.Count > 0) return true;
        foreach (var c in containers)
            if (c.Type == type && !c.IsEmpty && c.GameObject.ActiveInHierarchy) return true;
        foreach (var item in loose)
            if (item.Type == type && item.CanPick) return true;
        foreach (var f in factories)
            if (f.outputItem == type && f.outputItemCount > 0) return true;
        return false;
    }

    private BotTask NearestSource(Worker worker, Func<long, float, bool> avoided, float looseRange, float now)
    {
        var here = worker.Transform.Position;
        BotTask best = default;
        float bestScore = float.MaxValue;

        float pickReach = Math.Max(1f, worker.collectRadius - 1.5f);
        var bound = MapCircleBound.Instance;
        foreach (var item in loose)
        {
            int t = (int)item.Type;
            // The list is from the last scan: the item may have jumped onto a stack since.
            if (need[t] <= carried[t] || !item.Exists || !item.CanPick || avoided(item.InstanceId, now)) continue;
            // Past the map's rim by more than an arm's length: no walk gets there.
            if (bound != null && Vector3.Distance(Flat(item.Position), Flat(bound.Transform.Position)) > bound.Radius + pickReach) continue;
            float d = Vector3.Distance(item.Position, here);
            if (d > looseRange || d >= bestScore) continue;
            bestScore = d;
            best = new BotTask(BotTaskKind.Pick, item, null, item.Position, pickReach, item.Type, null);
        }

        if (need[(int)ItemType.Wood] > carried[(int)ItemType.Wood])
        {
            float reach = Math.Max(1.2f, (worker.treeRaySensor?.AttackRange ?? 2f) - 0.1f);
            foreach (var tree in trees)
            {
                if (!tree.Exists || tree.IsDead || !tree.GameObject.ActiveInHierarchy || avoided(tree.InstanceId, now)) continue;
                float d = Vector3.Distance(tree.Transform.Position, here) + TreePenalty;
                if (d >= bestScore) continue;
                bestScore = d;
                best = new BotTask(BotTaskKind.Chop, tree, null, tree.Transform.Position, reach, ItemType.Wood, null);
            }
        }

        foreach (var c in containers)
        {
            int t = (int)c.Type;
            if (need[t] <= carried[t] || c.IsEmpty || !c.GameObject.ActiveInHierarchy || avoided(c.InstanceId, now)) continue;
            var zone = c.GetComponent<WorkerInteractHelper>();
            var at = zone != null ? BotSite.Center(zone) : c.Transform.Position;
            float radius = zone?.rangeSensor?.Radius ?? 1.5f;
            float d = Vector3.Distance(at, here);
            if (d >= bestScore) continue;
            bestScore = d;
            best = new BotTask(BotTaskKind.Mine, c, zone, at, radius * 0.7f, c.Type, null);
        }

        foreach (var f in factories)
        {
            int t = (int)f.outputItem;
            if (need[t] <= carried[t] || f.outputItemCount == 0 || avoided(f.InstanceId, now)) continue;
            var at = OutputPoint(f);
            float d = Vector3.Distance(at, here);
            if (d >= bestScore) continue;
            bestScore = d;
            best = new BotTask(BotTaskKind.Collect, f, null, at, 0.6f, f.outputItem, null);
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 OutputPoint(Factory f) =>
        f.outputTriggerSensor != null ? f.outputTriggerSensor.Transform.Position : f.OutputPatternPoint.Position;

    /// <summary>True when the caveman stands where <paramref name="task"/> makes work happen.</summary>
    public static bool IsThere(BotTask task, Worker worker, float distance)
    {
        switch (task.Kind)
        {
            case BotTaskKind.Chop:
                return worker.CurrentState == WorkerStateKey.CutTree
                    || task.Source != null && worker.treeRaySensor != null
                    && worker.treeRaySensor.InDetectedObjects(task.Source.GameObject);
            case BotTaskKind.Collect:
                return task.Factory != null && task.Factory.TakingItemWorkers.Contains(worker) || distance <= task.Reach;
            default:
                return distance <= task.Reach || task.Zone != null && task.Zone.Workers.Contains(worker);
        }
    }

    /// <summary>False once <paramref name="task"/> no longer pays: its source is gone or spent, the stack is full, or the need is met.</summary>
    public bool StillWorthIt(BotTask task, Worker worker)
    {
        // --- thief house ---
        if (thief.RaidStarted(task)) return false;
        // --- end ---
        Count(worker);
        var stack = worker.ItemStack;
        switch (task.Kind)
        {
            case BotTaskKind.Chop:
                return task.Source is Tree tree && tree.Exists && !tree.IsDead && tree.GameObject.ActiveInHierarchy
                    && !stack.IsFull && need[(int)ItemType.Wood] > carried[(int)ItemType.Wood];
            case BotTaskKind.Mine:
                return task.Container is { Exists: true, IsEmpty: false } c && c.GameObject.ActiveInHierarchy
                    && !stack.IsFull && need[(int)c.Type] > carried[(int)c.Type];
            case BotTaskKind.Pick:
                return task.Item is { Exists: true, CanPick: true } item && item.GameObject.ActiveInHierarchy && !stack.IsFull;
            case BotTaskKind.Collect:
                if (task.Factory is not { Exists: true } f || !f.GameObject.ActiveInHierarchy || stack.IsFull) return false;
                if (need[(int)f.outputItem] > carried[(int)f.outputItem]) return f.outputItemCount + f.InputItemCount + f.BakingItemCount > 0;
                // Past the need only what is ready is taken: nothing is waited for just to sell it.
                return TopsUp(f.outputItem) && f.outputItemCount > 0;
            // --- thief house ---
            case BotTaskKind.Unload when task.Source is ThiefHouse:
                return thief.StillSelling(task, worker);
            case BotTaskKind.Hunt when task.Source is Thief or ThiefHouse:
                return thief.StillWorthIt(task, worker, worker.World.Time.Time);
            // --- end ---
            case BotTaskKind.Hunt:
                return hunting.StillWorthIt(task, worker, need[(int)ItemType.Meat] > carried[(int)ItemType.Meat] && !HasSource(ItemType.Meat), worker.World.Time.Time);
            case BotTaskKind.Deliver:
                // A site left out of the last scan wants nothing any more (built, or full for now).
                return task.Site is { Usable: true } site && site.Scan == scan && site.Takes(carried) > 0;
            case BotTaskKind.Unload:
                if (task.Site is not { Usable: true } at || stack.IsEmpty) return false;
                // Handing junk to the hall only until there is room again.
                if (!at.IsTrader && !stack.IsFull) return false;
                foreach (var s in sites)
                    if (!s.IsTrader && s.Usable && s.Scan == scan && s.Takes(carried) > 0) return false;
                return true;
            case BotTaskKind.Shop:
                return Shopping.StillWorthIt(task);
            // --- tutorial ---
            case BotTaskKind.Visit:
                return Quest.StillVisiting(task);
            // --- end ---
            default:
                return false;
        }
    }
}
