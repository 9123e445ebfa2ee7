// The default host registry, the installed host SDK and the engine's current instance are process-wide.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
