using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Porthole.Engine.Raylib;
using Porthole.WebView;
using Porthole.WebView.Browser;
using Porthole.WebView.DevTools;
using static Porthole.Bench.BenchFigures;

namespace Porthole.Bench;

/// <summary>
/// Input as a user feels it (<c>./porthole bench input</c>), end to end: the built desktop app in its window on
/// a small page served on loopback, with clicks and keys made by the X server itself (XTEST) as a mouse and a
/// keyboard make them, from just before the fake press to the page's handler. The baseline, in the same run and
/// round for round in turn with the app's, is the same page in the browser alone, with the same events sent as
/// raw DevTools <c>Input.dispatch*</c> commands. The page stamps each event with its epoch clock
/// (<c>performance.timeOrigin + performance.now()</c>), which runs on the same system clocks as this process's
/// <see cref="Now"/>; the app's page reports its stamps through the app's bridge, the raw page to a script.
/// Last, bursts of quick clicks 50 ms apart, counted by the page. Besides the figures with a goal it prints
/// what tells where the time goes: when the X server had the events, how many quick clicks had their release
/// sent a frame after the press, and clicks held 80 ms, whose release the app reads on its own.
/// </summary>
internal static class InputBench
{
    private const int Rounds = 50;
    private const int WarmUpRounds = 5;
    private const int BurstClicks = 20;
    private const double BurstSpacingMilliseconds = 50;
    private const int Bursts = 3;
    private const double HoldMilliseconds = 80;

    // A mouseup this soon after its mousedown was sent in the same frame as it.
    private const double SameFrameMilliseconds = 1;

    private const double Goal = 1.2;
    private const uint LeftButton = 1;
    private const ulong KeysymA = 0x61;
    private const string ReportLine = "Host SDK received: report ";

    // Window pixels of the app's 1280x720 window; the page fills it, one CSS pixel to a window pixel.
    private static readonly (int X, int Y) _consentButton = (475, 530);
    private static readonly (int X, int Y) _pad = (300, 360);
    private static readonly (int X, int Y) _field = (850, 130);
    private static readonly (int X, int Y) _burst = (850, 500);

    private static readonly TimeSpan _launchTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan _reportTimeout = TimeSpan.FromSeconds(5);

    // This process's epoch clock: the system clock read once, then the monotonic clock, as the page's is.
    private static readonly long _anchorTimestamp = Stopwatch.GetTimestamp();
    private static readonly double _anchorEpochMilliseconds = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>
    /// The page: a pad to click, a text field and a burst target. The first thing each handler does is take
    /// the time. In the app it reports through the bridge, one navigation at a time; alone in the browser
    /// (<c>?raw</c>, where the bridge's scheme would stall the page) it queues the report for <c>nextReport()</c>.
    /// </summary>
    private const string Page = """
        <!doctype html>
        <html><head><meta charset="utf-8"><title>Input bench</title>
        <style>
          html, body { margin: 0; width: 100vw; height: 100vh; overflow: hidden; background: #203040; user-select: none; }
          #pad { position: absolute; left: 0; top: 0; width: 600px; height: 720px; background: #2a4a6a; }
          #field { position: absolute; left: 700px; top: 100px; width: 300px; height: 60px; font-size: 28px; }
          #burst { position: absolute; left: 700px; top: 400px; width: 300px; height: 200px; background: #6a4a2a; }
        </style></head>
        <body><div id="pad"></div><input id="field" autocomplete="off"><div id="burst"></div>
        <script>
          const raw = new URLSearchParams(location.search).has('raw');
          const now = () => (performance.timeOrigin + performance.now()).toFixed(3);
          const queue = [], outbox = [];
          let waiter = null, sending = false;
          const pump = () => {
            if (sending || outbox.length === 0) return;
            sending = true;
            location.href = 'porthole://report?report=' + encodeURIComponent(JSON.stringify(outbox.shift()));
            setTimeout(() => { sending = false; pump(); }, 40);
          };
          const report = (name, detail) => {
            if (!raw) { outbox.push({ name, value: 1, detail }); pump(); return; }
            queue.push(name + ' ' + detail);
            if (waiter) { const w = waiter; waiter = null; w(queue.shift()); }
          };
          window.nextReport = () => queue.length ? Promise.resolve(queue.shift()) : new Promise(r => { waiter = r; });
          let down = '0', keydown = '0', clicks = 0, downs = 0, ups = 0, quiet = 0;
          addEventListener('mousedown', e => { const t = now(); down = t; if (e.target.id === 'burst') downs++; }, true);
          addEventListener('mouseup', e => {
            const t = now();
            if (e.target.id === 'burst') { ups++; return; }
            setTimeout(() => report('mouse', (e.target.id || 'page') + ' ' + down + ' ' + t), 0);
          }, true);
          addEventListener('click', e => {
            if (e.target.id !== 'burst') return;
            clicks++;
            clearTimeout(quiet);
            quiet = setTimeout(() => { report('burst', clicks + ' ' + downs + ' ' + ups); clicks = downs = ups = 0; }, 600);
          }, true);
          addEventListener('keydown', () => { keydown = now(); }, true);
          const field = document.getElementById('field');
          field.addEventListener('input', () => {
            const t = now();
            field.value = '';
            setTimeout(() => report('key', keydown + ' ' + t), 0);
          });
        </script></body></html>
        """;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("porthole-input-bench-").FullName;
        PrivateDisplay? display = null;
        XTestInput? x = null;
        LoopbackPage? server = null;
        BrowserProcess? browser = null;
        BenchProcess? app = null;
        try
        {
            display = PrivateDisplay.Open();
            x = XTestInput.Open(display.Name);
            server = LoopbackPage.Start(Page);
            var browserPath = BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"))
                ?? throw new InvalidOperationException("no browser found; install chromium");
            Console.WriteLine($"Input benchmark: {Rounds} rounds each way after {WarmUpRounds} to warm up, {Environment.ProcessorCount} cores (load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}), display {display.Name}{(display.IsPrivate ? " (a private Xvfb)" : string.Empty)}");

            browser = RawBrowser.StartLoaded(browserPath, server.Address + "page.html?raw", TimeSpan.FromSeconds(30));
            var raw = RawPage.Attach(browser);
            var offset = raw.ClockOffset();
            Console.WriteLine(Invariant($"  the page's clock minus this process's, from script round trips in the raw browser: {offset:+0.00;-0.00} ms (best round trip {raw.BestRoundTrip:F2} ms)"));

            app = BenchProcess.StartApp(Path.Combine(folder, "app"), "--set", $"Web.PageBaseAddress={server.Address}page.html?c=");
            var desktop = Desktop.Open(app, x);
            desktop.Agree();

            var appFigures = new Figures();
            var rawFigures = new Figures();
            var random = new Random(20261230);
            desktop.MoveTo(_pad);
            raw.MoveTo(_pad);
            var threadsBefore = ThreadTimes(app.Id);
            var clicksStarted = Stopwatch.GetTimestamp();
            for (var round = 0; round < WarmUpRounds + Rounds; round++)
            {
                var measured = round >= WarmUpRounds;
                foreach (var hold in (double[])[0, HoldMilliseconds])
                {
                    var click = desktop.Click("pad", hold);
                    Pause(random);
                    var rawClick = raw.Click(_pad, "pad", hold);
                    Pause(random);
                    if (measured)
                    {
                        var name = hold == 0 ? "quick" : "held";
                        appFigures.Add(name + " press", click.Press);
                        appFigures.Add(name + " release", click.Release);
                        appFigures.Add(name + " gap", click.Gap);
                        appFigures.Add("served", click.Served);
                        rawFigures.Add(name + " press", rawClick.Press);
                        rawFigures.Add(name + " release", rawClick.Release);
                        rawFigures.Add(name + " gap", rawClick.Gap);
                    }
                }
            }

            var clickSeconds = Stopwatch.GetElapsedTime(clicksStarted).TotalSeconds;
            var threadsAfter = ThreadTimes(app.Id);
            var keycode = x.KeycodeOf(KeysymA);
            if (keycode == 0)
            {
                throw new InvalidOperationException("the X server's keyboard map has no key for 'a'");
            }

            // The field takes the keys once a click has focused it, in the app as in the raw browser.
            desktop.MoveTo(_field);
            _ = desktop.Click("field", 0);
            _ = raw.Click(_field, "field", 0);
            for (var round = 0; round < WarmUpRounds + Rounds; round++)
            {
                var key = desktop.TypeKey(keycode);
                Pause(random);
                var rawKey = raw.TypeKey();
                Pause(random);
                if (round >= WarmUpRounds)
                {
                    appFigures.Add("keydown", key.KeyDown);
                    appFigures.Add("input", key.Input);
                    appFigures.Add("served", key.Served);
                    rawFigures.Add("keydown", rawKey.KeyDown);
                    rawFigures.Add("input", rawKey.Input);
                }
            }

            desktop.MoveTo(_burst);
            raw.MoveTo(_burst);
            var appBursts = new List<string>();
            var rawBursts = new List<string>();
            for (var burst = 0; burst < Bursts; burst++)
            {
                appBursts.Add(desktop.Burst());
                rawBursts.Add(raw.Burst(_burst));
            }

            Console.WriteLine(Invariant($"From just before the press to the page's handler, {Rounds} rounds each, median (p90):"));
            Report("quick click, press to the page's mousedown", appFigures["quick press"], rawFigures["quick press"], withGoal: true);
            Report("quick click, release to the page's mouseup", appFigures["quick release"], rawFigures["quick release"], withGoal: true);
            Report("typed 'a', key press to the field's input", appFigures["input"], rawFigures["input"], withGoal: true);
            Report("typed 'a', key press to the page's keydown", appFigures["keydown"], rawFigures["keydown"], withGoal: true);
            var counted = appBursts.Select(b => int.Parse(b.Split(' ')[0], CultureInfo.InvariantCulture)).ToList();
            Console.WriteLine(Invariant($"Burst of {BurstClicks} quick clicks {BurstSpacingMilliseconds:0} ms apart, clicks the page counted (its mousedowns, mouseups): app {string.Join(", ", appBursts.Select(Counts))}; raw dispatch {string.Join(", ", rawBursts.Select(Counts))} (goal {BurstClicks} of {BurstClicks}) {Verdict(counted.All(c => c == BurstClicks))}"));
            Console.WriteLine("Where the time goes:");
            Console.WriteLine(Invariant($"  the X server has handled the fake press (XSync answered) {Median(appFigures["served"]):F2} ms (p90 {Percentile(appFigures["served"], 0.9):F2}) after it; the rest is the app and the browser"));
            var gaps = appFigures["quick gap"];
            var late = gaps.Where(g => g > SameFrameMilliseconds).ToList();
            Console.WriteLine(Invariant($"  quick clicks whose release reached the page with the press ({Median(rawFigures["quick gap"]):F2} ms apart raw): {gaps.Count - late.Count} of {gaps.Count}"));
            if (late.Count > 0)
            {
                // The press wakes the frame loop; a release read after that frame took its input waits for the frame to end.
                Console.WriteLine(Invariant($"  in the other {late.Count} the release came {Median(late):F2} ms (p90 {Percentile(late, 0.9):F2}) after the press: a frame later"));
            }

            Console.WriteLine(ThreadShares(app.Id, threadsBefore, threadsAfter, clickSeconds));
            Report($"a click held {HoldMilliseconds:0} ms, press to the page's mousedown", appFigures["held press"], rawFigures["held press"], withGoal: false);
            Report($"a click held {HoldMilliseconds:0} ms, release to the page's mouseup", appFigures["held release"], rawFigures["held release"], withGoal: false);
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or DevToolsException or IOException or FormatException or JsonException or AggregateException)
        {
            Console.Error.WriteLine($"Input benchmark failed: {(e is AggregateException a ? a.InnerException?.Message ?? a.Message : e.Message)}");
            if (app is not null)
            {
                Console.Error.WriteLine("The app's last lines:");
                foreach (var line in app.Lines.TakeLast(30))
                {
                    Console.Error.WriteLine("  " + line);
                }
            }

            return 1;
        }
        finally
        {
            // The app goes before the display it draws on; the browser alone needs no display.
            app?.Dispose();
            browser?.Dispose();
            x?.Dispose();
            server?.Dispose();
            display?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Milliseconds since the Unix epoch on this process's clock.</summary>
    private static double Now() => _anchorEpochMilliseconds + Stopwatch.GetElapsedTime(_anchorTimestamp).TotalMilliseconds;

    // A pause between rounds, so that the presses land at every point of the app's frame.
    private static void Pause(Random random) => Thread.Sleep(100 + random.Next(100));

    private static void Report(string what, List<double> app, List<double> raw, bool withGoal)
    {
        var (a, a90) = (Median(app), Percentile(app, 0.9));
        var (r, r90) = (Median(raw), Percentile(raw, 0.9));
        var goal = withGoal ? Invariant($" (goal <= {Goal}×) {Verdict(a / r <= Goal)}") : string.Empty;
        Console.WriteLine(Invariant($"  {what}: app {a:F2} ms ({a90:F2}); raw DevTools dispatch {r:F2} ms ({r90:F2}); ratio {a / r:F2}× (p90 {a90 / r90:F2}×), {a - r:+0.00;-0.00} ms{goal}"));
    }

    /// <summary>Nanoseconds each thread of <paramref name="processId"/> has been on a CPU and waited for one, with its name; empty where /proc has no such process.</summary>
    private static Dictionary<int, (string Name, long Run, long Wait)> ThreadTimes(int processId)
    {
        var times = new Dictionary<int, (string, long, long)>();
        string[] tasks;
        try
        {
            tasks = Directory.GetDirectories($"/proc/{processId}/task");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return times;
        }

        foreach (var task in tasks)
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                times[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = (name, long.Parse(stat[0], CultureInfo.InvariantCulture), long.Parse(stat[1], CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A thread that ended while being read is left out.
            }
        }

        return times;
    }

    /// <summary>The line with the shares of <paramref name="seconds"/> that the app's main thread and its llvmpipe threads were on a CPU and waited for one.</summary>
    private static string ThreadShares(int processId, Dictionary<int, (string Name, long Run, long Wait)> before, Dictionary<int, (string Name, long Run, long Wait)> after, double seconds)
    {
        (double Run, double Wait) Share(Func<int, string, bool> which, out int count)
        {
            long run = 0, wait = 0;
            count = 0;
            foreach (var (id, (name, r, w)) in after)
            {
                if (which(id, name) && before.TryGetValue(id, out var then))
                {
                    run += r - then.Run;
                    wait += w - then.Wait;
                    count++;
                }
            }

            return (run / (seconds * 1e7), wait / (seconds * 1e7));
        }

        var main = Share((id, _) => id == processId, out var mains);
        var render = Share((_, name) => name.StartsWith("llvmpipe", StringComparison.Ordinal), out var renderers);
        return mains == 0
            ? "  the app's threads could not be read from /proc"
            : Invariant($"  over the clicks the app's main thread was on a CPU {main.Run:0}% of the time and waited for one {main.Wait:0}%; its {renderers} llvmpipe render threads, each on average, {render.Run / Math.Max(1, renderers):0}% and {render.Wait / Math.Max(1, renderers):0}%");
    }

    private static double Percentile(List<double> values, double fraction)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(fraction * sorted.Count) - 1)];
    }

    private static string Counts(string burst)
    {
        var parts = burst.Split(' ');
        return $"{parts[0]} ({parts[1]}, {parts[2]})";
    }

    private static double Stamp(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>Waits until <paramref name="at"/> milliseconds on <see cref="Now"/>: asleep for most of it, spinning for the last bit.</summary>
    private static void WaitUntil(double at)
    {
        while (at - Now() > 2)
        {
            Thread.Sleep(1);
        }

        while (Now() < at)
        {
            Thread.SpinWait(20);
        }
    }

    /// <summary>Milliseconds from just before the press and the release to the page's mousedown and mouseup, between those two, and to the X server's answer (NaN raw).</summary>
    private readonly record struct Click(double Press, double Release, double Gap, double Served);

    /// <summary>Milliseconds from just before the key press to the page's keydown and the field's input, and to the X server's answer (NaN raw).</summary>
    private readonly record struct Key(double KeyDown, double Input, double Served);

    /// <summary>Readings by figure name.</summary>
    private sealed class Figures
    {
        private readonly Dictionary<string, List<double>> _readings = [];

        public List<double> this[string figure] => _readings[figure];

        public void Add(string figure, double milliseconds)
        {
            if (!_readings.TryGetValue(figure, out var readings))
            {
                _readings[figure] = readings = [];
            }

            readings.Add(milliseconds);
        }
    }

    /// <summary>The app in its window, driven with XTEST and read back through its bridge's report lines.</summary>
    private sealed class Desktop(BenchProcess app, XTestInput x, (int X, int Y) origin)
    {
        private int _nextLine;

        public static Desktop Open(BenchProcess app, XTestInput x)
        {
            _ = app.WaitFor(RaylibBackend.FirstFrameLine, _launchTimeout);
            var deadline = Stopwatch.GetTimestamp() + (10 * Stopwatch.Frequency);
            nuint? window;
            while ((window = x.FindWindowOfProcess(app.Id)) is null)
            {
                if (Stopwatch.GetTimestamp() > deadline || app.HasExited)
                {
                    throw new InvalidOperationException($"the app's window (process {app.Id}) was not found on the display");
                }

                Thread.Sleep(50);
            }

            return new Desktop(app, x, x.OriginOf(window.Value));
        }

        /// <summary>Clicks the first launch's "Yes, I agree" until the page is shown, then lets the page settle.</summary>
        public void Agree()
        {
            var deadline = Stopwatch.GetTimestamp() + (long)(_launchTimeout.TotalSeconds * Stopwatch.Frequency);
            while (!Shown())
            {
                if (Stopwatch.GetTimestamp() > deadline || app.HasExited)
                {
                    throw new TimeoutException($"the page was not shown after clicking the consent's \"Yes, I agree\" at window pixel {_consentButton}{(app.HasExited ? " (the app exited)" : string.Empty)}");
                }

                // The dialog slides in after the first frame: the click is tried again until it takes.
                Thread.Sleep(500);
                MoveTo(_consentButton);
                Thread.Sleep(50);
                x.Button(LeftButton, press: true);
                x.Button(LeftButton, press: false);
                x.Sync();
                for (var i = 0; i < 30 && !Shown(); i++)
                {
                    Thread.Sleep(50);
                }
            }

            // The page fades in and its ready script runs a second after its start; reports from before are not ours.
            Thread.Sleep(1500);
            _nextLine = app.Lines.Count;
        }

        public void MoveTo((int X, int Y) at)
        {
            x.MoveTo(origin.X + at.X, origin.Y + at.Y);
            Thread.Sleep(100);
        }

        /// <summary>
        /// A press, and a release <paramref name="hold"/> milliseconds later (0: sent with it, a quick click); from
        /// just before each to the page's mousedown and mouseup, and to the X server's answer after the press.
        /// </summary>
        public Click Click(string target, double hold)
        {
            var pressed = Now();
            x.Button(LeftButton, press: true);
            if (hold > 0)
            {
                x.Sync();
            }

            var served = Now() - pressed;
            WaitUntil(pressed + hold);
            var released = Now();
            x.Button(LeftButton, press: false);
            x.Sync();
            if (hold == 0)
            {
                served = Now() - pressed;
            }

            var parts = NextReport("mouse", pressed, 1);
            if (parts[0] != target)
            {
                throw new InvalidOperationException($"the click at the {target} reached the page's {parts[0]}");
            }

            return new Click(Stamp(parts[1]) - pressed, Stamp(parts[2]) - released, Stamp(parts[2]) - Stamp(parts[1]), served);
        }

        /// <summary>A key press and release sent back to back; from just before them to the page's keydown and the field's input.</summary>
        public Key TypeKey(byte keycode)
        {
            var pressed = Now();
            x.Key(keycode, press: true);
            x.Key(keycode, press: false);
            x.Sync();
            var served = Now() - pressed;
            var parts = NextReport("key", pressed, 0);
            return new Key(Stamp(parts[0]) - pressed, Stamp(parts[1]) - pressed, served);
        }

        /// <summary><see cref="BurstClicks"/> quick clicks <see cref="BurstSpacingMilliseconds"/> apart; what the page counted.</summary>
        public string Burst()
        {
            var start = Now() + 20;
            for (var i = 0; i < BurstClicks; i++)
            {
                WaitUntil(start + (i * BurstSpacingMilliseconds));
                x.Button(LeftButton, press: true);
                x.Button(LeftButton, press: false);
                x.Flush();
            }

            return string.Join(' ', NextReport("burst", double.NegativeInfinity, -1));
        }

        private bool Shown() => app.Lines.Exists(l => l.Contains(LaunchBench.PageShownLine, StringComparison.Ordinal));

        /// <summary>
        /// The next report <paramref name="name"/> the page sent through the bridge, split at spaces. A report whose
        /// stamp at index <paramref name="stampAt"/> is older than <paramref name="notBefore"/> is a late one from before and is passed over.
        /// </summary>
        private string[] NextReport(string name, double notBefore, int stampAt)
        {
            var deadline = Stopwatch.GetTimestamp() + (long)(_reportTimeout.TotalSeconds * Stopwatch.Frequency);
            var prefix = $"[\"web\",\"{name}\"";
            while (true)
            {
                var lines = app.Lines;
                for (; _nextLine < lines.Count; _nextLine++)
                {
                    var line = lines[_nextLine];
                    var at = line.IndexOf(ReportLine, StringComparison.Ordinal);
                    if (at < 0 || !line.AsSpan(at + ReportLine.Length).StartsWith(prefix, StringComparison.Ordinal))
                    {
                        continue;
                    }

                    using var arguments = JsonDocument.Parse(line[(at + ReportLine.Length)..]);
                    var parts = arguments.RootElement[4].GetString()!.Split(' ');
                    if (stampAt >= 0 && Stamp(parts[stampAt]) < notBefore)
                    {
                        continue;
                    }

                    _nextLine++;
                    return parts;
                }

                if (Stopwatch.GetTimestamp() > deadline || app.HasExited)
                {
                    throw new TimeoutException($"the app's page sent no \"{name}\" report within {_reportTimeout.TotalSeconds:0} s{(app.HasExited ? " (the app exited)" : string.Empty)}");
                }

                Thread.Sleep(2);
            }
        }
    }

    /// <summary>The same page in the browser alone, on a DevTools session of its own.</summary>
    private sealed class RawPage(DevToolsClient connection, string session)
    {
        private static readonly TimeSpan _commandTimeout = TimeSpan.FromSeconds(10);

        /// <summary>The shortest script round trip <see cref="ClockOffset"/> saw, in milliseconds.</summary>
        public double BestRoundTrip { get; private set; }

        public static RawPage Attach(BrowserProcess browser)
        {
            var c = (DevToolsClient)browser.Pipe!;
            var targets = Wait(c.SendAsync("Target.getTargets"));
            var targetId = targets.GetProperty("targetInfos").EnumerateArray().First(t => t.GetProperty("type").GetString() == "page").GetProperty("targetId").GetString();
            var session = Wait(c.SendAsync("Target.attachToTarget", new JsonObject { ["targetId"] = targetId, ["flatten"] = true })).GetProperty("sessionId").GetString()!;
            var page = new RawPage(c, session);

            // The load event may have been missed: the page's own script says when it is there.
            var deadline = Stopwatch.GetTimestamp() + (10 * Stopwatch.Frequency);
            while (page.Evaluate("typeof window.nextReport") != "function")
            {
                if (Stopwatch.GetTimestamp() > deadline)
                {
                    throw new InvalidOperationException($"the bench page did not load in the raw browser (it is at {page.Evaluate("location.href")}, {page.Evaluate("document.readyState")})");
                }

                Thread.Sleep(100);
            }

            return page;
        }

        /// <summary>
        /// The page's epoch clock minus this process's, from the script round trips with the least spread, the
        /// page's reading taken as the middle of its round trip. Both read the system clock once and then count on
        /// the monotonic clock, so it stays near zero unless the system clock is stepped.
        /// </summary>
        public double ClockOffset()
        {
            var samples = new List<(double Spread, double Offset)>();
            for (var i = 0; i < 50; i++)
            {
                var before = Now();
                var page = Stamp(Evaluate("String(performance.timeOrigin + performance.now())"));
                var after = Now();
                samples.Add((after - before, page - ((before + after) / 2)));
            }

            BestRoundTrip = samples.Min(s => s.Spread);
            return Median(samples.OrderBy(s => s.Spread).Take(10).Select(s => s.Offset));
        }

        public void MoveTo((int X, int Y) at)
        {
            connection.Post("Input.dispatchMouseEvent", Mouse("mouseMoved", at, 0), session);
            Thread.Sleep(100);
        }

        /// <summary>A mousePressed, and a mouseReleased <paramref name="hold"/> milliseconds later (0: right after it); from just before each to the page's mousedown and mouseup.</summary>
        public Click Click((int X, int Y) at, string target, double hold)
        {
            var pressed = Now();
            connection.Post("Input.dispatchMouseEvent", Mouse("mousePressed", at, 1), session);
            WaitUntil(pressed + hold);
            var released = Now();
            connection.Post("Input.dispatchMouseEvent", Mouse("mouseReleased", at, 0), session);

            // Read a little later, so that the script does not sit on the page's main thread beside the events.
            Thread.Sleep(30);
            var parts = Evaluate("window.nextReport()").Split(' ');
            if (parts[0] != "mouse" || parts[1] != target)
            {
                throw new InvalidOperationException($"the raw click at the {target} reached the page as \"{string.Join(' ', parts)}\"");
            }

            return new Click(Stamp(parts[2]) - pressed, Stamp(parts[3]) - released, Stamp(parts[3]) - Stamp(parts[2]), double.NaN);
        }

        /// <summary>The key events the app sends for a typed 'a', back to back; from just before the first to the page's keydown and the field's input.</summary>
        public Key TypeKey()
        {
            var pressed = Now();
            connection.Post("Input.dispatchKeyEvent", KeyEvent("keyDown", withText: true), session);
            connection.Post("Input.dispatchKeyEvent", KeyEvent("keyUp", withText: false), session);
            Thread.Sleep(30);
            var parts = Evaluate("window.nextReport()").Split(' ');
            if (parts[0] != "key")
            {
                throw new InvalidOperationException($"the raw key reached the page as \"{string.Join(' ', parts)}\"");
            }

            return new Key(Stamp(parts[1]) - pressed, Stamp(parts[2]) - pressed, double.NaN);
        }

        public string Burst((int X, int Y) at)
        {
            var start = Now() + 20;
            for (var i = 0; i < BurstClicks; i++)
            {
                WaitUntil(start + (i * BurstSpacingMilliseconds));
                connection.Post("Input.dispatchMouseEvent", Mouse("mousePressed", at, 1), session);
                connection.Post("Input.dispatchMouseEvent", Mouse("mouseReleased", at, 0), session);
            }

            var report = Evaluate("window.nextReport()");
            return report.StartsWith("burst ", StringComparison.Ordinal)
                ? report["burst ".Length..]
                : throw new InvalidOperationException($"the raw burst reached the page as \"{report}\"");
        }

        private static JsonObject Mouse(string type, (int X, int Y) at, int buttons) => new()
        {
            ["type"] = type,
            ["x"] = at.X,
            ["y"] = at.Y,
            ["button"] = type == "mouseMoved" ? "none" : "left",
            ["buttons"] = buttons,
            ["clickCount"] = type == "mouseMoved" ? 0 : 1,
        };

        // As the app's web view sends the key of a typed 'a'.
        private static JsonObject KeyEvent(string type, bool withText)
        {
            var key = new JsonObject
            {
                ["type"] = type,
                ["key"] = "a",
                ["code"] = "KeyA",
                ["windowsVirtualKeyCode"] = 65,
                ["nativeVirtualKeyCode"] = 65,
                ["modifiers"] = 0,
            };
            if (withText)
            {
                key["text"] = "a";
                key["unmodifiedText"] = "a";
                key["autoRepeat"] = false;
            }

            return key;
        }

        private static JsonElement Wait(Task<JsonElement> command) =>
            command.Wait(_commandTimeout) ? command.Result : throw new TimeoutException($"the raw browser did not answer within {_commandTimeout.TotalSeconds:0} s");

        private string Evaluate(string expression)
        {
            var result = Wait(connection.SendAsync(
                "Runtime.evaluate",
                new JsonObject { ["expression"] = expression, ["awaitPromise"] = true, ["returnByValue"] = true },
                session));
            return result.GetProperty("result").TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()!
                : throw new InvalidOperationException($"the raw page's script {expression} gave {result}");
        }
    }
}
