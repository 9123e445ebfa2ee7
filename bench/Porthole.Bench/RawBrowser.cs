using System.Text.Json.Nodes;
using Porthole.WebView;
using Porthole.WebView.Browser;

namespace Porthole.Bench;

/// <summary>The browser on its own, driven over raw DevTools: the baseline the app's figures are set against.</summary>
internal static class RawBrowser
{
    /// <summary>Starts the browser, attaches to its page, navigates to <paramref name="url"/> and waits (up to <paramref name="timeout"/>) for the load event.</summary>
    public static BrowserProcess StartLoaded(string browserPath, string url, TimeSpan timeout)
    {
        var loaded = new ManualResetEventSlim();
        string? session = null;
        var process = BrowserProcess.Start(
            browserPath,
            1280,
            720,
            (method, s, p) =>
            {
                if (method == "Page.lifecycleEvent" && s == session && p.GetProperty("name").GetString() == "load")
                {
                    loaded.Set();
                }
            },
            _ => { });
        var c = process.Connection;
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
