using System.Diagnostics;
using System.Globalization;
using App;
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Startup;
using AppModule.Tips;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.Engine.Raylib;
using Porthole.HostBridge;
using Porthole.HostSdk;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.Scheduling;
using Porthole.UI.Text;
using SDK;
using static Porthole.Bench.BenchFigures;

namespace Porthole.Bench;

/// <summary>
/// The app left running (<c>./porthole bench soak [DURATION]</c>, 30 minutes by default, e.g. <c>2m</c> or
/// <c>90s</c>): composed as the desktop app composes itself, in a real window with the real web view and the
/// bundled page, with the consent stored. Once the page is shown, the page sends 10 reports a second, a tip is
/// shown every 5 s, and every 20 s an ad (interstitial and rewarded video in turn) is asked for through its
/// native button and closed 3 s later. Reported: the resident set around the 5-minute mark (a sixth of a
/// shorter run) against the end, each the median of one reading a second over a window (the collector's
/// sawtooth moves a single reading by tens of MB), error lines and logged exceptions, reports recorded against
/// sent, and the tracking objects and panels still there at the end.
/// </summary>
internal static class SoakBench
{
    private const double ReportsPerSecond = 10;
    private const double TipSeconds = 5;
    private const double AdSeconds = 20;
    private const double AdOnScreenSeconds = 3;

    private static readonly string _reporter = $$"""
        window.soakSent = 0;
        window.soakTimer = setInterval(() => {
          location.href = 'porthole://report?report=' + encodeURIComponent(JSON.stringify({ name: 'soak', value: window.soakSent++, detail: 'bench' }));
        }, {{1000 / ReportsPerSecond}});
        'started'
        """;

    public static int Run(string[] args)
    {
        var duration = args.Length > 1 ? ParseDuration(args[1]) : TimeSpan.FromMinutes(30);
        var earlyMark = duration >= TimeSpan.FromMinutes(30) ? TimeSpan.FromMinutes(5) : duration / 6;
        var folder = Directory.CreateTempSubdirectory("porthole-soak-bench-").FullName;
        try
        {
            Console.WriteLine(Invariant($"Soak benchmark: {duration.TotalMinutes:0.#} min, early mark at {earlyMark.TotalMinutes:0.#} min, {Environment.ProcessorCount} cores"));
            var save = LaunchBench.StoreConsent(Path.Combine(folder, "porthole.save"));
            var config = new BuildConfig
            {
                Storage = new StorageSettings { FilePath = save },
                Host = new HostSettings { RecordFile = Path.Combine(folder, "host-calls.jsonl") },
            };
            var result = Soak(config, duration, earlyMark);
            Console.WriteLine(result);
            return 0;
        }
        finally
        {
            WebView.WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Soak(BuildConfig config, TimeSpan duration, TimeSpan earlyMark)
    {
        using var services = new AppServices(config);
        _ = services.PrepareSaveFile();
        var sdk = services.InstallHostSdk();
        var font = new FontAsset("DejaVuSans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf")));
        using var backend = new RaylibBackend("Porthole soak", config.Window.Width, config.Window.Height, font);
        var engine = new GameEngine(backend.Clock);
        services.ComposeInto(engine);
        var errors = new List<string>();
        var exceptions = 0;
        engine.Log.AddListener(e =>
        {
            if (e.Exception is not null)
            {
                Interlocked.Increment(ref exceptions);
            }

            if (e.Level >= LogLevel.Warning)
            {
                lock (errors)
                {
                    errors.Add($"{e.Level} {e.Message}");
                }

                Console.WriteLine($"  {e.Level}: {e.Message}");
            }
        });
        var firstChance = 0;
        AppDomain.CurrentDomain.FirstChanceException += (_, _) => Interlocked.Increment(ref firstChance);
        StartScenes.Register(engine, config.Startup);
        engine.Services.Add(new DefaultFont(font));
        var driver = new Driver(engine, duration);
        engine.Scheduler().WaitUntil(Driver.PageIsShown, driver.Start);
        engine.Run(backend, new RunOptions(), [typeof(BuildConfig).Assembly], config.Startup.FirstScene);
        sdk.Flush();
        var recorded = File.Exists(sdk.RecordFilePath) ? File.ReadLines(sdk.RecordFilePath).Count(l => l.Contains("\"soak\"", StringComparison.Ordinal)) : 0;
        var (early, earlyLow, earlyHigh) = driver.RssAround(earlyMark.TotalSeconds);
        var (end, endLow, endHigh) = driver.RssAround(duration.TotalSeconds - driver.WindowSeconds);
        var growth = (end / early) - 1;
        lock (errors)
        {
            return string.Join('\n', [
                Invariant($"RSS over {driver.WindowSeconds:0} s from {earlyMark.TotalMinutes:0.#} min: median {early:0} MB ({earlyLow:0} to {earlyHigh:0}); over the last {driver.WindowSeconds:0} s: median {end:0} MB ({endLow:0} to {endHigh:0}); growth {growth * 100:0.0}% (goal <= 5%) {Verdict(growth <= 0.05)}"),
                Invariant($"Warning and error lines: {errors.Count}, logged exceptions: {exceptions} (goal 0) {Verdict(errors.Count == 0 && exceptions == 0)}; first-chance exceptions inside libraries: {firstChance}"),
                Invariant($"Reports: {driver.ReportsSent} sent by the page, {recorded} in the host's record ({driver.ReportsSent - recorded} missing); tips shown: {driver.Tips}; ads shown and closed: {driver.AdsClosed} of {driver.AdsAsked} asked for"),
                Invariant($"Left over at the end: {driver.LeftTracking} tracking objects, {driver.LeftPanels} panels besides the page ({driver.LeftPanelNames}) (goal none) {Verdict(driver.LeftTracking == 0 && driver.LeftPanels == 0)}"),
            ]);
        }
    }

    /// <summary>Reads a duration such as <c>90s</c>, <c>2m</c> or <c>1h</c> (a bare number is minutes); false for anything else.</summary>
    public static bool TryParseDuration(string text, out TimeSpan duration)
    {
        duration = TimeSpan.Zero;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var unit = text[^1];
        var digits = char.IsDigit(unit) ? text : text[..^1];
        if (!double.TryParse(digits, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var number) || number <= 0 || number > 1e6)
        {
            return false;
        }

        switch (unit)
        {
            case 'h':
                duration = TimeSpan.FromHours(number);
                return true;
            case 's':
                duration = TimeSpan.FromSeconds(number);
                return true;
            case 'm' or (>= '0' and <= '9'):
                duration = TimeSpan.FromMinutes(number);
                return true;
            default:
                return false;
        }
    }

    private static TimeSpan ParseDuration(string text) =>
        TryParseDuration(text, out var duration) ? duration : throw new ArgumentException($"not a duration: {text}", nameof(text));

    /// <summary>Drives the app from its own frame loop once the page is shown, and takes the readings.</summary>
    private sealed class Driver(GameEngine engine, TimeSpan duration)
    {
        private readonly Stopwatch _clock = new();
        private double _nextTip = TipSeconds;
        private double _nextAd = AdSeconds;
        private double _closeAdAt = double.PositiveInfinity;
        private double _nextSample;
        private readonly List<(double Seconds, double Megabytes)> _rss = [];
        private bool _done;

        /// <summary>The width of the windows the RSS readings are taken over: a minute, or a tenth of a shorter run.</summary>
        public double WindowSeconds => Math.Min(60, duration.TotalSeconds / 10);

        public int ReportsSent { get; private set; }

        public int Tips { get; private set; }

        public int AdsAsked { get; private set; }

        public int AdsClosed { get; private set; }

        public int LeftTracking { get; private set; }

        public int LeftPanels { get; private set; }

        public string LeftPanelNames { get; private set; } = string.Empty;

        public static bool PageIsShown() => Page() is not null;

        /// <summary>The median, lowest and highest RSS read from <paramref name="fromSeconds"/> over one window.</summary>
        public (double Median, double Low, double High) RssAround(double fromSeconds)
        {
            var window = _rss.Where(r => r.Seconds >= fromSeconds && r.Seconds <= fromSeconds + WindowSeconds).Select(r => r.Megabytes).ToList();
            return window.Count == 0 ? (double.NaN, double.NaN, double.NaN) : (Median(window), window.Min(), window.Max());
        }

        public void Start()
        {
            Page()!.webView!.EvaluateJavaScript(_reporter);
            _clock.Start();
            engine.Scheduler().RepeatWaitUntil(() => true, Step);
        }

        private static UILoad? Page() => UIKit.OpenPanels.OfType<UILoad>().FirstOrDefault(p => p.webView is { IsShown: true });

        private void Step()
        {
            var now = _clock.Elapsed.TotalSeconds;
            if (now >= _nextSample && now <= duration.TotalSeconds)
            {
                _nextSample += 1;
                _rss.Add((now, ProcessMemory.Status(Environment.ProcessId).RssMegabytes));
                if (_rss.Count % 60 == 0)
                {
                    Console.WriteLine(Invariant($"  {now / 60:0.0} min: RSS {_rss[^1].Megabytes:0} MB"));
                }
            }

            var ending = now >= duration.TotalSeconds;
            if (!ending && now >= _nextTip)
            {
                _nextTip += TipSeconds;
                Tips++;
                TipsExtend.ShowTip(Invariant($"Soak tip {Tips}"));
            }

            if (!ending && now >= _nextAd)
            {
                _nextAd += AdSeconds;
                AdsAsked++;
                var page = Page();
                var button = AdsAsked % 2 == 1 ? page?.ButtonInterstitialAd : page?.ButtonRewardedVideoAd;
                button?.OnClick.Invoke();
                _closeAdAt = now + AdOnScreenSeconds;
            }

            if (now >= _closeAdAt)
            {
                _closeAdAt = double.PositiveInfinity;
                foreach (var ad in UIKit.OpenPanels.OfType<UISimulateAdvertising>().Where(p => !p.IsClosingOrClosed).ToList())
                {
                    ad.CloseButton?.OnClick.Invoke();
                    AdsClosed++;
                }
            }

            // The end: the page stops reporting, the last tip and ad have 5 s to go, then the readings and quit.
            if (ending && _nextTip < double.PositiveInfinity)
            {
                _nextTip = double.PositiveInfinity;
                Page()?.webView?.EvaluateJavaScript("clearInterval(window.soakTimer); String(window.soakSent)", (_, sent) => ReportsSent = int.Parse(sent, CultureInfo.InvariantCulture));
            }

            if (now >= duration.TotalSeconds + 5 && !_done)
            {
                _done = true;
                LeftTracking = Request.PendingTrackingObjects(engine).Count;
                var left = UIKit.OpenPanels.Where(p => p is not UILoad && !p.IsClosingOrClosed).ToList();
                LeftPanels = left.Count;
                LeftPanelNames = string.Join(", ", left.Select(p => p.GetType().Name));
                engine.Application.Quit();
            }
        }
    }
}
