// GameEngine.Current and the labels' default font are process-wide, so tests must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
