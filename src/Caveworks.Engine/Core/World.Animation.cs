namespace Caveworks.Engine;

public sealed partial class World
{
    private AnimationSystem? animation;

    /// <summary>The animation service; created with the first player.</summary>
    public AnimationSystem Animation => animation ??= new AnimationSystem(this);
}
