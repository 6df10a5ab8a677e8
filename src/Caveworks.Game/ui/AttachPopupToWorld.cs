using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Keeps a screen-space popup over a point of the world, sized by how near the camera is compared with
/// when it was attached. Placed each frame after the camera has moved; when the point is destroyed the
/// popup stays where it was last drawn.
/// </summary>
public sealed class AttachPopupToWorld : Behaviour
{
    public Transform? point;
    public RectTransform? rectTransform;
    public float startDintance;

    protected override void Awake() => rectTransform = Transform as RectTransform;

    protected override void OnEnable() => WorldPopupPlacer.For(World).Add(this);

    protected override void OnDisable() => WorldPopupPlacer.For(World).Remove(this);

    /// <summary>Follows <paramref name="target"/> from now on, at the scale it has at the current distance.</summary>
    public void Attach(Transform target)
    {
        point = target;
        var camera = Camera.Main;
        startDintance = camera != null ? Vector3.Distance(target.Position, camera.Transform.Position) : 0f;
    }

    internal void Place(Camera camera)
    {
        if (point == null || !point.Exists || rectTransform == null) return;
        var at = point.Position;
        var eye = camera.Transform.Position;
        float distance = Vector3.Distance(at, eye);
        // Attached before any camera existed: measure against the first one seen.
        if (startDintance <= 0f) startDintance = distance;
        var screen = camera.WorldToScreenPoint(at);
        if (screen.Z <= 0f || distance < 1e-4f)
        {
            // Behind the camera the projection mirrors onto the screen; show nothing rather than a stray popup.
            rectTransform.LocalScale = Vector3.Zero;
            return;
        }
        // Whole screen pixels from the bottom-left: right at any window size and canvas scale.
        rectTransform.SetScreenPosition(new Vector2(screen.X, screen.Y));
        rectTransform.LocalScale = new Vector3(startDintance / distance);
    }
}
