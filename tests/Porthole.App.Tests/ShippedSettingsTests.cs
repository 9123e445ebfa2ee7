using AppModule.Startup;
using Porthole.Configuration;
using Xunit;

namespace Porthole.App.Tests;

public sealed class ShippedSettingsTests
{
    private static string ShippedFile()
    {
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

        Assert.Equivalent(defaults.Extends, shipped.Extends, strict: true);
        Assert.Equivalent(defaults.Format, shipped.Format, strict: true);
        Assert.Equivalent(defaults.Web, shipped.Web, strict: true);
        Assert.Equivalent(defaults.Host, shipped.Host, strict: true);
        Assert.Equivalent(defaults.Consent, shipped.Consent, strict: true);
        Assert.Equal(
            (defaults.WindowTitle, defaults.WindowWidth, defaults.WindowHeight, defaults.FirstScene, defaults.Culture, defaults.ConsoleObjectName, defaults.StartupLogLine, defaults.CommandLogLabel, defaults.FontPath),
            (shipped.WindowTitle, shipped.WindowWidth, shipped.WindowHeight, shipped.FirstScene, shipped.Culture, shipped.ConsoleObjectName, shipped.StartupLogLine, shipped.CommandLogLabel, shipped.FontPath));
        Assert.Equal(defaults.StartScenes, shipped.StartScenes);
    }
}
