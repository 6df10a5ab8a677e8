namespace Caveworks.Game;

/// <summary>Standing at the trader while its delivery zone takes the stack item by item.</summary>
public sealed class WorkerSpentItem : VellStateBehaviour<WorkerStateKey, Worker>
{
    private Businessman? trader;

    public override WorkerStateKey KEY => WorkerStateKey.SpentItem;

    protected override void OnEnable()
    {
        Owner.Movement.StopMovingToDestinal();
        Owner.Animation.PlayLocomotion();
        // Looked up once per visit; the seller faces the counter while it hands its goods over.
        trader = BaseManager.Instance?.Businessman ?? World.FindFirstObjectOfType<Businessman>();
    }

    protected override void OnDisable() => trader = null;

    protected override void Update()
    {
        if (trader != null && trader.Exists) Owner.LookAt(trader.Transform.Position);
    }
}
