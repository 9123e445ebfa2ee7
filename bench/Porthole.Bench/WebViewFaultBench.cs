/*
 * Measures how much resident memory a flood of page messages costs this process, and how much
 * slower a very large document loads through the view than in the bare browser. Run starts one
 * loopback server that lives for the whole run and hands it to each measurement, which opens its
 * own scene or browser process. Flood compares figures read from /proc/self/status before and
 * during the flood, so it relies on Linux. LargeDocument times the same content by two routes and
 * compares medians. Results go to the console.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Porthole.Logging;
using Porthole.WebView;
using Porthole.WebView.Browser;
using Porthole.WebView.DevTools;
using Porthole.WebView.Page;

namespace Porthole.Bench;

/// <summary>
/// The web view under a hostile page (<c>./porthole bench webview-faults</c>). Flood: a page calls the capture
/// binding 500 times a timer tick with 20 KB URLs for 10 s while the main thread is busy, and again while the
/// view's object is inactive; the figure is this process's peak resident memory against its resident memory
/// at rest just before. Large document: a 100 MB document loaded through the view against the same document
/// loaded by the browser alone, in the same run.
/// </summary>
internal static class WebViewFaultBench
{
    private const int FloodSeconds = 10;
    /// <summary>
    /// The whole response body, 104,857,600 bytes, counting the markup around the filler; Serve
    /// announces it as the Content-Length.
    /// </summary>
    private const long DocumentBytes = 100L * 1024 * 1024;

    /// <summary>
    /// Serve puts the real binding name in place of __BINDING__. Loading the page sends nothing:
    /// the flood starts when flood() is evaluated, so memory can be measured at rest first. Each
    /// URL is 19 + 20,000 characters, so one tick of 500 calls sends about 10 million.
    /// </summary>
    private const string FloodPage = """
        <html><body><script>
          const big = 'porthole://flood?d=' + 'x'.repeat(20000);
          const send = window['__BINDING__'];
          window.flood = () => { window.flooding = setInterval(() => { for (let i = 0; i < 500; i++) send(big); }, 0); return 'on'; };
          window.stopFlood = () => { clearInterval(window.flooding); return 'off'; };
        </script></body></html>
        """;

    /// <summary>Runs every measurement, or only the one named: <c>flood-busy</c>, <c>flood-inactive</c> or <c>large</c>.</summary>
    public static int Run(string? only)
    {
        // Disposed only when Run returns, so the port stays open through every measurement.
        using var server = new StreamingServer();
        Console.WriteLine($"Web view fault benchmark, {Environment.ProcessorCount} cores");
        if (only is null or "flood-busy")
        {
            Flood(server, busyMainThread: true);
        }

        if (only is null or "flood-inactive")
        {
            Flood(server, busyMainThread: false);
        }

        if (only is null or "large")
        {
            LargeDocument(server);
        }

        // Waits up to 15 s for the browsers of the disposed scenes to close before the run ends.
        WebView.WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
        return 0;
    }

    /// <summary>
    /// Loads the flood page, takes the resting figure, runs the flood in one of two states and
    /// prints the growth. The order matters: rest is read before the peak is reset, and both before
    /// flood() is sent, so that start-up and page load stay out of the growth.
    /// </summary>
    private static void Flood(StreamingServer server, bool busyMainThread)
    {
        using var scene = new WebViewBench.BenchScene(640, 360);
        var messages = 0L;
        var warnings = new List<string>();
        scene.Engine.Log.AddListener(e =>
        {
            if (e.Level == LogLevel.Warning)
            {
                warnings.Add(e.Message);
            }
        });
        scene.View.MessageReceived += (_, _) => messages++;
        scene.View.AddUrlScheme("porthole");
        var finished = false;
        scene.View.PageFinished += (_, _, _) => finished = true;
        scene.View.Load(server.Url("/flood"));
        scene.Loop(() => finished, paced: true);
        // A round trip through the page after its load, so the view has already evaluated a script
        // once when the resting figure is taken.
        scene.Evaluate("1");
        var rest = RestingBytes();
        ResetPeak();
        var peak = new PeakSampler();
        scene.View.EvaluateJavaScript("flood()");
        var what = busyMainThread ? "main thread busy" : "view's object inactive";
        if (busyMainThread)
        {
            // One frame step sends the script; then the main thread does other work for the whole flood.
            scene.Engine.Step();
            Thread.Sleep(TimeSpan.FromSeconds(FloodSeconds));
        }
        else
        {
            // The step comes before the object is made inactive, so that the script is sent while
            // the view still takes part in the frame. Frames then go on running for the whole
            // flood, unlike in the busy case.
            scene.Engine.Step();
            scene.View.GameObject.SetActive(false);
            var end = Stopwatch.GetTimestamp() + (FloodSeconds * Stopwatch.Frequency);
            scene.Loop(() => Stopwatch.GetTimestamp() >= end, paced: true);
            // The view has to be active again to answer the stopFlood() evaluation below.
            scene.View.GameObject.SetActive(true);
        }

        // Two sources cover each other: the kernel's figure catches a spike between two samples,
        // and the sampler still gives a peak where VmHWM is missing and reads as 0. Both are read
        // before stopFlood(), so what the view allocates while answering it is not counted.
        var peakBytes = Math.Max(peak.Stop(), PeakFromKernel());
        try
        {
            scene.Evaluate("stopFlood()");
        }
        catch (TimeoutException)
        {
            Console.WriteLine("  the flood could not be stopped: the view did not answer within 60 s");
        }

        // Growth is peak less rest: 180 MB at rest and a peak of 250 MB give 70 MB, which meets
        // the goal. At most three warnings that start with "Web view" are shown.
        Console.WriteLine(Invariant($"Flood for {FloodSeconds} s, {what}: resident at rest {Mb(rest):F0} MB, peak {Mb(peakBytes):F0} MB, growth {Mb(peakBytes - rest):F0} MB (goal < 100 MB) {Verdict(peakBytes - rest < 100L * 1024 * 1024)}; {messages} messages delivered in all; warnings: {string.Join(" | ", warnings.Where(w => w.StartsWith("Web view", StringComparison.Ordinal)).Take(3))}"));
    }

    private static void LargeDocument(StreamingServer server)
    {
        var browser = BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"))
            ?? throw new InvalidOperationException("no browser found; install chromium");
        var raw = new List<double>();
        var view = new List<double>();
        // The two routes alternate within each round, so a slow spell of the machine tends to
        // touch both. The query makes each URL different, while the server ignores it and sends
        // the same document.
        for (var round = 0; round < 3; round++)
        {
            raw.Add(RawLoad(browser, server.Url($"/large?raw{round}")));
            view.Add(ViewLoad(server, server.Url($"/large?view{round}")));
        }

        var r = Median(raw);
        var v = Median(view);
        Console.WriteLine(Invariant($"A {DocumentBytes / (1024 * 1024)} MB document, navigation to load event: through the view median {Text(v)}; the browser alone median {Text(r)}; ratio {v / r:F2}"));
        Console.WriteLine(Invariant($"  rounds through the view: {string.Join(", ", view.Select(Text))}; the browser alone: {string.Join(", ", raw.Select(Text))}"));
    }

    /// <summary>
    /// Returns the milliseconds from Load to the page's finish, or positive infinity when the
    /// scene's loop times out.
    /// </summary>
    private static double ViewLoad(StreamingServer server, string url)
    {
        using var scene = new WebViewBench.BenchScene(640, 360);
        var finished = 0;
        scene.View.PageFinished += (_, _, _) => finished++;
        // The small page brings the browser up before the clock starts, so its launch is not part
        // of the time. It takes the counter to 1, which is why the timed wait below is for more
        // than 1.
        scene.View.Load(server.Url("/small"));
        scene.Loop(() => finished > 0, paced: true);
        var start = Stopwatch.GetTimestamp();
        scene.View.Load(url);
        try
        {
            scene.Loop(() => finished > 1, paced: true);
        }
        catch (TimeoutException)
        {
            return double.PositiveInfinity;
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Drives a browser directly over DevTools, with the same 640 by 360 size as the scene, and
    /// times from sending the navigation to its load event; positive infinity after 60 s without
    /// one.
    /// </summary>
    private static double RawLoad(string browser, string url)
    {
        var loaded = new ManualResetEventSlim();
        string? session = null;
        string? loader = null;
        using var process = BrowserProcess.Start(new BrowserLaunch(browser, 640, 360, null, static _ => { }, static _ => { }));
        var c = DevToolsClient.Connect(process, DevToolsClientOptions.Default, DevToolsHandlers.None with
        {
            Event = e =>
            {
                // The loader id ties the event to the timed navigation: a load event of the page
                // the browser started with carries another id, and while loader is still null
                // nothing matches.
                if (e.Method == "Page.lifecycleEvent" && e.SessionId == session && e.Params.GetProperty("name").GetString() == "load" && e.Params.GetProperty("loaderId").GetString() == Volatile.Read(ref loader))
                {
                    loaded.Set();
                }
            },
        });
        var targetId = c.SendAsync("Target.getTargets").Result.GetProperty("targetInfos").EnumerateArray().First(t => t.GetProperty("type").GetString() == "page").GetProperty("targetId").GetString();
        // With flatten, the session's events arrive on this same connection marked with its id,
        // which the handler compares.
        session = c.SendAsync("Target.attachToTarget", new JsonObject { ["targetId"] = targetId, ["flatten"] = true }).Result.GetProperty("sessionId").GetString();
        c.SendAsync("Page.enable", null, session).Wait();
        c.SendAsync("Page.setLifecycleEventsEnabled", new JsonObject { ["enabled"] = true }, session).Wait();
        var start = Stopwatch.GetTimestamp();
        Volatile.Write(ref loader, c.SendAsync("Page.navigate", new JsonObject { ["url"] = url }, session).Result.GetProperty("loaderId").GetString());
        return loaded.Wait(TimeSpan.FromSeconds(60)) ? Stopwatch.GetElapsedTime(start).TotalMilliseconds : double.PositiveInfinity;
    }

    /// <summary>
    /// Collects three times, because an object with a finalizer is freed only by a collection after
    /// the finalizer has run. Blocks the caller for at least 600 ms.
    /// </summary>
    private static long RestingBytes()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Thread.Sleep(200);
        }

        return Status("VmRSS");
    }

    /// <summary>Resets the kernel's peak resident figure (VmHWM) to the current one.</summary>
    private static void ResetPeak()
    {
        // A refused write is ignored; VmHWM then remains the highest figure since the process
        // started.
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static long PeakFromKernel() => Status("VmHWM");

    /// <summary>
    /// Reads one kilobyte field in bytes: "VmRSS: 51200 kB" is cut after the colon, trimmed and
    /// split to 51200, then multiplied to 52,428,800. A field that is not listed gives 0.
    /// </summary>
    private static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
            {
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    private static string Text(double milliseconds) => double.IsPositiveInfinity(milliseconds) ? "no load within 60 s" : Invariant($"{milliseconds:F0} ms");

    /// <summary>
    /// Sorts the caller's list in place, so the rounds are printed in ascending order afterwards.
    /// Of three values it takes index 1; infinity sorts last, so one timed-out round leaves the
    /// median finite and two make it infinite.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static string Verdict(bool met) => met ? "met" : "MISSED";

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so decimals
    /// print with a point under any system locale.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>Samples this process's resident memory every 20 ms until stopped.</summary>
    private sealed class PeakSampler
    {
        private readonly Thread _thread;
        private volatile bool _stop;
        /// <summary>
        /// Written only by the sampling thread and read after Join, which makes its last value
        /// visible without a lock.
        /// </summary>
        private long _peak;

        public PeakSampler()
        {
            _thread = new Thread(() =>
            {
                while (!_stop)
                {
                    _peak = Math.Max(_peak, Status("VmRSS"));
                    Thread.Sleep(20);
                }
            })
            { IsBackground = true };
            _thread.Start();
        }

        public long Stop()
        {
            _stop = true;
            _thread.Join();
            return _peak;
        }
    }

    /// <summary>A loopback HTTP server: the flood page, a small page, and a 100 MB document written in chunks as it goes.</summary>
    private sealed class StreamingServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port; Url reads the chosen one, which exists once the
        /// constructor has started the listener.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();

        public StreamingServer()
        {
            _listener.Start();
            _ = Task.Run(AcceptLoop);
        }

        public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            _stop.Dispose();
        }

        private async Task AcceptLoop()
        {
            while (!_stop.IsCancellationRequested)
            {
                try
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    // Each connection gets its own task, so sending the large document does not
                    // hold up the next request.
                    _ = Task.Run(() => Serve(client));
                }
                catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
                {
                    return;
                }
            }
        }

        private static async Task Serve(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                    var requestLine = await reader.ReadLineAsync() ?? string.Empty;
                    // Skips the request headers up to the blank line; a null at the end of the
                    // stream ends the loop too.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
                    {
                    }

                    // "GET /large?raw0 HTTP/1.1" gives "/large". A line without a target becomes
                    // "/", which gets the small page like any other unknown path.
                    var path = requestLine.Split(' ') is [_, var target, ..] ? target.Split('?')[0] : "/";
                    if (path == "/large")
                    {
                        var head = Encoding.ASCII.GetBytes("<html><body><p>large</p><!--");
                        var tail = Encoding.ASCII.GetBytes("--></body></html>");
                        await stream.WriteAsync(Header(DocumentBytes));
                        await stream.WriteAsync(head);
                        var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
                        // The filler is the total less 28 bytes of head and 17 of tail: 1,599 full
                        // chunks and a last one of 65,491 bytes. It sits inside an HTML comment,
                        // and the body must match the announced length exactly.
                        for (var left = DocumentBytes - head.Length - tail.Length; left > 0; left -= chunk.Length)
                        {
                            await stream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(left, chunk.Length)));
                        }

                        await stream.WriteAsync(tail);
                        return;
                    }

                    var body = Encoding.UTF8.GetBytes(path == "/flood" ? FloodPage.Replace("__BINDING__", NavigationCaptureScript.BindingName, StringComparison.Ordinal) : "<html><body>small</body></html>");
                    await stream.WriteAsync(Header(body.Length));
                    await stream.WriteAsync(body);
                }
                catch (IOException)
                {
                }
            }
        }

        /// <summary>
        /// no-store keeps the browser from caching a response, and the length must be the body's
        /// count of bytes, not characters.
        /// </summary>
        private static byte[] Header(long length) => Encoding.ASCII.GetBytes(
            $"HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nCache-Control: no-store\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n");
    }
}
