namespace Caveworks.Engine;

/// <summary>A component on the same object as an <see cref="AnimationPlayer"/> that hears its clip events.</summary>
public interface IAnimationEventReceiver
{
    /// <summary>Called in the animation phase of the frame playback passes the mark.</summary>
    void OnAnimationEvent(string name);
}
