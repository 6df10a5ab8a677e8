namespace Caveworks.Game;

/// <summary>What a unit is aiming at; decides how the attacker reacts (a creature is sent home when the attack is dropped).</summary>
public enum AttackTargetType
{
    Animal = 0,
    Tree = 1,
    Thief = 2,
    ThiefHouse = 3,
}
