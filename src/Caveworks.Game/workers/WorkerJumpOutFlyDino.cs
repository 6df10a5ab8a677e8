using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Leaving the flying dinosaur: the caveman jumps from the saddle down to walkable ground, walks on from there,
/// and the dinosaur flies home. No other state can interrupt the jump.
/// </summary>
public sealed class WorkerJumpOutFlyDino : VellStateBehaviour<WorkerStateKey, Worker>
{
    /// <summary>How far from under the rider the landing looks for walkable ground first.</summary>
    public const float LandSearchRadius = 5f;

    public AnimationClip? jumpClip;

    /// <summary>Height and seconds of the jump down.</summary>
    public float jumpPower = 5f;
    public float jumpDuration = 1f;

    public bool allowExit;
    public Vector3 landPosition;

    private Action? landed;

    public override WorkerStateKey KEY => WorkerStateKey.JumpOutFlyDino;

    public override bool CanExitState() => allowExit;

    public override void Init(Worker owner)
    {
        base.Init(owner);
        landed = Landed;
    }

    protected override void OnEnable()
    {
        if (jumpClip != null) Owner.Animation.Play(jumpClip);
        var movement = Owner.Movement;
        movement.StopMovingToDestinal();
        movement.Agent.Enabled = false;
        movement.PercentVelocity = 0f;
        landPosition = LandingPoint(World.Navigation, Transform.Position);
        allowExit = false;
        var model = Owner.Model;
        model.KillTweens();
        model.JumpTo(landPosition, jumpPower, 1, jumpDuration).OnComplete(landed!);
    }

    /// <summary>
    /// Where a rider above <paramref name="from"/> lands: the nearest walkable point within
    /// <see cref="LandSearchRadius"/>; over a wide building or water with none that near, the nearest walkable point
    /// anywhere, so the caveman never comes down where he cannot walk; with no walkable ground at all, right below.
    /// </summary>
    public static Vector3 LandingPoint(NavSurface surface, Vector3 from)
    {
        if (surface.SamplePosition(from, LandSearchRadius, out var hit)) return hit;
        if (surface.SamplePosition(from, float.PositiveInfinity, out hit)) return hit;
        return from;
    }

    /// <summary>
    /// Puts a rider on the ground below him at once, without the jump (the level won in the saddle: the run to the
    /// main building needs his feet); the dinosaur flies home. Nothing happens to a worker who rides nothing.
    /// </summary>
    public static void DropOff(Worker worker)
    {
        if (worker.FlyDino == null) return;
        var state = worker.GetComponentInChildren<WorkerJumpOutFlyDino>(true);
        if (state == null) return;
        worker.Model.KillTweens();
        state.landPosition = LandingPoint(worker.World.Navigation, worker.Transform.Position);
        state.Landed();
    }

    private void Landed()
    {
        allowExit = true;
        var agent = Owner.Movement.Agent;
        agent.Enabled = true;
        agent.Warp(landPosition);
        Transform.SetParent(null, true);
        Transform.Position = landPosition;
        var model = Owner.Model;
        if (model != Transform)
        {
            model.SetParent(Transform, false);
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
        }
        var dino = Owner.FlyDino;
        if (dino != null && !dino.IsDestroyed) dino.ChangeState(FlyDinoState.BackToHome);
        Owner.SetFlyDino(null);
        // Dropped off on the way into another state, the worker stays in it.
        if (Owner.CurrentState == WorkerStateKey.JumpOutFlyDino) Owner.ChangeState(WorkerStateKey.Idle);
    }
}
