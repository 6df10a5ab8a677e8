using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Places every enabled world popup once per frame, in the camera phase right after the camera rig, so a
/// popup never trails the camera by a frame.
/// </summary>
internal sealed class WorldPopupPlacer : IFrameSystem
{
    private readonly List<AttachPopupToWorld> popups = new();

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

    public void Step(World world, float deltaTime)
    {
        if (popups.Count == 0) return;
        var camera = world.Rendering.MainCamera;
        if (camera == null) return;
        for (int i = 0; i < popups.Count; i++) popups[i].Place(camera);
    }
}
