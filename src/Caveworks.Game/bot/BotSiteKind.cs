namespace Caveworks.Game;

/// <summary>What a zone the autoplay bot delivers to is.</summary>
internal enum BotSiteKind
{
    /// <summary>The level's main building: its cost list is the level's goal.</summary>
    Goal,
    /// <summary>An unbuilt build slot whose factory makes something the goal needs.</summary>
    Slot,
    /// <summary>A standing factory's input zone.</summary>
    FactoryInput,
    /// <summary>The trader: takes anything, pays coins.</summary>
    Trader,
}
