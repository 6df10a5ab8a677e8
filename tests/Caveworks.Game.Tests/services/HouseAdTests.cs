/*
 * Checks what the player sees of the house ads: the full-screen overlay with its countdown and
 * close button, and the banner strip. Clicks are sent through the host's pointer input, so they
 * pass through the same UI hit testing as a real press.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.services;

public class HouseAdTests
{
    /// <summary>
    /// Press and release get a step each, so the UI sees them in separate frames and can make a
    /// click of them.
    /// </summary>
    private static void Click(AdsTestWorld w, Vector2 at)
    {
        w.Host.Input.SetPointer(at, true);
        w.Host.Step();
        w.Host.Input.PointerUp();
        w.Host.Step();
    }

    [Fact]
    public void Overlay_CoversTheScreen_AndItsCloseButtonAppearsOnlyWhenTheCountdownEnds()
    {
        using var w = new AdsTestWorld();
        w.WaitForLoadedAds();
        bool gameButtonPressed = false;
        var hud = UiFactory.CreateCanvas(w.World, "Hud");
        // The button measures 1280 by 720 around the centre, so a press that got past the ad would
        // land on it.
        var under = UiFactory.CreateButton(hud.Transform, "Under", "Go", Color.Green);
        ((RectTransform)under.Transform).SetAnchor(new(0.5f, 0.5f), Vector2.Zero, new(1280, 720));
        under.Click += () => gameButtonPressed = true;

        w.Ads.ShowInterstitial();
        w.Host.Step();
        var overlay = w.Network.Overlay!;
        Assert.True(overlay.IsOpen);
        Assert.False(overlay.CloseButton.GameObject.ActiveInHierarchy);
        Click(w, new Vector2(640, 360)); // the backdrop and card take the press, not the game
        Assert.False(gameButtonPressed);
        // Closing from code obeys the countdown too: it is refused and returns false.
        Assert.False(w.Network.Close());

        w.Host.StepSeconds(w.Network.Settings.InterstitialSeconds);
        Assert.True(overlay.CloseButton.GameObject.ActiveInHierarchy);
        // The position is read from the button itself, so the test survives a change of layout.
        Click(w, ((RectTransform)overlay.CloseButton.Transform).ScreenCenter);
        w.Host.Step();

        Assert.False(overlay.IsOpen);
        Assert.Null(w.Network.Showing);
        Assert.False(gameButtonPressed);
    }

    [Fact]
    public void Banner_IsShownAtTheBottomOnceLoaded_AndAFailedLoadIsOnlyLogged()
    {
        using (var w = new AdsTestWorld())
        {
            w.Host.StepSeconds(1);
            var banner = w.Network.Banner!;
            Assert.True(banner.IsShown);
            var rect = banner.Strip.RectTransform.ScreenRect;
            Assert.InRange(rect.Y, 0f, 20f);
            // The last argument is a tolerance of one unit around the middle of the screen.
            Assert.Equal(w.Host.Input.ScreenSize.X / 2, rect.Center.X, 1f);
            Assert.True(w.LogLines.Contains("BANNER LOADED"));
            w.Ads.HideBanner();
            Assert.False(banner.IsShown);
        }
        using (var w = new AdsTestWorld(beforeStart: t => t.Network.FailNextLoads(AdsUnit.Banner)))
        {
            w.Host.StepSeconds(1);
            // A failed load leaves no banner object at all, so code that uses Banner must allow
            // for null.
            Assert.Null(w.Network.Banner);
            Assert.True(w.LogLines.Contains("BANNER FAIL"));
            Assert.Empty(w.LogLines.Errors);
        }
    }
}
