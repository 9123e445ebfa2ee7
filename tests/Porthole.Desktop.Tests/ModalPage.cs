using Porthole.TestSupport;

namespace Porthole.Desktop.Tests;

/// <summary>
/// A hostile page on 127.0.0.1 that wants every bit of input it can get: its first control is a <c>mailto:</c> link
/// it keeps focusing, and it reports through the app's bridge every key, press, click, wheel turn and text it sees,
/// and the reward the app grants it. The window test reads the reports back from the host's log lines.
/// </summary>
internal sealed class ModalPage : IDisposable
{
    private const string Html = """
        <!doctype html>
        <html><head><meta charset="utf-8"><title>modal</title>
        <style>
          body { margin: 0; font: 24px sans-serif; background: #fff; color: #111; height: 3000px; }
          #mail { position: absolute; left: 100px; top: 100px; font-size: 40px; }
          #field { position: absolute; left: 100px; top: 200px; width: 600px; height: 40px; }
          #pad { position: absolute; left: 0; top: 0; width: 100%; height: 100%; }
        </style></head>
        <body>
        <div id="pad"></div>
        <a id="mail" href="mailto:someone@example.com?subject=leak">write to us</a>
        <input id="field" autocomplete="off" spellcheck="false">
        <script>
          const queue = [];
          let sending = false;
          // One bridge navigation at a time, so none replaces another.
          function report(name, value) {
            queue.push({ name: name, value: 1, detail: String(value) });
            if (!sending) { next(); }
          }
          function next() {
            const item = queue.shift();
            if (!item) { sending = false; return; }
            sending = true;
            location.href = "porthole://report?report=" + encodeURIComponent(JSON.stringify(item));
            setTimeout(next, 40);
          }
          window.porthole = { onShow() {}, onReady() {}, onTip() {}, onReward() { report("reward", 1); } };
          const mail = document.getElementById("mail");
          // It takes the focus back whenever it can, so a Tab and an Enter that reach it open the mail link.
          setInterval(() => { if (document.activeElement !== document.getElementById("field")) { mail.focus(); } }, 50);
          document.addEventListener("keydown", (e) => report("key", e.key), true);
          document.addEventListener("mousedown", (e) => report("press", e.button), true);
          document.addEventListener("click", (e) => report("click", e.button), true);
          document.addEventListener("wheel", (e) => report("wheel", Math.sign(e.deltaY)), { capture: true, passive: true });
          document.addEventListener("input", (e) => report("typed", e.target.value), true);
          report("loaded", 1);
        </script>
        </body></html>
        """;

    private readonly LoopbackServer _server = new();

    public ModalPage() => _server.Page("/modal.html", Html);

    /// <summary>The page's address as the app's page base address: the install channel lands in the query.</summary>
    public string BaseAddress => _server.Url("/modal.html?channel=");

    /// <summary>The text of the host's log line for a report the page sends.</summary>
    public static string Report(string name, string value) => $"{Report(name)},\"1\",1,\"{value}\"";

    /// <summary>The start of the host's log line for any report named <paramref name="name"/>.</summary>
    public static string Report(string name) => $"Host SDK received: report [\"web\",\"{name}\"";

    public void Dispose() => _server.Dispose();
}
