using AppModule.Advertising;
using AppModule.Startup;
using Porthole.Configuration;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>The advertising texts come from the settings, with their defaults where a key is missing.</summary>
public sealed class AdvertisingSettingsTests
{
    [Fact]
    public void The_shipped_settings_file_matches_the_defaults_and_a_command_line_value_wins()
    {
        var file = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Porthole.Desktop", "porthole.settings.json"));
        var defaults = new AdvertisingSettings();

        var shipped = BuildConfig.FromSettings(Settings.Load(file, null, null)).Advertising;
        var overridden = BuildConfig.FromSettings(Settings.Load(null, null, ["--set", "Advertising.NoRewardedVideoTip=Later"])).Advertising;

        // Record equality: every key, the texts and the simulated failures alike.
        Assert.Equal(defaults, shipped);
        Assert.Equal(0, shipped.SimulatedNoFillPercent + shipped.SimulatedShowFailPercent + shipped.SimulatedLoadMilliseconds);
        Assert.Equal("Later", overridden.NoRewardedVideoTip);
        Assert.Equal(defaults.CaptionFormat, overridden.CaptionFormat);
    }
}
