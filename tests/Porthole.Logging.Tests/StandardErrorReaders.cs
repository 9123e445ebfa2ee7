namespace Porthole.Logging.Tests;

/// <summary>Standard error is the process's own: the tests that read it run alone.</summary>
[CollectionDefinition(nameof(StandardErrorReaders), DisableParallelization = true)]
public sealed class StandardErrorReaders;
