/*
 * Entering the state hands the target to the owner's movement, which calls back within
 * AttackRadius to start the bite; Update only watches for a target that has gone.
 */
namespace Caveworks.Game;

/// <summary>Running after the target until within the bite's reach, however far that takes it.</summary>
public sealed class AnimalChasing : VellStateBehaviour<AnimalStateKey, Animal>
{
    /// <summary>
    /// Kept so that each chase reuses one delegate; OnEnable creates it if Awake has not yet done
    /// so.
    /// </summary>
    private Action? reached;

    public override AnimalStateKey KEY => AnimalStateKey.Chasing;

    protected override void Awake() => reached = Reached;

    protected override void OnEnable()
    {
        var movement = Owner.Movement;
        var target = Owner.Target;
        if (movement == null) return;
        movement.IsStop = false;
        // Without a live target no move starts, and Update then sends the dinosaur home.
        if (target != null && !target.IsDestroyed)
            movement.MoveToTarget(target.Transform, Owner.AttackRadius, reached ??= Reached);
        if (Owner.AnimationPlayer != null && Owner.RunClip != null) Owner.AnimationPlayer.CrossFade(Owner.RunClip, 0.15f);
        movement.Speed = Owner.ChaseSpeed;
    }

    protected override void Update()
    {
        var target = Owner.Target;
        if (target == null || target.IsDestroyed) Owner.ChangeState(AnimalStateKey.BackToHome);
    }

    protected override void OnDisable()
    {
        if (Owner.Movement != null && !Owner.Movement.IsDestroyed) Owner.Movement.StopMovingToDestinal();
    }

    private void Reached()
    {
        // Checked again because the target may have been destroyed since the last Update.
        var target = Owner.Target;
        Owner.ChangeState(target == null || target.IsDestroyed ? AnimalStateKey.BackToHome : AnimalStateKey.Attack);
    }
}
