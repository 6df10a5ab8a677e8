using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Marks an item placed by hand in a level: at start it hides itself and a pooled item of the same type
/// takes its place, physics on, so every item in play comes from a pool.
/// </summary>
public sealed class ItemClone : Behaviour
{
    protected override void Start()
    {
        var marker = GetComponent<Item>()
            ?? throw new InvalidOperationException($"Hand-placed item '{Name}' has no Item to say its type.");
        GameObject.SetActive(false);
        var item = ItemManager.GetItemIn(World, marker.Type);
        var t = Transform;
        item.Transform.SetPositionAndRotation(t.Position, t.Rotation);
        item.Transform.LocalScale = t.LocalScale;
        item.EnableCollision();
    }
}
