/*
 * Builds the upgrade popup's object tree in code and wires the widgets to their components. Build
 * makes the frame, the UpgradePopup and its close button, then calls BuildRow once per booster
 * type, stepping down one row each time. BuildRow lays out the icon, badge and texts, gets its two
 * buttons from BuildBuyButton and BuildVideoButton, which both start from FramedButton, and last
 * hands the widgets to the booster component. No click handler is attached here, and no state is
 * kept between calls.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the upgrade popup on the gameplay screen: the shared popup card with a close button and three rows
/// (icon, name, level, what the upgrade gives now, a coin button with the price, a video button with its count,
/// and a "MAX" badge that takes the buttons' place at the top level).
/// </summary>
public static class UpgradePopupBuilder
{
    private static readonly Color RowBack = new(0.93f, 0.85f, 0.7f);
    private static readonly Color Ink = new(0.3f, 0.18f, 0.1f);
    private static readonly Color Faint = new(0.5f, 0.37f, 0.25f);
    private static readonly Color Video = new(0.27f, 0.55f, 0.86f);

    /// <summary>
    /// The rows start 76 below the top and take 3 * 132 + 2 * 16 = 428, so they end at 504 of the
    /// 540. A fourth row would reach 652 and need a taller card. The width also sets the rows'
    /// width, 760 - 70 = 690.
    /// </summary>
    public static readonly Vector2 Size = new(760f, 540f);
    private const float RowHeight = 132f;
    private const float RowGap = 16f;

    /// <summary>The popup under <paramref name="parent"/> (a canvas rectangle), built active; hide it once it has woken.</summary>
    public static UpgradePopup Build(Transform parent)
    {
        // Comes before the rows, because each of them loads its icons by IconLibrary path from
        // this same world's Resources.
        IconLibrary.Register(parent.World);
        var (root, content) = GameplayHudBuilder.BuildPopupFrame(parent, "UpgradePopup", "Upgrades", Size, ignoreTimeScale: true);
        var popup = root.AddComponent<UpgradePopup>();
        // UpgradePopup.Init subscribes to the button only if this field is set by then, so it must
        // be filled before Init runs.
        popup.closeButton = BuildCloseButton(content);

        // Top offset of the current row, negative because Y grows upwards; each step subtracts 132
        // + 16 = 148, giving -76, -224 and -372.
        float y = -76f;
        popup.speedBooster = BuildRow<UpgradeSpeed>(content, "speed", "Speed", IconLibrary.Speed, "speed", y);
        y -= RowHeight + RowGap;
        popup.stackBooster = BuildRow<UpgradeStack>(content, "stack", "Stack", IconLibrary.Stack, "carry", y);
        y -= RowHeight + RowGap;
        popup.workerBooster = BuildRow<UpgradeWorker>(content, "worker", "Workers", IconLibrary.Worker, "hired", y);
        return popup;
    }

    private static Button BuildCloseButton(RectTransform content)
    {
        var edge = UiFactory.CreateButton(content, "CloseButton", null, GameplayHudBuilder.Bark, shape: ImageShape.Circle);
        ((RectTransform)edge.Transform).SetAnchor(new Vector2(1f, 1f), new Vector2(18f, 18f), new Vector2(76f, 76f));
        var face = UiFactory.CreateImage(edge.Transform, "Face", GameplayHudBuilder.Ember, ImageShape.Circle);
        // Lets the pointer through to the circle that carries the Button. The inset of 6 on each
        // side makes the face 76 - 12 = 64 across and leaves that circle showing as a rim.
        face.RaycastTarget = false;
        face.RectTransform.Stretch(6f, 6f, 6f, 6f);
        var cross = UiFactory.CreateText(edge.Transform, "Label", "X", 40f, Color.White);
        cross.RectTransform.Stretch();
        cross.OutlineWidth = 2.5f;
        cross.OutlineColor = GameplayHudBuilder.Bark;
        edge.TargetGraphic = face;
        return edge;
    }

    /// <summary>
    /// The title is shown to the player and names the row's objects, while boosterName goes only to
    /// the booster, so the two may differ, as "worker" and "Workers" do.
    /// </summary>
    private static T BuildRow<T>(RectTransform content, string boosterName, string title, string icon, string caption, float y) where T : UpgradeBooster, new()
    {
        var row = UiFactory.CreateImage(content, title + "Row", RowBack, ImageShape.RoundedRect);
        row.CornerRadius = 22f;
        row.RaycastTarget = false;
        var rt = row.RectTransform;
        rt.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(Size.X - 70f, RowHeight));

        var iconBack = UiFactory.CreateImage(rt, "IconBack", new Color(0.74f, 0.6f, 0.42f), ImageShape.Circle);
        iconBack.RaycastTarget = false;
        iconBack.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(16f, 8f), new Vector2(100f, 100f));
        var image = UiFactory.CreateImage(iconBack.Transform, "Icon", Color.White);
        image.RaycastTarget = false;
        image.RectTransform.Stretch(10f, 10f, 10f, 10f);
        var sprite = content.World.Resources.Load<UiSprite>(IconLibrary.PathOf(icon));
        // With no sprite under that path the icon stays a plain white image and the row is still
        // built.
        if (sprite != null) IconLibrary.Show(image, sprite);

        // The level rides on a badge at the foot of the icon.
        var badge = UiFactory.CreateImage(rt, "LevelBadge", GameplayHudBuilder.Bark, ImageShape.RoundedRect);
        badge.CornerRadius = 14f;
        badge.RaycastTarget = false;
        badge.RectTransform.SetAnchor(new Vector2(0f, 0f), new Vector2(20f, 6f), new Vector2(92f, 32f));
        var level = UiFactory.CreateText(badge.Transform, "Level", "lvl.0", 22f, Color.White);
        level.RectTransform.Stretch(2f, 0f, 2f, 0f);

        var name = UiFactory.CreateText(rt, "Name", title, 34f, Ink, TextAlignment.MiddleLeft);
        name.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(130f, -12f), new Vector2(180f, 44f));
        var label = UiFactory.CreateText(rt, "Caption", caption, 24f, Faint, TextAlignment.MiddleLeft);
        label.RectTransform.SetAnchor(new Vector2(0f, 0f), new Vector2(130f, 20f), new Vector2(70f, 40f));
        var info = UiFactory.CreateText(rt, "Info", "", 36f, Ink, TextAlignment.MiddleLeft);
        info.RectTransform.SetAnchor(new Vector2(0f, 0f), new Vector2(212f, 16f), new Vector2(110f, 48f));

        var (buy, price) = BuildBuyButton(rt, title);
        var (ads, count) = BuildVideoButton(rt, title);

        // Shares the area of the two buttons, which reaches 172 + 200 = 372 in from the right
        // edge, so it starts inactive and is handed to the booster as maxLabel.
        var max = UiFactory.CreateText(rt, "Max", "MAX", 46f, GameplayHudBuilder.Gold);
        max.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(340f, 96f));
        max.OutlineWidth = 3f;
        max.OutlineColor = GameplayHudBuilder.Bark;
        max.GameObject.SetActive(false);

        // The fields are filled only after AddComponent returns, so nothing the booster does while
        // it is being added can rely on them.
        var booster = row.GameObject.AddComponent<T>();
        booster.boosterName = boosterName;
        booster.levelText = level;
        booster.infoText = info;
        booster.priceText = price;
        booster.adsNumberText = count;
        booster.upgradeButton = buy;
        booster.adsButton = ads;
        booster.maxLabel = max.GameObject;
        return booster;
    }

    // A green button: a coin and the price.
    private static (Button, Text) BuildBuyButton(RectTransform row, string title)
    {
        // The offset of 172 leaves a gap of 10 beside the video button, which ends at 16 + 146 =
        // 162; widening that one means moving this one.
        var edge = FramedButton(row, title + "UpgradeButton", GameplayHudBuilder.Leaf, new Vector2(-172f, 0f), new Vector2(200f, 96f));
        var coinBack = UiFactory.CreateImage(edge.Transform, "Coin", Color.White);
        coinBack.RaycastTarget = false;
        coinBack.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(14f, 2f), new Vector2(56f, 56f));
        var coin = row.World.Resources.Load<UiSprite>(IconLibrary.PathOf(IconLibrary.Coin));
        if (coin != null) IconLibrary.Show(coinBack, coin);
        var price = UiFactory.CreateText(edge.Transform, "Price", "0", 38f, Color.White, TextAlignment.MiddleLeft);
        price.RectTransform.Stretch(76f, 8f, 8f, 4f);
        price.OutlineWidth = 2.5f;
        price.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        return (edge, price);
    }

    // A blue button: "video" over the count of videos watched toward the next free level.
    private static (Button, Text) BuildVideoButton(RectTransform row, string title)
    {
        var edge = FramedButton(row, title + "AdsButton", Video, new Vector2(-16f, 0f), new Vector2(146f, 96f));
        var caption = UiFactory.CreateText(edge.Transform, "Caption", "VIDEO", 24f, Color.White);
        caption.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(130f, 30f));
        caption.OutlineWidth = 2f;
        caption.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        var count = UiFactory.CreateText(edge.Transform, "Count", "0/2", 36f, Color.White);
        count.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(130f, 44f));
        count.OutlineWidth = 2.5f;
        count.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        return (edge, count);
    }

    /// <summary>
    /// The button's own image becomes the rim and a smaller child image the coloured face; callers
    /// add their contents afterwards, as later siblings of the face.
    /// </summary>
    private static Button FramedButton(RectTransform row, string name, Color face, Vector2 at, Vector2 size)
    {
        var edge = UiFactory.CreateButton(row, name, null, GameplayHudBuilder.Bark);
        ((RectTransform)edge.Transform).SetAnchor(new Vector2(1f, 0.5f), at, size);
        ((Image)edge.TargetGraphic!).CornerRadius = 24f;
        var top = UiFactory.CreateImage(edge.Transform, "Face", face, ImageShape.RoundedRect);
        top.CornerRadius = 20f;
        top.RaycastTarget = false;
        top.RectTransform.Stretch(5f, 9f, 5f, 5f);
        // Moves the target from the rim to the face. It has to follow the cast above, which
        // expects the image CreateButton made; otherwise the rim's corner radius would be set on
        // the face.
        edge.TargetGraphic = top;
        return edge;
    }
}
