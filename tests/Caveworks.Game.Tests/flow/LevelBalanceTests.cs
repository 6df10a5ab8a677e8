/*
 * Checks the level templates as data, and for the meadows as a built level, so that a change to
 * the assets that breaks the campaign fails here. Load parses a template straight from the assets
 * folder, and Templates feeds each level number to the theories. Makes works out which items a
 * level can supply, and the cost test holds the hall and the factory steps against that set. Two
 * tests compare levels with each other, walking upward and keeping what earlier levels asked for
 * or saved under. The meadow test builds the level, plans paths on its navigation and measures
 * each tuft against them.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Flow;

/// <summary>The shipped templates as a campaign: what each asks for it can make, costs grow, meadows keep off the walks.</summary>
public sealed class LevelBalanceTests
{
    private static LevelTemplate Load(int number) =>
        LevelTemplate.Parse(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, LevelTemplate.ResourcePath(number) + ".json")), $"Level{number}.json");

    public static TheoryData<int> Templates()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= Gameplay.TotalLevelNumber; n++) data.Add(n);
        return data;
    }

    // What a level can come by: wood from trees that regrow, and whatever a factory it can build makes from what
    // it can come by; stone and gem mines open with the third and fourth factory, the dinosaurs (meat) with the second.
    private static HashSet<ItemType> Makes(LevelTemplate t)
    {
        var can = new HashSet<ItemType>();
        // One-off trees do not count as a source of wood, since they cannot supply a lasting need.
        // Items lying in the level count as they are, whatever their number.
        if (t.Trees.Exists(tree => !tree.OneOff)) can.Add(ItemType.Wood);
        foreach (var i in t.Items) can.Add(i.Type);
        bool stone = t.Mines.Exists(m => m.Type == ItemType.Stone), gem = t.Mines.Exists(m => m.Type == ItemType.Gem);
        // Repeats until a whole pass adds nothing, because one factory's output may pay for or
        // feed a slot listed before it. If the first slot needs what the second makes, the second
        // pass adds the first slot's output. Add returns true only for a new item and the set of
        // types is finite, so the loop ends.
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var slot in t.FactorySlots)
            {
                var d = slot.Data;
                // Only the first upgrade, the cost of building, decides whether the factory can
                // stand. A slot skipped in this pass is tried again in the next.
                if (!Array.TrueForAll(d.Upgrades[0].itemBlocks, b => can.Contains(b.Type))) continue;
                if (d.Type == FactoryType.Factory3 && stone) grew |= can.Add(ItemType.Stone);
                if (d.Type == FactoryType.Factory4 && gem) grew |= can.Add(ItemType.Gem);
                if (d.Type == FactoryType.Factory2 && t.Dinosaurs.Count > 0) grew |= can.Add(ItemType.Meat);
                // The output needs an input the level can come by, which may be the stone, gem or
                // meat added just above in the same pass.
                if (can.Contains(d.InputItem)) grew |= can.Add(d.OutputItem);
            }
        }
        return can;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_HallAndEveryFactoryStep_AskOnlyForWhatTheLevelCanMake(int number)
    {
        var t = Load(number);
        var can = Makes(t);
        foreach (var b in t.Blocks)
            Assert.True(can.Contains(b.Type), $"Level{number}'s hall asks for {b.Type}, which it cannot make (it makes {string.Join(", ", can)})");
        // Upgrades past the first build are offered only once all four factories stand.
        bool upgrades = t.FactorySlots.Count == 4;
        foreach (var slot in t.FactorySlots)
            for (int step = 0; step < (upgrades ? slot.Data.Upgrades.Count : 1); step++)
                foreach (var b in slot.Data.Upgrades[step].itemBlocks)
                    Assert.True(can.Contains(b.Type), $"Level{number} {slot.Source} step {step} asks for {b.Type}, which the level cannot make (it makes {string.Join(", ", can)})");
    }

    [Fact]
    public void FromLevelFour_EveryLevelUsesTheWholeBase_AndItsCostsGrowLevelByLevel()
    {
        // Starting from zero, level 4 only has to ask for something; real comparisons of the hall
        // begin with level 5.
        int lastHall = 0, lastBuild = 0;
        for (int n = 4; n <= Gameplay.TotalLevelNumber; n++)
        {
            var t = Load(n);
            Assert.Equal(4, t.FactorySlots.Count);
            Assert.True(t.Traders.Count == 1 && t.UpgradeBuildings.Count == 1 && t.ThiefHouses.Count == 1 && t.FlyingDinosaurs.Count == 1
                && t.MagicalAllies.Count == 1 && t.Dinosaurs.Count > 0, $"Level{n} lacks part of the base");
            Assert.Contains(t.Blocks, b => b.Type == ItemType.MeatBaked);
            Assert.Contains(t.Blocks, b => b.Type == ItemType.Oil);
            int hall = t.Blocks.Sum(b => b.Number);
            int build = t.FactorySlots.Sum(s => s.Data.Upgrades[0].itemBlocks.Sum(b => b.Number));
            Assert.True(hall > lastHall, $"Level{n}'s hall asks for {hall} items, no more than the level before ({lastHall})");
            // Level 4 builds only the fourth factory: the first three stand from level 3.
            if (n > 5) Assert.True(build > lastBuild, $"Level{n}'s factories cost {build} items to build, no more than the level before ({lastBuild})");
            lastHall = hall;
            lastBuild = build;
        }
    }

    [Fact]
    public void FromLevelFive_EachLevelsSlotsSaveUnderIdsOfTheirOwn_SoItsFactoriesAreBuiltAfresh()
    {
        var owner = new Dictionary<string, int>();
        for (int n = 1; n <= Gameplay.TotalLevelNumber; n++)
            foreach (var s in Load(n).FactorySlots)
            {
                // Levels 1 to 4 may share slot IDs, and their factories then carry over. From
                // level 5 on an ID must be new; TryAdd keeps the first level that used it, which
                // is the one named in the message.
                if (owner.TryGetValue(s.Data.ID, out int other) && n >= 5)
                    Assert.Fail($"Level{n} {s.Source} saves under '{s.Data.ID}' like level {other}: it would start built");
                owner.TryAdd(s.Data.ID, n);
            }
    }

    // The walks the player takes most (start to every zone), as the navigation plans them, stay clear of tufts.
    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_MeadowsKeepOffTheWalksFromTheStart(int number)
    {
        using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        var w = host.World;
        w.Store = new MemoryKeyValueStore();
        GameSetting.Instance = GameSetting.FromJson(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, GameSetting.FileName)));
        var t = Load(number);
        using (w.Batch()) w.CreateObject("Factories").AddComponent<FactoryManager>();
        var level = LevelBuilder.Build(w, t);
        host.Step();
        // Built after the level has had a frame and before any path is asked for, so the walks are
        // planned around what the level has placed.
        w.Navigation.Build();
        var goals = new List<(string Name, Vector3 At)> { ("main building", level.MainBuilding!.Transform.Position) };
        // Offsets are given in the slot's own space, so the goal turns with the slot: 2.8 units
        // along its local negative Z.
        foreach (var s in level.FactorySlots) goals.Add((s.ID, s.Transform.TransformPoint(new Vector3(0f, 0f, -2.8f))));
        if (level.Trader != null) goals.Add(("trader", level.Trader.Transform.TransformPoint(TraderModel.CustomerSpot)));
        if (level.UpgradeBuilding != null) goals.Add(("upgrade shop", level.UpgradeBuilding.Transform.TransformPoint(UpgradeBuildingPrefab.PadPosition)));
        var tufts = new List<Vector3>();
        foreach (var patch in t.Grass) patch.AddPoints(tufts, 1);
        var corners = new List<Vector3>();
        foreach (var (name, at) in goals)
        {
            // The goal itself need not be walkable, as with a building's own position, so the path
            // ends at ground found within 4.5 units of it.
            Assert.True(w.Navigation.SamplePosition(at, 4.5f, out var spot), $"Level{number}: no ground by the {name}");
            Assert.True(w.Navigation.CalculatePath(t.PlayerStart, spot, corners, out _), $"Level{number}: no way to the {name}");
            // Each pair of neighbouring corners is one straight leg of the walk, and each tuft
            // must be more than half a unit from all of them.
            for (int i = 1; i < corners.Count; i++)
                foreach (var p in tufts)
                    Assert.True(Distance(p, corners[i - 1], corners[i]) > 0.5f, $"Level{number}: grass at ({p.X:0.0}, {p.Z:0.0}) grows on the walk to the {name}");
        }
    }

    /// <summary>
    /// Distance on the ground plane from p to the segment from a to b, not to the endless line.
    /// With a (0, 0), b (10, 0) and p (12, 3), k is 120 / 100, clamped to 1, so the result is the
    /// distance to b, about 3.6. When a and b coincide, k is 0, which avoids dividing by zero and
    /// gives the distance to a.
    /// </summary>
    private static float Distance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float k = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return (ap - ab * k).Length();
    }
}
