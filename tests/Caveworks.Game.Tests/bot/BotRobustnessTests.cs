using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.flow;
using Xunit.Abstractions;

namespace Caveworks.Game.Tests.bot;

/// <summary>The bot keeps working through what a window throws at it: long frames while the scene fades in, a caveman wedged against a wall.</summary>
public sealed class BotRobustnessTests
{
    private readonly ITestOutputHelper output;

    public BotRobustnessTests(ITestOutputHelper output) => this.output = output;

    private void Print(MemoryLogSink log)
    {
        foreach (var line in log.Lines)
            if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) output.WriteLine(line.Message);
    }

    [Theory]
    [InlineData(1, 0.2, false)]
    [InlineData(2, 0.8, false)]
    [InlineData(3, 1.5, false)]
    [InlineData(6, 0.8, false)]
    [InlineData(4, 0.3, true)]
    [InlineData(5, 1.0, true)]
    public void Bot_StartedWhileTheSceneFadesIn_OnLongUnevenFrames_GivesNothingUp_AndGetsTheFirstWoodIn(int seed, double intoTheFade, bool coverTakesTouches)
    {
        using var game = new GameplayWorld();
        GameScenes.Start(game.World);
        Assert.True(game.Host.StepUntil(() => Player.Instance != null, 60), "the gameplay scene never opened");
        game.Host.StepSeconds(intoTheFade);
        var fade = GameplayUI.Instance!.fadeImage!;
        Assert.True(fade.GameObject.ActiveInHierarchy && fade.Color.A > 0.1f, "the fade is already over");
        var bot = AutoplayBot.Create(game.World);
        var building = BaseManager.Instance!.MainBuilding!;
        GameObject? cover = null;
        if (coverTakesTouches)
        {
            // Something over the whole screen for a moment, that a press lands on instead of the stick.
            var canvas = UiFactory.CreateCanvas(game.World, "Cover", sortOrder: 500);
            UiFactory.CreateImage(canvas.Transform, "Cover", new Color(0f, 0f, 0f, 0.01f)).RectTransform.Stretch();
            cover = canvas.GameObject;
        }
        try
        {
            // A window drawing its first frames of a new scene: a quarter second a frame at worst, never the same twice.
            var jitter = new Random(seed);
            double until = game.World.Time.Time + 3;
            while (game.World.Time.Time < until)
            {
                game.Host.FrameDelta = jitter.Next(3) == 0 ? 1f / 60f : WindowFrameCap * (0.5f + 0.5f * (float)jitter.NextDouble());
                game.Host.Step();
                if (cover != null && game.World.Time.Time > until - 1.5) cover.SetActive(false);
            }
            game.Host.FrameDelta = 1f / 60f;
            Assert.True(game.Host.StepUntil(() => building.GetCurrentBlock() > 0, 40), $"nothing delivered; the bot is {bot.Activity}");
            Assert.Equal(0, bot.GiveUps);
        }
        finally
        {
            Print(game.LogLines);
        }
    }

    // The window's cap on one frame's time.
    private const float WindowFrameCap = 0.25f;

    [Fact]
    public void Bot_WhoseOnlyWorkWasGivenUp_TriesItAgainAtOnce_RatherThanWanderingForTheWholeWait()
    {
        // One tree, penned where the axe cannot reach it, and a hall that wants wood: after giving the tree up there is
        // nothing else, and the bot must come back to it on the next plan rather than walk about for a long while.
        var template = BotArena.Template(1);
        template.Trees.RemoveAll(t => true);
        template.Items.Clear();
        var pen = new Vector3(-6f, 0f, -2f);
        template.Trees.Add(new LevelTreePlacement { Position = pen, Pieces = 4 });
        for (int i = -1; i <= 1; i++)
        {
            float along = i * DecorationModels.FenceLength;
            template.Decorations.Add(new LevelDecoration { Kind = DecorationKind.Fence, Position = pen + new Vector3(along, 0, -3f) });
            template.Decorations.Add(new LevelDecoration { Kind = DecorationKind.Fence, Position = pen + new Vector3(along, 0, 3f) });
            template.Decorations.Add(new LevelDecoration { Kind = DecorationKind.Fence, Position = pen + new Vector3(-3f, 0, along), Rotation = 90f });
            template.Decorations.Add(new LevelDecoration { Kind = DecorationKind.Fence, Position = pen + new Vector3(3f, 0, along), Rotation = 90f });
        }
        using var arena = new BotArena(template);
        var bot = AutoplayBot.Create(arena.World);
        try
        {
            Assert.True(arena.Host.StepUntil(() => bot.GiveUps >= 1, 30), $"never gave the penned tree up; the bot is {bot.Activity}");
            double first = arena.World.Time.Time;
            Assert.True(arena.Host.StepUntil(() => bot.TasksStarted >= 2, 10), $"only {bot.TasksStarted} task(s) {arena.World.Time.Time - first:0} s after giving up; the bot is {bot.Activity}");
        }
        finally
        {
            Print(arena.Fixture.LogLines);
        }
    }
}
