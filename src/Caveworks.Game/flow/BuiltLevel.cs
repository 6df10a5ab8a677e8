using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>What <see cref="LevelBuilder"/> made of a template, for the gameplay scene to wire up.</summary>
public sealed class BuiltLevel
{
    public sealed record TreeEntry(GameObject Object, TreeParts Parts, LevelTreePlacement Placement)
    {
        public Tree Tree => Object.GetComponent<Tree>()!;
    }

    public sealed record MineEntry(GameObject Object, MineParts Parts, LevelMinePlacement Placement);

    public required LevelTemplate Template { get; init; }
    /// <summary>The level's root; everything built hangs below it.</summary>
    public required GameObject Root { get; init; }
    public required GameObject Ground { get; init; }
    public List<TreeEntry> Trees { get; } = new();
    /// <summary>Stone and gem mines: their look and stages; the container that hands out items goes on their object.</summary>
    public List<MineEntry> Mines { get; } = new();
    public List<GameObject> Decorations { get; } = new();
    /// <summary>Factory build slots in the template's order; each holds its factory, inactive until built.</summary>
    public List<FactoryController> FactorySlots { get; } = new();
    public Businessman? Trader { get; internal set; }
    /// <summary>The building that wins the level; the gameplay initialises it with the level's blocks.</summary>
    public Building? MainBuilding { get; internal set; }
    public UpgradeBuilding? UpgradeBuilding { get; internal set; }
    /// <summary>The hunted dinosaurs, in the template's order.</summary>
    public List<Animal> Dinosaurs { get; } = new();

    /// <summary>The slot whose factory is of <paramref name="type"/>, if the level has one.</summary>
    public FactoryController? GetFactorySlot(FactoryType type)
    {
        foreach (var s in FactorySlots)
            if (s.factory != null && s.factory.type == type) return s;
        return null;
    }
}
