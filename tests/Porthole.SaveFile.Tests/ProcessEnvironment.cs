namespace Porthole.SaveFile.Tests;

/// <summary>The environment variables are the process's own: the tests that change them run alone.</summary>
[CollectionDefinition(nameof(ProcessEnvironment), DisableParallelization = true)]
public sealed class ProcessEnvironment;
