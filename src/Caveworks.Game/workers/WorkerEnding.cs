using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The end of a won level: the worker runs to the main building and, once close, jumps on. An AI worker vanishes
/// when it lands; the player stays seated on the drive point. The state is never left.
/// </summary>
public sealed class WorkerEnding : VellStateBehaviour<WorkerStateKey, Worker>
{
    /// <summary>Closer than this to the building, the worker jumps.</summary>
    public float jumpDistance = 6f;

    /// <summary>The run to the building is this many times the AI walking speed (for the player too).</summary>
    public float speedFactor = 4f;

    public Vector3 jumpPos;
    public bool jumped;

    private Building? building;
    private Transform? landingPoint;
    private Action? landed;

    public override WorkerStateKey KEY => WorkerStateKey.Ending;

    public override bool CanExitState() => false;

    protected override void Awake() => landed = Landed;

    protected override void OnEnable()
    {
        // --- flying dinosaur ---
        // Won in the saddle: down to the ground first, the run to the building is on foot.
        WorkerJumpOutFlyDino.DropOff(Owner);
        // --- end ---
        jumped = false;
        var movement = Owner.Movement;
        Owner.SetSpeed(speedFactor * GameSetting.Instance.WorkerSpeed);
        Owner.Animation.PlayLocomotion();
        movement.StopMovingToDestinal();
        movement.IsStop = false;
        building = BaseManager.Instance?.MainBuilding;
        jumpPos = building != null ? building.Transform.Position : Transform.Position;
        if (movement.Agent.IsActiveAndEnabled) movement.Agent.SetDestination(jumpPos);
    }

    protected override void Update()
    {
        if (jumped) return;
        var movement = Owner.Movement;
        // The agent walks by itself; the blend follows how fast it goes.
        movement.PercentVelocity = movement.Speed > 0f ? Mathx.Clamp01(movement.Agent.Velocity.Length() / movement.Speed) : 0f;
        if (Vector3.Distance(Transform.Position, jumpPos) >= jumpDistance) return;
        landingPoint = LandingPoint();
        Owner.EndingJump(landingPoint, landed);
        if (Owner.IsPlayer) Transform.RotateTo(landingPoint.Rotation, 1f);
        jumped = true;
    }

    private Transform LandingPoint()
    {
        if (building == null) return Transform;
        return Owner.IsPlayer ? building.PlayerDrivePoint : building.WorkerJumpPoint;
    }

    private void Landed()
    {
        if (!Owner.IsPlayer)
        {
            GameObject.SetActive(false);
            return;
        }
        Owner.Movement.Agent.Enabled = false;
        Owner.Movement.PercentVelocity = 0f;
        if (landingPoint != null) Transform.SetParent(landingPoint, true);
        GetComponentInChildren<SimpleIK>(true)?.ActiveIK();
    }
}
