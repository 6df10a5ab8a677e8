/*
 * Extends the screen made by the shared builder with a small box reading "current / max". The box
 * and its texts are built first, then the two number texts are handed to the
 * PlayerDisplayStackItem on the box, which the caller receives beside the screen.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The gameplay screen: the shared HUD with its popups, plus the counter of carried items under the level bar.</summary>
public static class GameplayHud
{
    public static readonly Color Panel = new(0.12f, 0.08f, 0.05f, 0.72f);
    public static readonly Color Ink = new(1f, 0.95f, 0.85f);

    public static GameplayUI Build(World world, out PlayerDisplayStackItem stackCounter)
    {
        var ui = GameplayHudBuilder.Build(world);
        // Opened only after the shared screen is built; it covers the counter, whose text fields
        // are set after the component is added.
        using var _ = world.Batch();
        var box = UiFactory.CreateImage(ui.Transform, "StackCounter", Panel, ImageShape.RoundedRect);
        // The box and its texts ignore the pointer, so touches on them are not taken from the
        // controls.
        box.RaycastTarget = false;
        box.CornerRadius = 18f;
        box.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(200f, 56f));
        // Right-aligned here and left-aligned for the maximum, so both numbers stay against the
        // slash and grow outwards as digits are added.
        var current = Label(box.Transform, "Current", "0", TextAlignment.MiddleRight, new Vector2(0f, 0.5f), new Vector2(10f, 0f));
        var slash = UiFactory.CreateText(box.Transform, "Slash", "/", 36f, Ink);
        slash.RaycastTarget = false;
        slash.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 50f));
        var max = Label(box.Transform, "Max", "0", TextAlignment.MiddleLeft, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));

        stackCounter = box.GameObject.AddComponent<PlayerDisplayStackItem>();
        stackCounter.currentStackText = current;
        stackCounter.maxStackText = max;
        // Drawn under the popups and the opening fade, which the shared builder made before.
        box.Transform.SetSiblingIndex(1);
        return ui;
    }

    /// <summary>
    /// The anchor picks the edge of the box and the offset insets the text from it: 10 from the
    /// left, -10 from the right.
    /// </summary>
    private static Text Label(Transform parent, string name, string content, TextAlignment align, Vector2 anchor, Vector2 offset)
    {
        var t = UiFactory.CreateText(parent, name, content, 36f, Ink, align);
        t.RaycastTarget = false;
        t.RectTransform.SetAnchor(anchor, offset, new Vector2(80f, 50f));
        t.ShadowOffset = new Vector2(0f, -2f);
        return t;
    }
}
