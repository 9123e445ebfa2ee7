using Porthole.TestSupport;

namespace Porthole.Desktop.Tests;

/// <summary>
/// A page on 127.0.0.1 that reads what it stored before (local storage, a cookie and an IndexedDB record), stores the
/// value in its address, and reports both through the app's bridge: a report named "kept" whose value is the one
/// stored and whose detail is what it found, as "storage|cookie|record". One instance keeps one port, so the page
/// keeps its origin from launch to launch.
/// </summary>
internal sealed class StoragePage : IDisposable
{
    private const string Html = """
        <!doctype html>
        <html><head><meta charset="utf-8"><title>storage</title></head>
        <body style="background:#123;color:#fff;font:32px sans-serif"><p id="found">reading</p>
        <script>
          window.porthole = { onShow() {}, onReady() {}, onTip() {}, onReward() {} };
          const request = (r) => new Promise((ok, no) => { r.onsuccess = () => ok(r.result); r.onerror = () => no(r.error); });
          (async () => {
            const value = new URLSearchParams(location.search).get("value");
            const open = indexedDB.open("kept", 1);
            open.onupgradeneeded = () => open.result.createObjectStore("records");
            const db = await request(open);
            const record = await request(db.transaction("records").objectStore("records").get("kept"));
            const found = [localStorage.getItem("kept") ?? "", document.cookie, record ?? ""].join("|");
            document.getElementById("found").textContent = "found " + found;
            localStorage.setItem("kept", value);
            document.cookie = "kept=" + value + "; max-age=86400; path=/";
            const write = db.transaction("records", "readwrite");
            write.objectStore("records").put(value, "kept");
            await new Promise((ok, no) => { write.oncomplete = ok; write.onerror = () => no(write.error); });
            const report = { name: "kept", value: Number(value), detail: found };
            location.href = "porthole://report?report=" + encodeURIComponent(JSON.stringify(report));
          })();
        </script>
        </body></html>
        """;

    private readonly LoopbackServer _server = new();

    public StoragePage() => _server.Page("/storage.html", Html);

    /// <summary>The page's address as the app's page base address, storing <paramref name="value"/>; the install channel lands in the query.</summary>
    public string BaseAddress(int value) => _server.Url($"/storage.html?value={value}&channel=");

    /// <summary>The host's log line for the page's report: it stored <paramref name="stored"/> and found <paramref name="found"/>.</summary>
    public static string Report(int stored, string found) => $"Host SDK received: report [\"web\",\"kept\",\"{stored}\",1,\"{found}\"";

    public void Dispose() => _server.Dispose();
}
