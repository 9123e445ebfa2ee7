// The engine's current instance, the architecture, the build configuration and the child processes are
// process-wide.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
