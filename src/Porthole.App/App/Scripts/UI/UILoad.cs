using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using AppModule.Tips;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.Scheduling;
using Porthole.UI;
using Porthole.WebView;
using SDK;

namespace App;

/// <summary>
/// The app's main panel: owns the full-screen web view with the app's page, shows it once the page has first
/// loaded with status 200, runs the page's scripts at their moments, carries page messages to the host SDK or
/// the system, starts advertising, creates the host SDK bridge and offers two native ad buttons. The page is
/// told the strip of the window those buttons take (<see cref="PageInsets"/>) after every load and whenever the
/// window's size moves them, so that its own controls stay clear of them.
/// </summary>
public sealed class UILoad : UIExtendPanel
{
    /// <summary>The panel's template name.</summary>
    public const string Name = "UILoad";

    /// <summary>The status code of a page that counts as loaded.</summary>
    public const int LoadedStatusCode = 200;

    /// <summary>Seconds the web view takes to show.</summary>
    public const float ShowSeconds = 0.4f;

    /// <summary>Seconds after every page start at which the ready script runs.</summary>
    public const double ReadyScriptDelaySeconds = 1.0;

    /// <summary>The result code of a script that succeeded.</summary>
    public const ScriptResultCode SuccessCode = ScriptResultCode.Success;

    private UILoadData? _privateData;
    private PageInsets? _sentInsets;
    private PageBridge? _bridge;
    private bool _awaitingFirstLoad;

    /// <summary>The name of the panel's loading indicator and text, shown until the page covers them.</summary>
    public const string LoadingObjectName = "Loading";

    /// <summary>The embedded web view; it covers the screen.</summary>
    public IWebView? webView;

    /// <summary>Asks for an interstitial.</summary>
    public Button? ButtonInterstitialAd;

    /// <summary>Asks for a rewarded video.</summary>
    public Button? ButtonRewardedVideoAd;

    /// <summary>The panel's data record.</summary>
    public UILoadData Data => mData;

    private UILoadData mData
    {
        get
        {
            if (_privateData is null)
            {
                mData = new UILoadData();
            }

            return _privateData!;
        }
        set
        {
            _privateData = value;
            PanelData = value;
        }
    }

    private WebSettings Texts => GameObject.Engine.Services.Get<WebSettings>();

    /// <summary>Carries the page's messages to the host SDK bridge of the moment or to the system's opener.</summary>
    private PageBridge Bridge => _bridge ??= new PageBridge(
        Texts,
        Log,
        new ExternalLinks(GameObject.Engine.Application, Log, Texts),
        () => GameSDK.LiveIn(GameObject.Engine),
        () => GameObject.Engine.Time.UnscaledTimeSeconds);

    private EngineLog Log => GameObject.Engine.Log;

    /// <summary>
    /// The strip the ad buttons take from the page at the current window size: their screen rectangles within the
    /// web view's, in the page's CSS pixels.
    /// </summary>
    public PageInsets CurrentInsets()
    {
        var screen = GameObject.Engine.Screen;
        var view = (webView as Component)?.GameObject.RectTransform is { } viewRect
            ? RectTransformUtility.GetScreenRect(viewRect)
            : new LayoutRect(0, 0, screen.Width, screen.Height);
        Span<LayoutRect> buttons = stackalloc LayoutRect[2];
        var count = 0;
        foreach (var button in (ReadOnlySpan<Button?>)[ButtonInterstitialAd, ButtonRewardedVideoAd])
        {
            if (button is { GameObject: { ActiveInHierarchy: true, RectTransform: { } rect } })
            {
                buttons[count++] = RectTransformUtility.GetScreenRect(rect);
            }
        }

        // The web view draws one CSS pixel over Dpi / 96 window pixels.
        var cssScale = screen.Dpi > 0 ? screen.Dpi / WebView.CssPixelsPerInch : 1;
        return PageInsets.Around(view, buttons[..count], cssScale);
    }

    /// <summary>Gives the page the current insets, also when it has them already.</summary>
    public void SendInsets()
    {
        if (webView is not { } view)
        {
            return;
        }

        var insets = CurrentInsets();
        _sentInsets = insets;
        PageScripts.Evaluate(Log, view, insets.ToScript());
    }

    /// <summary>The page's address: the base address (or the bundled page's) followed directly by the install channel.</summary>
    public string PageAddress(string channel)
    {
        var texts = Texts;
        var baseAddress = string.IsNullOrEmpty(texts.PageBaseAddress)
            ? GameObject.Engine.Services.Get<BundledPage>().Address + texts.BundledPagePath
            : texts.PageBaseAddress;
        return baseAddress + channel;
    }

    /// <summary>
    /// The web view's options with the browser path, timeouts and page limits of <paramref name="texts"/>, in the
    /// profile <paramref name="profile"/> keeps for the browser (none: a throwaway one), answering the page's requests
    /// from <paramref name="bundled"/> when the page is the bundled one.
    /// </summary>
    public static WebViewOptions BrowserOptions(WebViewOptions options, WebSettings texts, KeptBrowserProfile? profile, BundledPage? bundled = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(texts);
        return PageGuardSettings.Apply(options, texts) with
        {
            BrowserPath = string.IsNullOrWhiteSpace(texts.BrowserPath) ? options.BrowserPath : texts.BrowserPath,
            StartTimeoutSeconds = texts.BrowserStartTimeoutSeconds,
            CommandTimeoutSeconds = texts.BrowserCommandTimeoutSeconds,
            ScriptTimeoutSeconds = texts.ScriptTimeoutSeconds,
            KeptProfileFolder = profile?.ForBrowser,
            ServedSite = string.IsNullOrEmpty(texts.PageBaseAddress) ? bundled?.Site : null,

            // The bundled page alone needs no network, so the browser gets none: no host name (nor address) resolves.
            // Origins the page may go to need it.
            ResolvesNoHosts = string.IsNullOrEmpty(texts.PageBaseAddress) && bundled is not null && texts.AllowedOrigins.Count == 0,
        };
    }

    /// <summary>Handles a navigation to a registered scheme: a report for the host, or a link for the system.</summary>
    public void OnMessageReceived(IWebView view, WebViewMessage message) => Bridge.OnMessage(message);

    /// <summary>Sends a parsed page report to the host SDK as its eight arguments; any failure is one error line.</summary>
    public void ForwardPageReport(IReadOnlyDictionary<string, string> report) => Bridge.ForwardReport(report);

    /// <summary>Shows the show script's moment: evaluates it in the page.</summary>
    public void RunShowScript(IWebView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        Log.Info(Texts.ShowScriptLine);
        PageScripts.Evaluate(Log, view, Texts.ShowScript);
    }

    /// <summary>Evaluates the ready script and logs whether it succeeded.</summary>
    public void RunReadyScript()
    {
        if (webView is not { } view)
        {
            return;
        }

        PageScripts.Evaluate(Log, view, Texts.ReadyScript, (code, data) =>
        {
            if (code == SuccessCode)
            {
                Log.Info(Texts.ReadyScriptLine);
            }
            else
            {
                Log.Error($"{Texts.ReadyScriptErrorPrefix} {Log.CutPageText(data)}");
            }
        });
    }

    /// <summary>Asks for an ad of <paramref name="type"/> whose reward runs the reward script.</summary>
    public void RequestAdvertising(AdvertisingType type) =>
        this.SendCommand(new Request { type = type, onReward = OnRewardGranted });

    /// <summary>The reward callback of the panel's requests: runs the reward script.</summary>
    public void OnRewardGranted()
    {
        if (webView is { } view)
        {
            PageScripts.Evaluate(Log, view, Texts.RewardScript);
        }
    }

    /// <summary>Passes a tip's text to the page, as a string literal inside the tip script.</summary>
    public void OnTipShown(AppModule.Tips.TipsCommandEvent.Show tip)
    {
        ArgumentNullException.ThrowIfNull(tip);
        if (webView is { } view)
        {
            PageScripts.Evaluate(Log, view, Texts.TipScriptPrefix + PageScripts.ToStringLiteral(tip.message) + Texts.TipScriptSuffix);
        }
    }

    /// <summary>Logs every page start and runs the ready script a second later, unless the panel is gone by then.</summary>
    public void OnPageStarted(IWebView view, string url)
    {
        Log.Info($"{Texts.PageStartedLabel} {Log.CutPageText(url)}");
        this.Delay(ReadyScriptDelaySeconds, RunReadyScript);
    }

    /// <summary>
    /// A navigation of the page's main frame the view refused: one the user's click or key just started goes to the
    /// system's browser, as a link does; the view has logged it.
    /// </summary>
    public void OnNavigationRefused(IWebView view, WebViewMessage navigation) => Bridge.OnNavigationRefused(navigation);

    /// <summary>
    /// The page was lost with its renderer or browser: it is hidden, the loading indicator shows, and the view's next
    /// finished load is handled as the first one was, so the page comes back as at launch.
    /// </summary>
    public void OnPageLost(IWebView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        Log.Info(Texts.PageLostLine);
        view.Hide();
        ShowLoading(true);
        if (!_awaitingFirstLoad)
        {
            _awaitingFirstLoad = true;
            view.PageFinished += OnPageFinished;
        }
    }

    /// <summary>Handles the first finished load only (and the first after the page was lost): with status 200 the page is shown and its scripts run.</summary>
    public void OnPageFinished(IWebView view, int statusCode, string url)
    {
        ArgumentNullException.ThrowIfNull(view);
        _awaitingFirstLoad = false;
        Log.Info($"{Texts.PageFinishedLabel} {Log.CutPageText(url)}");
        if (statusCode == LoadedStatusCode)
        {
            // Once the page covers it, the loading indicator stops: hidden, it draws and animates nothing.
            view.Show(false, ShowEdge.None, ShowSeconds, () => ShowLoading(false));
            RunShowScript(view);
            RunReadyScript();
        }

        view.PageFinished -= OnPageFinished;
    }

    private void ShowLoading(bool shown) => Transform.Find(LoadingObjectName)?.GameObject.SetActive(shown);

    /// <inheritdoc />
    protected override void OnInit(IUIData? data)
    {
        mData = data as UILoadData ?? new UILoadData();
        this.GetSystem<AbstractAdvertisingSystem>()?.Init();

        // The ad buttons and tips work without a page to show.
        ButtonInterstitialAd?.OnClick.AddListener(RequestInterstitialUnlessCoolingDown);
        ButtonRewardedVideoAd?.OnClick.AddListener(() => RequestAdvertising(AdvertisingType.RewardedVideo));
        this.RegisterEvent<AppModule.Tips.TipsCommandEvent.Show>(OnTipShown).UnregisterWhenGameObjectDestroyed(GameObject);
        if (webView is not { } view)
        {
            Log.Error($"Panel '{Name}' has no web view; the page cannot be shown.");
            return;
        }

        var texts = Texts;
        var services = GameObject.Engine.Services;
        view.Options = BrowserOptions(
            view.Options,
            texts,
            services.TryGet<KeptBrowserProfile>(out var profile) ? profile : null,
            services.TryGet<BundledPage>(out var bundled) ? bundled : null);

        PageQuestions.Attach(view, GameObject.Engine);

        view.Load(PageAddress(HumeSDK.Instance.GetChannel()));
        view.BackButtonEnabled = false;
        view.SetBackgroundColor(new Color(0, 0, 0, 0));
        view.SetSupportMultipleWindows(true, allowWindowOpenFromScript: false);
        foreach (var scheme in texts.ExternalLinkSchemes)
        {
            view.AddUrlScheme(scheme);
        }

        view.AddUrlScheme(texts.BridgeScheme);
        foreach (var origin in texts.AllowedOrigins)
        {
            view.AllowOrigin(origin);
        }

        // Every new document starts without the insets; they reach it before the show script.
        view.PageFinished += (_, _, _) => SendInsets();
        view.PageFinished += OnPageFinished;
        _awaitingFirstLoad = true;
        view.PageStarted += OnPageStarted;
        view.MessageReceived += OnMessageReceived;
        view.NavigationRefused += OnNavigationRefused;
        view.PageLost += OnPageLost;
        view.PageOnScreen += _ => Log.Info(Texts.PageOnScreenLine);
    }

    /// <summary>
    /// Requests an interstitial, unless interstitials are cooling down: the button says so then, and a request made
    /// now would wait and pay its reward with the next ad of any kind, a rewarded video's included, twice over.
    /// </summary>
    private void RequestInterstitialUnlessCoolingDown()
    {
        if (this.GetSystem<AbstractInterstitialAdvertisingSystem>() is { CooldownRemainingSeconds: > 0 })
        {
            return;
        }

        RequestAdvertising(AdvertisingType.Interstitial);
    }

    /// <summary>Creates the host SDK bridge on an object of its own, once per opening.</summary>
    protected override void OnOpen(IUIData? data)
    {
        var holder = new GameObject(GameObject.Engine, Texts.SdkObjectName);
        holder.AddComponent<GameSDK>();
    }

    /// <inheritdoc />
    protected override void OnShow()
    {
    }

    /// <inheritdoc />
    protected override void OnHide()
    {
    }

    /// <inheritdoc />
    protected override void OnClose()
    {
    }

    /// <summary>Sends the insets again once a page has them and the window's size has moved the buttons.</summary>
    protected override void Update()
    {
        if (_sentInsets is { } sent && CurrentInsets() != sent)
        {
            SendInsets();
        }

        _bridge?.Tick();
    }

    /// <inheritdoc />
    protected override void ClearUIComponents()
    {
        _privateData = null;
        PanelData = null;
        _sentInsets = null;
    }
}
