using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Standing or, for the player, steering with the joystick. An AI worker waits here for its next task.</summary>
public sealed class WorkerIdle : VellStateBehaviour<WorkerStateKey, Worker>
{
    /// <summary>Clip shown while riding the flying dinosaur.</summary>
    public AnimationClip? flyClip;

    public override WorkerStateKey KEY => WorkerStateKey.Idle;

    protected override void OnEnable()
    {
        if (!Owner.IsPlayer) return;
        // --- flying dinosaur ---
        if (Owner.IsFlying && flyClip != null)
        {
            Owner.Animation.Play(flyClip);
            return;
        }
        // --- end ---
        Owner.Animation.PlayLocomotion();
    }

    protected override void Update()
    {
        if (!Owner.IsPlayer) return;
        // --- flying dinosaur ---
        // In the saddle the stick steers the dinosaur instead.
        if (Owner.IsFlying) return;
        // --- end ---
        var direction = GameUtils.GetTopDownDirection(Owner.Player?.joystick);
        // --- tutorial ---
        // While the quest camera is away the caveman stays put.
        if (UIQuest.CameraViewing) direction = System.Numerics.Vector3.Zero;
        // --- end ---
        var bound = MapCircleBound.Instance;
        if (bound != null) direction = bound.ClampDirection(Owner.Transform, direction);
        Owner.Movement.UpdateMoveDirection(direction);
    }
}
