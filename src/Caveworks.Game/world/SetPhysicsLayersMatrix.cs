using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>At creation, stops objects on layer 2 from colliding with each other.</summary>
public sealed class SetPhysicsLayersMatrix : Behaviour
{
    protected override void Awake() => World.Physics.IgnoreLayerCollision(Layers.IGNORE_RAYCAST, Layers.IGNORE_RAYCAST, true);
}
