// The engine and the platform services keep process-wide state (the clock, the current world, the stores), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
