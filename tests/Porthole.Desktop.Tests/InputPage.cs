using Porthole.TestSupport;

namespace Porthole.Desktop.Tests;

/// <summary>
/// A page on 127.0.0.1 that reports what input it gets through the app's bridge (each report's detail holds what it
/// saw), so the window test reads it back from the host's log lines: the text field's value, the selection, right clicks, shift-clicks, clicks and the viewport.
/// Its controls sit at fixed CSS pixels, which are window pixels at the window's default density.
/// </summary>
internal sealed class InputPage : IDisposable
{
    public const int FieldX = 200, FieldY = 60;
    public const int WordX = 205, WordY = 162;        // the middle word, "bravo", of the line at (100, 150)
    public const int RightX = 200, RightY = 280;      // the box that reports right clicks
    public const int ClickX = 200, ClickY = 420;      // the box that counts clicks
    public const int LinkX = 130, LinkY = 512;        // a link

    private const string Html = """
        <!doctype html>
        <html><head><meta charset="utf-8"><title>input</title>
        <style>
          body { margin: 0; font: 24px sans-serif; background: #fff; color: #111; }
          #field { position: absolute; left: 100px; top: 40px; width: 600px; height: 40px; font-size: 22px; }
          #words { position: absolute; left: 100px; top: 150px; margin: 0; font-size: 24px; line-height: 24px; white-space: nowrap; }
          #right { position: absolute; left: 100px; top: 240px; width: 220px; height: 80px; background: #cde; }
          #clicks { position: absolute; left: 100px; top: 380px; width: 220px; height: 80px; background: #edc; user-select: none; }
          ::selection { background: #36f; color: #fff; }
        </style></head>
        <body>
        <input id="field" autocomplete="off" spellcheck="false">
        <p id="words">alpha bravo charlie</p>
        <div id="right">right</div>
        <div id="clicks">clicks</div>
        <a id="link" href="#here" style="position: absolute; left: 100px; top: 500px;">a link</a>
        <script>
          window.porthole = { onShow() {}, onReady() {}, onTip() {}, onReward() {} };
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
          const field = document.getElementById("field");
          field.addEventListener("focus", () => report("focus", 1));
          field.addEventListener("input", () => report("typed", field.value));
          let selectionTimer = 0;
          document.addEventListener("selectionchange", () => {
            clearTimeout(selectionTimer);
            selectionTimer = setTimeout(() => {
              const inField = document.activeElement === field;
              const text = inField ? field.value.slice(field.selectionStart, field.selectionEnd) : String(getSelection());
              if (text) { report("selection", text.trim()); }
            }, 120);
          });
          document.getElementById("right").addEventListener("contextmenu", (e) => { e.preventDefault(); report("contextmenu", e.button); });
          document.addEventListener("mousedown", (e) => { if (e.shiftKey) { report("shift-press", e.button); } });
          let clicks = 0;
          document.getElementById("clicks").addEventListener("click", () => { clicks += 1; report("clicks", clicks); });
          const viewport = () => report("viewport", innerWidth + "x" + innerHeight);
          addEventListener("resize", viewport);
          viewport();
        </script>
        </body></html>
        """;

    private readonly LoopbackServer _server = new();

    public InputPage() => _server.Page("/input.html", Html);

    /// <summary>The page's address as the app's page base address: the install channel lands in the query.</summary>
    public string BaseAddress => _server.Url("/input.html?channel=");

    /// <summary>The text of the host's log line for a report the page sends.</summary>
    public static string Report(string name, string value) => $"{Report(name)},\"1\",1,\"{value}\"";

    /// <summary>The start of the host's log line for any report named <paramref name="name"/>.</summary>
    public static string Report(string name) => $"Host SDK received: report [\"web\",\"{name}\"";

    public void Dispose() => _server.Dispose();
}
