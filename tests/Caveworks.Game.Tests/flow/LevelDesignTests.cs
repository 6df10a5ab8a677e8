/*
 * Runs the ten shipped level templates through three checks. Build makes a full level in a
 * headless host with its factories already standing, and the first theory walks from the player's
 * start to every place the game needs him or its creatures to get to. The other two only load the
 * template: one compares footprints in pairs, the other works out which items the level can
 * produce and holds the main building's demands against them. Build also replaces the class-wide
 * GameSetting.Instance, which stays set after the test.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Flow;

/// <summary>The ten shipped templates: each loads, builds, can be walked and can be finished.</summary>
public sealed class LevelDesignTests
{
    // The gameplay cycles through ten templates.
    private const int TemplateCount = 10;

    public static TheoryData<int> Templates()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= TemplateCount; n++) data.Add(n);
        return data;
    }

    /// <summary>
    /// Returns a level that has run one frame and whose navigation has been baked afterwards, so
    /// callers can query paths at once. The host is handed over undisposed, and the caller must
    /// dispose it. The saved values have to be in the store before LevelBuilder.Build runs.
    /// </summary>
    private static (HeadlessHost Host, LevelTemplate Template, BuiltLevel Level) Build(int number)
    {
        var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        var w = host.World;
        w.ThrowOnHookException = true;
        var store = new MemoryKeyValueStore();
        w.Store = store;
        GameSetting.Instance = GameSetting.FromJson(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, GameSetting.FileName)));
        LevelTemplate.RegisterResources(w);
        var template = w.Resources.Require<LevelTemplate>(LevelTemplate.ResourcePath(number));
        // Every slot saved as built: the walks must stay open once all the factories stand.
        foreach (var s in template.FactorySlots) store.SetInt(FactoryController.LevelKeyPrefix + s.Data.ID, 1);
        using (w.Batch()) w.CreateObject("Factories").AddComponent<FactoryManager>();
        var level = LevelBuilder.Build(w, template);
        host.Step();
        // Obstacles of the factories that woke up built join the surface as the slots ask for a re-bake.
        w.Navigation.Build();
        return (host, template, level);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_BuildsEverythingItPlaces_AndEveryZoneIsReachableFromTheStart(int number)
    {
        var (host, template, level) = Build(number);
        using var _ = host;
        Assert.Equal($"Levels/Level{number}.json", template.File);
        Assert.Equal(template.Trees.Count, level.Trees.Count);
        Assert.Equal(template.Mines.Count, level.Mines.Count);
        Assert.Equal(template.FactorySlots.Count, level.FactorySlots.Count);
        Assert.NotNull(level.MainBuilding);
        // Trader and upgrade building are optional, so the built level must have one exactly when
        // the template places one; a missing or an extra one both fail.
        Assert.Equal(template.Traders.Count > 0, level.Trader != null);
        Assert.Equal(template.UpgradeBuildings.Count > 0, level.UpgradeBuilding != null);
        foreach (var slot in level.FactorySlots)
        {
            Assert.True(slot.GameObject.ActiveInHierarchy && slot.factory!.GameObject.ActiveInHierarchy, slot.ID);
            Assert.Equal(template.FactorySlots.Find(p => p.Data.ID == slot.ID)!.Data.Type, slot.factory.type);
            // Looking a slot up by its factory type must give back this very slot, which can hold
            // for all of them only if no two slots of a level share a type.
            Assert.Same(slot, level.GetFactorySlot(slot.factory.type));
        }

        var nav = host.World.Navigation;
        Assert.True(nav.IsWalkable(template.PlayerStart), "the player starts on blocked ground");
        // Reach is how far from At, measured on the ground, a walkable spot may lie and still
        // count as being at the place.
        var zones = new List<(string Name, Vector3 At, float Reach)>();
        foreach (var t in level.Trees) zones.Add(("tree " + t.Placement.Source, t.Object.Transform.Position, 2.5f));
        // The centre of a mine is solid, so the reach starts from the rim and adds 1.2 for someone
        // standing beside it.
        foreach (var m in level.Mines) zones.Add(("mine " + m.Placement.Source, m.Object.Transform.Position, m.Parts.Radius + 1.2f));
        foreach (var s in level.FactorySlots)
        {
            // The three pads are offsets in the slot's own space; TransformPoint turns them with
            // the slot, so a slot rotated to face a wall or a neighbour fails here.
            zones.Add((s.ID + " payment", s.Transform.TransformPoint(new Vector3(0f, 0f, -2.8f)), 1.8f));
            zones.Add((s.ID + " input", s.Transform.TransformPoint(new Vector3(-3.3f, 0f, -0.4f)), 1.7f));
            zones.Add((s.ID + " output", s.Transform.TransformPoint(new Vector3(3.3f, 0f, -0.4f)), 1.3f));
        }
        if (level.Trader != null) zones.Add(("trader", level.Trader.Transform.TransformPoint(TraderModel.CustomerSpot), TraderPrefab.ZoneRadius));
        zones.Add(("main building", level.MainBuilding!.Transform.Position, MainBuildingPrefab.ZoneRadius));
        if (level.UpgradeBuilding != null)
            zones.Add(("upgrade shop", level.UpgradeBuilding.Transform.TransformPoint(UpgradeBuildingPrefab.PadPosition), UpgradeBuildingPrefab.PadRadius));
        foreach (var i in template.Items) zones.Add(("item " + i.Source, i.Position, 1f));
        foreach (var s in template.WorkerSpawns) zones.Add(("worker spawn", s.Position, 0.5f));
        foreach (var d in template.Dinosaurs)
        {
            zones.Add(("dinosaur " + d.Source, d.Position, 0.5f));
            for (int i = 0; i < d.Patrol.Count; i++) zones.Add(($"patrol point {d.Source}.patrol[{i}]", d.Patrol[i], 0.3f));
        }

        var corners = new List<Vector3>();
        foreach (var (name, at, reach) in zones)
        {
            // The sampled spot is measured again with height left out, so that only the distance
            // on the ground decides. The path below then goes to this spot, not to the centre of
            // the zone, which may be blocked.
            Assert.True(nav.SamplePosition(at, reach, out var spot) && Vector2.Distance(new(spot.X, spot.Z), new(at.X, at.Z)) <= reach,
                $"Level{number}: nothing walkable within {reach} of the {name}");
            // A partial path ends short of its target, so a route counts only when it is complete.
            Assert.True(nav.CalculatePath(template.PlayerStart, spot, corners, out bool partial) && !partial, $"Level{number}: the {name} cannot be reached");
        }
    }

    // Footprints as circles: a slot spans its machine and both piles, the main building its deck.
    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_KeepsSolidThingsApart(int number)
    {
        using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        var t = LevelTemplate.Load(host.World, number);
        var solids = new List<(string Name, Vector3 At, float Radius)>();
        foreach (var p in t.Trees) solids.Add((p.Source, p.Position, LevelBuilder.TreeObstacleRadius));
        foreach (var p in t.Mines) solids.Add((p.Source, p.Position, MineModel.Radius));
        // The radius grows with the scale: a blocking decoration at scale 1.5 takes up 0.9. Those
        // that do not block walking may overlap anything.
        foreach (var p in t.Decorations) if (p.BlocksWalking) solids.Add((p.Source, p.Position, 0.6f * p.Scale));
        foreach (var p in t.FactorySlots) solids.Add((p.Source, p.Position, 4.3f));
        // 1.42 is just above the square root of two, so the circle goes round the corners of the
        // square footprint: a half side of 2 gives 2.84, where the corner lies at 2.83.
        foreach (var p in t.MainBuildings) solids.Add((p.Source, p.Position, MainBuildingPrefab.HalfFootprint * 1.42f));
        foreach (var p in t.Traders) solids.Add((p.Source, p.Position, 1.9f));
        foreach (var p in t.UpgradeBuildings) solids.Add((p.Source, p.Position, 1.5f));
        solids.Add(("the player's start", t.PlayerStart, 0.5f));
        // Starting k after i compares each pair once and never a thing with itself.
        for (int i = 0; i < solids.Count; i++)
            for (int k = i + 1; k < solids.Count; k++)
            {
                var (a, b) = (solids[i], solids[k]);
                float d = Vector2.Distance(new(a.At.X, a.At.Z), new(b.At.X, b.At.Z));
                // Touching circles pass: radii of 4.3 and 1.9 need centres at least 6.2 apart.
                Assert.True(d >= a.Radius + b.Radius, $"Level{number}: {a.Name} and {b.Name} overlap ({d:0.0} apart)");
            }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_MainBuildingAsksOnlyForWhatTheLevelCanMake(int number)
    {
        using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        var t = LevelTemplate.Load(host.World, number);
        Assert.Single(t.MainBuildings);
        Assert.NotEmpty(t.Blocks);
        var can = new HashSet<ItemType>();
        // A one-off tree does not count as a source of wood, so a level with no other kind starts
        // with nothing it can make.
        if (t.Trees.Exists(tree => !tree.OneOff)) can.Add(ItemType.Wood);
        bool stone = t.Mines.Exists(m => m.Type == ItemType.Stone), gem = t.Mines.Exists(m => m.Type == ItemType.Gem);
        bool meat = t.Dinosaurs.Count > 0;
        // A slot counts once its build cost can be paid; stone and gem mines open with the third and fourth factory,
        // the dinosaurs (meat) with the second.
        bool Open(bool when, ItemType type) => when && can.Add(type);
        // Repeats until a whole pass adds nothing, because a slot late in the list may pay for an
        // earlier one. HashSet.Add returns true only for a new type, so grew stays false once the
        // set is complete, and the loop ends as there are finitely many types.
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var slot in t.FactorySlots)
            {
                var d = slot.Data;
                // Upgrades[0] is the price of building the slot. Only the types are checked, not
                // the amounts, since a type that can be made can be gathered in any number.
                if (!Array.TrueForAll(d.Upgrades[0].itemBlocks, b => can.Contains(b.Type))) continue;
                // The single | matters: || would stop at the first success and leave the later
                // Open calls of this pass undone. The last one needs the input item as well, so a
                // factory that can be paid for but not fed adds no output.
                grew |= Open(d.Type == FactoryType.Factory3 && stone, ItemType.Stone)
                    | Open(d.Type == FactoryType.Factory4 && gem, ItemType.Gem)
                    | Open(d.Type == FactoryType.Factory2 && meat, ItemType.Meat)
                    | Open(can.Contains(d.InputItem), d.OutputItem);
            }
        }
        foreach (var b in t.Blocks)
            Assert.True(can.Contains(b.Type), $"Level{number} asks for {b.Number} {b.Type}, which it cannot make (it makes {string.Join(", ", can)})");
        // Each type may appear in one block only, so a demand cannot be split over two entries.
        Assert.Equal(t.Blocks.Count, t.Blocks.Select(b => b.Type).Distinct().Count());
    }
}
