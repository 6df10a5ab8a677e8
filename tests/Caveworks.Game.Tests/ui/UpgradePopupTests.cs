/*
 * Tests when the upgrade popup opens and closes, and whether it fits the window. The visit test
 * moves the player on and off the shop's pad and lets time pass, because the shop opens the popup
 * only after a wait on the pad. The escape tests open the popup directly and feed the key frame by
 * frame, checking that a press acts on the topmost thing alone. The layout test compares screen
 * rectangles after a layout pass.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.ui;

public class UpgradePopupTests
{
    [Fact]
    public void TheShop_OpensThePopupOncePerVisit_AndLeavingClosesIt()
    {
        using var u = new UpgradeShopWorld();
        var popup = u.Popup;
        Assert.False(popup.IsShowing);
        // Six units from the pad, far enough to count as having left it.
        var away = u.Pad + new Vector3(0f, 0f, -6f);
        u.Teleport(away);
        u.Host.StepSeconds(0.5);

        u.Teleport(u.Pad);
        u.Host.StepSeconds(0.5);
        // Half a second on the pad is too short. The popup must then open within one more second,
        // so the whole wait lies between 0.5 and 1.5 s.
        Assert.False(popup.IsShowing);
        Assert.True(u.Host.StepUntil(() => popup.IsShowing, 1), "standing on the pad never opened the popup");
        Assert.Single(u.Events(), e => e == "upgrade_popup_show");

        // Closed by hand, it stays closed while the caveman stays.
        u.Host.StepSeconds(1);
        u.Tap(popup.closeButton!);
        Assert.False(popup.IsShowing);
        // Longer than the 1.5 s the first opening may take, so a shop that started counting again
        // would be caught.
        u.Host.StepSeconds(2);
        Assert.False(popup.IsShowing);

        // Out and back in opens it again; walking out while it is open closes it and empties the ring.
        u.Teleport(away);
        u.Host.StepSeconds(0.5);
        u.Teleport(u.Pad);
        Assert.True(u.Host.StepUntil(() => popup.IsShowing, 2));
        u.Teleport(away);
        u.Host.StepSeconds(0.3);
        Assert.False(popup.IsShowing);
        Assert.Equal(0f, u.Shop.Fill);
        // One event for each visit; standing on after closing by hand added none.
        Assert.Equal(2, u.Events().Count(e => e == "upgrade_popup_show"));
    }

    [Fact]
    public void Escape_ClosesTheUpgradePopup_LikeTheSettings()
    {
        using var u = new UpgradeShopWorld();
        u.Open();
        Assert.True(u.Popup.IsShowing);
        u.Host.Input.SetKey(Key.Escape, true);
        u.Host.Step();
        u.Host.Input.SetKey(Key.Escape, false);
        u.Host.Step();
        Assert.False(u.Popup.IsShowing);
        // With no popup open Escape would bring up the settings, so this shows that the press was
        // spent on closing the shop.
        Assert.False(GameplayUI.Instance!.settingPopup!.IsShowing);
    }

    [Fact]
    public void Escape_DuringAVideo_SkipsTheVideo_AndLeavesThePopupUnderIt()
    {
        using var u = new UpgradeShopWorld();
        u.WaitForVideo();
        u.Open();
        u.Tap(u.Booster(Row.Speed).adsButton!);
        var network = (HouseAdNetwork)Ads.Instance.Mediation;
        Assert.True(u.Host.StepUntil(() => network.Showing != null, 2));
        u.Host.StepSeconds(1);

        u.Host.Input.SetKey(Key.Escape, true);
        u.Host.Step();
        u.Host.Input.SetKey(Key.Escape, false);
        // Extra frames after the release, so a late reaction of the popup or the settings to the
        // same press would still be seen.
        u.Host.Step(3);

        Assert.Null(network.Showing);
        Assert.True(u.Popup.IsShowing);
        Assert.False(GameplayUI.Instance!.settingPopup!.IsShowing);
        // A skipped video earns nothing, so the count stays at zero.
        Assert.Equal(0, u.Data.BoosterSpeedAdsWatchedNumber);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(600, 900)]
    public void ThePopup_FitsTheScreen_AndEveryButtonCanBeTapped(int width, int height)
    {
        using var u = new UpgradeShopWorld(new UserData { CoinAmount = 1000 });
        // The window changes after the scene is built, so the popup has to fit the new size and
        // not the one it was built at.
        u.Host.Input.ScreenSize = new Vector2(width, height);
        u.Open();
        u.World.UI.Layout();
        var screen = new UiRect(0f, 0f, width, height);
        var content = (RectTransform)u.Popup.popupAnimation!.content!;
        Assert.True(Inside(screen, content.ScreenRect), $"the popup {content.ScreenRect} leaves the screen {screen}");
        foreach (var row in new[] { u.Popup.speedBooster!, (UpgradeBooster)u.Popup.stackBooster!, u.Popup.workerBooster! })
        {
            Assert.True(((RectTransform)row.upgradeButton!.Transform).ScreenRect.Height >= 20f);
            Assert.True(Inside(screen, ((RectTransform)row.adsButton!.Transform).ScreenRect));
        }
        // Goes through the pointer at the button's screen centre, so it fails if something covers
        // the button at this size.
        u.Tap(u.Popup.workerBooster!.upgradeButton!);
        Assert.Equal(1, Profile.Instance.UserData.WorkerLevel);
    }

    /// <summary>
    /// Allows half a pixel on each side for rounding: in an 800 wide window a right edge at 800.4
    /// passes and one at 800.6 does not.
    /// </summary>
    private static bool Inside(UiRect outer, UiRect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;
}
