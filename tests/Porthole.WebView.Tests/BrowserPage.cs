using System.Diagnostics;
using Porthole.Logging;
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>
/// A page in a real headless browser of its own, driven straight through <see cref="ChromiumPage"/> and its
/// commands, with no view or engine in between: pages are served on loopback, and what the page tells its
/// listener is recorded. One per test class.
/// </summary>
public sealed class BrowserPage : IDisposable, IChromiumPageListener
{
    public const int Width = 640;
    public const int Height = 360;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly Lock _gate = new();
    private readonly List<CursorShape> _cursors = [];
    private readonly List<string> _finished = [];
    private readonly List<string> _errors = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _loads;

    public BrowserPage()
        : this(new WebViewOptions())
    {
    }

    internal BrowserPage(WebViewOptions options)
    {
        Server = new LoopbackServer();
        Page = new ChromiumPage(this, new UrlSchemes(), options, new FramePipeline(2, ex => Locked(() => _errors.Add($"Web view: a page frame did not decode: {ex.Message}"))));
        Assert.True(Page.StartAsync(new PageViewport(Width, Height, 1), pngFrames: false).Wait(Timeout), "the browser did not start");
    }

    public LoopbackServer Server { get; }

    /// <summary>The shape the page last reported for the pointer, or null before any report.</summary>
    public CursorShape? Cursor
    {
        get
        {
            lock (_gate)
            {
                return _cursors.Count > 0 ? _cursors[^1] : null;
            }
        }
    }

    internal ChromiumPage Page { get; }

    internal PageCommands Commands => Page.Commands;

    /// <summary>Serves <paramref name="html"/> at a path of its own, loads it and waits for it to finish loading.</summary>
    public void Load(string html)
    {
        var url = Server.Url($"/page{Interlocked.Increment(ref _loads)}");
        Server.Page(new Uri(url).AbsolutePath, html);
        Commands.Navigate(url);
        WaitUntil(() => Locked(() => _finished.Contains(url)), $"the load of {url}");
    }

    /// <summary>Evaluates a script in the page and gives its result, failing the test if it throws.</summary>
    public string Evaluate(string script)
    {
        var result = Commands.Evaluate(script);
        Assert.True(result.Wait(Timeout), $"no result for {script}");
        Assert.True(result.Result.Code == ScriptResultCode.Success, $"{script} failed: {result.Result.Data}");
        return result.Result.Data;
    }

    /// <summary>
    /// Evaluates <paramref name="script"/> until it gives <paramref name="expected"/>: input goes to the page
    /// on its own way, and a script may run before the page has handled the last of it.
    /// </summary>
    public void Eventually(string expected, string script)
    {
        var deadline = DateTime.UtcNow + Timeout;
        var actual = Evaluate(script);
        while (actual != expected && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            Tick();
            actual = Evaluate(script);
        }

        Assert.Equal(expected, actual);
    }

    /// <summary>Waits, stepping the page's clock, until <paramref name="condition"/> holds; fails the test after the timeout.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"Timed out waiting for {what}. Errors: {Locked(() => string.Join(" | ", _errors))}");
            }

            Tick();
            Thread.Sleep(10);
        }
    }

    /// <summary>Moves the pointer to a CSS point of the page with no button held.</summary>
    public void Move(float x, float y) => Commands.DispatchMouse(PageMouseAction.Moved, new Vector2(x, y), PointerButton.None, 0, 0, KeyModifiers.None);

    /// <summary>Presses and releases <paramref name="button"/> at a CSS point, as click number <paramref name="clickCount"/> of a series.</summary>
    public void Click(float x, float y, PointerButton button = PointerButton.Left, int clickCount = 1, KeyModifiers modifiers = KeyModifiers.None)
    {
        var point = new Vector2(x, y);
        Commands.DispatchMouse(PageMouseAction.Moved, point, PointerButton.None, 0, 0, modifiers);
        Commands.DispatchMouse(PageMouseAction.Pressed, point, button, ButtonBit(button), clickCount, modifiers);
        Commands.DispatchMouse(PageMouseAction.Released, point, button, 0, clickCount, modifiers);
    }

    /// <summary>Presses and releases a key that types nothing, with <paramref name="modifiers"/> held.</summary>
    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Commands.DispatchKey(InputEvent.KeyPressed(key, string.Empty, Vector2.Zero, 0, modifiers));
        Commands.DispatchKey(InputEvent.KeyReleased(key, Vector2.Zero, 0, modifiers));
    }

    /// <summary>Types <paramref name="text"/> as a keyboard does: each character as its key going down with it and coming up; characters no key of ours types come with no key.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var key = KeyOf(rune);
            Commands.DispatchKey(InputEvent.KeyPressed(key, rune.ToString(), Vector2.Zero, 0));
            Commands.DispatchKey(InputEvent.KeyReleased(key, Vector2.Zero, 0));
        }
    }

    /// <summary>The engine key that types <paramref name="rune"/> on a US layout, or <see cref="Key.None"/>.</summary>
    public static Key KeyOf(System.Text.Rune rune) => rune.Value switch
    {
        >= 'a' and <= 'z' => Key.A + (rune.Value - 'a'),
        >= '0' and <= '9' => Key.Digit0 + (rune.Value - '0'),
        ' ' => Key.Space,
        '`' => Key.Backquote,
        _ => Key.None,
    };

    /// <summary>The DOM's bit for <paramref name="button"/> in a mouse event's <c>buttons</c>.</summary>
    public static int ButtonBit(PointerButton button) => button switch
    {
        PointerButton.Left => 1,
        PointerButton.Right => 2,
        PointerButton.Middle => 4,
        PointerButton.Back => 8,
        PointerButton.Forward => 16,
        _ => 0,
    };

    public void Dispose()
    {
        Page.Dispose();
        WebView.WaitForClosedBrowsers(TimeSpan.FromSeconds(15));
        Server.Dispose();
    }

    void IChromiumPageListener.OnPageStarted(string url)
    {
    }

    void IChromiumPageListener.OnPageFinished(int statusCode, string url) => Locked(() => _finished.Add(url));

    bool IChromiumPageListener.OnMessage(WebViewMessage message) => true;

    void IChromiumPageListener.OnMessagesDropped(long count, long bytes, string reason)
    {
    }

    void IChromiumPageListener.OnNavigationRefused(WebViewMessage navigation)
    {
    }

    void IChromiumPageListener.OnPageLost()
    {
    }

    void IChromiumPageListener.OnError(string line) => Locked(() => _errors.Add(line));

    void IChromiumPageListener.OnWarning(string line)
    {
    }

    void IChromiumPageListener.OnBrowserOutput(string line)
    {
    }

    void IChromiumPageListener.OnPageLog(LogLevel level, string line)
    {
    }

    void IChromiumPageListener.OnCursorChanged(CursorShape shape) => Locked(() => _cursors.Add(shape));

    private void Tick() => Page.Tick(_clock.Elapsed.TotalSeconds, messagesHaveRoom: true);

    private T Locked<T>(Func<T> read)
    {
        lock (_gate)
        {
            return read();
        }
    }

    private void Locked(Action write)
    {
        lock (_gate)
        {
            write();
        }
    }
}
