/*
 * Follows a level from its last delivery through the win ending to the reload that starts the next
 * level. SceneWithMainBuilding gives each test a level 1 scene with one main building at a known
 * place, and the tests then trigger the win by a state change or by deliveries. The ending runs
 * over many frames, so its stages are read from worker states, the popup and the logged marks P1
 * to P5.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.flow;

public class GameplayWinTests
{
    private static readonly Vector3 BuildingAt = new(7f, 0f, -7f);

    /// <summary>
    /// Edits the loaded template before building, so the scene has exactly one main building at
    /// BuildingAt. The level 1 template is used whatever the save says, and one frame is stepped
    /// before the parts are handed out.
    /// </summary>
    private static GameplaySceneParts SceneWithMainBuilding(GameplayWorld w)
    {
        var template = LevelTemplate.Load(w.World, 1);
        template.MainBuildings.Clear();
        template.MainBuildings.Add(new MainBuildingPlacement { Position = BuildingAt });
        var parts = GameplayScene.Build(w.World, template, Gameplay.TemplatePath(1));
        w.Host.Step();
        return parts;
    }

    [Fact]
    public void Win_AdvancesTheSavedLevel_RunsEveryoneOntoTheBuilding_ShowsThePopup_AndIsNeverLeft()
    {
        using var w = new GameplayWorld(new UserData { PlayNumber = 1, WorkerLevel = 1 });
        // The loader and the registered scene are needed by the Next button at the end of this
        // test, which reloads gameplay. Tests that stop before the reload do without them.
        Loader.Create(w.World);
        GameplayScene.Register(w.World);
        var parts = SceneWithMainBuilding(w);
        var gameplay = parts.Gameplay;
        var building = BaseManager.Instance!.MainBuilding!;
        Assert.True(w.Host.StepUntil(() => parts.Workers.Workers.Count == 2, 2));
        var hired = parts.Workers.Workers[1];
        w.AnalyticsReady();

        gameplay.ChangeState(GameStateKey.Win);
        Assert.Equal(GameStateKey.Win, gameplay.CurrentState);
        Assert.Equal(2, Profile.Instance.Level);
        w.Host.Step();
        Assert.Equal(2, w.Saved.Level); // on disk long before the ending has played
        // Win is final: a request for any of these states is ignored and leaves the current state
        // as it was.
        foreach (var key in new[] { GameStateKey.Menu, GameStateKey.Playing, GameStateKey.Lose })
        {
            gameplay.ChangeState(key);
            Assert.Equal(GameStateKey.Win, gameplay.CurrentState);
        }
        Assert.Equal(WorkerStateKey.Ending, hired.CurrentState);
        Assert.NotEqual(WorkerStateKey.Ending, parts.Player.Worker.CurrentState); // the player waits for the workers

        var popup = GameplayUI.Instance!.winPopup!;
        Assert.True(w.Host.StepUntil(() => popup.IsShowing, 25));
        Assert.Equal(new[] { "start_level1", "win_level1" }, w.Analytics.Names);
        Assert.False(hired.GameObject.ActiveSelf); // vanished when its jump landed
        Assert.Same(building.PlayerDrivePoint, parts.Player.Transform.Parent);
        var order = new[] { "P1", "P2", "P3", "P4", "P5" }.Select(p => w.LogLines.Lines.FindIndex(l => l.Message == p)).ToArray();
        Assert.Equal(order.OrderBy(i => i), order);
        // A mark that was never logged has index -1, and a missing P1 would still pass the order
        // check, since -1, 4, 7 is ascending.
        Assert.DoesNotContain(-1, order);

        // Twice, as an impatient thumb would: one interstitial, one reload, which plays the next level.
        popup.OnNextButtonClicked();
        popup.OnNextButtonClicked();
        // The interstitial plays first; the reload follows when the player closes it.
        var ad = (HouseAdNetwork)Ads.Instance.Mediation;
        // Escape is pressed only once the ad can be closed. Until then the old Gameplay must still
        // be the instance, which shows that the reload waits for the ad.
        Assert.True(w.Host.StepUntil(() => ad.CanClose, 10));
        Assert.Same(gameplay, Gameplay.Instance);
        w.Keys(true, Key.Escape);
        w.Host.Step();
        w.Keys(false, Key.Escape);
        Assert.True(w.Host.StepUntil(() => Gameplay.Instance != null && Gameplay.Instance != gameplay, 5));
        Assert.Single(w.LogLines.Lines, l => l.Message == "Resest");
        Assert.Single(w.LogLines.Lines, l => l.Message == "Analytic Event: ads_show_interstitial");
        // Still 2: neither the second click nor the reload advances the level again.
        Assert.Equal(2, Profile.Instance.Level);
        Assert.NotSame(building, BaseManager.Instance!.MainBuilding);
    }

    [Fact]
    public void Win_WithNoHiredWorkers_SendsThePlayerAfterOneSecond()
    {
        using var w = new GameplayWorld(new UserData { PlayNumber = 1 });
        var parts = SceneWithMainBuilding(w);
        parts.Gameplay.ChangeState(GameStateKey.Win);
        // The wait for hired workers ends in the frame it starts.
        Assert.Contains(w.LogLines.Lines, l => l.Message == "P3");
        // Stops at 0.9 seconds and then at 1.1, so the one-second delay is pinned from both sides.
        w.Host.StepSeconds(0.9);
        Assert.NotEqual(WorkerStateKey.Ending, parts.Player.Worker.CurrentState);
        w.Host.StepSeconds(0.2);
        Assert.Equal(WorkerStateKey.Ending, parts.Player.Worker.CurrentState);
        // Ending cannot be left either: the request for Idle has no effect.
        parts.Player.Worker.ChangeState(WorkerStateKey.Idle);
        Assert.Equal(WorkerStateKey.Ending, parts.Player.Worker.CurrentState);
    }

    [Fact]
    public void DeliveringTheLastItem_WinsTheLevel()
    {
        using var w = new GameplayWorld(new UserData { PlayNumber = 1 });
        var parts = SceneWithMainBuilding(w);
        var building = BaseManager.Instance!.MainBuilding!;
        // Counted before the first delivery, so the loop bound stays fixed. The win must follow
        // from the last call itself, as no frame is stepped before the check.
        int needed = building.GetTotalBlock();
        for (int i = 0; i < needed; i++) building.OnItemReceived(ItemManager.Instance.GetItem(ItemType.Wood));
        Assert.Equal(GameStateKey.Win, parts.Gameplay.CurrentState);
    }
}
