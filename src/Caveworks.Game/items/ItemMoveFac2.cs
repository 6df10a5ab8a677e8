using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Grows the item, throws it onto the rotator and lets it ride there for a while.</summary>
public sealed class ItemMoveFac2 : ItemMoveSequence
{
    public Transform? rotator;
    public float jumpPower = 4f;
    public float jumpDuration = 4f;
    public float rotateTime = 4f;
    public float growScale = 2f;
    public float growDuration = 0.5f;

    public override IEnumerator IE_Move(Item item)
    {
        item.Transform.ScaleTo(growScale, growDuration);
        if (rotator == null) yield break;
        yield return item.Transform.JumpTo(rotator.Position, jumpPower, 1, jumpDuration).WaitForCompletion();
        item.Transform.SetParent(rotator, true);
        yield return new WaitForSeconds(rotateTime);
    }
}
