using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.items;

public class ItemReserveTests
{
    private static LevelTemplate Template(bool thief)
    {
        var slot = FactorySlotData.Default(FactoryType.Factory1, default) with
        {
            InputItem = ItemType.Wood,
            OutputItem = ItemType.Polyme,
            Levels = new[] { new FactoryLevelData { InputMax = 5, OutputMax = 5 }, new FactoryLevelData { InputMax = 12, OutputMax = 8 } },
        };
        var t = new LevelTemplate { LogsPerPiece = 3 };
        t.Trees.Add(new LevelTreePlacement());
        t.Mines.Add(new LevelMinePlacement { Type = ItemType.Stone });
        t.Items.Add(new LevelItemPlacement { Type = ItemType.Gem });
        t.FactorySlots.Add(new LevelFactorySlotPlacement { Data = slot });
        t.Blocks.Add(new ItemBlocks(ItemType.Fe, 4));
        if (thief) t.ThiefHouses.Add(new LevelThiefHousePlacement());
        return t;
    }

    // Three carriers holding 30 items together: each type gets their stacks, one in flight each, and its own places.
    [Theory]
    [InlineData(ItemType.Wood, false, 30 + 3 * (1 + 3) + 12 + 8)] // logs a chop drops per carrier; the input store and what bakes
    [InlineData(ItemType.Polyme, false, 30 + 3 + 8)] // the output store at the top level
    [InlineData(ItemType.Stone, false, 30 + 3)]
    [InlineData(ItemType.Gem, false, 30 + 3 + 1)] // the loose item lying there
    [InlineData(ItemType.Fe, false, 30 + 3)] // a block the main building asks for
    [InlineData(ItemType.Fe, true, 30 + 3 + ThiefHouse.MaxReward)] // the thief's reward shower
    [InlineData(ItemType.Meat, true, 0)] // no dinosaur, no factory, no block: never made
    [InlineData(ItemType.Oil, false, 0)]
    public void Count_IsWhatTheLevelCanHoldOfTheType(ItemType type, bool thief, int expected) =>
        Assert.Equal(expected, ItemReserve.Count(ItemReserve.ShareOf(Template(thief)), type, carriers: 3, carried: 30));

    // The fullest level: every factory at its top level with a full store, ten hired workers and the caveman busy
    // with everything the level has (the magic ally's meteors too). No pool runs short in play: the items are made
    // as the level is built and as a worker is hired, the effects and sounds likewise.
    [Fact]
    public void FullestLevel_PlayedForMinutes_NoPoolRunsShort()
    {
        const int level = 10, workers = 10;
        using var game = new GameplayWorld(GameplayWorld.QuestsDone(new UserData { Level = level, PlayNumber = 1, WorkerLevel = workers }));
        var world = game.World;
        game.BuildEveryFactoryFull(level);
        var parts = game.BuildScene();
        parts.Gameplay.ChangeState(GameStateKey.Playing);
        // A won level is a scene change: the main building stays out of reach.
        BaseManager.Instance!.MainBuilding!.GameObject.SetActive(false);
        AutoplayBot.Create(world);

        var pools = Enum.GetValues<ItemType>().Select(t => world.Pools.TryGetPool(ItemManager.PoolName(t), out var p) ? p : null).ToArray();
        Assert.All(pools, Assert.NotNull);
        long made = world.Pools.ObjectsMade;
        int[] most = new int[pools.Length];
        for (int s = 0; s < 240; s++)
        {
            game.Host.StepSeconds(1);
            for (int i = 0; i < pools.Length; i++) most[i] = Math.Max(most[i], pools[i]!.SpawnedCount);
        }

        Assert.Equal(workers, WorkerManager.Instance!.Workers.Count(w => !w.IsPlayer));
        Assert.True(most.Sum() > 60, $"too little was carried to tell: at most {string.Join(", ", most)} out at once");
        Assert.True(world.Pools.ObjectsMade == made, $"pools ran short {world.Pools.ObjectsMade - made} times in play");
    }
}
