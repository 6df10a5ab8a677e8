/*
 * Lays a canvas over the demo and carries its input to the walker. Build needs the handles that
 * DemoScene.Build returns, so the scene has to exist first; it creates the widgets in one batch
 * and then gives the component on the canvas object the joystick, walker and counter it works
 * with. After that Update passes the stick on each frame, and a button click runs Hop.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>The demo's screen: a title, a hop button with a counter, and the on-screen joystick steering the walker.</summary>
public sealed class DemoHud : Behaviour
{
    public Joystick? Joystick;
    public DemoMover? Walker;
    public Text? Counter;
    private int hops;
    private Tween hop;

    public static DemoHud Build(World world, DemoScene.Handles scene)
    {
        var canvas = UiFactory.CreateCanvas(world, "Demo HUD");
        var root = canvas.Transform;
        using (world.Batch())
        {
            var panel = UiFactory.CreateImage(root, "Title panel", new Color(0.08f, 0.12f, 0.2f, 0.55f), ImageShape.RoundedRect);
            panel.RaycastTarget = false;
            panel.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(430f, 96f));
            // With anchor and pivot both in the top left corner, the offset runs corner to corner:
            // 24 in from the left and 24 down.
            panel.RectTransform.Pivot = new Vector2(0f, 1f);
            panel.RectTransform.AnchoredPosition = new Vector2(24f, -24f);
            var title = UiFactory.CreateText(panel.Transform, "Title", "Caveworks", 40f, Color.White, TextAlignment.TopLeft);
            title.RectTransform.Stretch(18, 8, 18, 8);
            title.ShadowOffset = new Vector2(0, -2);
            var hint = UiFactory.CreateText(panel.Transform, "Hint", "WASD, arrows, a stick or drag to walk", 20f, new Color(0.85f, 0.92f, 1f), TextAlignment.BottomLeft);
            hint.RectTransform.Stretch(18, 10, 18, 8);

            var button = UiFactory.CreateButton(root, "Hop", "Hop!", new Color(0.98f, 0.62f, 0.18f), 34f);
            var buttonRect = (RectTransform)button.Transform;
            buttonRect.SetAnchor(new Vector2(1f, 0f), new Vector2(-150f, 110f), new Vector2(220f, 84f));
            buttonRect.AnchoredPosition = new Vector2(-150f, 110f);

            var counter = UiFactory.CreateText(root, "Hops", "Hops: 0", 30f, Color.White, TextAlignment.MiddleRight);
            counter.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(-40f, -50f), new Vector2(300f, 60f));
            counter.RectTransform.AnchoredPosition = new Vector2(-180f, -50f);
            counter.OutlineWidth = 2f;

            var joystick = UiFactory.CreateJoystick(root, "Joystick", 100f);
            var hud = canvas.GameObject.AddComponent<DemoHud>();
            hud.Joystick = joystick;
            hud.Walker = scene.Walker;
            hud.Counter = counter;
            button.Click += hud.Hop;
            return hud;
        }
    }

    private void Hop()
    {
        if (Walker == null) return;
        var t = Walker.Transform;
        // A click during a jump is dropped, because a new jump would take a point in mid-air as
        // its landing place.
        if (hop.IsActive) return;
        hop = t.JumpTo(t.Position, 1.2f, 1, 0.45f);
        hops++;
        Counter?.SetChars($"Hops: {hops}");
    }

    protected override void Update()
    {
        // Assigned, not added, so nothing builds up over frames; DemoMover adds keys and gamepad
        // to it and shortens the sum to unit length.
        if (Joystick != null && Walker != null) Walker.ExternalDirection = Joystick.Direction;
    }
}
