// Game classes keep class-wide state (whose shot it is, the computer's state), so the game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
