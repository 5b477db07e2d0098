// Each smoke test starts a window; one at a time keeps them from competing for the software renderer.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
