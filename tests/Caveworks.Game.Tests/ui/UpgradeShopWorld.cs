using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.ui;

/// <summary>The three rows of the upgrade popup.</summary>
public enum Row { Speed, Stack, Worker }

/// <summary>The gameplay scene of level 3 (the upgrade shop stands), with helpers to open the popup and tap its rows.</summary>
internal sealed class UpgradeShopWorld : IDisposable
{
    public readonly GameplayWorld W;
    public readonly GameplaySceneParts Parts;

    public UpgradeShopWorld(UserData? saved = null, Action<GameSetting>? settings = null)
    {
        saved ??= new UserData();
        saved.Level = 3;
        saved.PlayNumber = Math.Max(1, saved.PlayNumber);
        W = new GameplayWorld(saved);
        settings?.Invoke(GameSetting.Instance);
        Parts = W.BuildScene();
        W.AnalyticsReady();
    }

    public World World => W.World;
    public HeadlessHost Host => W.Host;
    public UpgradePopup Popup => GameplayUI.Instance!.upgradePopup!;
    public UpgradeBuilding Shop => BaseManager.Instance!.UpgradeBuilding!;
    public UserData Data => Profile.Instance.UserData;

    public UpgradeBooster Booster(Row row) => row switch
    {
        Row.Speed => Popup.speedBooster!,
        Row.Stack => Popup.stackBooster!,
        _ => Popup.workerBooster!,
    };

    public int Level(Row row) => row switch
    {
        Row.Speed => Data.PlayerSpeedLevel,
        Row.Stack => Data.PlayerStackLevel,
        _ => Data.WorkerLevel,
    };

    /// <summary>Shows the popup and lets its content spring up, so its buttons can be tapped.</summary>
    public void Open()
    {
        Popup.Show();
        Host.StepSeconds(1);
    }

    /// <summary>Presses and releases the pointer on the middle of <paramref name="button"/>, a frame each.</summary>
    public void Tap(Button button)
    {
        World.UI.Layout();
        var at = ((RectTransform)button.Transform).ScreenCenter;
        Host.Input.PointerDown(at);
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();
    }

    /// <summary>Puts the caveman at <paramref name="at"/> on the ground at once.</summary>
    public void Teleport(Vector3 at)
    {
        var agent = Parts.Player.GetComponent<NavAgent>()!;
        agent.Warp(at);
        Parts.Player.Transform.Position = at;
    }

    public Vector3 Pad => Shop.Transform.TransformPoint(UpgradeBuildingPrefab.PadPosition);

    /// <summary>Analytics events sent so far (they leave one a frame).</summary>
    public string[] Events()
    {
        Host.StepUntil(() => Analytic.Instance.PendingCount == 0, 2);
        return W.Analytics.Names;
    }

    /// <summary>Watches the rewarded video now open to its end and closes it; its reward lands a frame later.</summary>
    public void WatchVideo()
    {
        var network = (HouseAdNetwork)Ads.Instance.Mediation;
        Assert.True(Host.StepUntil(() => network.CanClose, 60), "no rewarded video played to its end");
        network.Overlay!.CloseButton.InvokeClick();
        Host.Step(3);
    }

    public void WaitForVideo()
    {
        var network = (HouseAdNetwork)Ads.Instance.Mediation;
        Assert.True(Host.StepUntil(network.HasRewardedVideo, 10), "no rewarded video loaded");
    }

    public void Dispose() => W.Dispose();
}
