/*
 * Ties the shared upgrade row to hiring: the profile's worker level is the count shown, and a
 * successful upgrade raises it by one and asks WorkerManager for one worker.
 */
using System.Globalization;

namespace Caveworks.Game;

/// <summary>The worker row: each level hires one more AI worker, at once.</summary>
public sealed class UpgradeWorker : UpgradeBooster
{
    public override int AdsWatchedNumber
    {
        get => Profile.Instance.UserData.BoosterWorkerAdsWatchedNumber;
        set => Profile.Instance.UserData.BoosterWorkerAdsWatchedNumber = value;
    }

    public override bool IsMax => Profile.Instance.UserData.WorkerLevel >= GameSetting.Instance.MaxWorkerLevel;

    public override int GetPriceForNextUpgrade() => PriceAt(GameSetting.Instance.WorkerUpgradePrices, GetCurrentLevel());

    /// <summary>
    /// Takes no payment and checks no limit itself, so each call adds a level; the caller settles
    /// both first.
    /// </summary>
    public override void OnUpgradeSuccess()
    {
        var profile = Profile.Instance;
        profile.UserData.WorkerLevel++;
        profile.RequestSave();
        // With no manager present nobody is created now, but the raised level stays in the
        // profile.
        WorkerManager.Instance?.CreateWorker();
        Analytic.Instance.ClickUpgradeBuyWorker();
    }

    public override int GetCurrentLevel() => Profile.Instance.UserData.WorkerLevel;

    public override int MaxLevel => GameSetting.Instance.MaxWorkerLevel;

    protected override string InfoAt(int level) =>
        level.ToString(CultureInfo.InvariantCulture) + "/" + GameSetting.Instance.MaxWorkerLevel.ToString(CultureInfo.InvariantCulture);
}
