using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Keeps a building's board (a screen rectangle on a canvas) over a world point, after the camera has moved
/// each frame. Behind the camera the board is parked off screen; with its point gone it stays where it was.
/// </summary>
public sealed class MainBuildingPopupAnchor : Behaviour
{
    /// <summary>The world point followed.</summary>
    public Transform? point;

    /// <summary>The rectangle moved; this object's own when not set.</summary>
    public RectTransform? rectTransform;

    /// <summary>Camera to project with; the main camera when empty.</summary>
    public Camera? viewCamera;

    /// <summary>Screen pixels added to the projected point (+Y up).</summary>
    public Vector2 screenOffset;

    public void Attach(Transform target) => point = target;

    protected override void Awake() => rectTransform ??= Transform as RectTransform;

    protected override void OnEnable() => Layout.For(World).Add(this);

    protected override void OnDisable() => Layout.For(World).Remove(this);

    internal void Follow()
    {
        if (point == null || point.IsDestroyed || rectTransform == null) return;
        var cam = viewCamera != null && viewCamera.Exists ? viewCamera : World.Rendering.MainCamera;
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(point.Position, cam.ScreenSize);
        if (p.Z <= 0f) rectTransform.SetScreenPosition(new Vector2(-100000f, -100000f));
        else rectTransform.SetScreenPosition(new Vector2(p.X, p.Y) + screenOffset);
    }

    // Runs in the camera phase, after the rig, so boards do not trail a moving camera by a frame.
    private sealed class Layout : IFrameSystem
    {
        private readonly List<MainBuildingPopupAnchor> anchors = new();

        private Layout(World world)
        {
            _ = world.Cameras;
            world.AddSystem(FramePhase.Camera, this);
        }

        public static Layout For(World world) => world.GetSystem<Layout>() ?? new Layout(world);

        public void Add(MainBuildingPopupAnchor a)
        {
            if (!anchors.Contains(a)) anchors.Add(a);
        }

        public void Remove(MainBuildingPopupAnchor a) => anchors.Remove(a);

        public void Step(World world, float deltaTime)
        {
            for (int i = 0; i < anchors.Count; i++) anchors[i].Follow();
        }
    }
}
