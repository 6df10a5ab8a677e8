/*
 * Builds a fixed gameplay HUD on a new canvas and animates a few of its widgets. Build creates the
 * whole tree and keeps references to the widgets that change; Tick then sets their values from a
 * frame number. The look depends only on the ticks made so far, so the same sequence gives the
 * same picture.
 */
using System.Numerics;
using Caveworks.Engine;
using Color = Caveworks.Engine.Color;
using Image = Caveworks.Engine.Image;

namespace Caveworks.Bench;

/// <summary>A small gameplay HUD built with <see cref="UiFactory"/>, used by the UI benchmark and its screenshot.</summary>
public sealed class UiDemoHud
{
    private static readonly Color Panel = new(0.08f, 0.1f, 0.14f, 0.72f);
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Leaf = Color.FromHex("#6CCB5F");
    private static readonly Color Sky = Color.FromHex("#3FA7F5");
    private static readonly Color Berry = Color.FromHex("#F2545B");

    /// <summary>
    /// The widgets that Tick updates. They are null until Build assigns them, so an instance has to
    /// come from Build.
    /// </summary>
    private Text coins = null!;
    private Image progress = null!;
    private Image meteorCooldown = null!;
    private Image flyGauge = null!;
    private int coinValue = 12000;

    public static UiDemoHud Build(World world)
    {
        var hud = new UiDemoHud();
        var canvas = UiFactory.CreateCanvas(world, "HUD");
        var root = canvas.Transform;

        UiFactory.CreateJoystick(root, "Joystick", radius: 110);

        // Coin bar, top-left.
        var coinBar = UiFactory.CreateImage(root, "CoinBar", Panel, ImageShape.RoundedRect);
        coinBar.CornerRadius = 28;
        // The arguments are anchor, offset and size. Y points up, so an element anchored to the
        // top needs a negative offset to move down into the screen.
        coinBar.RectTransform.SetAnchor(new(0, 1), new(24, -24), new(230, 56));
        var coinIcon = UiFactory.CreateImage(coinBar.Transform, "Icon", Gold, ImageShape.Circle);
        coinIcon.RectTransform.SetAnchor(new(0, 0.5f), new(6, 0), new(44, 44));
        var coinRim = UiFactory.CreateImage(coinIcon.Transform, "Rim", Color.FromHex("#C98A12"), ImageShape.Ring);
        coinRim.RingThickness = 4;
        coinRim.RectTransform.Stretch();
        hud.coins = UiFactory.CreateText(coinBar.Transform, "Amount", "0", 30, Color.White, TextAlignment.MiddleLeft);
        // The icon ends at 6 + 44 = 50, so an inset of 62 leaves a gap of 12 before the number,
        // the same as on the right.
        hud.coins.RectTransform.Stretch(left: 62, right: 12);
        hud.coins.ShadowOffset = new Vector2(0, -2);

        // Level progress, top centre.
        var bar = UiFactory.CreateImage(root, "LevelBar", Panel, ImageShape.RoundedRect);
        bar.CornerRadius = 16;
        bar.RectTransform.SetAnchor(new(0.5f, 1), new(0, -36), new(420, 32));
        hud.progress = UiFactory.CreateImage(bar.Transform, "Fill", Leaf, ImageShape.RoundedRect);
        // The fill sits 4 inside a bar with a corner radius of 16, so a radius of 12 keeps both
        // curves concentric.
        hud.progress.CornerRadius = 12;
        hud.progress.RectTransform.Stretch(4, 4, 4, 4);
        hud.progress.FillMethod = FillMethod.Horizontal;
        var level = UiFactory.CreateText(bar.Transform, "Label", "LEVEL 3", 20, Color.White);
        level.RectTransform.Stretch();
        level.OutlineWidth = 1.5f;
        level.OutlineColor = new Color(0, 0, 0, 0.6f);

        // Settings, top-right.
        var settings = UiFactory.CreateButton(root, "Settings", "II", Panel, 28, ImageShape.Circle);
        // The button's image is on the same object as the button, so its rectangle is reached
        // through GetComponent.
        settings.GetComponent<Image>()!.RectTransform.SetAnchor(new(1, 1), new(-24, -24), new(64, 64));

        // Skills, bottom-right: a radial cooldown over one, a ring gauge around the other.
        var meteor = UiFactory.CreateButton(root, "Meteor", null, Berry, shape: ImageShape.Circle);
        meteor.GetComponent<Image>()!.RectTransform.SetAnchor(new(1, 0), new(-40, 150), new(110, 110));
        hud.meteorCooldown = UiFactory.CreateImage(meteor.Transform, "Cooldown", new Color(0, 0, 0, 0.55f), ImageShape.Circle);
        hud.meteorCooldown.RectTransform.Stretch();
        // The overlay covers the whole button and would otherwise catch the presses meant for it.
        hud.meteorCooldown.RaycastTarget = false;
        hud.meteorCooldown.FillMethod = FillMethod.Radial360;
        hud.meteorCooldown.FillOrigin = FillOrigin.Top;

        var meteorLabel = UiFactory.CreateText(meteor.Transform, "Label", "Meteor", 22, Color.White);
        meteorLabel.RectTransform.Stretch();
        meteorLabel.OutlineWidth = 2;

        var fly = UiFactory.CreateButton(root, "Fly", null, Sky, shape: ImageShape.Circle);
        fly.GetComponent<Image>()!.RectTransform.SetAnchor(new(1, 0), new(-170, 40), new(110, 110));
        var flyLabel = UiFactory.CreateText(fly.Transform, "Label", "Fly", 26, Color.White);
        flyLabel.RectTransform.Stretch();
        flyLabel.OutlineWidth = 2;
        hud.flyGauge = UiFactory.CreateImage(fly.Transform, "Gauge", Gold, ImageShape.Ring);
        hud.flyGauge.RingThickness = 8;
        // Negative insets push the ring 10 beyond the button on each side, making it 130 across
        // around a button of 110.
        hud.flyGauge.RectTransform.Stretch(-10, -10, -10, -10);
        hud.flyGauge.FillMethod = FillMethod.Radial360;
        hud.flyGauge.FillOrigin = FillOrigin.Top;
        hud.flyGauge.RaycastTarget = false;

        // A popup, slightly transparent through its group.
        var popup = UiFactory.CreateImage(root, "UpgradePopup", Color.FromHex("#FFF6E3"), ImageShape.RoundedRect);
        popup.CornerRadius = 24;
        popup.RectTransform.SetAnchor(new(0.5f, 0.5f), new(40, 20), new(440, 300));
        popup.GameObject.AddComponent<CanvasGroup>().Alpha = 0.96f;
        var header = UiFactory.CreateImage(popup.Transform, "Header", Color.FromHex("#F29A2E"), ImageShape.RoundedRect);
        header.CornerRadius = 24;
        // Anchoring to both top corners ties the header's width to the popup, so a width delta of
        // 0 means equally wide. The pivot on the top edge makes its height of 64 hang downwards
        // from there.
        header.RectTransform.AnchorMin = new(0, 1);
        header.RectTransform.AnchorMax = new(1, 1);
        header.RectTransform.Pivot = new(0.5f, 1);
        header.RectTransform.SizeDelta = new(0, 64);
        header.RectTransform.AnchoredPosition = Vector2.Zero;
        var title = UiFactory.CreateText(header.Transform, "Title", "UPGRADE", 32, Color.White);
        title.RectTransform.Stretch();
        title.OutlineWidth = 2;
        title.OutlineColor = Color.FromHex("#9A5200");
        var body = UiFactory.CreateText(popup.Transform, "Body", "Carry more on your back and walk faster between the trees and the factories.", 22, Color.FromHex("#4A3A2A"), TextAlignment.TopCenter);
        body.WordWrap = true;
        // The insets leave room for the header, 64 high, and for the buttons, which end 24 + 64 =
        // 88 above the bottom edge.
        body.RectTransform.Stretch(28, 96, 28, 84);
        var buy = UiFactory.CreateButton(popup.Transform, "Buy", "500", Leaf, 28);
        // The two buttons mirror each other: centres 95 to either side and a width of 170 leave a
        // gap of 20 between them.
        buy.GetComponent<Image>()!.RectTransform.SetAnchor(new(0.5f, 0), new(-95, 24), new(170, 64));
        var close = UiFactory.CreateButton(popup.Transform, "Close", "Close", Color.FromHex("#9AA3AD"), 26);
        close.GetComponent<Image>()!.RectTransform.SetAnchor(new(0.5f, 0), new(95, 24), new(170, 64));
        return hud;
    }

    /// <summary>
    /// Call once per frame with a rising frame number, after Build.
    /// </summary>
    public void Tick(int frame)
    {
        // Adds 10 on frames 0, 5, 10 and so on, so the number changes on one frame in five
        // although the text is set on each.
        if (frame % 5 == 0) coinValue += 10;
        coins.SetInt(coinValue);
        // Swings between 0.57 and 0.67, with one full cycle in about 314 frames.
        progress.FillAmount = 0.62f + 0.05f * MathF.Sin(frame * 0.02f);
        meteorCooldown.FillAmount = 0.35f;
        flyGauge.FillAmount = 0.7f;
    }
}
