using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Slides the item to one point; the routine ends a frame later without waiting for the slide.</summary>
public sealed class ItemMoveFac1 : ItemMoveSequence
{
    public Transform? point1;
    public float moveDuration = 0.5f;

    // Its factory sends an item through every second or so: one reused step object per item on its way.
    private List<Moves> spare = new();

    public override IEnumerator IE_Move(Item item)
    {
        if (point1 != null) item.Transform.MoveTo(point1.Position, moveDuration);
        Moves moves;
        if (spare.Count > 0)
        {
            moves = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            moves = new Moves(this);
        }
        return moves.Begin();
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        spare = new List<Moves>();
    }

    // Waits the one frame, then goes back to the spares.
    private sealed class Moves(ItemMoveFac1 owner) : IEnumerator
    {
        private bool waited;

        public object? Current => null;

        public Moves Begin()
        {
            waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                return true;
            }
            owner.spare.Add(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
