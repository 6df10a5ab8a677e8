using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Moves every enabled <see cref="HealthBar"/> over its anchor once per frame in the camera phase, after the
/// camera rig, so bars do not lag a moving camera by a frame. One per world.
/// </summary>
internal sealed class HealthBarLayout : IFrameSystem
{
    private readonly List<HealthBar> bars = new();

    private HealthBarLayout(World world)
    {
        // The rig must be registered first so the bars see this frame's camera pose.
        _ = world.Cameras;
        world.AddSystem(FramePhase.Camera, this);
    }

    public static HealthBarLayout For(World world) => world.GetSystem<HealthBarLayout>() ?? new HealthBarLayout(world);

    public void Add(HealthBar bar)
    {
        if (!bars.Contains(bar)) bars.Add(bar);
    }

    public void Remove(HealthBar bar) => bars.Remove(bar);

    public void Step(World world, float deltaTime)
    {
        for (int i = 0; i < bars.Count; i++) bars[i].Follow();
    }
}
