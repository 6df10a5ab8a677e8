/*
 * Ties the shared upgrade row to carrying capacity, with the level and video count read from and
 * written to the user profile and the limits and prices taken from GameSetting.
 */
using System.Globalization;

namespace Caveworks.Game;

/// <summary>The stack row: each level lets the caveman carry more items.</summary>
public sealed class UpgradeStack : UpgradeBooster
{
    public override int AdsWatchedNumber
    {
        get => Profile.Instance.UserData.BoosterStackAdsWatchedNumber;
        set => Profile.Instance.UserData.BoosterStackAdsWatchedNumber = value;
    }

    /// <summary>
    /// Uses &gt;= so that a stored level above the setting still counts as the top: with a maximum
    /// of 5, level 6 is max too.
    /// </summary>
    public override bool IsMax => Profile.Instance.UserData.PlayerStackLevel >= GameSetting.Instance.MaxStackLevel;

    public override int GetPriceForNextUpgrade() => PriceAt(GameSetting.Instance.StackUpgradePrices, GetCurrentLevel());

    public override void OnUpgradeSuccess()
    {
        var profile = Profile.Instance;
        profile.UserData.PlayerStackLevel++;
        profile.RequestSave();
        Player.Instance?.ReloadStack();
        Analytic.Instance.ClickUpgradeStack();
    }

    public override int GetCurrentLevel() => Profile.Instance.UserData.PlayerStackLevel;

    public override int MaxLevel => GameSetting.Instance.MaxStackLevel;

    /// <summary>
    /// Shows the capacity at that level over the top capacity, not the level: 6 of 20 reads "6/20".
    /// </summary>
    protected override string InfoAt(int level) =>
        Player.StackAt(level).ToString(CultureInfo.InvariantCulture) + "/" + Player.TopStack.ToString(CultureInfo.InvariantCulture);
}
