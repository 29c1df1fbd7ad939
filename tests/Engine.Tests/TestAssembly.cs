// The engine's facades (active scene, time, input, log, persistent folder) and the game's root are process-wide,
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
