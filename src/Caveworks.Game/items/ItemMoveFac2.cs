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

    // Its factory sends an item through every second or so: a step routine from this path's own pool per item.
    private StepRoutinePool<Moves>? moves;

    public override IEnumerator IE_Move(Item item) => (moves ??= new StepRoutinePool<Moves>(() => new Moves(this))).Rent().Begin(item);

    protected override void OnCloned()
    {
        base.OnCloned();
        moves = null;
    }

    private sealed class Moves(ItemMoveFac2 owner) : StepRoutine
    {
        private Item item = null!;

        public Moves Begin(Item moved)
        {
            item = moved;
            return this;
        }

        protected override object? Step(int index)
        {
            var t = item.Transform;
            switch (index)
            {
                case 0:
                    t.ScaleTo(owner.growScale, owner.growDuration);
                    if (owner.rotator == null) return End;
                    return ForTween(t.JumpTo(owner.rotator.Position, owner.jumpPower, 1, owner.jumpDuration));
                case 1:
                    t.SetParent(owner.rotator, true);
                    return Seconds(owner.rotateTime);
                default:
                    return End;
            }
        }

        protected override void OnEnded(bool completed) => item = null!;
    }
}
