/*
 * Checks how a popup made by WorldPopupManager follows a point in the world: its scale against the
 * camera distance, its place in screen pixels and the limits on its size. Each test adds a main
 * camera and a point to a HudWorld, gets an inactive template from Popup, and steps once before
 * calling Create. The camera is then moved and the world stepped again, because the scale and
 * position under test are those the frame update gives the popup.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.ui;

public class AttachPopupToWorldTests
{
    /// <summary>
    /// The manager is created here as well, so the tests read WorldPopupManager.Instance only after
    /// this call. The template is switched off before its component is added, and serves only as
    /// the source for Create.
    /// </summary>
    private static AttachPopupToWorld Popup(HudWorld w)
    {
        AttachPopupToWorld popup;
        using (w.World.Batch())
        {
            var canvas = UiFactory.CreateCanvas(w.World);
            var manager = UiFactory.CreateRect(canvas.Transform, "WorldPopups").GameObject.AddComponent<WorldPopupManager>();
            var template = UiFactory.CreateImage(manager.Transform, "Template", Color.White);
            template.GameObject.SetActive(false);
            popup = template.GameObject.AddComponent<AttachPopupToWorld>();
        }
        return popup;
    }

    /// <summary>
    /// The expected scale is the attach distance of 10 divided by the new distance: 10 / 20 = 0.5
    /// and 10 / 8 = 1.25. At 5 the ratio would be 2, so the cap applies.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.5f)]
    [InlineData(5f, AttachPopupToWorld.MaxGrowth)] // twice as near, but it grows no more than this
    [InlineData(8f, 1.25f)]
    [InlineData(10f, 1f)]
    public void Popup_AttachedAtTenUnits_ScalesWithTheCameraDistance_AndSitsOnThePoint(float cameraDistance, float scale)
    {
        using var w = new HudWorld();
        // Not the reference size, so a placement in canvas units would miss the point.
        w.Host.Input.ScreenSize = new Vector2(1000f, 600f);
        // Off the screen's centre, so only a placement in screen pixels lands on it.
        var pointAt = new Vector3(6f, 0f, 8f);
        // A unit vector (0.36 + 0.64 = 1), so the multiplier is the true distance. At 10 the
        // camera is at the origin and the point only 8 deep along +Z, so a start distance of 10
        // means straight-line distance, not depth.
        var away = new Vector3(-0.6f, 0f, -0.8f);
        var camera = w.AddCamera(pointAt + away * 10f);
        var point = w.World.CreateObject("Factory");
        point.Transform.Position = pointAt;
        var template = Popup(w);
        w.Host.Step();

        var popup = WorldPopupManager.Instance!.Create(template, point.Transform);
        Assert.Equal(10f, popup.startDintance, 3);
        camera.Transform.Position = pointAt + away * cameraDistance;
        w.Host.Step();

        var rt = (RectTransform)popup.Transform;
        Assert.Same(WorldPopupManager.Instance.Transform, rt.Parent);
        Assert.Equal(scale, rt.LocalScale.X, 3);
        var expected = camera.WorldToScreenPoint(point.Transform.Position);
        Assert.Equal(expected.X, rt.Position.X, 2);
        Assert.Equal(expected.Y, rt.Position.Y, 2);
    }

    [Fact]
    public void Popup_WhosePointIsDestroyed_StaysWhereItWasLastDrawn()
    {
        using var w = new HudWorld();
        var camera = w.AddCamera(new Vector3(0f, 0f, -10f));
        var point = w.World.CreateObject("Site");
        point.Transform.Position = new Vector3(-2f, 1f, 0f);
        var template = Popup(w);
        w.Host.Step();
        var popup = WorldPopupManager.Instance!.Create(template, point.Transform);
        w.Host.Step();
        var placed = popup.Transform.Position;

        // The frame between the destruction and the camera's move makes sure that the popup has
        // already lost its point when the view changes. A popup still following would then shift.
        w.World.Destroy(point);
        w.Host.Step();
        camera.Transform.Position = new Vector3(3f, 0f, -4f);
        w.Host.Step(3);

        Assert.True(popup.Exists);
        Assert.Equal(placed, popup.Transform.Position);
    }

    [Fact]
    public void Popup_BehindTheCamera_IsNotDrawnMirroredOnScreen()
    {
        using var w = new HudWorld();
        var camera = w.AddCamera(new Vector3(0f, 0f, -10f));
        var point = w.World.CreateObject("Site");
        var template = Popup(w);
        w.Host.Step();
        var popup = WorldPopupManager.Instance!.Create(template, point.Transform);
        w.Host.Step();
        // Shows that the popup was visible first. The camera then goes to the other side, still 10
        // away and looking along +Z, so distance alone would keep the scale at 1.
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);

        camera.Transform.Position = new Vector3(0f, 0f, 10f);
        w.Host.Step();
        Assert.Equal(0f, popup.Transform.LocalScale.X);
    }

    /// <summary>
    /// On a 1000 by 600 screen the limits are 400 wide and 180 high. A maximum of 0 means that side
    /// is not checked; when both are 0, the popup must reach MaxGrowth instead.
    /// </summary>
    [Theory]
    [InlineData(700f, 80f, 10f, 400f, 0f)]  // wide: held to 40 % of the screen's width even at its attached size
    [InlineData(700f, 80f, 5f, 400f, 0f)]   // and no wider when the camera comes near
    [InlineData(120f, 400f, 5f, 0f, 180f)]  // tall: held to 30 % of its height
    [InlineData(120f, 60f, 5f, 0f, 0f)]     // small: grows as usual
    public void Popup_NeverTakesMoreThanItsShareOfTheScreen(float width, float height, float cameraDistance, float maxWidth, float maxHeight)
    {
        using var w = new HudWorld();
        w.Host.Input.ScreenSize = new Vector2(1000f, 600f);
        var camera = w.AddCamera(new Vector3(0f, 0f, -10f));
        var point = w.World.CreateObject("Hall");
        var template = Popup(w);
        ((RectTransform)template.Transform).SizeDelta = new Vector2(width, height);
        w.Host.Step();
        var popup = WorldPopupManager.Instance!.Create(template, point.Transform);
        camera.Transform.Position = new Vector3(0f, 0f, -cameraDistance);
        w.Host.Step();

        var rect = ((RectTransform)popup.Transform).ScreenRect;
        if (maxWidth > 0f) Assert.Equal(maxWidth, rect.Width, 1);
        if (maxHeight > 0f) Assert.Equal(maxHeight, rect.Height, 1);
        if (maxWidth == 0f && maxHeight == 0f) Assert.Equal(AttachPopupToWorld.MaxGrowth, popup.Transform.LocalScale.X, 3);
    }
}
