using System.Text.Json;
using App;
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Advertising.Tests;
using Porthole.Engine;
using Porthole.HostBridge;
using Porthole.HostSdk;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.WebView;
using SDK;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>
/// The headless app with the real web view (headless Chromium) showing the bundled page, the desktop host SDK
/// recording into a file of its own, and a recording system URL opener. Frames step the manual clock by one
/// 60 Hz frame and give the browser a few milliseconds of real time each.
/// </summary>
public class ChromiumHostHarness : AppHarness
{
    // Generous: the whole suite runs several browsers and app processes side by side.
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "porthole-webhost-" + Guid.NewGuid().ToString("N"));

    public ChromiumHostHarness()
    {
        Engine.Screen.SetMetrics(1280, 720, 96);
        Engine.Services.Replace(new HostSettings { RecordFile = Path.Combine(_folder, "host-calls.jsonl") });
        TemplateComponentTypes.Register(AppInitialize.WebViewTemplateName, typeof(Porthole.WebView.WebView));
        var host = Engine.Services.Get<HostSettings>();
        Sdk = DesktopHostSdk.Install(Services.HostClasses, new HostSettings { ClassName = host.ClassName, FieldName = host.FieldName, RecordFile = host.RecordFile });
        Engine.Application.UrlOpener = Opener;
        Engine.Log.AddListener(e =>
        {
            lock (Lines)
            {
                Lines.Add($"{e.Channel} {e.Level} {e.Message}");
            }

            if (e.Channel == LogChannel.Bridge && e.Message.StartsWith("script", StringComparison.Ordinal))
            {
                lock (Scripts)
                {
                    Scripts.Add(e.Message);
                }
            }

            if (e.Level == LogLevel.Error)
            {
                lock (Errors)
                {
                    Errors.Add(e.Message);
                }
            }
        });
    }

    public DesktopHostSdk Sdk { get; }

    public RecordingOpener Opener { get; } = new();

    public List<string> Errors { get; } = [];

    /// <summary>Every log line, with its channel and level, for failure messages.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>The bridge trace's lines for scripts run in the page.</summary>
    public List<string> Scripts { get; } = [];

    public UILoad? Panel { get; private set; }

    public Porthole.WebView.WebView View => (Porthole.WebView.WebView)Panel!.webView!;

    /// <summary>Opens the web host panel and waits until the bundled page is shown and has run its ready script.</summary>
    public void OpenAndWaitForThePage()
    {
        OpenAndWaitUntilShown();
        // "Ready ×N" counts the ready scripts: the first one, or two at once on a slow start, both count.
        PumpUntil(() => !Evaluate("document.getElementById('ready').textContent").EndsWith("×0", StringComparison.Ordinal), "the ready script to reach the page");
    }

    /// <summary>Opens the web host panel and waits until its page (the bundled one, or the one the web settings name) is shown.</summary>
    public void OpenAndWaitUntilShown()
    {
        Panel = UIKit.OpenPanel<UILoad>(UILevel.Base)!;
        PumpUntil(() => View.IsShown, "the page to be shown");
    }

    /// <summary>Frame steps until <paramref name="condition"/> holds; fails the test after the timeout.</summary>
    public void PumpUntil(Func<bool> condition, string what) => PumpUntil(condition, () => what);

    /// <summary>Frame steps until <paramref name="condition"/> holds; fails with the text <paramref name="what"/> gives then.</summary>
    public void PumpUntil(Func<bool> condition, Func<string> what)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                File.WriteAllLines(Path.Combine(Path.GetTempPath(), "porthole-webhost-failure.log"), Lines);
                Assert.Fail($"Timed out waiting for {what()} (browser running: {Panel?.webView is Porthole.WebView.WebView { IsBrowserRunning: true }}). Errors: {string.Join(" | ", Errors)}\nLast lines:\n{string.Join("\n", Lines.TakeLast(25))}");
            }

            Frame();
            Thread.Sleep(4);
        }
    }

    /// <summary>Runs <paramref name="script"/> in the page and waits for its result as text.</summary>
    public string Evaluate(string script)
    {
        (ScriptResultCode Code, string Data)? result = null;
        View.EvaluateJavaScript(script, (code, data) => result = (code, data));
        PumpUntil(() => result is not null, $"the result of {script}");
        Assert.Equal(ScriptResultCode.Success, result!.Value.Code);
        return result.Value.Data;
    }

    /// <summary>The middle of the page's first element matching <paramref name="selector"/>, in CSS pixels (one a window pixel here).</summary>
    public System.Numerics.Vector2 CenterOf(string selector)
    {
        var at = Evaluate($"(() => {{ const r = document.querySelector({JsonSerializer.Serialize(selector)}).getBoundingClientRect(); return (r.left + r.width / 2) + ',' + (r.top + r.height / 2); }})()").Split(',');
        return new System.Numerics.Vector2(float.Parse(at[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A real click at a CSS point of the page, through the window's input path: press and release, a frame each.</summary>
    public void ClickPage(System.Numerics.Vector2 css) => ClickAt(new System.Numerics.Vector2(css.X, Engine.Screen.Height - css.Y));

    /// <summary>The warning lines so far.</summary>
    public List<string> Warnings()
    {
        lock (Lines)
        {
            return [.. Lines.Where(l => l.StartsWith("General Warning ", StringComparison.Ordinal)).Select(l => l["General Warning ".Length..])];
        }
    }

    /// <summary>The page messages the web view's warnings say were dropped, over every warning so far.</summary>
    public long DroppedMessages() =>
        Warnings().Select(w => System.Text.RegularExpressions.Regex.Match(w, "^Web view: dropped ([0-9]+) page messages,"))
            .Where(m => m.Success)
            .Sum(m => long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The calls the host recorded so far, each as its method and arguments.</summary>
    public List<(string Method, JsonElement[] Args)> RecordedCalls()
    {
        Sdk.Flush();
        if (!File.Exists(Sdk.RecordFilePath))
        {
            return [];
        }

        return [.. File.ReadAllLines(Sdk.RecordFilePath).Select(line =>
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            return (root.GetProperty("method").GetString()!, root.GetProperty("args").EnumerateArray().Select(a => a.Clone()).ToArray());
        })];
    }

    public override void Dispose()
    {
        Sdk.Dispose();
        base.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}
