using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>A world popup whose content sits on a canvas and is kept over a point in the world.</summary>
internal interface IWorldPopup
{
    void Follow();
}

/// <summary>
/// Keeps every enabled world popup of the production buildings over its anchor, once per frame in the camera
/// phase after the camera rig, so the popups do not trail a moving camera. One per world.
/// </summary>
internal sealed class FactoryPopupLayout : IFrameSystem
{
    /// <summary>Name of the canvas the building popups are put on when the scene brings none.</summary>
    public const string CanvasName = "WorldPopups";

    private readonly List<IWorldPopup> popups = new();

    private FactoryPopupLayout(World world)
    {
        _ = world.Cameras;
        world.AddSystem(FramePhase.Camera, this);
    }

    public static FactoryPopupLayout For(World world) => world.GetSystem<FactoryPopupLayout>() ?? new FactoryPopupLayout(world);

    public void Add(IWorldPopup popup)
    {
        if (!popups.Contains(popup)) popups.Add(popup);
    }

    public void Remove(IWorldPopup popup) => popups.Remove(popup);

    public void Step(World world, float deltaTime)
    {
        for (int i = 0; i < popups.Count; i++) popups[i].Follow();
    }

    /// <summary>The canvas for building popups: the one named <see cref="CanvasName"/>, made under the lowest sort order when missing.</summary>
    public static Canvas CanvasFor(World world)
    {
        var canvases = world.FindObjectsOfType<Canvas>(includeInactive: true);
        foreach (var c in canvases)
            if (c.Name == CanvasName) return c;
        // Below the HUD: a popup over a building must never cover a button.
        return UiFactory.CreateCanvas(world, CanvasName, sortOrder: -10);
    }

    /// <summary>Puts <paramref name="rect"/>'s pivot over <paramref name="world"/>'s screen point, off screen when it is behind the camera.</summary>
    public static void Place(World w, RectTransform rect, Vector3 world, Vector2 screenOffset, Camera? camera)
    {
        var cam = camera != null && camera.Exists ? camera : w.Rendering.MainCamera;
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(world, cam.ScreenSize);
        if (p.Z <= 0f) rect.SetScreenPosition(new Vector2(-100000f, -100000f));
        else rect.SetScreenPosition(new Vector2(p.X, p.Y) + screenOffset);
    }
}
