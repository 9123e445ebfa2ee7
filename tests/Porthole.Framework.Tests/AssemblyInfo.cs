// The engine's current instance and the framework logger are process-wide.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
