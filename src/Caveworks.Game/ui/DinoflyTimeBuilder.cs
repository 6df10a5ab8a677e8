using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the fly-time gauge on the gameplay screen: a dark pill with a wing sign and a sky-blue bar, at the top
/// in the middle below the level bar and the carried-items counter, a row lower on a tall window (where the level
/// bar drops too).
/// </summary>
public static class DinoflyTimeBuilder
{
    public static readonly Color Sky = new(0.45f, 0.80f, 1f);
    private static readonly Color Back = new(0.12f, 0.08f, 0.05f, 0.72f);

    public static readonly Vector2 Size = new(380f, 58f);
    // Low in the middle: the top holds the level bar and the quest bar (a ride can start mid-quest), the centre
    // the rider the camera follows, the bottom corners the stick and the skill buttons.
    public static readonly Vector2 WideOffset = new(0f, 96f);
    public static readonly Vector2 NarrowOffset = new(0f, 350f);

    public static UIDinoflyTimeProgress Build(Transform root)
    {
        var world = root.GameObject.World;
        using (world.Batch())
        {
            var frame = UiFactory.CreateRect(root, "DinoflyTime");
            frame.SetAnchor(new Vector2(0.5f, 0f), WideOffset, Size);
            var drop = frame.GameObject.AddComponent<DropOnNarrowScreen>();
            drop.wideOffset = WideOffset;
            drop.narrowOffset = NarrowOffset;

            // Grows from its middle.
            var content = UiFactory.CreateRect(frame, "Content");
            content.Stretch();
            content.Pivot = new Vector2(0.5f, 0.5f);

            var pill = UiFactory.CreateImage(content, "Back", Back, ImageShape.RoundedRect);
            pill.CornerRadius = 29f;
            pill.RaycastTarget = false;
            pill.RectTransform.Stretch();

            var label = UiFactory.CreateText(content, "Label", "FLY", 30f, Color.White, TextAlignment.MiddleLeft);
            label.RaycastTarget = false;
            label.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(80f, 50f));
            label.ShadowOffset = new Vector2(0f, -2f);

            var bar = UiFactory.CreateImage(content, "Bar", new Color(0f, 0f, 0f, 0.35f), ImageShape.RoundedRect);
            bar.CornerRadius = 14f;
            bar.RaycastTarget = false;
            bar.RectTransform.Stretch(100f, 15f, 18f, 15f);
            var fill = UiFactory.CreateImage(bar.Transform, "Fill", Sky, ImageShape.RoundedRect);
            fill.CornerRadius = 11f;
            fill.RaycastTarget = false;
            fill.RectTransform.Stretch(3f, 3f, 3f, 3f);
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillOrigin = FillOrigin.Left;
            fill.FillAmount = 1f;

            var gauge = frame.GameObject.AddComponent<UIDinoflyTimeProgress>();
            gauge.content = content;
            gauge.fillImage = fill;
            gauge.keepOut = content.GameObject.AddComponent<HudKeepOut>();
            return gauge;
        }
    }
}
