using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Slides the item to one point; the routine ends a frame later without waiting for the slide.</summary>
public sealed class ItemMoveFac1 : ItemMoveSequence
{
    public Transform? point1;
    public float moveDuration = 0.5f;

    // Its factory sends an item through every second or so: a step routine from this path's own pool per item.
    private StepRoutinePool<Moves>? moves;

    public override IEnumerator IE_Move(Item item)
    {
        if (point1 != null) item.Transform.MoveTo(point1.Position, moveDuration);
        return (moves ??= new StepRoutinePool<Moves>(() => new Moves())).Rent();
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        moves = null;
    }

    // Waits the one frame.
    private sealed class Moves : StepRoutine
    {
        protected override object? Step(int index) => index == 0 ? null : End;
    }
}
