using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The small gameplay screen: the steering stick and the counter of carried items.</summary>
public static class GameplayHud
{
    public static readonly Color Panel = new(0.12f, 0.09f, 0.07f, 0.7f);
    public static readonly Color Ink = new(1f, 0.95f, 0.85f);

    public static Joystick Build(World world, out PlayerDisplayStackItem stackCounter)
    {
        using var _ = world.Batch();
        var canvas = UiFactory.CreateCanvas(world, "GameplayCanvas", sortOrder: 10);
        var joystick = UiFactory.CreateJoystick(canvas.Transform);

        var box = UiFactory.CreateImage(canvas.Transform, "StackCounter", Panel, ImageShape.RoundedRect);
        box.RaycastTarget = false;
        box.CornerRadius = 16f;
        box.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(220f, 64f));
        var current = UiFactory.CreateText(box.Transform, "Current", "0", 40f, Ink, TextAlignment.MiddleRight);
        current.RaycastTarget = false;
        current.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(90f, 56f));
        var slash = UiFactory.CreateText(box.Transform, "Slash", "/", 40f, Ink);
        slash.RaycastTarget = false;
        slash.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 56f));
        var max = UiFactory.CreateText(box.Transform, "Max", "0", 40f, Ink, TextAlignment.MiddleLeft);
        max.RaycastTarget = false;
        max.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(90f, 56f));

        stackCounter = box.GameObject.AddComponent<PlayerDisplayStackItem>();
        stackCounter.currentStackText = current;
        stackCounter.maxStackText = max;
        return joystick;
    }
}
