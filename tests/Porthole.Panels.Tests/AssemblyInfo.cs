// ResKit, UIKit and GameEngine.Current are process-wide, so tests must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
