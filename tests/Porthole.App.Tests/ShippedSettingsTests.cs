/*
 * Compares the settings file in the source tree with the defaults in BuildConfig and with the keys
 * that the code reads. Both tests load the file through Settings with no other source.
 */
using AppModule.Startup;
using Porthole.Configuration;
using Xunit;

namespace Porthole.App.Tests;

public sealed class ShippedSettingsTests
{
    private static string ShippedFile()
    {
        // Walks up from the test's output folder until a parent contains the source path, so the
        // build's folder depth does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Porthole.Desktop", "porthole.settings.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("porthole.settings.json not found above the test folder.");
    }

    [Fact]
    public void The_shipped_settings_file_parses_and_repeats_the_code_defaults()
    {
        var shipped = BuildConfig.FromSettings(Settings.Load(ShippedFile(), null, null));
        var defaults = new BuildConfig();

        Assert.Equivalent(defaults, shipped, strict: true);
    }

    [Fact]
    public void The_shipped_settings_file_holds_every_key_the_app_reads_but_the_password_and_no_other()
    {
        var settings = Settings.Load(ShippedFile(), null, null);
        // The result is dropped: the call is made for the reads it does on the settings, ahead of
        // the key checks below.
        BuildConfig.FromSettings(settings);

        settings.RejectUnknownKeys();
        // The password has its default in code and is best set outside the file; every other key is written out.
        Assert.Equal(["Storage.Password"], settings.KnownKeys.Where(k => !settings.Contains(k)));
    }
}
