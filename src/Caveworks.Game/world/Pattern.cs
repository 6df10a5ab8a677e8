using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Lays a pile of items out on slots: the children of this object, in child order; item i glides to slot i.
/// The items themselves are not children of the pattern (they would become slots).
/// </summary>
public sealed class Pattern : Behaviour
{
    public List<Transform> items = new();

    /// <summary>Units per second an item travels towards its slot.</summary>
    public float moveSpeed = 5f;

    /// <summary>Per-second factor of the rotation blend towards the slot.</summary>
    public float rotateBlend = 20f;

    /// <summary>Per-second factor of the scale blend towards the slot.</summary>
    public float scaleBlend = 200f;

    public void Add(Transform t) => items.Add(t);

    /// <summary>Removes <paramref name="t"/>; the items after it move up one slot.</summary>
    public void Take(Transform t) => items.Remove(t);

    /// <summary>The slot the next added item will go to.</summary>
    public Transform GetAddPoint()
    {
        int index = items.Count;
        if (index >= Transform.ChildCount)
            throw new InvalidOperationException($"Pattern '{Name}' has {Transform.ChildCount} slots and no free one for item {index + 1}.");
        return Transform.GetChild(index);
    }

    protected override void Update() => Sort(Time.DeltaTime);

    private void Sort(float dt)
    {
        float turn = Mathx.Clamp01(dt * rotateBlend);
        float grow = Mathx.Clamp01(dt * scaleBlend);
        int slots = Transform.ChildCount;
        for (int i = 0; i < items.Count && i < slots; i++)
        {
            var item = items[i];
            if (item == null || !item.Exists) continue;
            var slot = Transform.GetChild(i);
            item.Position = Mathx.MoveTowards(item.Position, slot.Position, moveSpeed * dt);
            item.Rotation = Quaternion.Lerp(item.Rotation, slot.Rotation, turn);
            item.LocalScale = Vector3.Lerp(item.LocalScale, slot.LocalScale, grow);
        }
    }

    /// <summary>Puts every item exactly on its slot at once (after loading saved items).</summary>
    public void QuickSort()
    {
        int slots = Transform.ChildCount;
        for (int i = 0; i < items.Count && i < slots; i++)
        {
            var item = items[i];
            if (item == null || !item.Exists) continue;
            var slot = Transform.GetChild(i);
            item.SetPositionAndRotation(slot.Position, slot.Rotation);
            item.LocalScale = slot.LocalScale;
        }
    }
}
