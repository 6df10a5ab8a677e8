using System.Numerics;

namespace Caveworks.Game;

/// <summary>
/// An AI worker walking to its factory's input point and standing there facing the machine; the factory's
/// input zone takes the matching items off its stack, and the task decides when the delivery is over.
/// </summary>
public sealed class WorkerSpentItemToFactory : VellStateBehaviour<WorkerStateKey, Worker>
{
    /// <summary>Set on arrival at the factory.</summary>
    public bool movingComplete;

    private Action? arrived;

    public override WorkerStateKey KEY => WorkerStateKey.SpendItemToFactory;

    protected override void OnEnable()
    {
        movingComplete = false;
        var factory = Owner.SpentFactory;
        if (factory == null || factory.IsDestroyed)
        {
            Owner.ChangeState(WorkerStateKey.Idle);
            return;
        }
        Owner.Animation.PlayLocomotion();
        var p = factory.intputPoint.Position;
        Owner.Movement.MoveToPosition(new Vector3(p.X, 0f, p.Z), arrived ??= Arrived);
    }

    protected override void Update()
    {
        if (!movingComplete) return;
        var factory = Owner.SpentFactory;
        if (factory != null && !factory.IsDestroyed) Owner.LookAt(factory.Transform.Position);
    }

    private void Arrived() => movingComplete = true;
}
