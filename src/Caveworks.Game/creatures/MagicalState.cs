namespace Caveworks.Game;

/// <summary>States of the magic ally; only <see cref="Idle"/> and <see cref="Attacking"/> are used.</summary>
public enum MagicalState
{
    Idle = 0,
    Attacking = 1,
    CoolDown = 2,
}
