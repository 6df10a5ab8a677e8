/*
 * Creates the bar's objects in code and hands the parts that change later to a UIQuest component,
 * which is returned to the caller. Build puts two siblings under the given root: a full-size
 * backdrop, and the bar, which holds the quest panel, the claim button and the doubled claim's
 * holder as separate children. BuildClaim makes both claim buttons from one pattern, and BuildEye
 * draws the view button's picture. Nothing is kept between calls, and no click handler is attached
 * here.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the quest bar under the top row of the gameplay screen: the quest panel (icon, words, progress bar with
/// its count, and the eye button that shows the quest's place again), the claim button with its pointing hand, the
/// doubled claim with its countdown, and the dimming behind a first claim.
/// </summary>
public static class QuestBarBuilder
{
    /// <summary>Top edge of the bar below the screen's top, clear of the coins, the level bar and the carried count.</summary>
    public const float Top = -172f;
    /// <summary>The same on a narrow screen, where the level bar and the carried count have dropped a row.</summary>
    public const float NarrowTop = GameplayHudBuilder.StackCounterNarrowTop - 72f;
    public static readonly Vector2 PanelSize = new(540f, 108f);
    /// <summary>
    /// Shared by both claim buttons; the x2 holder and the countdown's width are computed from it,
    /// while the insets inside a button are fixed numbers that must be adjusted by hand.
    /// </summary>
    public static readonly Vector2 ClaimSize = new(360f, 100f);

    private static readonly Color Panel = new(0.12f, 0.08f, 0.05f, 0.8f);
    /// <summary>
    /// Backs both the progress bar and the countdown, so a change shows in both.
    /// </summary>
    private static readonly Color BarBack = new(0.05f, 0.03f, 0.02f, 0.7f);

    /// <summary>
    /// Each call builds a new bar without looking for an earlier one. The UIQuest sits on the bar's
    /// own object.
    /// </summary>
    public static UIQuest Build(Transform root)
    {
        var world = root.GameObject.World;
        // Comes first because the hand's picture is fetched through QuestIcons.Get further down.
        QuestIcons.Register(world);
        using (world.Batch())
        {
            // Fully transparent and no raycast target, so it shows nothing and catches no taps
            // until its colour is changed. Its parent is the root rather than the bar, so it
            // covers the whole root, and it is made first to lie behind the bar.
            var bg = UiFactory.CreateImage(root, "QuestRewardBg", new Color(0f, 0f, 0f, 0f));
            bg.RectTransform.Stretch();
            bg.RaycastTarget = false;

            var bar = UiFactory.CreateRect(root, "QuestBar");
            bar.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, Top), PanelSize);
            var drop = bar.GameObject.AddComponent<DropOnNarrowScreen>();
            drop.wideOffset = new Vector2(0f, Top);
            drop.narrowOffset = new Vector2(0f, NarrowTop);

            // The panel has its own node beside the claim buttons, so it can be scaled or hidden
            // without touching them. The centred pivot makes it scale about its middle.
            var content = UiFactory.CreateRect(bar, "QuestContent");
            content.Stretch();
            content.Pivot = new Vector2(0.5f, 0.5f);
            var back = UiFactory.CreateImage(content, "Back", Panel, ImageShape.RoundedRect);
            back.CornerRadius = 26f;
            back.RaycastTarget = false;
            back.RectTransform.Stretch();

            var disc = UiFactory.CreateImage(content, "IconDisc", GameplayHudBuilder.Cream, ImageShape.Circle);
            disc.RaycastTarget = false;
            disc.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(90f, 90f));
            var icon = UiFactory.CreateImage(disc.Transform, "Icon", Color.White);
            icon.RaycastTarget = false;
            icon.RectTransform.Stretch(10f, 10f, 10f, 10f);

            var words = UiFactory.CreateText(content, "Description", "", 32f, Color.White, TextAlignment.MiddleLeft);
            // Insets run left, bottom, right, top. The disc ends at 10 + 90 = 100, so words start
            // at 114; the view button takes the last 12 + 62 = 74 units, so they stop 80 short of
            // the right edge.
            words.RectTransform.Stretch(114f, 52f, 80f, 8f);
            words.ShadowOffset = new Vector2(0f, -2f);

            var track = UiFactory.CreateImage(content, "ProgressBar", BarBack, ImageShape.RoundedRect);
            track.CornerRadius = 15f;
            track.RaycastTarget = false;
            // Of the panel's 108 units, 16 below and 60 above leave a track 32 high, its top at
            // 48, just under the words' lower edge at 52.
            track.RectTransform.Stretch(114f, 16f, 84f, 60f);
            var fill = UiFactory.CreateImage(track.Transform, "Fill", GameplayHudBuilder.Leaf, ImageShape.RoundedRect);
            fill.CornerRadius = 11f;
            fill.RaycastTarget = false;
            fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillOrigin = FillOrigin.Left;
            fill.FillAmount = 0f;
            // Made after the fill and outlined, so the white count stays readable over both the
            // bright fill and the dark track.
            var count = UiFactory.CreateText(track.Transform, "Progress", "0 / 1", 24f, Color.White);
            count.RectTransform.Stretch();
            count.OutlineWidth = 2f;
            count.OutlineColor = new Color(0f, 0f, 0f, 0.6f);

            var view = UiFactory.CreateButton(content, "ViewButton", null, GameplayHudBuilder.Ember, shape: ImageShape.Circle);
            ((RectTransform)view.Transform).SetAnchor(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(62f, 62f));
            BuildEye(view.Transform);

            var claim = BuildClaim(bar, "ClaimButton", "Claim  100", GameplayHudBuilder.Leaf, out _);
            var hand = UiFactory.CreateImage(claim.Transform, "Hand", Color.White);
            hand.RaycastTarget = false;
            IconLibrary.Show(hand, QuestIcons.Get(QuestIcons.Hand));
            // Below the button's right end, the fingertip on its edge: the words stay clear.
            hand.RectTransform.SetAnchor(new Vector2(1f, 0f), new Vector2(-20f, -78f), new Vector2(84f, 84f));
            // The hand taps at the button now and then.
            hand.Transform.LocalMoveTo(hand.Transform.LocalPosition + new Vector3(0f, 16f, 0f), 0.45f)
                .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

            // 30 units taller than the button: the button takes the top 100 of 130 and the
            // countdown the lowest 14, leaving a gap of 16.
            var holder = UiFactory.CreateRect(bar, "X2Holder");
            holder.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, ClaimSize + new Vector2(20f, 30f));
            holder.Pivot = new Vector2(0.5f, 0.5f);
            var x2 = BuildClaim(holder, "ClaimX2Button", "x2  200", GameplayHudBuilder.Ember, out var x2Label);
            ((RectTransform)x2.Transform).SetAnchor(new Vector2(0.5f, 1f), Vector2.Zero, ClaimSize);
            var play = UiFactory.CreateText(x2.Transform, "Video", "watch a video", 20f, GameplayHudBuilder.Cream);
            play.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(300f, 24f));
            // Replaces BuildClaim's insets to make room for the video line: a bottom inset of 22
            // instead of 10 lifts the middle of the label's box from 52 to 58.
            x2Label.RectTransform.Stretch(70f, 22f, 16f, 6f);
            var timeBack = UiFactory.CreateImage(holder, "CountdownBack", BarBack, ImageShape.RoundedRect);
            timeBack.CornerRadius = 7f;
            timeBack.RaycastTarget = false;
            timeBack.RectTransform.SetAnchor(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(ClaimSize.X - 40f, 14f));
            var time = UiFactory.CreateImage(timeBack.Transform, "Countdown", GameplayHudBuilder.Gold, ImageShape.RoundedRect);
            time.CornerRadius = 5f;
            time.RaycastTarget = false;
            time.RectTransform.Stretch(2f, 2f, 2f, 2f);
            time.FillMethod = FillMethod.Horizontal;
            time.FillOrigin = FillOrigin.Left;

            bar.GameObject.AddComponent<HudKeepOut>();
            // Added once the whole tree exists, and its fields are filled before the batch closes
            // on return.
            var quest = bar.GameObject.AddComponent<UIQuest>();
            quest.questContent = content;
            quest.questImage = icon;
            quest.progessImage = fill;
            quest.progressText = count;
            quest.descriptionText = words;
            quest.viewButton = view;
            quest.claimButton = claim;
            quest.claimX2Button = x2;
            // Takes the countdown's fill, not a border; its FillAmount sets how much of the strip
            // shows.
            quest.x2Outline = time;
            quest.rewardBgImage = bg;
            quest.hand = hand.GameObject;
            return quest;
        }
    }

    // A raised button with a coin before its words, in the bar's middle.
    private static Button BuildClaim(Transform parent, string name, string label, Color face, out Text text)
    {
        var edge = UiFactory.CreateButton(parent, name, null, GameplayHudBuilder.Bark);
        var rt = (RectTransform)edge.Transform;
        rt.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, ClaimSize);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        ((Image)edge.TargetGraphic!).CornerRadius = 30f;
        var top = UiFactory.CreateImage(edge.Transform, "Face", face, ImageShape.RoundedRect);
        top.CornerRadius = 25f;
        top.RaycastTarget = false;
        // The deeper bottom inset (10 against 6) leaves a thicker strip of the dark edge below the
        // face, which makes the button look raised.
        top.RectTransform.Stretch(6f, 10f, 6f, 6f);
        var coin = UiFactory.CreateImage(edge.Transform, "Coin", Color.White);
        coin.RaycastTarget = false;
        IconLibrary.Show(coin, IconLibrary.Shared(IconLibrary.Coin));
        // The face spans 10 to 94, so its middle is at 52, not 50; the offset of 2 centres the
        // coin on the face.
        coin.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(22f, 2f), new Vector2(60f, 60f));
        text = UiFactory.CreateText(edge.Transform, "Label", label, 40f, Color.White);
        text.RectTransform.Stretch(70f, 10f, 16f, 6f);
        text.OutlineWidth = 2.5f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        // Must stay after the corner radius is set through TargetGraphic above; switched earlier,
        // the 30 would round the face instead of the edge.
        edge.TargetGraphic = top;
        return edge;
    }

    // An eye: look at the quest's place again.
    private static void BuildEye(Transform button)
    {
        // Wider than high, so the circle shape reads as an eye. Neither part is a raycast target,
        // so taps reach the button beneath.
        var white = UiFactory.CreateImage(button, "Eye", GameplayHudBuilder.Cream, ImageShape.Circle);
        white.RaycastTarget = false;
        white.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 24f));
        var pupil = UiFactory.CreateImage(white.Transform, "Pupil", GameplayHudBuilder.Bark, ImageShape.Circle);
        pupil.RaycastTarget = false;
        pupil.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14f, 14f));
    }
}
