using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Game.Tests.flow;

public class BaseManagerTests
{
    public enum Flag { None, Factory1, Factory2, Trade, Worker }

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

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(3, true, false)]
    [InlineData(5, true, true)] // from level 5 on the level stands as built
    public void Level_ShowsOnlyWhatItsLevelAllows(int level, bool traderAndShop, bool mines)
    {
        using var w = new GameplayWorld(new UserData { Level = level, PlayNumber = 1 });
        var template = LevelTemplate.Load(w.World, 1);
        template.Traders.Add(new TraderPlacement { Position = new Vector3(-8, 0, -8) });
        template.UpgradeBuildings.Add(new UpgradeBuildingPlacement { Position = new Vector3(8, 0, -8) });
        template.Mines.Add(new LevelMinePlacement { Position = new Vector3(12, 0, 0), Type = ItemType.Stone });
        GameplayScene.RegisterResources(w.World);
        using (w.World.Batch())
        {
            var managers = w.World.CreateObject("Managers");
            managers.AddComponent<ItemManager>();
            managers.AddComponent<ContainerItemManager>();
        }
        GameplayLevel.Build(w.World, template);
        w.Host.Step();

        var manager = BaseManager.Instance!;
        Assert.Equal(traderAndShop, manager.Businessman!.GameObject.ActiveSelf);
        Assert.Equal(traderAndShop, manager.UpgradeBuilding!.GameObject.ActiveSelf);
        Assert.NotEmpty(manager.StoneContainers);
        Assert.All(manager.StoneContainers, c => Assert.Equal(mines, c.GameObject.ActiveSelf));
        Assert.Equal(template.Trees.Count, manager.Trees.Length);
    }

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
