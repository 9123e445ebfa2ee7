// The engine's current instance is process-wide.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
