namespace Caveworks.Game;

/// <summary>Carrying the loot home at escape speed; at the door it goes in to rest, and the loot is gone.</summary>
public sealed class ThiefBringFoodToHouse : VellStateBehaviour<ThiefState, Thief>
{
    public override ThiefState KEY => ThiefState.BringFoodToHouse;

    protected override void OnEnable() => Owner.GoHome(Owner.walkClip);

    protected override void Update()
    {
        if (Owner.IsAtHouse) Owner.ChangeState(ThiefState.Idle);
    }
}
