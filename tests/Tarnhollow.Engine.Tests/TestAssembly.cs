// Singletons are class-wide, as the game expects: tests that build worlds must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
