using System.Text.Json.Nodes;
using Porthole.WebView;
using Porthole.WebView.Browser;
using Porthole.WebView.DevTools;

namespace Porthole.Bench;

/// <summary>The browser on its own, driven over raw DevTools: the baseline the app's figures are set against.</summary>
internal static class RawBrowser
{
    /// <summary>Starts the browser, attaches to its page, navigates to <paramref name="url"/> and waits (up to <paramref name="timeout"/>) for the load event.</summary>
    public static BrowserProcess StartLoaded(string browserPath, string url, TimeSpan timeout)
    {
        var loaded = new ManualResetEventSlim();
        string? session = null;
        var process = BrowserProcess.Start(new BrowserLaunch(browserPath, 1280, 720, null, static _ => { }, static _ => { }));
        var c = DevToolsClient.Connect(process, DevToolsClientOptions.Default, DevToolsHandlers.None with
        {
            Event = e =>
            {
                if (e.Method == "Page.lifecycleEvent" && e.SessionId == session && e.Params.GetProperty("name").GetString() == "load")
                {
                    loaded.Set();
                }
            },
        });
        var targets = c.SendAsync("Target.getTargets").Result;
        var targetId = targets.GetProperty("targetInfos").EnumerateArray().First(t => t.GetProperty("type").GetString() == "page").GetProperty("targetId").GetString();
        session = c.SendAsync("Target.attachToTarget", new JsonObject { ["targetId"] = targetId, ["flatten"] = true }).Result.GetProperty("sessionId").GetString();
        c.SendAsync("Page.enable", null, session).Wait();
        c.SendAsync("Page.setLifecycleEventsEnabled", new JsonObject { ["enabled"] = true }, session).Wait();
        c.SendAsync("Page.navigate", new JsonObject { ["url"] = url }, session).Wait();
        loaded.Wait(timeout);
        return process;
    }
}
