namespace Porthole.SaveFile.Tests;

/// <summary>
/// A child process started while a lock file is open holds a copy of it until the child runs its program, and the
/// lock with it: the lock tests run alone, so no other test's child can hold their lock.
/// </summary>
[CollectionDefinition(nameof(ChildProcesses), DisableParallelization = true)]
public sealed class ChildProcesses;
