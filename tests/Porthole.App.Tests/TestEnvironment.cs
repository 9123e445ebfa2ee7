using System.Runtime.CompilerServices;

namespace Porthole.App.Tests;

/// <summary>Keeps the tests' save files out of the user's data folder.</summary>
internal static class TestEnvironment
{
    [ModuleInitializer]
    internal static void UseTemporaryDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "porthole-app-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
    }
}
