// Game classes raise class-wide (static) events, as the game's subsystems are wired that way; tests of
// one class must not see another's subscribers, so the game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
