namespace Caveworks.Game.Tests;

/// <summary>
/// Tests that count the bytes a frame allocates run alone, after the others: another test's thread can set off a
/// collection or retire this thread's allocation block between two readings, which the count takes for 8 KB of
/// garbage in one frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
