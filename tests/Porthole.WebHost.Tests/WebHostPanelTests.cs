/*
 * Drives UILoad over a FakeWebView: a test reports page events by hand, moves time with Advance,
 * then reads what was recorded. OpenWebHost opens the panel and runs a frame, by which time the
 * page address is loaded and the host initialised, so changes to Host or the settings come before
 * it. Scripts are read from the view, host calls from Host.Calls, and log lines from EngineLines
 * or, for errors, Errors. Ad requests are caught by listening for Request events on Architecture.
 */
using App;
using AppModule.Account;
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Tips;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.HostSdk;
using Porthole.Logging;
using Porthole.TestSupport;
using Porthole.UI;
using Porthole.WebView;
using SDK;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>The web host panel on the fake web view: set-up, the page's lifecycle, its scripts and the ad buttons.</summary>
public sealed class WebHostPanelTests : WebHostHarness
{
    /// <summary>
    /// Default settings to compare with. The harness changes just PageBaseAddress, so the scripts
    /// and log lines the app uses are the same as these; a test that replaces one of those texts
    /// could not compare with this field.
    /// </summary>
    private static readonly WebSettings _texts = new();

    /// <summary>
    /// Counts by exact text, so the inset, show and reward scripts do not mix in.
    /// </summary>
    private static int ReadyScripts(FakeWebView view) => view.EvaluatedScripts.Count(s => s == _texts.ReadyScript);

    /// <summary>
    /// A null and an empty channel both give the base address alone; "store-7" is appended to it,
    /// where the address ends in "c=".
    /// </summary>
    [Theory]
    [InlineData(null, BaseAddress)]
    [InlineData("", BaseAddress)]
    [InlineData("store-7", BaseAddress + "store-7")]
    public void The_page_address_is_the_base_address_followed_by_the_install_channel(string? channel, string expected)
    {
        Host.Channel = channel;
        var (_, view) = OpenWebHost();
        Assert.Equal([expected], view.LoadedUrls);
    }

    [Fact]
    public void Set_up_registers_the_link_schemes_then_the_bridge_scheme_and_leaves_the_view_hidden()
    {
        // Copied using `with`, so the page address set by the harness stays. It must be in place
        // before the panel opens, because the view is configured then.
        Engine.Services.Replace(Engine.Services.Get<WebSettings>() with { AllowedOrigins = ["https://cdn.page.test", "http://127.0.0.2:8080"] });
        var (_, view) = OpenWebHost();
        // The order is part of the check: the three link schemes come first and the bridge scheme
        // last.
        Assert.Equal(["mailto", "tel", "sms", "porthole"], view.Schemes);
        Assert.Equal(["https://cdn.page.test", "http://127.0.0.2:8080"], view.AllowedOrigins);
        Assert.False(view.BackButtonEnabled);
        Assert.Equal(new Color(0, 0, 0, 0), view.BackgroundColor);
        Assert.True(view.SupportsMultipleWindows);
        Assert.False(view.AllowsWindowOpenFromScript);
        Assert.False(view.IsShown);
        Assert.True(Manager.IsStarted, "the advertising systems are started");
        // Opening the panel has initialised the host exactly once.
        Assert.Single(Host.Calls, "init");
    }

    /// <summary>
    /// Starts come at 0, 0.2 and 0.4 s, and the finish at 0.4 s. The finish shows the view and runs
    /// the ready script at once; the three starts add one each at 1.0, 1.2 and 1.4 s, which makes
    /// four.
    /// </summary>
    [Fact]
    public void Two_redirects_run_the_ready_script_once_per_start_and_the_show_script_once()
    {
        var (panel, view) = OpenWebHost();
        view.ReportStarted("https://page.test/a");
        Advance(0.2);
        view.ReportStarted("https://page.test/b");
        Advance(0.2);
        view.ReportStarted("https://page.test/c");
        view.ReportFinished(200, "https://page.test/c");

        Assert.True(view.IsShown);
        Assert.Equal((false, ShowEdge.None, 0.4f), view.LastShow);
        // Insets go first, then the show script, then the ready script, so the page knows its
        // margins before it is told that it is visible.
        Assert.Equal([panel.CurrentInsets().ToScript(), _texts.ShowScript, _texts.ReadyScript], view.EvaluatedScripts);

        // Each start's own ready script lands 1.0 s after that start: 0.6 s from now the first, then one each 0.2 s.
        Advance(0.55);
        // 0.95 s after the first start: the one run so far is the one made when the view was
        // shown.
        Assert.Equal(1, ReadyScripts(view));
        Advance(0.1);
        Assert.Equal(2, ReadyScripts(view));
        Advance(0.2);
        Assert.Equal(3, ReadyScripts(view));
        Advance(0.2);
        Assert.Equal(4, ReadyScripts(view));
        Advance(3);
        // Long after the last delay nothing more has run, so no start repeats its script.
        Assert.Equal(4, ReadyScripts(view));
        Assert.Equal(1, view.EvaluatedScripts.Count(s => s == _texts.ShowScript));
        Assert.Equal(1, view.ShowCount);
    }

    [Fact]
    public void A_page_lost_with_its_renderer_or_browser_is_hidden_and_shown_again_with_its_scripts_once_it_has_loaded_again()
    {
        var (_, view) = OpenWebHost();
        view.ReportStarted("https://page.test/");
        view.ReportFinished(200, "https://page.test/");
        // Past the 1.0 s delay, so the start's own ready script has run too: two so far.
        Advance(1.1);
        // A finish while the page is already on show must not show it again.
        view.ReportFinished(200, "https://page.test/other");
        Assert.Equal(1, view.ShowCount);

        view.ReportPageLost();
        Assert.False(view.IsShown);
        Assert.Contains((LogLevel.Info, _texts.PageLostLine), EngineLines);

        // Lost twice before it is back: still one show when it is.
        view.ReportPageLost();
        // After the second loss a load is shown like a first one, which brings the second show.
        view.ReportStarted("https://page.test/");
        view.ReportFinished(200, "https://page.test/");
        Advance(1.1);

        Assert.True(view.IsShown);
        Assert.Equal(2, view.ShowCount);
        Assert.Equal(2, view.EvaluatedScripts.Count(s => s == _texts.ShowScript));
        // Two for each shown load: one when it is shown and one a second after its start.
        Assert.Equal(4, ReadyScripts(view));
        // Three finishes were reported, but the one for "/other" came while the page was already
        // shown and writes no such line.
        Assert.Equal(2, EngineLines.Count(l => l.Message.StartsWith(_texts.PageFinishedLabel, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The indicator follows the page's visibility: on after opening, off once the page is shown,
    /// and on again when the page is lost, so the user does not face an empty panel.
    /// </summary>
    [Fact]
    public void The_loading_indicator_stops_once_the_page_covers_it_and_is_back_while_the_page_is_lost()
    {
        var (panel, view) = OpenWebHost();
        var loading = panel.Transform.Find(UILoad.LoadingObjectName)!.GameObject;
        Assert.True(loading.ActiveSelf);

        view.ReportStarted("https://page.test/");
        view.ReportFinished(200, "https://page.test/");
        Assert.False(loading.ActiveSelf, "hidden under the page, it would animate unseen and keep the window drawing");

        view.ReportPageOnScreen();
        Assert.Contains((LogLevel.Info, _texts.PageOnScreenLine), EngineLines);

        view.ReportPageLost();
        Assert.True(loading.ActiveSelf);
    }

    /// <summary>
    /// The first answer decides: a 404 keeps the view hidden, and the later 200 does not change
    /// that.
    /// </summary>
    [Fact]
    public void A_first_load_answered_404_keeps_the_view_hidden_even_when_a_later_load_succeeds()
    {
        var (_, view) = OpenWebHost();
        view.ReportStarted("https://page.test/missing");
        view.ReportFinished(404, "https://page.test/missing");
        view.ReportStarted("https://page.test/");
        view.ReportFinished(200, "https://page.test/");

        Assert.False(view.IsShown);
        Assert.DoesNotContain(_texts.ShowScript, view.EvaluatedScripts);
        Advance(1.1);
        // One for each of the two starts. The extra run that goes with showing the view is absent,
        // because it was not shown.
        Assert.Equal(2, ReadyScripts(view));
    }

    [Fact]
    public void A_panel_destroyed_before_its_ready_script_never_runs_it()
    {
        var (panel, view) = OpenWebHost();
        view.ReportStarted("https://page.test/");
        // Half of the 1.0 s delay, so the script is still waiting when the panel closes. The 2 s
        // after that would be ample for it to run.
        Advance(0.5);
        panel.CloseSelf();
        Advance(2);
        Assert.Empty(view.EvaluatedScripts);
    }

    [Fact]
    public void The_ready_script_logs_its_success_and_its_failure_with_the_data()
    {
        var (panel, view) = OpenWebHost();
        // Run twice so that two evaluations are pending; CompleteScript then answers them by
        // index, the first with success and the second with failure.
        panel.RunReadyScript();
        panel.RunReadyScript();
        view.CompleteScript(0, ScriptResultCode.Success, "ready");
        view.CompleteScript(1, ScriptResultCode.Failure, "ReferenceError: porthole is not defined");

        Assert.Contains((LogLevel.Info, _texts.ReadyScriptLine), EngineLines);
        // The page's own message follows the prefix, so the log says why the script failed. The
        // successful run adds no error.
        Assert.Equal([$"{_texts.ReadyScriptErrorPrefix} ReferenceError: porthole is not defined"], Errors);
    }

    [Fact]
    public void Both_ad_buttons_send_a_request_of_their_kind_whose_reward_runs_the_reward_script()
    {
        var (panel, view) = OpenWebHost();
        var requests = new List<Request>();
        Architecture.RegisterEvent<Request>(requests.Add);
        // Past the first 10 s, in which interstitials cool down, so the first button really does
        // make a request.
        Advance(11);
        Assert.True(Rewarded.isLoaded.Value);

        Click(panel.ButtonInterstitialAd!);
        // The first ad panel must be gone before the second button is pressed, as it would
        // otherwise lie over the page.
        Assert.Single(AdPanels).CloseSelf();
        Frame();
        Click(panel.ButtonRewardedVideoAd!);

        Assert.Equal([AdvertisingType.Interstitial, AdvertisingType.RewardedVideo], requests.Select(r => r.type));
        Assert.All(requests, r => Assert.Null(r.placement));
        foreach (var request in requests)
        {
            // Called directly, so the check covers what the reward does and does not depend on an
            // ad being watched. Two requests give two reward scripts.
            request.onReward!();
        }

        Assert.Equal(2, view.EvaluatedScripts.Count(s => s == _texts.RewardScript));
    }

    [Fact]
    public void A_press_on_the_ad_button_while_interstitials_cool_down_asks_for_nothing_that_could_pay_a_later_reward()
    {
        var (panel, view) = OpenWebHost();
        var requests = new List<Request>();
        Architecture.RegisterEvent<Request>(requests.Add);

        // Within the first 10 s interstitials cool down: the press shows the countdown's tip and requests nothing.
        Advance(2);
        // 2 s in, so the cool-down is still running. A request made now could stay waiting and be
        // paid together with a later ad.
        Click(panel.ButtonInterstitialAd!);
        Assert.Empty(requests);
        Assert.Empty(AdPanels);

        // One rewarded video later, the page is paid once.
        Advance(10);
        // At 12 s in all, the rewarded video may be asked for. Closing its panel pays the reward,
        // and a count of 2 would mean that the earlier press had been paid as well.
        Click(panel.ButtonRewardedVideoAd!);
        Assert.Single(AdPanels).CloseSelf();
        Advance(1);
        Assert.Equal(1, view.EvaluatedScripts.Count(s => s == _texts.RewardScript));
    }

    [Fact]
    public void The_rewarded_video_button_is_greyed_while_no_video_is_loaded()
    {
        var (panel, _) = OpenWebHost();
        var button = panel.ButtonRewardedVideoAd!;
        Assert.True(Rewarded.isLoaded.Value);
        Assert.True(button.Enabled);

        // Changed directly, with no frame in between: the button listens to the value and follows
        // it at once.
        Rewarded.isLoaded.Value = false;
        Assert.False(button.Enabled);
        // The grey look is a material on the image. It is taken off again when a video is loaded,
        // since a material left behind would keep an enabled button grey.
        Assert.NotNull(button.GetComponent<Image>()!.Material);

        Rewarded.isLoaded.Value = true;
        Assert.True(button.Enabled);
        Assert.Null(button.GetComponent<Image>()!.Material);
    }

    /// <summary>
    /// The texts hold what could end a literal early or change its meaning: both kinds of quote, a
    /// backslash, a closing script tag, line separators and characters beyond ASCII.
    /// </summary>
    [Theory]
    [InlineData("Reward granted: 50 coins")]
    [InlineData("it's \"quoted\"\\ </script><b>x</b>\n\u2028 naïve 🎉")]
    [InlineData("'); alert(1); ('")]
    public void A_tip_reaches_the_page_as_a_string_literal_that_holds_exactly_its_text(string tip)
    {
        var (_, view) = OpenWebHost();
        TipsExtend.ShowTip(tip);

        var script = Assert.Single(view.EvaluatedScripts);
        Assert.StartsWith(_texts.TipScriptPrefix, script, StringComparison.Ordinal);
        Assert.EndsWith(_texts.TipScriptSuffix, script, StringComparison.Ordinal);
        // What is left between prefix and suffix is the literal with its own quotes, so it can be
        // read back as JSON.
        var literal = script[_texts.TipScriptPrefix.Length..^_texts.TipScriptSuffix.Length];
        Assert.Equal(tip, System.Text.Json.JsonSerializer.Deserialize<string>(literal));
        // Reading back is not enough. A raw line break would be a syntax error in a script string,
        // "</" could close a script element, and an apostrophe could end a single-quoted string,
        // so these must be written as escapes.
        Assert.DoesNotContain('\n', literal);
        Assert.DoesNotContain("</", literal, StringComparison.Ordinal);
        Assert.DoesNotContain('\'', literal);
    }

    [Fact]
    public void A_tip_after_the_panel_is_gone_reaches_no_page()
    {
        var (panel, view) = OpenWebHost();
        panel.CloseSelf();
        // The frame lets the close take effect before the tip is raised.
        Frame();
        TipsExtend.ShowTip("late");
        Assert.Empty(view.EvaluatedScripts);
    }

    [Fact]
    public void The_account_id_goes_to_the_host_one_second_after_the_bridge_first_runs()
    {
        OpenWebHost();
        var id = Architecture.GetModel<AccountModel>()!.accountId.Value;
        // The id is a GUID already when the panel has opened, so the delay concerns sending it,
        // not making it.
        Assert.True(Guid.TryParse(id, out _));
        // Just short of one second, then just past it at 1.05 s: the two checks hold the delay
        // between these limits.
        Advance(0.95);
        Assert.DoesNotContain($"setAccount {id}", Host.Calls);
        Advance(0.1);
        Assert.Equal(["init", $"setAccount {id}"], Host.Calls);
        Assert.Contains((LogLevel.Info, Engine.Services.Get<HostSettings>().AccountSentLine), EngineLines);
    }

    [Fact]
    public void A_failed_first_initialisation_is_logged_once_and_never_tried_again()
    {
        Host.FailInit = true;
        OpenWebHost();
        // A second call by hand. The host records an attempt even when it refuses, so a single
        // "init" shows that this call did not reach it.
        GameSDK.Instance!.InitSdk();
        Assert.Equal(["init"], Host.Calls);
        var error = Assert.Single(Errors);
        Assert.StartsWith(Engine.Services.Get<HostSettings>().InitErrorPrefix, error, StringComparison.Ordinal);
        Assert.Contains("the host refused", error, StringComparison.Ordinal);
    }

    /// <summary>A host method that throws, and the error line the app writes instead of the line of success.</summary>
    [Theory]
    [InlineData("getChannel", "Reading the install channel failed:", "no channel today", "Install channel:")]
    [InlineData("setAccount", "Sending the account id failed:", "the host refused setAccount", "Account id sent to the host SDK")]
    [InlineData("report", "Sending a report failed:", "the host refused report", "Report sent: x = 3")]
    public void A_host_call_that_throws_is_one_error_line_and_the_app_goes_on(string method, string prefix, string reason, string success)
    {
        // Set before opening, because the channel is read then. The account id follows after a
        // second and the report after that, so one run passes all three calls.
        Host.Failing.Add(method);
        Host.Channel = "store-7";
        var (_, view) = OpenWebHost();
        Advance(1.1);
        // The page's message is an address of the bridge scheme with the JSON escaped in its
        // query; unescaped quotes and braces would not survive as a query value.
        view.ReportMessage("porthole://report?report=" + Uri.EscapeDataString("{\"name\":\"x\",\"value\":3,\"detail\":\"d\"}"));

        var error = Assert.Single(Errors);
        Assert.StartsWith(prefix + " ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.DoesNotContain(EngineLines, l => l.Message.StartsWith(success, StringComparison.Ordinal));
        // With no channel to read, the page still loads, from the base address alone; in the other
        // cases the channel is appended.
        Assert.Equal(method == "getChannel" ? BaseAddress : BaseAddress + "store-7", Assert.Single(view.LoadedUrls));

        // The other calls still reach the host.
        var id = Architecture.GetModel<AccountModel>()!.accountId.Value;
        // The same list holds for each case, since the host notes a call before it throws. Reading
        // the channel is not in the list.
        Assert.Equal(["init", $"setAccount {id}", "report web|x|3|1|d|porthole|False|3"], Host.Calls);
    }

    [Fact]
    public void Without_a_web_view_the_panel_says_so_and_its_ad_buttons_still_work()
    {
        // Registered over the fake view before the panel is opened. Dispose registers the real
        // type again, so this does not reach the next test.
        Porthole.Panels.TemplateComponentTypes.Register(AppModule.Startup.AppInitialize.WebViewTemplateName, typeof(NoWebView));
        var panel = Porthole.Panels.UIKit.OpenPanel<UILoad>(Porthole.Panels.UILevel.Base)!;
        Frame();
        var requests = new List<Request>();
        Architecture.RegisterEvent<Request>(requests.Add);
        Advance(11);

        Click(panel.ButtonInterstitialAd!);
        Assert.Single(AdPanels).CloseSelf();
        Frame();
        Click(panel.ButtonRewardedVideoAd!);
        TipsExtend.ShowTip("no page to show it in");
        Frame();

        Assert.Null(panel.webView);
        // One line for the whole run: the tip shown above finds no page and adds no error of its
        // own.
        Assert.Equal(["Panel 'UILoad' has no web view; the page cannot be shown."], Errors);
        Assert.Equal([AdvertisingType.Interstitial, AdvertisingType.RewardedVideo], requests.Select(r => r.type));
    }

    [Fact]
    public void Without_a_host_object_reports_are_only_logged()
    {
        // Set before opening, so that the bridge finds no host object when it starts.
        Host.HeldInField = false;
        var (_, view) = OpenWebHost();
        Assert.Contains(Engine.Services.Get<HostSettings>().NoSdkObjectError, Errors);

        view.ReportMessage("porthole://report?report=" + Uri.EscapeDataString("{\"name\":\"x\",\"value\":3,\"detail\":\"d\"}"));
        // Not even "init" is recorded, yet the report is still parsed and its line written.
        Assert.Empty(Host.Calls);
        Assert.Contains((LogLevel.Info, "Report sent: x = 3"), EngineLines);
    }

    [Fact]
    public void Every_opening_creates_a_host_bridge_that_outlives_the_panel()
    {
        var (panel, _) = OpenWebHost();
        var first = GameSDK.Instance;
        panel.CloseSelf();
        Frame();
        // Closing the panel must not end the bridge, so its object does not belong to the panel.
        Assert.True(EngineObject.IsAlive(first!));
        Assert.Equal(_texts.SdkObjectName, first!.GameObject.Name);

        OpenWebHost();
        // The second opening puts a new bridge in Instance, although the first was alive after its
        // panel had closed.
        Assert.NotSame(first, GameSDK.Instance);
    }

    /// <summary>A component in the web view's place that is no web view.</summary>
    public sealed class NoWebView : Component
    {
    }
}
