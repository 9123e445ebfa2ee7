/*
 * Sets XDG_DATA_HOME to each case's value, asks SaveFilePaths for the folder, and compares it with
 * the expected path, where null stands for .local/share under the user's profile.
 */
using Xunit;

namespace Porthole.SaveFile.Tests;

/// <summary>The user's data folder on Linux, by the value of XDG_DATA_HOME.</summary>
[Collection(nameof(ProcessEnvironment))]
public sealed class SaveFilePathsTests
{
    [Theory]
    [InlineData("/nonexistent-porthole-data/share", "/nonexistent-porthole-data/share")] // used whether or not it exists
    [InlineData("relative/share", null)] // not absolute: ignored
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_user_data_folder_is_an_absolute_XDG_DATA_HOME_or_the_home_folders_local_share(string? xdgDataHome, string? expected)
    {
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgDataHome);

            Assert.Equal(
                expected ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"),
                SaveFilePaths.UserDataFolder());
            Assert.Equal(Path.Combine(SaveFilePaths.UserDataFolder(), "Porthole", "porthole.save"), SaveFilePaths.InUserDataFolder("Porthole", "porthole.save"));
        }
        finally
        {
            // Runs even when an assertion throws, because later tests in this process would see
            // the changed variable; a null value removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
