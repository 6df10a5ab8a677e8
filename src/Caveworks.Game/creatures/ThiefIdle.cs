using System.Collections;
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
    private WaitUntil? pastFirstLevel;
    private WaitForSeconds? rest;
    private Action<Item>? despawn;

    public override ThiefState KEY => ThiefState.Idle;

    protected override void OnEnable()
    {
        waiting = StartRoutine(IE_Waiting());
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
        waiting = StartRoutine(IE_Waiting());
    }

    private void Despawn(Item item) => ItemManager.Instance.DeSpawn(item);

    private IEnumerator IE_Waiting()
    {
        var stack = Owner.ItemStack;
        var target = Owner.House != null ? Owner.House.Transform : Owner.Transform;
        despawn ??= Despawn;
        while (stack.Items.Count > 0) stack.SpentNoEffect(target, despawn);
        // Items still flying in land over the next frames and go the same way; waiting for them keeps the
        // loop from spinning on items it cannot take yet.
        while (!stack.IsEmpty)
        {
            yield return null;
            while (stack.Items.Count > 0) stack.SpentNoEffect(target, despawn);
        }
        yield return pastFirstLevel ??= new WaitUntil(static () => Profile.Instance.Level > 1);
        yield return (rest ??= new WaitForSeconds(0f)).Reset(GameSetting.Instance.ThiefWaitingDuration);
        Owner.ChangeState(ThiefState.Seeking);
    }
}
