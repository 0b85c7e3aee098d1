// Matches keep class-wide game state (whose shot it is), so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
