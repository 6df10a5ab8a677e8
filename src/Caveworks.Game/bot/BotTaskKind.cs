namespace Caveworks.Game;

/// <summary>What the autoplay bot is busy with.</summary>
internal enum BotTaskKind
{
    None,
    /// <summary>Walk up to a tree and stand facing it while the axe works.</summary>
    Chop,
    /// <summary>Stand in a mine's zone while it hands out items.</summary>
    Mine,
    /// <summary>Walk near a loose item so it jumps on.</summary>
    Pick,
    /// <summary>Stand in a factory's output area while it hands its products over.</summary>
    Collect,
    /// <summary>Stand in a site's zone while it takes what it still needs.</summary>
    Deliver,
    /// <summary>Stand at the trader while he buys the stack (or, without one, at the hall) to make room.</summary>
    Unload,
    /// <summary>Walk a random way for a moment to get free.</summary>
    Wander,
    /// <summary>Stand on the upgrade shop's pad until its popup opens, and buy there (see <see cref="BotShopping"/>).</summary>
    Shop,
    /// <summary>Go after a dinosaur for its meat: into spear range, or away from its bite.</summary>
    Hunt,
    /// <summary>Walk into the zone of what a quest shows (the flying dinosaur, the magic ally) until its skill button is out.</summary>
    Visit,
}
