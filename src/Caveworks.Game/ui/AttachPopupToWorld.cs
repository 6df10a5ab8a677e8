using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Keeps a screen-space popup over a point of the world, sized by how near the camera is compared with
/// when it was attached. Placed each frame after the camera has moved; when the point is destroyed the
/// popup stays where it was last drawn. The card is kept inside the screen's sides and clear of the
/// screen's own bars and buttons, and fades out while its point and the ground under it are off the screen.
/// </summary>
public sealed class AttachPopupToWorld : Behaviour
{
    /// <summary>Gap, in canvas units, between a card and the screen edges or the bars it keeps clear of.</summary>
    public const float Margin = 8f;

    /// <summary>Canvas units its point may leave the screen by before the card has faded out.</summary>
    public const float FadeDistance = 120f;

    /// <summary>
    /// The most a card grows as the camera comes near: the camera follows the caveman, and a board standing high
    /// over a building he walks up to would otherwise fill half the screen.
    /// </summary>
    public const float MaxGrowth = 1.5f;

    /// <summary>
    /// The most of the screen's width and height a card may take: a wide board (the main building's list) close
    /// to the camera would otherwise reach over the bars at the top and the caveman at the middle.
    /// </summary>
    public const float MaxScreenWidth = 0.4f, MaxScreenHeight = 0.3f;

    public Transform? point;
    public RectTransform? rectTransform;
    public float startDintance;

    /// <summary>The part that is drawn: its bounds are what stays clear. The child "Content" when there is one.</summary>
    public RectTransform? card;

    private CanvasGroup? group;

    protected override void Awake()
    {
        rectTransform = Transform as RectTransform;
        card ??= Transform.Find("Content") as RectTransform ?? rectTransform;
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    protected override void OnEnable() => WorldPopupPlacer.For(World).Add(this);

    protected override void OnDisable() => WorldPopupPlacer.For(World).Remove(this);

    /// <summary>Follows <paramref name="target"/> from now on, at the scale it has at the current distance.</summary>
    public void Attach(Transform target)
    {
        point = target;
        var camera = Camera.Main;
        startDintance = camera != null ? Vector3.Distance(target.Position, camera.Transform.Position) : 0f;
    }

    internal void Place(Camera camera, Vector2 screenSize, ReadOnlySpan<UiRect> keepOut, UiRect? caveman)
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
        var anchor = new Vector2(screen.X, screen.Y);
        rectTransform.SetScreenPosition(anchor);
        float scale = MathF.Min(startDintance / distance, MaxGrowth);
        rectTransform.LocalScale = new Vector3(scale);

        var shown = card != null && card.Exists ? card : rectTransform;
        var bounds = shown.ScreenRect;
        float fit = MathF.Min(Fit(bounds.Width, MaxScreenWidth * screenSize.X), Fit(bounds.Height, MaxScreenHeight * screenSize.Y));
        if (fit < 1f)
        {
            rectTransform.LocalScale = new Vector3(scale * fit);
            bounds = shown.ScreenRect;
        }
        float pixels = rectTransform.Parent != null ? MathF.Abs(rectTransform.Parent.LossyScale.X) : 1f;
        float fade = FadeDistance * pixels;
        // The card stands high above what it belongs to; while that is in view the card stays, pushed inside the
        // top edge, and it fades only once both have left the screen.
        var fadeAnchor = anchor;
        if (point.Parent != null)
        {
            var foot = camera.WorldToScreenPoint(new Vector3(at.X, point.Parent.Position.Y, at.Z));
            var footAnchor = new Vector2(foot.X, foot.Y);
            if (foot.Z > 0f && WorldCardPlacement.Visibility(footAnchor, screenSize, fade) > WorldCardPlacement.Visibility(anchor, screenSize, fade))
                fadeAnchor = footAnchor;
        }
        var clear = WorldCardPlacement.KeepClear(bounds, fadeAnchor, screenSize, keepOut, Margin * pixels, fade);
        if (clear.Shift != Vector2.Zero) rectTransform.SetScreenPosition(anchor + clear.Shift);
        var placed = new UiRect(bounds.X + clear.Shift.X, bounds.Y + clear.Shift.Y, bounds.Width, bounds.Height);
        if (group != null) group.Alpha = WorldCardPlacement.SeeThrough(placed, caveman, clear.Alpha);
    }

    private static float Fit(float size, float most) => size > most && size > 0f ? most / size : 1f;
}
