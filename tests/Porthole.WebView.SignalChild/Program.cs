using System.Globalization;
using Porthole.Engine;
using Porthole.Files;

namespace Porthole.WebView.SignalChild;

/// <summary>
/// Starts a web view without a window, and once a script has run in its page prints
/// <c>READY &lt;browser process id&gt; &lt;browser's private folder&gt;</c>; then runs its frame loop until it is
/// ended (or for two minutes).
/// </summary>
internal static class Program
{
    private static int Main()
    {
        var engine = new GameEngine(new StopwatchClock());
        engine.Screen.SetMetrics(320, 200, 96);
        engine.Log.AddListener(e => Console.Error.WriteLine($"{e.Level} {e.Message}"));
        var view = new GameObject(engine, "Web view", typeof(WebView)).GetComponent<WebView>()!;
        var ready = false;
        view.EvaluateJavaScript("1 + 1", (code, _) => ready = code == ScriptResultCode.Success);
        var announced = false;
        var end = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (DateTime.UtcNow < end)
        {
            engine.Step();
            if (ready && !announced)
            {
                announced = true;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"READY {view.Page!.BrowserProcessId} {view.Page.PrivateFolder}"));
                Console.Out.Flush();
            }

            Thread.Sleep(10);
        }

        return 0;
    }
}
