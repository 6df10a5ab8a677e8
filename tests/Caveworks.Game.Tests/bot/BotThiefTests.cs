using Caveworks.Game.Tests.flow;
using Xunit.Abstractions;

namespace Caveworks.Game.Tests.bot;

/// <summary>The bot on a level where the thief raids: it spears the thief off the products and takes the dropped loot back.</summary>
public sealed class BotThiefTests
{
    private readonly ITestOutputHelper output;

    public BotThiefTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Bot_SpearsARaidingThief_AndPicksItsDroppedLootUp()
    {
        using var game = new GameplayWorld(GameplayWorld.QuestsDone(new UserData { Level = 3, PlayNumber = 1 }));
        var template = LevelTemplate.Load(game.World, 3);
        foreach (var slot in template.FactorySlots)
            if (slot.Data.Type is FactoryType.Factory1 or FactoryType.Factory2)
                game.Store.SetInt(FactoryController.LevelKeyPrefix + slot.Data.ID, 1);
        game.Store.SetInt(FactoryType.Factory1 + Factory.OutputKeySuffix, 5);
        GameSetting.Instance.ThiefWaitingDuration = 2f;
        game.BuildScene();
        // Nothing else to do: the hall is out of the way.
        BaseManager.Instance!.MainBuilding!.GameObject.SetActive(false);
        var thief = BaseManager.Instance!.ThiefHouse!.Thief!;
        var stack = Player.Instance!.Worker.ItemStack;
        // Already on its way when the bot starts, so the raid comes before the house.
        Assert.True(game.Host.StepUntil(() => thief.CurrentState == ThiefState.Seeking, 10), "the thief never set out");
        var bot = AutoplayBot.Create(game.World);
        var carried = new List<Item>();
        try
        {
            Assert.True(game.Host.StepUntil(() =>
            {
                if (thief.CurrentState == ThiefState.Taking) { carried.Clear(); carried.AddRange(thief.ItemStack.Items); }
                return thief.CurrentState is ThiefState.Esape or ThiefState.Idle;
            }, 30), $"the raid never ended; the thief is {thief.CurrentState}, the bot is {bot.Activity}");
            Assert.Equal(ThiefState.Esape, thief.CurrentState);
            Assert.True(carried.Count > 0, "the thief was hit before it had taken anything: no loot to take back");
            // Whatever it dropped ends up on the caveman's back.
            var picked = new HashSet<Item>();
            Assert.True(game.Host.StepUntil(() =>
            {
                foreach (var item in carried)
                    if (item.Transform.Parent == stack.Transform) picked.Add(item);
                return picked.Count == carried.Count;
            }, 20), $"{carried.Count - picked.Count} of {carried.Count} dropped items were never picked up; the bot is {bot.Activity}");
        }
        finally
        {
            foreach (var line in game.LogLines.Lines)
                if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) output.WriteLine(line.Message);
        }
    }
}
