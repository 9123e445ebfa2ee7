/*
 * Runs settings given as --set arguments through Settings.Load and BuildConfig.FromSettings, then
 * copies the resulting web settings onto WebViewOptions with PageGuardSettings.Apply. The tests
 * cover both ends of that path: values refused while the config is built, and accepted values
 * arriving in the options with their units and names converted. No web host or engine is started.
 */
using App;
using AppModule.Startup;
using Porthole.Configuration;
using Porthole.WebView;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>The settings that say what the page may do only with the user: refused when unusable, and handed to the web view as given.</summary>
public sealed class PageGuardSettingsTests
{
    [Theory]
    [InlineData("Web.JavaScriptDialogs=Hide", "Web.JavaScriptDialogs (--set): must be Native or Dismiss, got 'Hide'")]
    [InlineData("Web.MaxJavaScriptDialogsPerMinute=0", "Web.MaxJavaScriptDialogsPerMinute")]
    [InlineData("Web.DownloadGestureSeconds=60", "Web.DownloadGestureSeconds")]
    [InlineData("Web.MaxDownloadMegabytes=0", "Web.MaxDownloadMegabytes")]
    [InlineData("Web.DownloadFolder=Downloads", "Web.DownloadFolder (--set): must be an absolute folder path")]
    [InlineData("Web.GrantedPermissions=camera,usb", "Web.GrantedPermissions (--set): 'usb' is not a permission the page can be granted")]
    [InlineData("Web.DialogTitleFormat={1} says", "Web.DialogTitleFormat")]
    [InlineData("Web.DownloadMessageFormat={0} {3}", "Web.DownloadMessageFormat")]
    public void A_value_the_page_guard_cannot_use_is_an_error_naming_the_key(string setting, string message)
    {
        // Loading happens outside Assert.Throws, so it must accept the text; the value is judged
        // only when the config is built.
        var settings = Settings.Load(null, null, ["--set", setting]);
        var error = Assert.Throws<SettingsException>(() => BuildConfig.FromSettings(settings));
        // Some cases give the whole start of the message and others just the key, so the key must
        // come first in the error.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_web_view_gets_the_limits_and_permissions_the_settings_give()
    {
        // Permission names are read without regard to case or to the space after the comma.
        // Megabytes become bytes in units of 1024: 3 x 1024 x 1024 = 3145728.
        var settings = Settings.Load(null, null,
        [
            "--set", "Web.MaxJavaScriptDialogsPerMinute=2",
            "--set", "Web.DownloadGestureSeconds=7",
            "--set", "Web.MaxDownloadMegabytes=3",
            "--set", "Web.DownloadFolder=/srv/incoming",
            "--set", "Web.GrantedPermissions=Notifications, clipboard-read",
        ]);
        var web = BuildConfig.FromSettings(settings).Web;

        var options = PageGuardSettings.Apply(new WebViewOptions(), web);

        Assert.Equal(
            (2, 7.0, 3L * 1024 * 1024, "/srv/incoming", PagePermissions.Notifications | PagePermissions.ClipboardRead),
            (options.MaxDialogsPerMinute, options.DownloadGestureSeconds, options.MaxDownloadBytes, options.DownloadFolder, options.GrantedPermissions));
    }

    [Fact]
    public void By_default_nothing_is_granted_and_downloads_go_to_the_users_download_folder()
    {
        var options = PageGuardSettings.Apply(new WebViewOptions(), new WebSettings());

        // A null folder stands for the user's own download folder, so nothing has to be configured
        // for downloads to work.
        Assert.Equal((PagePermissions.None, null), (options.GrantedPermissions, options.DownloadFolder));
        Assert.Equal(PageDialogMode.Native, new WebSettings().JavaScriptDialogs);
    }
}
