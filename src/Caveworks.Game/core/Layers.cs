/*
 * Names the physics layer numbers and derives from each a one-bit mask, so code can pass a single
 * layer where a number is needed or combine several masks with |.
 */
namespace Caveworks.Game;

/// <summary>Physics layers the scenes are built with; each mask is 1 shifted by its layer.</summary>
public static class Layers
{
    /// <summary>
    /// Numbers must stay distinct and within 0 to 31, since shifting an int by 32 wraps round to
    /// bit 0.
    /// </summary>
    public const int DEFAULT = 0;
    public const int TRANSPARENT_FX = 1;
    public const int IGNORE_RAYCAST = 2;
    public const int WATER = 4;
    public const int UI = 5;
    public const int WORKER = 6;
    public const int FACTORY = 7;
    public const int CONTAINER = 8;
    public const int ANIMALS = 9;
    public const int TREE = 10;
    public const int ITEM_CONTAINER = 11;
    public const int ITEM = 12;
    public const int DAMAGE_COLLIDER = 13;
    public const int GROUND = 14;

    /// <summary>
    /// Derived from the numbers above, so renumbering a layer moves its mask too: WORKER is 6,
    /// giving 64.
    /// </summary>
    public const int DEFAULT_MASK = 1 << DEFAULT;
    public const int TRANSPARENT_FX_MASK = 1 << TRANSPARENT_FX;
    public const int IGNORE_RAYCAST_MASK = 1 << IGNORE_RAYCAST;
    public const int WATER_MASK = 1 << WATER;
    public const int UI_MASK = 1 << UI;
    public const int WORKER_MASK = 1 << WORKER;
    public const int FACTORY_MASK = 1 << FACTORY;
    public const int CONTAINER_MASK = 1 << CONTAINER;
    public const int ANIMALS_MASK = 1 << ANIMALS;
    public const int TREE_MASK = 1 << TREE;
    public const int ITEM_CONTAINER_MASK = 1 << ITEM_CONTAINER;
    public const int ITEM_MASK = 1 << ITEM;
    public const int DAMAGE_COLLIDER_MASK = 1 << DAMAGE_COLLIDER;
    public const int GROUND_MASK = 1 << GROUND;
}
