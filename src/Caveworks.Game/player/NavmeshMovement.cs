using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Walking on the navigation surface for every actor: one frame of direct steering, or a routine that walks to a
/// point or follows a target. The agent beside it supplies speed, angular speed, paths and the stopped flag.
/// </summary>
public sealed class NavmeshMovement : Behaviour
{
    // Shorter steering vectors count as released, as a stick at rest rarely reads exactly zero.
    private const float MinSteer = 1e-5f;

    /// <summary>Closer than this to a MoveToPosition goal counts as arrived.</summary>
    public const float ArriveDistance = 0.1f;

    private NavAgent agent = null!;
    private RoutineHandle moveRountine;
    // Hired workers start walks many times a minute; each walk is a reused step routine, not a new iterator.
    private StepRoutinePool<Walk>? walks;

    /// <summary>How fast the actor moves now relative to the agent's speed (0…1); drives walk animation and stack tilt.</summary>
    public float PercentVelocity { get; set; }

    public NavAgent Agent => agent;

    public float Speed
    {
        get => agent.Speed;
        set => agent.Speed = value;
    }

    /// <summary>The agent's stopped flag; false while the agent is off, and writing is ignored then.</summary>
    public bool IsStop
    {
        get => agent.IsActiveAndEnabled && agent.IsStopped;
        set
        {
            if (agent.IsActiveAndEnabled) agent.IsStopped = value;
        }
    }

    /// <summary>True while a walk started by MoveToPosition or MoveToTarget is running.</summary>
    public bool IsMoving => World.Routines.IsRunning(moveRountine);

    protected override void Awake() =>
        agent = GetComponent<NavAgent>() ?? throw new InvalidOperationException($"NavmeshMovement on '{Name}' needs a NavAgent on the same object.");

    /// <summary>One frame of direct steering along <paramref name="movement"/> (joystick on the ground plane).</summary>
    public void UpdateMoveDirection(Vector3 movement)
    {
        if (IsStop) return;
        float length = movement.Length();
        var direction = length > MinSteer ? movement / length : Vector3.Zero;
        float dt = Time.DeltaTime;
        agent.Move(direction * dt * agent.Speed);
        PercentVelocity = direction.Length();
        if (direction == Vector3.Zero) return;
        var look = Mathx.LookRotation(direction);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Mathx.Clamp01(agent.AngularSpeed * dt));
    }

    /// <summary>Walks to <paramref name="position"/>; <paramref name="complete"/> runs on arrival. A new walk cancels this one.</summary>
    public void MoveToPosition(Vector3 position, Action? complete = null)
    {
        StopRoutine(moveRountine);
        moveRountine = StartRoutine(Walks.Rent().ToPosition(position, complete));
    }

    /// <summary>Follows <paramref name="target"/> until within <paramref name="stopDistance"/>, or until it is gone; then <paramref name="complete"/>.</summary>
    public void MoveToTarget(Transform target, float stopDistance, Action? complete = null)
    {
        StopRoutine(moveRountine);
        Halt();
        moveRountine = StartRoutine(Walks.Rent().ToTarget(target, stopDistance, complete));
    }

    /// <summary>Stops any walk at once and pins the agent where the actor stands.</summary>
    public void StopMovingToDestinal()
    {
        if (World.QuitRequested || !agent.IsActiveAndEnabled) return;
        Halt();
        StopRoutine(moveRountine);
        moveRountine = RoutineHandle.None;
    }

    private void Halt()
    {
        if (World.QuitRequested || !agent.IsActiveAndEnabled) return;
        PercentVelocity = 0f;
        agent.ResetPath();
        agent.Warp(Transform.Position);
    }

    private StepRoutinePool<Walk> Walks => walks ??= new StepRoutinePool<Walk>(() => new Walk(this), 1);

    /// <summary>One walk to a point (no target) or after a target; the arrival callback runs once it has ended.</summary>
    private sealed class Walk(NavmeshMovement m) : StepRoutine
    {
        private Vector3 position;
        private Transform? target;
        private float stopDistance;
        private Action? complete;
        private bool arrived;

        public Walk ToPosition(Vector3 goal, Action? done)
        {
            position = goal;
            target = null;
            complete = done;
            arrived = false;
            return this;
        }

        public Walk ToTarget(Transform goal, float stop, Action? done)
        {
            target = goal;
            stopDistance = stop;
            complete = done;
            arrived = false;
            return this;
        }

        protected override object? Step(int index)
        {
            var agent = m.agent;
            if (target == null)
            {
                if (index == 0)
                {
                    if (!m.GameObject.ActiveInHierarchy || !agent.IsActiveAndEnabled) return End;
                    agent.SetDestination(position);
                    return null;
                }
                if (m.GameObject.ActiveInHierarchy && agent.IsActiveAndEnabled && Vector3.Distance(m.Transform.Position, position) > ArriveDistance)
                {
                    m.PercentVelocity = m.CurrentPercent();
                    return null;
                }
                return Arrive();
            }
            if (index == 0)
            {
                agent.SetDestination(target.Position);
                return null;
            }
            if (target.IsDestroyed || Vector3.Distance(m.Transform.Position, target.Position) <= stopDistance) return Arrive();
            agent.SetDestination(target.Position);
            m.PercentVelocity = m.CurrentPercent();
            return null;
        }

        private object Arrive()
        {
            m.PercentVelocity = 0f;
            arrived = true;
            return End;
        }

        // Called here rather than inside a step: the callback may start the next walk or stop this one.
        protected override void OnEnded(bool completed)
        {
            var done = completed && arrived ? complete : null;
            target = null;
            complete = null;
            arrived = false;
            done?.Invoke();
        }
    }

    private float CurrentPercent() => agent.Speed > 0f ? agent.Velocity.Length() / agent.Speed : 0f;
}
