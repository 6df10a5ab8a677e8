namespace Caveworks.Engine;

/// <summary>
/// The camera rig's pass in the camera phase: every enabled virtual camera updates its follow and look-at,
/// then every brain shows the best of them.
/// </summary>
public sealed class CameraSystem : IFrameSystem
{
    private readonly List<VirtualCamera> cameras = new();
    private readonly List<CameraBrain> brains = new();
    private long activations;

    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    internal CameraSystem(World world) => world.AddSystem(FramePhase.Camera, this);

    internal void Register(VirtualCamera cam)
    {
        cam.activation = ++activations;
        if (!cameras.Contains(cam)) cameras.Add(cam);
    }

    internal void Unregister(VirtualCamera cam) => cameras.Remove(cam);

    internal void Register(CameraBrain brain)
    {
        if (!brains.Contains(brain)) brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => brains.Remove(brain);

    /// <summary>The camera a brain shows: highest priority, then the most recently enabled.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.activation > best.activation)) best = c;
        }
        return best;
    }

    public void Step(World world, float deltaTime)
    {
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled) cameras[i].UpdateState(deltaTime);
        var best = Best();
        for (int i = 0; i < brains.Count; i++)
            if (brains[i].IsActiveAndEnabled) brains[i].Step(deltaTime, world.Time.UnscaledDeltaTime, best);
    }
}
