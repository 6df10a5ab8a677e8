using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The path an input item takes inside a factory; the factory waits for the routine before pooling the item.</summary>
public abstract class ItemMoveSequence : Behaviour
{
    public abstract IEnumerator IE_Move(Item item);
}
