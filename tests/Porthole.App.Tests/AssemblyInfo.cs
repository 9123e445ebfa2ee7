// The engine's current instance, the architecture and the framework logger are process-wide.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
