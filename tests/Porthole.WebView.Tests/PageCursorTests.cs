using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>The pointer's shape over what is under it in a real page, reported from a script world the page cannot reach.</summary>
public sealed class PageCursorTests : IClassFixture<BrowserPage>
{
    /// <summary>One row of boxes 60 px wide from x = 0, 20 px to 60 px down; the background is everything else.</summary>
    private const string Page = """
        <html><body style="margin:0">
        <style>#row > * { position: absolute; top: 20px; width: 60px; height: 40px; margin: 0; padding: 0; border: 0; box-sizing: border-box; }</style>
        <div id="row">
          <a href="#somewhere" style="left:0;display:block"><span>link</span></a>
          <input style="left:60px">
          <textarea style="left:120px"></textarea>
          <div contenteditable="true" style="left:180px">edit</div>
          <div style="left:240px;cursor:pointer">button-like</div>
          <div style="left:300px;cursor:text">text cursor</div>
          <div style="left:360px;cursor:url(missing.png), pointer">image cursor</div>
          <input type="checkbox" style="left:420px">
          <input disabled style="left:480px">
          <div style="left:540px;cursor:wait">busy</div>
        </div>
        </body></html>
        """;

    private readonly BrowserPage _page;

    public PageCursorTests(BrowserPage page)
    {
        _page = page;
        page.Load(Page);
    }

    [Theory]
    [InlineData(10, 40, CursorShape.Hand)]
    [InlineData(70, 40, CursorShape.IBeam)]
    [InlineData(130, 40, CursorShape.IBeam)]
    [InlineData(190, 40, CursorShape.IBeam)]
    [InlineData(250, 40, CursorShape.Hand)]
    [InlineData(310, 40, CursorShape.IBeam)]
    [InlineData(370, 40, CursorShape.Hand)]
    [InlineData(430, 40, CursorShape.Arrow)]
    [InlineData(490, 40, CursorShape.Arrow)]
    [InlineData(550, 40, CursorShape.Arrow)]
    [InlineData(600, 200, CursorShape.Arrow)]
    public void The_shape_follows_what_is_under_the_pointer(float x, float y, CursorShape expected)
    {
        // From a box of another shape, so that the report seen is the one for this point.
        MoveAndWait(expected == CursorShape.Hand ? 70 : 10, 40, expected == CursorShape.Hand ? CursorShape.IBeam : CursorShape.Hand);

        MoveAndWait(x, y, expected);
    }

    [Fact]
    public void A_new_document_starts_at_the_arrow_and_reports_again()
    {
        MoveAndWait(10, 40, CursorShape.Hand);

        _page.Load(Page);
        Assert.Equal(CursorShape.Arrow, _page.Cursor);

        // The pointer is still over the link: the first move in the new document reports it.
        MoveAndWait(11, 40, CursorShape.Hand);
    }

    [Fact]
    public void The_page_has_no_way_to_the_cursor_script_or_its_binding()
    {
        MoveAndWait(10, 40, CursorShape.Hand);

        Assert.Equal(
            "undefined undefined",
            _page.Evaluate($"typeof window.{CursorScript.BindingName} + ' ' + typeof window.__portholeCursorInstalled"));
    }

    [Fact]
    public void The_shape_is_reported_again_after_the_browser_is_started_anew()
    {
        using var page = new BrowserPage(new WebViewOptions { RecoveryDelaySeconds = 0.1 });
        page.Load(Page);
        var first = page.Page.BrowserProcessId;

        BrowserProcesses.Signal(first, "KILL");
        page.WaitUntil(() => page.Page.BrowserProcessId != first && page.Page.BrowserProcessId != 0, "a new browser");
        page.Load(Page);
        page.Move(70, 40);

        page.WaitUntil(() => page.Cursor == CursorShape.IBeam, "the text cursor over the field");
    }

    private void MoveAndWait(float x, float y, CursorShape shape)
    {
        _page.Move(x, y);
        _page.WaitUntil(() => _page.Cursor == shape, $"{shape} at {x},{y}");
    }
}
