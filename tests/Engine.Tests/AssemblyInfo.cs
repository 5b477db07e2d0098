// The engine keeps process-wide state (the clock, the current world), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
