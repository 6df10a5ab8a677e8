using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Slides the item to one point; the routine ends a frame later without waiting for the slide.</summary>
public sealed class ItemMoveFac1 : ItemMoveSequence
{
    public Transform? point1;
    public float moveDuration = 0.5f;

    public override IEnumerator IE_Move(Item item)
    {
        if (point1 != null) item.Transform.MoveTo(point1.Position, moveDuration);
        yield return null;
    }
}
