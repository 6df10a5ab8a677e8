using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Builds UI objects with a <see cref="RectTransform"/> and their usual components, each as one batch
/// (so Awake sees the fields set here). Elements start 100 × 100 canvas units at the parent's centre;
/// place them with <see cref="RectTransform.SetAnchor"/> or <see cref="RectTransform.Stretch"/>:
/// <code>
/// var canvas = UiFactory.CreateCanvas(world, "HUD");
/// var bar = UiFactory.CreateImage(canvas.Transform, "Bar", Color.Green, ImageShape.RoundedRect);
/// bar.RectTransform.SetAnchor(new(0.5f, 1f), new(0, -40), new(400, 32));   // top centre
/// bar.FillMethod = FillMethod.Horizontal;
/// </code>
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas covering the screen, laid out for <paramref name="referenceResolution"/> (default 1280 × 720).</summary>
    public static Canvas CreateCanvas(World world, string name = "Canvas", int sortOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f)
    {
        using (world.Batch())
        {
            var go = new GameObject(world, name, new RectTransform());
            go.Layer = UiLayer;
            var canvas = go.AddComponent<Canvas>();
            canvas.SortOrder = sortOrder;
            if (referenceResolution is { } r) canvas.ReferenceResolution = r;
            canvas.MatchWidthOrHeight = matchWidthOrHeight;
            return canvas;
        }
    }

    /// <summary>The layer UI objects are put on.</summary>
    public const int UiLayer = 5;

    /// <summary>An empty rectangle (a panel or a group to lay children in).</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        var go = new GameObject(parent.World, name, new RectTransform(), parent) { Layer = UiLayer };
        return (RectTransform)go.Transform;
    }

    public static Image CreateImage(Transform parent, string name, Color color, ImageShape shape = ImageShape.Rect)
    {
        using (parent.World.Batch())
        {
            var image = CreateRect(parent, name).GameObject.AddComponent<Image>();
            image.Color = color;
            image.Shape = shape;
            return image;
        }
    }

    public static Text CreateText(Transform parent, string name, string content, float fontSize = 32f, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        using (parent.World.Batch())
        {
            var text = CreateRect(parent, name).GameObject.AddComponent<Text>();
            text.Content = content;
            text.FontSize = fontSize;
            text.Color = color ?? Color.White;
            text.Alignment = alignment;
            return text;
        }
    }

    /// <summary>A button: a rounded image that takes the pointer, with a centred label child named "Label" (none when <paramref name="label"/> is null).</summary>
    public static Button CreateButton(Transform parent, string name, string? label, Color color, float fontSize = 32f, ImageShape shape = ImageShape.RoundedRect)
    {
        using (parent.World.Batch())
        {
            var image = CreateImage(parent, name, color, shape);
            image.RectTransform.SizeDelta = new Vector2(220, 80);
            var button = image.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            if (label != null)
            {
                var text = CreateText(image.Transform, "Label", label, fontSize);
                text.RectTransform.Stretch(8, 4, 8, 4);
                text.OutlineWidth = 0f;
                text.ShadowOffset = new Vector2(0, -2);
            }
            return button;
        }
    }

    /// <summary>
    /// A floating joystick: a touch area stretched over <paramref name="parent"/> (an invisible image),
    /// a "Background" ring of <paramref name="radius"/> canvas units resting at the bottom-left, and a
    /// "Handle" disk. The handle travels up to the ring's radius.
    /// </summary>
    public static Joystick CreateJoystick(Transform parent, string name = "Joystick", float radius = 110f)
    {
        using (parent.World.Batch())
        {
            var area = CreateImage(parent, name, Color.Clear);
            area.RectTransform.Stretch();

            // A dark disc under white rings: it reads on green grass, sand and snow alike.
            var background = CreateImage(area.Transform, "Background", new Color(0f, 0f, 0f, 0.22f), ImageShape.Circle);
            background.RaycastTarget = false;
            background.RectTransform.SetAnchor(new(0f, 0f), new(radius + 90f, radius + 90f), new(radius * 2f, radius * 2f));
            background.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            background.RectTransform.AnchoredPosition = new Vector2(radius + 90f, radius + 90f);
            float thickness = Math.Max(4f, radius * 0.07f);
            var shade = CreateImage(background.Transform, "RingShade", new Color(0f, 0f, 0f, 0.30f), ImageShape.Ring);
            shade.RaycastTarget = false;
            shade.RingThickness = thickness * 2f;
            shade.RectTransform.Stretch();
            var ring = CreateImage(background.Transform, "Ring", new Color(1f, 1f, 1f, 0.80f), ImageShape.Ring);
            ring.RaycastTarget = false;
            ring.RingThickness = thickness;
            ring.RectTransform.Stretch();

            var handle = CreateImage(background.Transform, "Handle", Color.White, ImageShape.Circle);
            handle.RaycastTarget = false;
            handle.RectTransform.SizeDelta = new Vector2(radius * 0.9f, radius * 0.9f);
            var rim = CreateImage(handle.Transform, "Rim", new Color(0f, 0f, 0f, 0.28f), ImageShape.Ring);
            rim.RaycastTarget = false;
            rim.RingThickness = Math.Max(2f, radius * 0.035f);
            rim.RectTransform.Stretch();

            var joystick = area.GameObject.AddComponent<Joystick>();
            joystick.Background = background.RectTransform;
            joystick.Handle = handle.RectTransform;
            joystick.HandleRange = radius;
            return joystick;
        }
    }
}
