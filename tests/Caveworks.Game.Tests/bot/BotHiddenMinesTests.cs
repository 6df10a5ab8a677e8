using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.bot;

/// <summary>
/// From level 5 on the mines stand at the start and go as the first factory is built, until their own slot is:
/// a bot that looks only at standing mines sees no source of their kind and idles while the hall still asks for it.
/// </summary>
public sealed class BotHiddenMinesTests
{
    [Fact]
    public void GemsOwed_WithTheGemMinesGone_TheBotBuildsTheSlotThatBringsThemBack()
    {
        using var game = new GameplayWorld(new UserData { Level = 5, PlayNumber = 1 });
        var parts = game.BuildScene();
        game.Host.Step();
        var bases = BaseManager.Instance!;
        Assert.NotEmpty(bases.GemContainers);
        Assert.All(bases.GemContainers, m => Assert.True(m.GameObject.ActiveSelf));

        var first = bases.FactoryController1!;
        first.CurrentLevel = 1;
        first.SetLevel(1);
        game.Host.Step();
        Assert.All(bases.GemContainers, m => Assert.False(m.GameObject.ActiveSelf));

        // The hall owes nothing but gems: no product of slot 4 pulls it in.
        var halls = new List<Building>();
        game.World.FindObjectsOfType(halls);
        var hall = Assert.Single(halls);
        foreach (var b in hall.CurrentBlocks)
            if (b.Type != ItemType.Gem) b.Number = 0;
        Assert.Contains(hall.CurrentBlocks, b => b.Type == ItemType.Gem && b.Number > 0);

        var slot4 = bases.FactoryController4!;
        var planner = new BotPlanner();
        planner.Scan(game.World, parts.Player.Worker);
        var site = Assert.Single(planner.Sites, s => ReferenceEquals(s.Owner, slot4));
        foreach (var b in slot4.CurrentBlocks)
            Assert.Equal(b.Number, site.Need[(int)b.Type]);

        // Built, the slot brings the mines back and asks for nothing more.
        slot4.CurrentLevel = 1;
        slot4.SetLevel(1);
        game.Host.Step();
        Assert.All(bases.GemContainers, m => Assert.True(m.GameObject.ActiveInHierarchy));
        Assert.Null(bases.SlotShowingHiddenMines(ItemType.Gem));
        planner.Scan(game.World, parts.Player.Worker);
        Assert.DoesNotContain(planner.Sites, s => ReferenceEquals(s.Owner, slot4));
    }
}
