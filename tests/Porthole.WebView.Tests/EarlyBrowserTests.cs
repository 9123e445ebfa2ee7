using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>A browser started before any view needs it is taken by the first view with the same options.</summary>
public sealed class EarlyBrowserTests
{
    [Fact]
    public void The_first_view_with_the_same_options_takes_the_early_browser_and_it_serves_as_its_own()
    {
        var options = new WebViewOptions { ScriptTimeoutSeconds = 7 };
        var factory = new WebViewFactory();
        factory.StartEarly(options, WebViewScene.Width, WebViewScene.Height);
        Assert.True(factory.HasEarlyBrowser);

        using var scene = new WebViewScene(options, factory);
        scene.View.AddUrlScheme("porthole");
        Assert.False(factory.HasEarlyBrowser);
        scene.Server.Page("/early", "<html><body style=\"margin:0\"><a href=\"#on\" style=\"display:block;height:50px\">early</a></body></html>");
        Assert.Equal(200, scene.LoadAndWait(scene.Server.Url("/early")).Status);

        // The scheme asked for as the view took the browser reaches the page's capture script.
        scene.View.EvaluateJavaScript("location.href = 'porthole://early/taken?n=1'");
        scene.PumpUntil(() => scene.Messages.Count > 0, "the message");
        Assert.Equal(("porthole", "early/taken"), (Assert.Single(scene.Messages).Scheme, scene.Messages[0].Path));
        Assert.Equal((ScriptResultCode.Success, "early"), scene.Evaluate("document.body.textContent"));

        // The cursor script came with the early browser too, and its reports reach the view.
        Assert.Equal(CursorShape.Arrow, scene.View.PageCursor);
        scene.View.Page!.Commands.DispatchMouse(PageMouseAction.Moved, new Vector2(20, 20), PointerButton.None, 0, 0, KeyModifiers.None);
        scene.PumpUntil(() => scene.View.PageCursor == CursorShape.Hand, "the hand over the link");
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_view_with_other_options_starts_its_own_browser_and_lets_the_early_one_go()
    {
        var factory = new WebViewFactory();
        factory.StartEarly(new WebViewOptions { ScriptTimeoutSeconds = 8 }, WebViewScene.Width, WebViewScene.Height);

        using var scene = new WebViewScene(new WebViewOptions { ScriptTimeoutSeconds = 9 }, factory);

        Assert.Equal((ScriptResultCode.Success, "2"), scene.Evaluate("1 + 1"));
        Assert.False(factory.HasEarlyBrowser);
        Assert.Empty(scene.Errors);
    }
}
