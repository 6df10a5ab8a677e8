namespace Caveworks.Engine;

public sealed partial class World
{
    private TweenManager? tweens;

    /// <summary>The world's tweens, created on first use; they step in the tween phase of each frame.</summary>
    public TweenManager Tweens => tweens ??= new TweenManager(this);
}
