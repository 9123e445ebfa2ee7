/*
 * Loads settings from command-line arguments, builds the web settings from them and checks which
 * profile folder UILoad.BrowserOptions passes to the browser. A folder is passed only when the
 * setting is Kept and the profile has already claimed a data folder.
 */
using App;
using AppModule.Startup;
using Porthole.Configuration;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>Web.BrowserProfile: the page's browser keeps its profile in the data folder unless told to throw it away.</summary>
public sealed class BrowserProfileSettingTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("Kept", true)]
    [InlineData("throwaway", false)]
    public void The_browser_gets_the_data_folders_profile_only_when_it_is_kept(string? value, bool kept)
    {
        // Null leaves the argument out and so tests the default, which is Kept. The lower-case
        // "throwaway" shows that its case doesn't matter.
        var settings = Settings.Load(null, null, value is null ? [] : ["--set", $"Web.BrowserProfile={value}"]);
        var web = BuildConfig.FromSettings(settings).Web;
        var data = Path.Combine(Path.GetTempPath(), "porthole-data");
        var profile = new KeptBrowserProfile();
        profile.Claim(data, web.BrowserProfile);
        // Claim sets Folder even for a throwaway profile; BrowserOptions is what leaves it out.
        Assert.Equal(Path.Combine(data, "browser-profile"), profile.Folder);
        Assert.Equal(kept ? profile.Folder : null, UILoad.BrowserOptions(new Porthole.WebView.WebViewOptions(), web, profile).KeptProfileFolder);
    }

    [Fact]
    public void Before_the_app_holds_its_data_folder_the_browser_gets_a_throwaway_profile() =>
        Assert.Null(UILoad.BrowserOptions(new Porthole.WebView.WebViewOptions(), new WebSettings(), new KeptBrowserProfile()).KeptProfileFolder);

    [Fact]
    public void A_value_it_does_not_know_is_an_error_naming_the_key_and_the_choices()
    {
        var settings = Settings.Load(null, null, ["--set", "Web.BrowserProfile=Forever"]);
        // Loading accepts the unknown value; the error comes when the typed settings are built.
        var error = Assert.Throws<SettingsException>(() => BuildConfig.FromSettings(settings));
        Assert.StartsWith("Web.BrowserProfile (--set): must be Kept or Throwaway, got 'Forever'", error.Message, StringComparison.Ordinal);
    }
}
