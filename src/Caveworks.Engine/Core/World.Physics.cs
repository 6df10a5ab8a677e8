namespace Caveworks.Engine;

public sealed partial class World
{
    private PhysicsWorld? physics;

    /// <summary>Rigid bodies, colliders, contacts and queries; created when first used.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);
}
