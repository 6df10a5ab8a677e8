/*
 * Runs the gameplay scene without a display, through simulated keys and frame steps, and checks
 * how a level gets chosen. The first test plays the scene built by GameplayWorld; the level tests
 * put a Gameplay object together by hand and swap its level source for a delegate that records or
 * forbids the request. The last one calls the template loader directly with a name that has no
 * file.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.flow;

public class GameplaySceneTests
{
    [Fact]
    public void Scene_BuildsHeadless_AndThePlayerSteeredToATreeChopsItAndCarriesItsLogs()
    {
        using var w = new GameplayWorld();
        var parts = w.BuildScene();
        var player = parts.Player;
        var worker = player.Worker;

        Assert.Same(player.GameObject, w.World.FindWithTag(Tags.PLAYER));
        Assert.Same(parts.Camera.GameObject, w.World.FindWithTag(Tags.MAIN_CAMERA));
        Assert.Same(parts.PlayerCamera, parts.Camera.GetComponent<CameraBrain>()!.ActiveCamera);
        Assert.Equal(new[] { worker }, parts.Workers.Workers);
        Assert.NotNull(Level.Instance);
        Assert.Equal(LevelTemplate.Load(w.World, 1).Trees.Count, BaseManager.Instance!.Trees.Length);

        // The three logs lying by the start land on his back first.
        Assert.True(w.Host.StepUntil(() => worker.ItemStack.Items.Count == 3, 3));
        var start = player.Transform.Position;

        // North, toward the trees, until one is in front of the axe; letting go starts the chopping.
        w.Keys(true, Key.W);
        Assert.True(w.Host.StepUntil(() => worker.treeRaySensor!.DetectedTargets.Count > 0, 6));
        w.Keys(false, Key.W);
        Assert.True(player.Transform.Position.Z > start.Z + 5f);
        Assert.True(w.Host.StepUntil(() => worker.CurrentState == WorkerStateKey.CutTree, 1));
        var tree = (Tree)worker.AttackTagert!;

        // Three logs were already on his back, so a fourth can only mean that the chopped tree has
        // paid out.
        Assert.True(w.Host.StepUntil(() => worker.ItemStack.Items.Count >= 4, 6));
        Assert.True(tree.Health < tree.FullHealth);
        Assert.All(worker.ItemStack.Items, i => Assert.Equal(ItemType.Wood, i.Type));
        Assert.Equal(worker.ItemStack.Items.Count.ToString(), GameplayUI.Instance!.GetComponentInChildren<PlayerDisplayStackItem>()!.currentStackText!.Content);
    }

    /// <summary>
    /// Levels wrap as ((level - 1) mod 10) + 1: 11 gives 1, 20 gives 10 and 21 gives 1 again. Level
    /// 0 is expected to land on template 1 as well.
    /// </summary>
    [Theory]
    [InlineData(1, "Levels/Level1")]
    [InlineData(3, "Levels/Level3")]
    [InlineData(10, "Levels/Level10")]
    [InlineData(11, "Levels/Level1")]
    [InlineData(20, "Levels/Level10")]
    [InlineData(21, "Levels/Level1")]
    [InlineData(0, "Levels/Level1")] // a damaged save still finds a template
    public void Gameplay_PlaysTheTemplateOfTheSavedLevel_InCyclesOfTen(int savedLevel, string expectedTemplate)
    {
        using var w = new GameplayWorld(new UserData { Level = savedLevel, PlayNumber = 1 });
        var asked = new List<string>();
        Gameplay(w, path =>
        {
            asked.Add(path);
            return w.World.CreateObject("Level").AddComponent<Level>();
        });
        Assert.Equal(new[] { expectedTemplate }, asked);
    }

    [Fact]
    public void Gameplay_PlaysALevelAlreadyInTheScene_WhateverTheSave()
    {
        using var w = new GameplayWorld(new UserData { Level = 7 });
        var present = w.World.CreateObject("Designer level").AddComponent<Level>();
        bool built = false;
        // The source returns null and raises a flag, so the test fails if Gameplay asks for a
        // template while a level is already present.
        var gameplay = Gameplay(w, _ => { built = true; return null!; });
        Assert.False(built);
        Assert.Same(present, gameplay.Level);
    }

    [Fact]
    public void MissingTemplate_FallsBackToTheFirst_WithAWarningNamingTheFile()
    {
        using var w = new GameplayWorld();
        var template = GameplayLevel.LoadTemplate(w.World, "Levels/Level99");
        Assert.NotEmpty(template.Trees);
        Assert.Contains(w.LogLines.Warnings, l => l.Contains("Levels/Level99.json"));
    }

    /// <summary>
    /// The batch stays open until the method returns, so levelSource and the sibling components are
    /// in place before it closes. Callers assert straight afterwards without stepping a frame, so
    /// the level must be chosen by then.
    /// </summary>
    private static Gameplay Gameplay(GameplayWorld w, Func<string, Level> source)
    {
        using var _ = w.World.Batch();
        var go = w.World.CreateObject("Gameplay");
        var gameplay = go.AddComponent<Gameplay>();
        gameplay.levelSource = source;
        go.AddComponent<GameMenu>();
        go.AddComponent<Gameplaying>();
        go.AddComponent<GameWin>();
        return gameplay;
    }
}
