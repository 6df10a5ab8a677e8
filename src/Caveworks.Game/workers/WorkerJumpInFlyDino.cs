using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Boarding the flying dinosaur: the caveman is seated in the saddle, the dinosaur lifts off, and once it is at
/// flight height the ride begins and the worker goes back to idle (now steering the dinosaur). No other state can
/// interrupt the boarding.
/// </summary>
public sealed class WorkerJumpInFlyDino : VellStateBehaviour<WorkerStateKey, Worker>
{
    /// <summary>Raised when the rider is seated and the ride has begun (a tutorial step listens).</summary>
    public static event Action? OnJumpDone
    {
        add => World.CurrentState<ClassEvents>().onJumpDone += value;
        remove => World.CurrentState<ClassEvents>().onJumpDone -= value;
    }

    // Per-world home of the class-wide event.
    private sealed class ClassEvents
    {
        public Action? onJumpDone;
    }

    /// <summary>A jump clip the scene may give; boarding seats the caveman without playing it.</summary>
    public AnimationClip? jumpClip;

    public bool allowExit;

    public override WorkerStateKey KEY => WorkerStateKey.JumpInFlyDino;

    public override bool CanExitState() => allowExit;

    protected override void OnEnable()
    {
        allowExit = false;
        var movement = Owner.Movement;
        // Stopping needs the agent on; it is switched off for the whole ride after that.
        movement.StopMovingToDestinal();
        movement.Agent.Enabled = false;
        movement.PercentVelocity = 0f;
        StartRoutine(Boarding());
    }

    private IEnumerator Boarding()
    {
        yield return null;
        var dino = Owner.FlyDino;
        if (dino == null || dino.IsDestroyed)
        {
            // Nothing to ride after all: back on foot.
            Owner.SetFlyDino(null);
            Owner.Movement.Agent.Enabled = true;
            allowExit = true;
            Owner.ChangeState(WorkerStateKey.Idle);
            yield break;
        }
        var p = dino.Transform.Position;
        p.Y = 0f;
        Place(p);
        var model = Owner.Model;
        if (dino.WorkerSitPoint != null && model != Transform)
        {
            model.SetParent(dino.WorkerSitPoint, false);
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
        }
        yield return dino.PreForFly().WaitForCompletion();
        Place(p);
        Transform.SetParent(dino.Transform, true);
        allowExit = true;
        dino.ChangeState(FlyDinoState.Fly);
        Owner.ChangeState(WorkerStateKey.Idle);
        World.State<ClassEvents>().onJumpDone?.Invoke();
    }

    private void Place(Vector3 p)
    {
        Owner.Movement.Agent.Warp(p);
        Transform.Position = p;
    }
}
