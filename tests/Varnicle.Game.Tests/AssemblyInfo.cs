// The scene's text writer is reachable class-wide, as the game's components expect; game tests
// therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
