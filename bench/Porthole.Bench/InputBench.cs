using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Porthole.Engine;
using static Porthole.Bench.BenchFigures;

namespace Porthole.Bench;

/// <summary>
/// Input as a user feels it (<c>./porthole bench input</c>): a click and a key entering the app's input path
/// (the input snapshot the window backend hands the engine each frame, then the web view's frame step) until
/// the page's handler runs, against the same events sent as raw DevTools <c>Input.dispatch*</c> commands on the
/// same page in the same run. The handler stamps each event with the page's own clock on the epoch, which is
/// lined up with this process's clock from script round trips first.
/// </summary>
internal static class InputBench
{
    private const int Trials = 200;

    private const string Page = """
        <html><body style="margin:0;background:#203040;width:100vw;height:100vh">
        <script>
          window.stamps = [];
          const stamp = (e) => window.stamps.push([e.type, performance.timeOrigin + performance.now()]);
          for (const type of ['mousedown', 'click', 'keydown']) addEventListener(type, stamp, true);
        </script></body></html>
        """;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("porthole-input-bench-").FullName;
        try
        {
            var page = Path.Combine(folder, "input.html");
            File.WriteAllText(page, Page);
            Console.WriteLine($"Input benchmark: {Trials} clicks and keys each way, {Environment.ProcessorCount} cores");
            using var scene = new WebViewBench.BenchScene(1280, 720);
            scene.View.Load(new Uri(page).AbsoluteUri);
            scene.View.Show(false, WebView.ShowEdge.None, 0);
            scene.Loop(() => scene.View.FramesShown >= 1, paced: true);
            var offset = PageClockOffset(scene);
            var (connection, session) = scene.View.Page!.Session!.Value;
            var center = new Vector2(640, 360);

            var appPress = new List<double>();
            var appClick = new List<double>();
            var appKey = new List<double>();
            var rawPress = new List<double>();
            var rawClick = new List<double>();
            var rawKey = new List<double>();
            var input = scene.Engine.Input;
            input.Apply(new InputSnapshot { MousePosition = center });
            scene.Engine.Step();
            for (var i = 0; i < Trials; i++)
            {
                // The app's path: the snapshot goes in at the start of a frame step, the web view sends it on.
                var pressed = Now();
                input.Apply(new InputSnapshot { MousePosition = center, MouseDown = true });
                scene.Engine.Step();

                // The next frame's snapshot: the button is still held, nothing new happened.
                input.Apply(new InputSnapshot { MousePosition = center, MouseDown = true });
                appPress.Add(StampOf(scene, "mousedown", offset) - pressed);
                var released = Now();
                input.Apply(new InputSnapshot { MousePosition = center, MouseDown = false });
                scene.Engine.Step();
                input.Apply(new InputSnapshot { MousePosition = center });
                appClick.Add(StampOf(scene, "click", offset) - released);
                // A letter reaches the engine as typed text, as the window backend reports it.
                var key = new InputSnapshot { MousePosition = center, TypedText = "a" };
                var typed = Now();
                input.Apply(key);
                scene.Engine.Step();
                input.Apply(new InputSnapshot { MousePosition = center });
                appKey.Add(StampOf(scene, "keydown", offset) - typed);
                Drain(scene);

                // The raw path: the same events as DevTools commands, straight onto the pipe.
                // The screen is 1280x720 at 96 DPI: CSS pixels are window pixels, and the middle is the same point.
                const double x = 640, y = 360;
                pressed = Now();
                connection.Post("Input.dispatchMouseEvent", Mouse("mousePressed", x, y), session);
                rawPress.Add(StampOf(scene, "mousedown", offset) - pressed);
                released = Now();
                connection.Post("Input.dispatchMouseEvent", Mouse("mouseReleased", x, y), session);
                rawClick.Add(StampOf(scene, "click", offset) - released);
                typed = Now();
                connection.Post("Input.dispatchKeyEvent", new JsonObject { ["type"] = "keyDown", ["key"] = "a", ["text"] = "a", ["unmodifiedText"] = "a" }, session);
                rawKey.Add(StampOf(scene, "keydown", offset) - typed);
                connection.Post("Input.dispatchKeyEvent", new JsonObject { ["type"] = "keyUp", ["key"] = "a" }, session);
                Drain(scene);
            }

            Report("Click (press to the page's mousedown)", appPress, rawPress);
            Report("Click (release to the page's click)", appClick, rawClick);
            Report("Key (key press to the page's keydown)", appKey, rawKey);
            return 0;
        }
        finally
        {
            WebView.WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Report(string what, List<double> app, List<double> raw)
    {
        // The first trials warm both paths up; they are left out of both.
        var a = Median(app.Skip(20));
        var r = Median(raw.Skip(20));
        Console.WriteLine(Invariant($"{what}: app median {a:F2} ms; raw DevTools dispatch median {r:F2} ms; ratio {a / r:F2} (goal <= 1.2) {Verdict(a / r <= 1.2)}"));
    }

    private static JsonObject Mouse(string type, double x, double y) => new()
    {
        ["type"] = type,
        ["x"] = x,
        ["y"] = y,
        ["button"] = "left",
        ["buttons"] = type == "mousePressed" ? 1 : 0,
        ["clickCount"] = 1,
    };

    /// <summary>Milliseconds on this process's epoch clock.</summary>
    private static double Now() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>
    /// The page's epoch clock minus this process's, from the script round trips with the least spread: the
    /// page's reading is taken as the middle of its round trip.
    /// </summary>
    private static double PageClockOffset(WebViewBench.BenchScene scene)
    {
        var samples = new List<(double Spread, double Offset)>();
        for (var i = 0; i < 50; i++)
        {
            var before = Now();
            var page = double.Parse(scene.Evaluate("String(performance.timeOrigin + performance.now())", paced: false), CultureInfo.InvariantCulture);
            var after = Now();
            samples.Add((after - before, page - ((before + after) / 2)));
        }

        var best = samples.OrderBy(s => s.Spread).Take(10).Select(s => s.Offset).ToList();
        var offset = Median(best);
        Console.WriteLine(Invariant($"  page clock offset {offset:F2} ms (best round trips {samples.Min(s => s.Spread):F2} ms)"));
        return offset;
    }

    /// <summary>Steps the frame loop until the page has stamped <paramref name="type"/>; its stamp on this process's clock.</summary>
    private static double StampOf(WebViewBench.BenchScene scene, string type, double offset)
    {
        while (true)
        {
            var stamps = JsonSerializer.Deserialize<JsonElement[][]>(scene.Evaluate("JSON.stringify(window.stamps)", paced: false))!;
            foreach (var stamp in stamps)
            {
                if (stamp[0].GetString() == type)
                {
                    scene.Evaluate("window.stamps = []; ''", paced: false);
                    return stamp[1].GetDouble() - offset;
                }
            }
        }
    }

    private static void Drain(WebViewBench.BenchScene scene)
    {
        scene.Evaluate("new Promise(r => setTimeout(r, 2)).then(() => { window.stamps = []; return ''; })", paced: false);
    }
}
