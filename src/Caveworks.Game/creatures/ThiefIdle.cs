using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Resting inside the house, unseen: the loot it brought is done away with, and once the level is past the first
/// it waits the settings' rest and sets out. Every blow on its own house starts the rest over.
/// </summary>
public sealed class ThiefIdle : VellStateBehaviour<ThiefState, Thief>
{
    private RoutineHandle waiting;
    private Action<ThiefHouse>? houseHit;
    // Entered after every raid and restarted by every blow on the house: a reused step routine, not a new iterator.
    private StepRoutinePool<Waiting>? waits;

    public override ThiefState KEY => ThiefState.Idle;

    protected override void OnEnable()
    {
        StartWaiting();
        Owner.Play(Owner.idleClip);
        Owner.ScaleModel(0f);
        if (Owner.mCollider != null) Owner.mCollider.Enabled = false;
        if (Owner.movement != null) Owner.movement.StopMovingToDestinal();
        ThiefHouse.OnTakeDamage += houseHit ??= OnHouseHit;
    }

    protected override void OnDisable()
    {
        StopRoutine(waiting);
        waiting = RoutineHandle.None;
        Owner.ScaleModel(1f);
        if (Owner.mCollider != null) Owner.mCollider.Enabled = true;
        if (houseHit != null) ThiefHouse.OnTakeDamage -= houseHit;
    }

    private void OnHouseHit(ThiefHouse house)
    {
        if (!ReferenceEquals(house, Owner.House)) return;
        StopRoutine(waiting);
        StartWaiting();
    }

    private void StartWaiting()
    {
        waits ??= new StepRoutinePool<Waiting>(() => new Waiting(this), 2);
        var routine = waits.Rent();
        waiting = StartRoutine(routine);
        if (waiting.IsNone) routine.Dispose();
    }

    /// <summary>
    /// The rest: the loot goes back to the pools without any effect (items still flying in are waited for, a frame
    /// at a time), then the wait for a level past the first, then the settings' rest, then out to steal.
    /// </summary>
    private sealed class Waiting : StepRoutine
    {
        private readonly ThiefIdle idle;
        private readonly Action<Item> despawn;
        private readonly WaitUntil pastFirstLevel = new(static () => Profile.Instance.Level > 1);
        private bool rested;

        public Waiting(ThiefIdle idle)
        {
            this.idle = idle;
            despawn = item => ItemManager.Instance.DeSpawn(item);
        }

        protected override object? Step(int index)
        {
            switch (index)
            {
                case 0:
                    var thief = idle.Owner;
                    var stack = thief.ItemStack;
                    var target = thief.House != null ? thief.House.Transform : thief.Transform;
                    while (stack.Items.Count > 0) stack.SpentNoEffect(target, despawn);
                    if (stack.IsEmpty) return pastFirstLevel;
                    ContinueAt(0);
                    return null;
                case 1:
                    return Seconds(GameSetting.Instance.ThiefWaitingDuration);
                default:
                    rested = true;
                    return End;
            }
        }

        // Here rather than in a step: leaving the state stops this very routine.
        protected override void OnEnded(bool completed)
        {
            bool go = completed && rested;
            rested = false;
            if (go) idle.Owner.ChangeState(ThiefState.Seeking);
        }
    }
}
