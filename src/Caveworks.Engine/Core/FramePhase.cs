namespace Caveworks.Engine;

/// <summary>The fixed order of one frame; <see cref="World.Step"/> walks it top to bottom.</summary>
public enum FramePhase
{
    Input,
    Time,
    Start,
    FixedUpdate,
    PhysicsStep,
    Update,
    Routines,
    Tweens,
    Animation,
    Navigation,
    LateUpdate,
    Camera,
    UI,
    Render,
    EndOfFrame,
}

/// <summary>An engine service that runs at one point of the frame (tweens, physics, navigation…).</summary>
public interface IFrameSystem
{
    /// <summary>Called once per frame (or once per fixed step for the physics phase) on the main thread.</summary>
    void Step(World world, float deltaTime);
}
