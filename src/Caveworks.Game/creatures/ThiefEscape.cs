namespace Caveworks.Game;

/// <summary>Hit: running home empty-handed, the loot left on the ground behind it.</summary>
public sealed class ThiefEscape : VellStateBehaviour<ThiefState, Thief>
{
    public override ThiefState KEY => ThiefState.Esape;

    protected override void OnEnable() => Owner.GoHome(Owner.runClip);

    protected override void Update()
    {
        if (Owner.IsAtHouse) Owner.ChangeState(ThiefState.Idle);
    }
}
