namespace Porthole.App.Tests;

/// <summary>The app's architecture and the framework's log level are the process's own: the tests that make or set them run alone.</summary>
[CollectionDefinition(nameof(SharedArchitecture), DisableParallelization = true)]
public sealed class SharedArchitecture;
