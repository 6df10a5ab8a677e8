/*
 * Ties the shared upgrade row to walking speed: the level and video count live in the user
 * profile, the prices and top level in GameSetting, and a successful upgrade raises the stored
 * level before the live player reloads.
 */
using System.Globalization;

namespace Caveworks.Game;

/// <summary>The walking-speed row: each level adds a share of the base speed.</summary>
public sealed class UpgradeSpeed : UpgradeBooster
{
    public override int AdsWatchedNumber
    {
        get => Profile.Instance.UserData.BoosterSpeedAdsWatchedNumber;
        set => Profile.Instance.UserData.BoosterSpeedAdsWatchedNumber = value;
    }

    public override bool IsMax => Profile.Instance.UserData.PlayerSpeedLevel >= GameSetting.Instance.MaxSpeedLevel;

    public override int GetPriceForNextUpgrade() => PriceAt(GameSetting.Instance.SpeedUpgradePrices, GetCurrentLevel());

    public override void OnUpgradeSuccess()
    {
        var profile = Profile.Instance;
        profile.UserData.PlayerSpeedLevel++;
        profile.RequestSave();
        // Skipped when there is no player; the raised level is in the profile either way.
        Player.Instance?.ReloadSpeed();
        Analytic.Instance.ClickUpgradeSpeed();
    }

    public override int GetCurrentLevel() => Profile.Instance.UserData.PlayerSpeedLevel;

    public override int MaxLevel => GameSetting.Instance.MaxSpeedLevel;

    /// <summary>
    /// The invariant culture keeps the decimal point in every locale: 4 reads "4.0".
    /// </summary>
    protected override string InfoAt(int level) => Player.SpeedAt(level).ToString("0.0", CultureInfo.InvariantCulture);
}
