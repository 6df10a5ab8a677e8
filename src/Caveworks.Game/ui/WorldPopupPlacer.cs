using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Places every enabled world popup once per frame, in the camera phase right after the camera rig, so a
/// popup never trails the camera by a frame. Also keeps the screen rectangles world popups stay clear of, and
/// lets a card that covers the caveman be seen through.
/// </summary>
internal sealed class WorldPopupPlacer : IFrameSystem
{
    private readonly List<AttachPopupToWorld> popups = new();
    private readonly List<HudKeepOut> keepOuts = new();
    private UiRect[] keepOutRects = new UiRect[8];
    private int keepOutCount;

    public static WorldPopupPlacer For(World world)
    {
        var placer = world.GetSystem<WorldPopupPlacer>();
        if (placer != null) return placer;
        // The rig registers itself on first use; make sure it comes first in the phase.
        _ = world.Cameras;
        placer = new WorldPopupPlacer();
        world.AddSystem(FramePhase.Camera, placer);
        return placer;
    }

    public void Add(AttachPopupToWorld popup)
    {
        if (!popups.Contains(popup)) popups.Add(popup);
    }

    public void Remove(AttachPopupToWorld popup) => popups.Remove(popup);

    public void AddKeepOut(HudKeepOut keepOut)
    {
        if (!keepOuts.Contains(keepOut)) keepOuts.Add(keepOut);
    }

    public void RemoveKeepOut(HudKeepOut keepOut) => keepOuts.Remove(keepOut);

    /// <summary>The kept-out rectangles as measured at the start of this frame's placing.</summary>
    public ReadOnlySpan<UiRect> KeepOutRects => keepOutRects.AsSpan(0, keepOutCount);

    public void Step(World world, float deltaTime)
    {
        if (popups.Count == 0) return;
        var camera = world.Rendering.MainCamera;
        if (camera == null) return;
        MeasureKeepOuts();
        // The size the camera projects onto, so the edges match the points.
        var screen = camera.ScreenSize;
        var caveman = CavemanOnScreen(camera);
        for (int i = 0; i < popups.Count; i++) popups[i].Place(camera, screen, KeepOutRects, caveman);
    }

    // The caveman's figure on the screen (with the dinosaur's wings while he rides), if he is in front of the camera.
    private static UiRect? CavemanOnScreen(Camera camera)
    {
        var player = Player.Instance;
        if (player == null || !player.Exists) return null;
        var feet = player.Transform.Position;
        var dino = player.Worker.FlyDino;
        float halfWidth = dino != null ? FlyingHalfSpan : 0.4f;
        var side = camera.Transform.Right * halfWidth;
        var box = new BoxOnScreen();
        if (!box.Add(camera, feet - side) || !box.Add(camera, feet + side) || !box.Add(camera, feet + side + 2f * Vector3.UnitY)
            || !box.Add(camera, feet - side + 2f * Vector3.UnitY))
            return null;
        if (dino != null && dino.Exists)
        {
            var body = dino.Transform.Position;
            if (!box.Add(camera, body - side) || !box.Add(camera, body + side)) return null;
        }
        return box.Rect;
    }

    /// <summary>Half the flying dinosaur's wingspan, in world units.</summary>
    private const float FlyingHalfSpan = 2.6f;

    private struct BoxOnScreen
    {
        private Vector2 min, max;
        private bool any;

        public bool Add(Camera camera, Vector3 point)
        {
            var s = camera.WorldToScreenPoint(point);
            if (s.Z <= 0f) return false;
            var p = new Vector2(s.X, s.Y);
            (min, max) = any ? (Vector2.Min(min, p), Vector2.Max(max, p)) : (p, p);
            any = true;
            return true;
        }

        public readonly UiRect Rect => UiRect.FromMinMax(min, max);
    }

    private void MeasureKeepOuts()
    {
        if (keepOutRects.Length < keepOuts.Count) keepOutRects = new UiRect[keepOuts.Count * 2];
        keepOutCount = 0;
        for (int i = 0; i < keepOuts.Count; i++)
        {
            if (keepOuts[i].Transform is not RectTransform rect) continue;
            // A bar faded out by its group hides nothing.
            if (rect.GroupAlpha <= 0.01f) continue;
            keepOutRects[keepOutCount++] = rect.ScreenRect;
        }
    }
}
