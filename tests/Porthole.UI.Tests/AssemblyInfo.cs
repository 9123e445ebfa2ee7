// GameEngine.Current, the event system singleton and the layer names are process-wide, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
