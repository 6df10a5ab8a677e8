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

    // Its factory sends an item through every second or so: one reused step object per item on its way.
    private List<Moves> spare = new();
    private WaitForSeconds? ride;

    public override IEnumerator IE_Move(Item item)
    {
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
        return moves.Begin(item);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        spare = new List<Moves>();
        ride = null;
    }

    private sealed class Moves(ItemMoveFac2 owner) : IEnumerator
    {
        private readonly WaitForTween jump = new(Tween.None);
        private Item item = null!;
        private int step;

        public object? Current { get; private set; }

        public Moves Begin(Item moved)
        {
            item = moved;
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var t = item.Transform;
            switch (step++)
            {
                case 0:
                    t.ScaleTo(owner.growScale, owner.growDuration);
                    if (owner.rotator == null) break;
                    Current = jump.Reset(t.JumpTo(owner.rotator.Position, owner.jumpPower, 1, owner.jumpDuration));
                    return true;
                case 1:
                    t.SetParent(owner.rotator, true);
                    // The deadline is taken at the yield, so items riding together share one wait.
                    Current = (owner.ride ??= new WaitForSeconds(owner.rotateTime)).Reset(owner.rotateTime);
                    return true;
            }
            item = null!;
            jump.Reset(Tween.None);
            Current = null;
            owner.spare.Add(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
