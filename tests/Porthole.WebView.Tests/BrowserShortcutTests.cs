using System.Text.Json;

namespace Porthole.WebView.Tests;

/// <summary>
/// The browser behind the page is a whole browser with shortcuts of its own: none of them may open, close or
/// switch tabs and windows, reload, go through the history, zoom or open tools behind the app's back, while the
/// page still gets the keys it would get in a browser, and copy and cut still reach its editing.
/// </summary>
public sealed class BrowserShortcutTests : IClassFixture<BrowserPage>
{
    private const string Page = """
        <html><body>
        <input id="field" value="hello world">
        <script>
          window.marker = Math.random();
          window.log = [];
          document.addEventListener('keydown', (e) => window.log.push(e.key + ':' + e.defaultPrevented));
          for (const type of ['copy', 'cut', 'paste']) document.addEventListener(type, () => window.log.push(type));
        </script>
        </body></html>
        """;

    private readonly BrowserPage _page;

    public BrowserShortcutTests(BrowserPage page)
    {
        _page = page;
        page.Load("<html><body>before</body></html>");
        page.Load(Page);
    }

    [Theory]
    [InlineData(Key.T, KeyModifiers.Control, "", "hello world")]
    [InlineData(Key.W, KeyModifiers.Control, "", "hello world")]
    [InlineData(Key.N, KeyModifiers.Control | KeyModifiers.Shift, "", "hello world")]
    [InlineData(Key.R, KeyModifiers.Control, "", "hello world")]
    [InlineData(Key.F5, KeyModifiers.None, "", "hello world")]
    [InlineData(Key.Left, KeyModifiers.Alt, "", "hello world")]
    [InlineData(Key.Tab, KeyModifiers.Control, "", "hello world")]
    [InlineData(Key.V, KeyModifiers.Control, "", "hello world")]
    [InlineData(Key.X, KeyModifiers.Control, "Delete:false,cut,", " world")]
    [InlineData(Key.C, KeyModifiers.Control, "Insert:false,copy,", "hello world")]
    [InlineData(Key.Equal, KeyModifiers.Control, "=:false,", "hello world")]
    [InlineData(Key.Minus, KeyModifiers.Control, "-:false,", "hello world")]
    [InlineData(Key.F12, KeyModifiers.None, "F12:false,", "hello world")]
    [InlineData(Key.I, KeyModifiers.Control | KeyModifiers.Shift, "I:false,", "hello world")]
    [InlineData(Key.F1, KeyModifiers.None, "F1:false,", "hello world")]
    [InlineData(Key.H, KeyModifiers.Control, "h:false,", "hello world")]
    [InlineData(Key.U, KeyModifiers.Control, "u:false,", "hello world")]
    [InlineData(Key.P, KeyModifiers.Control, "p:false,", "hello world")]
    [InlineData(Key.A, KeyModifiers.Control, "a:false,", "hello world")]
    public void A_browser_shortcut_never_acts_and_the_page_gets_what_a_browser_gives_it(Key key, KeyModifiers modifiers, string seen, string value)
    {
        var marker = _page.Evaluate("String(window.marker)");
        _page.Evaluate("const f = document.getElementById('field'); f.focus(); f.setSelectionRange(0, 5); 0");

        _page.Press(key, modifiers);

        // A key after it that every page gets: once it is in, the one before has been dealt with.
        _page.Press(Key.F2);
        _page.Eventually(seen + "F2:false", "window.log.join()");
        Thread.Sleep(300);
        Assert.Equal(value, _page.Evaluate("document.getElementById('field').value"));
        Assert.Equal(marker, _page.Evaluate("String(window.marker)"));
        Assert.Equal("1", _page.Evaluate("String(devicePixelRatio)"));
        Assert.Equal(1, PageTargets());
    }

    private int PageTargets()
    {
        var (connection, _) = _page.Page.Session!.Value;
        var targets = connection.SendAsync("Target.getTargets");
        Assert.True(targets.Wait(BrowserPage.Timeout), "no list of targets");
        return targets.Result.GetProperty("targetInfos").EnumerateArray().Count(t => t.GetProperty("type").GetString() == "page");
    }
}
