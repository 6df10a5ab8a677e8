/*
 * Keys the thief's state behaviours; a raid runs Idle, Seeking, Taking, BringFoodToHouse, not in
 * numeric order.
 */
namespace Caveworks.Game;

/// <summary>The thief's states.</summary>
public enum ThiefState
{
    Idle = 0,
    Seeking = 1,
    BringFoodToHouse = 2,
    Esape = 3,
    Taking = 4,
    Remove = 5,
}
