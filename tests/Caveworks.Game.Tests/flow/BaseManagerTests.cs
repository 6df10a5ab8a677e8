/*
 * Checks which parts of the base a player gets to see, first as a plain decision and then on a
 * built level. PresenceFor is called with user data alone and compared as one BasePresence value.
 * The second test stores the slot state, builds the managers and the level, steps once and reads
 * which objects are active. The last one covers factory types that do not exist.
 */
namespace Caveworks.Game.Tests.flow;

public class BaseManagerTests
{
    /// <summary>
    /// Names the one tutorial flag a row sets; None leaves the four false.
    /// </summary>
    public enum Flag { None, Factory1, Factory2, Trade, Worker }

    /// <summary>
    /// On level 1 a part appears through its own flag, as Trade brings the trader and nothing else.
    /// Level 2 has slot 1 without a flag, and level 3 lacks only slot 4.
    /// </summary>
    [Theory]
    // level, tutorial flag set → slot 1, slot 2, slot 3, slot 4, trader, upgrade building
    [InlineData(1, Flag.None, false, false, false, false, false, false)]
    [InlineData(1, Flag.Factory1, true, false, false, false, false, false)]
    [InlineData(1, Flag.Trade, false, false, false, false, true, false)]
    [InlineData(1, Flag.Worker, false, false, false, false, false, true)]
    [InlineData(2, Flag.None, true, false, false, false, false, false)]
    [InlineData(2, Flag.Factory2, true, true, false, false, false, false)]
    [InlineData(3, Flag.None, true, true, true, false, true, true)]
    [InlineData(4, Flag.None, true, true, true, true, true, true)]
    public void EarlyLevels_RevealTheBaseStepByStep(int level, Flag flag, bool slot1, bool slot2, bool slot3, bool slot4, bool trader, bool shop)
    {
        var data = new UserData
        {
            Level = level,
            IsTutorial_BuildFactory1Complete = flag == Flag.Factory1,
            IsTutorial_BuildFactory2Complete = flag == Flag.Factory2,
            IsTutorial_TradeComplete = flag == Flag.Trade,
            IsTutorial_BuyAWorkerComplete = flag == Flag.Worker,
        };
        Assert.Equal(new BasePresence(slot1, slot2, slot3, slot4, trader, shop), BaseManager.PresenceFor(data));
    }

    /// <summary>
    /// The slots text has one character for each FactoryType in order of value, S for active and -
    /// for hidden, so SSS- means that the fourth slot is hidden.
    /// </summary>
    [Theory]
    // level, slot 3 built before → slots 1..4 present, trader and shop present, stone mines present
    [InlineData(1, false, "----", false, false)]
    [InlineData(3, false, "SSS-", true, false)]
    [InlineData(3, true, "SSS-", true, true)]
    [InlineData(5, false, "SSSS", true, true)] // from level 5 on the level stands as built
    public void Level_ShowsOnlyWhatItsLevelAndBuiltSlotsAllow(int level, bool slot3Built, string slots, bool traderAndShop, bool stoneMines)
    {
        using var w = new GameplayWorld(new UserData { Level = level, PlayNumber = 1 });
        // Template 4 serves every row, so differences come from the user's level and the stored
        // slot, not from the layout.
        var template = LevelTemplate.Load(w.World, 4);
        var slot3 = template.FactorySlots.Single(p => p.Data.Type == FactoryType.Factory3);
        if (slot3Built) w.Store.SetInt(FactoryController.LevelKeyPrefix + slot3.Data.ID, 1);
        GameplayScene.RegisterResources(w.World);
        // The managers are created before the level, whose slots and containers are built next.
        using (w.World.Batch())
        {
            var managers = w.World.CreateObject("Managers");
            managers.AddComponent<ItemManager>();
            managers.AddComponent<ContainerItemManager>();
            managers.AddComponent<FactoryManager>();
        }
        GameplayLevel.Build(w.World, template);
        w.Host.Step();

        var manager = BaseManager.Instance!;
        var shown = string.Concat(Enum.GetValues<FactoryType>().Select(t => manager.GetFactoryController(t).GameObject.ActiveSelf ? 'S' : '-'));
        Assert.Equal(slots, shown);
        Assert.Equal(traderAndShop, manager.Businessman!.GameObject.ActiveSelf);
        Assert.Equal(traderAndShop, manager.UpgradeBuilding!.GameObject.ActiveSelf);
        Assert.NotEmpty(manager.StoneContainers);
        Assert.All(manager.StoneContainers, c => Assert.Equal(stoneMines, c.GameObject.ActiveSelf));
        Assert.Equal(template.Trees.Count, manager.Trees.Length);
    }

    /// <summary>
    /// The casts 7 and -1 lie outside the named types, and both lookups must throw instead of
    /// returning null. Only the start of the message is compared, because .NET can append the
    /// parameter's name to it.
    /// </summary>
    [Fact]
    public void UnknownFactoryType_IsRefusedByName()
    {
        using var w = new GameplayWorld();
        var manager = w.World.CreateObject("Base").AddComponent<BaseManager>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetFactory((FactoryType)7));
        Assert.StartsWith("Factory not found with type : 7", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetFactoryController((FactoryType)(-1)));
    }
}
