/*
 * Runs scripts in one loaded page and compares the result code and text that come back. The class
 * fixture gives all cases the same scene, so the first instance constructed loads the page, and
 * each case has to leave window.answer at 42 for the next.
 */
namespace Porthole.WebView.Tests;

/// <summary>Scripts evaluated in a loaded page: their result codes and data.</summary>
public sealed class ScriptEvaluationTests : IClassFixture<WebViewScene>
{
    private readonly WebViewScene _scene;

    public ScriptEvaluationTests(WebViewScene scene)
    {
        _scene = scene;
        if (scene.Finished.Count == 0)
        {
            scene.Server.Page("/page", "<html><body><script>window.answer = 42;</script></body></html>");
            scene.LoadAndWait(scene.Server.Url("/page"));
        }
    }

    [Theory]
    [InlineData("window.answer + 1", ScriptResultCode.Success, "43")]
    [InlineData("'text ' + window.answer", ScriptResultCode.Success, "text 42")]
    [InlineData("({ a: [1, 'b'] })", ScriptResultCode.Success, "{\"a\":[1,\"b\"]}")]
    [InlineData("Promise.resolve(7)", ScriptResultCode.Success, "7")]
    [InlineData("undefined", ScriptResultCode.Success, "")]
    [InlineData("throw new Error('broken on purpose')", ScriptResultCode.Failure, "Error: broken on purpose")]
    [InlineData("this is not javascript", ScriptResultCode.Failure, "SyntaxError: Unexpected identifier 'is'")]
    [InlineData("\"); window.answer = 0; (\"", ScriptResultCode.Success, "); window.answer = 0; (")]
    public void A_script_gives_its_result_code_and_data(string script, ScriptResultCode code, string data)
    {
        var result = _scene.Evaluate(script);

        Assert.Equal((code, data), result);
        // Shows the page still answers after a failing script. It also shows the last case stayed
        // a string: had its quote ended an enclosing literal, the assignment would have run and
        // this would read 0.
        Assert.Equal((ScriptResultCode.Success, "42"), _scene.Evaluate("window.answer"));
    }
}
