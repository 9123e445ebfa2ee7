using System.Globalization;
using Porthole.Engine;
using Porthole.Engine.Raylib;
using Porthole.Logging;
using Porthole.UI;
using Porthole.UI.Text;

namespace Porthole.WebView.Window;

/// <summary>
/// Opens a window showing a page in a full-window web view with a native label drawn over it.
/// Arguments: <c>--url URL</c>, <c>--width W --height H</c>, <c>--frames N</c> (page frames to show before quitting),
/// <c>--screenshot PATH.png</c>, <c>--measure SECONDS</c> (prints frames shown against the page's own frame count,
/// which the page keeps in <c>window.pageFrames</c>), <c>--target-fps N</c> (the window's frame rate; 60 unless given).
/// </summary>
internal static class Program
{
    private const string SceneName = "WebViewWindow";

    private static int Main(string[] args)
    {
        var url = Argument(args, "--url") ?? "about:blank";
        var width = int.Parse(Argument(args, "--width") ?? "1280", CultureInfo.InvariantCulture);
        var height = int.Parse(Argument(args, "--height") ?? "720", CultureInfo.InvariantCulture);
        var pageFrames = int.Parse(Argument(args, "--frames") ?? "30", CultureInfo.InvariantCulture);
        var measureSeconds = double.Parse(Argument(args, "--measure") ?? "0", CultureInfo.InvariantCulture);
        var fontPath = Path.Combine(AppContext.BaseDirectory, "DejaVuSans.ttf");
        var font = new FontAsset("DejaVuSans", File.ReadAllBytes(fontPath));
        using var backend = new RaylibBackend("Porthole web view", width, height, font);
        var engine = new GameEngine(backend.Clock);
        engine.Log.AddListener(e =>
        {
            // The browser's own chatter comes at Debug; the window shows what the app has to say.
            if (e.Level > LogLevel.Debug)
            {
                Console.WriteLine($"{e.Level.ToString().ToUpperInvariant()} {e.Message}");
            }
        });
        engine.Services.Add(new DefaultFont(font));
        // A higher target than the screen's 60 shows what one frame with the page costs the window.
        engine.Application.TargetFrameRate = int.Parse(Argument(args, "--target-fps") ?? "60", CultureInfo.InvariantCulture);
        engine.Scenes.RegisterScene(SceneName, _ => Build(engine, url, pageFrames, measureSeconds));
        var options = new RunOptions { ScreenshotPath = Argument(args, "--screenshot"), MaxFrames = 60 * 120 };
        var frames = engine.Run(backend, options, [], SceneName);
        WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(10));
        Console.WriteLine($"Stopped after {frames} frames.");
        return 0;
    }

    private static void Build(GameEngine engine, string url, int pageFrames, double measureSeconds)
    {
        var canvas = new GameObject(engine, "Canvas", typeof(RectTransform), typeof(Canvas));
        var viewObject = Child(canvas, "Web view", typeof(WebView));
        var view = viewObject.GetComponent<WebView>()!;
        view.SetBackgroundColor(Color.White);
        view.Load(url);
        view.Show(fade: false, ShowEdge.None, 0);
        var labelObject = Child(canvas, "Label", typeof(TextLabel));
        var labelRect = labelObject.RectTransform!;
        labelRect.AnchorMin = new System.Numerics.Vector2(0, 0);
        labelRect.AnchorMax = new System.Numerics.Vector2(1, 0);
        labelRect.Pivot = new System.Numerics.Vector2(0.5f, 0);
        labelRect.SizeDelta = new System.Numerics.Vector2(0, 120);
        labelRect.AnchoredPosition = new System.Numerics.Vector2(0, 40);
        var label = labelObject.GetComponent<TextLabel>()!;
        label.Text = "NATIVE LABEL";
        label.FontSize = 72;
        label.Bold = true;
        label.Color = new Color(1, 0.85f, 0);
        label.Alignment = TextAlignment.MiddleCenter;
        var driver = canvas.AddComponent<WindowDriver>();
        driver.View = view;
        driver.PageFramesToShow = pageFrames;
        driver.MeasureSeconds = measureSeconds;
    }

    private static GameObject Child(GameObject parent, string name, params Type[] components)
    {
        var child = new GameObject(parent.Engine, name, [typeof(RectTransform), .. components]);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = child.RectTransform!;
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        return child;
    }

    private static string? Argument(string[] args, string flag)
    {
        var index = Array.IndexOf(args, flag);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }
}
