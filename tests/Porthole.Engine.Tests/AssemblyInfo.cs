// GameEngine.Current is process-wide, so tests that create engines must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
