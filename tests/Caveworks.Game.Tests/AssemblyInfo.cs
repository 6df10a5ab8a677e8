// Every world keeps its own class-wide events, singletons and settings, so the game's tests run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
