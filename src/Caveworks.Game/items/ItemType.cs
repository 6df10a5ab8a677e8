namespace Caveworks.Game;

/// <summary>Kinds of item. The numbers are saved (stacks, costs) and must not change.</summary>
public enum ItemType
{
    Meat = 0,
    Wood = 1,
    Stone = 2,
    Fe = 3,
    Oil = 4,
    MeatBaked = 5,
    Gem = 6,
    Polyme = 7,
}
